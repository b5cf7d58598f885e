using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Draws sprites from shapes with anti-aliased edges: circles, rings, rounded rectangles and
/// polygons, each blended over what is there ("over" compositing). Pixel coordinates, origin at the
/// bottom-left like the textures. <see cref="ToTexture"/> / <see cref="ToSprite"/> finish it.
/// </summary>
public sealed class SpriteCanvas
{
    readonly Color[] _px;
    // The rows this canvas paints: all of them, or one band of a picture painted on several threads.
    readonly int _rowFrom, _rowTo;
    public int width { get; }
    public int height { get; }

    public SpriteCanvas(int width, int height, Color? background = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"SpriteCanvas - {width}x{height} is not a valid size");
        this.width = width;
        this.height = height;
        _px = new Color[width * height];
        Array.Fill(_px, background ?? Color.Clear);
        _rowTo = height;
    }

    SpriteCanvas(SpriteCanvas whole, int rowFrom, int rowTo)
    {
        _px = whole._px;
        width = whole.width;
        height = whole.height;
        _rowFrom = rowFrom;
        _rowTo = rowTo;
    }

    /// <summary>
    /// A canvas painted by <paramref name="paint"/> in bands of rows on several threads at once (see
    /// <see cref="Bands"/>). Each band runs all of <paramref name="paint"/> but keeps only its own rows,
    /// so the picture comes out as painted in one go, provided <paramref name="paint"/> only draws, the
    /// same shapes each time. Worth it for large pictures, whose pixels cost far more than placing the shapes.
    /// </summary>
    public static SpriteCanvas InBands(int width, int height, Action<SpriteCanvas> paint, Color? background = null)
    {
        var whole = new SpriteCanvas(width, height, background);
        int bands = Bands(height);
        try { Parallel.For(0, bands, b => paint(new SpriteCanvas(whole, height * b / bands, height * (b + 1) / bands))); }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            // As painting in one go would have thrown.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
        }
        return whole;
    }

    /// <summary>How many bands a picture <paramref name="rows"/> high is painted in at once: one per core, up to eight, each at least 32 rows.</summary>
    public static int Bands(int rows) => Math.Clamp(Math.Min(Environment.ProcessorCount, rows / 32), 1, 8);

    public Color GetPixel(int x, int y) => _px[y * width + x];

    /// <summary>Fills a disc.</summary>
    public SpriteCanvas Circle(Vector2 center, float radius, Color color)
        => Shape(center - new Vector2(radius + 1), center + new Vector2(radius + 1), color, p => (p - center).Length() - radius);

    /// <summary>Fills a ring between <paramref name="radius"/> - thickness/2 and + thickness/2.</summary>
    public SpriteCanvas Ring(Vector2 center, float radius, float thickness, Color color)
        => Shape(center - new Vector2(radius + thickness + 1), center + new Vector2(radius + thickness + 1), color,
            p => MathF.Abs((p - center).Length() - radius) - thickness * 0.5f);

    /// <summary>Fills a rectangle from <paramref name="min"/> to <paramref name="max"/> with corners rounded by <paramref name="cornerRadius"/>.</summary>
    public SpriteCanvas RoundedRect(Vector2 min, Vector2 max, float cornerRadius, Color color)
    {
        Vector2 c = (min + max) * 0.5f, h = (max - min) * 0.5f;
        float r = Math.Clamp(cornerRadius, 0, MathF.Min(h.X, h.Y));
        return Shape(min - Vector2.One, max + Vector2.One, color, p =>
        {
            Vector2 q = Vector2.Abs(p - c) - h + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        });
    }

    /// <summary>Fills a polygon (any simple outline, either winding; even-odd inside test).</summary>
    public SpriteCanvas Polygon(IReadOnlyList<Vector2> points, Color color)
    {
        if (points.Count < 3) return this;
        Vector2 min = points[0], max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var pts = points.ToArray();
        return Shape(min - Vector2.One, max + Vector2.One, color, p =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                Vector2 a = pts[j], b = pts[i];
                Vector2 e = b - a, w = p - a;
                float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-12f), 0, 1);
                d = MathF.Min(d, (w - e * t).Length());
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * e.X) inside = !inside;
            }
            return inside ? -d : d;
        });
    }

    /// <summary>A regular star of <paramref name="points"/> tips (crystal glints, sparkles).</summary>
    public SpriteCanvas Star(Vector2 center, float outerRadius, float innerRadius, int points, Color color, float rotationDegrees = 90f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (rotationDegrees + 180f * i / points) * Vec.Deg2Rad;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(pts, color);
    }

    // Coverage from a signed distance (negative inside): one pixel of soft edge.
    SpriteCanvas Shape(Vector2 min, Vector2 max, Color color, Func<Vector2, float> distance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), y0 = Math.Max(_rowFrom, (int)MathF.Floor(min.Y));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(max.X)), y1 = Math.Min(_rowTo - 1, (int)MathF.Ceiling(max.Y));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                ref var dst = ref _px[y * width + x];
                dst = Over(color.WithAlpha(color.a * cover), dst);
            }
        return this;
    }

    static Color Over(Color src, Color dst)
    {
        float a = src.a + dst.a * (1 - src.a);
        if (a <= 1e-6f) return Color.Clear;
        return new Color(
            (src.r * src.a + dst.r * dst.a * (1 - src.a)) / a,
            (src.g * src.a + dst.g * dst.a * (1 - src.a)) / a,
            (src.b * src.a + dst.b * dst.a * (1 - src.a)) / a, a);
    }

    public Texture2D ToTexture(string name = "Sprite")
    {
        var t = new Texture2D(width, height) { name = name, repeat = false };
        for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) t.SetPixel(x, y, _px[y * width + x]);
        t.Apply();
        return t;
    }

    public Sprite ToSprite(string name = "Sprite") => Sprite.FromTexture(ToTexture(name), name);
}
