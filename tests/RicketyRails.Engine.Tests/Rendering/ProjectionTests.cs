/*
 * Checks the mapping between world points, screen pixels and rays, first on Projection values
 * built directly and then through Camera components. Screen coordinates start at the bottom left
 * with y upward, and z holds the depth along the camera's forward axis. The Projection tests that
 * build their own value need no host. Those using a Camera create a TestHost first, since the
 * projection takes its size from that host's screen. The camera class also covers how scene render
 * settings and the quality level start out.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class ProjectionTests
{
    /// <summary>
    /// Looks along +z from 30 units behind the origin, so the origin has depth 30 and a point at z
    /// = -40 lies behind the camera.
    /// </summary>
    static Projection Side(float w = 1280, float h = 720) => new(new Vector3(0, 0, -30), Quaternion.Identity, 60f, w, h);

    [Fact]
    public void A_point_at_plus_x_lands_right_of_centre_and_plus_y_above_it()
    {
        var p = Side();
        Vector3 right = p.WorldToScreen(new Vector3(5, 0, 0));
        Vector3 up = p.WorldToScreen(new Vector3(0, 5, 0));
        Vector3 centre = p.WorldToScreen(Vector3.Zero);
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        Assert.Equal(30f, centre.Z, 4);
        // Half the view height at depth 30 is 17.32 units for 360 pixels, so 5 units are about 104
        // pixels: x is near 744 and y near 464. The looser limits test direction, not scale.
        Assert.True(right.X > 700f, $"x = {right.X}");
        Assert.True(up.Y > 400f, $"y = {up.Y}");
    }

    [Fact]
    public void The_vertical_field_of_view_spans_the_screen_height()
    {
        var p = Side();
        // Half of the 60 degree angle at depth 30: 30 * tan(30°) = 17.32. That height meets the
        // top edge, and the same height times 1280 / 720, about 30.8, meets the right edge.
        float halfHeight = 30f * MathF.Tan(30f * Vec.Deg2Rad);
        Assert.Equal(720f, p.WorldToScreen(new Vector3(0, halfHeight, 0)).Y, 2);
        Assert.Equal(0f, p.WorldToScreen(new Vector3(0, -halfHeight, 0)).Y, 2);
        Assert.Equal(1280f, p.WorldToScreen(new Vector3(halfHeight * 1280f / 720f, 0, 0)).X, 2);
    }

    /// <summary>
    /// Camera position, Euler angles in degrees, vertical field of view, width and height. The very
    /// tall and very wide screens would expose an aspect ratio applied to the wrong axis.
    /// </summary>
    public static IEnumerable<object[]> Poses() => new[]
    {
        new object[] { new Vector3(0, 5, -30), new Vector3(5, 0, 0), 60f, 1280f, 720f },
        new object[] { new Vector3(3, -2, 7), new Vector3(20, 35, 10), 45f, 800f, 600f },
        new object[] { new Vector3(-10, 4, -25), new Vector3(0, 90, 0), 70f, 300f, 1900f },
        new object[] { new Vector3(0, 0, 0), new Vector3(-15, -40, 30), 30f, 4000f, 200f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_ray_through_a_projected_point_passes_through_it(Vector3 camPos, Vector3 euler, float fov, float w, float h)
    {
        var q = Quat.Euler(euler);
        var p = new Projection(camPos, q, fov, w, h, 0.3f, 1000f);
        Vector3 forward = Vector3.Transform(Vec.Forward, q);
        for (int i = 0; i < 20; i++)
        {
            // Depths run from 5 to 62, with offsets of up to 2 sideways and 1 up or down along the
            // camera's own axes. On the narrow screen some points fall outside the picture, and
            // the round trip must hold there too.
            Vector3 world = camPos + forward * (5 + i * 3) + Vector3.Transform(new Vector3(i % 5 - 2, i % 3 - 1, 0), q);
            Vector3 s = p.WorldToScreen(world);
            Ray ray = p.ScreenPointToRay(new Vector2(s.X, s.Y));
            // Distance from the point to the ray's line.
            Vector3 toPoint = world - ray.origin;
            // Takes away the part of toPoint that runs along the ray, leaving the perpendicular
            // distance. This relies on ray.direction having length 1.
            Vector3 off = toPoint - ray.direction * Vector3.Dot(toPoint, ray.direction);
            Assert.True(off.Length() < 1e-3f, $"point {world} is {off.Length()} off the ray");
            // The distance to a line says nothing about its direction, so this also requires the
            // point to lie ahead of the ray's origin.
            Assert.True(Vector3.Dot(toPoint, ray.direction) > 0);
            // And the depth brings it back exactly.
            Assert.True((p.ScreenToWorld(s) - world).Length() < 1e-3f);
        }
    }

    /// <summary>
    /// Ties drawing to physics: the pixel a ball's centre projects to must give a ray that hits
    /// that same ball.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, -20f, 5f, 0f, 0f, 60f, 1280, 720)]
    [InlineData(3f, -1f, -12f, -10f, 20f, 5f, 40f, 300, 900)]
    [InlineData(-4f, 6f, -25f, 15f, -10f, 0f, 70f, 2400, 500)]
    public void A_physics_ray_through_a_projected_point_hits_what_is_drawn_there(float x, float y, float z, float ex, float ey, float ez, float fov, int w, int h)
    {
        using var t = new TestHost();
        // Set before the camera projects anything, as both the projected points and the limits
        // checked below depend on this size.
        t.Host.Screen.SetSize(w, h);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(x, y, z);
        cam.transform.rotation = Quat.Euler(ex, ey, ez);
        cam.fieldOfView = fov;
        Vector3 forward = cam.transform.forward, right = cam.transform.right, up = cam.transform.up;
        const float radius = 0.4f;
        // Placed at depths 10, 15 and 22 along the camera's own axes, so that the balls stay in
        // view whichever way the case turns the camera.
        var balls = new[] { forward * 10f, forward * 15f + right * 1f + up * 1.5f, forward * 22f - right * 1.5f - up * 2f }
            .Select((offset, i) =>
            {
                var go = PhysicsFixture.Spawn("ball" + i, cam.transform.position + offset);
                return PhysicsFixture.Sphere(go, radius);
            }).ToArray();

        foreach (var ball in balls)
        {
            Vector3 centre = ball.transform.position;
            Vector3 screen = cam.WorldToScreenPoint(centre);
            Assert.True(screen.X >= 0 && screen.X <= w && screen.Y >= 0 && screen.Y <= h, $"{ball.name} is off screen at {screen}");
            // No frame runs between spawning and casting, so the ray must find the new colliders
            // at once.
            Assert.True(Physics.Raycast(cam.ScreenPointToRay(screen), out var hit), $"nothing under {ball.name}");
            Assert.Same(ball, hit.collider);
            Assert.True(Vector3.Distance(hit.point, centre) < radius + 1e-3f, $"hit {hit.point}, centre {centre}");
            // Beside the ball on the screen there is nothing.
            Vector3 beside = cam.WorldToScreenPoint(centre + right * (radius * 2.5f));
            Assert.False(Physics.Raycast(cam.ScreenPointToRay(beside), out hit) && hit.collider == ball, $"{ball.name} is hit beside itself");
        }
    }

    [Fact]
    public void The_ray_starts_on_the_near_plane()
    {
        var p = new Projection(Vector3.Zero, Quaternion.Identity, 60f, 100, 100, near: 0.5f);
        Ray r = p.ScreenPointToRay(new Vector2(50, 50));
        Assert.Equal(new Vector3(0, 0, 0.5f), r.origin);
        Assert.Equal(Vec.Forward, r.direction);
        // The origin of a corner ray has depth 0.5 but lies further than 0.5 from the camera: rays
        // start on a flat plane, not on a sphere around the eye.
        Ray corner = p.ScreenPointToRay(new Vector2(0, 0));
        Assert.Equal(0.5f, p.ToView(corner.origin).Z, 4);
    }

    [Fact]
    public void The_static_form_agrees_with_the_camera()
    {
        using var t = new TestHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(1, 2, -20);
        cam.transform.rotation = Quat.Euler(10, 20, 0);
        cam.fieldOfView = 55f;
        Vector3 world = new(4, 3, 5);
        Vector3 a = cam.WorldToScreenPoint(world);
        // Uses the host's screen size and the camera's own pose, so a difference could only come
        // from the two forms computing differently. The ray form below also needs nearClipPlane,
        // or the origins would not match.
        Vector3 b = Projection.WorldToScreen(cam.transform.position, cam.transform.rotation, 55f, Screen.width, Screen.height, world);
        Assert.True((a - b).Length() < 1e-4f);
        Ray r1 = cam.ScreenPointToRay(a);
        Ray r2 = Projection.ScreenToRay(cam.transform.position, cam.transform.rotation, 55f, Screen.width, Screen.height, cam.nearClipPlane, a);
        Assert.True((r1.origin - r2.origin).Length() < 1e-4f && (r1.direction - r2.direction).Length() < 1e-5f);
    }

    /// <summary>
    /// Covers a single pixel, an empty screen, extreme shapes and a width that is no number. The
    /// point has depth 31, so only the size could bring in a division by zero or a NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(10000f, 1f)]
    [InlineData(1f, 10000f)]
    [InlineData(float.NaN, 720f)]
    public void Odd_screen_sizes_give_finite_numbers(float w, float h)
    {
        var p = Side(w, h);
        Vector3 s = p.WorldToScreen(new Vector3(3, 2, 1));
        Ray r = p.ScreenPointToRay(new Vector2(s.X, s.Y));
        Assert.True(float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(r.direction.X) && float.IsFinite(r.direction.Y));
    }

    [Fact]
    public void The_view_volume_keeps_what_is_seen_and_drops_what_is_not()
    {
        var p = Side();
        // Room for the six planes that bound the view, filled in by GetFrustumPlanes and then
        // shared by the checks below.
        Span<Vector4> planes = stackalloc Vector4[6];
        p.GetFrustumPlanes(planes);
        Assert.True(Projection.SphereVisible(planes, Vector3.Zero, 0.1f));
        Assert.False(Projection.SphereVisible(planes, new Vector3(0, 0, -40), 1f)); // behind the camera
        Assert.False(Projection.SphereVisible(planes, new Vector3(100, 0, 0), 1f)); // far to the right
        // The right edge is at x = 30.8 at this depth, and the sphere's centre is about 48 units
        // outside that plane: too far for radius 1, within reach for 90.
        Assert.True(Projection.SphereVisible(planes, new Vector3(100, 0, 0), 90f)); // big enough to reach in
        Assert.False(Projection.SphereVisible(planes, new Vector3(0, 0, 2000), 5f)); // past the far plane
    }
}

/// <summary>
/// These tests read static members such as Camera.main and RenderSettings, so the TestHost has to
/// exist before them.
/// </summary>
public class CameraTests
{
    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        using var t = new TestHost();
        var other = new GameObject("Other").AddComponent<Camera>();
        // An enabled camera without the tag does not stand in as the main one.
        Assert.Null(Camera.main);
        var go = new GameObject("Main") { tag = "MainCamera" };
        var main = go.AddComponent<Camera>();
        Assert.Same(main, Camera.main);
        // Disabling takes the camera out of allCameras as well as Camera.main, leaving just the
        // untagged one.
        main.enabled = false;
        Assert.Null(Camera.main);
        Assert.Single(Camera.allCameras);
        Assert.Same(other, Camera.allCameras[0]);
    }

    [Fact]
    public void Cameras_are_kept_in_depth_order()
    {
        using var t = new TestHost();
        var a = new GameObject("a").AddComponent<Camera>();
        var b = new GameObject("b").AddComponent<Camera>();
        a.depth = 5; b.depth = -1;
        // Depth changes after both cameras exist, and a frame runs before the order is read. The
        // lower depth comes first, although b was made second.
        t.Frames(1);
        Assert.Equal(new[] { b, a }, Camera.allCameras);
    }

    [Fact]
    public void The_screen_size_of_the_host_drives_the_projection()
    {
        using var t = new TestHost();
        t.Host.Screen.SetSize(400, 900);
        var cam = new GameObject("c").AddComponent<Camera>();
        Assert.Equal(400f / 900f, cam.aspect, 5);
        Assert.Equal(new Vector3(200, 450, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
    }

    [Fact]
    public void Scene_settings_start_from_the_defaults_in_each_scene()
    {
        using var t = new TestHost();
        t.Host.Content.AddScene("FoggyForTest", h => h.Render.Settings.fog = true);
        t.Host.Content.AddScene("PlainForTest", _ => { });
        t.Host.Scenes.LoadNow("FoggyForTest");
        Assert.True(RenderSettings.fog);
        // The second builder sets nothing, so fog must be off because loading reset it. Loading
        // the foggy scene first is what gives the check its meaning.
        t.Host.Scenes.LoadNow("PlainForTest");
        Assert.False(RenderSettings.fog);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(-3, 0)]
    [InlineData(7, 1)]
    public void The_quality_level_is_clamped_to_fast_or_fantastic(int set, int expected)
    {
        using var t = new TestHost();
        // Read before setting, to show that a new host starts at FANTASTIC whatever level the
        // previous case left.
        Assert.Equal(QualitySettings.FANTASTIC, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(set);
        Assert.Equal(expected, QualitySettings.GetQualityLevel());
    }
}
