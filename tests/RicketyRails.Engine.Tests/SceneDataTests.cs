/*
 * Exercises SceneLoader.Build, which turns scene JSON into game objects, and the scene manager's
 * loading of scene files from a content folder. A probe component with fields of many types takes
 * values from the JSON; tests read them back, or compare the text of the SceneDataException that a
 * malformed entry causes. The JSON can name the probe because TestHost registers this assembly's
 * components with the host. Tests that go through the scene manager write their file to disk first
 * and then start a second host whose ContentRoot points at it.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>
/// JSON gives a mood by member name. Values outside the two members are refused in whatever form
/// they come: "Sleepy", the number 7 and the string "7" each have an error case below.
/// </summary>
public enum TestMood { Calm, Angry }

/// <summary>
/// Neither a component nor an engine object, so the JSON writes its fields in place as a nested
/// object, where "other" and "peer" need a "ref".
/// </summary>
[Serializable]
public class TestPlace
{
    public int node;
    public float units;
}

/// <summary>
/// Field names here double as JSON keys and appear in the expected error messages, such as
/// 'SceneDataProbe.speed', so renaming one means changing those strings too.
/// </summary>
public sealed class SceneDataProbe : Component
{
    /// <summary>
    /// Shares its name with the key that selects the component class, so the JSON sets it inside
    /// the nested "fields" object: the outer "type" picks SceneDataProbe, the inner one stores
    /// "Steel" here.
    /// </summary>
    public string type = "";
    public float speed = 1f;
    public int count;
    public bool flag;
    public string label = "";
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public TestMood mood;
    public float[] weights = Array.Empty<float>();
    public List<GameObject> targets = new();
    public GameObject? other;
    public SceneDataProbe? peer;
    public TestPlace? place;
    /// <summary>
    /// Recorded inside Awake because a later look at peer could not tell whether the reference was
    /// set before or after the component woke.
    /// </summary>
    public bool awakeSawPeer;
    protected override void Awake() => awakeSawPeer = peer is not null;
}

public class SceneDataTests
{
    /// <summary>
    /// Alpha's references name "b", which stands later in the file, so they can be resolved only
    /// once later entries are known. Beta hangs under Alpha through "parent", while Kid is nested
    /// in "children" and has no id, so it is reached by a path from "a".
    /// </summary>
    const string Good = """
    { "objects": [
      { "id": "a", "name": "Alpha", "tag": "Player", "layer": 13, "position": [1, 2, 3], "rotation": [0, 0, 90], "scale": 2,
        "components": [ { "type": "SceneDataProbe", "speed": 2.5, "count": 4, "flag": true, "label": "hi",
          "offset": [0, 1, 0], "turn": [0, 90, 0], "tint": "#ff8000", "mood": "Angry", "weights": [1, 2],
          "targets": [ { "ref": "b" }, { "ref": "a", "path": "Kid" } ], "other": { "ref": "b" }, "peer": { "ref": "b" },
          "place": { "node": 3, "units": 1.5 }, "fields": { "type": "Steel" } } ],
        "children": [ { "name": "Kid", "position": [0, 1, 0] } ] },
      { "id": "b", "name": "Beta", "parent": "a", "active": false, "components": [ { "type": "SceneDataProbe" } ] }
    ] }
    """;

    [Fact]
    public void A_valid_file_builds_every_kind_of_value()
    {
        using var t = new TestHost();
        var roots = SceneLoader.Build(Good, "good.json", t.Host);
        // Two entries stand at the top level, but Beta names "a" as its parent, which leaves one
        // root.
        var a = Assert.Single(roots);
        var p = a.GetComponent<SceneDataProbe>()!;
        Assert.Equal(("Alpha", "Player", 13), (a.name, a.tag, a.layer));
        Assert.Equal(new Vector3(1, 2, 3), a.transform.localPosition);
        // The file gives scale as the single number 2, which fills all three axes.
        Assert.Equal(new Vector3(2, 2, 2), a.transform.localScale);
        Assert.Equal(2.5f, p.speed);
        Assert.Equal(4, p.count);
        Assert.True(p.flag);
        Assert.Equal(TestMood.Angry, p.mood);
        Assert.Equal(new[] { 1f, 2f }, p.weights);
        Assert.Equal(1f, p.tint.r);
        // Green is hex 80, so 128 / 255, about 0.502; it is compared to three decimals, while ff
        // gives red exactly 1.
        Assert.Equal(128 / 255f, p.tint.g, 3);
        var beta = a.transform.Find("Beta")!.gameObject;
        Assert.False(beta.activeSelf);
        Assert.Same(beta, p.other);
        // The reference names an object, but the field is typed as a component, so the loader must
        // pick the matching component on that object.
        Assert.Same(beta.GetComponent<SceneDataProbe>(), p.peer);
        Assert.Equal(new[] { beta, a.transform.Find("Kid")!.gameObject }, p.targets);
        Assert.Equal(3, p.place!.node);
        Assert.Equal("Steel", p.type);
        Assert.True(a.IsTemplate); // detached until the scene adopts it
    }

    [Fact]
    public void References_are_set_before_anything_wakes()
    {
        // This host only lends its data folder. The file is written there before the second host
        // is pointed at it, and since usings end in reverse order, the second host is disposed
        // while the first still exists.
        using var t = new TestHost();
        string path = Path.Combine(t.DataDir, "content", "scenes");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "Probe.json"), Good);
        using var t2 = new TestHost(o => o.ContentRoot = Path.Combine(t.DataDir, "content"));
        t2.Host.Scenes.LoadNow("Probe");
        var alpha = GameObject.Find("Alpha")!;
        Assert.True(alpha.GetComponent<SceneDataProbe>()!.awakeSawPeer);
        Assert.Equal("Probe", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The object is labelled by its id or name, whichever is a usable string: id "o" with name 5
    /// reports 'o', and name "O" with id 5 reports 'O'. Bad values of component fields carry the
    /// component type as a prefix, while unknown fields stay bare, as in 'sped'. The number 1e300
    /// is valid JSON but lies beyond the range of a float.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "O", "components": [ { "type": "NoSuchComponent" } ] } ] }""", "bad.json: object 'O' field 'type': unknown component type 'NoSuchComponent'")]
    [InlineData("""{ "objects": [ { "name": "O", "components": [ { "type": "SceneDataProbe", "sped": 1 } ] } ] }""", "bad.json: object 'O' field 'sped': SceneDataProbe has no such field")]
    [InlineData("""{ "objects": [ { "name": "O", "components": [ { "type": "SceneDataProbe", "speed": "fast" } ] } ] }""", "bad.json: object 'O' field 'SceneDataProbe.speed': expected a number, got the string \"fast\"")]
    [InlineData("""{ "objects": [ { "name": "O", "components": [ { "type": "SceneDataProbe", "count": 1.5 } ] } ] }""", "bad.json: object 'O' field 'SceneDataProbe.count': expected a whole number, got the number 1.5")]
    [InlineData("""{ "objects": [ { "name": "O", "components": [ { "type": "SceneDataProbe", "other": { "ref": "ghost" } } ] } ] }""", "bad.json: object 'O' field 'SceneDataProbe.other': no object with id 'ghost'")]
    [InlineData("""{ "objects": [ { "name": "O", "components": [ { "type": "SceneDataProbe", "mood": "Sleepy" } ] } ] }""", "bad.json: object 'O' field 'SceneDataProbe.mood': 'Sleepy' is not a value of TestMood")]
    [InlineData("""{ "objects": [ { "name": "O", "parent": "nobody" } ] }""", "bad.json: object 'O' field 'parent': no object with id 'nobody'")]
    [InlineData("""{ "objects": [ { "name": "O", "layer": 40 } ] }""", "bad.json: object 'O' field 'layer': 40 is not in 0..31")]
    [InlineData("""{ "objects": [ { "name": "O", "colour": 1 } ] }""", "bad.json: object 'O' has an unknown field 'colour'")]
    [InlineData("""{ "objects": [ { "name": "O", "template": "NoSuchTemplate" } ] }""", "bad.json: object 'O' field 'template': no template at 'NoSuchTemplate'")]
    [InlineData("""{ "objects": [ { "id": "o", "name": 5 } ] }""", "bad.json: object 'o' field 'name': expected a string, got the number 5")]
    [InlineData("""{ "objects": [ { "name": "O", "id": 5 } ] }""", "bad.json: object 'O' field 'id': expected a string, got the number 5")]
    [InlineData("""{ "objects": [ { "name": "O", "template": true } ] }""", "bad.json: object 'O' field 'template': expected a string, got true")]
    [InlineData("""{ "objects": [ { "name": "O", "layer": 2.5 } ] }""", "bad.json: object 'O' field 'layer': expected a whole number, got the number 2.5")]
    [InlineData("""{ "objects": [ { "name": "O", "components": [ { "type": 5 } ] } ] }""", "bad.json: object 'O' field 'type': expected a string, got the number 5")]
    [InlineData("""{ "objects": [ { "name": "O", "components": [ { "type": "SceneDataProbe", "id": [] } ] } ] }""", "bad.json: object 'O' field 'id': expected a string, got array")]
    [InlineData("""{ "objects": [ { "name": "O", "components": [ { "type": "SceneDataProbe", "mood": 1.5 } ] } ] }""", "bad.json: object 'O' field 'SceneDataProbe.mood': expected a whole number, got the number 1.5")]
    [InlineData("""{ "objects": [ { "name": "O", "components": [ { "type": "SceneDataProbe", "mood": 7 } ] } ] }""", "bad.json: object 'O' field 'SceneDataProbe.mood': 7 is not a value of TestMood")]
    [InlineData("""{ "objects": [ { "name": "O", "components": [ { "type": "SceneDataProbe", "mood": "7" } ] } ] }""", "bad.json: object 'O' field 'SceneDataProbe.mood': '7' is not a value of TestMood")]
    [InlineData("""{ "objects": [ { "name": "O", "components": [ { "type": "SceneDataProbe", "speed": 1e300 } ] } ] }""", "bad.json: object 'O' field 'SceneDataProbe.speed': expected a number within float range, got the number 1e300")]
    [InlineData("""{ "objects": [ { "name": "O", "overrides": { "": 5 } } ] }""", "bad.json: object 'O' field 'overrides': '' must map to an object of components, got the number 5")]
    [InlineData("""{ "objects": [ { "name": "O", "components": [ { "type": "SceneDataProbe" } ], "overrides": { "": { "SceneDataProbe": [] } } } ] }""", "bad.json: object 'O' field 'overrides': '' SceneDataProbe must map to an object of fields, got array")]
    public void Each_kind_of_error_names_the_file_the_object_and_the_field(string json, string message)
    {
        using var t = new TestHost();
        var e = Assert.Throws<SceneDataException>(() => SceneLoader.Build(json, "bad.json", t.Host));
        // The whole message is compared, so any change of wording in the loader has to be repeated
        // in the cases above.
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// "First" is valid and comes before the broken "Second", so a loader that added objects to the
    /// scene as it read them would leave "First" behind.
    /// </summary>
    [Fact]
    public void A_bad_scene_file_is_not_half_loaded_and_the_old_scene_stays()
    {
        using var t = new TestHost();
        string root = Path.Combine(t.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "Broken.json"),
            """{ "objects": [ { "name": "First" }, { "name": "Second", "components": [ { "type": "SceneDataProbe", "other": { "ref": "x" } } ] } ] }""");
        using var t2 = new TestHost(o => o.ContentRoot = root);
        t2.Host.Content.AddScene("SceneDataOld", h => new GameObject("old-object"));
        t2.Host.Scenes.LoadNow("SceneDataOld");
        SceneManager.LoadScene("Broken");
        // LoadScene is a request, so a frame is run before the outcome is checked. The failure
        // must then reach the log as an error and not escape from the frame.
        t2.Frames(1);
        Assert.NotNull(GameObject.Find("old-object"));
        Assert.Null(GameObject.Find("First"));
        Assert.Equal("SceneDataOld", SceneManager.GetActiveScene().name);
        Assert.True(t2.LogSink.HasPrefix(LogLevel.Error, "Broken.json: object 'Second' field 'SceneDataProbe.other'"));
    }
}
