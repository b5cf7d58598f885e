using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The shop's code-made pictures, interface templates and check scene.</summary>
public static class ShopContent
{
    public static void Register(ContentCatalog c)
    {
        ShopImages.Register(c);
        ShopArt.Register(c);
        ShopCheckScene.Register(c);
    }
}
