using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Loads a level scene from content/levels/NAME.json: the file is expanded and built whole, detached,
/// before anything of it comes to life. A missing or faulty file loads the error scene instead
/// (its message names the file, the object and the field), so a level never half-loads or goes black.
/// </summary>
public static class LevelScene
{
    public const string FOLDER = "levels";

    public static string PathOf(GameHost host, string name) => Path.Combine(host.ContentRoot, FOLDER, name + ".json");

    /// <summary>The scene's detached roots: the level, or the error scene naming what is wrong.</summary>
    public static List<GameObject> Build(GameHost host, string name)
    {
        LevelManager.RegisterSceneNames(host);
        string path = PathOf(host, name);
        string file = name + ".json";
        string message;
        try
        {
            if (!File.Exists(path)) message = $"{file}: there is no level file at '{path}'";
            else
            {
                string scene = LevelFile.Expand(File.ReadAllText(path), file, SceneryKits(host));
                var roots = SceneLoader.Build(scene, file, host);
                LevelLook.Apply(host, roots);
                return roots;
            }
        }
        catch (SceneDataException e) { message = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { message = $"{file}: unable to read '{path}' - {e.Message}"; }
        Log.Error("LevelScene - " + message);
        return ErrorScene.Build(name, message);
    }

    static IReadOnlyCollection<string>? SceneryKits(GameHost host) => (host.Content.Expander("scenery") as SceneryExpander)?.KitNames;
}
