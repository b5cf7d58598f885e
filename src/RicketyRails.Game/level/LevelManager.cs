using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The game's scenes and its thirteen levels in playing order; moves the game between scenes and
/// keeps the progression (the highest completed level) and the one-time note for the level map.
/// One instance per run (per host), made on first use.
/// </summary>
public sealed class LevelManager
{
    public const string START_SCREEN = "StartScreen";
    public const string LEVELS_MENU = "LevelsMenu";
    public const string FINISHED_GAME = "FinishedGame";
    public const string CAVE_1_CUTSCENE = "Cave1Cutscene";
    public const string CAVE_1 = "Cave1", CAVE_2 = "Cave2", CAVE_3 = "Cave3";
    public const string MUSHROOM_FOREST_1 = "MushroomForest1", MUSHROOM_FOREST_2 = "MushroomForest2";
    public const string RAT_NEST_1 = "RatNest1", RAT_NEST_2 = "RatNest2", RAT_NEST_3 = "RatNest3";
    public const string RUINS_1 = "Ruins1", RUINS_2 = "Ruins2", RUINS_3 = "Ruins3";
    public const string LAVA_1 = "Lava1", LAVA_2 = "Lava2";

    public static readonly IReadOnlyList<Level> Levels = new[]
    {
        new Level(1, CAVE_1, World.Cave),
        new Level(2, CAVE_2, World.Cave),
        new Level(3, CAVE_3, World.Cave),
        new Level(4, MUSHROOM_FOREST_1, World.MushroomForest),
        new Level(5, MUSHROOM_FOREST_2, World.MushroomForest),
        new Level(6, RUINS_1, World.Ruins),
        new Level(7, RUINS_2, World.Ruins),
        new Level(8, RUINS_3, World.Ruins),
        new Level(9, RAT_NEST_1, World.RatNest),
        new Level(10, RAT_NEST_2, World.RatNest),
        new Level(11, RAT_NEST_3, World.RatNest),
        new Level(12, LAVA_1, World.Lava),
        new Level(13, LAVA_2, World.Lava),
    };

    /// <summary>Every scene of the game in build-index order: the front end first, then the levels in playing order.</summary>
    public static readonly IReadOnlyList<string> SceneNames =
        new[] { START_SCREEN, LEVELS_MENU, FINISHED_GAME, CAVE_1_CUTSCENE }.Concat(Levels.Select(l => l.SceneName)).ToArray();

    public Dictionary<int, Level> LevelsByNumber { get; } = new();
    public Dictionary<string, Level> LevelsByName { get; } = new(StringComparer.Ordinal);
    LastPlayedLevelInfo? _lastPlayedLevelInfo;
    // Each level's two notes, made once: a finish leaves one without allocating.
    readonly LastPlayedLevelInfo[] _againNotes, _firstNotes;

    public static LevelManager Instance => GameHost.Require().Singleton(static () => new LevelManager());

    LevelManager()
    {
        _againNotes = new LastPlayedLevelInfo[Levels.Count];
        _firstNotes = new LastPlayedLevelInfo[Levels.Count];
        for (int i = 0; i < Levels.Count; i++)
        {
            var l = Levels[i];
            LevelsByNumber[l.LevelNumber] = l;
            LevelsByName[l.SceneName] = l;
            _againNotes[i] = new LastPlayedLevelInfo(LevelExitType.FinishedAlreadyCompletedLevel, l);
            _firstNotes[i] = new LastPlayedLevelInfo(LevelExitType.FinishedLevelForFirstTime, l);
        }
        RegisterSceneNames(GameHost.Require());
    }

    /// <summary>Gives the host's scene list the game's build indexes (names it already has keep theirs).</summary>
    public static void RegisterSceneNames(GameHost host)
    {
        foreach (var n in SceneNames) host.Scenes.AddSceneName(n);
    }

    public int LastLevelNumber => Levels.Count;
    public string FirstLevelSceneName => Levels[0].SceneName;
    public string LastLevelSceneName => Levels[^1].SceneName;

    /// <summary>The note of the last finished level; reading it clears it, so it is delivered once.</summary>
    public LastPlayedLevelInfo? LastPlayedLevelInfo
    {
        get
        {
            var info = _lastPlayedLevelInfo;
            _lastPlayedLevelInfo = null;
            return info;
        }
    }

    /// <summary>Leaves the map's note as a finished level would; for check scenes and tests.</summary>
    internal void SetLastPlayedLevelInfo(LastPlayedLevelInfo? info) => _lastPlayedLevelInfo = info;

    public Level? GetHighestCompletedLevel()
    {
        string? name = SaveLoad.GetHighestLevelName();
        if (string.IsNullOrWhiteSpace(name)) return null;
        if (LevelsByName.TryGetValue(name, out var level)) return level;
        Log.Error("GetHighestCompletedLevel - highest saved level name '" + name + "' is missing from the list\n" + Environment.StackTrace);
        return null;
    }

    public int GetHighestCompletedLevelNumber() => GetHighestCompletedLevel()?.LevelNumber ?? 0;

    public bool IsLevelCompleted(string levelName)
    {
        if (string.IsNullOrWhiteSpace(levelName)) return false;
        if (!LevelsByName.TryGetValue(levelName, out var level))
        {
            Log.Error("IsLevelCompleted - level name '" + levelName + "' is missing from the list\n" + Environment.StackTrace);
            return false;
        }
        var highest = GetHighestCompletedLevel();
        return highest is not null && level.LevelNumber <= highest.LevelNumber;
    }

    public void GoToLevel(int levelNumber)
    {
        if (!LevelsByNumber.TryGetValue(levelNumber, out var level))
        {
            Log.Error("GoToLevel - level '" + levelNumber + "' is missing from the list\n" + Environment.StackTrace);
            return;
        }
        SaveLoad.SetMidPointReached(0);
        SceneManager.LoadScene(level.SceneName);
    }

    public void GoToFirstLevel() => GoToLevel(1);

    public void LoadFromSpashScreen() => SceneManager.LoadScene(GetHighestCompletedLevel() is not null ? LEVELS_MENU : CAVE_1_CUTSCENE);

    public void ReloadCurrentLevel()
    {
        var active = SceneManager.GetActiveScene();
        // A scene outside the build list (a test level) reloads by name.
        if (active.buildIndex >= 0) SceneManager.LoadScene(active.buildIndex);
        else SceneManager.LoadScene(active.name);
    }

    public void LevelCompleted()
    {
        var p = GetLevel(SceneManager.GetActiveScene().name);
        if (!IsHighestNewlyCompletedLevel(p))
        {
            _lastPlayedLevelInfo = _againNotes[p.LevelNumber - 1];
            return;
        }
        SaveLoad.SetHighestLevelName(p.SceneName);
        _lastPlayedLevelInfo = IsFinalLevel(p) ? null : _firstNotes[p.LevelNumber - 1];
    }

    /// <summary>True when the active scene is one of the thirteen levels (test levels are not).</summary>
    public bool IsCatalogueLevel(string sceneName) => LevelsByName.ContainsKey(sceneName);

    /// <summary>
    /// Saves the last level as completed and shows the end-of-game picture, which returns to the
    /// level map by itself: finishing the whole game earns more than a plain return to the map.
    /// </summary>
    public void EndLastLevel()
    {
        var p = GetLevel(SceneManager.GetActiveScene().name);
        SaveLoad.SetHighestLevelName(p.SceneName);
        SceneManager.LoadScene(FINISHED_GAME);
    }

    Level GetLevel(string currentSceneName)
    {
        string message;
        if (string.IsNullOrWhiteSpace(currentSceneName)) message = "GetLevel active scene name is empty \n" + Environment.StackTrace;
        else if (LevelsByName.TryGetValue(currentSceneName, out var level)) return level;
        else message = "GetLevel - active scene '" + currentSceneName + "' is missing from the list\n" + Environment.StackTrace;
        Log.Error(message);
        throw new KeyNotFoundException(message);
    }

    bool IsHighestNewlyCompletedLevel(Level level)
    {
        var h = GetHighestCompletedLevel();
        return h is null || level.LevelNumber > h.LevelNumber;
    }

    bool IsFinalLevel(Level level) => level.LevelNumber == Levels[^1].LevelNumber;
}
