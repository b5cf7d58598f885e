using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>
/// The desert the ruins stand in. Behind the ride the sand lies in dunes that grow with distance,
/// their faces cut flat so the low sun lights one side and leaves the other in shade, in patches of
/// pale, golden and rust-red sand with gravel strewn between; far beyond the temple, in the haze,
/// the broken walls, towers and columns of other ruins. Where the camera pulls back and looks down,
/// this is what fills the view. The ground in front of the ride and just behind it keeps the floor
/// line (the dunes rise only from the near band back), and the dunes only ever add sand, so nothing
/// standing on the floor line is left in the air.
/// </summary>
internal static class RuinsDesert
{
    /// <summary>Rows across z: the front edge, the flat near ground, then close enough for the dunes' faces to read.</summary>
    static readonly float[] Rows = { -9f, -2f, 4f, 10f, 15f, 20f, 26f, 32f, 38f, 45f, 52f, 60f, 68f, 76f, 85f, 100f, 122f };

    const float STEP = 3f;

    /// <summary>Where the dunes begin, behind the low pieces right behind the ride.</summary>
    const float DUNES_FROM = 10f;

    static readonly Vector3 Pale = new(0.93f, 0.82f, 0.6f), Rust = new(0.78f, 0.5f, 0.33f), Far = new(0.7f, 0.55f, 0.38f);

    /// <summary>The sand's height at (x, z): the floor line, low hills further back, and the dunes on them.</summary>
    public static float Height(CaveLayout L, float x, float z)
    {
        float y = L.FloorAt(x);
        if (z <= DUNES_FROM) return y;
        // The hills stop rising past the far band, so the horizon stays low behind the far ruins.
        float zc = MathF.Min(z, 85f);
        y += (zc - 10f) * 0.08f + N2(x, zc, 30f, 7) * (zc - 10f) * 0.12f;
        // Ridges across the view, wavering along x: a long windward slope toward the camera and a
        // short lee face behind each crest.
        float phase = z / 24f + 2f * N2(x, z, 70f, 31) + x / 90f;
        float f = phase - MathF.Floor(phase);
        float dune = f < 0.72f ? Smooth(0f, 0.72f, f) : 1f - Smooth(0.72f, 1f, f);
        float grow = Smooth(DUNES_FROM, 30f, z) * (0.7f + z / 60f);
        return y + grow * (1.2f + 2.2f * N2(x, z, 45f, 37)) * dune;
    }

    static Vector3 SandAt(float x, float z, Vector3 sand)
    {
        var c = Vector3.Lerp(sand, Far, Math.Clamp(z / 80f, 0f, 1f));
        float patch = N2(x, z, 40f, 41);
        c = patch > 0.5f ? Vector3.Lerp(c, Pale, Smooth(0.5f, 0.8f, patch) * 0.55f) : Vector3.Lerp(c, Rust, Smooth(0.5f, 0.2f, patch) * 0.5f);
        // Gravel strewn in streaks, a little darker and browner.
        float grit = N2(x, z, 7f, 43);
        if (grit < 0.32f) c *= 0.84f + grit * 0.5f;
        return c * (0.88f + 0.24f * N2(x, z, 9f, 11));
    }

    /// <summary>
    /// The sand from just in front of the ride back to the far ruins, in strips along x, each face
    /// flat; and a bank falling away under the front edge, so a camera looking down past it sees sand,
    /// not the sky under the world. Each point of the grid is worked out once for the faces around it.
    /// </summary>
    public static void Ground(CaveBuild b, MeshBuilder g, Vector3 sand)
    {
        var L = b.Layout;
        int n = Rows.Length;
        var here = new Vector3[n];
        var next = new Vector3[n];
        var hereColour = new Vector3[n];
        var nextColour = new Vector3[n];
        Column(L, L.XMin, sand, here, hereColour);
        for (float x = L.XMin; x < L.XMax; x += STEP)
        {
            float x1 = x + STEP;
            Column(L, x1, sand, next, nextColour);
            if (!(L.InChasm(x) && L.InChasm(x1)))
            {
                for (int k = 0; k + 1 < n; k++)
                {
                    Vector3 a = here[k], e = next[k], c = next[k + 1], d = here[k + 1];
                    var face = Vector3.Normalize(Vector3.Cross(c - a, d - e));
                    if (face.Y < 0f) face = -face;
                    // Leaned toward straight up: the faces read, but a far slope never goes black.
                    var normal = Vector3.Normalize(face + Vec.Up * 0.6f);
                    int s = g.vertexCount;
                    g.color = ToColor(hereColour[k]); g.AddVertex(a, normal, new Vector2(a.X, a.Z) / 8f);
                    g.color = ToColor(nextColour[k]); g.AddVertex(e, normal, new Vector2(e.X, e.Z) / 8f);
                    g.color = ToColor(nextColour[k + 1]); g.AddVertex(c, normal, new Vector2(c.X, c.Z) / 8f);
                    g.color = ToColor(hereColour[k + 1]); g.AddVertex(d, normal, new Vector2(d.X, d.Z) / 8f);
                    g.AddQuadFacing(s, s + 1, s + 2, s + 3, normal);
                }
                int f = g.vertexCount;
                foreach (var (p, dy) in new[] { (here[0], 0f), (next[0], 0f), (next[0], -40f), (here[0], -40f) })
                {
                    g.color = ToColor(SandAt(p.X, p.Z, sand) * (dy < 0f ? 0.45f : 0.8f));
                    g.AddVertex(p + new Vector3(0f, dy, 0f), Vec.Back, new Vector2(p.X / 8f, dy / 8f));
                }
                g.AddQuadFacing(f, f + 1, f + 2, f + 3, Vec.Back);
            }
            (here, next) = (next, here);
            (hereColour, nextColour) = (nextColour, hereColour);
        }
    }

    static void Column(CaveLayout L, float x, Vector3 sand, Vector3[] points, Vector3[] colours)
    {
        for (int k = 0; k < Rows.Length; k++)
        {
            float z = Rows[k];
            points[k] = new Vector3(x, Height(L, x, z), z);
            colours[k] = SandAt(x, z, sand);
        }
    }

    /// <summary>Other ruins far off in the haze: stretches of broken wall, a tower and its stump, a few columns, each on a low mound half sunk in the sand.</summary>
    public static void FarRuins(CaveBuild b, RandomState rng, MeshBuilder stone, Mesh block)
    {
        var L = b.Layout;
        for (float x = L.XMin + rng.Range(0f, 40f); x < L.XMax; x += rng.Range(38f, 72f))
        {
            float z = rng.Range(96f, 116f);
            float width = rng.Range(12f, 26f);
            if (L.ChasmDistance(x) < width) continue;
            // Its foot is the lowest sand under it, so no corner stands in the air.
            float foot = MathF.Min(Height(L, x - width * 0.5f, z), MathF.Min(Height(L, x, z), Height(L, x + width * 0.5f, z))) - 1.2f;
            var tint = Vector3.Lerp(new Vector3(0.86f, 0.7f, 0.48f), Pale, rng.Range(0f, 0.5f)) * rng.Range(0.82f, 1f);
            Color Tone() => ToColor(tint * rng.Range(0.9f, 1.05f));
            stone.Append(block, Shapes.Place(new Vector3(x, foot + 0.8f, z), new Vector3(0f, rng.Range(-6f, 6f), 0f), new Vector3(width * 1.3f, 3.2f, 9f)), Tone());
            float top = foot + 2.2f;
            float pick = rng.Range(0f, 1f);
            if (pick < 0.45f)
            {
                // A wall with its top broken off unevenly and a gap where blocks have fallen.
                int parts = 3 + rng.Range(0, 3);
                float w = width / parts, h = rng.Range(5f, 11f);
                for (int i = 0; i < parts; i++)
                {
                    float hi = h * rng.Range(0.35f, 1f);
                    if (i > 0 && rng.Range(0f, 1f) < 0.2f) continue;
                    stone.Append(block, Shapes.Place(new Vector3(x - width * 0.5f + (i + 0.5f) * w, top + hi * 0.5f, z), null, new Vector3(w * 0.97f, hi, 2.4f)), Tone());
                }
            }
            else if (pick < 0.75f)
            {
                // A tower, its top course skewed, beside the stump of another.
                float w = rng.Range(4f, 7f), h = rng.Range(10f, 18f);
                stone.Append(block, Shapes.Place(new Vector3(x, top + h * 0.5f, z), null, new Vector3(w, h, w)), Tone());
                stone.Append(block, Shapes.Place(new Vector3(x + rng.Range(-0.6f, 0.6f), top + h + 1f, z), new Vector3(0f, 0f, rng.Range(-8f, 8f)), new Vector3(w * 0.8f, 2f, w * 0.8f)), Tone());
                float sh = h * rng.Range(0.25f, 0.45f);
                stone.Append(block, Shapes.Place(new Vector3(x + w * 1.4f, top + sh * 0.5f, z + 1f), null, new Vector3(w * 0.9f, sh, w * 0.9f)), Tone());
            }
            else
            {
                // A row of square columns, some whole, some snapped; a lintel left on the first pair.
                int count = 3 + rng.Range(0, 3);
                float gap = width / count, h = rng.Range(8f, 13f);
                for (int i = 0; i < count; i++)
                {
                    float hi = i < 2 ? h : h * rng.Range(0.3f, 1f);
                    stone.Append(block, Shapes.Place(new Vector3(x - width * 0.5f + (i + 0.5f) * gap, top + hi * 0.5f, z), null, new Vector3(1.9f, hi, 1.9f)), Tone());
                }
                stone.Append(block, Shapes.Place(new Vector3(x - width * 0.5f + gap, top + h + 0.6f, z), null, new Vector3(gap + 2.4f, 1.2f, 2.2f)), Tone());
            }
        }
    }
}
