using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The one place the game names its content: each area adds its component types, code-made scenes
/// and resources to a host's catalogue through its own Register method (one line per area below).
/// </summary>
public static class GameContent
{
    /// <summary>A new catalogue with the engine's content and the whole game's.</summary>
    public static ContentCatalog Catalog()
    {
        var c = new ContentCatalog();
        Register(c);
        return c;
    }

    /// <summary>Adds the game's content to <paramref name="c"/>.</summary>
    public static void Register(ContentCatalog c)
    {
        c.AddAssembly(typeof(GameContent).Assembly);
        GameSounds.Register(c);
        CartModels.Register(c);
        AnimationCheckScene.Register(c);
        PlayerCartTemplate.Register(c);
        SandboxScene.Register(c);
        GeometryContent.Register(c);
        SceneDataContent.Register(c);
        ShopContent.Register(c);
        LevelContent.Register(c);
        FrontContent.Register(c);
        PickupContent.Register(c);
        EnemyContent.Register(c);
        MapContent.Register(c);
        OptionsCheckScene.Register(c);
    }
}
