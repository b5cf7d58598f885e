using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>Rock: faces toward the camera with bevelled rims, pillars, stalactites and stalagmites.</summary>
internal static class RockFaces
{
    /// <summary>
    /// A rock face toward the camera between <paramref name="bottom"/> and <paramref name="top"/>,
    /// its silhouette edge (the top of a floor, the bottom of a ceiling) rolled back like a bevel.
    /// <paramref name="bake"/> lights the grid before it is cut into facets.
    /// </summary>
    public static void Face(MeshBuilder dst, float x0, float x1, float step, float z, Func<float, float> bottom, Func<float, float> top,
        bool rimTop, float relief, Vector3 tint, int seed, Action<MeshBuilder>? bake = null)
    {
        var b = MeshPool.Scratch();
        ReadOnlySpan<float> offsets = stackalloc float[] { 0f, 0.6f, 2f, 5f, 11f, 24f, 70f };
        int rows = offsets.Length;
        int cols = (int)MathF.Ceiling((x1 - x0) / step) + 1;
        int start = b.vertexCount;
        for (int i = 0; i < cols; i++)
        {
            float x = x0 + i * step;
            float lo = bottom(x), hi = top(x);
            float span = MathF.Max(0.01f, hi - lo);
            for (int k = 0; k < rows; k++)
            {
                float o = MathF.Min(offsets[k], span);
                float y = rimTop ? hi - o : lo + o;
                float zz = z + relief * (N2(x, y, 5f, seed) - 0.5f) * 2f;
                // The rim rolls back and a little over, so the edge catches light like a bevel.
                if (k == 0) zz = z + 1.6f;
                else if (k == 1) { zz = z + 0.35f; y += rimTop ? 0.25f : -0.25f; }
                b.color = ToColor(tint * (0.84f + 0.32f * N2(x, y, 6f, seed + 3)));
                b.AddVertex(new Vector3(x, y, zz), Vec.Back, new Vector2(x, y) / 9f);
            }
        }
        for (int i = 0; i + 1 < cols; i++)
            for (int k = 0; k + 1 < rows; k++)
            {
                int a = start + i * rows + k;
                b.AddQuadFacing(a, a + rows, a + rows + 1, a + 1, Vec.Back);
            }
        bake?.Invoke(b);
        Faceted(dst, b);
    }

    /// <summary>An hourglass pillar from <paramref name="lo"/> to <paramref name="hi"/> where floor and ceiling grow into each other.</summary>
    public static void Column(CaveBuild cave, MeshBuilder b, float x, float lo, float hi, float z, float r, Vector3 tint, int seed)
    {
        float h = hi - lo;
        var profile = new List<Vector2>();
        for (int k = 0; k <= 6; k++)
        {
            float t = k / 6f;
            float waist = 0.45f + 0.55f * MathF.Pow(MathF.Abs(t - 0.5f) * 2f, 1.6f);
            profile.Add(new Vector2(r * waist * (0.9f + 0.2f * N1(x + t * 40f, 3f, seed)), lo + t * h));
        }
        var mesh = Shapes.Lathe(profile, 8, caps: false);
        b.Append(mesh, Shapes.Place(new Vector3(x, 0f, z + r * 0.35f), new Vector3(0f, cave.R(0f, 360f), 0f)), ToColor(tint * 0.85f));
    }

    // One shape per number of sides, sized where it is placed: a cave has hundreds of these. The root
    // that sinks into the rock is a third of the length.
    static readonly Mesh[] Hangers = new Mesh[9], Risers = new Mesh[9];

    static Mesh Unit(Mesh[] cache, int sides, bool up)
    {
        int k = Math.Clamp(sides, 3, 8);
        return cache[k] ??= Shapes.Lathe(up
            ? new[] { new Vector2(1.2f, -0.3f), new Vector2(1f, 0f), new Vector2(0.45f, 0.6f), new Vector2(0f, 1f) }
            : new[] { new Vector2(0f, -1f), new Vector2(0.45f, -0.6f), new Vector2(1f, 0f), new Vector2(1.2f, 0.3f) }, k, caps: false);
    }

    public static void Hanging(MeshBuilder b, Vector3 top, float len, float r, Color tint, float turn, int sides)
        => b.Append(Unit(Hangers, sides, up: false), Shapes.Place(top, new Vector3(0f, turn, 0f), new Vector3(r, len, r)), tint);

    public static void Rising(MeshBuilder b, Vector3 foot, float len, float r, Color tint, float turn)
        => b.Append(Unit(Risers, 5, up: true), Shapes.Place(foot, new Vector3(0f, turn, 0f), new Vector3(r, len, r)), tint);

    /// <summary>The floor's top as a height field across z, and its front face dropping away below the camera.</summary>
    public static void GroundStrip(CaveLayout layout, MeshBuilder dst, float x0, float x1, Vector3 tint, Action<MeshBuilder>? bake = null)
    {
        var b = MeshPool.Scratch();
        ReadOnlySpan<float> zs = stackalloc float[] { -9f, -5f, -1f, 3f, 7.5f, 12.5f };
        ReadOnlySpan<float> drops = stackalloc float[] { 0.7f, 3f, 12f, 60f };
        const float step = 5f;
        int cols = (int)MathF.Ceiling((x1 - x0) / step) + 1;
        int rows = zs.Length + drops.Length;
        int start = b.vertexCount;
        for (int i = 0; i < cols; i++)
        {
            float x = MathF.Min(x0 + i * step, x1);
            float g = layout.FloorAt(x);
            for (int k = drops.Length - 1; k >= 0; k--)
            {
                float y = g - drops[k];
                float z = zs[0] - 0.6f + (k == 0 ? 0f : (N2(x, y, 7f, 21) - 0.5f) * 1.6f);
                b.color = ToColor(tint * 0.6f * (0.8f + 0.3f * N2(x, y, 5f, 22)));
                b.AddVertex(new Vector3(x, y, z), Vec.Back, new Vector2(x, y) / 9f);
            }
            foreach (float z in zs)
            {
                float y = g + (N2(x, z, 7f, 23) - 0.5f) * 2.6f + MathF.Max(0f, z - 6f) * 0.7f;
                // Darker toward the camera: the floor's front edge frames the picture.
                float front = 0.5f + 0.32f * Smooth(-9f, 4f, z);
                b.color = ToColor(tint * front * (0.75f + 0.5f * N2(x, z, 4f, 24)));
                b.AddVertex(new Vector3(x, y, z), Vec.Up, new Vector2(x, z) / 9f);
            }
        }
        for (int i = 0; i + 1 < cols; i++)
            for (int k = 0; k + 1 < rows; k++)
            {
                int a = start + i * rows + k;
                // The strip runs from deep in front, up over the lip and back across the top.
                Vector3 outward = Vector3.Normalize(Vec.Back + Vec.Up * (k >= drops.Length - 1 ? 3f : 0.2f));
                b.AddQuadFacing(a, a + rows, a + rows + 1, a + 1, outward);
            }
        bake?.Invoke(b);
        Faceted(dst, b);
    }

    /// <summary>The side wall of the floor where it breaks off into a chasm (<paramref name="facing"/> +1: faces +x).</summary>
    public static void ChasmLip(CaveLayout layout, MeshBuilder dst, float x, float facing, Vector3 tint, Action<MeshBuilder>? bake = null)
    {
        var b = MeshPool.Scratch();
        ReadOnlySpan<float> zs = stackalloc float[] { -9.6f, -6f, -2f, 2f, 6f, 9f, 12.5f };
        ReadOnlySpan<float> drops = stackalloc float[] { 0f, 3f, 9f, 22f, 45f, 90f };
        int start = b.vertexCount;
        float g = layout.FloorAt(x - facing * 0.01f);
        foreach (float z in zs)
            foreach (float d in drops)
            {
                float y = g - d;
                float xx = x - facing * (d * 0.12f + (N2(z, y, 5f, 31) - 0.5f) * 2.4f);
                b.color = ToColor(tint * (0.75f + 0.3f * N2(z, y, 4f, 32)));
                b.AddVertex(new Vector3(xx, y, z), new Vector3(facing, 0f, 0f), new Vector2(z, y) / 9f);
            }
        int rows = drops.Length;
        for (int i = 0; i + 1 < zs.Length; i++)
            for (int k = 0; k + 1 < rows; k++)
            {
                int a = start + i * rows + k;
                b.AddQuadFacing(a, a + rows, a + rows + 1, a + 1, new Vector3(facing, 0f, -0.2f));
            }
        bake?.Invoke(b);
        Faceted(dst, b);
    }
}
