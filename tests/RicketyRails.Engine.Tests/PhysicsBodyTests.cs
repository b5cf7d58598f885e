/*
 * Checks how rigid bodies move under gravity, velocity, force, torque and constraints, and how
 * solid contacts stop them, push them and get reported. A test opens a TestHost, builds objects
 * with the PhysicsFixture helpers, advances time with t.Step, then compares transforms, velocities
 * and the calls kept by a ContactRecorder with values worked out by hand. World settings such as
 * Physics.gravity are static and are written after the host exists. The expected numbers rest on a
 * step of DT = 0.02 seconds, so changing that constant or the order of integration shifts many of
 * them. Landings and ConstraintCases feed the two data-driven tests.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Engine.Tests.PhysicsFixture;

namespace RicketyRails.Engine.Tests;

public class PhysicsBodyTests
{
    /// <summary>
    /// At a step of 0.02 this adds 1.1 units per second of downward speed per step, the figure the
    /// tolerances below are built on.
    /// </summary>
    static readonly Vector3 CartGravity = new(0, -55, 0);

    [Fact]
    public void A_free_body_falls_under_the_world_gravity_one_step_at_a_time()
    {
        // The host comes first, since the world settings and objects that follow belong to the run
        // it starts.
        using var t = new TestHost();
        Physics.gravity = CartGravity;
        var go = Spawn("ball", new Vector3(0, 10, 0));
        var rb = Body(go, kinematic: false, gravity: true);
        Sphere(go, 0.5f);
        t.Step(10);
        // Ten steps at -55 · 0.02 = -1.1 each give -11.
        Assert.Equal(-11f, rb.velocity.Y, 3);
        // The last 55 is the sum 1 + 2 + … + 10, not gravity again: the drop is 55 · 0.0004 · 55 =
        // 1.21, leaving 8.79. Velocity must be updated before position in each step; the other
        // order would sum 0 to 9, which is 45.
        Assert.Equal(10f - 55f * DT * DT * 55f, go.transform.position.Y, 3); // sum of k·g·dt² for k = 1..10
    }

    [Fact]
    public void Without_gravity_a_body_keeps_the_velocity_written_to_it()
    {
        using var t = new TestHost();
        var go = Spawn("cart", Vector3.Zero);
        var rb = Body(go, kinematic: false);
        Box(go, Vector3.One);
        rb.velocity = new Vector3(16, 22, 0);
        t.Step(5);
        // Exact equality, so a body without gravity may not lose even a rounding error of speed to
        // damping.
        Assert.Equal(new Vector3(16, 22, 0), rb.velocity);
        // Five steps last 0.1 seconds, hence a tenth of the velocity; the position gets a
        // tolerance because it is summed step by step.
        Assert.True(Vector3.Distance(go.transform.position, new Vector3(1.6f, 2.2f, 0)) < 1e-4f);
    }

    /// <summary>
    /// Five shapes on two grounds make ten cases. The rest height equals the shape's half-height
    /// because both grounds have their top at y = 0.
    /// </summary>
    public static IEnumerable<object[]> Landings()
    {
        // falling shape, ground shape, centre height at rest
        foreach (var ground in new[] { "slab", "rail" })
        {
            yield return new object[] { "sphere", ground, 0.5f };
            yield return new object[] { "box", ground, 0.5f };
            // Upright, the capsule is 2 high in total, caps included, so its centre rests at 1.
            yield return new object[] { "capsuleUp", ground, 1f };
            yield return new object[] { "capsuleAlongX", ground, 0.5f };
            // Same capsule as capsuleUp but laid on its side by the transform, so its radius
            // decides the height; a solver that ignored rotation would leave it at 1.
            yield return new object[] { "capsuleTurned90", ground, 0.5f };
        }
    }

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_falling_body_is_pushed_out_of_the_ground_loses_its_downward_velocity_and_reports_one_contact(string shape, string ground, float restHeight)
    {
        using var t = new TestHost();
        Physics.gravity = CartGravity;
        var floor = Spawn("floor", Vector3.Zero);
        Collider floorCol = ground == "slab"
            ? Box(floor, new Vector3(20, 1, 4))
            : Capsule(floor, 0.25f, 20f, 0);
        // Lowers each ground by its own half-thickness so its top lies at y = 0: the slab is 1
        // thick, the rail has radius 0.25.
        floorCol.center = new Vector3(0, ground == "slab" ? -0.5f : -0.25f, 0);
        var floorRec = Recorder(floor);

        var go = Spawn("cart", new Vector3(0, 4, 0));
        var rb = Body(go, kinematic: false, gravity: true);
        // Keeps the shape from tipping or rolling on contact, which would change its half-height
        // and the expected rest position.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        Collider col = shape switch
        {
            "sphere" => Sphere(go, 0.5f),
            "box" => Box(go, Vector3.One),
            "capsuleUp" => Capsule(go, 0.5f, 2f, 1),
            "capsuleAlongX" => Capsule(go, 0.5f, 2f, 0),
            _ => Capsule(go, 0.5f, 2f, 1),
        };
        // Turned after the collider was added, so the collider has to follow the transform's
        // rotation and not the one it was created with.
        if (shape == "capsuleTurned90") go.transform.rotation = Quat.Euler(0, 0, 90);
        var rec = Recorder(go);
        t.Step(60);

        Assert.Equal(restHeight, go.transform.position.Y, 3);
        // At rest the reading may still hold one step of gravity, -1.1, or be zero, depending on
        // where in the step the contact cancels it; anything beyond that means the body is still
        // falling or bouncing up.
        Assert.InRange(rb.velocity.Y, -55f * DT - 1e-3f, 1e-3f);
        // One entry after 60 steps: the contact is announced when it begins, and lying on the
        // ground does not announce it again.
        Assert.Equal(new[] { ("collision", floorCol) }, rec.calls);
        // The floor has no Rigidbody, yet its object hears of the contact as well, with the
        // falling collider as the other side.
        Assert.Equal(new[] { ("collision", col) }, floorRec.calls);
        // The normal points towards the object that receives the callback, so the body sees up and
        // the floor sees down for the same contact.
        Assert.True(Vector3.Dot(rec.collisions[0].normal, Vec.Up) > 0.999f, $"normal {rec.collisions[0].normal}");
        Assert.True(Vector3.Dot(floorRec.collisions[0].normal, Vec.Down) > 0.999f);
        // Relative velocity is the other side's minus the receiver's. The fall of 2 to 3.5 units
        // builds far more than 5 units per second, and its sign flips to positive here.
        Assert.True(rec.collisions[0].relativeVelocity.Y > 5f, "the ground comes up at the falling body");
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void A_body_landing_on_a_slope_rotated_about_z_is_pushed_out_along_its_normal(string shape)
    {
        using var t = new TestHost();
        Physics.gravity = CartGravity;
        var ramp = Spawn("ramp", Vector3.Zero, zDegrees: 30);
        var rampCol = Box(ramp, new Vector3(40, 1, 4));
        // Shifts the box along its own tilted axis, so its top face passes through the world
        // origin.
        rampCol.center = new Vector3(0, -0.5f, 0);
        var go = Spawn("cart", new Vector3(0, 3, 0));
        var rb = Body(go, kinematic: false, gravity: true);
        // Turning is frozen, so the box lands on an edge and the capsule on one end; the normal
        // must still be the slope's and not one guessed from the shape.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        Collider col = shape switch
        {
            "sphere" => Sphere(go, 0.5f),
            "box" => Box(go, Vector3.One),
            _ => Capsule(go, 0.5f, 2f, 0),
        };
        var rec = Recorder(go);
        t.Step(40);
        // Up turned by 30 degrees about z, which is (-0.5, 0.866, 0).
        Vector3 slopeNormal = new(-MathF.Sin(MathF.PI / 6), MathF.Cos(MathF.PI / 6), 0);
        // Sliding for many steps stays one contact, so a single Collision is recorded although the
        // touching point keeps moving.
        Assert.Single(rec.collisions);
        Assert.True(Vector3.Dot(rec.collisions[0].normal, slopeNormal) > 0.999f, $"normal {rec.collisions[0].normal}");
        // No friction: it slides down the slope, resting on its surface (its lowest point on the slope's plane).
        Vector3 lowest = col.ClosestPoint(go.transform.position - slopeNormal * 10f);
        // Going 5 units out along the normal and back to the nearest ramp point drops the lowest
        // point onto the slope's plane; the gap measured next is how far it floats above or sinks
        // into it.
        Vector3 onSlope = rampCol.ClosestPoint(lowest + slopeNormal * 5f);
        Assert.Equal(0f, Vector3.Dot(lowest - onSlope, slopeNormal), 2);
        // The normal leans towards -x, so downhill is -x, and a body that merely stuck where it
        // landed would fail here.
        Assert.True(go.transform.position.X < -1f);
        // Checks the part of the velocity that goes into the slope; the part along it is free to
        // grow.
        Assert.True(Vector3.Dot(rb.velocity, slopeNormal) > -0.01f, $"velocity {rb.velocity}");
    }

    [Fact]
    public void A_body_flying_into_a_wall_stops_against_it_and_keeps_its_other_motion()
    {
        using var t = new TestHost();
        var wall = Spawn("wall", new Vector3(3.5f, 0, 0));
        // The near face is at 3.5 - 0.5 = 3, so a sphere of radius 0.5 stops with its centre at
        // 2.5. It moves 0.2 per step, well under the wall's thickness of 1, and would reach x = 6
        // in 30 steps if nothing stopped it.
        var wallCol = Box(wall, new Vector3(1, 10, 4));
        var go = Spawn("cart", Vector3.Zero);
        var rb = Body(go, kinematic: false);
        Sphere(go, 0.5f);
        var rec = Recorder(go);
        rb.velocity = new Vector3(10, 1, 0);
        t.Step(30);
        Assert.Equal(0f, rb.velocity.X, 4);
        // The contact removes the speed along its normal and leaves the speed along the wall
        // alone, so there is no friction.
        Assert.Equal(1f, rb.velocity.Y, 4);
        Assert.Equal(2.5f, go.transform.position.X, 3);
        Assert.Equal(new[] { ("collision", (Collider)wallCol) }, rec.calls);
        Assert.True(Vector3.Dot(rec.collisions[0].normal, Vec.Left) > 0.999f);
    }

    [Fact]
    public void A_body_with_collision_detection_off_falls_through_solids_and_hears_nothing()
    {
        using var t = new TestHost();
        Physics.gravity = CartGravity;
        var floor = Spawn("floor", Vector3.Zero);
        Box(floor, new Vector3(20, 1, 4));
        var floorRec = Recorder(floor);
        var go = Spawn("cart", new Vector3(0, 2, 0));
        var rb = Body(go, kinematic: false, gravity: true);
        // Set before the collider is added, so the later collider must take the setting from its
        // body.
        rb.detectCollisions = false;
        Box(go, Vector3.One);
        var rec = Recorder(go);
        t.Step(30);
        // Thirty steps of free fall cover 55 · 0.0004 · 465 = 10.23 units, ending near -8.2, far
        // below the floor.
        Assert.True(go.transform.position.Y < -5f);
        Assert.Empty(rec.calls);
        Assert.Empty(floorRec.calls);
    }

    [Fact]
    public void A_kinematic_body_goes_where_its_transform_is_put_passes_through_solids_and_pushes_dynamic_bodies()
    {
        using var t = new TestHost();
        var wall = Spawn("wall", new Vector3(2, 0, 0));
        Box(wall, Vector3.One);
        var wallRec = Recorder(wall);
        // The ball's left edge starts at 3.5, which is where the pusher's front face arrives at
        // the end of its run.
        var ball = Spawn("ball", new Vector3(4, 0, 0));
        var ballBody = Body(ball, kinematic: false);
        Sphere(ball, 0.5f);
        var ballRec = Recorder(ball);
        var pusher = Spawn("pusher", Vector3.Zero);
        var rb = Body(pusher, kinematic: true);
        Box(pusher, Vector3.One);
        var pusherRec = Recorder(pusher);
        rb.velocity = new Vector3(100, 0, 0);
        t.Step(3);
        Assert.Equal(Vector3.Zero, pusher.transform.position); // velocity does not move a kinematic body

        // Moves the pusher by its transform, 0.1 per step up to x = 3, straight through the wall
        // that fills 1.5 to 2.5.
        for (int k = 1; k <= 30; k++)
        {
            pusher.transform.position = new Vector3(0.1f * k, 0, 0);
            t.Step();
        }
        // A kinematic body and a collider without a body make no solid contact, so the wall hears
        // nothing.
        Assert.Empty(wallRec.calls);
        // Pusher centre at 3 plus two half-widths of 0.5 puts the ball at 4 or beyond. The faces
        // meet on the last step, so mere touching counts as a hit.
        Assert.True(ball.transform.position.X >= 3.0f + 1f - 1e-3f, $"ball at {ball.transform.position.X}");
        Assert.Equal(1, ballRec.Hits);
        Assert.Equal(1, pusherRec.Hits);
        // The contact gives the ball no velocity of its own, so it would not fly off once the
        // pusher stops.
        Assert.Equal(Vector3.Zero, ballBody.velocity);
    }

    [Fact]
    public void Two_dynamic_bodies_meeting_head_on_stop_each_other_and_share_the_push()
    {
        using var t = new TestHost();
        var a = Spawn("a", new Vector3(-2, 0, 0));
        var ra = Body(a, kinematic: false);
        Sphere(a, 0.5f);
        var b = Spawn("b", new Vector3(2, 0, 0));
        var rb = Body(b, kinematic: false);
        Box(b, Vector3.One);
        var recA = Recorder(a);
        var recB = Recorder(b);
        // The surfaces start 3 apart and close 0.2 per step, so they meet after about 15 of the 40
        // steps.
        ra.velocity = new Vector3(5, 0, 0);
        rb.velocity = new Vector3(-5, 0, 0);
        t.Step(40);
        Assert.Equal(0f, ra.velocity.X, 4);
        Assert.Equal(0f, rb.velocity.X, 4);
        // The two half-widths of 0.5 add up to 1, so the bodies touch without overlapping.
        Assert.Equal(1f, b.transform.position.X - a.transform.position.X, 3);
        // Both bodies keep the default mass, so the separating push is split evenly and their
        // midpoint stays at 0.
        Assert.Equal(0f, a.transform.position.X + b.transform.position.X, 3);
        Assert.Equal(1, recA.Hits);
        Assert.Equal(1, recB.Hits);
    }

    [Fact]
    public void Colliders_on_children_carry_the_body_and_stop_it_on_the_ground()
    {
        using var t = new TestHost();
        Physics.gravity = CartGravity;
        var floor = Spawn("floor", Vector3.Zero);
        Box(floor, new Vector3(20, 1, 4)).center = new Vector3(0, -0.5f, 0);
        var cart = Spawn("cart", new Vector3(0, 3, 0));
        var rb = Body(cart, kinematic: false, gravity: true);
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        // Placed in world space before being parented, and SetParent keeps that position, so the
        // wheel ends up at (1, -1, 0) relative to the cart.
        var wheel = Spawn("wheel", new Vector3(1, 2, 0));
        wheel.transform.SetParent(cart.transform);
        Sphere(wheel, 0.25f);
        t.Step(60);
        Assert.Equal(0.25f, wheel.transform.position.Y, 3);
        // The wheel rests on its radius of 0.25 and the cart, with no collider of its own, rides 1
        // above it.
        Assert.Equal(1.25f, cart.transform.position.Y, 3);
    }

    [Fact]
    public void Torque_turns_a_free_body_through_its_inertia_while_it_falls()
    {
        using var t = new TestHost();
        Physics.gravity = CartGravity;
        var go = Spawn("cart", new Vector3(0, 50, 0));
        var rb = Body(go, kinematic: false, gravity: true);
        rb.mass = 2f;
        // With drag the spin would decay between the first step and the fiftieth, and the exact
        // comparisons below would fail.
        rb.angularDrag = 0f;
        Box(go, new Vector3(2, 1, 1));
        // Solid box about z: mass / 12 · (width² + height²) = 2 / 12 · (4 + 1) = 0.8333.
        float iz = 2f / 12f * (4f + 1f);
        // Read before any step has run, so the tensor must already reflect the mass and the
        // collider just added.
        Assert.Equal(iz, rb.inertiaTensor.Z, 4);

        rb.AddTorque(new Vector3(0, 0, 1));
        t.Step();
        // Unit torque over one step: 0.02 / 0.8333 = 0.024 radians per second.
        float w = DT / iz;
        Assert.Equal(w, rb.angularVelocity.Z, 4);
        t.Step(49);
        Assert.Equal(w, rb.angularVelocity.Z, 4); // a torque acts for one step
        // Fifty steps at 0.024 turn it by 0.024 radians, about 1.4 degrees; eulerAngles is in
        // degrees, hence the conversion.
        Assert.Equal(w * DT * 50 * Vec.Rad2Deg, go.transform.eulerAngles.Z, 2);
        // The bracket is integer arithmetic, 1275, and exact since 50 · 51 is even. The drop is
        // 28.05, the same as for a body that does not spin.
        Assert.Equal(50f - 55f * DT * DT * (50 * 51 / 2), go.transform.position.Y, 2);
    }

    [Fact]
    public void A_big_torque_spins_no_faster_than_the_limit_and_a_ball_uses_its_own_inertia()
    {
        using var t = new TestHost();
        var go = Spawn("cart", Vector3.Zero);
        var rb = Body(go, kinematic: false);
        Box(go, new Vector3(2, 1, 1));
        rb.AddTorque(new Vector3(0, 3000, 5000));
        t.Step();
        // The limit applies to the length of the vector, so a torque about two axes cannot exceed
        // it by staying under it on each.
        Assert.Equal(rb.maxAngularVelocity, rb.angularVelocity.Length(), 3);

        // Ten units away from the spinning box, so no contact disturbs its spin.
        var ball = Spawn("ball", new Vector3(10, 0, 0));
        var bb = Body(ball, kinematic: false);
        bb.angularDrag = 0f;
        Sphere(ball, 0.5f);
        bb.AddTorque(new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        t.Step();
        // Solid sphere: 0.4 · mass · radius² = 0.1 at a mass of 1, so an impulse of 0.5 gives 5
        // radians per second. An impulse is not multiplied by the step length, unlike the plain
        // torque above.
        Assert.Equal(0.5f / (0.4f * 0.25f), bb.angularVelocity.X, 3);
    }

    [Fact]
    public void A_body_spins_about_the_centre_of_its_colliders()
    {
        using var t = new TestHost();
        var go = Spawn("arm", Vector3.Zero);
        var rb = Body(go, kinematic: false);
        rb.angularDrag = 0f;
        // The sole collider sits 2 units from the body's origin, which puts the centre of mass
        // there as well.
        var part = Spawn("part", new Vector3(2, 0, 0));
        part.transform.SetParent(go.transform);
        var col = Box(part, Vector3.One);
        rb.angularVelocity = new Vector3(0, 0, 3);
        t.Step(25);
        // Half a second at 3 radians per second is 1.5 radians; the collider's centre must stay
        // put while it turns.
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), col.bounds.center) < 1e-3f, $"centre at {col.bounds.center}");
        // The origin swings round that centre on a radius of 2, a straight-line move of about 2.7,
        // so turning about the origin would fail here.
        Assert.True(Vector3.Distance(Vector3.Zero, go.transform.position) > 1f);
    }

    /// <summary>
    /// Each row holds the constraints, then the velocity and the spin that should be left of (1, 0,
    /// -2) and (1, 1, 2), the values the test writes. Freezing position leaves spin alone and the
    /// other way round.
    /// </summary>
    public static IEnumerable<object[]> ConstraintCases() => new[]
    {
        new object[] { RigidbodyConstraints.FreezePositionZ, new Vector3(1, 0, 0), new Vector3(1, 1, 2) },
        new object[] { RigidbodyConstraints.FreezePosition, Vector3.Zero, new Vector3(1, 1, 2) },
        new object[] { RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY, new Vector3(1, 0, -2), new Vector3(0, 0, 2) },
        new object[] { RigidbodyConstraints.FreezeAll, Vector3.Zero, Vector3.Zero },
        new object[] { RigidbodyConstraints.None, new Vector3(1, 0, -2), new Vector3(1, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(ConstraintCases))]
    public void Constraints_freeze_motion_and_turning_along_their_axes(RigidbodyConstraints constraints, Vector3 expectedVelocity, Vector3 expectedSpin)
    {
        using var t = new TestHost();
        var go = Spawn("cart", Vector3.Zero);
        var rb = Body(go, kinematic: false);
        rb.angularDrag = 0f;
        rb.constraints = constraints;
        Box(go, Vector3.One);
        // Written after the constraints were set, so the frozen parts must be dropped by the step
        // at the latest.
        rb.velocity = new Vector3(1, 0, -2);
        rb.angularVelocity = new Vector3(1, 1, 2);
        t.Step(5);
        Assert.Equal(expectedVelocity, rb.velocity);
        Assert.Equal(expectedSpin, rb.angularVelocity);
        // Five steps are 0.1 seconds; a frozen axis must show no movement at all, not even from
        // the first step before its velocity was cleared.
        Assert.True(Vector3.Distance(expectedVelocity * DT * 5, go.transform.position) < 1e-4f);
    }

    [Fact]
    public void Forces_and_moves_apply_at_the_next_step()
    {
        using var t = new TestHost();
        var go = Spawn("cart", Vector3.Zero);
        var rb = Body(go, kinematic: false);
        rb.mass = 4f;
        Box(go, Vector3.One);
        rb.AddForce(new Vector3(40, 0, 0));
        rb.AddForce(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        // Both requests are queued until the step, so the velocity reads zero here.
        Assert.Equal(Vector3.Zero, rb.velocity);
        t.Step();
        // The force is divided by mass and scaled by the step, 40 / 4 · 0.02 = 0.2, while
        // VelocityChange ignores both and adds its 2 whole.
        Assert.True(Vector3.Distance(new Vector3(40f / 4f * DT, 2, 0), rb.velocity) < 1e-5f);

        var k = Spawn("platform", Vector3.Zero);
        var kb = Body(k, kinematic: true);
        kb.MovePosition(new Vector3(5, 1, 0));
        // MovePosition waits for the step too, unlike writing transform.position, which takes
        // effect at once.
        Assert.Equal(Vector3.Zero, k.transform.position);
        t.Step();
        Assert.Equal(new Vector3(5, 1, 0), k.transform.position);

        // A NaN force is reported to the log under the method's name and not thrown to the caller.
        rb.AddForce(new Vector3(float.NaN, 0, 0));
        Assert.Contains(t.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Rigidbody.AddForce", StringComparison.Ordinal));
    }

    [Fact]
    public void With_automatic_simulation_off_bodies_stand_still_until_stepped_by_hand()
    {
        using var t = new TestHost();
        Physics.autoSimulation = false;
        var go = Spawn("ball", Vector3.Zero);
        var rb = Body(go, kinematic: false, gravity: true);
        Sphere(go, 0.5f);
        // Frames still run here; just the physics part is left out of them.
        t.Step(10);
        Assert.Equal(Vector3.Zero, go.transform.position);
        Physics.Simulate(DT);
        // One hand-made step adds exactly one step of the world's gravity, so nothing was saved up
        // during the ten idle frames.
        Assert.Equal(Physics.gravity * DT, rb.velocity);
    }
}
