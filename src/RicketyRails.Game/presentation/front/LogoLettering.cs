using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The title's lettering, drawn as round-ended strokes (no font file): each letter is a few
/// polylines in a box one unit high, painted as a dark outline, a soft shadow, the fill and a thin
/// highlight. Letters lean and bob a little each, so the words look knocked together from planks.
/// </summary>
public static class LogoLettering
{
    /// <summary>Stroke polylines of each letter, in letter units (height 1), and the letter's width.</summary>
    static readonly Dictionary<char, (float width, Vector2[][] strokes)> Glyphs = new()
    {
        ['R'] = (0.62f, [L((0, 0), (0, 1), (0.34f, 1)), Arc(0.34f, 0.75f, 0.25f, 0.25f, 90, -90, 8), L((0.34f, 0.5f), (0, 0.5f)), L((0.26f, 0.5f), (0.62f, 0))]),
        ['I'] = (0f, [L((0, 0), (0, 1))]),
        ['C'] = (0.66f, [Arc(0.4f, 0.5f, 0.4f, 0.5f, 50, 310, 16)]),
        ['K'] = (0.6f, [L((0, 0), (0, 1)), L((0.58f, 1), (0, 0.42f)), L((0.18f, 0.6f), (0.62f, 0))]),
        ['E'] = (0.5f, [L((0.52f, 1), (0, 1), (0, 0), (0.52f, 0)), L((0, 0.52f), (0.42f, 0.52f))]),
        ['T'] = (0.62f, [L((0, 1), (0.62f, 1)), L((0.31f, 1), (0.31f, 0))]),
        ['Y'] = (0.62f, [L((0, 1), (0.31f, 0.5f), (0.62f, 1)), L((0.31f, 0.5f), (0.31f, 0))]),
        ['A'] = (0.64f, [L((0, 0), (0.32f, 1), (0.64f, 0)), L((0.13f, 0.38f), (0.51f, 0.38f))]),
        ['L'] = (0.5f, [L((0, 1), (0, 0), (0.52f, 0))]),
        ['H'] = (0.56f, [L((0, 0), (0, 1)), L((0.56f, 0), (0.56f, 1)), L((0, 0.52f), (0.56f, 0.52f))]),
        ['N'] = (0.6f, [L((0, 0), (0, 1), (0.6f, 0), (0.6f, 1))]),
        ['D'] = (0.6f, [Concat(L((0.22f, 0), (0, 0), (0, 1), (0.22f, 1)), Arc(0.22f, 0.5f, 0.38f, 0.5f, 90, -90, 12))]),
        ['S'] = (0.56f, [Concat(Arc(0.28f, 0.75f, 0.28f, 0.25f, 20, 270, 10), Arc(0.28f, 0.25f, 0.28f, 0.25f, 90, -160, 10))]),
    };

    static Vector2[] L(params (float x, float y)[] p) => p.Select(q => new Vector2(q.x, q.y)).ToArray();

    static Vector2[] Arc(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, int steps)
    {
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * Vec.Deg2Rad;
            pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return pts;
    }

    static Vector2[] Concat(Vector2[] a, Vector2[] b) => a.Concat(b.Skip(1)).ToArray();

    /// <summary>True when every letter of <paramref name="word"/> can be drawn (spaces included).</summary>
    public static bool CanDraw(string word) => word.All(c => c == ' ' || Glyphs.ContainsKey(char.ToUpperInvariant(c)));

    /// <summary>
    /// Paints <paramref name="word"/> centred on <paramref name="canvas"/>, letters
    /// <paramref name="letterHeight"/> pixels high. Throws naming the letter when one has no strokes.
    /// </summary>
    public static void Paint(SpriteCanvas canvas, string word, float letterHeight, Color fill, Color outline, Color highlight, int seed)
    {
        float stroke = letterHeight * 0.1f, border = letterHeight * 0.05f;
        float gap = 0.3f;
        float total = 0f;
        foreach (char ch in word) total += ch == ' ' ? 0.5f : Glyph(ch).width + gap;
        total -= gap;
        float x = (canvas.width - total * letterHeight) * 0.5f;
        float y0 = (canvas.height - letterHeight) * 0.5f;

        var placed = new List<Vector2[]>();
        uint h = (uint)seed * 2654435761u;
        foreach (char ch in word)
        {
            if (ch == ' ') { x += 0.5f * letterHeight; continue; }
            var (w, strokes) = Glyph(ch);
            h = h * 1664525u + 1013904223u;
            float tilt = ((h >> 8) % 1000 / 1000f - 0.5f) * 0.16f;  // radians of lean
            float bob = ((h >> 18) % 1000 / 1000f - 0.5f) * 0.08f;  // letter heights of bob
            var pivot = new Vector2(w * 0.5f, 0.5f);
            float c = MathF.Cos(tilt), s = MathF.Sin(tilt);
            foreach (var line in strokes)
                placed.Add(line.Select(p =>
                {
                    var d = p - pivot;
                    var r = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c) + pivot;
                    return new Vector2(x + r.X * letterHeight, y0 + (r.Y + bob) * letterHeight);
                }).ToArray());
            x += (w + gap) * letterHeight;
        }

        var shadowColor = Color.Lerp(outline, Color.Black, 0.5f);
        var shadow = new Vector2(stroke * 0.35f, -stroke * 0.45f);
        foreach (var line in placed) Strokes(canvas, line, stroke + border * 2.2f, shadowColor, shadow);
        foreach (var line in placed) Strokes(canvas, line, stroke + border, outline, Vector2.Zero);
        foreach (var line in placed) Strokes(canvas, line, stroke, fill, Vector2.Zero);
        foreach (var line in placed) Strokes(canvas, line, stroke * 0.32f, highlight, new Vector2(-stroke * 0.25f, stroke * 0.4f));
    }

    static (float width, Vector2[][] strokes) Glyph(char ch)
        => Glyphs.TryGetValue(char.ToUpperInvariant(ch), out var g) ? g : throw new ArgumentException($"LogoLettering - no strokes for the letter '{ch}'", nameof(ch));

    // A polyline of round-ended segments of half-width r.
    static void Strokes(SpriteCanvas canvas, Vector2[] pts, float r, Color color, Vector2 offset)
    {
        // Each point gets a disc and each segment a quad. Overlaps would darken a translucent
        // colour, so every pass is painted opaque.
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i] + offset;
            canvas.Circle(p, r, color);
            if (i == 0) continue;
            var a = pts[i - 1] + offset;
            var d = p - a;
            if (d.LengthSquared() < 1e-6f) continue;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * r;
            canvas.Polygon([a + n, p + n, p - n, a - n], color);
        }
    }
}
