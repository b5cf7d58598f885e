/*
 * Checks the questions that can be asked of the physics world without moving it: ray casts,
 * nearest points and bounds, together with the camera projection that turns screen points into
 * rays. The ray tests place colliders, cast, and compare the collider, distance, point and normal
 * with values taken from the geometry. The projection tests pass the camera's pose and screen size
 * as plain arguments and need no TestHost, except the one that casts through a screen point at
 * real colliders. Near is the shared comparison for vectors.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Engine.Tests.PhysicsFixture;

namespace RicketyRails.Engine.Tests;

public class PhysicsQueryTests
{
    /// <summary>
    /// Compares by distance, not per component. A NaN in the result fails too, since no comparison
    /// with NaN is true.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// From z = -10 the front faces lie at -3.5, -1 and 4, so the three colliders are 6.5, 9 and 14
    /// away. They are created in another order, so the answer cannot come from creation order.
    /// </summary>
    [Fact]
    public void A_ray_reports_the_nearest_enabled_collider_on_its_layers_with_point_distance_and_normal()
    {
        using var t = new TestHost();
        var far = Sphere(Spawn("far", new Vector3(0, 0, 5)), 1f);
        var mid = Box(Spawn("mid", Vector3.Zero), new Vector3(2, 2, 2));
        mid.gameObject.layer = 4;
        var near = Capsule(Spawn("near", new Vector3(0, 0, -3)), 0.5f, 4f, 0);
        var ray = new Ray(new Vector3(0, 0, -10), Vec.Forward);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.collider);
        Assert.Equal(6.5f, hit.distance, 4);
        Near(new Vector3(0, 0, -3.5f), hit.point);
        Near(Vec.Back, hit.normal);

        // No step follows, so queries must notice the change at once.
        near.enabled = false;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(mid, hit.collider);
        Assert.Equal(9f, hit.distance, 4);
        Near(Vec.Back, hit.normal);

        // The mask has every bit set but that of layer 4, so the middle box is skipped and the ray
        // goes on to the sphere.
        Assert.True(Physics.Raycast(ray, out hit, 100f, ~(1 << 4)));
        Assert.Same(far, hit.collider);
        Assert.Equal(14f, hit.distance, 4);
        // The nearest enabled collider is 9 away, just out of reach of 8.9.
        Assert.False(Physics.Raycast(ray, 8.9f));
    }

    /// <summary>
    /// An endless ray can turn careless arithmetic with infinity into a false hit, so each shape
    /// gets one ray that passes beside it, one that points away and one that hits.
    /// </summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void A_ray_of_unlimited_length_that_passes_a_collider_hits_nothing(string shape)
    {
        using var t = new TestHost();
        var go = Spawn(shape, new Vector3(0, 0, 5));
        _ = shape switch
        {
            "sphere" => (Collider)Sphere(go, 1f),
            "capsule" => Capsule(go, 0.5f, 3f, 1),
            _ => Box(go, Vector3.One),
        };
        // At x = 3 the ray clears even the widest shape, the sphere, which reaches x = 1.
        var past = new Ray(new Vector3(3, 0, -10), Vec.Forward);
        Assert.False(Physics.Raycast(past, out var hit), $"hit {hit.collider?.name} at {hit.distance}");
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vec.Back)));
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vec.Forward), out hit));
        Assert.Equal(go, hit.collider.gameObject);
    }

    /// <summary>
    /// The volume lies before the wall, so the collider returned tells whether triggers counted. A
    /// cast that names Ignore or Collide overrides Physics.queriesHitTriggers; one that names
    /// neither follows it.
    /// </summary>
    [Fact]
    public void Trigger_volumes_are_hit_unless_the_cast_or_the_world_setting_says_otherwise()
    {
        using var t = new TestHost();
        var volume = Box(Spawn("volume", Vector3.Zero), Vector3.One, trigger: true);
        var wall = Box(Spawn("wall", new Vector3(0, 0, 3)), Vector3.One);
        var ray = new Ray(new Vector3(0, 0, -10), Vec.Forward);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(volume, hit.collider);
        Assert.True(Physics.Raycast(ray, out hit, float.PositiveInfinity, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(wall, hit.collider);
        Physics.queriesHitTriggers = false;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(wall, hit.collider);
        Assert.True(Physics.Raycast(ray, out hit, float.PositiveInfinity, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(volume, hit.collider);
    }

    [Fact]
    public void A_ray_meets_a_box_turned_about_z_on_its_face_and_ignores_a_collider_it_starts_in()
    {
        using var t = new TestHost();
        var slope = Box(Spawn("slope", Vector3.Zero, zDegrees: 30), Vector3.One);
        var outer = Sphere(Spawn("outer", new Vector3(0, 10, 0)), 2f);
        // Starts at the centre of the outer sphere, which must not count as a hit, so the slope
        // below is the answer.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Vec.Down, out var hit));
        Assert.Same(slope, hit.collider);
        // Straight up from its centre, the tilted box reaches 0.5 / cos 30° = 0.577, giving a
        // distance of 9.423.
        Assert.Equal(10f - 0.5f / MathF.Cos(MathF.PI / 6), hit.distance, 3);
        Near(new Vector3(-0.5f, MathF.Cos(MathF.PI / 6), 0), hit.normal);
        // Collider.Raycast asks this one collider alone: nothing from its centre, but from y = 20
        // it meets the top at 12, 8 units on.
        Assert.False(outer.Raycast(new Ray(new Vector3(0, 10, 0), Vec.Down), out _, 100f));
        Assert.True(outer.Raycast(new Ray(new Vector3(0, 20, 0), Vec.Down), out hit, 100f));
        Assert.Equal(8f, hit.distance, 4);
    }

    [Fact]
    public void Rays_along_a_long_level_find_the_first_static_collider_each_way_and_moving_bodies_as_they_are_now()
    {
        using var t = new TestHost();
        var pieces = new List<BoxCollider>();
        // Boxes from x = 0 to 2990 with gaps of 9 between them, enough for a search structure to
        // matter.
        for (int i = 0; i < 300; i++) pieces.Add(Box(Spawn("piece" + i, new Vector3(i * 10, 0, 0)), Vector3.One));
        // A single collider longer than the whole row, spanning -500 to 3500, so the search must
        // also cope with very uneven sizes.
        var killZone = Box(Spawn("kill", new Vector3(1500, -20, 0)), new Vector3(4000, 1, 10), trigger: true);
        t.Step();

        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vec.Right, out var hit));
        Assert.Same(pieces[0], hit.collider);
        Assert.True(Physics.Raycast(new Vector3(5000, 0, 0), Vec.Left, out hit));
        Assert.Same(pieces[^1], hit.collider);
        // The last box's right face is at 2990 + 0.5.
        Assert.Equal(5000f - 2990.5f, hit.distance, 2);
        // x = 1234 falls in the gap between the boxes at 1230 and 1240, and the ray passes far
        // above the kill zone.
        Assert.False(Physics.Raycast(new Vector3(1234, 0, -20), Vec.Forward, out hit));
        Assert.True(Physics.Raycast(new Vector3(2222, 0, 0), Vec.Down, out hit));
        Assert.Same(killZone, hit.collider);

        var cart = Spawn("cart", new Vector3(0, 50, 0));
        Body(cart, kinematic: true);
        var cartCol = Sphere(cart, 1f);
        t.Step();
        // Moved after the step and queried with none in between, so the ray must use the transform
        // as it stands. The sphere's front is 20 - 1 = 19 away.
        cart.transform.position = new Vector3(1234, 0, 0);
        Assert.True(Physics.Raycast(new Vector3(1234, 0, -20), Vec.Forward, out hit));
        Assert.Same(cartCol, hit.collider);
        Assert.Equal(19f, hit.distance, 3);
    }

    /// <summary>
    /// FOV is the vertical angle in degrees; the horizontal one follows from W / H.
    /// </summary>
    const float FOV = 60f, W = 1280f, H = 720f, NEAR = 0.3f;

    [Fact]
    public void The_projection_is_a_vertical_field_of_view_with_the_origin_at_the_bottom_left_and_x_to_the_right()
    {
        Vector3 pos = Vector3.Zero;
        Quaternion rot = Quaternion.Identity;
        float tanHalf = MathF.Tan(FOV * 0.5f * Vec.Deg2Rad);
        Near(new Vector3(W / 2, H / 2, 10), Projection.WorldToScreen(pos, rot, FOV, W, H, new Vector3(0, 0, 10)));
        // At depth 10 the view reaches 10 · tan(FOV / 2) upwards, so this point lands on the top
        // edge; sideways the reach is W / H times that, which the next check puts on the left
        // edge. The third component is the depth.
        Near(new Vector3(W / 2, H, 10), Projection.WorldToScreen(pos, rot, FOV, W, H, new Vector3(0, 10 * tanHalf, 10)));
        Near(new Vector3(0, H / 2, 10), Projection.WorldToScreen(pos, rot, FOV, W, H, new Vector3(-10 * tanHalf * W / H, 0, 10)));
        Assert.True(Projection.WorldToScreen(pos, rot, FOV, W, H, new Vector3(0, 0, -5)).Z < 0, "behind the camera");

        // A camera turned to look along +x sees +z on its left.
        var turned = Quat.Euler(0, 90, 0);
        Assert.True(Projection.WorldToScreen(pos, turned, FOV, W, H, new Vector3(10, 0, 3)).X < W / 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(5f, 30f, 10f)]
    public void Screen_points_and_rays_invert_the_projection(float pitch, float yaw, float roll)
    {
        var pos = new Vector3(3, 5, -30);
        var rot = Quat.Euler(pitch, yaw, roll);
        // Built in the camera's own frame, 25 ahead of it, so the point stays in front for each of
        // the rotations.
        var world = pos + Vector3.Transform(new Vector3(4, -2, 25), rot);
        Vector3 screen = Projection.WorldToScreen(pos, rot, FOV, W, H, world);
        Near(world, Projection.ScreenToWorld(pos, rot, FOV, W, H, screen));
        Ray ray = Projection.ScreenToRay(pos, rot, FOV, W, H, NEAR, new Vector2(screen.X, screen.Y));
        // The ray starts on the near plane, so its depth along the view direction is NEAR, while
        // its distance from the camera is larger away from the screen's centre.
        Assert.Equal(NEAR, Vector3.Dot(ray.origin - pos, Vector3.Transform(Vec.Forward, rot)), 4);
        // Measured from the ray's origin, not the camera, to test that the ray itself runs through
        // the world point.
        Vector3 toWorld = Vector3.Normalize(world - ray.origin);
        Assert.True(Vector3.Dot(toWorld, ray.direction) > 0.99999f);
    }

    [Fact]
    public void A_ray_through_a_screen_point_hits_the_nearest_collider_under_it()
    {
        using var t = new TestHost();
        var camPos = new Vector3(0, 5, -30);
        var camRot = Quat.Euler(5, 0, 0);
        var panel = Box(Spawn("LevelClearGui", new Vector3(3, 2, -10)), new Vector3(2, 1, 0.1f));
        var behind = Box(Spawn("backdrop", new Vector3(0, 0, 20)), new Vector3(100, 100, 1));
        Vector3 onPanel = Projection.WorldToScreen(camPos, camRot, FOV, W, H, new Vector3(3, 2, -10));
        Assert.True(Physics.Raycast(Projection.ScreenToRay(camPos, camRot, FOV, W, H, NEAR, onPanel), out var hit));
        Assert.Equal("LevelClearGui", hit.collider.gameObject.name);
        Assert.Same(panel, hit.collider);
        // Same height and depth but mirrored in x; the panel covers x from 2 to 4, so the ray
        // passes it and meets the backdrop.
        Vector3 beside = Projection.WorldToScreen(camPos, camRot, FOV, W, H, new Vector3(-3, 2, -10));
        Assert.True(Physics.Raycast(Projection.ScreenToRay(camPos, camRot, FOV, W, H, NEAR, beside), out hit));
        Assert.Same(behind, hit.collider);
    }

    /// <summary>
    /// Covers zero, negative and NaN sizes, plus a field of view of 0 for the ray. Each must still
    /// give usable numbers, as a NaN ray would upset whatever casts it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-5f, 100f)]
    [InlineData(float.NaN, 1f)]
    public void Odd_screen_sizes_give_finite_projections(float width, float height)
    {
        Vector3 s = Projection.WorldToScreen(Vector3.Zero, Quaternion.Identity, FOV, width, height, new Vector3(1, 1, 10));
        Ray r = Projection.ScreenToRay(Vector3.Zero, Quaternion.Identity, 0f, width, height, NEAR, new Vector2(10, 10));
        Assert.True(float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z));
        // Summing the components tests them together, since NaN or infinity in one carries into
        // the sum. A zero direction would be finite but useless, so it is ruled out separately.
        Assert.True(float.IsFinite(r.direction.X + r.direction.Y + r.direction.Z) && r.direction != Vector3.Zero);
    }

    [Fact]
    public void Closest_points_lie_on_each_shape_and_a_point_inside_is_its_own_closest_point()
    {
        using var t = new TestHost();
        var box = Box(Spawn("box", Vector3.Zero, zDegrees: 45), new Vector3(2, 2, 2));
        // Turned by 45 degrees, the box points an edge along x, at half its diagonal: √2.
        Near(new Vector3(MathF.Sqrt(2), 0, 0), box.ClosestPoint(new Vector3(5, 0, 0)));
        Near(new Vector3(0.2f, 0.1f, 0), box.ClosestPoint(new Vector3(0.2f, 0.1f, 0)));
        var ball = Sphere(Spawn("ball", new Vector3(10, 0, 0)), 1f);
        Near(new Vector3(10, 1, 0), ball.ClosestPoint(new Vector3(10, 7, 0)));
        var pill = Capsule(Spawn("pill", new Vector3(20, 0, 0)), 0.5f, 4f, 0);
        // The capsule's inner segment runs 2 - 0.5 = 1.5 either side of x = 20, so above x = 21.5
        // the nearest point is one radius up; beyond it the round tip ends at 22.
        Near(new Vector3(21.5f, 0.5f, 0), pill.ClosestPoint(new Vector3(21.5f, 3, 0)));
        Near(new Vector3(22f, 0, 0), pill.ClosestPoint(new Vector3(30, 0, 0)));
    }

    [Fact]
    public void Bounds_follow_rotation_and_scale_and_give_the_nearest_box_point_for_a_splash()
    {
        using var t = new TestHost();
        var lava = Box(Spawn("lava", new Vector3(0, -2, 0)), new Vector3(10, 1, 4));
        // The bounds span y from -2.5 to -1.5, and clamping each coordinate to them gives the
        // nearest point: y = 5 becomes -1.5 while x = 3 stays.
        Near(new Vector3(3, -1.5f, 0), lava.ClosestPointOnBounds(new Vector3(3, 5, 0)));
        Near(new Vector3(5, -1.5f, 2), lava.ClosestPointOnBounds(new Vector3(9, 5, 7)));

        var parent = Spawn("parent", new Vector3(0, 10, 0));
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = Spawn("child", Vector3.Zero, zDegrees: 90);
        // Keeps the local pose, so the child takes on the parent's position and scale instead of
        // staying at the world origin.
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        var plank = Box(child, new Vector3(2, 1, 1));
        // Bounds must be right for a disabled collider too.
        plank.enabled = false;
        // The quarter turn makes (2, 1, 1) into (1, 2, 1), and the parent's scale doubles it.
        Near(new Vector3(2, 4, 2), plank.bounds.size);
        Near(new Vector3(0, 10, 0), plank.bounds.center);
        var pill = Capsule(Spawn("pill", Vector3.Zero), 0.5f, 3f, 2);
        pill.transform.localScale = new Vector3(1, 3, 2);
        // The length along z scales by 2, from 3 to 6. The radius takes the larger of the two
        // scales across it, 3 and not 1, so the width is 3 both ways and the capsule stays round.
        Near(new Vector3(3, 3, 6), pill.bounds.size);
    }
}
