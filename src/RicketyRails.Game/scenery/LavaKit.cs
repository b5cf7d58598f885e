using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>
/// "Lava": black basalt around the tracks. The cave's shell in near-black stone lit red from below,
/// lava glowing in every chasm and in pools on the floor behind the track, its surface scrolling,
/// basalt spires, embers drifting up, a faint shimmer of heat, and a bed of bubbling, hissing and a
/// low roar. The lava here is scenery only: the pools that crash the cart are the level's hazards.
/// No options.
/// </summary>
public sealed class LavaKit : ISceneryKit
{
    public const string NAME = "Lava";
    public string Name => NAME;

    static readonly Vector3 FireLight = new(1f, 0.36f, 0.07f);

    // Basalt is near black and a little cold, so the only warmth on it is the lava's own glow;
    // the brown of the cave's stone is cancelled with a bluish multiplier. The timber is charred.
    static readonly DarkWorldBase.Look Look = new("Lava",
        rock: new Color(0.16f, 0.16f, 0.22f), timber: new Color(0.2f, 0.16f, 0.16f), iron: new Color(0.34f, 0.3f, 0.3f), light: FireLight);

    /// <summary>How far below the floor line the chasms' lava lies (the level's own hazards sit above it).</summary>
    public const float CHASM_LAVA_DROP = 14f;

    public void Dress(SceneryRequest request)
    {
        if (request.Entry.Has("options")) throw request.Entry.Error("options", "the Lava kit takes no options");
        var pieces = SetPieces.Read(request, NAME, WorldPieces.Lava, CaveLayout.FromTracks(request.Tracks), SetPieces.UNDERGROUND_Z);
        var surface = MeshPool.Rent();
        var spires = MeshPool.Rent();
        var halos = MeshPool.Rent();
        // The lava is laid out first: its glow warms the basalt around it.
        var hazards = LavaPools(request);
        var shell = DarkWorldBase.Build(request, Look, s => { Pools(s, surface, halos); PoolGlows(s, hazards); });
        var lights = shell.Lights;
        Spires(shell, spires);
        Basins(shell, hazards, spires);

        var lava = new Material(Color.White)
        {
            name = "LavaSea",
            mainTexture = CaveTextures.Shared("LavaSea", LavaSurface),
            mainTextureScale = new Vector2(0.08f, 0.08f),
            lit = false,
            emission = new Color(0.55f, 0.2f, 0.03f),
        };
        DarkWorldBase.Finish(shell, spires, "Spires", shell.Rock, lights, FireLight);
        DarkWorldBase.Finish(shell, halos, "Glows", shell.Halo, lights, FireLight);
        SetPieces.Build(shell, pieces, WorldPieces.Lava, new Material(Look.rock) { name = "LavaSetPieces" }, new Material(Color.White) { name = "LavaSetPieceGlows", lit = false, emission = new Color(0.3f, 0.1f, 0.02f) }, shell.Halo,
            (m, name, mat) => DarkWorldBase.Finish(shell, m, name, mat, lights, FireLight));
        // The surface scrolls, so it is one moving object rather than static batches.
        if (surface.vertexCount > 0)
        {
            var go = shell.Child("LavaSurface");
            go.AddComponent<MeshFilter>().mesh = surface.ToMesh("LavaSea");
            go.AddComponent<MeshRenderer>().material = lava;
            go.AddComponent<LavaMain>().mainOffsetSpeed = new Vector2(0.02f, 0.05f);
        }

        Embers(shell, request);
        WorldBeds.OnCamera(shell, request, "LavaBed", WorldBeds.LavaBed, 0.4f);
    }

    /// <summary>Lava in every chasm, and pools on the floor behind the track where the cart can see them, out of its plane.</summary>
    static void Pools(CaveBuild shell, MeshBuilder surface, MeshBuilder halos)
    {
        var L = shell.Layout;
        foreach (var (a, e) in L.Chasms)
        {
            float y = L.FloorRef((a + e) / 2f) - CHASM_LAVA_DROP;
            Slab(surface, a - 10f, e + 10f, y, -14f, 24f);
            for (float x = a; x <= e; x += 8f) shell.Lights.Add(new Glow(new Vector3(x, y + 2f, 0f), 26f, 1.5f));
        }
        // Heat from below: a low glow all along the floor lights the basalt and the timber from underneath.
        for (float x = L.XMin; x < L.XMax; x += 14f)
        {
            float y = L.InChasm(x) ? L.FloorRef(x) - CHASM_LAVA_DROP + 5f : L.FloorAt(x) + 1.5f;
            shell.Lights.Add(new Glow(new Vector3(x, y, 6f), 22f, 1.1f));
        }
        // Pools wide and deep enough to read as lakes of fire from the ride, each lighting the rock around it.
        for (float x = L.XMin + 24f; x < L.XMax - 20f; x += shell.R(26f, 48f))
        {
            if (L.ChasmDistance(x) < 16f) continue;
            float w = shell.R(12f, 26f), y = L.FloorAt(x) + 0.15f;
            Slab(surface, x - w / 2f, x + w / 2f, y, 4f, shell.R(12f, 18f));
            // One glow per pool, as wide as the pool, keeps the light bake cheap.
            shell.Lights.Add(new Glow(new Vector3(x, y + 1.5f, 9f), 12f + w * 0.5f, 1.3f));
            HaloQuad(halos, new Vector3(x, y + 1.2f, 3.8f), w * 1.1f, FireLight, 0.3f);
        }
    }

    /// <summary>The level's own lava pools, as boxes in the world: each is given a basin of rock to sit in.</summary>
    static List<(Vector3 centre, Vector3 size)> LavaPools(SceneryRequest request)
    {
        var list = new List<(Vector3, Vector3)>();
        foreach (var lava in request.Scene.ComponentsOf<LavaTrigger>())
        {
            if (lava.lavaCollider is not BoxCollider box) continue;
            var t = box.transform;
            list.Add((t.TransformPoint(box.center), box.size * t.lossyScale));
        }
        return list;
    }

    /// <summary>Each pool lights the rock around it, as the lava of the chasms does.</summary>
    static void PoolGlows(CaveBuild shell, List<(Vector3 centre, Vector3 size)> pools)
    {
        foreach (var (c, size) in pools)
            shell.Lights.Add(new Glow(new Vector3(c.X, c.Y + size.Y * 0.5f + 1f, c.Z - 1f), size.X * 0.5f + 9f, 1.3f));
    }

    static readonly Mesh Basalt = Shapes.BevelledBox(Vector3.One, 0.06f, 1);

    /// <summary>
    /// A pool of lava left on its own over a chasm reads as a glowing box in the air: each sits in a
    /// basin of basalt whose lip holds the lava at its ends and behind, on a stepped pillar widening
    /// down into the dark. All of it below the lava's top, which the cart meets first.
    /// </summary>
    static void Basins(CaveBuild shell, List<(Vector3 centre, Vector3 size)> pools, MeshBuilder rock)
    {
        var L = shell.Layout;
        foreach (var (c, size) in pools)
        {
            float bottom = c.Y - size.Y * 0.5f;
            float foot = MathF.Min(bottom - 18f, L.FloorRef(c.X) - CHASM_LAVA_DROP - 3f);
            float w = size.X + 1.4f, front = c.Z - size.Z * 0.5f, back = c.Z + size.Z * 0.5f + 0.7f;
            var tone = new Vector3(0.3f, 0.28f, 0.32f);
            void Tier(float top, float low, float width, float near, float far, float shade)
                => rock.Append(Basalt, Shapes.Place(new Vector3(c.X, (top + low) * 0.5f, (near + far) * 0.5f), null, new Vector3(width, top - low, far - near)), ToColor(tone * shade));
            // Rock between the camera and the lava keeps well under it, so the pool's whole face
            // shows: the lip holds the pool at its ends and behind, and the pillar steps forward
            // only below.
            Tier(bottom + 1.2f, bottom - 3.4f, w, front + 0.05f, back, 1.1f);
            Tier(bottom - 3.05f, bottom - 8f, w + 2.4f, front - 0.7f, back + 0.7f, 0.85f);
            Tier(bottom - 7.6f, foot, w + 5f, front - 1.5f, back + 1.5f, 0.75f);
        }
    }

    /// <summary>A flat lava surface from x0 to x1 at height y, between depths z0 and z1, its uv in world units.</summary>
    static void Slab(MeshBuilder b, float x0, float x1, float y, float z0, float z1)
    {
        b.color = Color.White;
        int s = b.vertexCount;
        b.AddVertex(new Vector3(x0, y, z0), Vec.Up, new Vector2(x0, z0));
        b.AddVertex(new Vector3(x1, y, z0), Vec.Up, new Vector2(x1, z0));
        b.AddVertex(new Vector3(x1, y, z1), Vec.Up, new Vector2(x1, z1));
        b.AddVertex(new Vector3(x0, y, z1), Vec.Up, new Vector2(x0, z1));
        b.AddQuadFacing(s, s + 1, s + 2, s + 3, Vec.Up);
    }

    /// <summary>Basalt spires and columns rising from the floor away from the track's plane.</summary>
    static void Spires(CaveBuild shell, MeshBuilder b)
    {
        var L = shell.Layout;
        var column = Shapes.Cylinder(1f, 1f, 6);
        for (float x = L.XMin + 10f; x < L.XMax; x += shell.R(8f, 18f))
        {
            if (L.ChasmDistance(x) < 8f) continue;
            float z = shell.R(0f, 1f) < 0.7f ? shell.R(5f, 10f) : shell.R(-9f, -6f);
            float h = shell.R(2f, 7f), r = shell.R(0.6f, 1.3f);
            var tone = ToColor(new Vector3(0.3f, 0.28f, 0.32f) * shell.R(0.8f, 1.1f));
            var turn = new Vector3(0f, shell.R(0f, 60f), shell.R(-6f, 6f));
            // In front of the track a spire stays under what the player must see above it.
            float fit = shell.FrontFit(x, L.FloorAt(x) - 0.3f, h, z);
            h *= fit;
            if (fit > 0f) b.Append(column, Shapes.Place(new Vector3(x, L.FloorAt(x) + h / 2f - 0.3f, z), turn, new Vector3(r, h, r)), tone);
            if (shell.R(0f, 1f) < 0.5f)
            {
                var second = new Vector3(0f, shell.R(0f, 60f), 0f);
                if (fit > 0f) b.Append(column, Shapes.Place(new Vector3(x + r * 1.6f, L.FloorAt(x) + h * 0.3f - 0.3f, z + 0.4f), second, new Vector3(r * 0.8f, h * 0.6f, r * 0.8f)), tone);
            }
        }
    }

    static void Embers(CaveBuild shell, SceneryRequest request)
    {
        var embers = DarkWorldBase.AroundCamera(shell, request, "Embers", new Vector3(6f, -8f, 30f), 20f);
        if (embers is not null)
        {
            embers.startLifetime = 2.5f; embers.startLifetimeMax = 5f;
            embers.startSpeed = 0.4f; embers.startSpeedMax = 1.2f;
            embers.startSize = 0.12f; embers.startSizeMax = 0.32f;
            embers.startColor = new Color(1f, 0.62f, 0.2f, 1f);
            embers.sizeOverLifetime = new Vector2(1f, 0f);
            embers.gravityModifier = -0.03f;
            embers.emission.rateOverTime = 18f;
            embers.maxParticles = 80;
        }
        // Heat shimmer: big faint blobs rising slowly, just enough to make the air wobble.
        var shimmer = DarkWorldBase.AroundCamera(shell, request, "HeatShimmer", new Vector3(4f, -10f, 26f), 16f);
        if (shimmer is not null)
        {
            shimmer.startLifetime = 3f; shimmer.startLifetimeMax = 4.5f;
            shimmer.startSpeed = 0.6f; shimmer.startSpeedMax = 1f;
            shimmer.startSize = 3f; shimmer.startSizeMax = 5f;
            shimmer.startColor = new Color(1f, 0.6f, 0.35f, 0.06f);
            shimmer.sizeOverLifetime = new Vector2(0.6f, 1.3f);
            shimmer.gravityModifier = -0.02f;
            shimmer.emission.rateOverTime = 3f;
            shimmer.maxParticles = 14;
        }
    }

    static Texture2D LavaSurface()
    {
        const int n = 128;
        var t = new Texture2D(n, n) { name = "LavaSea" };
        var crust = new Color(0.3f, 0.03f, 0.01f);
        var hot = new Color(1f, 0.5f, 0.08f);
        var white = new Color(1f, 0.9f, 0.45f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (float)x / n, v = (float)y / n;
                float cells = Textures.Fractal(u, v, 4, 4, 81);
                float vein = 1f - MathF.Min(1f, MathF.Abs(cells - 0.5f) * 6f);
                float glow = Textures.Fractal(u, v, 2, 2, 82);
                t.SetPixel(x, y, Color.Lerp(Color.Lerp(crust, hot, glow * 0.8f), white, vein * vein));
            }
        t.Apply();
        return t;
    }
}
