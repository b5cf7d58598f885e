/*
 * Runs the follow camera, its shake and the trigger volumes frame by frame and checks where they
 * end up. The camera tests give a bare CameraControl a target and a duration, step the host and
 * compare its transform with the expected path. The cart tests let the cart's current state set
 * the target and read it back from the camera. On the track that target is the cart's X and Y plus
 * the aspect-corrected offset, with the offset's own Z. Each test makes its TestHost before any
 * game object, and a target has to be set before the frame that is to use it.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Tests.CartFixtures;

namespace RicketyRails.Game.Tests;

/// <summary>The follow camera's transitions and targets, its aspect correction, and the camera and speed-limit volumes.</summary>
public class CartCameraTests
{
    /// <summary>
    /// Twenty of these frames make the one-second transitions used below, so the half-way point
    /// falls exactly on frame 10.
    /// </summary>
    const float DT = 0.05f;

    /// <summary>
    /// Builds a camera with no cart, so that nothing but the test sets its target and duration.
    /// </summary>
    static CameraControl FreeCamera(Vector3 at)
    {
        var go = new GameObject("Camera");
        go.transform.position = at;
        return go.AddComponent<CameraControl>();
    }

    // Seconds into a one-second transition toward a still target, share of the way covered.
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1.0f, 1f)]
    [InlineData(2.0f, 1f)]
    public void A_transition_eases_along_the_smoothstep_curve(float seconds, float share)
    {
        using var t = new TestHost();
        var cam = FreeCamera(Vector3.Zero);
        t.Frames(1, DT);
        // Read after the first frame, so the expected rotation is blended from whatever rotation
        // the camera has when the transition begins.
        Quaternion from = cam.transform.rotation, to = Quat.Euler(20f, 30f, 0f);
        cam.SetCameraTargetAndDuration(new Vector3(10f, 4f, -8f), to, 1f);
        // Rounding matters because a quotient such as 0.75 / 0.05 may come out just under 15, and
        // a plain cast would then drop a frame. The 2.0 row runs 40 frames, 20 past the end, to
        // show that the share stays at 1.
        t.Frames((int)MathF.Round(seconds / DT), DT);
        // The camera starts at the origin, so the share times the target is the whole expected
        // position. At 0.25 s the curve gives 3 * 0.0625 - 2 * 0.015625 = 0.15625.
        Near(new Vector3(10f, 4f, -8f) * share, cam.transform.position, 1e-3f, "position");
        Quaternion expected = Quaternion.Lerp(from, to, share);
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared and its sign is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, cam.transform.rotation)) > 0.99999f, $"rotation {cam.transform.rotation}, expected {expected}");
    }

    [Fact]
    public void During_a_transition_the_camera_moves_with_a_moving_target_and_meets_it_at_the_end()
    {
        using var t = new TestHost();
        var cam = FreeCamera(Vector3.Zero);
        t.Frames(1, DT);
        // The target slides 8 units a second in X, which makes it travel from X = 10 to X = 18
        // during the transition.
        Vector3 Target(float time) => new(10f + 8f * time, 0f, -30f);
        cam.SetCameraTarget(Target(0f));
        cam.SetCameraDuration(1f);
        for (int k = 1; k <= 20; k++)
        {
            // Renewing the target before each frame must not restart the running transition, or
            // the camera would not arrive after 20 frames.
            cam.SetCameraTarget(Target(k * DT));
            t.Frames(1, DT);
            // What is left of the starting gap is taken off the current target, not the first one.
            // Half way the target is (14, 0, -30) and half of the gap (10, 0, -30) remains, so the
            // camera is at (9, 0, -15).
            if (k == 10) Near(Target(0.5f) - 0.5f * new Vector3(10f, 0f, -30f), cam.transform.position, 1e-3f, "half way");
        }
        Near(Target(1f), cam.transform.position, 1e-4f, "met");
        cam.SetCameraTarget(Target(1.5f));
        t.Frames(1, DT);
        // With the transition over, the camera takes the new target within one frame and without
        // lag, hence the exact comparison.
        Assert.Equal(Target(1.5f), cam.transform.position);
    }

    [Fact]
    public void A_transition_of_no_time_jumps_to_the_target()
    {
        using var t = new TestHost();
        var cam = FreeCamera(new Vector3(100, 0, 0));
        t.Frames(1, DT);
        // A duration of zero must not end in a division by it: the exact comparisons after the
        // next frame would fail on NaN as well as on a camera still on its way from X = 100.
        cam.SetCameraTargetAndDuration(new Vector3(1, 2, 3), cam.defaultCameraRotation, 0f);
        t.Frames(1, DT);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);
        Assert.Equal(cam.defaultCameraRotation, cam.transform.rotation);
    }

    [Fact]
    public void The_default_rotation_looks_ahead_pitched_5_degrees_down()
    {
        using var t = new TestHost();
        var cam = FreeCamera(Vector3.Zero);
        Vector3 look = Vector3.Transform(Vec.Forward, cam.defaultCameraRotation);
        // Forward is +Z, so 5 degrees down gives about (0, -0.087, 0.996).
        Near(new Vector3(0f, -MathF.Sin(5f * Vec.Deg2Rad), MathF.Cos(5f * Vec.Deg2Rad)), look, 1e-4f, "view direction");
    }

    // The cart takes off with the target at its offset height h; then it is at the given height change.
    [Theory]
    [InlineData(2f, 0f)]     // within the band: the target height stays
    [InlineData(6f, 0f)]     // the edge of the band
    [InlineData(10f, 4f)]    // climbing beyond it: followed 6 below
    [InlineData(-3f, -3f)]   // sinking: followed at once
    [InlineData(0f, 0f)]
    public void In_the_air_the_target_follows_down_at_once_but_up_only_beyond_6_units(float rise, float lift)
    {
        using var t = new TestHost();
        var cam = FreeCamera(Vector3.Zero);
        Vector3 offset = new(4f, 5f, -32f);
        Vector3 takeOff = new(50f, 10f, 0f);
        // Sets the starting target height to 10 + 5 = 15, the level from which the rise and the
        // lift are both counted.
        cam.SetCameraTarget(takeOff + offset);
        cam.SetInAirCameraTarget(takeOff + new Vector3(20f, rise, 3f), offset);
        // With a rise of 10 the cart's height plus the offset is 25, and the target stays 6 below
        // it at 19, a lift of 4. With a rise of -3 it goes straight to 12. X is followed without a
        // band, and the cart's own Z of 3 is left out of the target.
        Near(new Vector3(50f + 20f + 4f, 15f + lift, -32f), cam.TargetPosition, 1e-4f, "target");
    }

    // Screen width and height; the default offset corrected for the aspect ratio.
    [Theory]
    [InlineData(1000, 400, 3.5f, -30f)]      // wide: no extra offset
    [InlineData(1000, 460, 3.5f, -30f)]
    [InlineData(1280, 720, 4.9138f, -32.6509f)]  // 16:9
    [InlineData(1024, 768, 7.5f, -37.5f)]    // 4:3: the full extra offset
    [InlineData(1000, 800, 7.5f, -37.5f)]    // narrower still: no more
    [InlineData(720, 1280, 7.5f, -37.5f)]    // portrait
    public void Narrower_screens_put_the_camera_farther_back_and_further_ahead(int width, int height, float x, float z)
    {
        using var t = new TestHost(o => { o.ScreenWidth = width; o.ScreenHeight = height; });
        var car = Cart(t, at: new Vector3(0, 100, 0));
        // The extra offset grows from nothing to (4, 0, -7.5) as the screen narrows. At 16:9 about
        // 0.353 of it applies: 3.5 + 1.414 = 4.914 and -30 - 2.651 = -32.651. The height of 5 is
        // not corrected.
        Near(new Vector3(x, 5f, z), car.AdjustedCamOffset, 1e-3f, "default offset");
        // The property takes an uncorrected offset and gives back the corrected one, so reading it
        // and writing it back would add the extra twice. At 4:3 this value reads back as (11, 0,
        // -27.5).
        car.AdjustedCamOffset = new Vector3(7f, 0f, -20f);
        Near(new Vector3(x + 3.5f, 0f, z + 10f), car.AdjustedCamOffset, 1e-3f, "a new offset");
    }

    [Fact]
    public void On_the_track_under_player_control_the_camera_follows_the_cart_at_its_offset()
    {
        using var t = new TestHost();
        var track = Straight("Hill", Vector3.Zero, 20f, 50f, 3);
        var car = Cart(t, track, 0, 5f, 16f, flat: true, camera: true);
        // Entering the track state is what starts the landing transition, so its duration and
        // target rotation can be checked before a frame has run.
        car.Fsm().onTrack!.StartOnTrack(false);
        var cam = car.Camera();
        Assert.Equal(OnTrackAction.LANDED_CAM_OFFSET_TIME, cam.cameraTotalTime);
        Assert.Equal(cam.defaultCameraRotation, cam.cameraToRotation);
        t.Frames(40, FRAME);
        Vector3 p = car.transform.position, adj = car.AdjustedCamOffset;
        // Exact equality needs the target to be taken from the place where the cart ends the
        // frame, not from the frame before. The cart's Z plays no part.
        Assert.Equal(new Vector3(p.X + adj.X, p.Y + adj.Y, adj.Z), cam.TargetPosition);
        // The half-second transition is over: the camera sits on its target.
        Assert.Equal(cam.TargetPosition, cam.transform.position);
    }

    [Fact]
    public void Under_automatic_control_the_track_state_leaves_the_camera_alone()
    {
        using var t = new TestHost();
        var track = Straight("Hill", Vector3.Zero, 20f, 50f, 3);
        var car = Cart(t, track, 0, 5f, 16f, flat: true, camera: true);
        car.autoControl = true;
        var cam = car.Camera();
        // A target that no cart at this place would produce, so a single write by the track state
        // would show.
        cam.SetCameraTarget(new Vector3(-7, -7, -7));
        t.Frames(30, FRAME);
        Assert.Equal(new Vector3(-7, -7, -7), cam.TargetPosition);
    }

    [Fact]
    public void A_jump_starts_a_half_second_transition_to_the_in_air_target()
    {
        using var t = new TestHost();
        var track = Straight("Ground", Vector3.Zero, 0f, 50f, 3);
        var car = Cart(t, track, 0, 5f, 16f, flat: true, camera: true);
        t.Frames(20, FRAME);
        var cam = car.Camera();
        // Taken before the jump, because the in-air rule holds on to the height the target had on
        // the track.
        Vector3 trackTarget = cam.TargetPosition;
        car.Fsm().jumping!.StartJumpingFromTrack(1f);
        Assert.Equal(InAirAction.IN_AIR_CAMERA_TOTAL_CORRECTION_TIME, cam.cameraTotalTime);
        Assert.Equal(0f, cam.cameraTime);
        // One unit up is inside the band: the target height stays; it moves on with the cart.
        Assert.Equal(trackTarget.Y, cam.TargetPosition.Y, 4);
        t.Frames(6, STEP);
        Assert.Equal(trackTarget.Y, cam.TargetPosition.Y, 4);
        // Set in the physics step, before that step moves the cart.
        Near(car.transform.position.X + car.AdjustedCamOffset.X, cam.TargetPosition.X, 16f * STEP + 1e-3f, "following across");
    }

    // ---- camera volumes ----

    sealed class EntryCounter : Component
    {
        /// <summary>
        /// Lets a test prove that a trigger entry took place when the volume itself is expected to
        /// do nothing.
        /// </summary>
        public int entries;
        protected override void OnTriggerEnter(Collider other) => entries++;
    }

    /// <summary>
    /// Makes a trigger box centred on the given point, 1 unit long in X and reaching 10 units up
    /// and down. In the loop test the return run at height 20 therefore passes well above the
    /// volumes on the bottom run.
    /// </summary>
    static T Volume<T>(Vector3 at) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 20f, 6f);
        box.isTrigger = true;
        return go.AddComponent<T>();
    }

    [Fact]
    public void Camera_volumes_change_the_offset_with_their_own_transition_on_every_entry()
    {
        using var t = new TestHost();
        var track = TrackFactory.Create("Loop", new[] { new Vector3(0, 0, 0), new Vector3(30, 0, 0), new Vector3(30, 20, 0), new Vector3(0, 20, 0) }, circuit: true);
        var car = Cart(t, track, 0, 2f, 16f, camera: true);
        car.Fsm().onTrack!.StartOnTrack(false);
        var cam = car.Camera();
        Vector3 normal = car.AdjustedCamOffset;
        var wide = Volume<CameraTrigger>(new Vector3(10, 0, 0));
        wide.newCameraOffset = new Vector3(7f, 0f, -20f);
        wide.totalMoveTime = 1.25f;
        var back = Volume<CameraTriggerDefault>(new Vector3(20, 0, 0));
        back.totalMoveTime = 0.75f;
        // The aspect extra is the corrected default less the raw default. Adding it to the
        // volume's raw offset gives the expected value without writing the screen's correction
        // into the test.
        Vector3 wideOffset = new Vector3(7f, 0f, -20f) + (normal - CoasterCar.DEFAULT_CAM_OFFSET);

        // The second lap shows that the volumes act again, and that the default volume's reset
        // does not keep the first one from working next time.
        for (int lap = 0; lap < 2; lap++)
        {
            // The height condition is needed because the top run also crosses X = 11, on its way
            // back.
            Assert.True(t.Host.RunUntil(() => car.transform.position.X > 11f && car.transform.position.Y < 1f, 600, FRAME), $"lap {lap}: past the first volume");
            Near(wideOffset, car.AdjustedCamOffset, 1e-4f, "new offset");
            Assert.Equal(1.25f, cam.cameraTotalTime);
            Vector3 p = car.transform.position;
            Near(new Vector3(p.X + wideOffset.X, p.Y + wideOffset.Y, wideOffset.Z), cam.TargetPosition, 1e-4f, "target");
            Assert.True(t.Host.RunUntil(() => car.transform.position.X > 21f, 120, FRAME), "past the second");
            Near(normal, car.AdjustedCamOffset, 1e-4f, "back to the default");
            Assert.Equal(0.75f, cam.cameraTotalTime);
            // Waits until the cart has left the bottom run. Right after the second volume it is
            // still past X = 11 and below Y = 1, so the next lap's first wait would end at once,
            // before the cart had gone round.
            Assert.True(t.Host.RunUntil(() => car.transform.position.Y > 10f, 600, FRAME), "round the loop");
        }
        Assert.True(wide.gameObject.Alive() && back.gameObject.Alive());
    }

    [Fact]
    public void A_camera_volume_in_the_air_aims_at_the_in_air_target()
    {
        using var t = new TestHost();
        var car = Cart(t, at: new Vector3(0, 100, 0), camera: true);
        var cam = car.Camera();
        // Puts the old target at height 100 + 5 = 105. The new offset has height 0 and asks for
        // 100, so this is the sinking case, in which the target follows down at once.
        cam.SetCameraTarget(new Vector3(0, 100 + car.AdjustedCamOffset.Y, car.AdjustedCamOffset.Z));
        // The cart has to be in an air state before the offset changes, since the state decides
        // which kind of target is set.
        car.Fsm().falling!.StartFallingFromTrack(false, new Vector3(10f, -20f, 0f));
        car.SetCameraOffsetAndDuration(new Vector3(7f, 0f, -20f), 2f);
        Vector3 adj = car.AdjustedCamOffset;
        Near(new Vector3(8.4138f, 0f, -22.6509f), adj, 1e-3f, "corrected for the 16:9 screen");
        // The height band: the old target height is now more than the band above h = 100 + 0, so it comes down to h.
        Assert.Equal(new Vector3(car.transform.position.X + adj.X, 100f, adj.Z), cam.TargetPosition);
        Assert.Equal(2f, cam.cameraTotalTime);
        Assert.Equal(cam.defaultCameraRotation, cam.cameraToRotation);
    }

    // ---- the speed-limit volume ----

    [Fact]
    public void The_speed_limit_volume_restores_the_default_limits_once_and_is_gone()
    {
        using var t = new TestHost();
        var track = Straight("Ground", Vector3.Zero, 0f, 60f, 2);
        var car = Cart(t, track, 0, 2f, 9f, flat: true);
        // Replaces the limits first, so that finding the defaults afterwards proves the volume put
        // them back.
        car.SetTutorialSpeedLimits();
        var volume = Volume<CartSpeedControl>(new Vector3(10, 0, 0));
        // The box ends at X = 10.5, so by X = 12 the cart's centre is well past it.
        Assert.True(t.Host.RunUntil(() => car.transform.position.X > 12f, 200, FRAME));
        Assert.Equal(CoasterCar.DEFAULT_MIN_TRACK_SPEED, car.minTrackSpeed);
        Assert.Equal(CoasterCar.DEFAULT_MAX_TRACK_SPEED, car.maxTrackSpeed);
        Assert.False(volume.gameObject.Alive());
        t.Frames(30, FRAME);
        Assert.Equal(16f, car.speed, 3);   // the cart speeds up to its new minimum
    }

    [Fact]
    public void An_enemy_cart_entering_the_speed_limit_volume_changes_nothing()
    {
        using var t = new TestHost();
        var car = Cart(t, at: new Vector3(0, 100, 0));
        car.SetTutorialSpeedLimits();
        var volume = Volume<CartSpeedControl>(new Vector3(10, 0, 0));
        // Sits on the same object as the speed control, so it receives the same trigger entries.
        var seen = volume.gameObject.AddComponent<EntryCounter>();
        var enemy = new GameObject("Enemy") { tag = Constants.ENEMY_CAR_TAG };
        enemy.transform.position = new Vector3(0, 0, 0);
        var rb = enemy.AddComponent<Rigidbody>();
        // A kinematic body without gravity moves just as the loop below places it, while still
        // taking part in trigger checks.
        rb.isKinematic = true;
        rb.useGravity = false;
        enemy.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        for (int i = 0; i < 30; i++)
        {
            // One unit a step is short enough not to jump over the box: the enemy is 2 wide and
            // the volume 1, so they overlap while the enemy's centre is between about 8.5 and
            // 11.5.
            enemy.transform.position += new Vector3(1, 0, 0);
            t.Frames(1, STEP);
        }
        // Without this check the test would also pass if the enemy had missed the volume.
        Assert.True(seen.entries > 0, "the enemy went through the volume");
        Assert.True(volume.gameObject.Alive());
        Assert.Equal(CoasterCar.TUTORIAL_MIN_TRACK_SPEED, car.minTrackSpeed);
        Assert.Equal(CoasterCar.TUTORIAL_MAX_TRACK_SPEED, car.maxTrackSpeed);
    }
}

/// <summary>The jolt of the view when the cart is hit.</summary>
public class CameraShakeTests
{
    const float DT = 1f / 60f;

    [Fact]
    public void A_shake_jolts_the_view_around_its_target_within_its_strength_and_settles_back_on_it()
    {
        using var t = new TestHost();
        var cam = new GameObject("Camera").AddComponent<CameraControl>();
        var target = new Vector3(3f, 2f, -20f);
        cam.SetCameraTarget(target);
        t.Frames(1, DT);
        cam.Shake(0.5f, 0.5f);
        float largest = 0f;
        // 29 frames are about 0.483 s, just inside the half-second shake. The two frames after the
        // loop bring it to about 0.517 s, when the shake must be over.
        for (int i = 0; i < 29; i++)
        {
            t.Frames(1, DT);
            float off = Vector3.Distance(target, cam.transform.position);
            Assert.True(off <= 0.5f + 1e-4f, $"frame {i}: {off}");
            Assert.Equal(target.Z, cam.transform.position.Z); // never toward or away from the ride
            largest = MathF.Max(largest, off);
        }
        // A lower bound as well, because a shake that did nothing would satisfy the limit in the
        // loop.
        Assert.True(largest > 0.2f, $"the view barely moved ({largest})");
        t.Frames(2, DT);
        Assert.False(cam.Shaking);
        Assert.Equal(target, cam.transform.position);
    }

    [Fact]
    public void A_transition_started_during_a_shake_starts_from_the_steady_view()
    {
        using var t = new TestHost();
        var cam = new GameObject("Camera").AddComponent<CameraControl>();
        cam.SetCameraTarget(Vector3.Zero);
        t.Frames(1, DT);
        cam.Shake(1f, 1f);
        t.Frames(5, DT);
        // Makes sure the shake has moved the view at this moment; otherwise the check on the
        // starting point would prove nothing.
        Assert.NotEqual(Vector3.Zero, cam.transform.position);
        cam.SetCameraTarget(new Vector3(10f, 0f, 0f));
        cam.SetCameraDuration(1f);
        // The difference is the new target less the steady position at the origin, exactly (10, 0,
        // 0). Starting from the shaken position would carry the jolt of that frame into the whole
        // transition.
        Assert.Equal(new Vector3(10f, 0f, 0f), cam.totalDifference);
    }

    [Theory]
    [InlineData(false, CoasterCar.HIT_SHAKE_STRENGTH)]
    [InlineData(true, CoasterCar.HIT_SHAKE_STRENGTH * GameOptions.REDUCED_SHAKE_SCALE)]
    public void A_hit_shakes_the_view_less_with_reduced_camera_shake(bool reduced, float strength)
    {
        using var t = new TestHost();
        // Has to be set before the hit, which is when the shake is started.
        GameOptions.Current.SetReducedShake(reduced);
        var track = CartFixtures.Straight("Flat", Vector3.Zero, 0f, 10f, 4);
        var car = CartFixtures.Cart(t, track, speed: 10f, camera: true);
        car.Hit(new Vector3(0f, 5f, 0f), Vector3.Zero);
        var cam = car.Camera();
        float largest = 0f;
        for (int i = 0; i < 30; i++)
        {
            t.Frames(1, DT);
            // Measured from the current target, which may move with the thrown cart, so that
            // following the cart is not counted as shaking.
            largest = MathF.Max(largest, Vector3.Distance(cam.TargetPosition, cam.transform.position));
        }
        // The largest jolt in half a second must reach at least half the expected strength and
        // never pass it, which catches both a missing shake and an unscaled one.
        Assert.InRange(largest, strength * 0.5f, strength + 1e-4f);
    }
}
