using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The light, fog and sky of each world, set as a level loads (the world's kit dresses the rest).</summary>
public static class LevelLook
{
    public static void Apply(GameHost host, IReadOnlyList<GameObject> roots)
    {
        World world = World.Cave;
        foreach (var r in roots)
            if (r.GetComponentInChildren<LevelWorld>(true) is { } w) world = w.world;
        var s = host.Render.Settings;
        // The key light is the template's "Sun": warm lantern light underground unless the world says otherwise.
        Color key;
        switch (world)
        {
            case World.MushroomForest:
                Set(s, new Color(0.34f, 0.42f, 0.46f), new Color(0.08f, 0.16f, 0.17f), new Color(0.02f, 0.05f, 0.07f), new Color(0.1f, 0.2f, 0.2f));
                // Soft, pale light through the canopy: the caps glow by themselves and must not outshine the cart.
                key = new Color(0.84f, 0.82f, 0.74f);
                break;
            case World.Ruins:
                // A clear sky going gold at the horizon, and a dusty golden haze over the far ruins.
                Set(s, new Color(0.55f, 0.48f, 0.36f), new Color(0.78f, 0.62f, 0.4f), new Color(0.36f, 0.52f, 0.72f), new Color(0.96f, 0.78f, 0.5f));
                // Low golden sun.
                key = new Color(1f, 0.88f, 0.62f);
                break;
            case World.RatNest:
                Set(s, new Color(0.3f, 0.36f, 0.28f), new Color(0.07f, 0.1f, 0.06f), new Color(0.02f, 0.03f, 0.02f), new Color(0.08f, 0.12f, 0.07f));
                key = new Color(0.86f, 0.95f, 0.74f);
                break;
            case World.Lava:
                // Dim, nearly neutral fill so basalt stays black; the depths are a deep red haze and the
                // horizon glows like a furnace mouth.
                Set(s, new Color(0.4f, 0.3f, 0.3f), new Color(0.2f, 0.035f, 0.015f), new Color(0.03f, 0.004f, 0.004f), new Color(0.55f, 0.14f, 0.03f));
                // The glow of the lava below: the cart is lit hot orange.
                key = new Color(1f, 0.68f, 0.46f);
                break;
            default:
                // Warm and dim: the fog is the colour of the cave's depths.
                Set(s, new Color(0.46f, 0.37f, 0.3f), new Color(0.17f, 0.115f, 0.08f), new Color(0.05f, 0.035f, 0.028f), new Color(0.16f, 0.108f, 0.076f));
                key = new Color(1f, 0.86f, 0.66f);
                break;
        }
        foreach (var r in roots)
            foreach (var light in r.GetComponentsInChildren<Light>(true))
                if (light.gameObject.name == "Sun") light.color = key;
    }

    static void Set(RenderSettingsState s, Color ambient, Color fog, Color skyTop, Color horizon)
    {
        s.ambientLight = ambient;
        s.fog = true;
        s.fogColor = fog;
        s.fogStartDistance = 36f;
        s.fogEndDistance = 170f;
        s.skyTopColor = skyTop;
        s.skyHorizonColor = horizon;
    }
}

/// <summary>Which world a level belongs to (written by the level loader; the look and the map read it).</summary>
public sealed class LevelWorld : Component
{
    public World world = World.Cave;
}
