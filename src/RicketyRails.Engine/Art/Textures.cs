using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Procedural textures: value noise, stripes and gradients. All tile where that makes sense
/// (noise wraps at its edges) and repeat from the same seed. Build at load time.
/// </summary>
public static class Textures
{
    /// <summary>
    /// Fractal value noise between <paramref name="dark"/> and <paramref name="light"/>: <paramref name="cells"/>
    /// lattice cells across at the coarsest octave, each further octave twice as fine and half as strong. Tiles seamlessly.
    /// </summary>
    public static Texture2D Noise(int width, int height, Color dark, Color light, int cells = 4, int octaves = 4, int seed = 1, string name = "Noise")
    {
        var t = new Texture2D(width, height) { name = name };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float v = Fractal((float)x / width, (float)y / height, cells, octaves, seed);
                t.SetPixel(x, y, Color.Lerp(dark, light, v));
            }
        t.Apply();
        return t;
    }

    /// <summary>Tileable fractal noise in 0..1 at (u, v) in 0..1.</summary>
    public static float Fractal(float u, float v, int cells, int octaves, int seed)
    {
        float sum = 0, amp = 1, norm = 0;
        int c = Math.Max(1, cells);
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            sum += amp * ValueNoise(u * c, v * c, c, seed + o * 101);
            norm += amp;
            amp *= 0.5f;
            c *= 2;
        }
        return sum / norm;
    }

    // Smoothly interpolated lattice values, wrapping every 'period' cells.
    static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        // Wrapped once per corner pair: the divisions cost more than the hashing, and scenery asks
        // for noise at every vertex it builds.
        int xa = Wrap(x0, period), ya = Wrap(y0, period);
        int xb = xa + 1 == period ? 0 : xa + 1, yb = ya + 1 == period ? 0 : ya + 1;
        float a = Lattice(xa, ya, seed), b = Lattice(xb, ya, seed);
        float c = Lattice(xa, yb, seed), d = Lattice(xb, yb, seed);
        return Mathx.LerpUnclamped(Mathx.LerpUnclamped(a, b, fx), Mathx.LerpUnclamped(c, d, fx), fy);
    }

    static int Wrap(int i, int period) => ((i % period) + period) % period;

    /// <summary>The value at lattice point (x, y), both already wrapped into the period.</summary>
    static float Lattice(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    /// <summary><paramref name="count"/> stripes of two colours across (vertical stripes) or up (horizontal), with soft edges of <paramref name="softness"/> (0..0.5 of a stripe).</summary>
    public static Texture2D Stripes(int width, int height, Color a, Color b, int count, bool vertical = true, float softness = 0.08f, string name = "Stripes")
    {
        var t = new Texture2D(width, height) { name = name };
        float soft = Math.Clamp(softness, 1e-4f, 0.5f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float s = (vertical ? (x + 0.5f) / width : (y + 0.5f) / height) * count;
                float f = s - MathF.Floor(s); // 0..1 within a pair: first half a, second half b
                float k = Mathx.SmoothStep(0, 1, (MathF.Min(f, 1 - f) - (0.25f - soft)) / (2 * soft));
                // k is 1 in the middle of each pair (colour b) and 0 at its ends (colour a).
                t.SetPixel(x, y, Color.Lerp(b, a, 1 - k));
            }
        t.Apply();
        return t;
    }

    /// <summary>A linear gradient along y (bottom 0 to top 1), or along x when not <paramref name="vertical"/>.</summary>
    public static Texture2D LinearGradient(int width, int height, Gradient gradient, bool vertical = true, string name = "Gradient")
    {
        var t = new Texture2D(width, height) { name = name, repeat = false };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, gradient.Evaluate(vertical ? (y + 0.5f) / height : (x + 0.5f) / width));
        t.Apply();
        return t;
    }

    /// <summary>A radial gradient from the centre (0) to the inscribed circle's edge (1) and beyond.</summary>
    public static Texture2D RadialGradient(int width, int height, Gradient gradient, string name = "RadialGradient")
    {
        var t = new Texture2D(width, height) { name = name, repeat = false };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                Vector2 d = new((x + 0.5f) / width * 2 - 1, (y + 0.5f) / height * 2 - 1);
                t.SetPixel(x, y, gradient.Evaluate(d.Length()));
            }
        t.Apply();
        return t;
    }
}
