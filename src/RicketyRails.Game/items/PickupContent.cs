namespace RicketyRails.Game;

/// <summary>Registers the pickups' templates and effects and the level display's pictures.</summary>
internal static class PickupContent
{
    public static void Register()
    {
        HudArt.Register();
        PickupCheckScene.Register();
        PickupTemplates.Register();
    }
}
