/*
 * Checks that a scene is built apart from the running one, wakes only once it is complete, and
 * leaves the old scene in place when its build fails. The three test classes cover code builders,
 * scene sources that return their roots, and scenes prepared ahead and started later. BuilderProbe
 * records what its Awake saw, which shows whether waking came after the builder had set the
 * fields. The hosts register their scenes in the TestHost callback, and the tests then load them
 * by name.
 */
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>What a component saw when it woke: the field a builder sets after adding it.</summary>
public sealed class BuilderProbe : Component
{
    public int setting;
    /// <summary>
    /// Stays at -1 until Awake runs, so a probe that has not woken differs from one that woke with
    /// setting still 0.
    /// </summary>
    public int settingAtAwake = -1;
    public bool wasLiveAtAwake;
    protected override void Awake()
    {
        settingAtAwake = setting;
        wasLiveAtAwake = !gameObject.IsTemplate;
    }
}

/// <summary>Code-made scenes build detached and are adopted whole, like scene files.</summary>
public class SceneBuilderTests
{
    /// <summary>
    /// Registers a plain scene to come from, the builder under test, a failing builder and a
    /// template resource. Without a fails argument the failing scene throws straight away.
    /// </summary>
    static TestHost Host(Action<GameHost> build, Action<GameHost>? fails = null) => new(o =>
    {
        o.Content.AddScene("Old", _ => new GameObject("old-object"));
        o.Content.AddScene("Built", build);
        o.Content.AddScene("Failing", fails ?? (_ => throw new InvalidOperationException("no rails")));
        o.Content.AddResource("Things/Template", () =>
        {
            // A resource made during a scene build is a template, not part of that scene.
            var t = new GameObject("resource-made");
            // Differs from the 3 and 9 set by the test's builder, so a clone that woke too early
            // would record 7.
            t.AddComponent<BuilderProbe>().setting = 7;
            t.SetActive(false);
            return t;
        });
    });

    [Fact]
    public void Objects_of_a_code_builder_wake_after_the_build_with_their_fields_set()
    {
        using var t = Host(h =>
        {
            var p = new GameObject("made").AddComponent<BuilderProbe>();
            p.setting = 3;
            var clone = EngineObject.Instantiate(h.Resources.Load<GameObject>("Things/Template")!);
            clone.name = "cloned";
            // The clone is switched on before its field is set, yet Awake must still see 9:
            // activation during a build does not wake anything until the build is over.
            clone.SetActive(true);
            clone.GetComponent<BuilderProbe>()!.setting = 9;
            var child = new GameObject("child");
            child.transform.SetParent(p.transform, false);
        });
        t.Host.Scenes.LoadNow("Built");
        var made = GameObject.Find("made")!.GetComponent<BuilderProbe>()!;
        var cloned = GameObject.Find("cloned")!.GetComponent<BuilderProbe>()!;
        Assert.Equal((3, true), (made.settingAtAwake, made.wasLiveAtAwake));
        Assert.Equal((9, true), (cloned.settingAtAwake, cloned.wasLiveAtAwake));
        // Roots are the objects without a parent; the resource's own template never joins the scene.
        Assert.Equal(new[] { "made", "cloned" }, t.Host.World.Roots.Select(r => r.name));
    }

    [Fact]
    public void A_builder_that_throws_leaves_the_old_scene_and_its_look()
    {
        using var t = Host(_ => { }, h =>
        {
            // Changes the look and makes an object before throwing, so there is something of both
            // kinds to undo.
            h.Render.Settings.fog = true;
            new GameObject("half-built");
            throw new InvalidOperationException("no rails");
        });
        t.Host.Scenes.LoadNow("Old");
        // A mark on the old scene's look. Finding 77 again after the failure shows that these
        // values were restored, not merely reset to defaults.
        t.Host.Render.Settings.fogEndDistance = 77f;
        var e = Assert.Throws<SceneDataException>(() => t.Host.Scenes.LoadNow("Failing"));
        Assert.Equal("Scene 'Failing' - its builder failed - InvalidOperationException: no rails", e.Message);
        Assert.NotNull(GameObject.Find("old-object"));
        Assert.Null(GameObject.Find("half-built"));
        Assert.Equal("Old", SceneManager.GetActiveScene().name);
        Assert.Equal((false, 77f), (t.Host.Render.Settings.fog, t.Host.Render.Settings.fogEndDistance));

        // Asked for during play, the failure is logged and play goes on in the old scene.
        SceneManager.LoadScene("Failing");
        // LoadScene only asks for the change; the frame carries it out. Here the failure must end
        // up in the log, where LoadNow threw it at the caller.
        t.Frames(1);
        Assert.NotNull(GameObject.Find("old-object"));
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "Scene 'Failing' - its builder failed"));
    }

    [Fact]
    public void The_look_a_builder_sets_starts_from_the_defaults_and_holds_in_its_scene()
    {
        using var t = Host(h => h.Render.Settings.fogStartDistance = 12f);
        t.Host.Scenes.LoadNow("Old");
        // Fog belongs to the old scene and must not carry over, while the 12 set by the new
        // scene's builder must survive the change.
        t.Host.Render.Settings.fog = true;
        t.Host.Scenes.LoadNow("Built");
        Assert.Equal((false, 12f), (t.Host.Render.Settings.fog, t.Host.Render.Settings.fogStartDistance));
    }
}

/// <summary>Scenes that another reader makes from data hand back detached roots, adopted as a file's are.</summary>
public class SceneSourceTests
{
    [Fact]
    public void A_source_scene_wakes_whole_after_it_is_built_and_a_failing_one_leaves_the_running_scene()
    {
        using var t = new TestHost(o =>
        {
            o.Content.AddScene("Old", _ => new GameObject("old-object"));
            // A source is given the scene's name and returns its root objects. They are made with
            // CreateTemplate, so they are detached until the load adopts them, and the child comes
            // along through its parent.
            o.Content.AddSceneSource("FromData", (_, name) =>
            {
                var root = GameObject.CreateTemplate(name + "-root");
                var probe = root.AddComponent<BuilderProbe>();
                probe.setting = 5;
                GameObject.CreateTemplate("child").transform.SetParent(root.transform, false);
                return new List<GameObject> { root };
            });
            // A SceneDataException must arrive with its message unchanged, unlike other exceptions
            // from a builder, which get the scene's name put in front.
            o.Content.AddSceneSource("Bad", (_, name) => throw new SceneDataException(name + ".json: object 'x' field 'y': wrong"));
        });
        t.Host.MakeCurrent();
        Assert.True(t.Host.Scenes.Exists("FromData"));
        t.Host.Scenes.LoadNow("Old");
        var ex = Assert.Throws<SceneDataException>(() => t.Host.Scenes.LoadNow("Bad"));
        Assert.Equal("Bad.json: object 'x' field 'y': wrong", ex.Message);
        Assert.NotNull(GameObject.Find("old-object"));
        t.Host.Scenes.LoadNow("FromData");
        var probe = GameObject.Find("FromData-root")!.GetComponent<BuilderProbe>()!;
        Assert.Equal(5, probe.settingAtAwake);
        Assert.True(probe.wasLiveAtAwake);
        Assert.NotNull(GameObject.Find("child"));
        Assert.Null(GameObject.Find("old-object"));
        Assert.Equal("FromData", t.Host.Scenes.Active.name);
    }
}

/// <summary>A scene built apart from its start (the program builds its first one while the window opens).</summary>
public class PreparedSceneTests
{
    /// <summary>
    /// 1,048,576 bytes, large enough to stand out from what starting the scene allocates.
    /// </summary>
    const int BUILD_BYTES = 1 << 20;

    static TestHost Host() => new(o =>
    {
        o.Content.AddScene("Old", _ => new GameObject("old-object"));
        o.Content.AddScene("Built", h =>
        {
            h.Render.Settings.fogStartDistance = 12f;
            var p = new GameObject("made").AddComponent<BuilderProbe>();
            p.setting = 3;
            // A build that allocates more than its start could.
            GC.KeepAlive(new byte[BUILD_BYTES]);
        });
        o.Content.AddScene("Failing", _ => throw new InvalidOperationException("no rails"));
    });

    /// <summary>
    /// Runs work on a new thread and waits for it, so callers stay sequential. An exception left
    /// unhandled there would end the process, so it is caught, and thrown again on the calling
    /// thread where Assert.Throws can see it.
    /// </summary>
    static T OnAnotherThread<T>(Func<T> work)
    {
        T? result = default;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw failure;
        return result!;
    }

    [Fact]
    public void A_scene_built_on_another_thread_leaves_the_running_one_until_it_is_started()
    {
        using var t = Host();
        t.Host.Scenes.LoadNow("Old");
        t.Host.Render.Settings.fogStartDistance = 40f;
        // Loading Old has already raised both counters, so the checks below compare against these
        // readings.
        int loads = t.Host.Scenes.LoadCount;
        long loadBytes = t.Host.Scenes.LoadAllocatedBytes;

        var prepared = OnAnotherThread(() => t.Host.Scenes.Prepare("Built"));
        // Makes the host current again on this thread before the static lookups that follow.
        t.Host.MakeCurrent();
        Assert.Equal("Old", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("old-object"));
        Assert.Null(GameObject.Find("made"));
        // The builder has already set 12 for its own scene; the running one must keep its 40.
        Assert.Equal(40f, t.Host.Render.Settings.fogStartDistance);
        Assert.Equal(loads, t.Host.Scenes.LoadCount);

        // Starting the prepared scene is what wakes its objects, removes the old ones and brings
        // in its look.
        t.Host.Scenes.LoadNow(prepared);
        var made = GameObject.Find("made")!.GetComponent<BuilderProbe>()!;
        Assert.Equal((3, true), (made.settingAtAwake, made.wasLiveAtAwake));
        Assert.Null(GameObject.Find("old-object"));
        Assert.Equal("Built", SceneManager.GetActiveScene().name);
        Assert.Equal(12f, t.Host.Render.Settings.fogStartDistance);
        // One load, counted with what the build allocated on its own thread.
        Assert.Equal(loads + 1, t.Host.Scenes.LoadCount);
        // The builder's array was allocated on the other thread, so this total reaches 1 MiB only
        // if the bytes from Prepare are added to those of the start.
        Assert.True(t.Host.Scenes.LoadAllocatedBytes - loadBytes >= BUILD_BYTES, $"{t.Host.Scenes.LoadAllocatedBytes - loadBytes} B counted");
    }

    [Fact]
    public void A_prepared_scene_starts_once_and_only_on_its_own_host()
    {
        using var t = Host();
        using var other = Host();
        var prepared = t.Host.Scenes.Prepare("Built");
        // The refusal must not use up the prepared scene, since its own host starts it on the next
        // line.
        Assert.Throws<InvalidOperationException>(() => other.Host.Scenes.LoadNow(prepared));
        t.Host.Scenes.LoadNow(prepared);
        Assert.Throws<InvalidOperationException>(() => t.Host.Scenes.LoadNow(prepared));
        t.Host.MakeCurrent();
        // Exactly one object of that name: neither the refused calls nor the repeat added a second
        // copy.
        Assert.Single(t.Host.World.Roots, r => r.name == "made");
    }

    [Fact]
    public void A_faulty_scene_fails_as_it_is_prepared_and_the_running_one_goes_on()
    {
        using var t = Host();
        t.Host.Scenes.LoadNow("Old");
        // The fault comes out of Prepare itself, before there is anything to start, with the same
        // type and message as a direct load gives. The helper carries it over from the building
        // thread.
        var e = Assert.Throws<SceneDataException>(() => OnAnotherThread(() => t.Host.Scenes.Prepare("Failing")));
        Assert.Equal("Scene 'Failing' - its builder failed - InvalidOperationException: no rails", e.Message);
        t.Host.MakeCurrent();
        Assert.Equal("Old", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("old-object"));
    }
}
