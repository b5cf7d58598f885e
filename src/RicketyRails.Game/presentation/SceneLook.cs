using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Sets the scene's light, fog and sky when it loads, so a scene file can carry its own look.</summary>
public class SceneLook : Component
{
    public Color ambientLight = new(0.42f, 0.38f, 0.36f, 1f);
    public bool fog;
    public Color fogColor = new(0.55f, 0.5f, 0.45f, 1f);
    public float fogStartDistance = 40f;
    public float fogEndDistance = 200f;
    public Color skyTopColor = new(0.36f, 0.55f, 0.78f, 1f);
    public Color skyHorizonColor = new(0.93f, 0.8f, 0.62f, 1f);

    protected override void Awake()
    {
        RenderSettings.ambientLight = ambientLight;
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStartDistance;
        RenderSettings.fogEndDistance = fogEndDistance;
        RenderSettings.skyTopColor = skyTopColor;
        RenderSettings.skyHorizonColor = skyHorizonColor;
    }
}
