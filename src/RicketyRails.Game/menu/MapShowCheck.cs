using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// "MapShowCheck": opens the map as if the player had just finished a level, to watch the return
/// show and for the screenshot test. By default the first completion of level 2; with
/// <see cref="MapShowStarter.replay"/> a replay of it.
/// </summary>
public static class MapShowCheck
{
    public const string NAME = "MapShowCheck";

    public static void Register(ContentCatalog c) => c.AddScene(NAME, _ =>
    {
        new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        new GameObject("MapShowStarter").AddComponent<MapShowStarter>();
    });
}

/// <summary>Saves the progress a finished level would leave, with its note for the map, and opens the map.</summary>
public sealed class MapShowStarter : Component
{
    public int levelNumber = 2;
    public bool replay;

    protected override void Start()
    {
        var levels = LevelManager.Instance;
        if (!levels.LevelsByNumber.TryGetValue(levelNumber, out var level))
        {
            Log.Error("MapShowStarter - level '" + levelNumber + "' is missing from the list");
            return;
        }
        if (replay)
        {
            if (levels.GetHighestCompletedLevelNumber() < levelNumber) SaveLoad.SetHighestLevelName(level.SceneName);
            levels.SetLastPlayedLevelInfo(new LastPlayedLevelInfo(LevelExitType.FinishedAlreadyCompletedLevel, level));
        }
        else
        {
            SaveLoad.SetHighestLevelName(level.SceneName);
            levels.SetLastPlayedLevelInfo(new LastPlayedLevelInfo(LevelExitType.FinishedLevelForFirstTime, level));
        }
        SceneManager.LoadScene(LevelManager.LEVELS_MENU);
    }
}
