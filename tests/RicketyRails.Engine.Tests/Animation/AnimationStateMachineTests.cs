/*
 * Pins down how AnimationStateMachine names, advances, chains and layers its states. Make builds a
 * one-layer machine from Ramp clips, whose straight lines turn elapsed time into a position that
 * can be worked out by hand. The tests then step the host by chosen frame times and compare the
 * state hash, the normalized time and the object's local position. Since poses are applied during
 * frames, a position is read only after a frame has run.
 */
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests.Animation;

public class AnimationStateMachineTests
{
    /// <summary>
    /// The value runs straight from 0 to the target over the clip, so a sample is target times
    /// elapsed time over length: Jump after 0.25 s of 0.5 s stands at 2.5 of 5.
    /// </summary>
    static AnimationClip Ramp(string name, float length, float to, string property = "position.x")
    {
        var clip = new AnimationClip(name, length);
        clip.Track("", property, KeyInterpolation.Linear).Key(0, 0).Key(length, to);
        return clip;
    }

    /// <summary>A machine with a layer "Body": Idle (loops, 1 s), Jump (0.5 s, then Land), Land (0.5 s, then Idle), Pose (held).</summary>
    static AnimationStateMachine Make(TestHost t)
    {
        // The tests step by up to a whole second, so the limit on a frame's time is raised to let
        // those steps through whole.
        t.Host.Options.MaxFrameTime = 1f;
        var machine = new GameObject("rider").AddComponent<AnimationStateMachine>();
        // Idle comes first and no default is named, so the machine starts there without a Play
        // call. Jump and Land move y while Idle and Pose move x, which shows in the position which
        // clip was applied.
        machine.AddLayer("Body")
            .State("Idle", Ramp("idle", 1f, 1f))
            .State("Jump", Ramp("jump", 0.5f, 5f, "position.y"), loop: false, next: "Land")
            .State("Land", Ramp("land", 0.5f, -1f, "position.y"), loop: false, next: "Idle")
            .State("Pose", Ramp("pose", 2f, 8f), loop: false);
        return machine;
    }

    /// <summary>
    /// The hashes cover layer and state joined by a dot, the same form fullPathHash reports;
    /// hashing "Idle" alone would give a number that does not match.
    /// </summary>
    static readonly int Idle = AnimationStateMachine.StringToHash("Body.Idle");
    static readonly int Jump = AnimationStateMachine.StringToHash("Body.Jump");
    static readonly int Land = AnimationStateMachine.StringToHash("Body.Land");
    static readonly int Pose = AnimationStateMachine.StringToHash("Body.Pose");

    /// <summary>
    /// Literal results are used because the identifiers must stay the same from run to run, unlike
    /// string.GetHashCode in .NET. The unchecked casts are needed as these hex constants exceed
    /// int.MaxValue and would not compile as int otherwise.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)0x811C9DC5))]
    [InlineData("a", unchecked((int)0xE40C292C))]
    [InlineData("foobar", unchecked((int)0xBF9CF968))]
    public void Identifiers_are_a_fixed_hash_of_the_name(string name, int expected)
    {
        Assert.Equal(expected, AnimationStateMachine.StringToHash(name));
    }

    /// <summary>
    /// Hashing the two parts must give the same number as hashing the joined string. The cases go
    /// beyond ASCII: an umlaut, whole surrogate pairs, and a pair split over the two names, whose
    /// halves stay unpaired because the dot comes between them.
    /// </summary>
    [Theory]
    [InlineData("Girl", "InCartJump")]
    [InlineData("", "")]
    [InlineData("Körper", "Sprung")]
    [InlineData("Rider\uD83D\uDE00", "\uD83D\uDE00Wave")]
    [InlineData("Lone\uD83D", "\uDE00Half")]
    public void A_layer_and_state_hash_as_their_joined_path(string layer, string state)
    {
        Assert.Equal(AnimationStateMachine.StringToHash(layer + "." + state), AnimationHash.Of(layer, state));
    }

    [Fact]
    public void The_same_full_path_gives_the_same_identifier_and_others_differ()
    {
        Assert.Equal(AnimationStateMachine.StringToHash("Girl.InCartJump"), AnimationStateMachine.StringToHash("Girl." + "InCartJump"));
        Assert.NotEqual(AnimationStateMachine.StringToHash("Girl.InCartJump"), AnimationStateMachine.StringToHash("Boy.InCartJump"));
        Assert.NotEqual(AnimationStateMachine.StringToHash("Girl.InCartJump"), AnimationStateMachine.StringToHash("InCartJump"));
    }

    [Fact]
    public void Normalized_time_counts_loops_and_follows_speed_changes()
    {
        using var t = new TestHost();
        var m = Make(t);
        // Five quarter seconds of a one-second loop make 1.25: one full round plus a quarter, so x
        // is back at 0.25.
        t.Frames(5, 0.25f);
        var info = m.GetCurrentStateInfo(0);
        Assert.Equal(Idle, info.fullPathHash);
        Assert.Equal(1.25f, info.normalizedTime, 1e-5f);
        Assert.Equal(0.25f, m.transform.localPosition.X, 1e-5f);

        // At double speed half a second adds a whole round, 1.25 to 2.25. The new speed counts
        // only for time still to come; the rounds already played are not rescaled.
        m.speed = 2f;
        t.Frames(1, 0.5f);
        Assert.Equal(2.25f, m.GetCurrentStateInfo(0).normalizedTime, 1e-5f);
        Assert.Equal(2f, m.GetCurrentStateInfo(0).speed);

        m.speed = 0f;
        t.Frames(10, 0.25f);
        Assert.Equal(2.25f, m.GetCurrentStateInfo(0).normalizedTime, 1e-5f);
    }

    [Fact]
    public void A_state_that_ends_goes_on_to_its_next_carrying_the_time_left()
    {
        using var t = new TestHost();
        var m = Make(t);
        Assert.True(m.Play(Jump));
        t.Frames(1, 0.25f);
        Assert.Equal(2.5f, m.transform.localPosition.Y, 1e-5f);
        t.Frames(1, 0.5f);
        // 0.75 s in: Jump (0.5 s) ended, Land is a quarter second in.
        var info = m.GetCurrentStateInfo(0);
        Assert.Equal(Land, info.fullPathHash);
        Assert.Equal(0.5f, info.normalizedTime, 1e-5f);
        Assert.Equal(-0.5f, m.transform.localPosition.Y, 1e-5f);
        // Land has a quarter second left, so this half second finishes it and puts the other 0.25
        // s into Idle. Dropping the remainder at a handover would leave Idle at 0.
        t.Frames(1, 0.5f);
        Assert.Equal(Idle, m.GetCurrentStateInfo(0).fullPathHash);
        Assert.Equal(0.25f, m.GetCurrentStateInfo(0).normalizedTime, 1e-5f);
    }

    [Fact]
    public void A_held_state_keeps_its_last_pose_while_its_time_counts_on()
    {
        using var t = new TestHost();
        var m = Make(t);
        m.Play(Pose);
        // Three seconds of a two-second clip give 1.5. The time runs past 1 while the sampled pose
        // stays at the last key, x = 8.
        t.Frames(3, 1f);
        var info = m.GetCurrentStateInfo(0);
        Assert.Equal(Pose, info.fullPathHash);
        Assert.Equal(1.5f, info.normalizedTime, 1e-5f);
        Assert.Equal(8f, m.transform.localPosition.X, 1e-5f);
    }

    [Fact]
    public void Playing_the_current_state_goes_on_and_a_time_restarts_it()
    {
        using var t = new TestHost();
        var m = Make(t);
        t.Frames(3, 0.25f);
        Assert.True(m.Play(Idle));
        Assert.Equal(0.75f, m.GetCurrentStateInfo(0).normalizedTime, 1e-5f);
        Assert.True(m.Play(Idle, 0, 0.5f));
        Assert.Equal(0.5f, m.GetCurrentStateInfo(0).normalizedTime, 1e-5f);
        // With speed 0 the frame applies the pose at 0.5 without moving the time on, so x shows
        // the restart point exactly.
        m.speed = 0f;
        t.Frames(1, 0.25f);
        Assert.Equal(0.5f, m.transform.localPosition.X, 1e-5f);
        // A short name is found too.
        Assert.True(m.Play("Pose"));
        Assert.Equal(Pose, m.GetCurrentStateInfo(0).fullPathHash);
    }

    /// <summary>
    /// Six failing calls in three rounds may leave two log entries, one for each distinct
    /// complaint. A refused Play returns false and must not disturb the running state: four frames
    /// of 0.25 s bring Idle to exactly 1.
    /// </summary>
    [Fact]
    public void Unknown_states_and_layers_are_logged_once_not_thrown()
    {
        using var t = new TestHost();
        var m = Make(t);
        t.Frames(1, 0.25f);
        for (int i = 0; i < 3; i++)
        {
            Assert.False(m.Play(0));
            Assert.False(m.Play(Jump, 4));
            t.Frames(1, 0.25f);
        }
        Assert.Equal(2, t.LogSink.Errors.Count());
        Assert.Contains(t.LogSink.Errors, e => e.Message == "AnimationStateMachine 'rider' - has no state with the identifier 0");
        Assert.Contains(t.LogSink.Errors, e => e.Message == "AnimationStateMachine 'rider' - has no layer 4 (it has 1)");
        // The machine plays on in its state.
        Assert.Equal(Idle, m.GetCurrentStateInfo(0).fullPathHash);
        Assert.Equal(1f, m.GetCurrentStateInfo(0).normalizedTime, 1e-5f);
    }

    [Fact]
    public void Layers_apply_in_order_and_each_has_its_own_state()
    {
        using var t = new TestHost();
        var m = Make(t);
        // Overlay starts in Slide by itself. After 0.25 s Slide gives y = 1 where Jump alone would
        // give 2.5, so the value tells which layer wrote last.
        m.AddLayer("Overlay").State("Slide", Ramp("slide", 1f, 4f, "position.y"));
        int slide = AnimationStateMachine.StringToHash("Overlay.Slide");
        m.Play(Jump);
        t.Frames(1, 0.25f);
        // Both layers animate y; the later layer wins.
        Assert.Equal(1f, m.transform.localPosition.Y, 1e-5f);
        Assert.Equal(Jump, m.GetCurrentStateInfo(0).fullPathHash);
        Assert.Equal(slide, m.GetCurrentStateInfo(1).fullPathHash);
        Assert.Equal(1, m.GetLayerIndex("Overlay"));
        Assert.False(m.HasState(1, Jump));
    }

    [Fact]
    public void State_clips_fire_their_events()
    {
        using var t = new TestHost();
        var m = Make(t);
        var counter = m.gameObject.AddComponent<StepCounter>();
        var step = new AnimationClip("step", 1f).Event(0.5f, "Step");
        m.AddLayer("Feet").State("Walk", step);
        // The looping clip runs 2.5 s and passes its event at 0.5, 1.5 and 2.5 s. The third falls
        // exactly on the last frame's end, so an event at the end of a step has to fire in that
        // step.
        t.Frames(10, 0.25f);
        Assert.Equal(3, counter.steps);
    }

    sealed class StepCounter : Component
    {
        public int steps;
        void Step() => steps++;
    }

    [Fact]
    public void A_clone_keeps_its_state_and_animates_its_own_object()
    {
        using var t = new TestHost();
        var m = Make(t);
        m.Play(Pose);
        t.Frames(1, 0.5f);
        var clone = EngineObject.Instantiate(m.gameObject).GetComponent<AnimationStateMachine>()!;
        // Clears the x = 2 copied from the source. The clone can then reach 4 only if its own
        // machine moves it; one still bound to the source's transform would leave it at 0.
        clone.transform.localPosition = default;
        t.Frames(1, 0.5f);
        Assert.Equal(Pose, clone.GetCurrentStateInfo(0).fullPathHash);
        Assert.Equal(0.5f, clone.GetCurrentStateInfo(0).normalizedTime, 1e-5f);
        Assert.Equal(4f, clone.transform.localPosition.X, 1e-5f);
        Assert.Equal(4f, m.transform.localPosition.X, 1e-5f);
    }
}
