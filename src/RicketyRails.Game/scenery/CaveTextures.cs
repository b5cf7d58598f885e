using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The scenery's textures, made in code: banded rock, timber grain, a soft glow. Each is painted once
/// per host and shared by every level after (they never change once made).
/// </summary>
internal static class CaveTextures
{
    sealed class Cache
    {
        public readonly Dictionary<string, Texture2D> ByName = new(StringComparer.Ordinal);
    }

    /// <summary>The texture painted by <paramref name="paint"/> under <paramref name="key"/>, painted on first use in this host.</summary>
    public static Texture2D Shared(string key, Func<Texture2D> paint)
    {
        var host = GameHost.Current;
        if (host is null) return paint();
        var cache = host.Singleton(static () => new Cache());
        if (!cache.ByName.TryGetValue(key, out var t)) cache.ByName[key] = t = paint();
        return t;
    }

    public static Texture2D Rock() => Shared("CaveRock", PaintRock);
    public static Texture2D Grain() => Shared("CaveTimberGrain", PaintGrain);
    public static Texture2D Halo() => Shared("CaveGlow", PaintHalo);

    static Texture2D PaintRock()
    {
        const int n = 128;
        var t = new Texture2D(n, n) { name = "CaveRock" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (float)x / n, v = (float)y / n;
                float coarse = Textures.Fractal(u, v, 4, 4, 41);
                float fine = Textures.Fractal(u, v, 16, 2, 43);
                // Strata: faint bands that wander with the coarse noise.
                float strata = 0.5f + 0.5f * MathF.Sin((v * 6f + coarse * 1.5f) * MathF.Tau);
                float k = 0.72f + 0.2f * coarse + 0.08f * fine + 0.06f * strata;
                t.SetPixel(x, y, new Color(k, k * 0.98f, k * 0.95f));
            }
        t.Apply();
        return t;
    }

    static Texture2D PaintGrain()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { name = "CaveTimberGrain" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (float)x / n, v = (float)y / n;
                float warp = Textures.Fractal(u, v, 2, 3, 51);
                float grain = 0.5f + 0.5f * MathF.Sin((v * 5f + warp * 1.2f) * MathF.Tau);
                float k = 0.8f + 0.14f * grain + 0.06f * Textures.Fractal(u, v, 8, 2, 53);
                t.SetPixel(x, y, new Color(k, k * 0.97f, k * 0.93f));
            }
        t.Apply();
        return t;
    }

    static Texture2D PaintHalo()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { name = "CaveGlow", repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * a));
            }
        t.Apply();
        return t;
    }
}
