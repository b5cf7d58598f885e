namespace RicketyRails.Game;

/// <summary>What a level remembers between runs: the collected heart groups and golden wheels.</summary>
[Serializable]
public class LevelData
{
    /// <summary>One flag per heart group of the level, true = collected; null when never saved.</summary>
    public bool[]? Hearts;

    /// <summary>One flag per golden wheel, true = collected; null when never saved.</summary>
    public bool[]? GoldWheels;

    public LevelData(bool[]? hearts, bool[]? goldWheels)
    {
        Hearts = hearts;
        GoldWheels = goldWheels;
    }
}
