namespace RicketyRails.Game;

/// <summary>The game's two graphics quality levels.</summary>
public enum QualityLevel
{
    Fast = 0,
    Fantastic = 1,
}
