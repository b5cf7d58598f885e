/*
 * Puts a cart on a track or in the air, triggers one event such as a bounce, a hit or the finish,
 * and steps the host to check velocity, state and sound. The cart's state object decides how it
 * answers: the same call may throw a riding cart back and leave a falling one alone. Scripted
 * input is numbered in frames from the Script call, so it has to be set up before the frames that
 * read it. The death tests put a RecordingLevel in the scene, which notes when the death screen is
 * asked for instead of showing it.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Tests.CartFixtures;

namespace RicketyRails.Game.Tests;

/// <summary>Stomps and bounces, bouncing back off an obstacle, the jet pack, hits, dying, and the finish.</summary>
public class CartHazardTests
{


    /// <summary>Counts the death-screen requests of the level.</summary>
    sealed class RecordingLevel : MainGameControl
    {
        /// <summary>
        /// Holds the level time of each request, so a test can check both how many came and when.
        /// </summary>
        public readonly List<float> calls = new();
        /// <summary>
        /// Leaves out the base call, so no real death screen is built and the simulation runs on
        /// after the request.
        /// </summary>
        public override void ShowDeathScreen() => calls.Add(Time.timeSinceLevelLoad);
    }

    /// <summary>
    /// Carries the main game control's tag, so that a lookup by tag finds this recording level.
    /// </summary>
    static RecordingLevel Level() => new GameObject("Level") { tag = Constants.MAIN_GAME_CONTROL_TAG }.AddComponent<RecordingLevel>();

    // ---- stomps ----

    // Cart velocity, the obstacle's up direction, whether the stomp must come from above it.
    [Theory]
    [InlineData(0f, -10f, 0f, 1f, true, true)]    // straight down onto it
    [InlineData(10f, -10f, 0f, 1f, true, true)]   // 45 degrees down
    [InlineData(10f, 0f, 0f, 1f, true, true)]     // level: exactly 90 degrees still counts
    [InlineData(10f, 1f, 0f, 1f, true, false)]    // slightly rising
    [InlineData(0f, 10f, 0f, 1f, true, false)]    // rising into it from below
    [InlineData(0f, 10f, 0f, 1f, false, true)]    // any direction will do when not required
    [InlineData(-10f, 0f, 1f, 0f, true, true)]    // a side facing right, hit moving left
    [InlineData(10f, 0f, 1f, 0f, true, false)]    // moving away from it
    [InlineData(0f, 0f, 0f, 1f, true, true)]      // no motion: no direction to refuse
    public void A_stomp_in_the_air_must_move_against_the_obstacles_up_direction(float vx, float vy, float upX, float upY, bool mustJump, bool valid)
    {
        using var t = new TestHost();
        var car = Falling(t, new Vector3(vx, vy, 0f));
        // The expected results follow the sign of velocity dot up: zero or less is a stomp. (10,
        // -10) against (0, 1) gives -10 and counts, while (10, 1) gives 1 and does not. A cart at
        // rest gives 0 and counts.
        Assert.Equal(valid, car.IsStompOnObstacleValid(new Vector3(upX, upY, 0f), mustJump));
    }

    [Theory]
    [InlineData(action.onTrack, true)]
    [InlineData(action.onTrack, false)]
    [InlineData(action.dying, true)]
    [InlineData(action.dying, false)]
    public void Riding_and_dying_carts_never_stomp(action s, bool mustJump)
    {
        using var t = new TestHost();
        var car = Falling(t, new Vector3(0f, -10f, 0f));
        // The velocity points straight down, which would be a valid stomp in the air, so the
        // refusal can come from the state alone.
        car.Fsm().ChangeState(s);
        Assert.False(car.IsStompOnObstacleValid(Vector3.UnitY, mustJump));
    }

    // ---- bounce ----

    [Fact]
    public void A_bounce_throws_the_cart_up_at_the_bounce_force_and_falls_after_the_window()
    {
        using var t = new TestHost();
        var car = Falling(t, new Vector3(10f, -20f, 0f));
        Vector3 before = car.transform.position;
        car.Bounce(Vector3.UnitY, 30f, 12f);
        // The vertical speed is replaced, not added to: -20 becomes 30, where a sum would give 10.
        // The speed across stays as it was.
        Assert.Equal(new Vector3(10f, 30f, 0f), car.Body().velocity);
        Assert.IsType<BounceAction>(car.Current());
        Assert.True(car.Fsm().bounce!.InAirData.InitiatedFromBounce);
        // The bounce counts as a jump.
        Assert.Equal(1, car.JumpCount);
        Assert.True(car.transform.position.Y > before.Y, "lifted off the obstacle");
        // Six steps make 0.12 s: the window of 0.1 s is over by the seventh.
        var v = Steps(t, car, 5);
        Assert.IsType<BounceAction>(car.Current());
        Assert.All(v, x => Assert.True(x.Y > 20f));
        Steps(t, car, 2);
        Assert.IsType<FallingAction>(car.Current());
    }

    [Theory]
    [InlineData(4, true)]    // pressed 0.05 s after the bounce: the boost, and a held jump
    [InlineData(5, true)]
    [InlineData(8, false)]   // 0.15 s: the cart is already falling
    public void Pressing_jump_within_the_bounce_window_adds_the_boost_and_holds_the_jump(int pressStep, bool boosted)
    {
        // Plays the same bounce with or without the key press, each time in its own host, which is
        // disposed before the next run begins. Subtracting the two runs cancels gravity and leaves
        // the effect of the press.
        List<Vector3> Run(bool press, out CartActionState state)
        {
            using var t = new TestHost();
            if (press) Script(t, (pressStep + 1, "key return"));  // frame 1 makes the cart ready
            var car = Falling(t, new Vector3(10f, -20f, 0f));
            car.Bounce(Vector3.UnitY, 30f, 12f);
            var v = Steps(t, car, pressStep);
            state = car.Current();
            return v;
        }
        var plain = Run(false, out _);
        var pressed = Run(true, out var after);
        // Compares the last step of both runs, the one in which the press takes effect. Element
        // pressStep - 1 is that step, because the list starts at zero.
        float gain = pressed[pressStep - 1].Y - plain[pressStep - 1].Y;
        if (boosted)
        {
            Near(12f, gain, 0.02f, "boost");
            Assert.IsType<JumpingAction>(after);
        }
        else
        {
            // A late press must change nothing, and as both runs go through the same steps the
            // difference is exactly zero.
            Assert.Equal(0f, gain);
            Assert.IsType<FallingAction>(after);
        }
    }

    [Fact]
    public void A_bounce_with_jump_already_held_is_a_boosted_jump_at_once()
    {
        using var t = new TestHost();
        // Scripted before the cart is made, so the key is already down when the bounce comes.
        Script(t, (1, "key return"));
        var car = Falling(t, new Vector3(10f, -20f, 0f));
        car.Bounce(Vector3.UnitY, 30f, 12f);
        // The boost is added at the bounce itself: 30 + 12 = 42.
        Assert.Equal(new Vector3(10f, 42f, 0f), car.Body().velocity);
        Assert.IsType<JumpingAction>(car.Current());
        // Counts as an ordinary jump from here on, so the bounce window no longer applies to it.
        Assert.False(car.Fsm().jumping!.InAirData.InitiatedFromBounce);
        // A full hold follows.
        var v = Steps(t, car, 15);
        Assert.IsType<JumpingAction>(car.Current());
        Assert.All(v, x => Assert.True(x.Y > 0f));
    }

    [Fact]
    public void A_slow_bounce_gets_half_the_take_off_boost()
    {
        using var t = new TestHost();
        var car = Falling(t, new Vector3(4f, -20f, 0f));
        car.Bounce(Vector3.UnitY, 30f, 12f);
        var v = Steps(t, car, 3);
        // At a speed of 4 the first step adds 12 * 0.5 = 6 and makes 10.
        Near(4f + 12f * 0.5f, v[0].X, 1e-3f, "first bounce step");
        // The boost is given once: two steps later the speed across is still the same.
        Assert.Equal(v[0].X, v[2].X);
    }

    // ---- bouncing back off an obstacle on the track ----

    // Slope, track speed, obstacle ahead of the cart (else behind it), fall speed expected.
    [Theory]
    [InlineData(0f, 3f, true, 24f)]     // slow: raised to 1.5 x the minimum speed, thrown back
    [InlineData(0f, 3f, false, 24f)]    // the obstacle behind: thrown forward
    [InlineData(0f, 30f, true, 30f)]    // fast: keeps its speed
    [InlineData(0f, -20f, true, 24f)]   // backward speed counts by its size
    [InlineData(30f, 3f, true, 24f)]    // along the slope
    public void Bouncing_back_off_an_obstacle_throws_the_cart_away_from_it_along_the_track(float slope, float speed, bool ahead, float magnitude)
    {
        using var t = new TestHost();
        var track = Straight("Ground", new Vector3(-50, 0, 0), slope, 50f, 2);
        // Starts at the beginning of the second track piece, so there is rail on both sides of the
        // cart.
        var car = Cart(t, track, 1, 0f, speed, flat: true);
        Vector3 at = car.transform.position;
        Vector3 obstacle = at + new Vector3(ahead ? 2f : -2f, 0f, 0f);
        car.Current().BounceBackOffObstacle(obstacle);
        // The throw points away from the obstacle whichever way the cart was rolling. A speed of
        // -20 counts as 20, is still below 24 and so becomes 24, in the direction set by the
        // obstacle's side.
        Vector3 d = Direction(slope) * (ahead ? -1f : 1f);
        Near(d * magnitude, car.Body().velocity, 1e-3f, "fall velocity");
        // The lift is at right angles to the slope, so on a 30 degree track the cart also moves
        // sideways a little.
        Near(at + MathHelper.GetPerpUpIgnoreZ(Direction(slope)), car.transform.position, 1e-4f, "lifted off the rail");
        Assert.IsType<FallingAction>(car.Current());
        Assert.Null(car.track);
    }

    [Fact]
    public void Only_a_riding_cart_bounces_back()
    {
        using var t = new TestHost();
        var car = Falling(t, new Vector3(10f, -20f, 0f));
        // The call itself is allowed in the air; the falling state just leaves velocity and state
        // as they are.
        car.Current().BounceBackOffObstacle(car.transform.position + Vector3.UnitX);
        Assert.Equal(new Vector3(10f, -20f, 0f), car.Body().velocity);
        Assert.IsType<FallingAction>(car.Current());
    }

    // ---- jet pack ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_jet_pack_a_release_and_a_new_press_in_the_air_fire_it(bool hasJetPack)
    {
        using var t = new TestHost();
        var track = Straight("Ledge", Vector3.Zero, 0f, 20f, 1);
        var car = Cart(t, track, 0, 15f, 16f, flat: true);
        car.Fsm().falling!._hasJetPack = hasJetPack;
        var flame = new GameObject("Flame");
        // Starts switched off, so finding it active later means that the jet pack state turned it
        // on.
        flame.SetActive(false);
        car.Fsm().jetPack!.jetPackFireEffect = flame;
        Assert.True(t.Host.RunUntil(() => car.Current() is FallingAction, 30, FRAME), "off the end");
        // The key goes down and up again before the second press. Frame numbers start anew with
        // each Script call, so the later press comes in the second frame after its own call.
        Script(t, (2, "key return"), (4, "keyup return"));
        t.Frames(6, FRAME);
        Assert.IsType<FallingAction>(car.Current());   // the first press only readies it
        Script(t, (2, "key return"));
        t.Frames(2, FRAME);
        Assert.Equal(hasJetPack, car.Current() is JetPackAction);
        Assert.Equal(hasJetPack, flame.activeSelf);
    }

    [Fact]
    public void The_jet_pack_holds_the_sink_at_1_25_for_half_a_second_then_weakens_over_a_second()
    {
        using var t = new TestHost();
        // No release is scripted, so the key stays held and it is the jet pack's time that ends
        // the state.
        Script(t, (1, "key return"));
        var car = Falling(t, new Vector3(12f, -20f, 0f));
        car.Fsm().falling!._hasJetPack = true;
        car.Fsm().jetPack!.StartJetPackFromFalling();
        // 74 steps of 0.02 s are 1.48 s, just short of the full 1.5 s. The first 25 steps cover
        // the half second of full strength. Step 60 is at 1.2 s with 0.3 s left, where the sink
        // floor is 0.657 * 8.75 - 10, about -4.25.
        var v = Steps(t, car, 74);
        Assert.IsType<JetPackAction>(car.Current());
        for (int i = 0; i < 25; i++) Assert.Equal(-1.25f, v[i].Y, 4);
        // The floor at 0.3 s left: ease-out cubic of 0.3 between -10 and -1.25.
        Near((1f - 0.7f * 0.7f * 0.7f) * 8.75f - 10f, v[59].Y, 0.02f, "weakening");
        Assert.All(v, x => Assert.True(x.Y >= -10f && x.X == 12f, $"{x}"));
        // Two more steps make 1.52 s, past the end of the jet pack's time.
        Steps(t, car, 2);
        Assert.IsType<FallingAction>(car.Current());
    }

    [Fact]
    public void The_jet_pack_time_lasts_a_whole_stay_in_the_air_and_is_refilled_on_the_track()
    {
        using var t = new TestHost();
        var car = Falling(t, new Vector3(12f, -20f, 0f));
        var fsm = car.Fsm();
        fsm.falling!._hasJetPack = true;
        Script(t, (1, "key return"), (26, "keyup return"));   // 25 steps of jet pack, then released
        fsm.jetPack!.StartJetPackFromFalling();
        Steps(t, car, 26);
        Assert.IsType<FallingAction>(car.Current());
        // 25 steps use up 0.5 s of the 1.5 s. The rest is kept after the release, not refilled
        // while the cart stays in the air.
        Near(1.0f, fsm.jetPack._jetPackTime, 1e-3f, "left after half a second");

        // Laid just under the cart, 1 unit below it and starting 5 units to its left, so the next
        // call lands it.
        var track = Straight("Ground", car.transform.position - new Vector3(5, 1, 0), 0f, 20f, 2);
        car.CheckTrackCollision(track);
        Assert.Equal(JetPackAction.TOTAL_JETPACK_TIME, fsm.jetPack._jetPackTime);
    }

    // ---- hits and dying ----

    [Fact]
    public void Listing_all_colliders_leaves_the_body_list_alone()
    {
        using var t = new TestHost();
        var car = Cart(t, Straight("Ground", new Vector3(-50, 0, 0), 0f, 50f, 2), 0, 10f, 0f, flat: true);
        // A copy, because comparing the list with itself would hide anything added to it.
        var body = car.bodyColliders.ToList();
        var first = car.GetAllColliders();
        var second = car.GetAllColliders();
        Assert.Equal(body, car.bodyColliders);
        Assert.Equal(body.Concat(car.trackColliders).Concat(car.enemyTriggerColliders), second);
        // Had the first call added to the body list, the second would return a longer one.
        Assert.Equal(first, second);
        Assert.True(car.trackColliders.Count + car.enemyTriggerColliders.Count > 0, "the fixture cart has no track or trigger colliders to list");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hit_throws_the_cart_off_as_a_tumbling_body_and_the_death_screen_follows_after_1_5_s(bool playSound)
    {
        using var t = new TestHost();
        var level = Level();
        var track = Straight("Ground", new Vector3(-50, 0, 0), 0f, 50f, 2);
        var car = Cart(t, track, 0, 45f, 16f, flat: true);
        car.cartHitAudio = SoundTemplate("TestHit");
        // Collected before the hit, since the colliders are destroyed afterwards. ToList is needed
        // because Concat is evaluated lazily and would read the lists only at the later check.
        var colliders = car.bodyColliders.Concat(car.trackColliders).Concat(car.enemyTriggerColliders).ToList();
        Vector3 before = car.transform.position;

        car.Hit(new Vector3(6f, 25f, 0f), new Vector3(0f, 0f, 40f), playSound);
        var body = car.Body();
        Assert.IsType<DyingAction>(car.Current());
        Assert.Null(car.track);
        Assert.Equal(new Vector3(6f, 25f, 0f), body.velocity);
        Assert.False(body.isKinematic);
        Assert.True(body.useGravity);
        // With collisions off, the thrown cart falls through tracks and volumes instead of landing
        // or setting them off.
        Assert.False(body.detectCollisions);
        Assert.Equal(RigidbodyConstraints.None, body.constraints);
        // Moved 1.5 units in -Z, the side on which the camera stands, so it tumbles in front of
        // the scenery's plane.
        Assert.Equal(before - new Vector3(0f, 0f, 1.5f), car.transform.position);
        Assert.Equal(playSound ? 1 : 0, CountAlive("TestHit"));
        Assert.False(car.CanHitCheckPoint());

        // 25 steps are half a second. Gravity of 55 takes 27.5 off the upward 25, leaving a
        // vertical speed of -2.5.
        t.Frames(25, STEP);
        Assert.All(colliders, c => Assert.False(c.Alive()));
        // Half a second under the world's gravity, spinning about the depth axis.
        Near(new Vector3(6f, 25f - 55f * 0.5f, 0f), body.velocity, 0.05f, "falling under gravity");
        Assert.True(body.angularVelocity.Z > 0.1f, $"spin {body.angularVelocity}");
        Assert.Equal(0f, body.angularVelocity.X, 3);
        Assert.Equal(0f, body.angularVelocity.Y, 3);

        Assert.Empty(level.calls);
        t.Frames(45, STEP);   // 1.4 s
        Assert.Empty(level.calls);
        t.Frames(10, STEP);   // 1.6 s
        Assert.Single(level.calls);
        // Two more seconds show that the request is made once and not repeated while the cart
        // stays in the dying state.
        t.Frames(100, STEP);
        Assert.Single(level.calls);
    }

    [Theory]
    [InlineData(CoasterCar.FALLEN_DEATH_WAIT_TIME)]
    [InlineData(3f)]
    public void Dying_waits_the_given_time_before_the_death_screen(float wait)
    {
        using var t = new TestHost();
        var level = Level();
        var car = Falling(t, new Vector3(10f, -20f, 0f));
        // Read after the cart is set up, because that already runs a frame and the wait counts
        // from StartDying.
        float start = Time.timeSinceLevelLoad;
        car.StartDying(wait);
        Assert.True(t.Host.RunUntil(() => level.calls.Count > 0, 400, FRAME));
        // The wait can end between two frames, so the request may come up to one frame late.
        Near(wait, level.calls[0] - start, FRAME + 1e-4f, "wait");
        // Without world gravity the cart keeps its last velocity.
        Assert.Equal(new Vector3(10f, -20f, 0f), car.Body().velocity);
        t.Frames(60, FRAME);
        Assert.Single(level.calls);
    }

    [Fact]
    public void A_dying_cart_ignores_the_brake_and_camera_volumes()
    {
        using var t = new TestHost();
        var car = Cart(t, at: new Vector3(0, 500, 0), camera: true);
        car.cartBrakeAudio = SoundTemplate("TestBrake");
        // A standing cart makes no brake sound in any case, so it needs some speed for the silence
        // to show that dying blocks the brake.
        car.speed = 10f;
        car.StartDying(5f);
        Vector3 offset = car.AdjustedCamOffset;
        car.SetCameraOffsetAndDuration(new Vector3(7, 0, -20), 1f);
        car.Brake();
        Assert.Equal(0, CountAlive("TestBrake"));
        Assert.Equal(offset, car.AdjustedCamOffset);
        // Still zero, so the refused offset change has not started a camera transition either.
        Assert.Equal(0f, car.Camera().cameraTotalTime);
    }

    // ---- the finish and the brake ----

    [Theory]
    [InlineData(false, 16f, 1)]   // the brake goes on with its sound
    [InlineData(true, 16f, 0)]    // already braking: no second brake
    [InlineData(false, 0f, 0)]    // standing: no brake sound
    public void Reaching_the_finish_on_the_track_brakes_under_automatic_control_to_a_stop(bool braking, float speed, int sounds)
    {
        using var t = new TestHost();
        var track = Straight("Ground", Vector3.Zero, 0f, 100f, 2);
        var car = Cart(t, track, 0, 5f, speed, flat: true);
        car.cartBrakeAudio = SoundTemplate("TestBrake");
        // Set directly, without calling Brake, so no sound has been made before the finish is
        // reached.
        car.braking = braking;
        car.ReachFinish();
        Assert.True(car.autoControl);
        Assert.True(car.braking);
        Assert.Equal(sounds, CountAlive("TestBrake"));
        // Touches and lifts a finger after the finish. Under automatic control this input must not
        // release the brake, or the cart would not come to rest.
        Script(t, (2, "down " + LEFT), (10, "up"));   // a lifted finger no longer releases it
        t.Frames(60, FRAME);
        Assert.Equal(0f, car.speed);
        Assert.True(car.braking);
        Assert.IsType<OnTrackAction>(car.Current());
    }

    [Fact]
    public void Reaching_the_finish_in_the_air_brakes_silently_and_keeps_braking_after_the_landing()
    {
        using var t = new TestHost();
        var car = Falling(t, new Vector3(14f, -20f, 0f));
        car.cartBrakeAudio = SoundTemplate("TestBrake");
        car.ReachFinish();
        Assert.True(car.autoControl);
        Assert.True(car.braking);
        Assert.Equal(0, CountAlive("TestBrake"));
        var track = Straight("Ground", car.transform.position - new Vector3(5, 1, 0), 0f, 50f, 2);
        car.CheckTrackCollision(track);
        // Landing enters the track state anew, and that must not clear the brake set in the air.
        Assert.True(car.braking);
        t.Frames(30, FRAME);
        Assert.Equal(0f, car.speed);
    }

    [Fact]
    public void Brake_and_release_from_outside_restart_the_rolling_sound_only_after_a_brake()
    {
        using var t = new TestHost();
        var track = Straight("Ground", Vector3.Zero, 0f, 100f, 2);
        var car = Cart(t, track, 0, 5f, 16f, flat: true);
        car.cartBrakeAudio = SoundTemplate("TestBrake");
        var rolling = car.moveOnTrackAudioSource!;
        // Releasing a brake that was not on must not start the rolling sound.
        car.UnBrake();
        Assert.False(rolling.isPlaying);
        car.Brake();
        // The second call finds the brake already on and adds no second sound.
        car.Brake();
        Assert.True(car.braking);
        Assert.Equal(1, CountAlive("TestBrake"));
        car.UnBrake();
        Assert.False(car.braking);
        Assert.True(rolling.isPlaying);
    }
}
