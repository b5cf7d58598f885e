using System.Numerics;
using System.Text.Json;
using RicketyRails.Engine;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>
/// "Cave": a warm cave around the scene's tracks. Rock walls in four depth bands (each further one
/// darker and lost in the fog), a floor below the lowest track broken by chasms where an open end
/// drops into nothing, stalactites, timber trestles down to the floor, hangers from the roof where
/// the floor is out of reach or another track runs below, an iron wheel behind each loop, lanterns
/// whose light is baked into the rock and timber around them, crystals in the walls, dust and drips, and a bed of dripping water, creaking timber and far rumbles.
/// Everything is static and merged per material and stretch. Options: "hang", ids of boxes (such
/// as a bounce pad) to carry from the roof.
/// </summary>
public sealed class CaveKit : ISceneryKit
{
    public const string NAME = "Cave";
    public string Name => NAME;

    internal static readonly Vector3 WarmLight = new(1.0f, 0.62f, 0.28f);

    public void Dress(SceneryRequest request)
    {
        var hung = HungBoxes(request);
        var layout = CaveLayout.FromTracks(request.Tracks);
        var cave = new CaveBuild
        {
            Layout = layout,
            Rng = request.Random,
            Root = request.Root.transform,
            Clear = Clearance.Of(request, layout),
            Rock = new Material(Color.White) { name = "CaveRock", mainTexture = CaveTextures.Rock() },
            Timber = new Material(Color.White) { name = "CaveTimber", mainTexture = CaveTextures.Grain() },
            Iron = new Material(new Color(0.36f, 0.35f, 0.36f)) { name = "CaveIron" },
            Lantern = new Material(new Color(1f, 0.82f, 0.5f)) { name = "LanternGlass", lit = false, emission = new Color(0.18f, 0.1f, 0.02f) },
            Crystal = new Material(Color.White) { name = "CaveCrystal", lit = false },
            Halo = new Material(Color.White) { name = "CaveGlow", lit = false, transparent = true, mainTexture = CaveTextures.Halo() },
        };

        // The meshes finished below are baked and cut on workers while the next are built.
        using var later = new MeshChunks.Batch();
        cave.Later = later;
        var timber = MeshPool.Rent();
        var iron = MeshPool.Rent();
        var glass = MeshPool.Rent();
        var halos = MeshPool.Rent();
        var crystals = MeshPool.Rent();

        var pieces = SetPieces.Read(request, NAME, WorldPieces.Cave, layout, SetPieces.UNDERGROUND_Z);
        var plan = Supports.Plan(layout, request.Tracks);
        // Lanterns first: their light is baked into everything built after.
        PlaceLanterns(cave, plan, iron, glass, halos);
        var depthsRng = CaveDepths.Random(request);
        var views = CaveDepths.OpenViews(request.Scene);
        var pools = CaveDepths.Light(cave, depthsRng, views, iron, glass, halos);
        Supports.Build(cave, plan, request.Tracks, timber, iron);
        foreach (var (centre, size) in hung) Supports.HangFromRoof(cave, iron, centre, size);

        // Nearest first: static batches draw in the order their materials were met, so the far
        // walls are mostly hidden behind what is already drawn.
        Finish(cave, timber, "Timber", cave.Timber, true);
        Finish(cave, iron, "Ironwork", cave.Iron, true);
        Finish(cave, glass, "LanternGlass", cave.Lantern, false);
        CaveRock.Floor(cave, crystals, halos);
        CaveRock.Walls(cave, crystals, halos);
        var depths = MeshPool.Rent();
        var water = MeshPool.Rent();
        int baked = CaveDepths.Dress(cave, depthsRng, views, pools, depths, crystals, halos, water);
        Finish(cave, depths, "Depths", cave.Rock, true, baked);
        Finish(cave, water, "Pools", new Material(Color.White) { name = "CavePool", lit = false }, false);
        Finish(cave, crystals, "Crystals", cave.Crystal, false);
        Finish(cave, halos, "Glows", cave.Halo, false);
        // In place before the set pieces, which add objects of their own beside them.
        later.Flush();
        cave.Later = null;
        SetPieces.Build(cave, pieces, WorldPieces.Cave, new Material(Color.White) { name = "CaveSetPieces" }, cave.Crystal, cave.Halo, (m, name, mat) => Finish(cave, m, name, mat, mat.lit));

        Particles(cave, request);
        WorldBeds.OnCamera(cave, request, "CaveBed", WorldBeds.CaveBed, 0.35f);
    }

    static List<(Vector3 centre, Vector3 size)> HungBoxes(SceneryRequest request)
    {
        var list = new List<(Vector3, Vector3)>();
        if (!request.Entry.Json.TryGetProperty("options", out var options)) return list;
        if (options.ValueKind != JsonValueKind.Object) throw request.Entry.Error("options", "must be an object");
        foreach (var p in options.EnumerateObject())
            if (p.Name != "hang") throw request.Entry.Error("options." + p.Name, "the Cave kit has no such option (it takes hang)");
        if (!options.TryGetProperty("hang", out var hang)) return list;
        if (hang.ValueKind != JsonValueKind.Array) throw request.Entry.Error("options.hang", "must be an array of object ids");
        foreach (var id in hang.EnumerateArray())
        {
            string? name = id.ValueKind == JsonValueKind.String ? id.GetString() : null;
            var box = (name is null ? null : request.Scene.FindById(name))?.GetComponent<BoxCollider>()
                ?? throw request.Entry.Error("options.hang", $"no object with id {id.GetRawText()} and a BoxCollider in this file");
            list.Add((box.transform.position + box.center, box.size));
        }
        return list;
    }

    static void PlaceLanterns(CaveBuild cave, List<Station> plan, MeshBuilder iron, MeshBuilder glass, MeshBuilder halos)
    {
        var L = cave.Layout;
        foreach (var group in plan.GroupBy(s => s.track))
        {
            int trestles = 0, hangers = 0;
            foreach (var s in group)
            {
                var p = s.p;
                float deck = p.Y - Supports.DECK_DROP - 0.5f;
                if (s.kind == SupportKind.Trestle && trestles++ % 4 == 1 && deck - L.FloorAt(p.X) >= 4f)
                {
                    // On a bracket off the trestle's front post, just below the deck.
                    var hook = new Vector3(p.X, deck - 0.4f, -2.25f);
                    Lanterns.OnBracket(cave.Lights, iron, glass, halos, new Vector3(p.X, deck - 0.4f, -1.2f), hook + new Vector3(0f, 0f, -0.1f));
                }
                else if (s.kind == SupportKind.Hanger && s.overTrack && hangers++ % 3 == 1)
                    Lanterns.Lantern(cave.Lights, iron, glass, halos, new Vector3(p.X, p.Y - Supports.DECK_DROP - 0.45f, -1.95f), 1f);
            }
        }
        // On the near wall, where the track runs high in front of it.
        for (float x = L.XMin + 80f; x < L.XMax - 60f; x += cave.R(48f, 64f))
        {
            if (L.InChasm(x)) continue;
            var hook = new Vector3(x, L.Guide(x) + cave.R(2f, 5f), 10.6f);
            Lanterns.OnBracket(cave.Lights, iron, glass, halos, hook + new Vector3(0f, 0.1f, 1.6f), hook + new Vector3(0f, 0.1f, 0f), 1.15f, 14f);
        }
    }

    static void Particles(CaveBuild cave, SceneryRequest request)
    {
        // Dust motes drifting in the lantern light, born around wherever the camera looks.
        if (request.Camera is { } camera)
        {
            var dust = cave.Child("DustMotes", camera);
            dust.transform.localPosition = new Vector3(6f, -2f, 34f);
            var ps = dust.AddComponent<ParticleSystem>();
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.shape.radius = 18f;
            ps.startLifetime = 3f; ps.startLifetimeMax = 6f;
            ps.startSpeed = 0.2f; ps.startSpeedMax = 0.7f;
            ps.startSize = 0.12f; ps.startSizeMax = 0.3f;
            ps.startColor = new Color(1f, 0.8f, 0.5f, 0.55f);
            // Shrinking away is cheaper than a colour curve and hides the end as well.
            ps.sizeOverLifetime = new Vector2(1f, 0f);
            ps.gravityModifier = -0.004f;
            ps.emission.rateOverTime = 5f;
            ps.maxParticles = 24;
        }

        // Water dripping from a few stalactites along the ride.
        var L = cave.Layout;
        float from = L.XMin + 110f, span = L.XMax - 125f - from;
        foreach (float f in new[] { 1f / 6f, 0.5f, 5f / 6f })
        {
            float x = from + span * f + cave.R(-3f, 3f);
            var drip = cave.Child("Drip");
            drip.transform.position = new Vector3(x, L.Guide(x) + 13.5f, 9f);
            drip.transform.rotation = Quat.Euler(90f, 0f, 0f);
            var d = drip.AddComponent<ParticleSystem>();
            d.shape.radius = 0.05f;
            d.shape.angle = 0f;
            d.startLifetime = 1.4f;
            d.startSpeed = 0.5f;
            d.startSize = 0.22f;
            d.startColor = new Color(0.75f, 0.88f, 1f, 0.85f);
            d.sizeOverLifetime = new Vector2(0.8f, 1.1f);
            d.gravityModifier = 2.2f;
            d.emission.rateOverTime = cave.R(0.5f, 1.1f);
            d.maxParticles = 6;
        }
    }

    /// <summary>
    /// Bakes the cave's light into the vertex colours (lantern pools, darkness deep below the floor
    /// and up under the roof) and puts the mesh under the cave as static scenery, cut in stretches.
    /// The first <paramref name="baked"/> vertices were baked already (see <see cref="Bake"/>).
    /// </summary>
    internal static void Finish(CaveBuild cave, MeshBuilder b, string name, Material material, bool shade, int baked = 0)
    {
        if (b.vertexCount == 0) return;
        if (cave.Later is { } later)
        {
            // The glows as they are now: the bake on the worker must not read a list still growing.
            Action? bake = shade ? MakeBake(cave, b, SceneryShapes.LightTable.Of(cave.Lights), baked) : null;
            later.Add(cave.Root, b, name, material, cave.Layout.XMin, CaveBuild.STRETCH, bake);
            return;
        }
        if (shade) Bake(cave, b, baked);
        MeshChunks.AddStatic(cave.Root, b, name, material, cave.Layout.XMin, CaveBuild.STRETCH);
    }

    static Action MakeBake(CaveBuild cave, MeshBuilder b, SceneryShapes.LightTable lights, int from) => () => Bake(cave, b, lights, from);

    /// <summary>
    /// The cave's light baked into <paramref name="b"/> from vertex <paramref name="from"/> on. A rock
    /// face is baked on its grid before it is cut into facets, once per corner rather than once for
    /// each of the six facets that share it; the glows must all be placed by then.
    /// </summary>
    internal static void Bake(CaveBuild cave, MeshBuilder b, int from = 0) => Bake(cave, b, SceneryShapes.LightTable.Of(cave.Lights), from);

    static void Bake(CaveBuild cave, MeshBuilder b, SceneryShapes.LightTable lights, int from)
    {
        var L = cave.Layout;
        SceneryShapes.BakeLight(b, lights, cave.LightColor, p =>
        {
            float below = L.FloorRef(p.X) - p.Y;
            float depth = L.ChasmDistance(p.X) < 10f ? 24f : 42f;
            float dark = below > 0f ? Math.Clamp(1f - below / depth, 0.12f, 1f) : 1f;
            float above = p.Y - (L.Guide(p.X) + 15f);
            if (above > 0f) dark *= Math.Clamp(1f - above / 30f, 0.55f, 1f);
            return dark;
        }, from);
    }
}
