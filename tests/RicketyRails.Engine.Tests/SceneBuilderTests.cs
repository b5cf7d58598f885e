using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>What a component saw when it woke: the field a builder sets after adding it.</summary>
public sealed class BuilderProbe : Component
{
    public int setting;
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
    static TestHost Host(Action<GameHost> build, Action<GameHost>? fails = null) => new(o =>
    {
        o.Content.AddScene("Old", _ => new GameObject("old-object"));
        o.Content.AddScene("Built", build);
        o.Content.AddScene("Failing", fails ?? (_ => throw new InvalidOperationException("no rails")));
        o.Content.AddResource("Things/Template", () =>
        {
            // A resource made during a scene build is a template, not part of that scene.
            var t = new GameObject("resource-made");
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
            h.Render.Settings.fog = true;
            new GameObject("half-built");
            throw new InvalidOperationException("no rails");
        });
        t.Host.Scenes.LoadNow("Old");
        t.Host.Render.Settings.fogEndDistance = 77f;
        var e = Assert.Throws<SceneDataException>(() => t.Host.Scenes.LoadNow("Failing"));
        Assert.Equal("Scene 'Failing' - its builder failed - InvalidOperationException: no rails", e.Message);
        Assert.NotNull(GameObject.Find("old-object"));
        Assert.Null(GameObject.Find("half-built"));
        Assert.Equal("Old", SceneManager.GetActiveScene().name);
        Assert.Equal((false, 77f), (t.Host.Render.Settings.fog, t.Host.Render.Settings.fogEndDistance));

        // Asked for during play, the failure is logged and play goes on in the old scene.
        SceneManager.LoadScene("Failing");
        t.Frames(1);
        Assert.NotNull(GameObject.Find("old-object"));
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "Scene 'Failing' - its builder failed"));
    }

    [Fact]
    public void The_look_a_builder_sets_starts_from_the_defaults_and_holds_in_its_scene()
    {
        using var t = Host(h => h.Render.Settings.fogStartDistance = 12f);
        t.Host.Scenes.LoadNow("Old");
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
            o.Content.AddSceneSource("FromData", (_, name) =>
            {
                var root = GameObject.CreateTemplate(name + "-root");
                var probe = root.AddComponent<BuilderProbe>();
                probe.setting = 5;
                GameObject.CreateTemplate("child").transform.SetParent(root.transform, false);
                return new List<GameObject> { root };
            });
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
