/*
 * Appends a straight prism between two points to a mesh builder: a cross-section ring is laid out
 * on two axes perpendicular to the length, swept into side quads and, on request, closed at both
 * ends.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Squared timbers and iron rods: the one shape every support is made of.</summary>
internal static class Beams
{
    /// <summary>
    /// A squared timber from <paramref name="a"/> to <paramref name="c"/> with chamfered edges (eight flat faces),
    /// one face turned toward the camera; fewer sides make rods.
    /// </summary>
    public static void Beam(MeshBuilder b, Vector3 a, Vector3 c, float w, Color tint, int sides = 8, bool caps = false)
    {
        Vector3 axis = c - a;
        float len = axis.Length();
        if (len < 1e-3f) return;
        Vector3 t = axis / len;
        Vector3 n0 = Vec.Back - t * Vector3.Dot(Vec.Back, t);
        // A beam within about half a degree of the Back axis leaves almost nothing to normalise,
        // so Up stands in.
        if (n0.LengthSquared() < 1e-4f) n0 = Vec.Up - t * Vector3.Dot(Vec.Up, t);
        n0 = Vector3.Normalize(n0);
        Vector3 n1 = Vector3.Cross(t, n0);
        Span<Vector2> ring = stackalloc Vector2[8];
        int count;
        float h = w * 0.5f;
        if (sides == 8)
        {
            float ch = h * 0.45f;
            ring[0] = new(h, -h + ch); ring[1] = new(h, h - ch); ring[2] = new(h - ch, h); ring[3] = new(-h + ch, h);
            ring[4] = new(-h, h - ch); ring[5] = new(-h, -h + ch); ring[6] = new(-h + ch, -h); ring[7] = new(h - ch, -h);
            count = 8;
        }
        else
        {
            // The ring holds eight corners, so larger counts are clamped; exactly 8 has already
            // taken the chamfered branch.
            count = Math.Clamp(sides, 3, 8);
            for (int i = 0; i < count; i++)
            {
                // The half step puts the last face square on n0. Corners lie at radius h, so four
                // sides with w = 0.1 measure about 0.071 across the flats.
                float ang = (i + 0.5f) * MathF.Tau / count;
                ring[i] = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * h;
            }
        }
        b.color = tint;
        float along = len / 3f;
        for (int i = 0; i < count; i++)
        {
            Vector2 p0 = ring[i], p1 = ring[(i + 1) % count];
            Vector3 o0 = n0 * p0.X + n1 * p0.Y, o1 = n0 * p1.X + n1 * p1.Y;
            // Both corners are equally far from the axis, so their sum points straight out of the
            // face. Neighbouring faces share no vertices, which keeps the edges hard.
            Vector3 n = Vector3.Normalize(o0 + o1);
            int s = b.vertexCount;
            float v0 = (float)i / count, v1 = (float)(i + 1) / count;
            b.AddVertex(a + o0, n, new Vector2(0f, v0));
            b.AddVertex(a + o1, n, new Vector2(0f, v1));
            b.AddVertex(c + o1, n, new Vector2(along, v1));
            b.AddVertex(c + o0, n, new Vector2(along, v0));
            b.AddQuadFacing(s, s + 1, s + 2, s + 3, n);
        }
        if (!caps) return;
        foreach (var (centre, n) in new[] { (a, -t), (c, t) })
        {
            int s = b.vertexCount;
            for (int i = 0; i < count; i++) b.AddVertex(centre + n0 * ring[i].X + n1 * ring[i].Y, n, ring[i] / w + new Vector2(0.5f));
            // A fan from the first corner: count - 2 triangles, enough because the ring is convex.
            for (int i = 1; i + 1 < count; i++) b.AddTriangleFacing(s, s + i, s + i + 1, n);
        }
    }
}
