/*
 * Builds the landmark scenery of five worlds. Each world has a table from a set piece's name to a
 * maker, which takes the cave build, the placed piece (position and scale) and the meshes it adds
 * to. Makers append shapes to the shared Solid, Glow and Halo meshes. The falls also create child
 * objects of their own, since their sliding texture and particles cannot live in a shared mesh.
 * Pieces present their front toward negative z, so halos and details sit at smaller z than the
 * rock behind them. The tables are the only state kept here.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>Each world's set pieces by name: the landmarks a designer places with "setPieces".</summary>
internal static class WorldPieces
{
    /// <summary>
    /// Names match ordinally, so "waterfall" does not find "Waterfall". This entry and the lava
    /// world's "LavaFall" run the same builder, told apart by one flag.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, PieceMaker> Cave = new Dictionary<string, PieceMaker>(StringComparer.Ordinal)
    {
        ["Waterfall"] = (b, p, m) => Fall(b, p, m, lava: false),
        ["CrystalGrotto"] = CrystalGrotto,
    };

    /// <summary>
    /// The mushroom is placed at height 0 whatever the piece's p.y says; only x, z and scale have
    /// an effect.
    /// </summary>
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
        ["LavaFall"] = (b, p, m) => Fall(b, p, m, lava: true),
    };

    /// <summary>Water (or lava) pouring from a ledge high in the rock into a pool, its streaks running down, with spray (or embers) where it lands.</summary>
    static void Fall(CaveBuild b, SetPiece p, PieceMeshes m, bool lava)
    {
        // Height and width both grow with scale, so proportions hold: at scale 1 the sheet is 22
        // high and 2.6 wide at its top.
        float s = p.scale, height = 22f * s, width = 2.6f * s;
        float foot = p.y, top = foot + height;
        var sheet = MeshPool.Rent();
        // Counts of cells, not of vertices: 12 by 6 cells need 13 by 7 = 91 vertices, hence the <=
        // in the first pair of loops and the < in the second.
        const int rows = 12, columns = 6;
        // The fall bellies out a little as it drops and widens toward the pool; its texture runs down it.
        Vector3 P(float u, float t) => new(p.x + (u - 0.5f) * width * (1f + 0.35f * t), top - height * t, p.z - 1.2f * MathF.Sin(MathF.PI * t) * s);
        for (int k = 0; k <= rows; k++)
            for (int c = 0; c <= columns; c++)
            {
                // t runs from 0 at the ledge to 1 at the pool, u from 0 to 1 across. P gives 1.35
                // times the top width at t = 1, and its bulge toward negative z peaks at t = 0.5
                // and is gone at both ends.
                float t = k / (float)rows, u = c / (float)columns;
                // Paler at the edges and toward the foot, where it breaks into foam.
                float edge = MathF.Abs(u - 0.5f) * 2f;
                var (deep, pale) = lava ? (new Vector3(1f, 0.42f, 0.08f), new Vector3(1f, 0.8f, 0.35f)) : (new Vector3(0.5f, 0.7f, 0.85f), new Vector3(0.85f, 0.93f, 1f));
                // The larger of the two terms wins: the side borders (edge = 1) are fully pale all
                // the way down, while the centre line is only 0.125 pale at half height and fully
                // pale at the foot. The colour is set before the vertex that is to carry it.
                sheet.color = ToColor(Vector3.Lerp(deep, pale, MathF.Max(edge * edge, t * t * t)));
                // Scale cancels out of height / width, so the streaks repeat about 4.2 times down
                // the fall at any size. Scale must not be zero, or this divides zero by zero.
                sheet.AddVertex(P(u, t), Vec.Back, new Vector2(u, t * height / width * 0.5f));
            }
        for (int k = 0; k < rows; k++)
            for (int c = 0; c < columns; c++)
            {
                // Vertices were added row by row, so one row down is columns + 1 further on. For k
                // = 1, c = 2 the corners are 9, 10, 17 and 16, going round the cell; a new loop
                // order above would break this.
                int a = k * (columns + 1) + c;
                sheet.AddQuadFacing(a, a + 1, a + columns + 2, a + columns + 1, Vec.Back);
            }
        string name = lava ? "LavaFall" : "Waterfall";
        var water = b.Child(name);
        water.AddComponent<MeshFilter>().mesh = sheet.ToMesh(name);
        // Water and lava share one grey streak texture under one key, so the hue comes from the
        // sheet's vertex colours; lava adds a dim emission.
        water.AddComponent<MeshRenderer>().material = new Material(Color.White)
        {
            name = name, lit = false, mainTexture = CaveTextures.Shared("WaterfallStreaks", Streaks),
            emission = lava ? new Color(0.3f, 0.08f, 0.01f) : Color.Black,
        };
        // The texture slides down: the water runs.
        water.AddComponent<LavaMain>().mainOffsetSpeed = new Vector2(0f, -0.9f);

        // The ledge it pours over, and the pool.
        // A spur of rock it breaks out of, lumpy rather than a slab.
        for (int i = 0; i < 4; i++)
        {
            // The four lumps spread evenly about the centre, at -0.675, -0.225, 0.225 and 0.675 of
            // the width, and alternate between 0.6 and 1.1 (times scale) above the ledge so their
            // tops don't line up.
            var at = new Vector3(p.x + (i - 1.5f) * width * 0.45f, top + (0.6f + 0.5f * (i % 2)) * s, p.z + 1.2f + 0.3f * i);
            m.Solid.Append(Shapes.Sphere(0.5f, 7, 5), Shapes.Place(at, new Vector3(0f, i * 40f, i * 9f - 12f), new Vector3(width * b.R(0.9f, 1.3f), b.R(1.8f, 2.6f) * s, 3.5f * s)),
                ToColor(new Vector3(0.5f, 0.37f, 0.27f) * b.R(0.85f, 1f)));
        }
        var glint = lava ? new Vector3(1f, 0.5f, 0.15f) : new Vector3(0.8f, 0.92f, 1f);
        // Centred 0.1 above the foot, so the 0.2 thick disc rests on it; squashed to half depth,
        // it becomes an oval.
        m.Glow.Append(Shapes.Cylinder(width * 1.4f, 0.2f, 16), Shapes.Place(new Vector3(p.x, foot + 0.1f, p.z - 1f), null, new Vector3(1f, 1f, 0.5f)),
            ToColor(lava ? new Vector3(0.9f, 0.3f, 0.05f) : new Vector3(0.3f, 0.45f, 0.55f)));
        HaloQuad(m.Halo, new Vector3(p.x, foot + 1.2f * s, p.z - 2f), 7f * s, glint, 0.35f);
        HaloQuad(m.Halo, new Vector3(p.x, top - height * 0.4f, p.z - 1.8f), 9f * s, glint, lava ? 0.22f : 0.1f);
        // Only lava lights its surroundings; water gets by with the faint halos.
        if (lava) b.Lights.Add(new Glow(new Vector3(p.x, foot + 2f, p.z - 1f), 16f * s, 0.9f));

        var spray = b.Child(name + "Spray");
        spray.transform.position = new Vector3(p.x, foot + 0.3f, p.z - 1.5f);
        spray.transform.rotation = Quat.Euler(-90f, 0f, 0f);
        var ps = spray.AddComponent<ParticleSystem>();
        ps.shape.radius = width * 0.6f;
        ps.shape.angle = 35f;
        ps.startLifetime = 0.8f; ps.startLifetimeMax = 1.4f;
        ps.startSpeed = 1.2f * s; ps.startSpeedMax = 2.4f * s;
        ps.startSize = 0.5f * s; ps.startSizeMax = 1.1f * s;
        ps.startColor = lava ? new Color(1f, 0.6f, 0.2f, 0.8f) : new Color(0.85f, 0.95f, 1f, 0.35f);
        // Must stay after the general sizes above, which it replaces: embers are 0.12 to 0.3
        // across at scale 1, against 0.5 to 1.1 for spray.
        if (lava) { ps.startSize = 0.12f * s; ps.startSizeMax = 0.3f * s; }
        // Embers shrink to nothing as they age, while spray spreads out from 0.6 to 1.6 times its
        // size.
        ps.sizeOverLifetime = lava ? new Vector2(1f, 0f) : new Vector2(0.6f, 1.6f);
        // Negative gravity lets embers drift upward; spray falls back.
        ps.gravityModifier = lava ? -0.05f : 0.25f;
        ps.emission.rateOverTime = 10f;
        // At 10 a second, living 1.4 seconds at most, about 14 are alive at once, so the cap is
        // not reached. Raise it along with the rate or lifetime.
        ps.maxParticles = 20;
    }

    /// <summary>Long soft streaks of water, brighter and darker, tiling down and across.</summary>
    static Texture2D Streaks()
    {
        const int w = 32, h = 64;
        var t = new Texture2D(w, h) { name = "WaterfallStreaks" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (float)x / w, v = (float)y / h;
                // Only a quarter of the noise's range is used along v, which draws its blobs out
                // into long vertical streaks.
                float streak = Textures.Fractal(u, v * 0.25f, 8, 3, 71);
                // Squaring keeps most of the texture near the 0.72 base and lets only strong noise
                // stand out: 0.5 gives about 0.83, and above roughly 0.79 the result is clipped to
                // 1.
                float k = 0.72f + 0.45f * streak * streak;
                t.SetPixel(x, y, new Color(MathF.Min(1f, k), MathF.Min(1f, k), MathF.Min(1f, k)));
            }
        t.Apply();
        return t;
    }

    /// <summary>A hollow in the rock full of great glowing crystals.</summary>
    static void CrystalGrotto(CaveBuild b, SetPiece p, PieceMeshes m)
    {
        float s = p.scale;
        var at = new Vector3(p.x, p.y, p.z);
        // The ball has a diameter of 1, so the scale vector is its full size. At 4 deep and
        // centred 1.5 back, its front comes to 0.5 before the piece's position, where the crystals
        // are rooted.
        m.Solid.Append(Shapes.Sphere(0.5f, 10, 6), Shapes.Place(at + new Vector3(0f, 1.5f * s, 1.5f * s), null, new Vector3(14f * s, 9f * s, 4f * s)), ToColor(new Vector3(0.2f, 0.15f, 0.13f)));
        for (int i = 0; i < 5; i++)
        {
            var color = i % 2 == 0 ? Crystals.Teal : Crystals.Magenta;
            var c = at + new Vector3((i - 2) * 2.3f * s, b.R(0f, 1.2f) * s, -0.5f * s);
            // Clusters fan outward, the outer ones leaning most, and the middle one (i = 2) is
            // larger: 2.2 against 1.4 at scale 1.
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
        // Sinks the lowest step 0.3 into the ground, whatever the scale. From here y is the
        // running top of the steps, and the pillars stand on its final value.
        float y = p.y - 0.3f;
        for (int k = 0; k < 3; k++)
        {
            float inset = k * 1.4f * s, h = 0.9f * s;
            // Taking the inset off the depth and moving the centre back by half of it keeps the
            // rear faces flush, so only the front and sides step in.
            m.Solid.Append(Shapes.BevelledBox(new Vector3(w - 2f * inset, h, 8f * s - inset), 0.08f * s), Shapes.Place(new Vector3(p.x, y + h / 2f, p.z + inset / 2f)), ToColor(stone * (0.9f - k * 0.04f)));
            y += h;
        }
        float colH = 13f * s;
        for (int i = 0; i < 6; i++)
        {
            // Six pillars leave five gaps: at scale 1 they run from -10.4 to 10.4 about the
            // centre, 4.16 apart.
            float x = p.x - w / 2f + 2.6f * s + i * (w - 5.2f * s) / 5f;
            float h = i == 4 ? colH * 0.45f : colH;
            m.Solid.Append(Shapes.Cylinder(1f * s, h, 12), Shapes.Place(new Vector3(x, y + h / 2f, p.z - 2f * s)), ToColor(stone * b.R(0.85f, 1f)));
            m.Solid.Append(Shapes.BevelledBox(new Vector3(2.6f * s, 0.7f * s, 2.6f * s), 0.08f * s), Shapes.Place(new Vector3(x, y + 0.35f * s, p.z - 2f * s)), ToColor(stone * 0.9f));
        }
        // Measured from the full pillar height, not the last h, so the lintel stays level over the
        // short pillar.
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
        // Both shapes are made once at unit size and appended many times; each copy gets its size
        // from its placement.
        var crate = Shapes.BevelledBox(Vector3.One, 0.06f, 1);
        var barrel = Shapes.Cylinder(0.5f, 1f, 10);
        // Piled high enough to rise over the track's line from the floor far below.
        for (int layer = 0; layer < 8; layer++)
        {
            // Layers narrow as they rise, from a reach of 6.5 to 1.25 at scale 1, and hold 10
            // items down to 3, 52 in all.
            float r = (6.5f - layer * 0.75f) * s, y = p.y + layer * 1.45f * s;
            int n = 10 - layer;
            for (int i = 0; i < n; i++)
            {
                var at = new Vector3(p.x + b.R(-r, r), y + 0.5f * s, p.z + b.R(-r, r) * 0.5f);
                var tone = ToColor(new Vector3(0.72f, 0.66f, 0.55f) * b.R(0.6f, 1.05f));
                // About six in ten items are crates. Of the barrels, about four in ten are tipped
                // on their side.
                if (b.R(0f, 1f) < 0.6f)
                    m.Solid.Append(crate, Shapes.Place(at, new Vector3(b.R(-15f, 15f), b.R(0f, 90f), b.R(-20f, 20f)), new Vector3(b.R(1.2f, 2f), b.R(1f, 1.5f), b.R(1.2f, 1.8f)) * s), tone);
                else
                    m.Solid.Append(barrel, Shapes.Place(at, new Vector3(b.R(0f, 1f) < 0.4f ? 90f : 0f, b.R(0f, 90f), b.R(-10f, 10f)), new Vector3(1.3f, 1.4f, 1.3f) * s), tone);
            }
        }
        // Eyes watching from inside the heap.
        for (int i = 0; i < 3; i++)
        {
            // Set at 3.5 in front, just beyond the 3.25 that item centres reach in the widest
            // layer, so the eyes are less likely to be buried.
            var at = new Vector3(p.x + b.R(-3f, 3f) * s, p.y + b.R(1f, 3.5f) * s, p.z - 3.5f * s);
            foreach (int side in new[] { -1, 1 }) HaloQuad(m.Glow, at + new Vector3(side * 0.35f * s, 0f, 0f), 0.3f * s, new Vector3(0.8f, 1f, 0.3f), 1f);
        }
    }
}
