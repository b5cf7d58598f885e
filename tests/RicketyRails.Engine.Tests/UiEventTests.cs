/*
 * Exercises UiEvent through its two kinds of subscriber: delegates added with AddListener, and
 * handlers that name a method on a GameObject's component. Tests subscribe, invoke, then compare
 * the recorded calls and the messages captured by the host's LogSink. UiClickReceiver is the
 * component the names resolve to, and its counter and call list show what ran. The scene-data test
 * takes the longer path: SceneHost writes JSON under a temporary content root, the scene is loaded
 * from it, and pointer taps drive the buttons. Dispose deletes those directories afterwards.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public sealed class UiEventTests : IDisposable
{
    readonly List<string> _dirs = new();

    public void Dispose()
    {
        // The try sits inside the loop, so a directory that cannot be deleted does not keep the
        // remaining ones from being removed.
        foreach (var d in _dirs) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    public sealed class UiClickReceiver : Component
    {
        public int clicks;
        public List<string> calls = new();
        public void StartButton_Clicked() { clicks++; calls.Add("start"); }
        /// <summary>
        /// Private, so a successful binding shows that lookup by name reaches non-public methods.
        /// It leaves clicks alone, which lets tests tell it apart from a click.
        /// </summary>
        void PauseMenu() => calls.Add("pause");
        public void Broken_Clicked() => throw new InvalidOperationException("boom");
        public int Counted_Clicked() => ++clicks;
    }

    [Fact]
    public void Listeners_are_added_and_removed_by_code()
    {
        using var t = new TestHost();
        var e = new UiEvent();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        e.AddListener(a);
        e.AddListener(b);
        // The same delegate goes in twice, and the list keeps both entries rather than merging
        // them.
        e.AddListener(a);
        e.Invoke();
        Assert.Equal(new[] { "a", "b", "a" }, calls);
        // One entry goes per call, and it is the last match: taking the first a would leave b, a
        // instead of a, b.
        e.RemoveListener(a);
        calls.Clear();
        e.Invoke();
        Assert.Equal(new[] { "a", "b" }, calls);
        e.RemoveAllListeners();
        calls.Clear();
        e.Invoke();
        Assert.Empty(calls);
        Assert.Equal(0, e.listenerCount);
    }

    [Fact]
    public void A_listener_that_removes_itself_or_fails_does_not_stop_the_others()
    {
        using var t = new TestHost();
        var e = new UiEvent();
        var calls = new List<string>();
        Action? once = null;
        // The lambda captures the variable, not its value, so once has to be declared before the
        // assignment. It removes itself while Invoke is still going through the listeners.
        once = () => { calls.Add("once"); e.RemoveListener(once!); };
        e.AddListener(once);
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => calls.Add("last"));
        e.Invoke();
        e.Invoke();
        Assert.Equal(new[] { "once", "last", "last" }, calls);
        // The throwing listener stays subscribed, so two invocations log two errors.
        Assert.Equal(2, t.LogSink.Errors.Count(x => x.Message.StartsWith("UiEvent - a listener failed - InvalidOperationException: boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void Handlers_bound_by_name_in_code_find_private_operations_and_report_unknown_names()
    {
        using var t = new TestHost();
        var go = new GameObject("ctrl");
        var r = go.AddComponent<UiClickReceiver>();
        var e = new UiEvent();
        e.AddHandler(go, "PauseMenu");
        // An unknown name is reported at once but the handler is still kept, which is why Invoke
        // below reports it again under a different prefix.
        e.AddHandler(go, "StartButon_Clicked");
        Assert.True(t.LogSink.Has(LogLevel.Error, "UiEvent.AddHandler - no operation 'StartButon_Clicked' on any component of 'ctrl'"));
        e.Invoke();
        Assert.Equal(new[] { "pause" }, r.calls);
        Assert.True(t.LogSink.Has(LogLevel.Error, "UiEvent - no operation 'StartButon_Clicked' on any component of 'ctrl'"));
    }

    TestHost SceneHost(string sceneName, string json)
    {
        string root = Path.Combine(Path.GetTempPath(), "rr-ui-content", Guid.NewGuid().ToString("N"));
        // Recorded before anything is created, so Dispose also cleans up when a later step here
        // throws. If the directory was never made, the delete fails with an IOException subtype
        // that Dispose swallows.
        _dirs.Add(root);
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", sceneName + ".json"), json);
        var t = new TestHost(o => o.ContentRoot = root);
        t.Host.Input.Source = new ScriptedPointer();
        return t;
    }

    /// <summary>
    /// Covers both accepted shapes of an event field: a bare array of handlers on Start, and an
    /// object with a handlers array on Bad. The optional component entry names the type to look on.
    /// With a 1280x720 reference, Start is centred at (640, 360) and Bad 300 units to its right.
    /// </summary>
    const string Scene = """
    { "objects": [
      { "id": "ctrl", "name": "Controller", "components": [ { "type": "UiClickReceiver" } ] },
      { "id": "canvas", "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas", "referenceResolution": [1280, 720] } ],
        "children": [
          { "id": "start", "name": "Start", "components": [
              { "type": "RectTransform", "anchoredPosition": [0, 0], "sizeDelta": [200, 80] },
              { "type": "Image", "color": "#ffcc33" },
              { "type": "Button", "onClick": [ { "target": { "ref": "ctrl" }, "method": "StartButton_Clicked" } ],
                "onPointerDown": [ { "target": { "ref": "ctrl" }, "method": "PauseMenu", "component": "UiClickReceiver" } ] } ] },
          { "id": "bad", "name": "Bad", "components": [
              { "type": "RectTransform", "anchoredPosition": [300, 0], "sizeDelta": [100, 80] },
              { "type": "Image" },
              { "type": "Button", "onClick": { "handlers": [ { "target": { "ref": "ctrl" }, "method": "StartButon_Clicked" } ] } } ] }
        ] }
    ] }
    """;

    [Fact]
    public void Handlers_bound_by_name_in_scene_data_are_checked_at_load_and_called_on_click()
    {
        using var t = SceneHost("UiBinding", Scene);
        t.Host.Scenes.LoadNow("UiBinding");
        // The misspelt name is reported when the scene loads, naming the file, object and field.
        Assert.Single(t.LogSink.Errors);
        Assert.True(t.LogSink.Has(LogLevel.Error,
            "UiBinding.json: object 'Bad' field 'Button.onClick': no operation 'StartButon_Clicked' on any component of 'Controller'"));

        // The cast holds because SceneHost installed a ScriptedPointer as the input source.
        var pointer = (ScriptedPointer)t.Host.Input.Source;
        t.Frames(1);
        pointer.Tap(t, new Vector2(640, 360));
        var r = GameObject.Find("Controller")!.GetComponent<UiClickReceiver>()!;
        // One tap gives both calls in this order, since pointer-down fires before the click that
        // completes it.
        Assert.Equal(new[] { "pause", "start" }, r.calls);
        // The scene still works around the bad binding: clicking it logs, nothing else breaks.
        pointer.Tap(t, new Vector2(940, 360));
        // The second tap lands on Bad (640 + 300 = 940), well outside Start, which spans 540 to
        // 740, so the count from the first tap must not move.
        Assert.Equal(1, r.clicks);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_game_goes_on()
    {
        using var t = new TestHost();
        var go = new GameObject("ctrl");
        go.AddComponent<UiClickReceiver>();
        var e = new UiEvent();
        e.AddHandler(go, "Broken_Clicked");
        // Bound after the throwing handler, so its count of 1 shows that the failure did not end
        // the invocation.
        e.AddHandler(go, "StartButton_Clicked");
        e.Invoke();
        Assert.Equal(1, go.GetComponent<UiClickReceiver>()!.clicks);
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "UiEvent - ctrl.Broken_Clicked failed - InvalidOperationException: boom"));
    }

    [Fact]
    public void A_handler_resolved_before_its_object_is_cloned_calls_the_clone_and_one_returning_a_value_is_called_too()
    {
        using var t = new TestHost();
        var template = GameObject.CreateTemplate("row");
        var receiver = template.AddComponent<UiClickReceiver>();
        var e = template.AddComponent<Button>().onClick;
        e.AddHandler(template, "StartButton_Clicked");
        e.AddHandler(template, "Counted_Clicked");
        // Invoking before cloning makes the handlers resolve against the template first, so the
        // clone must not reuse that target. Each handler adds one click, and the int returned by
        // Counted_Clicked is ignored.
        e.Invoke();
        Assert.Equal(2, receiver.clicks);

        var clone = EngineObject.Instantiate(template);
        var cloned = clone.GetComponent<UiClickReceiver>()!;
        // Zeroed so that the 2 below comes from the clone's own invocation, whether or not cloning
        // carried the template's count over.
        cloned.clicks = 0;
        clone.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(2, cloned.clicks);
        Assert.Equal(2, receiver.clicks);
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void Clones_keep_scene_handlers_pointing_inside_the_clone_but_not_code_listeners()
    {
        using var t = new TestHost();
        var template = GameObject.CreateTemplate("row");
        var receiver = template.AddComponent<UiClickReceiver>();
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        var b = template.AddComponent<Button>();
        // Added straight to the handlers list, bypassing AddHandler and its immediate name check.
        b.onClick.handlers.Add(new UiHandler(template, "StartButton_Clicked"));
        int codeCalls = 0;
        b.onClick.AddListener(() => codeCalls++);

        var clone = EngineObject.Instantiate(template);
        var cb = clone.GetComponent<Button>()!;
        cb.Click();
        Assert.Equal(1, clone.GetComponent<UiClickReceiver>()!.clicks);
        // Has to be checked before the template's own event is invoked below, because that would
        // raise this count.
        Assert.Equal(0, receiver.clicks);
        Assert.Equal(0, codeCalls);
        // The count includes named handlers: the clone has its one handler, and the code listener
        // was left behind.
        Assert.Equal(1, cb.onClick.listenerCount);
        b.onClick.Invoke();
        Assert.Equal(1, codeCalls);
    }
}
