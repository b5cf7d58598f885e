namespace RicketyRails.Game;

/// <summary>The worlds the levels belong to.</summary>
public enum World
{
    None = 0,
    Cave = 1,
    MushroomForest = 2,
    RatNest = 3,
    Ruins = 4,
    Lava = 5,
}

/// <summary>How a level was left; only the two finishes are ever recorded.</summary>
public enum LevelExitType
{
    ManualExit = 0,
    FinishedLevelForFirstTime = 1,
    FinishedAlreadyCompletedLevel = 2,
    OutOfLives = 3,
}

/// <summary>One level: its place in the playing order, its scene and its world.</summary>
public sealed record Level(int LevelNumber, string SceneName, World World);

/// <summary>The note a finished level leaves for the level map.</summary>
public sealed record LastPlayedLevelInfo(LevelExitType LevelExitType, Level Level);
