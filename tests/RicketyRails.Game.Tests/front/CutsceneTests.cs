/*
 * Plays the opening cut-scene in a test host and checks it from the fade-in to the hand-over to
 * the first level, including the ways to skip it. Those tests start from Cutscene, which installs
 * the input script and makes the host current before it loads the scene; from then on, frame
 * counts are the clock, at 60 to the second. The cart tests instead put a lone CoasterCarCutscene
 * on a straight track through Cart, switch its own running off and call UpdateOnTrack with chosen
 * time steps, so speeds can be worked out exactly. The last tests cover two trigger components,
 * one that reports missing references and one that hands its sound to the player's cart.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class CutsceneTests
{
    static TestHost Cutscene(string? input = null)
    {
        // The script goes in before any frame has run, so its frame numbers count from the first
        // frame a test runs: "90 tap" acts in the ninetieth.
        var t = FrontFixtures.Host();
        if (input is not null) t.Script(input);
        t.Host.MakeCurrent();
        // A checkpoint left from an earlier run: the cut-scene must send the first level to its intro.
        SaveLoad.SetMidPointReached(3);
        // The scene is in place when this returns, so callers can look up its components before
        // running a frame.
        t.Host.Scenes.LoadNow(LevelManager.CAVE_1_CUTSCENE);
        return t;
    }

    [Fact]
    public void The_story_runs_through_its_cuts_brake_fall_and_fade_into_the_first_level()
    {
        using var t = Cutscene();
        var cart = t.Find<CoasterCarCutscene>();
        var camera = t.Find<CutsceneCamera>();
        var driver = t.Find<Animator1>();
        var fade = camera.fadeImage!;
        // The view positions are read once, before anything moves, and serve as fixed targets for
        // the camera cuts.
        var views = new[] { "ViewB", "ViewC" }.Select(n => GameObject.Find(n)!.transform.position).ToArray();
        var viewA = driver.cameraATransform!.position;
        // The fall is measured against this resting position, so it has to be read before the cart
        // starts its ride.
        Vector3 modelRest = cart.playerCart!.transform.localPosition;

        t.Frames(1);
        // The 3 stored by Cutscene is already cleared after one frame, so leaving early by a skip
        // cannot carry it into the level.
        Assert.Equal(0, SaveLoad.GetMidPointReached());
        t.Frames(90);
        Assert.True(fade.color.a < 0.05f, $"the scene has faded in: alpha {fade.color.a}");
        Assert.True(cart.speed >= cart.minTrackSpeed - 1e-3f, $"the cart rolls on its own at {cart.speed}");

        // The waits run in order, ViewB and then ViewC, each with up to 900 frames, or 15 seconds.
        // A cut is recognised by the camera standing within a thousandth of a unit of the view.
        foreach (var view in views)
            t.RunUntil(() => Vector3.Distance(camera.transform.position, view) < 1e-3f, 900, $"the cut to the view at {view}");
        Assert.False(driver.enabled, "the driver waits for the brake point");
        t.RunUntil(() => driver.enabled, 900, "the brake point");
        Assert.True(cart._braking);
        // At the 100 per second that the braking test measures, 30 frames can take off 50 units of
        // speed.
        t.RunUntil(() => cart.speed == 0f, 30, "the cart stopping");

        t.RunUntil(() => Vector3.Distance(camera.transform.position, viewA) < 1e-3f, 120, "the cut to camera A");
        var girl = cart.playerCart.girl!.animator!;
        // The animator reports its current state only as a hash of the name, so the expected name
        // is hashed for the comparison.
        int lookAround = AnimationStateMachine.StringToHash(CharacterController.IN_CART_LOOK_AROUND);
        t.RunUntil(() => girl.GetCurrentStateInfo(0).shortNameHash == lookAround, 120, "the girl looking around");
        // The cart component going disabled marks the start of the fall; the two frames after it
        // give the animator time to switch to the jump.
        t.RunUntil(() => !cart.enabled, 600, "the fall");
        Assert.False(cart._running);
        t.Frames(2);
        Assert.Equal(AnimationStateMachine.StringToHash(CharacterController.IN_CART_JUMP), girl.GetCurrentStateInfo(0).shortNameHash);
        t.Frames(60);
        Assert.True(cart.playerCart.transform.localPosition.Y < modelRest.Y - 2f, "the cart's model falls away from its track");
        // Black has to come before the level: the wait for the scene change begins only once the
        // fade is nearly opaque.
        t.RunUntil(() => fade.color.a > 0.99f, 600, "the fade to black");
        t.RunUntil(() => t.Active() == LevelManager.CAVE_1, 300, "the first level");
        Assert.Equal(0, SaveLoad.GetMidPointReached());
        Assert.Empty(t.LogSink.Errors);
    }

    /// <summary>
    /// The pad cases plug the pad in at frame 80, ten frames before the press, so the device is
    /// already known when its button goes down.
    /// </summary>
    [Theory]
    [InlineData("90 tap 640 360")]
    [InlineData("90 press return")]
    [InlineData("90 press escape")]
    [InlineData("80 padplug\n90 padpress b")]
    [InlineData("80 padplug\n90 padpress a")]
    public void A_click_Return_Escape_or_the_pad_skips_straight_to_the_first_level(string input)
    {
        using var t = Cutscene(input);
        // Stops one frame short of the input to show that the cut-scene is still active without
        // it. The two frames after that cover the press at frame 90 and one more for the scene
        // change.
        t.Frames(89);
        Assert.Equal(LevelManager.CAVE_1_CUTSCENE, t.Active());
        t.Frames(2);
        Assert.Equal(LevelManager.CAVE_1, t.Active());
        Assert.Equal(0, SaveLoad.GetMidPointReached());
        // Exactly one log entry proves that the input caused the change, and that the skip ran
        // once.
        Assert.Single(t.LogSink.Entries, e => e.Message.StartsWith("CutsceneSkip - skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Brackets the second from both sides: 55 frames are about 0.92 s, with the hint still hidden,
    /// and 65 frames are about 1.08 s, with it showing.
    /// </summary>
    [Fact]
    public void The_skip_hint_shows_after_the_first_second()
    {
        using var t = Cutscene();
        var skip = t.Find<CutsceneSkip>();
        t.Frames(55);
        Assert.False(skip.hint!.activeSelf);
        t.Frames(10);
        Assert.True(skip.hint.activeSelf);
    }

    // ---------------------------------------------------------------- the self-driving cart

    static CoasterCarCutscene Cart(TestHost t, float angleDeg, float speed)
    {
        t.Host.MakeCurrent();
        var track = CartFixtures.Straight("Ride", Vector3.Zero, angleDeg, 40f, 6);
        var cart = new GameObject("Cart").AddComponent<CoasterCarCutscene>();
        cart.track = track;
        cart.speed = speed;
        cart._running = false; // stepped by hand below
        // One frame lets the new component start up; with _running off it leaves the start speed
        // alone.
        t.Frames(1);
        return cart;
    }

    /// <summary>
    /// The defaults can be read from the rows. From 10, one frame adds (100 - 1) / 60 = 1.65, so
    /// friction is 1 per second, and the minimum of 16 is reached in the fourth frame. Uphill at 30
    /// degrees, 20 loses 16 / 60 = 0.2667: 15 per second from gravity and 1 from friction. Downhill
    /// the net gain is 14 per second, so the limit of 22 is met in the ninth frame.
    /// </summary>
    [Theory]
    // start speed, slope in degrees, frames, speed expected after them
    [InlineData(10f, 0f, 1, 11.65f)]      // below the minimum: +100 per second less friction
    [InlineData(10f, 0f, 30, 16f)]        // ... reaching the minimum and holding it, never above
    [InlineData(15.5f, 0f, 1, 16f)]       // the step that would overshoot stops at the minimum
    [InlineData(30f, 0f, 1, 22f)]         // above the limit: capped
    [InlineData(20f, -30f, 60, 22f)]      // downhill gravity runs it up to the limit
    [InlineData(20f, 30f, 1, 19.733334f)] // uphill above the minimum: gravity and friction slow it
    public void Speed_follows_gravity_friction_the_minimum_and_the_limit(float start, float slope, int frames, float expected)
    {
        using var t = FrontFixtures.Host();
        var cart = Cart(t, slope, start);
        float highest = 0f;
        for (int i = 0; i < frames; i++)
        {
            Assert.True(cart.UpdateOnTrack(1f / 60f));
            // The peak is kept because the final speed alone would hide an overshoot that a later
            // step had corrected.
            highest = MathF.Max(highest, cart.speed);
        }
        Assert.Equal(expected, cart.speed, 3);
        if (start < cart.minTrackSpeed) Assert.True(highest <= cart.minTrackSpeed + 1e-4f, $"overshot the minimum: {highest}");
    }

    [Fact]
    public void Braking_takes_100_per_second_and_stops_at_zero()
    {
        using var t = FrontFixtures.Host();
        var cart = Cart(t, 0f, 5f);
        cart.Brake();
        // 100 per second over 0.01 s takes 1 off the 5. The speed is below the minimum of 16, so
        // this also shows that braking turns off the push toward that minimum.
        cart.UpdateOnTrack(0.01f);
        Assert.Equal(4f, cart.speed, 4);
        // These steps could take off about 33 with only 4 left, so an exact zero proves that the
        // speed is not driven negative.
        for (int i = 0; i < 20; i++) cart.UpdateOnTrack(1f / 60f);
        Assert.Equal(0f, cart.speed);
    }

    /// <summary>
    /// The pitch is linear between the rows: 0.75 + 0.35 * speed / 25, so 12.5 gives 0.75 + 0.175 =
    /// 0.925.
    /// </summary>
    [Theory]
    [InlineData(25f, 1.1f)]
    [InlineData(0f, 0.75f)]
    [InlineData(12.5f, 0.925f)]
    public void The_rolling_sound_rises_with_speed(float speed, float pitch)
    {
        Assert.Equal(pitch, CoasterCarCutscene.RollingPitch(speed), 5);
        using var t = FrontFixtures.Host();
        var cart = Cart(t, 0f, speed);
        // The limits are opened so the step leaves the speed as given; the default maximum would
        // cut 25 down to 22 and lower the pitch. The zero-length step then only applies the pitch
        // to the source.
        cart.minTrackSpeed = 0f;
        cart.maxTrackSpeed = 100f;
        cart.trackFriction = 0f;
        cart.moveOnTrackAudioSource = cart.gameObject.AddComponent<AudioSource>();
        cart.UpdateOnTrack(0f);
        Assert.Equal(pitch, cart.moveOnTrackAudioSource.pitch, 4);
    }

    [Fact]
    public void The_cart_leans_with_the_track_and_stops_where_its_track_ends()
    {
        using var t = FrontFixtures.Host();
        var cart = Cart(t, 20f, 20f);
        cart._running = true;
        cart.UpdateOnTrack(0.1f);
        Assert.Equal(20f, cart.transform.eulerAngles.Z, 1);
        // Twenty seconds of frames are ample time to run off the end; the cart must then clear
        // _running itself and hold its exact position.
        t.Frames(60 * 20);
        Assert.False(cart._running);
        Vector3 at = cart.transform.position;
        t.Frames(10);
        Assert.Equal(at, cart.transform.position);
    }

    [Fact]
    public void A_camera_trigger_without_its_references_names_itself_in_the_log()
    {
        using var t = FrontFixtures.Host();
        t.Host.MakeCurrent();
        new GameObject("LonelyTrigger").AddComponent<CutsceneCameraTrigger>();
        // One frame runs the component's check. Both messages are expected, so the first missing
        // reference must not end the check before the second.
        t.Frames(1);
        Assert.True(t.LogSink.Has(LogLevel.Error, "cutscene == null LonelyTrigger"));
        Assert.True(t.LogSink.Has(LogLevel.Error, "newCamera == null LonelyTrigger"));
    }

    static AttachAudioTrigger SoundTrigger(TestHost t, Vector3 at)
    {
        var go = new GameObject("RideAlongSound");
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 12f, 12f);
        box.isTrigger = true;
        var trigger = go.AddComponent<AttachAudioTrigger>();
        trigger.audioClipObject = t.Host.Resources.Load<GameObject>("SoundObjects/" + GameSounds.DRIP);
        return trigger;
    }

    /// <summary>
    /// Searches the cart's children too and matches by clip name, so sources with no clip or
    /// another sound are not counted.
    /// </summary>
    static int RidingSounds(Transform cart) => cart.GetComponentsInChildren<AudioSource>().Count(s => s.clip?.name == GameSounds.DRIP);

    [Fact]
    public void A_ride_along_sound_fires_once_for_the_players_cart_and_removes_itself()
    {
        using var t = FrontFixtures.Host();
        t.Host.MakeCurrent();
        var trigger = SoundTrigger(t, new Vector3(30f, 0f, 0f));
        // The cart begins 30 units from the trigger, so building it cannot set the sound off.
        var car = CartFixtures.Cart(t, at: Vector3.Zero);

        // Something else passing through leaves it alone.
        var other = new GameObject("Crate");
        // Kinematic, so gravity cannot pull the crate out of the trigger box during the three
        // frames.
        other.AddComponent<Rigidbody>().isKinematic = true;
        other.AddComponent<BoxCollider>();
        other.transform.position = new Vector3(30f, 0f, 0f);
        t.Frames(3);
        Assert.False(trigger.IsDestroyed);

        // Every collider of the cart enters at once; one sound rides along.
        car.transform.position = new Vector3(30f, 0f, 0f);
        t.Frames(3);
        Assert.True(trigger.IsDestroyed);
        Assert.Equal(1, RidingSounds(car.transform));
    }
}
