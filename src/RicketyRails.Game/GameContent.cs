using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Registers the game's component types and code-made resources with the engine, once per process.</summary>
public static class GameContent
{
    static int _registered;

    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        TypeRegistry.AddAssembly(typeof(GameContent).Assembly);
        BuiltinShapes.Register();
        GameSounds.Register();
        CartModels.Register();
        AnimationCheckScene.Register();
        PlayerCartTemplate.Register();
        SandboxScene.Register();
        GeometryContent.Register();
        EnemyContent.Register();
    }
}
