using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Stand-in for the level catalogue, with only what the title screen, the cut-scene and the
/// tutorials call (scene names, the first level, completion by the saved highest level, the
/// title's hand-over); the catalogue's owner replaces it and keeps these members.
/// </summary>
public sealed class LevelManager
{
    public const string START_SCREEN = "StartScreen";
    public const string LEVELS_MENU = "LevelsMenu";
    public const string FINISHED_GAME = "FinishedGame";
    public const string CAVE_1_CUTSCENE = "Cave1Cutscene";
    public const string CAVE_1 = "Cave1";

    static readonly string[] LevelOrder =
    {
        "Cave1", "Cave2", "Cave3", "MushroomForest1", "MushroomForest2", "Ruins1", "Ruins2", "Ruins3",
        "RatNest1", "RatNest2", "RatNest3", "Lava1", "Lava2",
    };

    public static LevelManager Instance => GameHost.Require().Singleton(static () => new LevelManager());

    public string FirstLevelSceneName => LevelOrder[0];

    public int GetHighestCompletedLevelNumber()
    {
        string? name = SaveLoad.GetHighestLevelName();
        if (string.IsNullOrWhiteSpace(name)) return 0;
        int i = Array.IndexOf(LevelOrder, name);
        return i < 0 ? 0 : i + 1;
    }

    public bool IsLevelCompleted(string levelName)
    {
        if (string.IsNullOrWhiteSpace(levelName)) return false;
        int i = Array.IndexOf(LevelOrder, levelName);
        return i >= 0 && i + 1 <= GetHighestCompletedLevelNumber();
    }

    public void LoadFromSpashScreen()
        => SceneManager.LoadScene(GetHighestCompletedLevelNumber() > 0 ? LEVELS_MENU : CAVE_1_CUTSCENE);
}
