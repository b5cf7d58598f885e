/*
 * Generates cave scenery once, when the component wakes, from its public fields and a seed. Awake
 * seeds the random sequence, then walls, floor, stalactites, trestles and lanterns add their
 * shapes to four mesh builders, one per material, and Finish turns each builder into a static
 * child object. Random placement comes from the shared _rng state, so the order of the steps is
 * part of the layout, while wall shapes come from repeatable noise. The viewer is taken to look
 * along positive z, so larger z is further back.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A stretch of the first world's cave behind the front-end scenes: rock walls in three depth
/// layers (darker further back), a floor, stalactites, timber trestles under the given tracks and
/// lanterns with warm glows. Static, merged per material, built when the scene wakes.
/// </summary>
public sealed class FrontCave : Component
{
    /// <summary>
    /// These fields are read only while Awake builds the meshes, so they must be set before it
    /// runs; later changes do not move anything.
    /// </summary>
    public float fromX = -60f;
    public float toX = 260f;
    public float floorY = -14f;
    public float ceilingY = 26f;
    public int seed = 1;
    public CoasterTrack[] tracks = Array.Empty<CoasterTrack>();
    /// <summary>Stretches (from x, to x) with no floor and no trestles: chasms the story needs.</summary>
    public Vector2[] openSpans = Array.Empty<Vector2>();
    public float lanternSpacing = 34f;

    /// <summary>
    /// State of the random sequence. Each draw advances it, so adding, removing or reordering a
    /// call to R changes everything placed after it for the same seed.
    /// </summary>
    uint _rng;

    /// <summary>
    /// Steps a linear congruential generator, whose multiplication is meant to wrap at 32 bits, and
    /// uses the top 24 bits as a fraction from 0 up to but not including 1, scaled to the range a
    /// to b.
    /// </summary>
    float R(float a, float b)
    {
        _rng = _rng * 1664525u + 1013904223u;
        return a + (_rng >> 8) / 16777216f * (b - a);
    }

    protected override void Awake()
    {
        _rng = (uint)seed * 2654435761u + 17u;
        var rock = new MeshBuilder();
        var timber = new MeshBuilder();
        var glass = new MeshBuilder();
        var halos = new MeshBuilder();

        (float z, float shade)[] layers = { (9f, 0.95f), (26f, 0.62f), (52f, 0.36f) };
        foreach (var (z, shade) in layers) Wall(rock, z, shade);
        Floor(rock);
        for (float x = fromX; x < toX; x += R(5f, 11f))
        {
            // Depth is drawn first because the tint depends on it: the base grey falls from 0.56
            // at z 4 to 0.38 at z 22, give or take 0.1. The half turn about x makes the cone hang
            // point down.
            float z = R(4f, 22f), len = R(2f, 7f);
            var tint = Grey(0.6f + R(-0.1f, 0.1f) - z * 0.01f);
            rock.Append(Shapes.Cone(R(0.6f, 1.6f), len, 7), Shapes.Place(new Vector3(x, ceilingY + R(-2f, 1f), z), new Vector3(180, R(0, 90), 0)), tint);
        }
        foreach (var t in tracks) if (t is not null) Trestles(timber, t);
        for (float x = fromX + lanternSpacing * 0.5f; x < toX; x += lanternSpacing) Lantern(timber, glass, halos, x);

        // Finishing must wait until all shapes are in: the timber builder, for one, receives the
        // lantern rods as well as the trestles.
        Finish("Rock", rock, new Material(Color.White) { name = "FrontCaveRock", mainTexture = RockTexture() });
        Finish("Timber", timber, new Material(new Color(0.6f, 0.46f, 0.33f)) { name = "FrontCaveTimber" });
        Finish("LanternGlass", glass, new Material(new Color(1f, 0.84f, 0.5f)) { name = "FrontLanternGlass", lit = false });
        Finish("Glows", halos, new Material(Color.White) { name = "FrontCaveGlow", lit = false, transparent = true, mainTexture = HaloTexture() });
    }

    static Color Grey(float v) => new(v, v * 0.9f, v * 0.8f);

    /// <summary>
    /// The noise repeats every 160 units counted from fromX, so 200 units in gives the same value
    /// as 40. Wrap uses Floor, so positions left of fromX also land between 0 and 1: 40 units
    /// before it becomes 0.75. The layer number shifts both the sample row and the seed, giving
    /// each use its own pattern.
    /// </summary>
    float Noise(float x, int layer) => Textures.Fractal(Wrap((x - fromX) / 160f), layer * 0.21f, 6, 3, seed + layer * 7);

    static float Wrap(float u) => u - MathF.Floor(u);

    // A jagged rock face from below the floor to above the ceiling, with a ragged top and bottom
    // edge that closes the view in like a tunnel.
    void Wall(MeshBuilder b, float z, float shade)
    {
        int layer = (int)z;
        var n = new Vector3(0, 0, -1);
        float step = 3f;
        // Runs 40 units past both ends so that the wall does not stop at the edge of the stretch.
        // Each strip's right side is computed exactly as the next one's left side, so the strips
        // join without gaps.
        for (float x = fromX - 40f; x < toX + 40f; x += step)
        {
            float x1 = x + step;
            float lo0 = floorY - 30f, lo1 = floorY - 30f;
            float hi0 = ceilingY + 30f, hi1 = ceilingY + 30f;
            float bump0 = (Noise(x, layer) - 0.5f) * 3f, bump1 = (Noise(x1, layer) - 0.5f) * 3f;
            var c0 = Grey(shade * (0.8f + 0.4f * Noise(x, layer + 3)));
            var c1 = Grey(shade * (0.8f + 0.4f * Noise(x1, layer + 3)));
            // The builder gives its current colour to the vertices added next, so it is set before
            // each side's pair. Matching colours at shared edges keep the shading continuous.
            b.color = c0;
            int a = b.AddVertex(new Vector3(x, lo0, z + bump0), n, new Vector2(x / 24f, lo0 / 24f));
            int d = b.AddVertex(new Vector3(x, hi0, z + bump0), n, new Vector2(x / 24f, hi0 / 24f));
            b.color = c1;
            int bb = b.AddVertex(new Vector3(x1, lo1, z + bump1), n, new Vector2(x1 / 24f, lo1 / 24f));
            int c = b.AddVertex(new Vector3(x1, hi1, z + bump1), n, new Vector2(x1 / 24f, hi1 / 24f));
            b.AddQuadFacing(a, bb, c, d, n);
            // Overhangs and ledges jutting toward the viewer at the top and bottom.
            float roof0 = ceilingY - 2f - 6f * Noise(x, layer + 5), roof1 = ceilingY - 2f - 6f * Noise(x1, layer + 5);
            // The two further walls get taller ledges: for noise between 0 and 1 they rise 1 to 9
            // units above the floor, against 1 to 4 in the nearest wall.
            float ground0 = floorY + 1f + 5f * Noise(x, layer + 9) * (z > 20 ? 1.6f : 0.6f);
            float ground1 = floorY + 1f + 5f * Noise(x1, layer + 9) * (z > 20 ? 1.6f : 0.6f);
            // Hangs from above the ceiling down to the ragged roof line, 6 units in front of the
            // wall, which is more than the wall's own bumps reach.
            Band(b, x, x1, roof0, roof1, hi0, hi1, z - 6f, Grey(shade * 0.7f));
            Band(b, x, x1, lo0, lo1, ground0, ground1, z - 6f, Grey(shade * 0.8f));
        }
    }

    /// <summary>
    /// The first pair of heights is the lower edge at x0 and x1, the second pair the upper edge.
    /// The whole strip has one tint.
    /// </summary>
    static void Band(MeshBuilder b, float x0, float x1, float y0a, float y0b, float y1a, float y1b, float z, Color tint)
    {
        var n = new Vector3(0, 0, -1);
        b.color = tint;
        int a = b.AddVertex(new Vector3(x0, y0a, z), n, new Vector2(x0 / 24f, y0a / 24f));
        int c = b.AddVertex(new Vector3(x1, y0b, z), n, new Vector2(x1 / 24f, y0b / 24f));
        int d = b.AddVertex(new Vector3(x1, y1b, z), n, new Vector2(x1 / 24f, y1b / 24f));
        int e = b.AddVertex(new Vector3(x0, y1a, z), n, new Vector2(x0 / 24f, y1a / 24f));
        b.AddQuadFacing(a, c, d, e, n);
    }

    void Floor(MeshBuilder b)
    {
        var up = Vec.Up;
        // Holds alternating starts and ends of solid floor. With the default range and one open
        // span from 10 to 30 it becomes -100, 10, 30, 300, so the floor runs from -100 to 10 and
        // from 30 to 300. Spans are sorted by their start to keep this pairing.
        var edges = new List<float> { fromX - 40f };
        foreach (var span in openSpans.OrderBy(s => s.X)) { edges.Add(span.X); edges.Add(span.Y); }
        edges.Add(toX + 40f);
        for (int i = 0; i + 1 < edges.Count; i += 2)
        {
            float x0 = edges[i], x1 = edges[i + 1];
            // Overlapping spans produce a backward pair, such as 40 to 20 for spans 10 to 40 and
            // 20 to 50; it stands for no floor and is skipped.
            if (x1 <= x0) continue;
            b.color = Grey(0.55f);
            int a = b.AddVertex(new Vector3(x0, floorY, -12f), up, new Vector2(x0 / 24f, 0));
            int c = b.AddVertex(new Vector3(x1, floorY, -12f), up, new Vector2(x1 / 24f, 0));
            int d = b.AddVertex(new Vector3(x1, floorY, 60f), up, new Vector2(x1 / 24f, 3));
            int e = b.AddVertex(new Vector3(x0, floorY, 60f), up, new Vector2(x0 / 24f, 3));
            b.AddQuadFacing(a, c, d, e, up);
            // The lip of a chasm: a face dropping away into the dark.
            var side = new Vector3(0, 0, -1);
            b.color = Grey(0.3f);
            foreach (float x in new[] { x0, x1 })
            {
                // The outer ends of the floor are not chasms and get no face.
                if (x <= fromX - 40f || x >= toX + 40f) continue;
                int p = b.AddVertex(new Vector3(x, floorY, -12f), side, new Vector2(0, 0));
                int q = b.AddVertex(new Vector3(x, floorY - 40f, -12f), side, new Vector2(0, 2));
                int r = b.AddVertex(new Vector3(x, floorY - 40f, 60f), side, new Vector2(3, 2));
                int t = b.AddVertex(new Vector3(x, floorY, 60f), side, new Vector2(3, 0));
                b.AddQuadFacing(p, q, r, t, x == x0 ? Vec.Right : -Vec.Right);
            }
        }
    }

    void Trestles(MeshBuilder b, CoasterTrack track)
    {
        float total = TrackSampler.TotalLength(track);
        // Passed by reference through all samples, so each one starts from the tangent the
        // previous one left.
        Vector3 tangent = Vec.Right;
        var dark = new Color(0.62f, 0.44f, 0.28f);
        for (float d = 2f; d < total - 1f; d += 6f)
        {
            var s = TrackSampler.At(track, d, ref tangent);
            var p = s.position;
            if (p.X < fromX || p.X > toX || Open(p.X)) continue;
            // Posts stop 1.3 units under the track. Where less than half a unit remains above the
            // floor, or the track runs below it, no trestle is built.
            float top = p.Y - 1.3f, h = top - floorY;
            if (h < 0.5f) continue;
            foreach (float z in new[] { -1.2f, 1.2f })
                b.Append(Shapes.Box(new Vector3(0.45f, h, 0.45f)), Shapes.Place(new Vector3(p.X, floorY + h * 0.5f, p.Z + z)), dark);
            b.Append(Shapes.Box(new Vector3(0.4f, 0.4f, 3.2f)), Shapes.Place(new Vector3(p.X, top - 0.2f, p.Z)), dark);
            // Cross braces every other bent, leaning alternately.
            if (h > 4f)
            {
                // Bents stand 6 units apart starting at 2, so dividing by 6 and truncating numbers
                // them 0, 1, 2 and so on, and even ones lean one way, odd ones the other.
                float lean = (int)(d / 6f) % 2 == 0 ? 1f : -1f;
                // The slope is half the height over the 6 units between bents: a height of 12
                // gives 45 degrees.
                float ang = MathF.Atan2(h * 0.5f, 6f) * Vec.Rad2Deg * lean;
                b.Append(Shapes.Box(new Vector3(6.6f, 0.25f, 0.25f)), Shapes.Place(new Vector3(p.X - 3f, floorY + h * 0.5f, p.Z - 1.3f), new Vector3(0, 0, ang)), dark * 0.85f);
            }
        }
    }

    /// <summary>
    /// Both ends count as open, so a trestle landing exactly on a chasm's edge is left out.
    /// </summary>
    bool Open(float x)
    {
        foreach (var span in openSpans) if (x >= span.X && x <= span.Y) return true;
        return false;
    }

    void Lantern(MeshBuilder timber, MeshBuilder glass, MeshBuilder halos, float x)
    {
        float y = ceilingY - R(6f, 10f), z = R(5f, 8f);
        // The rod runs from the lantern's centre to 4 units above the ceiling line, so its upper
        // end is lost in the rock; length and midpoint both follow from those two heights.
        timber.Append(Shapes.Box(new Vector3(0.15f, ceilingY + 4f - y, 0.15f)), Shapes.Place(new Vector3(x, (ceilingY + 4f + y) * 0.5f, z)), new Color(0.3f, 0.3f, 0.32f));
        glass.Append(Shapes.BevelledBox(new Vector3(0.9f, 1.2f, 0.9f), 0.15f), Shapes.Place(new Vector3(x, y, z)), Color.White);
        var n = new Vector3(0, 0, -1);
        float r = 7f;
        halos.color = new Color(1f, 0.7f, 0.35f, 0.55f);
        // The glow is a flat square 14 units wide, one unit nearer the viewer than the lantern, so
        // the glass does not hide it.
        int a = halos.AddVertex(new Vector3(x - r, y - r, z - 1f), n, new Vector2(0, 0));
        int b = halos.AddVertex(new Vector3(x + r, y - r, z - 1f), n, new Vector2(1, 0));
        int c = halos.AddVertex(new Vector3(x + r, y + r, z - 1f), n, new Vector2(1, 1));
        int d = halos.AddVertex(new Vector3(x - r, y + r, z - 1f), n, new Vector2(0, 1));
        halos.AddQuadFacing(a, b, c, d, n);
    }

    void Finish(string name, MeshBuilder b, Material material)
    {
        // A builder that received no shapes leaves no empty child object behind.
        if (b.vertexCount == 0) return;
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh(name);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.isStatic = true;
    }

    /// <summary>
    /// Both textures are made on first use and shared by all caves, while Awake creates new
    /// materials each time.
    /// </summary>
    static readonly Lazy<Texture2D> Rock = new(() => Textures.Noise(128, 128, new Color(0.33f, 0.26f, 0.2f), new Color(0.66f, 0.55f, 0.44f), 5, 4, 31, "FrontCaveRock"));
    static readonly Lazy<Texture2D> Halo = new(() =>
        Textures.RadialGradient(64, 64, new Gradient(Color.White, new Color(1, 1, 1, 0.35f), Color.Clear), "FrontGlow"));

    static Texture2D RockTexture() => Rock.Value;
    static Texture2D HaloTexture() => Halo.Value;
}
