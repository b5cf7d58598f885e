using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>
/// "Ruins": a sunlit temple fallen to pieces. Sandstone pillars of stacked drums, some whole and
/// some snapped off, broken arches, carved blocks tumbled on the sand, vines hanging from the
/// tops, in three depth bands behind the ride; timber trestles under the tracks, dust motes
/// turning gold in the light, and a bed of distant wind, grinding stone and hollow thuds.
/// </summary>
public sealed class RuinsKit : ISceneryKit
{
    public const string NAME = "Ruins";
    public string Name => NAME;

    static readonly Vector3 Sandstone = new(0.86f, 0.7f, 0.48f), Sand = new(0.8f, 0.66f, 0.44f), Vine = new(0.28f, 0.46f, 0.18f);

    public void Dress(SceneryRequest request)
    {
        if (request.Entry.Json.TryGetProperty("options", out _))
            throw request.Entry.Error("options", "the Ruins kit takes no options");
        var glow = new Material(Color.White) { name = "RuinsGlow", lit = false };
        var halo = new Material(Color.White) { name = "RuinsHalo", lit = false, transparent = true, mainTexture = CaveTextures.Halo() };
        var b = OutdoorBuild.Start(request, new Material(Color.White) { name = "RuinsSand" },
            new Material(new Color(0.62f, 0.52f, 0.46f)) { name = "RuinsTimber", mainTexture = CaveTextures.Grain() }, glow, halo);
        var pieces = SetPieces.Read(request, NAME, WorldPieces.Ruins, b.Layout, SetPieces.OUTDOOR_Z);

        var timber = MeshPool.Rent();
        var iron = MeshPool.Rent();
        var stone = MeshPool.Rent();
        var vines = MeshPool.Rent();
        var ground = MeshPool.Rent();

        foreach (var (near, far) in OutdoorBuild.Bands)
        {
            float scale = 1f + near / 25f;
            foreach (float x in OutdoorBuild.Along(b, 12f * scale, 26f * scale))
            {
                var at = new Vector3(x, 0f, b.R(near, far));
                float pick = b.R(0f, 1f);
                // Right behind the ride only stumps stand, so the cart and what comes next read
                // against open sky rather than a wall of sandstone the cart's own colour.
                if (near == OutdoorBuild.NEAR_BAND) Pillar(b, stone, vines, at, scale, broken: true, stump: true);
                else if (pick < 0.3f) Arch(b, stone, vines, at, scale);
                else Pillar(b, stone, vines, at, scale, broken: pick < 0.7f);
            }
        }
        foreach (float x in OutdoorBuild.Along(b, 8f, 18f)) Block(b, stone, new Vector3(x, 0f, b.R(5f, 12f)));
        foreach (float x in OutdoorBuild.Along(b, 10f, 24f)) OutdoorBuild.InFront(b, () => Block(b, stone, new Vector3(x, 0f, b.R(-10f, -6f))), stone);

        OutdoorBuild.Supports(b, request, timber, iron);
        OutdoorBuild.Ground(b, ground, (x, z) => Vector3.Lerp(Sand, new Vector3(0.7f, 0.55f, 0.38f), Math.Clamp(z / 80f, 0f, 1f)));

        OutdoorBuild.Finish(b, timber, "Timber", b.Timber, true);
        OutdoorBuild.Finish(b, iron, "Ironwork", b.Iron, true);
        OutdoorBuild.Finish(b, stone, "Stone", new Material(Color.White) { name = "RuinsStone" }, true);
        OutdoorBuild.Finish(b, vines, "Vines", new Material(Color.White) { name = "RuinsVines" }, true);
        OutdoorBuild.Finish(b, ground, "Ground", b.Rock, true);
        SetPieces.Build(b, pieces, WorldPieces.Ruins, new Material(Color.White) { name = "RuinsSetPieces" }, glow, halo, (m, name, mat) => OutdoorBuild.Finish(b, m, name, mat, mat.lit));
        OutdoorBuild.Motes(b, request, "DustMotes", new Color(1f, 0.85f, 0.5f, 0.6f), 6f, 0.2f);
        WorldBeds.OnCamera(b, request, "RuinsBed", WorldBeds.RuinsBed, 0.35f);
    }

    // Every drum and leaf is one shape, sized where it is placed.
    static readonly Mesh Drum = Shapes.Cylinder(1f, 1f, 12), Leaf = Shapes.Sphere(1f, 6, 3);

    static Color Stone(CaveBuild b) => ToColor(Sandstone * b.R(0.82f, 1.08f));

    static void Pillar(CaveBuild b, MeshBuilder stone, MeshBuilder vines, Vector3 at, float s, bool broken, bool stump = false)
    {
        float foot = b.Layout.FloorAt(at.X) - 0.4f;
        float r = b.R(1.1f, 1.6f) * s;
        float z = MathF.Max(at.Z, r + 4f);
        int drums = broken ? 2 + (int)b.R(0f, 3.99f) : 6 + (int)b.R(0f, 3.99f);
        if (stump) drums = 1 + (int)b.R(0f, 1.99f);
        float drum = r * 1.5f, y = foot;
        stone.Append(Shapes.BevelledBox(new Vector3(r * 2.8f, r * 0.7f, r * 2.8f), 0.1f * s), Shapes.Place(new Vector3(at.X, y + r * 0.35f, z)), Stone(b));
        y += r * 0.7f;
        for (int i = 0; i < drums; i++)
        {
            // Each drum sits a little off true: the temple has settled for centuries.
            var c = new Vector3(at.X + b.R(-0.08f, 0.08f) * s, y + drum * 0.5f, z);
            stone.Append(Drum, Shapes.Place(c, new Vector3(0f, b.R(0f, 30f), b.R(-1.5f, 1.5f)), new Vector3(r, drum * 0.96f, r)), Stone(b));
            y += drum;
        }
        if (!broken)
            stone.Append(Shapes.BevelledBox(new Vector3(r * 2.6f, r * 0.8f, r * 2.6f), 0.1f * s), Shapes.Place(new Vector3(at.X, y + r * 0.4f, z)), Stone(b));
        else
            stone.Append(Shapes.Cone(r, r * 0.9f, 7), Shapes.Place(new Vector3(at.X, y, z), new Vector3(b.R(-20f, 20f), 0f, b.R(-20f, 20f))), Stone(b));
        if (b.R(0f, 1f) < 0.6f) Hang(b, vines, new Vector3(at.X + b.R(-r, r) * 0.8f, y, z - r - 0.1f), b.R(0.3f, 0.7f) * (y - foot));
    }

    static void Arch(CaveBuild b, MeshBuilder stone, MeshBuilder vines, Vector3 at, float s)
    {
        float foot = b.Layout.FloorAt(at.X) - 0.4f;
        float span = b.R(7f, 11f) * s, h = b.R(8f, 13f) * s, w = 1.6f * s;
        float z = MathF.Max(at.Z, w + 4f);
        // Two piers of blocks; the one on the right is broken lower, and the arch's stones stop short of meeting.
        for (int side = 0; side < 2; side++)
        {
            float px = at.X + (side == 0 ? -span : span) * 0.5f;
            float top = side == 0 ? h : h * b.R(0.45f, 0.8f);
            for (float y = 0f; y < top; y += w)
                stone.Append(Shapes.BevelledBox(new Vector3(w * b.R(0.95f, 1.05f), w * 0.96f, w * 1.2f), 0.08f * s), Shapes.Place(new Vector3(px, foot + y + w * 0.5f, z)), Stone(b));
        }
        int stones = 7;
        for (int i = 0; i < stones - (int)b.R(1f, 3.99f); i++)
        {
            float a = MathF.PI * (1f - i / (float)(stones - 1));
            var c = new Vector3(at.X + MathF.Cos(a) * span * 0.5f, foot + h + MathF.Sin(a) * span * 0.4f, z);
            stone.Append(Shapes.BevelledBox(new Vector3(w * 1.1f, w * 0.9f, w * 1.2f), 0.08f * s), Shapes.Place(c, new Vector3(0f, 0f, a * 180f / MathF.PI - 90f)), Stone(b));
        }
        Hang(b, vines, new Vector3(at.X - span * 0.5f + w * 0.6f, foot + h, z - w * 0.7f), h * b.R(0.3f, 0.6f));
    }

    static void Block(CaveBuild b, MeshBuilder stone, Vector3 at)
    {
        float size = b.R(1f, 2.2f);
        float y = b.Layout.FloorAt(at.X) + size * 0.4f;
        stone.Append(Shapes.BevelledBox(new Vector3(size * b.R(1f, 1.8f), size, size * b.R(0.9f, 1.3f)), 0.12f), Shapes.Place(new Vector3(at.X, y, at.Z), new Vector3(b.R(-8f, 8f), b.R(-30f, 30f), b.R(-10f, 10f))), Stone(b));
        // A carved band across the face the camera sees.
        stone.Append(Shapes.Box(new Vector3(size * 0.9f, size * 0.16f, 0.1f)), Shapes.Place(new Vector3(at.X, y + size * 0.1f, at.Z - size * 0.5f)), ToColor(Sandstone * 0.62f));
    }

    /// <summary>A vine falling from <paramref name="top"/>, swaying a little as it drops.</summary>
    static void Hang(CaveBuild b, MeshBuilder vines, Vector3 top, float length)
    {
        var pts = new List<Vector3>();
        float phase = b.R(0f, 6f);
        for (float d = 0f; d <= length; d += 0.8f)
            pts.Add(top + new Vector3(MathF.Sin(phase + d * 0.5f) * 0.3f, -d, 0f));
        if (pts.Count < 2) return;
        vines.Append(Shapes.Tube(pts, 0.12f, 5), Matrix4x4.Identity, ToColor(Vine * b.R(0.8f, 1.2f)));
        for (int i = 1; i < pts.Count; i += 2)
            vines.Append(Leaf, Shapes.Place(pts[i] + new Vector3(0.2f, 0f, -0.05f), null, new Vector3(0.28f, 0.14f, 0.084f)), ToColor(Vine * 1.2f));
    }
}
