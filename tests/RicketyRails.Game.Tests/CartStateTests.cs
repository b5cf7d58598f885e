/*
 * Checks how the player's cart is set up, how its action states change, and how touches, mouse and
 * keys turn into jumps and braking. Each test opens its own TestHost; most then place a cart on a
 * straight level track, schedule input for given frames, advance by FRAME steps and read the
 * cart's current action, speed or brake flag. Input has to be scheduled before the frames that
 * consume it are run. The in-air input tests query the input classes directly, without a cart, and
 * the last test covers finding the cart from a collider.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Tests.CartFixtures;

namespace RicketyRails.Game.Tests;

/// <summary>The cart's creation, its action state machine, and the input that drives it on the track and in the air.</summary>
public class CartStateTests
{
    [Theory]
    [InlineData(RuntimePlatform.Headless, typeof(WindowsInputControl))]
    [InlineData(RuntimePlatform.LinuxPlayer, typeof(WindowsInputControl))]
    [InlineData(RuntimePlatform.WindowsPlayer, typeof(WindowsInputControl))]
    [InlineData(RuntimePlatform.Android, typeof(TouchInputControl))]
    [InlineData(RuntimePlatform.IPhonePlayer, typeof(TouchInputControl))]
    public void A_new_cart_rides_with_the_platforms_input_world_gravity_and_its_model(RuntimePlatform platform, Type input)
    {
        // The platform goes into the host's options because it must be known before the cart is
        // created, which is when the input control is picked. Headless counts as a desktop here.
        using var t = new TestHost(o => o.Platform = platform);
        var track = Straight("Flat", Vector3.Zero, 0f, 20f, 2);
        var car = Cart(t, track, 0, 1f, 16f);
        Assert.IsType(input, car.InputControl);
        Assert.IsType<OnTrackAction>(car.Current());
        // Gravity and the sleep timeout are static settings of the whole game, so they are read
        // from Physics and Screen and not from the cart.
        Assert.Equal(new Vector3(0f, CoasterCar.GRAVITY, 0f), Physics.gravity);
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);
        Assert.NotNull(car.playerCart);
        var fsm = car.Fsm();
        // The four in-air states share what they know about the current flight.
        Assert.Same(fsm.jumping!.InAirData, fsm.falling!.InAirData);
        Assert.Same(fsm.jumping.InAirData, fsm.bounce!.InAirData);
        Assert.Same(fsm.jumping.InAirData, fsm.jetPack!.InAirData);
        Assert.Empty(t.LogSink.Errors);
    }

    /// <summary>
    /// C# lets any int be cast to an enum, so such values do reach ChangeState. It has to throw
    /// before it replaces the current action, or the cart would be left without a valid one.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    [InlineData(100)]
    public void An_unknown_state_is_an_error_that_leaves_the_current_state(int value)
    {
        using var t = new TestHost();
        var track = Straight("Flat", Vector3.Zero, 0f, 20f, 2);
        var car = Cart(t, track, 0, 1f, 16f);
        var before = car.Current();
        var e = Assert.Throws<NotImplementedException>(() => car.Fsm().ChangeState((action)value));
        Assert.Equal($"Cart action state '{value}' not implemented", e.Message);
        // Same compares references: the cart must still hold the very action object it had before
        // the call, not a new one of the same type.
        Assert.Same(before, car.Current());
    }

    /// <summary>
    /// ChangeState runs the start of the target state even when it is already current, but the end
    /// of the old state only when the state really differs. Two side effects make this visible: the
    /// refill of the jet pack when the track state starts, and the hiding of the flame when the jet
    /// pack state ends.
    /// </summary>
    [Fact]
    public void Changing_to_the_current_state_starts_it_again_without_ending_it()
    {
        using var t = new TestHost();
        var track = Straight("Flat", Vector3.Zero, 0f, 20f, 2);
        var car = Cart(t, track, 0, 1f, 16f);
        var fsm = car.Fsm();

        // Starting the track state again refills the jet pack.
        fsm.jetPack!._jetPackTime = 0.2f;
        // The cart is already on the track, so the time set to 0.2 can return to the full amount
        // only if the start of the track state runs again.
        fsm.ChangeState(action.onTrack);
        Assert.Equal(JetPackAction.TOTAL_JETPACK_TIME, fsm.jetPack._jetPackTime);

        // The jet pack's end hides its flame: not on a change to itself, but on leaving.
        var flame = new GameObject("Flame");
        fsm.jetPack.jetPackFireEffect = flame;
        fsm.ChangeState(action.jetPack);
        // The flame is switched on by hand after entering the state. If the second change to
        // jetPack ran the state's end, it would go dark and the next assertion would fail.
        flame.SetActive(true);
        fsm.ChangeState(action.jetPack);
        Assert.True(flame.activeSelf);
        fsm.ChangeState(action.falling);
        Assert.False(flame.activeSelf);
    }

    // ---- touches on the track ----

    [Theory]
    [InlineData("tap")]
    [InlineData("click")]   // down and up again inside one frame
    public void A_touch_on_the_right_half_jumps_in_the_frame_it_begins(string press)
    {
        using var t = new TestHost();
        var track = Straight("Flat", Vector3.Zero, 0f, 50f, 3);
        var car = Cart(t, track, 0, 5f, 16f, flat: true);
        Script(t, (12, press + " " + RIGHT));
        // Stopping one frame short of the press gives the position just before take-off and shows
        // that nothing jumps early.
        t.Frames(11, FRAME);
        Vector3 before = car.transform.position;
        Assert.IsType<OnTrackAction>(car.Current());
        t.Frames(1, FRAME);
        Assert.IsType<JumpingAction>(car.Current());
        // The track speed of 16 carries over as horizontal velocity and the jump adds 22 upward.
        // The speed is still 16 because that is the minimum, below which friction does not take a
        // cart on level track.
        Near(new Vector3(16f, 22f, 0f), car.Body().velocity, 1e-3f, "take-off velocity");
        // One frame of riding would add 16/60, about 0.27 units along x. The tight tolerance
        // therefore also shows that the cart does not ride on in the frame it jumps.
        Near(before + Vector3.UnitY, car.transform.position, 1e-4f, "lifted off the rail");
        Assert.Null(car.track);
        Assert.Equal(1, car.JumpCount);
        Assert.Empty(t.LogSink.Errors);
    }

    // The on-track reading counts the middle column as the left half.
    [Theory]
    [InlineData(641f, true, false)]
    [InlineData(640f, false, true)]
    [InlineData(200f, false, true)]
    [InlineData(1279f, true, false)]
    [InlineData(0f, false, true)]
    public void The_screen_splits_at_its_middle_column_into_jump_and_brake(float x, bool jumps, bool brakes)
    {
        using var t = new TestHost();
        var track = Straight("Flat", Vector3.Zero, 0f, 50f, 3);
        var car = Cart(t, track, 0, 5f, 16f, flat: true);
        Script(t, (12, $"down {x} 300"));
        t.Frames(12, FRAME);
        // Each row expects exactly one of the two results. The jump needs x strictly above 640, so
        // 641 jumps while 640 itself brakes.
        Assert.Equal(jumps, car.Current() is JumpingAction);
        Assert.Equal(brakes, car.braking);
    }

    [Fact]
    public void Holding_the_left_half_brakes_and_lifting_releases_the_brake()
    {
        using var t = new TestHost();
        var track = Straight("Flat", Vector3.Zero, 0f, 100f, 3);
        var car = Cart(t, track, 0, 5f, 16f, flat: true);
        car.cartBrakeAudio = SoundTemplate("TestBrake");
        Script(t, (2, "down " + LEFT), (14, "move 220 380"), (20, "up"));
        t.Frames(2, FRAME);
        Assert.True(car.braking);
        Assert.Equal(1, CountAlive("TestBrake"));  // the brake sound, once, on the press
        t.Frames(17, FRAME);
        Assert.True(car.braking, "still held while the finger moves");
        // The press takes effect in its own frame, so frames 2 to 19 brake, 18 in all: 40 * 18 /
        // 60 = 12 comes off 16 and leaves 4. The brake may go below the minimum speed that
        // otherwise holds the cart at 16.
        Near(16f - 40f * 18f / 60f, car.speed, 0.01f, "braking for 18 frames");
        t.Frames(1, FRAME);
        Assert.False(car.braking);
        float released = car.speed;
        t.Frames(2, FRAME);
        Assert.True(car.speed > released, "back up toward the minimum speed");
        Assert.IsType<OnTrackAction>(car.Current());
    }

    [Theory]
    [InlineData(true)]   // a finger held on the left, then a new one on the right: brake and jump
    [InlineData(false)]  // the new right-half touch comes first: the left one is not read that frame
    public void Two_fingers_are_read_in_order_and_a_jump_stops_the_reading(bool leftFirst)
    {
        using var t = new TestHost();
        var track = Straight("Flat", Vector3.Zero, 0f, 50f, 3);
        var car = Cart(t, track, 0, 5f, 16f, flat: true);
        // TouchSource takes absolute frame numbers, so the current frame count is added to land
        // the touches on the twelfth frame from here.
        int f = t.Host.Time.frameCount + 12;
        var left = (1, new Vector2(200, 300));
        var right = (2, new Vector2(1000, 300));
        t.Host.Input.Source = leftFirst
            ? new TouchSource().At(f, left, right)
            : new TouchSource().At(f, right, left);
        t.Frames(12, FRAME);
        Assert.IsType<JumpingAction>(car.Current());
        // With the left finger first, the brake is set before the jump is read, and entering the
        // jump does not clear it. With the right finger first, the jump ends the reading and the
        // brake is never set.
        Assert.Equal(leftFirst, car.braking);
    }

    [Theory]
    [InlineData(3, false)]   // 0.05 s after resuming
    [InlineData(5, false)]
    [InlineData(9, true)]    // 0.15 s
    public void A_jump_touch_right_after_play_resumes_does_not_count(int framesAfter, bool jumps)
    {
        using var t = new TestHost();
        var track = Straight("Flat", Vector3.Zero, 0f, 100f, 3);
        var car = Cart(t, track, 0, 5f, 16f, flat: true);
        t.Frames(30, FRAME);
        // Writing the level clock here marks a resume without going through a pause. The touch
        // follows 3/60 = 0.05, 5/60 = 0.083 or 9/60 = 0.15 seconds later, so the time in which
        // jumps are ignored has to end between the last two.
        car.lastUnpauseTime = Time.timeSinceLevelLoad;
        Script(t, (framesAfter, "tap " + RIGHT));
        t.Frames(framesAfter, FRAME);
        Assert.Equal(jumps, car.Current() is JumpingAction);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, true)]
    [InlineData(RuntimePlatform.WindowsPlayer, true)]
    [InlineData(RuntimePlatform.Android, false)]   // a touch device reads touches only
    public void On_a_desktop_return_jumps_from_the_track(RuntimePlatform platform, bool jumps)
    {
        using var t = new TestHost(o => o.Platform = platform);
        var track = Straight("Flat", Vector3.Zero, 0f, 100f, 3);
        var car = Cart(t, track, 0, 5f, 16f, flat: true);
        Script(t, (10, "press return"));
        t.Frames(9, FRAME);
        Assert.IsType<OnTrackAction>(car.Current());
        t.Frames(1, FRAME);
        Assert.Equal(jumps, car.Current() is JumpingAction);
        Assert.Equal(jumps ? 1 : 0, car.JumpCount);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, true)]
    [InlineData(RuntimePlatform.Android, false)]
    public void On_a_desktop_space_held_brakes_on_the_track_until_released(RuntimePlatform platform, bool brakes)
    {
        using var t = new TestHost(o => o.Platform = platform);
        var track = Straight("Flat", Vector3.Zero, 0f, 100f, 3);
        var car = Cart(t, track, 0, 5f, 16f, flat: true);
        Script(t, (2, "key space"), (20, "keyup space"));
        t.Frames(10, FRAME);
        Assert.Equal(brakes, car.braking);
        if (brakes) Assert.True(car.speed < 16f, $"speed {car.speed}");
        // This batch ends on frame 20, the frame of the key release, so the brake must drop in
        // that same frame.
        t.Frames(10, FRAME);
        Assert.False(car.braking);
        Assert.IsType<OnTrackAction>(car.Current());
    }

    [Fact]
    public void Letting_go_of_space_keeps_the_brake_while_the_left_half_is_held()
    {
        using var t = new TestHost(o => o.Platform = RuntimePlatform.LinuxPlayer);
        var track = Straight("Flat", Vector3.Zero, 0f, 100f, 3);
        var car = Cart(t, track, 0, 5f, 16f, flat: true);
        // Key and touch share one brake flag and overlap in frames 4 and 5. The release of the key
        // at frame 6 may clear the flag only if no touch holds the left half; the lift at frame 10
        // then clears it.
        Script(t, (2, "key space"), (4, "down " + LEFT), (6, "keyup space"), (10, "up"));
        t.Frames(8, FRAME);
        Assert.True(car.braking, "the held left half still brakes");
        t.Frames(4, FRAME);
        Assert.False(car.braking);
    }

    [Fact]
    public void Under_automatic_control_touches_are_ignored()
    {
        using var t = new TestHost();
        var track = Straight("Flat", Vector3.Zero, 0f, 100f, 3);
        var car = Cart(t, track, 0, 5f, 16f, flat: true);
        car.autoControl = true;
        Script(t, (10, "tap " + RIGHT), (14, "down " + LEFT));
        t.Frames(20, FRAME);
        Assert.IsType<OnTrackAction>(car.Current());
        Assert.False(car.braking);
        // At a steady 16 the 20 frames add 5.33 units. Braking from frame 14 on would cost about
        // 0.3 units, well outside the tolerance, so this also rules out a brake that was applied
        // and hidden.
        Near(5f + 16f * 20f / 60f, car.bezierUnits, 0.05f, "still riding");
    }

    [Fact]
    public void Entering_the_track_under_player_control_releases_the_brake()
    {
        using var t = new TestHost();
        var track = Straight("Flat", Vector3.Zero, 0f, 100f, 3);
        var car = Cart(t, track, 0, 5f, 16f, flat: true);
        car.braking = true;
        // The order of the two calls matters: the flag has to survive the automatic start so that
        // the start under player control still has something to clear.
        car.Fsm().onTrack!.StartOnTrack(true);
        Assert.True(car.braking, "automatic control keeps the brake");
        car.Fsm().onTrack!.StartOnTrack(false);
        Assert.False(car.braking);
    }

    // ---- the in-air input ----

    // Frames: the touch begins, is held, is lifted.
    [Theory]
    [InlineData(1000f, true, false)]
    [InlineData(200f, false, true)]
    [InlineData(640f, false, false)]   // the middle column counts for neither
    public void Touch_input_in_the_air_jumps_on_the_right_and_brakes_on_the_left(float x, bool jumpSide, bool brakeSide)
    {
        using var t = new TestHost();
        var input = new TouchInputControl();
        var touch = (0, new Vector2(x, 300));
        // The touch exists in frames 1 and 2 only. Its absence in frame 3 is the lift, which the
        // control must still credit to the side the touch was on.
        t.Host.Input.Source = new TouchSource().At(1, touch).At(2, touch);
        var seen = new List<(bool started, bool held, bool ended, bool brake)>();
        for (int i = 0; i < 3; i++)
        {
            t.Frames(1, FRAME);
            // The control is read once after each frame, because the started and ended answers
            // hold for a single frame.
            seen.Add((input.HasJumpPressedJustStarted(), input.IsJumpPressed(), input.HasJumpPressedJustEnded(), input.IsBrakePressed()));
        }
        // For x = 1000 the rows are started and held, then held, then ended, with no brake. For x
        // = 200 only the brake is set, in the first two rows, and for x = 640 nothing is.
        Assert.Equal(new[]
        {
            (jumpSide, jumpSide, false, brakeSide),
            (false, jumpSide, false, brakeSide),
            (false, false, jumpSide, false),
        }, seen);
    }

    [Fact]
    public void Desktop_input_in_the_air_is_return_or_the_right_half_to_jump_and_space_to_brake()
    {
        using var t = new TestHost();
        var input = new WindowsInputControl();
        // Return and space overlap, which shows that jump and brake are read independently: in
        // frame 3 the jump ends while the brake is still held.
        t.Host.Input.Source = ScriptedInputSource.Parse("1 key return\n2 key space\n3 keyup return\n4 keyup space\n5 down 1000 300");
        var seen = new List<(bool started, bool held, bool ended, bool brake)>();
        for (int i = 0; i < 5; i++)
        {
            t.Frames(1, FRAME);
            seen.Add((input.HasJumpPressedJustStarted(), input.IsJumpPressed(), input.HasJumpPressedJustEnded(), input.IsBrakePressed()));
        }
        Assert.Equal(new[]
        {
            (true, true, false, false),
            (false, true, false, true),
            (false, false, true, true),
            (false, false, false, false),
            (true, true, false, false),    // the mouse on the right half jumps too
        }, seen);
    }

    // ---- which collider is the player's ----

    public enum Holder { CartChild, CartItself, TaggedChildNoCart, TaggedNoCart, Untagged }

    [Theory]
    [InlineData(Holder.CartChild, true, null)]
    [InlineData(Holder.CartItself, true, null)]
    [InlineData(Holder.TaggedChildNoCart, false, "CoasterCar GetPlayerFromCollider parentTransform.tag == Constants.PLAYER_CAR_TAG player == null Wheels")]
    [InlineData(Holder.TaggedNoCart, false, "CoasterCar GetPlayerFromCollider collider.transform.tag == Constants.PLAYER_CAR_TAG player == null Lonely")]
    [InlineData(Holder.Untagged, false, null)]
    public void The_players_cart_is_found_from_its_colliders(Holder holder, bool found, string? error)
    {
        using var t = new TestHost();
        // A cart is in the scene in every case, so a null result shows that the lookup goes by the
        // collider's own objects and does not fall back on whichever cart exists.
        var car = Cart(t, at: new Vector3(0, 20, 0));
        Collider collider;
        switch (holder)
        {
            case Holder.CartChild: collider = car.trackColliders[0]; break;
            case Holder.CartItself: collider = car.gameObject.AddComponent<BoxCollider>(); break;
            case Holder.TaggedChildNoCart:
                // Only the parent carries the tag, so the lookup has to climb from the collider to
                // find it. The error still names the collider's object, Wheels, and not the tagged
                // parent.
                var parent = new GameObject("Body") { tag = Constants.PLAYER_CAR_TAG };
                var wheels = new GameObject("Wheels");
                wheels.transform.SetParent(parent.transform, false);
                collider = wheels.AddComponent<BoxCollider>();
                break;
            case Holder.TaggedNoCart: collider = new GameObject("Lonely") { tag = Constants.PLAYER_CAR_TAG }.AddComponent<BoxCollider>(); break;
            default: collider = new GameObject("Rock").AddComponent<BoxCollider>(); break;
        }
        Assert.Equal(found ? car : null, CoasterCar.GetPlayerFromCollider(collider));
        // This check goes by the tag alone: it is true for a tagged object even where no cart can
        // be found, so a true answer does not promise that GetPlayerFromCollider returns a cart.
        Assert.Equal(holder != Holder.Untagged, CoasterCar.IsColliderPlayer(collider));
        if (error is null) Assert.Empty(t.LogSink.Errors);
        else Assert.Equal(new[] { error }, t.LogSink.Errors.Select(e => e.Message));
    }
}
