/*
 * Checks how level files are read: what a good one turns into, and how a bad one is reported. Most
 * tests hand LevelRun a name and JSON text, load that name as a scene and look for objects in it.
 * The faulty texts come from the shared small level with one value altered by Changed, so only the
 * altered value can cause the error. A failed load must show LevelErrorScreen with a message
 * naming the place of the fault, and leave no level control or cart behind.
 */
using System.Text.Json.Nodes;
using RicketyRails.Engine;
using Xunit;

namespace RicketyRails.Game.Tests;

/// <summary>Level files: what they expand into, and errors that name the file, the object and the field and load nothing of the level.</summary>
public class LevelFileTests
{
    const string NAME = "Broken";

    /// <summary>The small level with one change made to it (a path of keys, then the new value; null removes).</summary>
    static string Changed(string path, string? json)
    {
        var root = JsonNode.Parse(LevelRun.SMALL_LEVEL)!.AsObject();
        var keys = path.Split('.');
        JsonNode node = root;
        // Walks down to the parent of the last key; a numeric key picks an array element. For
        // 'checkpoints.1.at' it goes to the checkpoints, then to the second one, and 'at' is
        // changed below. The parents must already exist in the small level, while the last key may
        // be new, as with 'lives'.
        for (int i = 0; i < keys.Length - 1; i++) node = int.TryParse(keys[i], out int ix) ? node[ix]! : node[keys[i]]!;
        string last = keys[^1];
        // An array element is replaced in place, so a null here leaves a null element and keeps
        // the length; only for an object's field does null remove the entry.
        if (node is JsonArray arr) arr[int.Parse(last)] = json is null ? null : JsonNode.Parse(json);
        else if (json is null) node.AsObject().Remove(last);
        else node[last] = JsonNode.Parse(json);
        return root.ToJsonString();
    }

    /// <summary>
    /// Each row holds the path to change, the new value as JSON text and a part of the expected
    /// message. A string value therefore carries its own quotes inside the C# string. Rows that
    /// expect a position to come 'before' another rely on the ride order: start.at first, then the
    /// checkpoints in file order. A row added here needs a path whose parents the small level has.
    /// </summary>
    public static TheoryData<string, string?, string> Faults => new()
    {
        { "world", "\"Moon\"", "object 'level' field 'world': 'Moon' is not a world" },
        { "tracks", "[]", "object 'level' field 'tracks': a level needs at least one track" },
        { "tracks.0.name", null, "object 'tracks[0]' field 'name'" },
        { "start.at.track", "\"Nowhere\"", "object 'start.at' field 'track': no track named 'Nowhere'" },
        { "start.at.at", "-4", "object 'start.at' field 'at': distances along a track start at 0" },
        { "start.intro", null, "object 'start' field 'intro': is missing" },
        { "checkpoints.1.at", "9000", "object 'checkpoints[1]' field 'at': 9000 is past the end of 'Main'" },
        { "hearts.0.track", "\"Nowhere\"", "object 'hearts[0]' field 'track': no track named 'Nowhere'" },
        { "hearts.1.at", "900", "field 'at': 900 is past the end of 'Main'" },
        { "checkpoints.1.at", "30", "object 'checkpoints[1]' field 'at': comes before 'checkpoints[0]' along the ride" },
        { "checkpoints.0.at", "8", "object 'checkpoints[0]' field 'at': comes before 'start.at' along the ride" },
        { "hearts.0.maxSkill", "11", "object 'hearts[0]' field 'maxSkill': a skill is 0 to 10" },
        { "hearts.1.at", "\"far\"", "object 'hearts[1]' field 'at': expected a number" },
        { "finish", null, "object 'level' field 'finish': is missing" },
        { "end.speed", "3", "object 'end' field 'speed': is not a field here" },
        { "triggers.0.size", null, "object 'triggers[0]' field 'size': is missing" },
        { "wheels", "[]", "object 'level' field 'wheels': a level hides exactly 4 golden wheels" },
        { "pickups", "[{ \"track\": \"Main\", \"at\": 5 }]", "object 'pickups[0]' field 'template': is missing" },
        { "pickups", "[{ \"template\": \"Pickups/Crystal\", \"track\": \"Main\", \"at\": 5000 }]", "field 'at': 5000 is past the end of 'Main'" },
        { "objects", "[{ \"template\": \"NoSuchThing\" }]", "field 'template': no template at 'NoSuchThing'" },
        { "lives", "3", "object 'level' field 'lives': is not a level field" },
        { "setPieces", "[{ \"piece\": \"Volcano\", \"x\": 50 }]", "object 'CaveScenery' field 'setPieces[0].piece': the Cave kit has no set piece 'Volcano' (it has CrystalGrotto, Waterfall)" },
        { "start.tutorialPanel", "5", "object 'start' field 'tutorialPanel': must name a template" },
        { "start.tutorialPanel", "\"Front/RatingPrompt\"", "field 'tutorialPanel': 'StartLevelTutorialPanel' holds no start-level tutorial" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_level_file_loads_the_error_scene_naming_the_file_object_and_field(string path, string? value, string expected)
    {
        using var run = new LevelRun(null, (NAME, Changed(path, value)));
        run.Load(NAME, 1);
        run.Frames(2);
        var screen = GameObject.FindObjectOfType<LevelErrorScreen>();
        Assert.NotNull(screen);
        // The message opens with the file name, so the player and the log both see which file is
        // at fault before the object and field.
        Assert.StartsWith("Broken.json: ", screen.message);
        Assert.Contains(expected, screen.message);
        Assert.True(run.T.LogSink.HasPrefix(LogLevel.Error, "LevelScene - Broken.json: "));
        // Nothing of the level came to life.
        Assert.Null(GameObject.FindObjectOfType<MainGameControl>());
        Assert.Null(GameObject.FindObjectOfType<CoasterCar>());
        // The scene keeps the name that was asked for, although the error screen stands in it
        // instead of the level.
        Assert.Equal(NAME, run.Scene);
    }

    /// <summary>
    /// The first text breaks off inside its object and fails as JSON. The second is valid JSON, but
    /// its root is an array, so it gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData("{ \"world\": \"Cave\", ", "not valid JSON")]
    [InlineData("[1, 2]", "a level file is one object")]
    public void A_file_that_is_not_a_level_is_named_too(string json, string expected)
    {
        using var run = new LevelRun(null, (NAME, json));
        run.Load(NAME, 1);
        var screen = GameObject.FindObjectOfType<LevelErrorScreen>()!;
        Assert.Contains(expected, screen.message);
    }

    [Fact]
    public void A_level_without_its_file_shows_the_error_scene_whose_button_and_back_key_lead_to_the_map()
    {
        // A content folder of its own holding another level: the catalogue's levels have no file there.
        using var run = new LevelRun(null, ("Other", LevelRun.SMALL_LEVEL));
        run.Load(LevelManager.LAVA_2, 0);
        var screen = GameObject.FindObjectOfType<LevelErrorScreen>()!;
        Assert.Contains("Lava2.json: there is no level file at", screen.message);
        Assert.Equal(LevelManager.LAVA_2, run.Scene);
        screen.Map_Clicked();
        Assert.True(run.RunUntil(() => run.Scene == LevelManager.LEVELS_MENU, 3));

        // Loads the missing level again, because the button has already left the error scene and
        // the back key has to be tried from it too.
        run.Load(LevelManager.LAVA_2, 0);
        run.Input("1 press escape");
        Assert.True(run.RunUntil(() => run.Scene == LevelManager.LEVELS_MENU, 5));
    }

    [Fact]
    public void A_faulty_level_asked_for_during_play_replaces_the_running_level_with_the_error_scene()
    {
        using var run = new LevelRun(null, ("Good", LevelRun.SMALL_LEVEL), (NAME, Changed("world", "\"Moon\"")));
        run.Load("Good", 1);
        run.WaitFor(MainGameControlState.ReadyToStart);
        // Goes through SceneManager as the game does while a level is running, so the old level
        // has to be torn down even though the new one cannot be built.
        SceneManager.LoadScene(NAME);
        run.Frames(2);
        Assert.NotNull(GameObject.FindObjectOfType<LevelErrorScreen>());
        Assert.Null(GameObject.FindObjectOfType<MainGameControl>());
        // Paused is static and outlives the scene, so it has to be checked apart from the objects.
        Assert.False(MainGameControl.Paused);
    }

    [Fact]
    public void The_level_expands_under_the_shared_template_with_its_named_objects()
    {
        using var run = new LevelRun(null, (NAME, LevelRun.SMALL_LEVEL));
        run.Load(NAME, 1);
        run.Frames(1);
        foreach (var name in new[] { "MainGameControl", "StartLevel", "TapToStart", "ReachFinish", "EndLevel", "CheckPoint2", "CheckPoint3", "HeartGroup0", "HudCanvas" })
            Assert.True(GameObject.Find(name) is not null, $"no active object named {name}");
        Assert.NotNull(GameObject.FindWithTag(Constants.START_LEVEL_TAG)!.transform.Find("CamMoveTo"));
        Assert.Equal("PauseMenu", run.Control.pauseMenuGui!.name);
        Assert.NotNull(GameObject.Find("TapToStart")?.transform.Find("ButtonText"));
        Assert.Equal("Continue", run.Control.LevelClearGui!.transform.Find("Continue")!.name);
        var start = GameObject.FindObjectOfType<StartLevel>()!;
        // Index 0 is the intro position, 1 the start and 2 and 3 the two checkpoints, the same
        // numbers that are saved as the mid point. The intro has a position but no checkpoint
        // object, hence the null in MidPointObjects[0].
        Assert.Equal(4, start.CheckPointPositions.Count);
        Assert.All(start.CheckPointPositions, p => Assert.True(p.HasValidPosition()));
        Assert.Null(start.MidPointObjects[0]);
        Assert.Equal("CheckPoint3", start.MidPointObjects[3]!.gameObject.name);
        Assert.Equal(2, run.Control.heartsControl!.heartItemGroups.Length);
        Assert.Single(run.Control.EnemyTriggers);
        Assert.Empty(run.T.LogSink.Errors);
    }
}

/// <summary>
/// Covers the optional tutorial fields of a level's start, which the small level leaves out.
/// </summary>
public class LevelTutorialFileTests
{
    [Fact]
    public void A_level_names_its_start_tutorial_panel_and_overlay_and_the_start_shows_them()
    {
        var root = JsonNode.Parse(LevelRun.SMALL_LEVEL)!.AsObject();
        // Both values are template paths. They are added to a parsed copy, so the shared small
        // level stays unchanged for the other tests.
        root["start"]!["tutorialPanel"] = "Front/StartLevelTutorial";
        root["start"]!["tutorialOverlay"] = "Front/TutorialOverlay";
        using var run = new LevelRun(null, ("Tutored", root.ToJsonString()));
        run.Load("Tutored", 0);
        run.Frames(1);
        var start = GameObject.FindObjectOfType<StartLevel>()!;
        Assert.NotNull(start.startLevelTutorial);
        // The start and the main control must hold the very same panel; a second instance made for
        // one of them would fail here.
        Assert.Same(start.startLevelTutorial, run.Control.startLevelTutorial);
        var overlay = GameObject.FindObjectOfType<TutorialSetup>()!;
        // The overlay is made along with the level, so it has to be given the transform of the
        // camera in this scene.
        Assert.Same(GameObject.FindObjectOfType<CameraControl>()!.transform, overlay.MainCameraTrasform);
        Assert.Empty(run.T.LogSink.Errors);
    }
}

/// <summary>The example in content/levels/README.md is a level that loads.</summary>
public class LevelReadmeTests
{
    [Fact]
    public void The_documented_example_loads_without_errors()
    {
        string readme = File.ReadAllText(Path.Combine(LevelRun.RepoContent(), LevelScene.FOLDER, "README.md"));
        // Takes the text between the first json fence and the next closing fence. The full example
        // must therefore stay the first json block in the README, since a shorter snippet placed
        // above it would be loaded instead.
        int start = readme.IndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        string json = readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)];
        using var run = new LevelRun(null, ("Example", json));
        run.Load("Example", 1);
        // Waiting for ReadyToStart proves that the cart can be brought to its start, which is more
        // than the file being accepted by the reader.
        run.WaitFor(MainGameControlState.ReadyToStart);
        Assert.Null(GameObject.FindObjectOfType<LevelErrorScreen>());
        Assert.Empty(run.T.LogSink.Errors);
    }
}
