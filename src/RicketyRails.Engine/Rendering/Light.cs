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

/// <summary>Per-host scene look: ambient light, distance fog and the sky gradient behind everything.</summary>
public sealed class RenderSettingsState
{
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
    public void Reset() => CopyFrom(new RenderSettingsState());

    /// <summary>Takes every value of <paramref name="d"/>.</summary>
    public void CopyFrom(RenderSettingsState d)
    {
        ambientLight = d.ambientLight; fog = d.fog; fogColor = d.fogColor;
        fogStartDistance = d.fogStartDistance; fogEndDistance = d.fogEndDistance;
        skyTopColor = d.skyTopColor; skyHorizonColor = d.skyHorizonColor;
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
    public Color ambientLight = new(0.42f, 0.38f, 0.36f, 1f);
    public bool fog;
    public Color fogColor = new(0.55f, 0.5f, 0.45f, 1f);
    public float fogStartDistance = 40f;
    public float fogEndDistance = 200f;
    public Color skyTopColor = new(0.36f, 0.55f, 0.78f, 1f);
    public Color skyHorizonColor = new(0.93f, 0.8f, 0.62f, 1f);

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        var s = GameHost.Require().Render.Settings;
        s.ambientLight = ambientLight; s.fog = fog; s.fogColor = fogColor;
        s.fogStartDistance = fogStartDistance; s.fogEndDistance = fogEndDistance;
        s.skyTopColor = skyTopColor; s.skyHorizonColor = skyHorizonColor;
    }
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
