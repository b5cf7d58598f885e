/*
 * Paints the ending's still image into a new texture on the processor, one pixel at a time. Each
 * pixel starts as sky and passes through glow, sun disc, rays, three hills, track and cave, each
 * step taking the colour so far and returning the next, so call order is paint order. The cart is
 * stamped over the finished pixels last. Row 0 is the bottom of the picture, and nothing is kept
 * between calls.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The ending's picture: the cart's track climbing out of the last cave mouth into a sunrise over
/// rolling hills, the cart a small bright silhouette on the crest. Painted per pixel once.
/// </summary>
internal static class EndingPicture
{
    const int W = 1024, H = 576;

    public static Texture2D Paint()
    {
        var t = new Texture2D(W, H);
        var sun = new Vector2(W * 0.62f, H * 0.42f);
        var skyLow = new Color(1f, 0.66f, 0.32f);
        var skyHigh = new Color(0.32f, 0.3f, 0.62f);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float v = (float)y / H;
                var c = Color.Lerp(skyLow, skyHigh, Mathx.SmoothStep(0.3f, 1f, v));
                float ds = (new Vector2(x, y) - sun).Length();
                // The glow fades linearly to nothing 260 pixels from the sun and never exceeds 0.7
                // strength: at 130 pixels it is 0.35.
                c = Color.Lerp(c, new Color(1f, 0.93f, 0.62f), Math.Clamp(1f - ds / 260f, 0, 1) * 0.7f);
                if (ds < 70f) c = Color.Lerp(c, new Color(1f, 0.97f, 0.8f), Math.Clamp((70f - ds) / 3f, 0, 1));
                // Sun rays, faint.
                float ang = MathF.Atan2(y - sun.Y, x - sun.X);
                // Fourteen sine periods fit the full circle, giving fourteen rays. A whole number
                // is needed so that the pattern meets itself where Atan2 jumps from pi to minus
                // pi.
                if (ds > 80f && MathF.Sin(ang * 14f) > 0.6f) c = Color.Lerp(c, new Color(1f, 0.9f, 0.6f), 0.12f * Math.Clamp(1f - ds / 600f, 0, 1));
                // Hills go from far to near, with falling baselines, so each nearer one covers the
                // foot of the one behind.
                c = Hill(c, x, y, 0.36f, 0.05f, 0.008f, 1.3f, new Color(0.55f, 0.42f, 0.6f));
                c = Hill(c, x, y, 0.28f, 0.07f, 0.011f, 4.1f, new Color(0.36f, 0.5f, 0.42f));
                c = Hill(c, x, y, 0.17f, 0.06f, 0.016f, 2.2f, new Color(0.22f, 0.36f, 0.24f));
                c = Track(c, x, y);
                c = Cave(c, x, y);
                t.SetPixel(x, y, c);
            }
        PaintCart(t);
        t.Apply();
        return t;
    }

    static Color Hill(Color c, int x, int y, float baseline, float amp, float freq, float phase, Color color)
    {
        // The second, faster sine breaks up the regular wave. The crest gets a one-pixel soft
        // edge: with top at 100.25, row 100 is fully hill, row 101 a quarter, row 102 untouched.
        float top = H * (baseline + amp * MathF.Sin(x * freq + phase) + amp * 0.4f * MathF.Sin(x * freq * 2.7f + phase * 2f));
        if (y > top + 1) return c;
        return Color.Lerp(c, color, Math.Clamp(top + 1 - y, 0, 1));
    }

    // The rails: a gentle curve rising from the cave on the left to the crest on the right.
    static float TrackY(float x) => H * (0.14f + 0.16f * Mathx.SmoothStep(0f, 1f, (x - 120f) / 760f));

    static Color Track(Color c, int x, int y)
    {
        float ty = TrackY(x);
        var rail = new Color(0.16f, 0.1f, 0.06f);
        if (MathF.Abs(y - ty) < 3f) return rail;
        // Sleepers fill every other 18-pixel column, in the 14 pixels under the rail.
        if (y < ty && y > ty - 14f && ((x / 18) % 2 == 0)) return Color.Lerp(c, new Color(0.35f, 0.2f, 0.1f), 0.9f);
        // Trestle legs down to the ground.
        if (y < ty - 14f && x % 72 is >= 0 and < 5) return Color.Lerp(c, rail, 0.8f);
        return c;
    }

    static Color Cave(Color c, int x, int y)
    {
        // A dark rock mouth at the lower left that the track leaves.
        float d = new Vector2((x + 40f) / 300f, (y - 40f) / 260f).Length();
        // The rock ring replaces the colour outright, hiding the track behind it, while the inner
        // mouth lets a tenth of it show through.
        if (d < 1f && d > 0.62f) return Color.Lerp(new Color(0.2f, 0.14f, 0.1f), new Color(0.36f, 0.24f, 0.16f), Textures.Fractal(x / 256f, y / 256f, 4, 3, 9));
        if (d <= 0.62f) return Color.Lerp(c, new Color(0.05f, 0.03f, 0.02f), 0.9f);
        return c;
    }

    static void PaintCart(Texture2D t)
    {
        // The cart takes its height from the same curve as the rails, about row 170 here, so it
        // stays on them if the curve changes.
        float cx = 800f, cy = TrackY(cx);
        var body = new Color(0.9f, 0.25f, 0.2f);
        for (int y = (int)cy; y < cy + 70; y++)
            for (int x = (int)cx - 48; x < cx + 48; x++)
            {
                if (x < 0 || x >= W || y < 0 || y >= H) continue;
                float ly = y - cy, lx = x - cx;
                // The tub narrows downward, from a half-width of 40 at its rim to about 34 at its
                // floor. It is tested before the wheels, so it hides their upper part.
                bool tub = ly > 12 && ly < 44 && MathF.Abs(lx) < 40 - (44 - ly) * 0.2f;
                bool wheel = (new Vector2(MathF.Abs(lx) - 22, ly - 10).Length() < 10);
                bool head = new Vector2(lx + 14, ly - 56).Length() < 9 || new Vector2(lx - 12, ly - 58).Length() < 9;
                if (tub) t.SetPixel(x, y, body);
                else if (wheel) t.SetPixel(x, y, new Color(0.15f, 0.12f, 0.14f));
                else if (head) t.SetPixel(x, y, new Color(1f, 0.8f, 0.6f));
            }
    }
}
