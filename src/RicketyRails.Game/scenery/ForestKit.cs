using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>
/// "MushroomForest": a dark wood lit by its own mushrooms. Giant mushrooms with teal and magenta caps
/// and a glowing rim stand in three depth bands behind the ride (bigger and dimmer further back),
/// with mossy logs, ferns and small mushroom clusters on a mossy floor, timber trestles under the
/// tracks, fireflies drifting in the blue-green fog, and a bed of insects, wind and soft boings.
/// </summary>
public sealed class ForestKit : ISceneryKit
{
    public const string NAME = "MushroomForest";
    public string Name => NAME;

    static readonly Vector3 Teal = new(0.18f, 0.78f, 0.74f), Magenta = new(0.86f, 0.22f, 0.64f);
    static readonly Vector3 Stem = new(0.86f, 0.84f, 0.74f), Moss = new(0.2f, 0.42f, 0.2f), Bark = new(0.36f, 0.25f, 0.16f);

    public void Dress(SceneryRequest request)
    {
        if (request.Entry.Json.TryGetProperty("options", out _))
            throw request.Entry.Error("options", "the MushroomForest kit takes no options");
        var glow = new Material(Color.White) { name = "ForestGlow", lit = false };
        var halo = new Material(Color.White) { name = "ForestHalo", lit = false, transparent = true, mainTexture = CaveTextures.Halo() };
        var b = OutdoorBuild.Start(request, new Material(Color.White) { name = "ForestGround" },
            new Material(Color.White) { name = "ForestTimber", mainTexture = CaveTextures.Grain() }, glow, halo);
        var pieces = SetPieces.Read(request, NAME, WorldPieces.Forest, b.Layout, SetPieces.OUTDOOR_Z);

        var timber = MeshPool.Rent();
        var iron = MeshPool.Rent();
        var plants = MeshPool.Rent();
        var glows = MeshPool.Rent();
        var halos = MeshPool.Rent();
        var ground = MeshPool.Rent();

        // Mushrooms first: their glow is baked into what is built after them.
        for (int band = 0; band < OutdoorBuild.Bands.Length; band++)
        {
            var (near, far) = OutdoorBuild.Bands[band];
            float scale = 1f + near / 30f;
            // Further back, in the fog, fewer facets read just the same.
            int detail = band == 0 ? 16 : band == 1 ? 12 : 9;
            // The far wood stands on over the chasms, where the ground runs on behind them.
            foreach (float x in OutdoorBuild.Along(b, 9f * scale, 20f * scale, acrossChasms: near >= OutdoorBuild.BRIDGED_FROM))
                Mushroom(b, plants, glows, halos, new Vector3(x, 0f, b.R(near, far)), scale * b.R(0.7f, 1.3f), detail, offRide: band == 0);
        }
        foreach (float x in OutdoorBuild.Along(b, 14f, 30f)) Log(b, plants, new Vector3(x, 0f, b.R(7f, 16f)));
        foreach (float x in OutdoorBuild.Along(b, 3f, 7f)) OutdoorBuild.InFront(b, () => Fern(b, plants, new Vector3(x, 0f, b.R(-9f, -5.5f))), plants);
        foreach (float x in OutdoorBuild.Along(b, 4f, 9f)) Fern(b, plants, new Vector3(x, 0f, b.R(4f, 12f)));
        foreach (float x in OutdoorBuild.Along(b, 10f, 22f)) OutdoorBuild.InFront(b, () => Cluster(b, plants, glows, new Vector3(x, 0f, b.R(-8f, -4f))), plants, glows);

        OutdoorBuild.Supports(b, request, timber, iron);
        OutdoorBuild.Ground(b, ground, (x, z) => Vector3.Lerp(Moss, new Vector3(0.1f, 0.22f, 0.2f), Math.Clamp(z / 80f, 0f, 1f)));

        // Baked and cut on workers while the next are built; in place before the set pieces add their own objects.
        using var later = new MeshChunks.Batch();
        b.Later = later;
        OutdoorBuild.Finish(b, timber, "Timber", b.Timber, true);
        OutdoorBuild.Finish(b, iron, "Ironwork", b.Iron, true);
        OutdoorBuild.Finish(b, plants, "Plants", new Material(Color.White) { name = "ForestPlants" }, true);
        OutdoorBuild.Finish(b, ground, "Ground", b.Rock, true);
        later.Flush();
        b.Later = null;
        SetPieces.Build(b, pieces, WorldPieces.Forest, new Material(Color.White) { name = "ForestSetPieces" }, glow, halo, (m, name, mat) => OutdoorBuild.Finish(b, m, name, mat, mat.lit));
        OutdoorBuild.Finish(b, glows, "Glows", glow, false);
        OutdoorBuild.Finish(b, halos, "Halos", halo, false);
        OutdoorBuild.Motes(b, request, "Fireflies", new Color(0.75f, 1f, 0.45f, 0.9f), 7f, 0.22f);
        WorldBeds.OnCamera(b, request, "MushroomForestBed", WorldBeds.ForestBed, 0.35f);
    }

    internal static void Mushroom(CaveBuild b, MeshBuilder plants, MeshBuilder glows, MeshBuilder halos, Vector3 at, float s, int detail, bool offRide = false)
    {
        float foot = OutdoorBuild.BaseAt(b.Layout, at.X, at.Z) - 0.3f;
        float height = b.R(6f, 13f) * s, radius = b.R(2.6f, 4.4f) * s;
        if (offRide)
        {
            // Just behind the ride a cap at the cart's height would crowd it: these stay low or stand tall over it.
            float ride = b.Layout.Guide(at.X) - 3f;
            float low = ride - 1.5f - radius * 0.66f - foot;
            if (b.R(0f, 1f) < 0.5f && low > 3f * s) height = MathF.Min(height, low);
            else height = MathF.Max(height, ride + 6f - foot);
        }
        var cap = b.R(0f, 1f) < 0.5f ? Teal : Magenta;
        // Pushed back until neither the cap nor the lean of the stem reaches the ride.
        var basePos = new Vector3(at.X, foot, MathF.Max(at.Z, radius + 3f + height * 0.15f));
        float lean = b.R(-8f, 8f);
        var turn = new Vector3(0f, b.R(0f, 360f), lean);
        var shapes = MushroomParts(detail);
        plants.Append(shapes.stem, Shapes.Place(basePos, turn, new Vector3(s, height, s)), ToColor(Stem * b.R(0.8f, 1f)));
        var top = basePos + Vector3.Transform(new Vector3(0f, height, 0f), Quat.Euler(turn));
        plants.Append(shapes.dome, Shapes.Place(top, turn, new Vector3(radius)), ToColor(cap * b.R(0.85f, 1.1f)));
        glows.Append(shapes.rim, Shapes.Place(top + new Vector3(0f, 0.02f, 0f), turn + new Vector3(90f, 0f, 0f), new Vector3(radius)), ToColor(Vector3.Lerp(cap, Vector3.One, 0.45f)));
        HaloQuad(halos, top + new Vector3(0f, -0.6f * s, -radius), radius * 3.2f, cap, 0.22f);
        b.Lights.Add(new Glow(top - new Vector3(0f, 1f, 0f), radius * 3f, 0.5f));
    }

    /// <summary>A mushroom's stem (one unit tall and wide), cap and glowing rim (one unit across) at a level of detail, made once.</summary>
    static (Mesh stem, Mesh dome, Mesh rim) MushroomParts(int detail)
    {
        int k = Math.Clamp(detail, 3, MushroomShapes.Length - 1);
        return MushroomShapes[k] ??= (
            Shapes.Lathe(new[] { new Vector2(0.7f, 0f), new Vector2(0.38f, 0.4f), new Vector2(0.34f, 0.85f), new Vector2(0.45f, 1f) }, Math.Max(6, k * 5 / 8), caps: false),
            Shapes.Lathe(new[] { new Vector2(0.12f, -0.03f), new Vector2(1f, 0f), new Vector2(0.92f, 0.28f), new Vector2(0.6f, 0.55f), new Vector2(0f, 0.66f) }, k, caps: true),
            Shapes.Torus(0.98f, 0.035f, k + 4, 4));
    }

    static readonly (Mesh stem, Mesh dome, Mesh rim)?[] MushroomShapes = new (Mesh, Mesh, Mesh)?[25];

    // The small props are one shape each, sized where they are placed: hundreds of ferns share one frond.
    static readonly Mesh UnitLog = Shapes.Cylinder(1f, 1f, 10), Frond = Shapes.Cone(0.35f, 2.2f, 4), UnitStalk = Shapes.Cylinder(1f, 1f, 6), UnitCap = Shapes.Sphere(1f, 8, 4);

    static void Log(CaveBuild b, MeshBuilder m, Vector3 at)
    {
        float len = b.R(6f, 12f), r = b.R(0.7f, 1.2f);
        float y = b.Layout.FloorAt(at.X) + r * 0.7f;
        var pos = new Vector3(at.X, y, at.Z);
        float yaw = b.R(-25f, 25f);
        m.Append(UnitLog, Shapes.Place(pos, new Vector3(0f, yaw, 90f), new Vector3(r, len, r)), ToColor(Bark * b.R(0.85f, 1.1f)));
        // Moss along the top: a flattened, slightly wider cylinder half sunk into the log.
        m.Append(UnitLog, Shapes.Place(pos + new Vector3(0f, r * 0.3f, 0f), new Vector3(0f, yaw, 90f), new Vector3(0.7f * r * 1.04f, len * 0.9f, r * 1.04f)), ToColor(Moss * b.R(0.9f, 1.2f)));
    }

    static void Fern(CaveBuild b, MeshBuilder m, Vector3 at)
    {
        float y = b.Layout.FloorAt(at.X) - 0.1f;
        int fronds = 5 + (int)b.R(0f, 3.99f);
        float size = b.R(0.8f, 1.4f);
        for (int i = 0; i < fronds; i++)
        {
            float yaw = i * 360f / fronds + b.R(-15f, 15f);
            m.Append(Frond, Shapes.Place(new Vector3(at.X, y, at.Z), new Vector3(0f, yaw, b.R(45f, 65f)), new Vector3(size, size, 0.25f * size)),
                ToColor(new Vector3(0.22f, 0.55f, 0.26f) * b.R(0.8f, 1.15f)));
        }
    }

    /// <summary>Small glowing mushrooms in front of the ride: they light the foreground without blocking it.</summary>
    static void Cluster(CaveBuild b, MeshBuilder m, MeshBuilder glows, Vector3 at)
    {
        float y = b.Layout.FloorAt(at.X);
        int n = 2 + (int)b.R(0f, 2.99f);
        for (int i = 0; i < n; i++)
        {
            var p = new Vector3(at.X + b.R(-1.2f, 1.2f), y, at.Z + b.R(-0.8f, 0.8f));
            float h = b.R(0.6f, 1.6f), r = b.R(0.35f, 0.7f);
            m.Append(UnitStalk, Shapes.Place(p + new Vector3(0f, h * 0.5f, 0f), null, new Vector3(0.12f, h, 0.12f)), ToColor(Stem));
            glows.Append(UnitCap, Shapes.Place(p + new Vector3(0f, h, 0f), null, new Vector3(r, 0.5f * r, r)), ToColor(i % 2 == 0 ? Teal * 1.2f : Magenta * 1.2f));
        }
    }
}
