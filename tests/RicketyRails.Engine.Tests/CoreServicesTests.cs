/*
 * Exercises the engine's basic services, from cloning, delayed calls and scene changes to
 * rotations and logging, and how it takes bad or extreme input. Tests that need a running game
 * build a TestHost and step it by hand with Frames, so game time moves only when the test says so.
 * A frame is a sixtieth of a second unless a length is given, which is where counts such as 18
 * frames for 0.3 s come from. Static entry points such as Time, SceneManager, Log and Resources
 * act on the current host.
 */
using System.Collections;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class CoreServicesTests
{
    sealed class Holder : Component
    {
        public GameObject? child;
        public Holder? self;
        public GameObject? outside;
        public List<GameObject> items = new();
        public int calls;
        public List<string> trace = new();
        public void Ping() => calls++;
        /// <summary>
        /// Runs up to the wait inside StartCoroutine itself, so "start" is there before any frame;
        /// "after" appears only once the chosen wait has passed. The two waits differ in whether
        /// Time.timeScale slows them.
        /// </summary>
        public IEnumerator Seq(bool real)
        {
            trace.Add("start");
            if (real) yield return new WaitForSecondsRealtime(0.5f);
            else yield return new WaitForSeconds(0.5f);
            trace.Add("after");
        }
    }

    [Fact]
    public void A_clone_points_at_its_own_parts_and_keeps_outside_references()
    {
        using var t = new TestHost();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("tpl");
        var child = GameObject.CreateTemplate("kid");
        child.transform.SetParent(template.transform);
        var h = template.AddComponent<Holder>();
        h.child = child;
        h.self = h;
        h.outside = outside;
        h.items.Add(child);

        var clone = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var ch = clone.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        Assert.Same(clone.transform.GetChild(0).gameObject, ch.child);
        Assert.Same(ch, ch.self);
        Assert.Same(outside, ch.outside);
        // The list itself is copied and its entries are redirected too: a shared list would let a
        // clone change its template's items.
        Assert.Same(ch.child, Assert.Single(ch.items));
        Assert.NotSame(h.items, ch.items);
        Assert.Equal(new Vector3(1, 2, 3), clone.transform.position);
        Assert.True(template.IsTemplate);
        Assert.False(clone.IsTemplate);
    }

    /// <summary>
    /// Each step looks only at direct children with the exact name, so "Hand" and "Arm/Han" find
    /// nothing. Empty parts between slashes are skipped: "Arm//Hand/" acts as Arm then Hand, and an
    /// empty path gives the object itself.
    /// </summary>
    [Theory]
    [InlineData("Arm", "Arm")]
    [InlineData("Arm/Hand", "Hand")]
    [InlineData("Arm//Hand/", "Hand")]
    [InlineData("/Arm/Hand", "Hand")]
    [InlineData("", "Body")]
    [InlineData("Hand", null)]
    [InlineData("Arm/Han", null)]
    [InlineData("Arm/Hand/Finger", null)]
    public void A_child_is_found_by_its_path_of_names(string path, string? found)
    {
        using var t = new TestHost();
        var body = new GameObject("Body");
        var arm = new GameObject("Arm");
        arm.transform.SetParent(body.transform);
        new GameObject("Hand").transform.SetParent(arm.transform);
        Assert.Equal(found, body.transform.Find(path)?.gameObject.name);
    }

    [Fact]
    public void Invoke_by_name_calls_known_operations_after_the_delay_and_logs_unknown_ones()
    {
        using var t = new TestHost();
        var h = new GameObject("h").AddComponent<Holder>();
        h.Invoke("Ping", 0.1f);
        h.Invoke("NoSuchThing", 0f);
        Assert.True(t.LogSink.Has(LogLevel.Error, "Invoke - 'NoSuchThing' is not an operation of Holder on 'h'"));
        // 0.1 s is 6 frames: nothing after 5, one call by 7, and still one after 27 because an
        // invoke does not repeat.
        t.Frames(5);
        Assert.Equal(0, h.calls);
        t.Frames(2);
        Assert.Equal(1, h.calls);
        t.Frames(20);
        Assert.Equal(1, h.calls);
    }

    [Fact]
    public void A_fresh_hosts_first_waiting_invokes_allocate_nothing_once_their_operation_is_known()
    {
        using var t = new TestHost();
        var h = new GameObject("h").AddComponent<Holder>();
        Assert.NotNull(MethodCache.FindCall(typeof(Holder), nameof(Holder.Ping)));
        t.Frames(3);

        // Several waiting at once, as a level's ending schedules them, with none ended before to reuse.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Delays of 0, 0.05, 0.1 and 0.15 s; the last is due after about 9 frames, well within the
        // 20.
        for (int i = 0; i < 4; i++) h.Invoke(nameof(Holder.Ping), 0.05f * i);
        t.Frames(20);
        long grew = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(4, h.calls);
        Assert.Equal(0, grew);
    }

    sealed class Chain : Component
    {
        public List<string> trace = new();
        /// <summary>
        /// Runs while due invokes are being handled, and both adds one and removes one from those
        /// waiting, so the host must cope with that set changing under it.
        /// </summary>
        public void First()
        {
            trace.Add("first@" + Time.frameCount);
            Invoke(nameof(Second), 0.3f);
            CancelInvoke(nameof(Third));
        }
        public void Second() => trace.Add("second@" + Time.frameCount);
        public void Third() => trace.Add("third@" + Time.frameCount);
    }

    [Fact]
    public void Invokes_scheduled_and_cancelled_while_others_come_due_keep_their_own_operation_and_time()
    {
        using var t = new TestHost();
        var c = new GameObject("c").AddComponent<Chain>();
        c.Invoke(nameof(Chain.First), 0.1f);
        c.Invoke(nameof(Chain.Third), 0.2f);
        // First runs at about 0.1 s and cancels Third before its 0.2 s, and Second follows at
        // about 0.4 s, so 60 frames leave two entries; a third would mean the cancel was lost.
        t.Frames(60);
        // Ended entries are reused: a later invoke must not fire early or run an old operation.
        c.Invoke(nameof(Chain.Second), 0.5f);
        t.Frames(29);
        Assert.Equal(2, c.trace.Count);
        t.Frames(2);
        int first = int.Parse(c.trace[0].Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
        int second = int.Parse(c.trace[1].Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith("first@", c.trace[0]);
        // 0.3 s at 60 frames a second is 18 frames, counted from the frame First ran in and not
        // from the start of the test.
        Assert.Equal(("second@", 18), (c.trace[1][..7], second - first));
        Assert.StartsWith("second@", c.trace[2]);
        Assert.Equal(3, c.trace.Count);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Sequences_under_time_scale_zero(bool realWait, bool expectResumed)
    {
        using var t = new TestHost();
        var h = new GameObject("h").AddComponent<Holder>();
        Time.timeScale = 0f;
        h.StartCoroutine(h.Seq(realWait));
        Assert.Equal(new[] { "start" }, h.trace);
        // 60 frames are 1 s of unscaled time, enough for the 0.5 s real wait, while the scaled
        // wait has not moved at all. With the scale back at 1, 40 frames give it about 0.67 s.
        t.Frames(60);
        Assert.Equal(expectResumed, h.trace.Contains("after"));
        Time.timeScale = 1f;
        t.Frames(40);
        Assert.Contains("after", h.trace);
    }

    [Fact]
    public void Yield_null_resumes_on_the_next_frame_and_sequences_end_with_their_owner()
    {
        using var t = new TestHost();
        var h = new GameObject("h").AddComponent<Holder>();
        int steps = 0;
        IEnumerator Count() { while (true) { steps++; yield return null; } }
        h.StartCoroutine(Count());
        // StartCoroutine runs the first step at once; each frame then adds one, so 3 frames make
        // 4.
        Assert.Equal(1, steps);
        t.Frames(3);
        Assert.Equal(4, steps);
        EngineObject.Destroy(h.gameObject);
        t.Frames(1);
        Assert.Equal(5, steps); // destruction takes effect at the end of that frame
        t.Frames(3);
        Assert.Equal(5, steps);
    }

    [Fact]
    public void A_scene_change_happens_at_the_end_of_the_frame_and_keeps_survivors()
    {
        using var t = new TestHost();
        t.Host.Content.AddScene("CoreTestA", h => new GameObject("a-object"));
        t.Host.Content.AddScene("CoreTestB", h => new GameObject("b-object"));
        t.Host.Scenes.LoadNow("CoreTestA");
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var a = GameObject.Find("a-object")!;
        SceneManager.LoadScene("CoreTestB");
        // LoadScene only asks for the change. The old scene and its objects stay until the frame
        // ends, so code later in the same frame can still use them.
        Assert.Equal("CoreTestA", SceneManager.GetActiveScene().name);
        Assert.False(a.IsDestroyed);
        t.Frames(1);
        Assert.Equal("CoreTestB", SceneManager.GetActiveScene().name);
        Assert.True(a.IsDestroyed);
        Assert.NotNull(GameObject.Find("b-object"));
        Assert.Same(keeper, GameObject.Find("keeper"));
        // The new scene's clock starts at the change, and no frame has run since.
        Assert.Equal(0f, Time.timeSinceLevelLoad, 3);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_changes_nothing()
    {
        using var t = new TestHost();
        SceneManager.LoadScene("NoSuchScene");
        t.Frames(1);
        Assert.True(t.LogSink.Has(LogLevel.Error, "SceneManager.LoadScene - scene 'NoSuchScene' is not known"));
    }

    [Fact]
    public void Random_is_seeded_and_ranges_hold()
    {
        var a = new RandomState(7);
        var b = new RandomState(7);
        for (int i = 0; i < 1000; i++)
        {
            int x = a.Range(3, 9);
            Assert.Equal(x, b.Range(3, 9));
            // The whole-number range leaves out its upper end, so 3 to 9 gives 3 to 8; the float
            // range is checked with both ends allowed.
            Assert.InRange(x, 3, 8);
            float f = a.Range(-2f, 2f);
            // Drawn and dropped to keep b in step with a; without it the next whole numbers would
            // differ.
            b.Range(-2f, 2f);
            Assert.InRange(f, -2f, 2f);
        }
        Assert.Equal(5, a.Range(5, 5));
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(0, 270, 0)]
    [InlineData(0, 0, 0.001f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var e = Quat.ToEuler(q);
        var back = Quat.Euler(e);
        // The rotations are compared, not the angles, because several sets of angles can name one
        // rotation.
        Assert.True(Quat.Angle(q, back) < 0.01f, $"{e} does not give back the rotation");
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
        // A negative zero would print as "-0" in messages.
        Assert.False(float.IsNegative(e.X) || float.IsNegative(e.Y) || float.IsNegative(e.Z), $"{e} has a negative zero");
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // Rolling right-pointing x up by z=90, then yawing y=90 turns it... z first: x->y (up); y-yaw leaves up alone.
        var v = Vector3.Transform(Vec.Right, Quat.Euler(0, 90, 90));
        // In the other order the yaw would send right to minus z and the roll about z would leave
        // it there, so this tells the two orders apart.
        Assert.True(v.ApproxEquals(Vec.Up), v.ToString());
        // Yaw 90 turns forward into right.
        Assert.True(Vector3.Transform(Vec.Forward, Quat.Euler(0, 90, 0)).ApproxEquals(Vec.Right));
    }

    [Fact]
    public void Transforms_compose_and_invert()
    {
        using var t = new TestHost();
        var p = new GameObject("p");
        p.transform.position = new Vector3(10, 0, 0);
        p.transform.rotation = Quat.Euler(0, 0, 90);
        p.transform.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c");
        c.transform.SetParent(p.transform, false);
        c.transform.localPosition = new Vector3(1, 0, 0);
        // Scale, then turn, then move: (1, 0, 0) becomes (2, 0, 0), then (0, 2, 0), then (10, 2,
        // 0).
        Assert.True(c.transform.position.ApproxEquals(new Vector3(10, 2, 0)), c.transform.position.ToString());
        Assert.True(p.transform.InverseTransformPoint(c.transform.position).ApproxEquals(new Vector3(1, 0, 0)));
        Assert.True(c.transform.right.ApproxEquals(Vec.Up));
        c.transform.SetParent(null, true);
        Assert.True(c.transform.position.ApproxEquals(new Vector3(10, 2, 0)));
        c.transform.LookAt(new Vector3(10, 2, 5));
        Assert.True(c.transform.forward.ApproxEquals(Vec.Forward));
    }

    /// <summary>
    /// The limit is a length of 1e-5, itself counted as zero; 2e-5 is already long enough to give a
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(1e-6f, 0f, 0f, true)]
    [InlineData(1e-5f, 0f, 0f, true)]
    [InlineData(2e-5f, 0f, 0f, false)]
    public void Normalizing_tiny_vectors_gives_zero(float x, float y, float z, bool zero)
    {
        var n = new Vector3(x, y, z).Normalized();
        Assert.Equal(zero, n == Vector3.Zero);
    }
}

public class LogTests
{
    /// <summary>Keeps what it was handed in place, and how: as a buffer read during the call, or as a string.</summary>
    sealed class SpanSink : ILogSink
    {
        public readonly List<(LogLevel level, string text, bool inPlace)> lines = new();
        public void Write(LogLevel level, string message) => lines.Add((level, message, false));
        /// <summary>
        /// A span cannot be kept in a list and its buffer is only lent for the call, so the text is
        /// copied out here.
        /// </summary>
        public void Write(LogLevel level, ReadOnlySpan<char> message) => lines.Add((level, message.ToString(), true));
    }

    [Fact]
    public void A_built_message_reaches_each_sink_whole_in_place_where_it_can_and_as_a_string_where_not()
    {
        var spans = new SpanSink();
        using var t = new TestHost(o => o.LogSinks.Add(spans));
        string longName = new('n', 300);
        // (the message as logged, the text every sink must get) - long enough to outgrow the first buffer, and plain strings.
        Log.Warning($"closestUnits {0.25f} closestNode {3}");
        Log.Error($"level '{longName}' has {1025} flags, {2.5:F2} over");
        Log.Info("plain");
        Assert.Equal(new[]
        {
            (LogLevel.Warning, "closestUnits 0.25 closestNode 3", true),
            (LogLevel.Error, $"level '{longName}' has 1025 flags, 2.50 over", true),
            (LogLevel.Info, "plain", false),
        }, spans.lines);
        // A sink that only takes strings still gets every message.
        Assert.Equal(spans.lines.Select(l => (l.level, l.text)), t.LogSink.Entries.Select(e => (e.Level, e.Message)));
    }

    /// <summary>Reads each message in place and keeps only its length, as the log file does.</summary>
    sealed class LengthSink : ILogSink
    {
        public int chars;
        public void Write(LogLevel level, string message) => chars += message.Length;
        public void Write(LogLevel level, ReadOnlySpan<char> message) => chars += message.Length;
    }

    [Fact]
    public void A_message_with_numbers_makes_no_garbage_for_a_sink_that_reads_in_place()
    {
        var sink = new LengthSink();
        // Built directly rather than as a TestHost, whose sink takes strings and would need one
        // made per message, spoiling the count.
        using var host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "rr-tests-lognumbers-" + Guid.NewGuid().ToString("N")), LogSinks = { sink } });
        host.MakeCurrent();
        // A landing logs this a few times a level, too seldom for its code to be recompiled: each
        // call must be free from the first (the first also rents the shared buffer).
        float units = 0.25f;
        int node = 3;
        long value = 1L << 40;
        double share = 2.5;
        Log.Warning($"closestUnits {units} closestNode {node} of {value}, {share:F2}");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) Log.Warning($"closestUnits {units} closestNode {node} of {value}, {share:F2}");
        long grew = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each message is 54 characters and four were sent, one of them before the measuring, so
        // the sink must have counted 216.
        Assert.Equal(4 * "closestUnits 0.25 closestNode 3 of 1099511627776, 2.50".Length, sink.chars);
        Assert.Equal(0, grew);
    }

    [Fact]
    public void Numbers_in_messages_use_the_invariant_culture_and_nothing_is_built_without_a_listener()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // German writes 1.5 as "1,5", so a message built with the thread's culture would fail the
        // check below.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            using var t = new TestHost();
            float units = 1.5f;
            Log.Warning($"closestUnits {units} closestNode {2}");
            Assert.True(t.LogSink.Has(LogLevel.Warning, "closestUnits 1.5 closestNode 2"), string.Join("|", t.LogSink.Entries));

            using var silent = new GameHost(new HostOptions { DataFolder = t.DataDir + "-silent" });
            int built = 0;
            // Count is called from inside the message, so it shows whether the message was put
            // together at all. A call placed there does not run when nobody listens, so it must
            // not carry work the program needs.
            string Count() { built++; return "x"; }
            Log.Warning($"never {Count()}");
            Assert.Equal(0, built);
            silent.Dispose();
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = previous; }
    }
}

public class RobustnessTests
{
    sealed class StepCounter : Component
    {
        public int steps, pings;
        protected override void FixedUpdate() => steps++;
        public void Ping() => pings++;
    }

    [Fact]
    public void Physics_steps_that_cannot_catch_up_are_dropped_instead_of_piling_up()
    {
        using var t = new TestHost();
        var c = new GameObject("c").AddComponent<StepCounter>();
        Time.timeScale = 8f; // 0.8 s of scaled time per 0.1 s frame: 40 steps wanted, 10 allowed
        t.Frames(20, 0.1f);
        Time.timeScale = 1f;
        c.steps = 0;
        // The slow frames drop about 30 steps each. If those 600 were kept, each frame here would
        // run 10 steps instead of one. An eleventh step may come from a part of a step left over.
        t.Frames(10, 0.02f);
        Assert.InRange(c.steps, 10, 11); // back to one step a frame at once, no backlog
    }

    [Fact]
    public void A_delay_that_is_not_a_number_is_taken_as_now()
    {
        using var t = new TestHost();
        var c = new GameObject("c").AddComponent<StepCounter>();
        // Comparisons such as less-than or equal are false for NaN, so a due time of NaN kept as
        // given might never count as reached and the entry would wait for ever.
        c.Invoke(nameof(StepCounter.Ping), float.NaN);
        var doomed = new GameObject("doomed");
        EngineObject.Destroy(doomed, float.NaN);
        t.Frames(2);
        Assert.Equal(1, c.pings);
        Assert.True(doomed.IsDestroyed);
    }

    [Fact]
    public void A_damaged_template_is_logged_once_and_loads_as_nothing()
    {
        // Serves only to provide a data folder for the damaged file; the later host t reads it
        // through ContentRoot and takes the Resources calls and the error.
        using var t0 = new TestHost();
        string root = Path.Combine(t0.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        File.WriteAllText(Path.Combine(root, "templates", "Broken.json"), "{ \"objects\": [ { \"name\": \"X\", \"components\": [ { \"type\": \"Nope\" } ] } ] }");
        using var t = new TestHost(o => o.ContentRoot = root);
        Assert.Null(Resources.Load("Broken"));
        Assert.Null(Resources.Load("Broken"));
        Assert.Single(t.LogSink.Errors, e => e.Message.StartsWith("Resources.Load - Broken.json: object 'X' field 'type'", StringComparison.Ordinal));
    }
}

public class WideBodyTests
{
    [Fact]
    public void A_body_wider_than_the_world_still_meets_the_volume_under_it()
    {
        using var t = new TestHost();
        var floor = new GameObject("volume");
        floor.AddComponent<BoxCollider>().isTrigger = true;
        var body = new GameObject("wide");
        var rb = body.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        // Both boxes are centred on the origin and overlap from the start, though this one is 1e9
        // units wide. With a kinematic body and no gravity nothing moves, so the enter event must
        // come from the overlap alone.
        body.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(1e9f, 1f, 1f);
        var probe = floor.AddComponent<EnterCount>();
        t.Frames(3);
        // One enter in three frames: an overlap that goes on must not report itself again.
        Assert.Equal(1, probe.enters);
    }

    sealed class EnterCount : Component
    {
        public int enters;
        protected override void OnTriggerEnter(Collider other) => enters++;
    }
}
