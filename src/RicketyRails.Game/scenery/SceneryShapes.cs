using System.Numerics;
using System.Runtime.InteropServices;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Small helpers every scenery piece shares: colours, noise along the cave, flat shading, glows.</summary>
internal static class SceneryShapes
{
    public static Color ToColor(Vector3 v) => new(v.X, v.Y, v.Z, 1f);

    /// <summary>Noise along x (0..1), features about <paramref name="scale"/> units apart.</summary>
    public static float N1(float x, float scale, int seed)
        => Textures.Fractal(Wrap(x / 2048f), 0.371f, Math.Max(1, (int)(2048f / scale)), 3, seed);

    public static float N2(float x, float y, float scale, int seed)
        => Textures.Fractal(Wrap(x / 2048f), Wrap(y / 2048f), Math.Max(1, (int)(2048f / scale)), 3, seed);

    static float Wrap(float u) => u - MathF.Floor(u);

    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Copies <paramref name="src"/> into <paramref name="dst"/> with a flat normal per triangle: chiselled, low-poly rock.</summary>
    public static void Faceted(MeshBuilder dst, MeshBuilder src)
    {
        var v = src.vertices; var t = src.triangles;
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            int a = t[i], c = t[i + 1], d = t[i + 2];
            // Clockwise fronts in a left-handed world: (c - a) x (d - a) points out.
            Vector3 n = Vector3.Cross(v[c] - v[a], v[d] - v[a]);
            if (n.LengthSquared() < 1e-10f) continue;
            n = Vector3.Normalize(n);
            int s = dst.vertexCount;
            dst.color = src.colors[a]; dst.AddVertex(v[a], n, src.uv[a]);
            dst.color = src.colors[c]; dst.AddVertex(v[c], n, src.uv[c]);
            dst.color = src.colors[d]; dst.AddVertex(v[d], n, src.uv[d]);
            dst.AddTriangle(s, s + 1, s + 2);
        }
    }

    /// <summary>A soft round glow facing the camera.</summary>
    public static void HaloQuad(MeshBuilder b, Vector3 centre, float size, Vector3 color, float alpha)
    {
        float h = size * 0.5f;
        b.color = new Color(color.X, color.Y, color.Z, alpha);
        int s = b.vertexCount;
        b.AddVertex(centre + new Vector3(-h, -h, 0f), Vec.Back, new Vector2(0f, 0f));
        b.AddVertex(centre + new Vector3(h, -h, 0f), Vec.Back, new Vector2(1f, 0f));
        b.AddVertex(centre + new Vector3(h, h, 0f), Vec.Back, new Vector2(1f, 1f));
        b.AddVertex(centre + new Vector3(-h, h, 0f), Vec.Back, new Vector2(0f, 1f));
        b.AddQuadFacing(s, s + 1, s + 2, s + 3, Vec.Back);
    }

    /// <summary>
    /// Bakes light into the vertex colours: each colour darkened by <paramref name="shade"/> (1 = as
    /// made) and warmed by the glows within reach, fading with the square of the distance. The glows
    /// are sorted along x once and listed per cell of x they reach into, so each vertex only looks at
    /// those that can reach it. Vertices before <paramref name="from"/> are left as they are (baked already).
    /// </summary>
    public static void BakeLight(MeshBuilder b, IReadOnlyList<Glow> lights, Vector3 lightColor, Func<Vector3, float> shade, int from = 0)
        => BakeLight(b, LightTable.Of(lights), lightColor, shade, from);

    /// <summary>The glows as <see cref="BakeLight(MeshBuilder, IReadOnlyList{Glow}, Vector3, Func{Vector3, float}, int)"/> reads them, taken at one moment: a bake on another thread reads this, never the list that may still grow.</summary>
    public readonly struct LightTable
    {
        internal readonly Glow[] Sorted;
        internal readonly LightCells Cells;

        internal LightTable(Glow[] sorted, LightCells cells) { Sorted = sorted; Cells = cells; }

        public static LightTable Of(IReadOnlyList<Glow> lights)
        {
            var (sorted, cells) = LightCells.For(lights);
            return new LightTable(sorted, cells);
        }
    }

    public static void BakeLight(MeshBuilder b, LightTable table, Vector3 lightColor, Func<Vector3, float> shade, int from = 0)
    {
        var sorted = table.Sorted;
        var cells = table.Cells;
        Span<Vector3> vertices = CollectionsMarshal.AsSpan(b.vertices);
        Span<Color> colors = CollectionsMarshal.AsSpan(b.colors);
        for (int i = from; i < vertices.Length; i++)
        {
            Vector3 p = vertices[i];
            Color c = colors[i];
            var col = new Vector3(c.r, c.g, c.b);
            float dark = shade(p);
            Vector3 glow = Vector3.Zero;
            // In x order, as they were summed before the cells: the same colours to the last bit.
            foreach (int k in cells.Near(p.X))
            {
                ref readonly Glow l = ref sorted[k];
                float d2 = Vector3.DistanceSquared(p, l.position);
                if (d2 >= l.radius * l.radius) continue;
                float f = 1f - MathF.Sqrt(d2) / l.radius;
                glow += lightColor * (l.strength * f * f);
            }
            col = col * dark + glow * (0.35f + 0.65f * dark) * 0.55f;
            colors[i] = new Color(MathF.Min(col.X, 1f), MathF.Min(col.Y, 1f), MathF.Min(col.Z, 1f), c.a);
        }
    }

    /// <summary>The glows (sorted along x) each cell of x lies within reach of, in their order.</summary>
    internal readonly struct LightCells
    {
        const float CELL = 4f;
        readonly float _x0;
        readonly int[] _start, _items;

        LightCells(float x0, int[] start, int[] items) { _x0 = x0; _start = start; _items = items; }

        // A kit bakes a dozen meshes or more under the same glows: the table made for the last set is
        // kept (per thread: hosts in tests dress scenes side by side) and used again while the glows
        // are the same, in the same order.
        [ThreadStatic] static Glow[]? _lastGlows, _lastSorted;
        [ThreadStatic] static LightCells _lastCells;

        public static (Glow[] sorted, LightCells cells) For(IReadOnlyList<Glow> lights)
        {
            if (_lastGlows is { } last && _lastSorted is { } kept && last.Length == lights.Count)
            {
                bool same = true;
                for (int i = 0; i < last.Length && same; i++) same = last[i] == lights[i];
                if (same) return (kept, _lastCells);
            }
            var glows = new Glow[lights.Count];
            for (int i = 0; i < glows.Length; i++) glows[i] = lights[i];
            var sorted = (Glow[])glows.Clone();
            Array.Sort(sorted, (l, r) => l.position.X.CompareTo(r.position.X));
            var cells = Of(sorted);
            _lastGlows = glows; _lastSorted = sorted; _lastCells = cells;
            return (sorted, cells);
        }

        static LightCells Of(Glow[] sorted)
        {
            if (sorted.Length == 0) return new LightCells(0f, new int[1], Array.Empty<int>());
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var l in sorted) { lo = MathF.Min(lo, l.position.X - l.radius); hi = MathF.Max(hi, l.position.X + l.radius); }
            int n = (int)MathF.Ceiling((hi - lo) / CELL) + 1;
            var start = new int[n + 1];
            for (int k = 0; k < sorted.Length; k++)
            {
                var (a, e) = Span(sorted[k], lo, n);
                for (int cell = a; cell <= e; cell++) start[cell + 1]++;
            }
            for (int cell = 0; cell < n; cell++) start[cell + 1] += start[cell];
            var items = new int[start[n]];
            var fill = (int[])start.Clone();
            for (int k = 0; k < sorted.Length; k++)
            {
                var (a, e) = Span(sorted[k], lo, n);
                for (int cell = a; cell <= e; cell++) items[fill[cell]++] = k;
            }
            return new LightCells(lo, start, items);
        }

        /// <summary>The cells a glow reaches into, with one to spare either side (a vertex's cell is found by rounding down).</summary>
        static (int first, int last) Span(in Glow l, float lo, int n)
            => (Math.Max(0, (int)MathF.Floor((l.position.X - l.radius - lo) / CELL) - 1),
                Math.Min(n - 1, (int)MathF.Floor((l.position.X + l.radius - lo) / CELL) + 1));

        /// <summary>The glows whose reach may cover <paramref name="x"/>, in x order.</summary>
        public ReadOnlySpan<int> Near(float x)
        {
            int n = _start.Length - 1;
            float f = (x - _x0) / CELL;
            if (n == 0 || !(f >= 0f) || f >= n) return ReadOnlySpan<int>.Empty;
            int cell = (int)f;
            return _items.AsSpan(_start[cell], _start[cell + 1] - _start[cell]);
        }
    }
}
