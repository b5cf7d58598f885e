using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Registers the pickups' templates and effects, the level display's pictures and the pickup check scene.</summary>
internal static class PickupContent
{
    public static void Register(ContentCatalog c)
    {
        HudArt.Register(c);
        PickupTemplates.Register(c);
        PickupCheckScene.Register(c);
    }
}
