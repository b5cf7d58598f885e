/*
 * Checks the components that move, turn or scale an object over a set time: where the object is
 * part-way, where it ends, when the callback or event fires, and what is removed afterwards. A
 * test makes a headless host, attaches a component to a new object, runs a counted number of
 * frames and compares the result with a value worked out by hand. Most waits are counts of DT
 * frames, so 16 frames are one second and 8 are half.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class TimedMovementTests
{
    // A power of two, so frame times add up exactly.
    const float DT = 1f / 16f;

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Runs frames and adds up how far the object turned about y (each frame's turn is well under 180 degrees).</summary>
    static float TurnY(TestHost t, Transform tf, int frames, float dt = DT)
    {
        // Angles wrap at 360, so the end angle alone can't tell 720 degrees from none. Summing the
        // signed shortest difference per frame keeps the full turns: from 350 to 10 counts as +20,
        // not -340.
        float total = 0f, prev = tf.eulerAngles.Y;
        for (int i = 0; i < frames; i++)
        {
            t.Host.Frame(dt);
            float now = tf.eulerAngles.Y;
            total += Mathx.DeltaAngle(prev, now);
            prev = now;
        }
        return total;
    }

    [Fact]
    public void Every_ease_type_names_the_engine_curve_of_the_same_number()
    {
        var types = Enum.GetValues<EaseType>();
        // Equal counts, together with the name check in the loop, catch a curve added to or
        // missing from only one of the two enums.
        Assert.Equal(Enum.GetValues<Ease>().Length, types.Length);
        foreach (var type in types)
        {
            var curve = new EaseCurve(type);
            string engineName = curve.Ease.ToString();
            // Names starting with "ease" carry a prefix the engine's names lack, so it is put back
            // before comparing; other names must match as they are, apart from case.
            string expected = type.ToString().StartsWith("ease", StringComparison.Ordinal) ? "ease" + engineName : engineName;
            Assert.Equal(expected, type.ToString(), ignoreCase: true);
            Assert.Equal(Easing.Evaluate(curve.Ease, 0.3f), curve.Evaluate(0f, 1f, 0.3f));
        }
        // Worked by hand at half time: 1 - 0.5 squared = 0.75, and 1 - 0.5 cubed = 0.875.
        Assert.Equal(0.75f, new EaseCurve(EaseType.easeOutQuad).Evaluate(0f, 1f, 0.5f));
        Assert.Equal(0.875f, new EaseCurve(EaseType.easeOutCubic).Evaluate(0f, 1f, 0.5f));
        var e = Assert.Throws<NotImplementedException>(() => new EaseCurve((EaseType)99));
        Assert.Equal("EaseCurve - ease type '99' not implemented", e.Message);
    }

    [Fact]
    public void A_rotation_by_720_degrees_in_one_and_a_half_seconds_eases_out_then_removes_itself_and_calls_back()
    {
        using var t = new TestHost();
        var go = new GameObject("cart");
        int calls = 0;
        bool goneAtCallback = false;
        var by = RotationBy.Attach(go, false, new Vector3(0, 720, 0), 1.5f, EaseType.easeOutQuad, () =>
        {
            calls++;
            // True if the component is already missing or is marked for destruction, so either way
            // of removing it before the callback counts.
            goneAtCallback = go.GetComponent<RotationBy>() is not { IsDestroyPending: false };
        });
        Assert.Same(by, go.GetComponent<RotationBy>());

        // 12 frames are 0.75 s, half the time, where the ease-out curve stands at 0.75: 0.75 x 720
        // = 540. The fastest frame, the first, turns about 59 degrees, well within what TurnY can
        // follow.
        float turned = TurnY(t, go.transform, 12);
        Assert.Equal(540f, turned, 2);
        Assert.Equal(0, calls);
        turned += TurnY(t, go.transform, 12);
        Assert.Equal(720f, turned, 2);
        Assert.Equal(1, calls);
        Assert.True(goneAtCallback);
        Assert.Null(go.GetComponent<RotationBy>());
        Assert.True(go.Alive());
        t.Frames(5, DT);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_frame_longer_than_the_time_left_is_cut_so_the_total_is_exact()
    {
        // The host's limit on frame time is set above the 0.3 s steps used here, so they reach the
        // movement whole.
        using var t = new TestHost(o => o.MaxFrameTime = 1f);
        var go = new GameObject("o");
        go.transform.localScale = new Vector3(1, 2, 3);
        bool done = false;
        ScaleTo.Attach(go, false, new Vector3(2, 2, 2), 1f, EaseType.easeOutQuad, () => done = true);
        // Three frames make 0.9 s and leave 0.1 s. The fourth brings 0.3 s, and only the part that
        // is left may count, or the scale would overshoot its target.
        t.Frames(3, 0.3f);
        Assert.False(done);
        t.Frames(1, 0.3f);
        Assert.True(done);
        Near(new Vector3(2, 2, 2), go.transform.localScale, 1e-5f);
    }

    [Fact]
    public void A_linear_scale_passes_half_way_at_half_time()
    {
        using var t = new TestHost();
        var go = new GameObject("o");
        go.transform.localScale = new Vector3(1, 2, 3);
        ScaleTo.Attach(go, false, new Vector3(2, 2, 2), 1f, EaseType.linear, null);
        t.Frames(8, DT);
        // Each axis goes its own way: x grows from 1 to 2, y stays at 2, z shrinks from 3 to 2.
        Near(new Vector3(1.5f, 2f, 2.5f), go.transform.localScale);
        t.Frames(8, DT);
        Near(new Vector3(2, 2, 2), go.transform.localScale, 1e-5f);
        t.Frames(1, DT);
        Assert.Null(go.GetComponent<ScaleTo>());
    }

    [Fact]
    public void A_rotation_and_a_rotation_by_on_one_object_add_up()
    {
        using var t = new TestHost();
        var go = new GameObject("model");
        var spin = Rotation.Attach(go, new Vector3(0, 90, 0), true, null);
        RotationBy.Attach(go, true, new Vector3(0, 45, 0), 0.5f, EaseType.linear, null);
        // One second of spin at 90 degrees per second plus the whole 45 of the timed turn, which
        // ends after 0.5 s. The next second gives 90 alone, showing that the spin outlives the
        // other component.
        Assert.Equal(135f, TurnY(t, go.transform, 16), 2);
        Assert.Null(go.GetComponent<RotationBy>());
        Assert.Same(spin, go.GetComponent<Rotation>());
        Assert.Equal(90f, TurnY(t, go.transform, 16), 2);
    }

    [Fact]
    public void During_the_level_pause_a_movement_stands_still_unless_it_ignores_the_pause_and_resumes_where_it_stopped()
    {
        using var t = new TestHost();
        var held = new GameObject("held");
        var free = new GameObject("free");
        ScaleTo.Attach(held, false, new Vector3(3, 3, 3), 1f, EaseType.linear, null);
        var spin = Rotation.Attach(free, new Vector3(0, 0, 160), true, null);
        t.Frames(4, DT);
        // A quarter of the way from 1 to 3 is 1.5.
        Near(new Vector3(1.5f, 1.5f, 1.5f), held.transform.localScale);

        MainGameControl.Paused = true;
        t.Frames(8, DT);
        Near(new Vector3(1.5f, 1.5f, 1.5f), held.transform.localScale);
        // The spin ran through the pause: 12 frames are 0.75 s, and 0.75 x 160 = 120.
        Assert.Equal(120f, free.transform.eulerAngles.Z, 2);

        // The flag is static, not part of this host, so it also has to be cleared for whatever
        // runs next.
        MainGameControl.Paused = false;
        // 4 more frames bring the held object to 0.5 s of its own time, hence 2; had the paused
        // frames counted, it would already be at 3.
        t.Frames(4, DT);
        Near(new Vector3(2f, 2f, 2f), held.transform.localScale);
        t.Frames(8, DT);
        Near(new Vector3(3f, 3f, 3f), held.transform.localScale, 1e-5f);
        Assert.True(spin.Alive());
    }

    [Fact]
    public void A_refused_total_time_is_logged_and_the_movement_then_happens_at_once()
    {
        using var t = new TestHost();
        var go = new GameObject("o");
        int calls = 0;
        ScaleTo.Attach(go, false, new Vector3(4, 4, 4), 0f, EaseType.easeInQuad, () => calls++);
        Assert.True(t.LogSink.Has(LogLevel.Error, "Total time cannot be zero or less"));
        // The refusal isn't an exception: the first frame jumps to the target and calls back, and
        // the later frames show the callback isn't repeated.
        t.Frames(1, DT);
        Assert.Equal(new Vector3(4, 4, 4), go.transform.localScale);
        Assert.Equal(1, calls);
        t.Frames(2, DT);
        Assert.Equal(1, calls);
        Assert.Null(go.GetComponent<ScaleTo>());

        var by = go.AddComponent<RotationBy>();
        by.Initialise(-1f, EaseType.linear, new Vector3(0, 30, 0));
        Assert.Equal(2, t.LogSink.Entries.Count(e => e.Message == "Total time cannot be zero or less"));
    }

    [Fact]
    public void A_slide_moves_by_its_amount_then_fires_its_event_without_moving_on_that_frame()
    {
        using var t = new TestHost();
        var go = new GameObject("slide");
        go.transform.localPosition = new Vector3(1, 0, 0);
        var slide = go.AddComponent<MoveUpdateDestroy>();
        slide.totalTime = 0.5f;
        slide.amount = new Vector3(0, 8, 0);
        int fired = 0;
        slide.endEvent.AddListener(() => fired++);

        // 8 units in 0.5 s is 1 unit per frame, so the position equals the number of frames run.
        t.Frames(4, DT);
        Near(new Vector3(1, 4, 0), go.transform.localPosition);
        Assert.Equal(new Vector3(1, 8, 0), slide.toPos);
        t.Frames(3, DT);
        Near(new Vector3(1, 7, 0), go.transform.localPosition);
        // The eighth frame uses up the time. It completes the slide and fires the event but leaves
        // y at 7, although toPos is 8.
        t.Frames(1, DT);
        Assert.True(slide.completed);
        Assert.Equal(1, fired);
        Near(new Vector3(1, 7, 0), go.transform.localPosition);
        t.Frames(4, DT);
        Assert.Equal(1, fired);
        Assert.True(go.Alive());
        Assert.Empty(t.LogSink.Errors);
    }

    /// <summary>
    /// The two cases are no tagged object at all, and a tagged one lacking the StartLevel
    /// component; each has its own message, and neither may stop the slide from finishing.
    /// </summary>
    [Theory]
    [InlineData(false, "MoveUpdateDestroy - no scene object is tagged 'StartLevel'")]
    [InlineData(true, "MoveUpdateDestroy - 'Start' has no StartLevel with ArrivedAtStartPoint")]
    public void The_start_slide_without_a_level_start_logs_and_still_removes_its_object_and_fires(bool taggedObject, string error)
    {
        using var t = new TestHost();
        if (taggedObject) new GameObject("Start").tag = Constants.START_LEVEL_TAG;
        var go = new GameObject("BlackScreenStart");
        var slide = go.AddComponent<MoveUpdateDestroy>();
        slide.totalTime = 0.25f;
        slide.amount = new Vector3(0, 5, 0);
        slide.start = true;
        int fired = 0;
        slide.endEvent.AddListener(() => fired++);
        t.Frames(4, DT);
        Assert.True(t.LogSink.Has(LogLevel.Error, error));
        Assert.Equal(1, fired);
        Assert.False(go.Alive());
    }

    [Fact]
    public void The_start_slide_tells_the_level_start_it_arrived_before_firing_its_event()
    {
        using var t = new TestHost();
        var holder = new GameObject("Start") { tag = Constants.START_LEVEL_TAG };
        var startLevel = holder.AddComponent<StartLevel>();
        var go = new GameObject("BlackScreenStart");
        var slide = go.AddComponent<MoveUpdateDestroy>();
        slide.totalTime = 0.25f;
        slide.amount = new Vector3(0, 5, 0);
        slide.start = true;
        bool arrivedAtEvent = false;
        int fired = 0;
        // Reading the flag inside the listener proves the order; reading it after the frames would
        // only show that both things happened.
        slide.endEvent.AddListener(() => { fired++; arrivedAtEvent = startLevel.ArrivedAtStart; });
        // 0.25 s is 4 frames, so after 3 the level start must not have been told yet.
        t.Frames(3, DT);
        Assert.False(startLevel.ArrivedAtStart);
        t.Frames(2, DT);
        Assert.True(startLevel.ArrivedAtStart);
        Assert.Equal(1, fired);
        Assert.True(arrivedAtEvent);
        Assert.False(go.Alive());
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void An_object_move_rises_from_100_below_into_place_in_two_seconds()
    {
        using var t = new TestHost();
        var go = new GameObject("rock");
        go.transform.position = new Vector3(3, 5, 2);
        go.AddComponent<ObjectMove>();
        t.Frames(1, DT);
        // The first frame only puts the rock at its starting point, 5 - 100 = -95; the two seconds
        // are counted from there, as 16 + 16 frames.
        Assert.Equal(new Vector3(3, -95, 2), go.transform.position);
        t.Frames(16, DT);
        float y = go.transform.position.Y;
        // -45 is the middle between -95 and 5, which a linear move would have reached by now.
        Assert.True(y > -45f && y < 5f, $"half-way at {y}"); // eased out: past the middle at half time
        t.Frames(16, DT);
        Assert.Equal(new Vector3(3, 5, 2), go.transform.position);
    }
}
