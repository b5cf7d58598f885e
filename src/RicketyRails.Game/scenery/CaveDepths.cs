using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Beams;
using static RicketyRails.Game.RockFaces;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>
/// Where a camera volume pulls the view back (a dive, a wide drop), the camera takes in far more of
/// the cave floor and of the ground's front face than on the ride's usual view, and bare they read
/// as one dark plane. There the floor grows groves of stalagmites, boulders and crystals, still pools
/// lit by lanterns on posts, and the front face crystals that glint out of the dark and lanterns on
/// its lip. Everything stands on the floor or in the face, well below the ride.
/// </summary>
internal static class CaveDepths
{
    /// <summary>A camera further back than this (the ride's usual is 30) opens the view.</summary>
    const float OPEN_DISTANCE = 36f;

    /// <summary>How far either side of its volumes the wide view reaches: it takes in a lot of the cave, and it eases in and out.</summary>
    const float VIEW_REACH = 55f;

    /// <summary>An open view with no volume after it to close it lasts this far.</summary>
    const float OPEN_RUN = 160f;

    /// <summary>The ground's front face, toward the camera (its rim rolls forward a little from here).</summary>
    const float FACE_Z = -9.6f;

    static readonly Vector3 Stone = new(0.36f, 0.27f, 0.21f);

    /// <summary>A random of the depths' own, so dressing them leaves the rest of the cave as it was.</summary>
    public static RandomState Random(SceneryRequest request) => new(unchecked(request.Seed * 1103515245 + 12345));

    /// <summary>The stretches along x seen through a pulled-back camera, in order, overlaps merged.</summary>
    public static List<(float from, float to)> OpenViews(SceneBuild scene)
    {
        var marks = new List<(float x, bool open)>();
        // Camera volumes are the file's own objects, never parts of another: the roots are enough.
        foreach (var root in scene.Roots)
        {
            if (root.GetComponent<CameraTrigger>() is { } t) marks.Add((t.transform.position.X, t.newCameraOffset.Z < -OPEN_DISTANCE));
            else if (root.GetComponent<CameraTriggerDefault>() is { } d) marks.Add((d.transform.position.X, false));
        }
        marks.Sort((a, b) => a.x.CompareTo(b.x));
        var views = new List<(float from, float to)>();
        for (int i = 0; i < marks.Count; i++)
        {
            if (!marks[i].open) continue;
            float to = i + 1 < marks.Count ? marks[i + 1].x : marks[i].x + OPEN_RUN;
            float a = marks[i].x - VIEW_REACH, e = to + VIEW_REACH;
            if (views.Count > 0 && a <= views[^1].to) views[^1] = (views[^1].from, MathF.Max(views[^1].to, e));
            else views.Add((a, e));
        }
        return views;
    }

    /// <summary>
    /// The lanterns of the open views, placed with the cave's others so their light is baked into the
    /// floor and walls: one on a post by each pool, and some on the ground's front lip. Returns where the pools go.
    /// </summary>
    public static List<Vector3> Light(CaveBuild cave, RandomState rng, List<(float from, float to)> views, MeshBuilder iron, MeshBuilder glass, MeshBuilder halos)
    {
        var L = cave.Layout;
        var pools = new List<Vector3>();
        var post = ToColor(new Vector3(0.55f, 0.36f, 0.2f));
        foreach (var (from, to) in views)
        {
            for (float x = from + rng.Range(10f, 30f); x < to; x += rng.Range(38f, 56f))
            {
                if (L.ChasmDistance(x) < 14f) continue;
                // Alternately on the terrace in front and on the floor behind the track.
                bool terrace = pools.Count % 2 == 0;
                if (terrace && TerraceDrop(L, from, to, x) > 16f) continue;
                float z = terrace ? rng.Range(-20f, -18f) : rng.Range(6f, 8f);
                var centre = new Vector3(x, terrace ? TerraceTop(L, from, to, x, z) : L.FloorAt(x), z);
                pools.Add(centre);
                var foot = centre + new Vector3(rng.Range(3.5f, 5f), 0f, z < 0f ? -1.6f : 1.2f);
                Beam(iron, foot - new Vector3(0f, 0.4f, 0f), foot + new Vector3(0f, 3.2f, 0f), 0.16f, post, sides: 6);
                Beam(iron, foot + new Vector3(0f, 3f, 0f), foot + new Vector3(-0.9f, 3f, 0f), 0.1f, post, sides: 4);
                Lanterns.Lantern(cave.Lights, iron, glass, halos, foot + new Vector3(-0.9f, 2.95f, 0f), 1f, 15f);
            }
            // On the lip of the ground's front face, lighting it from above.
            for (float x = from + rng.Range(0f, 20f); x < to; x += rng.Range(26f, 40f))
            {
                if (L.ChasmDistance(x) < 8f) continue;
                var hook = new Vector3(x, L.FloorAt(x) + 1.6f, FACE_Z - 0.9f);
                Beam(iron, hook + new Vector3(0f, -2.2f, 1.2f), hook + new Vector3(0f, 0.1f, 1.2f), 0.13f, post, sides: 6);
                Lanterns.OnBracket(cave.Lights, iron, glass, halos, hook + new Vector3(0f, 0.1f, 1.2f), hook, 1f, 16f);
            }
            // And down the face itself, so its rock shows where the view looks straight at it.
            for (float x = from + rng.Range(10f, 25f); x < to; x += rng.Range(24f, 34f))
            {
                if (L.ChasmDistance(x) < 12f) continue;
                var at = new Vector3(x, L.FloorAt(x) - rng.Range(3f, 6f), FaceZ(L, from, to, x, 0f) - 0.2f);
                Lanterns.OnBracket(cave.Lights, iron, glass, halos, at, at + new Vector3(0f, 0.2f, -1.2f), 1f, 18f);
            }
        }
        return pools;
    }

    /// <summary>The terrace, the floor's groves, boulders and crystals, the pools, and the front face's crystals; built after the lights. Returns how many of the rock's vertices are baked already (the terrace's).</summary>
    public static int Dress(CaveBuild cave, RandomState rng, List<(float from, float to)> views, List<Vector3> pools, MeshBuilder rock, MeshBuilder crystals, MeshBuilder halos, MeshBuilder water)
    {
        var L = cave.Layout;
        foreach (var (from, to) in views) { Terrace(cave, rock, from, to, Stone, true); FrontFace(cave, rock, from, to, Stone, true); }
        int baked = rock.vertexCount;
        foreach (var p in pools) Pool(rng, rock, water, halos, p);
        foreach (var (from, to) in views)
        {
            // Groves and crystals on the terrace, the way down into the dark.
            for (float x = from + rng.Range(0f, 10f); x < to; x += rng.Range(8f, 15f))
            {
                float z = rng.Range(-24f, -13f);
                if (TerraceDrop(L, from, to, x) > 18f || NearPool(pools, x, 8f)) continue;
                var foot = new Vector3(x, TerraceTop(L, from, to, x, z), z);
                if (rng.Range(0f, 1f) < 0.7f) Grove(rng, rock, foot, 1f);
                else
                {
                    var color = rng.Range(0f, 1f) < 0.5f ? Crystals.Teal : Crystals.Magenta;
                    Crystals.Cluster(rng, crystals, foot, Vec.Up, rng.Range(0.9f, 1.4f), color);
                    HaloQuad(halos, foot + new Vector3(0f, 1.3f, -1.4f), 5.5f, color, 0.32f);
                }
            }
            for (float x = from + rng.Range(0f, 12f); x < to; x += rng.Range(9f, 17f))
            {
                if (L.ChasmDistance(x) < 9f || NearPool(pools, x, 7f)) continue;
                bool front = rng.Range(0f, 1f) < 0.55f;
                Grove(rng, rock, new Vector3(x, L.FloorAt(x), front ? rng.Range(-8f, -4.5f) : rng.Range(4f, 11f)), front ? 0.7f : 1.25f);
                if (rng.Range(0f, 1f) < 0.35f)
                {
                    var color = rng.Range(0f, 1f) < 0.5f ? Crystals.Teal : Crystals.Magenta;
                    var at = new Vector3(x + rng.Range(3f, 5f), L.FloorAt(x), front ? rng.Range(-7.5f, -4f) : rng.Range(3.5f, 9f));
                    Crystals.Cluster(rng, crystals, at, Vec.Up, rng.Range(0.7f, 1.1f), color);
                    HaloQuad(halos, at + new Vector3(0f, 1f, -1.2f), 4.5f, color, 0.3f);
                }
            }
            // Crystals glinting out of the front face, deeper down the further they go.
            for (float x = from + rng.Range(0f, 8f); x < to; x += rng.Range(7f, 15f))
            {
                if (L.ChasmDistance(x) < 6f) continue;
                var color = rng.Range(0f, 1f) < 0.6f ? Crystals.Teal : Crystals.Magenta;
                float depth = rng.Range(1.5f, 14f);
                var at = new Vector3(x, L.FloorAt(x) - depth, FaceZ(L, from, to, x, depth) - 0.1f);
                var outward = Vector3.Normalize(new Vector3(rng.Range(-0.4f, 0.4f), rng.Range(0.1f, 0.6f), -1f));
                float size = rng.Range(0.7f, 1.2f) * (depth > 8f ? 1.3f : 1f);
                Crystals.Cluster(rng, crystals, at, outward, size, color);
                HaloQuad(halos, at + outward * 1.2f * size + new Vector3(0f, 0f, -0.6f), 5f * size, color, depth > 8f ? 0.38f : 0.3f);
            }
        }
        return baked;
    }

    /// <summary>
    /// The open views of an open-air kit: the ground's front bank drawn in ledges of
    /// <paramref name="stone"/> and a terrace below it with blocks tumbled on it, so a camera pulled
    /// back and low sees rock rather than one flat bank. Shaded later, with the rest of the kit's ground.
    /// </summary>
    public static void Ledges(CaveBuild b, RandomState rng, List<(float from, float to)> views, MeshBuilder dst, Vector3 stone, Mesh? block)
    {
        foreach (var (from, to) in views)
        {
            Terrace(b, dst, from, to, stone, false);
            FrontFace(b, dst, from, to, stone, false);
            if (block is null) continue;
            for (float x = from + rng.Range(0f, 10f); x < to; x += rng.Range(6f, 14f))
            {
                float z = rng.Range(-24f, -13f);
                if (TerraceDrop(b.Layout, from, to, x) > 18f) continue;
                float size = rng.Range(1f, 2.4f);
                var at = new Vector3(x, TerraceTop(b.Layout, from, to, x, z) + size * 0.35f, z);
                dst.Append(block, Shapes.Place(at, new Vector3(rng.Range(-12f, 12f), rng.Range(0f, 90f), rng.Range(-15f, 15f)),
                    new Vector3(size * rng.Range(1f, 1.7f), size * rng.Range(0.7f, 1f), size * rng.Range(0.9f, 1.3f))), ToColor(stone * rng.Range(0.85f, 1.1f)));
            }
        }
    }

    /// <summary>How far the terrace lies below the floor: a step of a storey or so, falling away into the dark at its ends and over a chasm.</summary>
    static float TerraceDrop(CaveLayout L, float from, float to, float x)
    {
        float d = 9f + 5f * N1(x, 40f, 57);
        float end = MathF.Min(x - from, to - x);
        if (end < 30f) d += (30f - end) * 1.5f;
        return d + 40f * (1f - Smooth(2f, 16f, L.ChasmDistance(x)));
    }

    /// <summary>The terrace's top at (x, z): bumpy, and sloping down a little toward the camera.</summary>
    static float TerraceTop(CaveLayout L, float from, float to, float x, float z)
        => L.FloorRef(x) - TerraceDrop(L, from, to, x) + (N2(x, z, 6f, 58) - 0.5f) * 2.2f + (z - TERRACE_BACK) * 0.12f;

    /// <summary>The terrace runs from the foot of the ground's front face toward the camera.</summary>
    const float TERRACE_BACK = -10.8f, TERRACE_FRONT = -27f;

    /// <summary>A lower shelf of rock in front of the ground, so the view down the front face meets another floor rather than darkness.</summary>
    static void Terrace(CaveBuild cave, MeshBuilder dst, float from, float to, Vector3 stone, bool bake)
    {
        var L = cave.Layout;
        var b = MeshPool.Scratch();
        ReadOnlySpan<float> zs = stackalloc float[] { TERRACE_BACK, -13f, -16.5f, -20f, -23.5f, TERRACE_FRONT };
        ReadOnlySpan<float> drops = stackalloc float[] { 0.8f, 3.5f, 14f, 60f };
        const float step = 4f;
        int cols = (int)MathF.Ceiling((to - from) / step) + 1;
        int rows = zs.Length + drops.Length;
        for (int i = 0; i < cols; i++)
        {
            float x = MathF.Min(from + i * step, to);
            foreach (float z in zs)
            {
                float y = TerraceTop(L, from, to, x, z);
                b.color = ToColor(stone * (0.7f + 0.45f * N2(x, z, 4f, 59)));
                b.AddVertex(new Vector3(x, y, z), Vec.Up, new Vector2(x, z) / 9f);
            }
            // Its front edge drops away below the camera.
            float top = TerraceTop(L, from, to, x, TERRACE_FRONT);
            for (int k = 0; k < drops.Length; k++)
            {
                float y = top - drops[k];
                float z = TERRACE_FRONT - 0.5f + (k == 0 ? 0f : (N2(x, y, 7f, 60) - 0.5f) * 1.6f);
                b.color = ToColor(stone * 0.55f * (0.8f + 0.3f * N2(x, y, 5f, 61)));
                b.AddVertex(new Vector3(x, y, z), Vec.Back, new Vector2(x, y) / 9f);
            }
        }
        for (int i = 0; i + 1 < cols; i++)
            for (int k = 0; k + 1 < rows; k++)
            {
                int a = i * rows + k;
                Vector3 outward = Vector3.Normalize(Vec.Back * (k >= zs.Length - 1 ? 1f : 0.2f) + Vec.Up * (k >= zs.Length - 1 ? 0.2f : 1f));
                b.AddQuadFacing(a, a + rows, a + rows + 1, a + 1, outward);
            }
        if (bake) CaveKit.Bake(cave, b);
        Faceted(dst, b);
    }

    /// <summary>The front face's depth at x, <paramref name="below"/> the floor: bulging out in ledges, flush with the ground's own face at the view's ends.</summary>
    static float FaceZ(CaveLayout L, float from, float to, float x, float below)
    {
        float ends = Smooth(0f, 20f, MathF.Min(x - from, to - x));
        float ledge = MathF.Max(0f, MathF.Sin(below * 1.25f + N1(x, 20f, 63) * 6f)) * 0.9f;
        return FACE_Z - 0.4f - ends * (0.6f + 1.4f * N2(x, below, 4f, 64) + ledge);
    }

    /// <summary>
    /// The ground's front face drawn again, finely, just in front of its own coarse one: banded rock
    /// in ledges that the lanterns on it can light, fading into the dark the deeper it goes.
    /// </summary>
    static void FrontFace(CaveBuild cave, MeshBuilder dst, float from, float to, Vector3 stone, bool bake)
    {
        var L = cave.Layout;
        var b = MeshPool.Scratch();
        ReadOnlySpan<float> depths = stackalloc float[] { 0.5f, 1.8f, 3.4f, 5.2f, 7.2f, 9.5f, 12.5f, 16.5f, 22f, 30f, 44f };
        const float step = 3f;
        int cols = (int)MathF.Ceiling((to - from) / step) + 1;
        int rows = depths.Length;
        var skip = new bool[cols];
        for (int i = 0; i < cols; i++)
        {
            float x = MathF.Min(from + i * step, to);
            skip[i] = L.ChasmDistance(x) < 10f;
            float floor = L.FloorAt(x);
            foreach (float d in depths)
            {
                float y = floor - d;
                // Strata: bands along the face, a little broken up.
                float band = N2(x * 0.12f, y, 3f, 65);
                float fade = 1f - 0.45f * Smooth(4f, 40f, d);
                b.color = ToColor(stone * (0.62f + 0.5f * band) * (0.9f + 0.2f * N2(x, y, 2f, 66)) * fade);
                b.AddVertex(new Vector3(x, y, FaceZ(L, from, to, x, d)), Vec.Back, new Vector2(x, y) / 9f);
            }
        }
        for (int i = 0; i + 1 < cols; i++)
        {
            if (skip[i] || skip[i + 1]) continue;
            for (int k = 0; k + 1 < rows; k++)
            {
                int a = i * rows + k;
                b.AddQuadFacing(a, a + rows, a + rows + 1, a + 1, Vec.Back);
            }
        }
        if (bake) CaveKit.Bake(cave, b);
        Faceted(dst, b);
    }

    static bool NearPool(List<Vector3> pools, float x, float reach)
    {
        foreach (var p in pools) if (MathF.Abs(p.X - x) < reach) return true;
        return false;
    }

    // One unit shape for every boulder, sized where it is placed.
    static readonly Mesh Boulder = Shapes.Sphere(0.5f, 7, 4);

    /// <summary>A clump of stalagmites of mixed heights with a boulder or two at their feet.</summary>
    static void Grove(RandomState rng, MeshBuilder rock, Vector3 at, float scale)
    {
        int count = 3 + rng.Range(0, 4);
        for (int i = 0; i < count; i++)
        {
            float len = (i == 0 ? rng.Range(4f, 6.5f) : rng.Range(1.2f, 4f)) * scale;
            var foot = at + new Vector3(rng.Range(-3f, 3f), -0.3f, rng.Range(-1.5f, 1.5f));
            Rising(rock, foot, len, len * rng.Range(0.2f, 0.3f), ToColor(Stone * rng.Range(0.85f, 1.1f)), rng.Range(0f, 360f));
        }
        for (int i = rng.Range(1, 3); i > 0; i--)
            rock.Append(Boulder,
                Shapes.Place(at + new Vector3(rng.Range(-3.5f, 3.5f), 0.1f, rng.Range(-1.8f, 1.8f)), new Vector3(rng.Range(-12f, 12f), rng.Range(0f, 90f), rng.Range(-15f, 15f)),
                    new Vector3(rng.Range(1.2f, 2.6f), rng.Range(0.8f, 1.6f), rng.Range(1.1f, 2f)) * scale), ToColor(Stone * rng.Range(0.8f, 1f)));
    }

    /// <summary>A still pool: dark water in a ring of stones, the lantern beside it shining back off the surface.</summary>
    static void Pool(RandomState rng, MeshBuilder rock, MeshBuilder water, MeshBuilder halos, Vector3 c)
    {
        float rx = rng.Range(4.5f, 7f), rz = rng.Range(2.2f, 3f);
        // The floor is bumpy: the surface sits a little above its mean, so the shore is ragged where the rock pokes through.
        float y = c.Y + 0.35f;
        const int sides = 14;
        int centre = water.vertexCount;
        water.color = new Color(0.1f, 0.2f, 0.24f);
        water.AddVertex(new Vector3(c.X, y, c.Z), Vec.Up, new Vector2(0.5f, 0.5f));
        water.color = new Color(0.2f, 0.32f, 0.34f);
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            float wobble = 0.85f + 0.3f * N1(c.X + i * 7f, 3f, 41);
            water.AddVertex(new Vector3(c.X + MathF.Cos(a) * rx * wobble, y, c.Z + MathF.Sin(a) * rz * wobble), Vec.Up, Vector2.Zero);
        }
        for (int i = 0; i < sides; i++) water.AddTriangleFacing(centre, centre + 1 + i, centre + 1 + (i + 1) % sides, Vec.Up);
        // The lantern's light lying on the water, stretched toward the camera.
        FlatGlow(halos, new Vector3(c.X + rx * 0.35f, y + 0.05f, c.Z - rz * 0.2f), rx * 0.9f, rz * 1.1f, new Vector3(1f, 0.72f, 0.4f), 0.4f);
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9f + rng.Range(-0.2f, 0.2f);
            var at = new Vector3(c.X + MathF.Cos(a) * rx * 1.08f, y - 0.1f, c.Z + MathF.Sin(a) * rz * 1.1f);
            rock.Append(Boulder, Shapes.Place(at, new Vector3(0f, rng.Range(0f, 90f), 0f), new Vector3(rng.Range(0.9f, 1.6f), rng.Range(0.5f, 0.9f), rng.Range(0.8f, 1.3f))), ToColor(Stone * rng.Range(0.75f, 0.95f)));
        }
    }

    /// <summary>A soft glow lying flat (on water), in the halo texture's layout.</summary>
    static void FlatGlow(MeshBuilder b, Vector3 centre, float hx, float hz, Vector3 color, float alpha)
    {
        b.color = new Color(color.X, color.Y, color.Z, alpha);
        int s = b.vertexCount;
        b.AddVertex(centre + new Vector3(-hx, 0f, -hz), Vec.Up, new Vector2(0f, 0f));
        b.AddVertex(centre + new Vector3(hx, 0f, -hz), Vec.Up, new Vector2(1f, 0f));
        b.AddVertex(centre + new Vector3(hx, 0f, hz), Vec.Up, new Vector2(1f, 1f));
        b.AddVertex(centre + new Vector3(-hx, 0f, hz), Vec.Up, new Vector2(0f, 1f));
        b.AddQuadFacing(s, s + 1, s + 2, s + 3, Vec.Up);
    }
}
