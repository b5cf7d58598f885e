using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Hides every renderer under its object on its first frame. The cut-scene's cart rides an unseen
/// track while separate rails, some of which break away, are what the camera sees.
/// </summary>
public class HideRenderers : Component
{
    protected override void Start()
    {
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true)) r.enabled = false;
    }
}
