using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>Each world's set pieces by name: the landmarks a designer places with "setPieces".</summary>
internal static class WorldPieces
{
    public static readonly IReadOnlyDictionary<string, PieceMaker> Cave = new Dictionary<string, PieceMaker>(StringComparer.Ordinal)
    {
        ["Waterfall"] = Waterfall,
        ["CrystalGrotto"] = CrystalGrotto,
    };

    public static readonly IReadOnlyDictionary<string, PieceMaker> Forest = new Dictionary<string, PieceMaker>(StringComparer.Ordinal)
    {
        ["GiantMushroom"] = (b, p, m) => ForestKit.Mushroom(b, m.Solid, m.Glow, m.Halo, new Vector3(p.x, 0f, p.z), 2.6f * p.scale, 20),
    };

    public static readonly IReadOnlyDictionary<string, PieceMaker> Ruins = new Dictionary<string, PieceMaker>(StringComparer.Ordinal)
    {
        ["Temple"] = Temple,
    };

    public static readonly IReadOnlyDictionary<string, PieceMaker> RatNest = new Dictionary<string, PieceMaker>(StringComparer.Ordinal)
    {
        ["JunkHeap"] = JunkHeap,
    };

    public static readonly IReadOnlyDictionary<string, PieceMaker> Lava = new Dictionary<string, PieceMaker>(StringComparer.Ordinal)
    {
        ["Volcano"] = Volcano,
    };

    /// <summary>Water pouring from a crack high in the rock into a pool, streaked pale, with spray where it lands.</summary>
    static void Waterfall(CaveBuild b, SetPiece p, PieceMeshes m)
    {
        float s = p.scale, height = 22f * s, width = 2.6f * s;
        float foot = p.y, top = foot + height;
        const int rows = 14;
        for (int strand = 0; strand < 4; strand++)
        {
            float x0 = p.x - width / 2f + strand * width / 4f, x1 = x0 + width / 4f;
            for (int k = 0; k < rows; k++)
            {
                float t0 = k / (float)rows, t1 = (k + 1) / (float)rows;
                // The fall bellies out a little as it drops and widens toward the pool.
                Vector3 P(float x, float t) => new(p.x + (x - p.x) * (1f + 0.35f * t), top - height * t, p.z - 1.2f * MathF.Sin(MathF.PI * t) * s);
                float shade = 0.75f + 0.25f * N1(p.x + strand * 7f + k * 3f, 2f, 61);
                m.Glow.color = ToColor(new Vector3(0.55f, 0.72f, 0.86f) * shade);
                int i = m.Glow.vertexCount;
                m.Glow.AddVertex(P(x0, t0), Vec.Back, Vector2.Zero);
                m.Glow.AddVertex(P(x1, t0), Vec.Back, Vector2.Zero);
                m.Glow.AddVertex(P(x1, t1), Vec.Back, Vector2.Zero);
                m.Glow.AddVertex(P(x0, t1), Vec.Back, Vector2.Zero);
                m.Glow.AddQuadFacing(i, i + 1, i + 2, i + 3, Vec.Back);
            }
        }
        // The lip it pours over, and the pool.
        m.Solid.Append(Shapes.Sphere(0.5f, 8, 5), Shapes.Place(new Vector3(p.x, top + 0.6f * s, p.z + 0.8f), null, new Vector3(width * 2.2f, 2.4f * s, 3f * s)), ToColor(new Vector3(0.42f, 0.32f, 0.24f)));
        m.Glow.Append(Shapes.Cylinder(width * 1.4f, 0.2f, 16), Shapes.Place(new Vector3(p.x, foot + 0.1f, p.z - 1f), null, new Vector3(1f, 1f, 0.5f)), ToColor(new Vector3(0.3f, 0.45f, 0.55f)));
        HaloQuad(m.Halo, new Vector3(p.x, foot + 1.2f * s, p.z - 2f), 7f * s, new Vector3(0.8f, 0.92f, 1f), 0.35f);
        HaloQuad(m.Halo, new Vector3(p.x, top - height * 0.4f, p.z - 1.8f), 9f * s, new Vector3(0.6f, 0.8f, 1f), 0.12f);

        var spray = b.Child("WaterfallSpray");
        spray.transform.position = new Vector3(p.x, foot + 0.3f, p.z - 1.5f);
        spray.transform.rotation = Quat.Euler(-90f, 0f, 0f);
        var ps = spray.AddComponent<ParticleSystem>();
        ps.shape.radius = width * 0.6f;
        ps.shape.angle = 35f;
        ps.startLifetime = 0.8f; ps.startLifetimeMax = 1.4f;
        ps.startSpeed = 1.2f * s; ps.startSpeedMax = 2.4f * s;
        ps.startSize = 0.5f * s; ps.startSizeMax = 1.1f * s;
        ps.startColor = new Color(0.85f, 0.95f, 1f, 0.35f);
        ps.sizeOverLifetime = new Vector2(0.6f, 1.6f);
        ps.gravityModifier = 0.25f;
        ps.emission.rateOverTime = 10f;
        ps.maxParticles = 20;
    }

    /// <summary>A hollow in the rock full of great glowing crystals.</summary>
    static void CrystalGrotto(CaveBuild b, SetPiece p, PieceMeshes m)
    {
        float s = p.scale;
        var at = new Vector3(p.x, p.y, p.z);
        m.Solid.Append(Shapes.Sphere(0.5f, 10, 6), Shapes.Place(at + new Vector3(0f, 1.5f * s, 1.5f * s), null, new Vector3(14f * s, 9f * s, 4f * s)), ToColor(new Vector3(0.2f, 0.15f, 0.13f)));
        for (int i = 0; i < 5; i++)
        {
            var color = i % 2 == 0 ? Crystals.Teal : Crystals.Magenta;
            var c = at + new Vector3((i - 2) * 2.3f * s, b.R(0f, 1.2f) * s, -0.5f * s);
            Crystals.Cluster(b.Rng, m.Glow, c, Vector3.Normalize(new Vector3((i - 2) * 0.25f, 1f, -0.2f)), (1.4f + (i == 2 ? 0.8f : 0f)) * s, color);
            HaloQuad(m.Halo, c + new Vector3(0f, 2.2f * s, -1.6f * s), 8f * s, color, 0.3f);
        }
        HaloQuad(m.Halo, at + new Vector3(0f, 3f * s, -2f * s), 18f * s, new Vector3(0.5f, 0.7f, 0.9f), 0.16f);
    }

    /// <summary>A temple front: three steps, six pillars (one fallen short), a lintel and a broken pediment.</summary>
    static void Temple(CaveBuild b, SetPiece p, PieceMeshes m)
    {
        float s = p.scale, w = 26f * s;
        var stone = new Vector3(0.86f, 0.7f, 0.48f);
        float y = p.y - 0.3f;
        for (int k = 0; k < 3; k++)
        {
            float inset = k * 1.4f * s, h = 0.9f * s;
            m.Solid.Append(Shapes.BevelledBox(new Vector3(w - 2f * inset, h, 8f * s - inset), 0.08f * s), Shapes.Place(new Vector3(p.x, y + h / 2f, p.z + inset / 2f)), ToColor(stone * (0.9f - k * 0.04f)));
            y += h;
        }
        float colH = 13f * s;
        for (int i = 0; i < 6; i++)
        {
            float x = p.x - w / 2f + 2.6f * s + i * (w - 5.2f * s) / 5f;
            float h = i == 4 ? colH * 0.45f : colH;
            m.Solid.Append(Shapes.Cylinder(1f * s, h, 12), Shapes.Place(new Vector3(x, y + h / 2f, p.z - 2f * s)), ToColor(stone * b.R(0.85f, 1f)));
            m.Solid.Append(Shapes.BevelledBox(new Vector3(2.6f * s, 0.7f * s, 2.6f * s), 0.08f * s), Shapes.Place(new Vector3(x, y + 0.35f * s, p.z - 2f * s)), ToColor(stone * 0.9f));
        }
        float top = y + colH;
        m.Solid.Append(Shapes.BevelledBox(new Vector3(w - 2f * s, 1.6f * s, 3.4f * s), 0.1f * s), Shapes.Place(new Vector3(p.x, top + 0.8f * s, p.z - 2f * s)), ToColor(stone * 0.95f));
        // The pediment's left half still stands; the right half lies tumbled on the steps.
        var half = new[] { new Vector2(-w / 2f + 1f * s, 0f), new Vector2(0f, 0f), new Vector2(0f, 5f * s) };
        m.Solid.Append(Shapes.Extrude(half, 3f * s), Shapes.Place(new Vector3(p.x, top + 1.6f * s, p.z - 2f * s)), ToColor(stone * 0.92f));
        m.Solid.Append(Shapes.BevelledBox(new Vector3(5f * s, 1.6f * s, 2.4f * s), 0.1f * s), Shapes.Place(new Vector3(p.x + w * 0.3f, p.y + 3.4f * s, p.z - 3f * s), new Vector3(0f, 20f, -12f)), ToColor(stone * 0.85f));
        // Gold light in the doorway.
        HaloQuad(m.Halo, new Vector3(p.x, y + colH * 0.45f, p.z - 0.5f), 12f * s, new Vector3(1f, 0.8f, 0.45f), 0.18f);
    }

    /// <summary>A heap of crates, barrels and scrap piled high, the rats' treasure.</summary>
    static void JunkHeap(CaveBuild b, SetPiece p, PieceMeshes m)
    {
        float s = p.scale;
        var crate = Shapes.BevelledBox(Vector3.One, 0.06f, 1);
        var barrel = Shapes.Cylinder(0.5f, 1f, 10);
        for (int layer = 0; layer < 5; layer++)
        {
            float r = (6f - layer * 1.1f) * s, y = p.y + layer * 1.1f * s;
            int n = 9 - layer * 2 + 1;
            for (int i = 0; i < n; i++)
            {
                var at = new Vector3(p.x + b.R(-r, r), y + 0.5f * s, p.z + b.R(-r, r) * 0.5f);
                var tone = ToColor(new Vector3(0.72f, 0.66f, 0.55f) * b.R(0.6f, 1.05f));
                if (b.R(0f, 1f) < 0.6f)
                    m.Solid.Append(crate, Shapes.Place(at, new Vector3(b.R(-15f, 15f), b.R(0f, 90f), b.R(-20f, 20f)), new Vector3(b.R(1.2f, 2f), b.R(1f, 1.5f), b.R(1.2f, 1.8f)) * s), tone);
                else
                    m.Solid.Append(barrel, Shapes.Place(at, new Vector3(b.R(0f, 1f) < 0.4f ? 90f : 0f, b.R(0f, 90f), b.R(-10f, 10f)), new Vector3(1.3f, 1.4f, 1.3f) * s), tone);
            }
        }
        // Eyes watching from inside the heap.
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(p.x + b.R(-3f, 3f) * s, p.y + b.R(1f, 3.5f) * s, p.z - 3.5f * s);
            foreach (int side in new[] { -1, 1 }) HaloQuad(m.Glow, at + new Vector3(side * 0.35f * s, 0f, 0f), 0.3f * s, new Vector3(0.8f, 1f, 0.3f), 1f);
        }
    }

    /// <summary>A volcano far off, its crater glowing and a lava stream down its side.</summary>
    static void Volcano(CaveBuild b, SetPiece p, PieceMeshes m)
    {
        float s = p.scale;
        var cone = new[] { new Vector2(30f * s, 0f), new Vector2(20f * s, 14f * s), new Vector2(9f * s, 30f * s), new Vector2(6f * s, 31f * s), new Vector2(4.5f * s, 28f * s) };
        m.Solid.Append(Shapes.Lathe(cone, 16, caps: false), Shapes.Place(new Vector3(p.x, p.y - 2f, p.z + 30f * s)), ToColor(new Vector3(0.32f, 0.28f, 0.3f)));
        var crater = new Vector3(p.x, p.y - 2f + 30f * s, p.z + 30f * s);
        m.Glow.Append(Shapes.Cylinder(5f * s, 0.4f, 14), Shapes.Place(crater - new Vector3(0f, 1f * s, 0f)), ToColor(new Vector3(1f, 0.55f, 0.12f)));
        HaloQuad(m.Halo, crater + new Vector3(0f, 3f * s, -8f * s), 30f * s, new Vector3(1f, 0.45f, 0.12f), 0.3f);
        // The stream: a ribbon on the cone's face toward the ride, down to its foot.
        var pts = new List<Vector3>();
        for (int k = 0; k <= 10; k++)
        {
            float t = k / 10f, r = 7f * s + t * 21f * s;
            pts.Add(new Vector3(p.x + MathF.Sin(t * 5f) * 2f * s, p.y - 2f + 30f * s * (1f - t) - 0.2f, p.z + 30f * s - r - 0.4f));
        }
        m.Glow.Append(Shapes.Tube(pts, 1.1f * s, 6), Matrix4x4.Identity, ToColor(new Vector3(1f, 0.45f, 0.1f)));
    }
}
