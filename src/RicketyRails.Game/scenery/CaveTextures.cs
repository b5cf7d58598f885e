using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The cave's textures, made in code: banded rock, timber grain, a soft glow.</summary>
internal static class CaveTextures
{
    public static Texture2D Rock()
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

    public static Texture2D Grain()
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

    public static Texture2D Halo()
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
