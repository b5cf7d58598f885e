using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>
/// What the open-air kits (forest, ruins) share: the layout read from the tracks, the timber
/// trestles under them, a ground that rolls along below the lowest track and falls away at the
/// chasms, and the depth bands props stand in. Props stand only behind the ride (positive z), so the
/// cart's corridor and every jump arc stay clear whatever a kit puts there.
/// </summary>
internal static class OutdoorBuild
{
    /// <summary>The nearest a prop may stand behind the track plane; the ride is about 1.3 wide each side.</summary>
    public const float NEAR_BAND = 6f;

    /// <summary>Depth bands behind the ride: near props, the middle distance, the far backdrop lost in the fog.</summary>
    public static readonly (float near, float far)[] Bands = { (NEAR_BAND, 14f), (18f, 34f), (42f, 75f) };

    public static CaveBuild Start(SceneryRequest request, Material ground, Material timber, Material glow, Material halo)
    {
        var layout = CaveLayout.FromTracks(request.Tracks);
        return new()
        {
            Layout = layout,
            Rng = request.Random,
            Root = request.Root.transform,
            Clear = Clearance.Of(request, layout),
            Rock = ground,
            Timber = timber,
            Iron = new Material(new Color(0.34f, 0.33f, 0.32f)) { name = "OutdoorIron" },
            Lantern = glow,
            Crystal = glow,
            Halo = halo,
        };
    }

    /// <summary>Builds a prop in front of the track with <paramref name="build"/>, and takes it back if it would stand over what the player must see.</summary>
    public static void InFront(CaveBuild b, Action build, params MeshBuilder[] into)
    {
        Span<(int v, int t)> marks = stackalloc (int, int)[into.Length];
        for (int i = 0; i < into.Length; i++) marks[i] = (into[i].vertexCount, into[i].triangles.Count);
        build();
        if (b.Clear is not { } clear) return;
        bool over = false;
        for (int i = 0; i < into.Length && !over; i++) over = clear.TrimFront(into[i], marks[i].v, marks[i].t);
        // A prop in several meshes goes as a whole.
        if (over) for (int i = 0; i < into.Length; i++) clear.TrimFront(into[i], marks[i].v, marks[i].t, force: true);
    }

    /// <summary>The cave's timber trestles under the tracks, where they stand on the ground.</summary>
    public static void Supports(CaveBuild b, SceneryRequest request, MeshBuilder timber, MeshBuilder iron)
    {
        // Under the open sky there is no roof to hang from: a stretch over a chasm or over another
        // track simply spans, and no legs stand in the ride of a track just below.
        var plan = RicketyRails.Game.Supports.Plan(b.Layout, request.Tracks)
            .Where(s => s.kind == SupportKind.Trestle && b.Layout.OtherTrack(s.track, s.p, 4f, above: false) is null).ToList();
        RicketyRails.Game.Supports.Build(b, plan, request.Tracks, timber, iron);
    }

    /// <summary>
    /// Ground from just in front of the ride back to the far band, in strips along x following the
    /// floor, coloured by <paramref name="colour"/> (x, depth) so each kit paints its own moss or sand.
    /// </summary>
    public static void Ground(CaveBuild b, MeshBuilder g, Func<float, float, Vector3> colour)
    {
        var L = b.Layout;
        const float step = 3f;
        float[] zs = { -9f, -2f, 4f, 12f, 24f, 40f, 60f, 85f };
        for (float x = L.XMin; x < L.XMax; x += step)
        {
            float x1 = x + step;
            bool chasm = L.InChasm(x) && L.InChasm(x1);
            for (int k = 0; k + 1 < zs.Length; k++)
            {
                float za = zs[k], zb = zs[k + 1];
                // Over a chasm only the far ground stands, its near edge the chasm's back wall.
                if (chasm && zb < BRIDGED_FROM) continue;
                // Further back the ground rises a little into low hills so the horizon is not a ruler line.
                float Y(float px, float z) => BaseAt(L, px, z) + (z > 10f ? (z - 10f) * 0.08f + N2(px, z, 30f, 7) * (z - 10f) * 0.12f : 0f);
                int s = g.vertexCount;
                foreach (var (px, z) in new[] { (x, za), (x1, za), (x1, zb), (x, zb) })
                {
                    g.color = ToColor(colour(px, z) * (0.85f + 0.3f * N2(px, z, 9f, 11)));
                    g.AddVertex(new Vector3(px, Y(px, z), z), Vec.Up, new Vector2(px / 8f, z / 8f));
                }
                g.AddQuadFacing(s, s + 1, s + 2, s + 3, Vec.Up);
            }
            // A bank falling away under the front edge, so a camera looking down past it sees
            // earth, not the sky under the world.
            if (chasm) continue;
            int f = g.vertexCount;
            float front = zs[0];
            foreach (var (px, dy) in new[] { (x, 0f), (x1, 0f), (x1, -40f), (x, -40f) })
            {
                g.color = ToColor(colour(px, front) * (dy < 0f ? 0.45f : 0.8f));
                g.AddVertex(new Vector3(px, L.FloorAt(px) + dy, front), Vec.Back, new Vector2(px / 8f, dy / 8f));
            }
            g.AddQuadFacing(f, f + 1, f + 2, f + 3, Vec.Back);
        }
    }

    /// <summary>Stations along the level for props: x from start to end with gaps of <paramref name="min"/> to <paramref name="max"/>, and not in a chasm.</summary>
    public static IEnumerable<float> Along(CaveBuild b, float min, float max, float from = 0f, bool acrossChasms = false)
    {
        var L = b.Layout;
        for (float x = L.XMin + from + b.R(0f, max); x < L.XMax; x += b.R(min, max))
            if (acrossChasms || L.ChasmDistance(x) > 4f) yield return x;
    }

    /// <summary>
    /// From this far back the ground runs on over the chasms: they cut through the near ground only,
    /// so a view across one sees the far side of the land rather than an empty hole.
    /// </summary>
    public const float BRIDGED_FROM = 24f;

    /// <summary>The ground's base at depth <paramref name="z"/>: the floor line near the ride, falling into the chasms; further back, the floor bridged across them.</summary>
    public static float BaseAt(CaveLayout L, float x, float z) => z >= BRIDGED_FROM ? L.FloorRef(x) : L.FloorAt(x);

    /// <summary>Shade with depth (further is darker, so the fog takes it) and nothing else: outdoors the light is even.</summary>
    public static void Finish(CaveBuild b, MeshBuilder m, string name, Material material, bool shade)
    {
        if (m.vertexCount == 0) return;
        if (b.Later is { } later)
        {
            // Baked and cut on a worker, under the glows as they are now.
            later.Add(b.Root, m, name, material, b.Layout.XMin, CaveBuild.STRETCH, shade ? MakeBake(m, LightTable.Of(b.Lights)) : null);
            return;
        }
        if (shade) Bake(m, LightTable.Of(b.Lights));
        MeshChunks.AddStatic(b.Root, m, name, material, b.Layout.XMin, CaveBuild.STRETCH);
    }

    static void Bake(MeshBuilder m, LightTable lights)
        => BakeLight(m, lights, new Vector3(0.5f, 1f, 0.9f), p => Math.Clamp(1.05f - p.Z / 140f, 0.45f, 1f));

    static Action MakeBake(MeshBuilder m, LightTable lights) => () => Bake(m, lights);

    /// <summary>Motes drifting around wherever the camera looks (fireflies, dust in the sun).</summary>
    public static void Motes(CaveBuild b, SceneryRequest request, string name, Color colour, float rate, float size)
    {
        if (request.Camera is not { } camera) return;
        var motes = b.Child(name, camera);
        motes.transform.localPosition = new Vector3(6f, -2f, 36f);
        var ps = motes.AddComponent<ParticleSystem>();
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 20f;
        ps.startLifetime = 2.5f; ps.startLifetimeMax = 5f;
        ps.startSpeed = 0.3f; ps.startSpeedMax = 1.1f;
        ps.startSize = size * 0.6f; ps.startSizeMax = size;
        ps.startColor = colour;
        ps.sizeOverLifetime = new Vector2(1f, 0f);
        ps.gravityModifier = -0.006f;
        ps.emission.rateOverTime = rate;
        ps.maxParticles = 32;
    }
}
