/*
 * Builds crystals as coloured triangles appended to a caller's MeshBuilder. Cluster draws random
 * sizes and leans and passes each one to Crystal, which lays six side quads and six tip triangles.
 * Light is baked into the vertex colours, so a crystal's shading is fixed once it is built.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>Crystals growing out of rock: single six-sided ones and clusters.</summary>
internal static class Crystals
{
    public static readonly Vector3 Teal = new(0.22f, 0.86f, 0.8f);
    public static readonly Vector3 Magenta = new(0.92f, 0.3f, 0.78f);

    public static void Cluster(RandomState rng, MeshBuilder b, Vector3 at, Vector3 up, float size, Vector3 color)
    {
        int count = 3 + rng.Range(0, 3);
        for (int i = 0; i < count; i++)
        {
            // The z offset is always negative, so with an upright up the crystals lean towards
            // negative z.
            var dir = Vector3.Normalize(up + new Vector3(rng.Range(-0.7f, 0.7f), 0f, rng.Range(-0.9f, -0.1f)));
            float len = size * (i == 0 ? 2.6f : rng.Range(1.1f, 2f));
            // Sinking the root by 0.4 of size hides the open base, which Crystal leaves uncapped.
            // The random draws run left to right, so reordering them changes the layout a seed
            // gives.
            Crystal(b, at + new Vector3(rng.Range(-0.5f, 0.5f), 0f, rng.Range(-0.3f, 0.3f)) * size - up * 0.4f * size, dir, len, len * rng.Range(0.17f, 0.24f), color, rng.Range(0f, 6f));
        }
    }

    /// <summary>A six-sided crystal with a pointed tip; each facet flat, shaded by a fixed light so it glints without the sun.</summary>
    public static void Crystal(MeshBuilder b, Vector3 root, Vector3 dir, float len, float r, Vector3 color, float twist)
    {
        // dir must be unit length; a second axis takes over near Z, where the cross product would
        // shrink to zero and normalise to NaN.
        Vector3 side = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Z) < 0.9f ? Vec.Forward : Vec.Right));
        Vector3 side2 = Vector3.Cross(dir, side);
        Vector3 light = Vector3.Normalize(new Vector3(-0.35f, 0.75f, -0.55f));
        Vector3 mid = root + dir * len * 0.72f, tip = root + dir * len;
        Span<Vector3> ring = stackalloc Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            float a = twist + i * MathF.Tau / 6f;
            ring[i] = side * MathF.Cos(a) + side2 * MathF.Sin(a);
        }
        for (int i = 0; i < 6; i++)
        {
            Vector3 o0 = ring[i] * r, o1 = ring[(i + 1) % 6] * r;
            // Two neighbouring unit directions sum to the middle of their facet; all four corners
            // share it, which keeps the facet flat.
            Vector3 n = Vector3.Normalize(ring[i] + ring[(i + 1) % 6]);
            float lum = 0.5f + 0.5f * MathF.Max(0f, Vector3.Dot(n, light));
            b.color = ToColor(color * lum);
            int s = b.vertexCount;
            b.AddVertex(root + o0, n, Vector2.Zero);
            b.AddVertex(root + o1, n, Vector2.Zero);
            // The shoulder flares by 5%, and the tip must start from the same offsets or a gap
            // opens.
            b.AddVertex(mid + o1 * 1.05f, n, Vector2.Zero);
            b.AddVertex(mid + o0 * 1.05f, n, Vector2.Zero);
            b.AddQuadFacing(s, s + 1, s + 2, s + 3, n);
            // The tip's facets lean toward the light and flash paler.
            Vector3 tn = Vector3.Normalize(n + dir * 0.8f);
            float tl = 0.55f + 0.45f * MathF.Max(0f, Vector3.Dot(tn, light));
            // A dot of 0.7 gives 0.865 and blends 55% to white; 0.6 gives 0.82 and only 15%.
            b.color = ToColor(Vector3.Lerp(color * tl, Vector3.One, tl > 0.85f ? 0.55f : 0.15f));
            int t = b.vertexCount;
            b.AddVertex(mid + o0 * 1.05f, tn, Vector2.Zero);
            b.AddVertex(mid + o1 * 1.05f, tn, Vector2.Zero);
            b.AddVertex(tip, tn, Vector2.Zero);
            b.AddTriangleFacing(t, t + 1, t + 2, tn);
        }
    }
}
