/*
 * Checks how AnimationPlayer advances a clip, fires its named events and moves the objects its
 * tracks address. Most tests build a clip, let Make attach it to a new object beside a Listener,
 * start it with Play and then step a TestHost by frames of a chosen length. They then compare the
 * recorded calls, the player's time or the object's position with values worked out by hand. Play
 * has to come before the frames, since Make leaves the player stopped. Frame lengths such as 0.25
 * s are exact in binary, which lets most checks compare floats without a tolerance.
 */
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests.Animation;

public class AnimationPlayerTests
{
    /// <summary>Records the animation events it receives.</summary>
    sealed class Listener : Component
    {
        /// <summary>
        /// Calls are kept in arrival order with repeats, so a test can check order and count
        /// together.
        /// </summary>
        public readonly List<string> calls = new();
        /// <summary>
        /// Null except in the test that halts; Halt then only records its call.
        /// </summary>
        public AnimationPlayer? stopOn;
        /// <summary>
        /// Nothing here calls these private methods: the player finds them by the name given in the
        /// clip's event.
        /// </summary>
        void Start0() => calls.Add("Start0");
        void A() => calls.Add("A");
        void B() => calls.Add("B");
        void End() => calls.Add("End");
        void Halt() { calls.Add("Halt"); stopOn?.Stop(); }
        void Boom() => throw new InvalidOperationException("boom");
    }

    sealed class SecondListener : Component
    {
        public int a;
        void A() => a++;
    }

    /// <summary>
    /// All four events sit at distinct times, including both ends of the 1 s clip, so wrapping at 0
    /// and 1 is exercised too.
    /// </summary>
    static AnimationClip EventClip(WrapMode mode)
    {
        var clip = new AnimationClip("events", 1f, mode);
        clip.Track("", "position.x", KeyInterpolation.Linear).Key(0, 0).Key(1, 1);
        // Listed out of order on purpose: they fire in time order.
        clip.Event(0.7f, "B").Event(0f, "Start0").Event(0.3f, "A").Event(1f, "End");
        return clip;
    }

    static (AnimationPlayer, Listener) Make(TestHost t, AnimationClip clip)
    {
        // Lets a test advance a whole second in a single frame; the tests that call Frames with 1f
        // depend on it.
        t.Host.Options.MaxFrameTime = 1f;
        var go = new GameObject("dancer");
        var listener = go.AddComponent<Listener>();
        var player = go.AddComponent<AnimationPlayer>();
        player.clip = clip;
        return (player, listener);
    }

    /// <summary>
    /// Each row is a wrap mode, the seconds played and the calls expected. For Loop, 2.5 s is two
    /// full passes plus half a third, which reaches Start0 and A (0.3) but not B (0.7).
    /// </summary>
    public static TheoryData<WrapMode, float, string[]> Passes => new()
    {
        { WrapMode.Once, 3.0f, ["Start0", "A", "B", "End"] },
        { WrapMode.ClampForever, 3.0f, ["Start0", "A", "B", "End"] },
        { WrapMode.Loop, 2.5f, ["Start0", "A", "B", "End", "Start0", "A", "B", "End", "Start0", "A"] },
        // Back and forth: the return pass runs its events backwards, and the turning points fire once.
        { WrapMode.PingPong, 2.5f, ["Start0", "A", "B", "End", "B", "A", "Start0", "A"] },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void Events_fire_once_per_pass_in_order_however_the_frames_fall(WrapMode mode, float seconds, string[] expected)
    {
        // The last length stands for the whole run in one frame; the tests against 0.5 below pick
        // out that case.
        foreach (float frame in new[] { 1f / 60f, 0.1f, seconds })
        {
            using var t = new TestHost();
            var (player, listener) = Make(t, EventClip(mode));
            player.Play();
            // One frame may step over several events and several passes.
            player.speed = frame > 0.5f ? seconds : 1f;
            // Rounded because the float division can land just under a whole number, and a bare
            // cast would then drop a frame.
            int frames = frame > 0.5f ? 1 : (int)MathF.Round(seconds / frame);
            t.Frames(frames, frame > 0.5f ? 1f : frame);
            Assert.Equal(expected, listener.calls);
        }
    }

    [Fact]
    public void Every_component_with_the_operation_receives_the_event()
    {
        using var t = new TestHost();
        var (player, listener) = Make(t, EventClip(WrapMode.Once));
        var second = player.gameObject.AddComponent<SecondListener>();
        player.Play();
        // Stops at 0.5 s, past A at 0.3 and before B at 0.7, so A has fired exactly once.
        t.Frames(2, 0.25f);
        Assert.Contains("A", listener.calls);
        Assert.Equal(1, second.a);
    }

    [Fact]
    public void An_event_that_stops_the_player_ends_the_events_of_that_frame()
    {
        using var t = new TestHost();
        var clip = new AnimationClip("halting", 1f, WrapMode.Loop).Event(0.2f, "A").Event(0.5f, "Halt").Event(0.8f, "B");
        var (player, listener) = Make(t, clip);
        listener.stopOn = player;
        player.Play();
        // This one frame spans all three events, so B at 0.8 is already due when Halt stops the
        // player. The five frames after it would loop round to A again if the player were still
        // running.
        t.Frames(1, 1f);
        t.Frames(5, 0.25f);
        Assert.Equal(["A", "Halt"], listener.calls);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void An_unknown_event_or_a_throwing_one_is_logged_and_the_clip_goes_on()
    {
        using var t = new TestHost();
        var clip = new AnimationClip("odd", 1f, WrapMode.Loop).Event(0.1f, "NobodyHasThis").Event(0.2f, "Boom").Event(0.3f, "A");
        clip.Track("", "position.x", KeyInterpolation.Linear).Key(0, 0).Key(1, 1);
        var (player, listener) = Make(t, clip);
        player.Play();
        // 11 x 0.25 s = 2.75 s, which ends 0.75 into the third pass; the track runs from 0 to 1,
        // so x is 0.75 as well.
        t.Frames(11, 0.25f);
        // Three passes: every answered event ran each time, the unanswered one was reported once.
        Assert.Equal(["A", "A", "A"], listener.calls);
        Assert.Equal(0.75f, player.transform.localPosition.X);
        Assert.Single(t.LogSink.Errors, e => e.Message.StartsWith("AnimationPlayer 'dancer' - event 'NobodyHasThis' of clip 'odd'", StringComparison.Ordinal));
        Assert.Equal(3, t.LogSink.Errors.Count(e => e.Message.Contains("event 'Boom'") && e.Message.Contains("boom")));
    }

    [Fact]
    public void Play_by_name_stop_and_is_playing()
    {
        using var t = new TestHost();
        var walk = new AnimationClip("Walk", 1f, WrapMode.Loop);
        walk.Track("", "position.x", KeyInterpolation.Linear).Key(0, 0).Key(1, 10);
        var wave = new AnimationClip("Wave", 0.5f, WrapMode.Once);
        wave.Track("", "position.y", KeyInterpolation.Linear).Key(0, 0).Key(0.5f, 2);
        var (player, _) = Make(t, walk);
        player.clips = [wave];

        Assert.False(player.IsPlaying);
        Assert.True(player.Play("Wave"));
        Assert.True(player.IsPlayingClip("Wave"));
        // 0.75 s outlasts the 0.5 s clip: a Once clip stops by itself and leaves its last key's
        // value, 2, in place.
        t.Frames(3, 0.25f);
        Assert.False(player.IsPlaying);
        Assert.Equal(2f, player.transform.localPosition.Y);

        Assert.True(player.Play("Walk"));
        // A quarter of the way from 0 to 10 gives the 2.5 checked after the stop.
        t.Frames(1, 0.25f);
        player.Stop();
        Assert.False(player.IsPlaying);
        t.Frames(2, 0.25f);
        // Stopping leaves the pose where it was.
        Assert.Equal(2.5f, player.transform.localPosition.X);

        Assert.False(player.Play("Dance"));
        Assert.Single(t.LogSink.Errors, e => e.Message == "AnimationPlayer 'dancer' - has no clip named 'Dance'");
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Scaled_time_stops_at_time_scale_zero_unless_the_player_runs_unscaled()
    {
        using var t = new TestHost();
        var clip = new AnimationClip("ramp", 1f, WrapMode.ClampForever);
        clip.Track("", "position.x", KeyInterpolation.Linear).Key(0, 0).Key(1, 1);
        // Two objects share one clip, yet each player keeps its own time.
        var (scaled, _) = Make(t, clip);
        var (unscaled, _) = Make(t, clip);
        unscaled.unscaledTime = true;
        scaled.Play();
        unscaled.Play();
        t.Host.Time.timeScale = 0f;
        t.Frames(2, 0.25f);
        Assert.Equal(0f, scaled.time);
        Assert.Equal(0.5f, unscaled.time);
        t.Host.Time.timeScale = 2f;
        // 0.25 s at time scale 2 moves the scaled player from 0 to 0.5.
        t.Frames(1, 0.25f);
        Assert.Equal(0.5f, scaled.time);
    }

    [Fact]
    public void A_disabled_player_holds_and_plays_on_when_enabled_again()
    {
        using var t = new TestHost();
        var clip = new AnimationClip("loop", 1f, WrapMode.Loop);
        var (player, _) = Make(t, clip);
        player.Play();
        t.Frames(1, 0.25f);
        player.enabled = false;
        t.Frames(2, 0.25f);
        // Only the frame before disabling counts; the 0.5 s spent disabled is not caught up later.
        Assert.Equal(0.25f, player.time);
        player.enabled = true;
        t.Frames(1, 0.25f);
        Assert.Equal(0.5f, player.time);
    }

    [Fact]
    public void A_clone_plays_on_its_own_objects()
    {
        using var t = new TestHost();
        var template = GameObject.CreateTemplate("spinner");
        var arm = GameObject.CreateTemplate("Arm");
        arm.transform.SetParent(template.transform, false);
        var clip = new AnimationClip("spin", 1f, WrapMode.Loop);
        clip.Track("Arm", "position.y", KeyInterpolation.Linear).Key(0, 0).Key(1, 4);
        var p = template.AddComponent<AnimationPlayer>();
        p.clip = clip;
        p.playAutomatically = true;
        // Set here because this test builds its objects without Make.
        t.Host.Options.MaxFrameTime = 1f;

        var first = EngineObject.Instantiate(template);
        t.Frames(1, 0.25f);
        // Cloned when the first is 0.25 s in. The next 0.5 s takes the first to 0.75 (y = 3) and
        // the clone, starting from 0, to 0.5 (y = 2).
        var second = EngineObject.Instantiate(first);
        t.Frames(1, 0.5f);

        Assert.Equal(3f, first.transform.Find("Arm")!.localPosition.Y, 1e-4f);
        // The clone of a playing object starts again (it plays automatically) and moves its own arm.
        Assert.Equal(2f, second.transform.Find("Arm")!.localPosition.Y, 1e-4f);
        // The template's own arm stays put, so neither copy writes to the object it was made from.
        Assert.Equal(0f, arm.transform.localPosition.Y);
    }
}
