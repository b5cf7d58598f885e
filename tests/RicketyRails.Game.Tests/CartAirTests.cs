using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Tests.CartFixtures;

namespace RicketyRails.Game.Tests;

/// <summary>Take-off, the held jump, the slow take-off boost, free fall, the air brake, and landing on a track.</summary>
public class CartAirTests
{
    /// <summary>A cart riding a long level track (or a slope) at <paramref name="speed"/>, ready to take off.</summary>
    static CoasterCar OnTrack(TestHost t, float speed, float slope = 0f)
    {
        var track = Straight("Ground", new Vector3(-100, 0, 0), slope, 100f, 4);
        return Cart(t, track, 1, 50f, speed, flat: true);
    }



    // ---- take-off ----

    [Theory]
    [InlineData(0f, 16f, 22f)]     // level: 22 upward
    [InlineData(30f, 20f, 27f)]    // up a 30-degree slope: plus half the vertical part of the track speed
    [InlineData(-30f, 20f, 17f)]   // down it: minus
    [InlineData(0f, 4f, 22f)]
    public void A_jump_from_the_track_keeps_the_track_speed_and_rises_at_22_plus_half_its_vertical_part(float slope, float speed, float vy)
    {
        using var t = new TestHost();
        var car = OnTrack(t, speed, slope);
        Vector3 before = car.transform.position;
        car.Fsm().jumping!.StartJumpingFromTrack(1f);
        Near(new Vector3(speed, vy, 0f), car.Body().velocity, 1e-3f, "take-off velocity");
        // Lifted one unit off the rail, square to the track.
        Near(before + MathHelper.GetPerpUpIgnoreZ(Direction(slope)), car.transform.position, 1e-4f, "lifted");
        Assert.IsType<JumpingAction>(car.Current());
        Assert.Null(car.track);
        Assert.False(car.Body().isKinematic);
        var flight = car.Fsm().jumping!.InAirData;
        Assert.Equal(speed, flight.InitialVelocityXAbs, 3);
        Assert.False(flight.HadUnbrakeVelocityXBoost);
        Assert.False(flight.InitiatedFromBounce);
    }

    [Fact]
    public void Holding_jump_keeps_the_cart_rising_for_three_tenths_of_a_second_then_it_falls()
    {
        using var t = new TestHost();
        var car = OnTrack(t, 16f);
        Script(t, (1, "key return"));
        car.Fsm().jumping!.StartJumpingFromTrack(1f);
        var v = Steps(t, car, 15);
        Assert.All(v, x => Assert.True(x.Y > 0f, $"still rising: {x}"));
        Assert.All(v, x => Assert.Equal(16f, x.X));
        Near(5.6f, v[^1].Y, 0.05f, "vertical speed at the end of the hold");
        Assert.IsType<JumpingAction>(car.Current());
        // Held on, the hold time runs out and the fall takes over.
        Steps(t, car, 2);
        Assert.IsType<FallingAction>(car.Current());
    }

    [Fact]
    public void Releasing_jump_at_once_falls_from_the_first_step()
    {
        using var t = new TestHost();
        var car = OnTrack(t, 16f);
        car.Fsm().jumping!.StartJumpingFromTrack(1f);
        var v = Steps(t, car, 1);
        Assert.IsType<FallingAction>(car.Current());
        Near(new Vector3(16f - 5f * STEP, 22f - 110f * STEP, 0f), v[0], 1e-4f, "one step of the fall");
    }

    [Theory]
    [InlineData(false, 2.2f)]   // a tap
    [InlineData(true, 4.3f)]    // a full hold
    public void A_held_jump_rises_about_twice_as_high_as_a_tap(bool hold, float rise)
    {
        using var t = new TestHost();
        var car = OnTrack(t, 16f);
        if (hold) Script(t, (1, "key return"));
        car.Fsm().jumping!.StartJumpingFromTrack(1f);
        float start = car.transform.position.Y, top = start;
        for (int i = 0; i < 60 && car.Body().velocity.Y >= 0f; i++)
        {
            t.Frames(1, STEP);
            top = MathF.Max(top, car.transform.position.Y);
        }
        Near(rise, top - start, 0.25f, "rise above the take-off point");
    }

    [Theory]
    [InlineData("tap " + RIGHT, 2.2f)]
    [InlineData("down " + RIGHT, 4.3f)]
    public void On_a_desktop_the_mouse_held_from_the_take_off_raises_the_jump(string press, float rise)
    {
        using var t = new TestHost(o => o.Platform = RuntimePlatform.LinuxPlayer);
        var car = OnTrack(t, 16f);
        Script(t, (12, press));
        t.Frames(12, FRAME);
        Assert.IsType<JumpingAction>(car.Current());
        float start = car.transform.position.Y, top = start;
        for (int i = 0; i < 60 && car.Body().velocity.Y >= 0f; i++)
        {
            t.Frames(1, STEP);
            top = MathF.Max(top, car.transform.position.Y);
        }
        Near(rise, top - start, 0.35f, "rise above the take-off point");
    }

    [Theory]
    [InlineData("key space")]
    [InlineData("down " + LEFT)]
    public void On_a_desktop_space_or_a_left_half_hold_brakes_in_the_air(string hold)
    {
        using var t = new TestHost(o => o.Platform = RuntimePlatform.LinuxPlayer);
        var car = Falling(t, new Vector3(10f, 0f, 0f));
        Script(t, (1, hold));
        var v = Steps(t, car, 15);
        Near(0f, v[^1].X, 1e-3f, "horizontal speed after 0.3 s of air brake");
    }

    [Fact]
    public void On_a_touch_screen_the_held_finger_extends_the_jump()
    {
        using var t = new TestHost(o => o.Platform = RuntimePlatform.Android);
        var car = OnTrack(t, 16f);
        Script(t, (12, "down " + RIGHT));
        t.Frames(12, FRAME);
        Assert.IsType<JumpingAction>(car.Current());
        var v = Steps(t, car, 10);
        Assert.IsType<JumpingAction>(car.Current());
        Assert.All(v, x => Assert.True(x.Y > 0f));
    }

    // ---- the one-off boost after a slow take-off ----

    // Take-off speed, steps with the brake held first, facing right, horizontal speed after the boost step.
    [Theory]
    [InlineData(4f, 0, true, 16f)]         // the whole shortfall of 12 in the first step
    [InlineData(4f, 3, true, 11.8f)]       // braked to 2.2 first; boosted by 12 x 0.8 of the hold left
    [InlineData(4f, 0, false, -8f)]        // facing left: the boost points left
    [InlineData(18f, 0, true, 18f)]        // fast enough: no boost
    [InlineData(16f, 0, true, 16f)]        // exactly the minimum: no boost
    public void A_slow_take_off_is_boosted_once_toward_the_minimum_speed(float speed, int brakeSteps, bool facingRight, float boosted)
    {
        using var t = new TestHost();
        var car = OnTrack(t, speed);
        car.facingRight = facingRight;
        if (brakeSteps > 0) Script(t, (1, "key return"), (1, "key space"), (brakeSteps + 1, "keyup space"));
        else Script(t, (1, "key return"));
        car.Fsm().jumping!.StartJumpingFromTrack(1f);
        var v = Steps(t, car, brakeSteps + 6);
        for (int i = 0; i < brakeSteps; i++) Near(speed - 30f * STEP * (i + 1), v[i].X, 1e-4f, $"air brake step {i + 1}");
        Near(boosted, v[brakeSteps].X, 1e-3f, "boost step");
        // Once per flight: the hold goes on without further change.
        for (int i = brakeSteps + 1; i < v.Count; i++) Assert.Equal(v[brakeSteps].X, v[i].X);
        Assert.IsType<JumpingAction>(car.Current());
    }

    // ---- free fall ----

    // Steps of 0.02 s after leaving a track at (10, 0, 0).
    [Theory]
    [InlineData(1, 9.9f, -2.2f)]
    [InlineData(10, 9f, -22f)]
    [InlineData(25, 7.5f, -55f)]     // terminal speed reached
    [InlineData(50, 5f, -55f)]       // and held
    [InlineData(100, 0f, -55f)]      // drag has stopped the horizontal motion
    [InlineData(150, 0f, -55f)]      // and never reverses it
    public void Free_fall_accelerates_at_110_to_55_and_drag_takes_5_a_second(int steps, float vx, float vy)
    {
        using var t = new TestHost();
        var car = Falling(t, new Vector3(10f, 0f, 0f));
        var v = Steps(t, car, steps);
        Near(new Vector3(vx, vy, 0f), v[^1], 2e-3f, $"after {steps} steps");
        Assert.All(v, x => Assert.True(x.Y >= -56.2f && x.X >= 0f, $"{x}"));
        Assert.IsType<FallingAction>(car.Current());
    }

    [Theory]
    [InlineData(10f, 14, 0.2f)]
    [InlineData(10f, 15, 0f)]      // stopped after about 0.29 s
    [InlineData(10f, 40, 0f)]
    [InlineData(-10f, 14, -0.2f)]
    [InlineData(-10f, 30, 0f)]
    public void The_air_brake_with_drag_stops_the_horizontal_motion_at_35_a_second(float vx, int steps, float expected)
    {
        using var t = new TestHost();
        Script(t, (1, "key space"));
        var car = Falling(t, new Vector3(vx, 0f, 0f));
        var v = Steps(t, car, steps);
        Near(expected, v[^1].X, 1e-3f, "horizontal speed");
    }

    [Fact]
    public void In_the_air_the_cart_noses_up_slowly_at_first_to_25_degrees_and_holds_there()
    {
        using var t = new TestHost();
        var car = Falling(t, new Vector3(10f, 0f, 0f));
        var z = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            t.Frames(1, STEP);
            z.Add(car.transform.eulerAngles.Z);
        }
        Near(0.5f, z[0], 0.1f, "first step: a 0.02 blend");
        Assert.True(z[4] < 8f, $"fifth step {z[4]}");
        for (int i = 1; i < z.Count; i++) Assert.True(z[i] >= z[i - 1] - 1e-3f && z[i] <= 25f + 1e-3f, $"step {i + 1}: {z[i]}");
        Near(25f, z[^1], 1e-3f, "after a second");
    }

    // ---- landing ----

    // A level track of two 20-unit segments from (0, 0) to (40, 0).
    [Theory]
    [InlineData(25f, 3f, 1, 5f)]
    [InlineData(5f, -2f, 0, 5f)]     // just under the track lands too
    [InlineData(45f, 1f, 1, 20f)]    // past the end: its nearest point is the end
    [InlineData(-3f, 1f, 0, 0f)]
    public void A_landing_puts_the_cart_on_the_nearest_point_of_the_entered_track(float x, float y, int node, float units)
    {
        using var t = new TestHost();
        var track = TrackFactory.Create("Landing", new[] { new Vector3(0, 0, 0), new Vector3(20, 0, 0), new Vector3(40, 0, 0) });
        var car = Falling(t, new Vector3(12f, -20f, 0f));
        car.transform.position = new Vector3(x, y, 0f);
        car.CheckTrackCollision(track);
        Assert.Same(track, car.track);
        Assert.Equal(node, car.currentNode);
        Near(units, car.bezierUnits, 1e-3f, "units");
        Near(new Vector3(node * 20f + units, 0f, 0f), car.transform.position, 0.15f, "placed on the curve");
        Assert.IsType<OnTrackAction>(car.Current());
        Assert.True(car.Body().isKinematic);
        Assert.False(car.flatOnTrack);
        Near(12f, car.speed, 1e-3f, "speed");
        Assert.Equal(1, car.LandingCount);
        Assert.True(t.LogSink.Has(LogLevel.Warning, FormattableString.Invariant($"closestUnits {car.bezierUnits} closestNode {node}")),
            string.Join("\n", t.LogSink.Entries));
    }

    [Theory]
    [InlineData(3, 0.5f)]   // the closing segment, from the last node back to the first
    [InlineData(3, 0.8f)]
    [InlineData(1, 0.5f)]
    public void A_landing_on_a_circuit_puts_the_cart_where_it_touched_on_any_segment(int segment, float curveTime)
    {
        using var t = new TestHost();
        var track = TrackFactory.Create("Loop", new[] { new Vector3(0, 0, 0), new Vector3(30, 0, 0), new Vector3(30, 20, 0), new Vector3(0, 20, 0) }, circuit: true);
        var car = Falling(t, new Vector3(10f, -10f, 0f));
        Vector3 touch = track.Interpolate(curveTime, segment);
        car.transform.position = touch + new Vector3(0.2f, 0.2f, 0f);
        car.CheckTrackCollision(track);
        Assert.Equal(segment, car.currentNode);
        // Within what the four-chord search of a curved segment can tell.
        Near(touch, car.transform.position, 0.5f, "placed where it touched");
    }

    // Track tangent's y, horizontal velocity in the air, the cart's maximum, the speed after landing.
    [Theory]
    [InlineData(0f, 20f, 22f, 20f)]
    [InlineData(-0.3f, 20f, 22f, 22f)]    // a descent boosts the speed: 28, capped
    [InlineData(-0.3f, 20f, 30f, 28f)]
    [InlineData(-0.7071f, 10f, 30f, 19.428f)]  // 45 degrees down nearly doubles it
    [InlineData(0.3f, 20f, 30f, 20f)]     // a climb gives no boost
    [InlineData(0f, -5f, 22f, -5f)]       // moving left keeps its negative speed
    [InlineData(0f, 30f, 22f, 22f)]
    public void The_landing_speed_is_the_horizontal_velocity_boosted_on_a_descent_and_capped(float tangentY, float vx, float max, float expected)
    {
        using var t = new TestHost();
        float angle = MathF.Asin(tangentY) * Vec.Rad2Deg;
        var track = Straight("Slope", Vector3.Zero, angle, 30f, 2);
        var car = Falling(t, new Vector3(vx, -15f, 0f));
        car.maxTrackSpeed = max;
        car.transform.position = track.InterpolateUnits(0, 15f) + new Vector3(0, 1, 0);
        car.CheckTrackCollision(track);
        Near(expected, car.speed, 0.01f, "speed");
    }

    [Fact]
    public void A_track_of_one_node_logs_the_error_and_the_cart_keeps_falling()
    {
        using var t = new TestHost();
        var stub = TrackFactory.Create("Stub", new[] { new Vector3(0, 0, 0) }, build: false);
        var car = Falling(t, new Vector3(5f, -10f, 0f));
        car.CheckTrackCollision(stub);
        Assert.True(t.LogSink.Has(LogLevel.Error, "newTrack.nodes.Length <= 1 New track:Stub"));
        Assert.IsType<FallingAction>(car.Current());
        Assert.Null(car.track);
        Assert.Equal(0, car.LandingCount);
    }

    [Theory]
    [InlineData(action.onTrack)]
    [InlineData(action.dying)]
    public void Riding_and_dying_carts_ignore_track_volumes(action s)
    {
        using var t = new TestHost();
        var track = Straight("Flat", Vector3.Zero, 0f, 20f, 2);
        var other = Straight("Other", new Vector3(0, -10, 0), 0f, 20f, 2);
        var car = Cart(t, track, 0, 5f, 16f);
        car.Fsm().ChangeState(s);
        car.CheckTrackCollision(other);
        Assert.Same(track, car.track);
        Assert.Equal(0, car.LandingCount);
    }

    // The jumping state breaks off its hold when the cart strikes a track's solid side; the falling one only sounds.
    [Theory]
    [InlineData(action.jumping, typeof(FallingAction))]
    [InlineData(action.bounce, typeof(FallingAction))]
    [InlineData(action.falling, typeof(FallingAction))]
    [InlineData(action.jetPack, typeof(JetPackAction))]
    public void Striking_a_tracks_solid_side_in_the_air_sounds_and_ends_a_rise(action s, Type after)
    {
        using var t = new TestHost();
        var car = Falling(t, new Vector3(5f, 10f, 0f));
        car.cartHit2Audio = SoundTemplate("TestBump");
        car.Fsm().ChangeState(s);
        car.Current().OnTrackCollisionEnter();
        Assert.IsType(after, car.Current());
        Assert.Equal(1, CountAlive("TestBump"));
    }

    // ---- landings through the tracks' trigger volumes ----

    [Fact]
    public void A_jump_lands_back_on_the_track_it_left()
    {
        using var t = new TestHost();
        var track = Straight("Ground", Vector3.Zero, 0f, 40f, 3);
        var car = Cart(t, track, 0, 10f, 16f, flat: true);
        Script(t, (12, "tap " + RIGHT));
        Assert.True(t.Host.RunUntil(() => car.JumpCount == 1, 30, FRAME));
        float takeOffX = car.transform.position.X;
        Assert.True(t.Host.RunUntil(() => car.LandingCount == 1, 120, FRAME), "landed");
        Assert.Same(track, car.track);
        Assert.IsType<OnTrackAction>(car.Current());
        // About half a second in the air, then down on the rail.
        Assert.InRange(car.transform.position.X - takeOffX, 6f, 16f);
        Near(0f, car.transform.position.Y, 0.05f, "on the rail");
        Assert.True(t.LogSink.HasPrefix(LogLevel.Warning, "closestUnits "));
        t.Frames(30, FRAME);
        Assert.IsType<OnTrackAction>(car.Current());
        Assert.True(car.flatOnTrack);
        Assert.Equal(1, car.LandingCount);
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void A_cart_running_off_a_track_lands_on_the_track_below()
    {
        using var t = new TestHost();
        var upper = Straight("Upper", Vector3.Zero, 0f, 20f, 1);
        var lower = Straight("Lower", new Vector3(10, -12, 0), 0f, 30f, 2);
        var car = Cart(t, upper, 0, 12f, 16f, flat: true);
        Assert.True(t.Host.RunUntil(() => car.LandingCount == 1, 180, FRAME), "landed");
        Assert.Same(lower, car.track);
        Assert.IsType<OnTrackAction>(car.Current());
        Near(-12f, car.transform.position.Y, 0.05f, "on the lower rail");
        Assert.True(car.speed > 10f, $"rolling on at {car.speed}");
        Assert.Empty(t.LogSink.Errors);
    }
}
