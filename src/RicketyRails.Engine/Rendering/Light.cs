namespace RicketyRails.Engine;

public enum LightType { Directional }

/// <summary>
/// A light; the renderer uses the first enabled directional light as the sun, shining along the
/// object's forward (+z). Without one, a soft default sun from the upper left front is used.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f, 1f);
    public float intensity = 1f;

    protected override void OnEnable() => GameHost.Require().Render.Register(this);
    protected override void OnDisable() => GameHost.Require().Render.Unregister(this);
}

/// <summary>Per-host scene look: ambient light, distance fog and the sky gradient behind everything. Its initial values are the defaults every scene starts from.</summary>
public sealed class RenderSettingsState
{
    /// <summary>The defaults, for anything that needs to start from them.</summary>
    internal static readonly RenderSettingsState Defaults = new();

    public Color ambientLight = new(0.42f, 0.38f, 0.36f, 1f);
    public bool fog;
    public Color fogColor = new(0.55f, 0.5f, 0.45f, 1f);
    /// <summary>Distance from the camera where fog begins (linear fog).</summary>
    public float fogStartDistance = 40f;
    /// <summary>Distance where fog is complete.</summary>
    public float fogEndDistance = 200f;
    public Color skyTopColor = new(0.36f, 0.55f, 0.78f, 1f);
    public Color skyHorizonColor = new(0.93f, 0.8f, 0.62f, 1f);

    /// <summary>Back to the defaults (each scene starts from them).</summary>
    public void Reset() => CopyFrom(Defaults);

    /// <summary>Takes every value of <paramref name="d"/>.</summary>
    public void CopyFrom(RenderSettingsState d)
        => Set(d.ambientLight, d.fog, d.fogColor, d.fogStartDistance, d.fogEndDistance, d.skyTopColor, d.skyHorizonColor);

    /// <summary>Sets every value at once (a new setting is added here, so no caller can miss it).</summary>
    public void Set(Color ambient, bool fogOn, Color fogTint, float fogStart, float fogEnd, Color skyTop, Color skyHorizon)
    {
        ambientLight = ambient; fog = fogOn; fogColor = fogTint;
        fogStartDistance = fogStart; fogEndDistance = fogEnd;
        skyTopColor = skyTop; skyHorizonColor = skyHorizon;
    }
}

/// <summary>Class-wide face of the running host's <see cref="RenderSettingsState"/>.</summary>
public static class RenderSettings
{
    static RenderSettingsState S => GameHost.Require().Render.Settings;
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Color skyTopColor { get => S.skyTopColor; set => S.skyTopColor = value; }
    public static Color skyHorizonColor { get => S.skyHorizonColor; set => S.skyHorizonColor = value; }
}

/// <summary>
/// Scene data's way to set the scene's look: when enabled it writes its values into the host's
/// render settings (scenes start from the defaults).
/// </summary>
public sealed class RenderEnvironment : Component
{
    static RenderSettingsState D => RenderSettingsState.Defaults;

    public Color ambientLight = D.ambientLight;
    public bool fog = D.fog;
    public Color fogColor = D.fogColor;
    public float fogStartDistance = D.fogStartDistance;
    public float fogEndDistance = D.fogEndDistance;
    public Color skyTopColor = D.skyTopColor;
    public Color skyHorizonColor = D.skyHorizonColor;

    protected override void OnEnable() => Apply();

    public void Apply() => GameHost.Require().Render.Settings.Set(ambientLight, fog, fogColor, fogStartDistance, fogEndDistance, skyTopColor, skyHorizonColor);
}

/// <summary>Graphics quality of the running host: 0 "Fast", 1 "Fantastic" (the default).</summary>
public static class QualitySettings
{
    public const int FAST = 0;
    public const int FANTASTIC = 1;

    public static readonly IReadOnlyList<string> names = new[] { "Fast", "Fantastic" };

    public static int GetQualityLevel() => GameHost.Require().Render.QualityLevel;

    /// <summary>Sets the level (clamped to 0..1).</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        GameHost.Require().Render.QualityLevel = index;
    }

    public static int qualityLevel { get => GetQualityLevel(); set => SetQualityLevel(value); }
}
