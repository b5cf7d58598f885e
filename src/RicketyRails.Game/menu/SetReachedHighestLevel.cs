using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Testing aid: a scene holding it saves the given level as the highest completed one when it loads.</summary>
public class SetReachedHighestLevel : Component
{
    public int levelNumber;

    protected override void Awake()
    {
        Log.Warning("DEBUG SetReachedHighestLevel");
        if (LevelManager.Instance.LevelsByNumber.TryGetValue(levelNumber, out var level)) SaveLoad.SetHighestLevelName(level.SceneName);
        else Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "DEBUG SetReachedHighestLevel {0}", levelNumber));
    }
}

/// <summary>Testing aid: a scene holding it opens every level on the map when it loads.</summary>
public class UnlockAllLevels : Component
{
    protected override void Awake() => SaveLoad.SetHighestLevelName(LevelManager.Instance.LastLevelSceneName);
}
