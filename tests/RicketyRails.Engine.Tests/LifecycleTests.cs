/*
 * Pins down when the engine calls a component's callbacks and when destroyed or inactive objects
 * drop out of play. Tests open a TestHost, build objects, step frames and mostly read the list a
 * Recorder keeps: its overrides append their own names, so the order of the list is the order of
 * the calls. Some clear that list between phases, so that a later check judges one phase alone.
 * Destruction and the tag and name lookups are checked by stepping frames or switching objects and
 * then asking GameObject again.
 */
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        public List<string> log = new();
        public bool deactivateOnAwake;
        void Add(string s) => log.Add(s);
        /// <summary>
        /// The name is logged before the object is switched off, so a component that deactivates
        /// itself still shows its Awake.
        /// </summary>
        protected override void Awake() { Add("Awake"); if (deactivateOnAwake) gameObject.SetActive(false); }
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void Update() => Add("Update");
        protected override void FixedUpdate() => Add("FixedUpdate");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_the_frame_order()
    {
        using var t = new TestHost();
        var r = new GameObject("r").AddComponent<Recorder>();
        // Both callbacks run inside AddComponent, before a frame has been stepped; clearing the
        // list afterwards leaves only what the frame itself adds.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.log);
        r.log.Clear();
        // 0.02 s is long enough for one fixed step and too short for two, so FixedUpdate appears
        // exactly once.
        t.Host.Frame(0.02f);
        Assert.Equal(new[] { "Start", "FixedUpdate", "Update", "LateUpdate" }, r.log);
    }

    [Fact]
    public void Disabled_components_and_inactive_objects_get_no_frame_callbacks()
    {
        using var t = new TestHost();
        var go = new GameObject("g");
        var r = go.AddComponent<Recorder>();
        t.Frames(1);
        r.enabled = false;
        // OnDisable comes from the setter itself, with no frame in between.
        Assert.Equal("OnDisable", r.log[^1]);
        r.log.Clear();
        t.Frames(3);
        Assert.Empty(r.log);
        // Enabling the component first separates the two causes: from here only the inactive
        // object can hold the callbacks back. What the two switches log is cleared before the
        // frames run.
        r.enabled = true;
        go.SetActive(false);
        r.log.Clear();
        t.Frames(3);
        Assert.Empty(r.log);
        go.SetActive(true);
        Assert.Equal("OnEnable", r.log[0]);
    }

    [Fact]
    public void A_component_on_an_inactive_object_awakes_when_first_activated()
    {
        using var t = new TestHost();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        t.Frames(2);
        Assert.Empty(r.log);
        parent.SetActive(true);
        // Activating the parent reaches down to the child's component at once; its Start still
        // waits for the next frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.log);
        t.Frames(1);
        Assert.Contains("Start", r.log);
    }

    [Fact]
    public void A_component_that_deactivates_itself_on_awake_starts_on_its_first_active_frame()
    {
        using var t = new TestHost();
        var template = GameObject.CreateTemplate("enemy");
        // The flag can be set after AddComponent returns because a component on a template has not
        // awoken yet. The clone already carries the value when its own Awake runs inside
        // Instantiate.
        template.AddComponent<Recorder>().deactivateOnAwake = true;
        var clone = EngineObject.Instantiate(template);
        var r = clone.GetComponent<Recorder>()!;
        Assert.Equal(new[] { "Awake" }, r.log);
        t.Frames(2);
        Assert.Equal(new[] { "Awake" }, r.log);
        r.deactivateOnAwake = false;
        clone.SetActive(true);
        t.Frames(1);
        // FixedUpdate is filtered out because its count depends on how much time has built up, not
        // on the lifecycle order.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.log.Where(s => s != "FixedUpdate"));
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame()
    {
        using var t = new TestHost();
        var go = new GameObject("victim");
        var r = go.AddComponent<Recorder>();
        EngineObject.Destroy(go);
        // Between Destroy and the end of the frame the object is only marked: it can still be
        // found by name and is not yet destroyed.
        Assert.False(go.IsDestroyed);
        Assert.True(go.IsDestroyPending);
        Assert.Same(go, GameObject.Find("victim"));
        t.Frames(1);
        Assert.True(go.IsDestroyed);
        Assert.Null(GameObject.Find("victim"));
        Assert.Equal("OnDestroy", r.log[^1]);
    }

    [Fact]
    public void Delayed_destruction_waits_scaled_time()
    {
        using var t = new TestHost();
        var go = new GameObject("later");
        EngineObject.Destroy(go, 0.5f);
        // The default frame length has to keep 20 frames under 0.5 s and bring 35 frames past it.
        // At 1/60 s that is 0.33 s and 0.58 s.
        t.Frames(20);
        Assert.False(go.IsDestroyed);
        t.Frames(15);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        using var t = new TestHost();
        var go = new GameObject("keep");
        var r = go.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        t.Frames(1);
        Assert.True(r.IsDestroyed);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void Find_by_tag_and_name_sees_only_active_objects()
    {
        using var t = new TestHost();
        var a = new GameObject("a") { tag = "Player" };
        var b = new GameObject("b") { tag = "Player" };
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Player").Length);
        a.SetActive(false);
        Assert.Same(b, GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.Find("a"));
        Assert.Null(GameObject.FindWithTag("Nobody"));
    }

    [Fact]
    public void Tagged_objects_are_found_in_the_order_they_got_the_tag_across_retags_and_destruction()
    {
        using var t = new TestHost();
        var objects = Enumerable.Range(0, 5).Select(i => new GameObject("o" + i) { tag = "Piece" }).ToArray();
        objects[1].tag = "Other";
        EngineObject.Destroy(objects[3]);
        t.Frames(1);
        objects[1].tag = "Piece";
        objects[0].tag = "Piece";
        // Leaving a tag gives up the place in its list, so o1 returns at the end. Setting the tag
        // an object already has, as for o0, keeps its place, and the destroyed o3 is gone.
        Assert.Equal(new[] { "o0", "o2", "o4", "o1" }, GameObject.FindGameObjectsWithTag("Piece").Select(g => g.name));
        Assert.Null(GameObject.FindWithTag("Other"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Other"));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        using var t = new TestHost();
        new GameObject("bad").AddComponent<Thrower>();
        var r = new GameObject("good").AddComponent<Recorder>();
        t.Frames(1);
        Assert.Contains("Update", r.log);
        Assert.Contains(t.LogSink.Errors, e => e.Message.Contains("boom"));
    }

    sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
