using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A see-through background effect (haze, glow): shown only at the better graphics quality.</summary>
public class TransparentBackgroundEffect : Component
{
    protected override void Start() => gameObject.SetActive(GraphicsManager.Instance.ShowTransparentBackgroundEffects);
}

/// <summary>A small see-through background effect: shown only at the better graphics quality.</summary>
public class SmallTransparentBackgroundEffect : Component
{
    protected override void Start() => gameObject.SetActive(GraphicsManager.Instance.ShowSmallTransparentBackgroundEffects);
}
