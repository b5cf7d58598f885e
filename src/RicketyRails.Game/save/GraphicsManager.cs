using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Answers whether the optional see-through background effects are shown at the current graphics quality.</summary>
public class GraphicsManager
{
    public const int TRANSPARENT_BACKGROUND_EFFECTS_MIN_LEVEL = 1;
    public const int SMALL_TRANSPARENT_BACKGROUND_EFFECTS_MIN_LEVEL = 1;

    /// <summary>The single instance of the running game, made on first use.</summary>
    public static GraphicsManager Instance => GameHost.Require().Singleton(static () => new GraphicsManager());

    protected GraphicsManager() { }

    /// <summary>The engine's current graphics quality level (a <see cref="QualityLevel"/> value).</summary>
    public static int CurrentQualityLevel => QualitySettings.GetQualityLevel();

    public bool ShowTransparentBackgroundEffects => CurrentQualityLevel >= TRANSPARENT_BACKGROUND_EFFECTS_MIN_LEVEL;

    public bool ShowSmallTransparentBackgroundEffects => CurrentQualityLevel >= SMALL_TRANSPARENT_BACKGROUND_EFFECTS_MIN_LEVEL;
}
