/*
 * Checks that clips, players and state machines written as scene JSON load into working
 * components, and that faulty animation data stops the load. WithScene writes the JSON to disk and
 * starts a host on that folder, after which a test loads the scene by its file name. Before that,
 * each test puts the real type name of Bell into the Scene text. The good scene is played forward
 * and its end poses are read; the bad ones must fail inside LoadNow.
 */
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests.Animation;

public class AnimationSceneDataTests
{
    sealed class Bell : Component
    {
        public int rings;
        /// <summary>
        /// Reached through the clip event whose "function" is "Ring" in the scene text, so the two
        /// names must change together.
        /// </summary>
        void Ring() => rings++;
    }

    /// <summary>A host whose content folder holds one scene file.</summary>
    static TestHost WithScene(string name, string json, out string contentRoot)
    {
        // A new GUID per call keeps tests that run side by side from overwriting each other's
        // scenes.
        string root = Path.Combine(Path.GetTempPath(), "rr-anim-content", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", name + ".json"), json);
        contentRoot = root;
        return new TestHost(o => o.ContentRoot = root);
    }

    /// <summary>
    /// Wave gives no clip length, so its last key at 0.5 s sets it, and the Step key holds y at 0
    /// until then. Sit has no tracks, so whatever pose Wave leaves behind stays visible.
    /// </summary>
    const string Scene = """
    { "objects": [
      { "id": "door", "name": "Door", "children": [ { "name": "Panel" } ],
        "components": [
          { "type": "AnimationPlayerSceneDataBell" },
          { "type": "AnimationPlayer", "playAutomatically": true, "clip":
            { "name": "Open", "length": 1, "wrapMode": "Once",
              "tracks": [ { "path": "Panel", "property": "rotation.y", "interpolation": "Linear",
                            "keys": [ { "t": 0, "v": [0] }, { "t": 1, "v": [90] } ] } ],
              "events": [ { "time": 1, "function": "Ring" } ] } } ] },
      { "name": "Rider", "components": [
          { "type": "AnimationStateMachine", "layers": [
            { "name": "Body", "defaultState": "Wave", "states": [
              { "name": "Sit", "clip": { "name": "sit", "length": 1 } },
              { "name": "Wave", "loop": false, "next": "Sit",
                "clip": { "name": "wave", "tracks": [ { "path": "", "property": "position",
                  "keys": [ { "t": 0, "v": [0, 0, 0], "interpolation": "Step" }, { "t": 0.5, "v": [0, 2, 0] } ] } ] } } ] } ] } ] }
    ] }
    """;

    [Fact]
    public void Clips_players_and_state_machines_load_from_scene_data()
    {
        using var t = WithScene("Door", Scene.Replace("AnimationPlayerSceneDataBell", typeof(Bell).FullName), out _);
        t.Host.Scenes.LoadNow("Door");
        t.Frames(70);
        var door = GameObject.Find("Door")!;
        Assert.Equal(90f, door.transform.Find("Panel")!.localEulerAngles.Y, 0.01f);
        Assert.Equal(1, door.GetComponent<Bell>()!.rings);

        var rider = GameObject.Find("Rider")!.GetComponent<AnimationStateMachine>()!;
        Assert.True(rider.GetCurrentStateInfo(0).IsName("Body.Sit"));
        // The held step's end pose was applied as the state handed over, though Sit animates nothing.
        Assert.Equal(2f, rider.transform.localPosition.Y);
    }

    /// <summary>
    /// Each case breaks one spot of the good scene by text replacement. The first string must match
    /// the scene text exactly, spaces included: a miss changes nothing, the load succeeds and the
    /// test fails for want of an exception.
    /// </summary>
    [Theory]
    [InlineData("\"property\": \"rotation.y\"", "\"property\": \"spin\"", "unknown property 'spin'")]
    [InlineData("\"next\": \"Sit\"", "\"next\": \"Stand\"", "goes on to 'Stand'")]
    [InlineData("\"time\": 1,", "\"time\": 4,", "is after the clip's end")]
    public void Bad_animation_data_fails_the_load_naming_the_file_and_object(string find, string replace, string fragment)
    {
        string json = Scene.Replace("AnimationPlayerSceneDataBell", typeof(Bell).FullName).Replace(find, replace);
        using var t = WithScene("Broken", json, out _);
        var e = Assert.Throws<SceneDataException>(() => t.Host.Scenes.LoadNow("Broken"));
        Assert.StartsWith("Broken.json: object '", e.Message);
        Assert.Contains(fragment, e.Message);
    }
}
