/*
 * Builds the whole cave in one call to Build, from two height curves along x: Guide, from which
 * roof heights are measured, and Ground for the floor. Helper methods append shapes to shared mesh
 * builders, and Finish bakes light into their vertex colours, cuts them into stretches along x and
 * creates the scene objects. Lanterns are placed first because Finish reads the list of lights
 * they fill. One seeded random generator serves every random choice, so the order of calls decides
 * the layout.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The sandbox's scenery: a warm cave around the tracks. Rock walls in four depth layers (each
/// further one darker and lost in the fog), a ground broken by the chasm under the first gap,
/// stalactites, timber trestles under the tracks, hangers that carry the upper track from the
/// ceiling, an iron frame behind the loop, lanterns whose light is baked into the rock and timber
/// around them, and crystals glinting in the walls. Everything is static, merged into a handful of
/// materials, and built once when the scene loads.
/// </summary>
internal static class SandboxCave
{
    // The line the camera follows, roughly: the cart's height plus a little, along x.
    static readonly Vector2[] Guide =
    {
        new(-120, 4), new(0, 3), new(60, 9), new(90, 11), new(115, 5), new(145, -4), new(195, -6), new(250, -10),
        new(310, -9), new(372, -13), new(400, -24), new(450, -21), new(500, -25), new(560, -27), new(600, -31),
        new(630, -27), new(700, -27), new(840, -27),
    };

    // The cave floor in the track plane; the chasm below the first gap has none.
    static readonly Vector2[] Ground =
    {
        new(-120, -12), new(0, -10), new(30, -8), new(60, -4), new(88, -2), new(112, -7), new(140, -15), new(188, -16),
        new(236, -22), new(280, -16), new(310, -21), new(352, -25), new(364, -44), new(410, -43), new(450, -38),
        new(500, -45), new(560, -46), new(600, -50), new(640, -55), new(700, -55), new(760, -50), new(840, -48),
    };

    /// <summary>Where the floor breaks off: under the first gap, and past the end of the lower track.</summary>
    static readonly (float start, float end)[] Chasms = { (188f, 236f), (603f, 641f) };
    /// <summary>
    /// The rock starts and ends inside the range of both curves, which run from -120 to 840, so the
    /// clamped ends of Pw are not reached in normal sampling.
    /// </summary>
    const float X_MIN = -110f, X_MAX = 820f;
    /// <summary>
    /// Supports and decorations that ask for the floor inside a chasm get this height, far below
    /// the ordinary ground.
    /// </summary>
    const float CHASM_FLOOR = -100f;
    /// <summary>
    /// Length in x of one scene object. Longer stretches mean fewer objects, but more rock drawn
    /// whenever a part of one is in view.
    /// </summary>
    const float STRETCH = 100f;

    static readonly Vector3 WarmLight = new(1.0f, 0.62f, 0.28f);
    static readonly Vector3 Teal = new(0.22f, 0.86f, 0.8f);
    static readonly Vector3 Magenta = new(0.92f, 0.3f, 0.78f);

    /// <summary>
    /// One baked light: its effect falls to zero at radius, and strength scales it at the centre.
    /// </summary>
    readonly record struct Glow(Vector3 position, float radius, float strength);

    sealed class Kit
    {
        public required Material rock, timber, iron, lantern, crystal, halo;
        public readonly List<Glow> lights = new();
        /// <summary>
        /// The fixed seed gives the same cave on each build. An extra draw anywhere shifts all
        /// later draws, so a small change to one helper can move rocks and crystals built after it.
        /// </summary>
        public readonly Random rng = new(20240611);
        /// <summary>
        /// Each call uses up one number, even when the result is thrown away.
        /// </summary>
        public float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
    }

    /// <summary>Builds the cave around <paramref name="tracks"/>; <paramref name="hung"/> are platforms (position, size) to carry from the roof.</summary>
    public static void Build(IReadOnlyDictionary<string, CoasterTrack> tracks, Transform camera, params (Vector3 centre, Vector3 size)[] hung)
    {
        var kit = new Kit
        {
            rock = new Material(Color.White) { name = "CaveRock", mainTexture = RockTexture() },
            timber = new Material(Color.White) { name = "CaveTimber", mainTexture = GrainTexture() },
            iron = new Material(new Color(0.36f, 0.35f, 0.36f)) { name = "CaveIron" },
            lantern = new Material(new Color(1f, 0.82f, 0.5f)) { name = "LanternGlass", lit = false, emission = new Color(0.18f, 0.1f, 0.02f) },
            crystal = new Material(Color.White) { name = "CaveCrystal", lit = false },
            halo = new Material(Color.White) { name = "CaveGlow", lit = false, transparent = true, mainTexture = HaloTexture() },
        };

        // One builder per material gathers pieces from several helpers, which keeps the number of
        // materials and meshes low.
        var timber = new MeshBuilder();
        var iron = new MeshBuilder();
        var glass = new MeshBuilder();
        var halos = new MeshBuilder();
        var crystals = new MeshBuilder();

        // Lanterns first: their light is baked into everything built after.
        PlaceLanterns(kit, tracks, iron, glass, halos);

        Supports(kit, tracks, timber, iron);
        // The tracks are looked up by fixed names, and a missing "Loop", "StartTrack", "AfterGap",
        // "LowerTrack" or "UpperTrack" key throws.
        LoopFrame(tracks["Loop"], iron);
        foreach (var (centre, size) in hung) HangFromRoof(iron, centre, size);

        // Nearest first: static batches draw in the order their materials were met, so the far
        // walls are mostly hidden behind what is already drawn.
        Finish(kit, timber, "Timber", kit.timber, true);
        Finish(kit, iron, "Ironwork", kit.iron, true);
        Finish(kit, glass, "LanternGlass", kit.lantern, false);
        // Both this call and the next add to the crystals and halos, so those two builders can be
        // finished only afterwards.
        GroundAndChasm(kit, crystals, halos);
        RockLayers(kit, crystals, halos);
        Finish(kit, crystals, "Crystals", kit.crystal, false);
        // The transparent glows come last, after the opaque scenery they shine in front of.
        Finish(kit, halos, "Glows", kit.halo, false);

        Particles(kit, camera);
    }

    // ---------------------------------------------------------------- shapes of the cave

    static float Pw(Vector2[] pts, float x)
    {
        // Points must be sorted by rising X; left of the first and right of the last, the end
        // height is held.
        if (x <= pts[0].X) return pts[0].Y;
        for (int i = 1; i < pts.Length; i++)
            if (x <= pts[i].X)
            {
                float t = (x - pts[i - 1].X) / (pts[i].X - pts[i - 1].X);
                // Smoothstep makes the curve level at every point, so segments meet without a
                // kink. For Guide at x = 15, between (0, 3) and (60, 9), t goes from 0.25 to 0.156
                // and the height is about 3.94.
                t = t * t * (3f - 2f * t);
                return pts[i - 1].Y + (pts[i].Y - pts[i - 1].Y) * t;
            }
        return pts[^1].Y;
    }

    /// <summary>
    /// Height of the guide line at x; roof edges, hanger tops, wall lanterns and drips are all
    /// measured from it.
    /// </summary>
    static float C(float x) => Pw(Guide, x);

    static bool InChasm(float x)
    {
        // Both ends are excluded, so x = 188 is not inside here, although FloorAt already returns
        // the chasm's floor there.
        foreach (var (a, b) in Chasms) if (x > a && x < b) return true;
        return false;
    }

    /// <summary>How far <paramref name="x"/> is outside the nearest chasm (negative inside).</summary>
    static float ChasmDistance(float x)
    {
        float best = float.MaxValue;
        // For the chasm from 188 to 236, x = 180 gives 8 and x = 200 gives max(-12, -36) = -12.
        // The smallest value over the chasms belongs to the nearest one.
        foreach (var (a, b) in Chasms) best = MathF.Min(best, MathF.Max(a - x, x - b));
        return best;
    }

    /// <summary>The floor height, the chasm ignored (bridged straight across): what "deep" is measured from.</summary>
    static float FloorRef(float x) => Pw(Ground, x);

    /// <summary>Floor height in the track plane, or the chasm's floor inside it.</summary>
    static float FloorAt(float x)
    {
        float d = ChasmDistance(x);
        if (d <= 0f) return CHASM_FLOOR;
        // The floor rounds over into the chasm rather than ending in a cut.
        float k = 1f - Smooth(0f, 9f, d);
        // Just outside the edge k is nearly 1 and the floor lies 30 lower; at 4.5 units k is 0.5
        // and the drop is 7.5; from 9 units on there is none.
        return Pw(Ground, x) - 30f * k * k;
    }

    /// <summary>
    /// One-dimensional noise, read along a fixed row of the two-dimensional noise. A scale of 26
    /// gives 2048 / 26, cut to 78 cells, so one cell is about 26 units wide; the pattern repeats
    /// after 2048 units, far more than the cave's length.
    /// </summary>
    static float N1(float x, float scale, int seed)
        => Textures.Fractal(Wrap(x / 2048f), 0.371f, Math.Max(1, (int)(2048f / scale)), 3, seed);

    /// <summary>
    /// The same noise over two axes. Callers pass x and y for walls, x and z for the ground's top,
    /// and z and y for the chasm's sides.
    /// </summary>
    static float N2(float x, float y, float scale, int seed)
        => Textures.Fractal(Wrap(x / 2048f), Wrap(y / 2048f), Math.Max(1, (int)(2048f / scale)), 3, seed);

    /// <summary>
    /// Brings a coordinate into 0 to 1 for negative input too: -0.25 becomes 0.75. The cave starts
    /// at negative x, where a plain remainder would stay negative.
    /// </summary>
    static float Wrap(float u) => u - MathF.Floor(u);

    static float Smooth(float e0, float e1, float x)
    {
        // Works with the edges reversed as well: Smooth(6, -8, d) is 0 at d = 6 and rises to 1 at
        // d = -8. The two edges must differ, or the division has no meaning.
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // ---------------------------------------------------------------- rock

    sealed record Layer(float z, float step, Vector3 tint, float ceilingGap, float floorGap, float wobble, float relief, int seed, bool chasm);

    static void RockLayers(Kit kit, MeshBuilder crystals, MeshBuilder halos)
    {
        // Ordered from near to far, since the drawing order follows it. The z values also act as
        // switches further down: below 20 is the near wall, below 40 carries crystals, and below
        // 90 gets columns and stalactites.
        var layers = new[]
        {
            new Layer(12f, 4.5f, new Vector3(0.56f, 0.41f, 0.29f), 13.5f, 10f, 3.5f, 1.5f, 3, true),
            new Layer(30f, 6.5f, new Vector3(0.5f, 0.37f, 0.27f), 12.5f, 8.5f, 4.5f, 2f, 5, false),
            new Layer(55f, 9f, new Vector3(0.42f, 0.31f, 0.23f), 10f, 6.5f, 6f, 1.6f, 7, false),
            new Layer(100f, 14f, new Vector3(0.34f, 0.25f, 0.19f), 16f, 11f, 8f, 2.5f, 9, false),
        };
        foreach (var l in layers)
        {
            var b = new MeshBuilder();
            Func<float, float> floorEdge = x =>
            {
                // The edge follows the guide at floorGap below it but may not sink under the
                // ground, which keeps a base of rock in view. Broad noise shifts it by up to the
                // wobble, and fine noise roughens the outline.
                float e = MathF.Max(C(x) - l.floorGap, FloorRef(x) + (l.chasm ? 5f : 0f)) + (N1(x, 26f, l.seed) - 0.5f) * 2f * l.wobble
                    + (N1(x, 6f, l.seed + 4) - 0.5f) * 1.6f;
                if (l.chasm)
                {
                    // The chasm's back wall falls away with it.
                    e = Mathx.Lerp(e, CHASM_FLOOR, Smooth(6f, -8f, ChasmDistance(x)));
                }
                return e;
            };
            // The last term makes sudden downward teeth: only noise above 0.55 counts. A noise
            // value of 0.8 gives (0.25 * 2.2) squared, about 0.3, times the wobble, which is
            // roughly 1 unit on the near layer.
            Func<float, float> ceilingEdge = x => C(x) + l.ceilingGap + (N1(x, 22f, l.seed + 1) - 0.5f) * 2f * l.wobble + (N1(x, 6f, l.seed + 5) - 0.5f) * 1.6f
                - 3.5f * MathF.Pow(MathF.Max(0f, N1(x, 5f, l.seed + 2) - 0.55f) * 2.2f, 2f) * l.wobble / 3.5f;
            // Each band is only as deep as can be seen past the layer in front of it (the floor in
            // front of the nearest), so hidden rock costs no drawing; over a chasm they reach down.
            Func<float, float> floorFoot = x => ChasmDistance(x) < 30f ? -140f
                : l.chasm ? FloorRef(x) - 4f : floorEdge(x) - 16f;
            // The near layer's roof runs up to a fixed height of 90 because nothing in front of it
            // hides its top.
            Func<float, float> ceilingTop = x => l.chasm ? 90f : ceilingEdge(x) + 16f;
            Face(b, X_MIN, X_MAX, l.step, l.z, floorFoot, floorEdge, rimTop: true, l.relief, l.tint, l.seed);
            // The seed is shifted by 11 so the roof does not repeat the floor's relief.
            Face(b, X_MIN, X_MAX, l.step, l.z, ceilingEdge, ceilingTop, rimTop: false, l.relief, l.tint, l.seed + 11);
            if (l.z < 90f)
            {
                Columns(kit, b, l, floorEdge, ceilingEdge);
                Stalactites(kit, b, l, ceilingEdge);
                if (l.z < 40f) WallCrystals(kit, crystals, halos, l, floorEdge, ceilingEdge);
            }
            // Each layer is finished on its own, so its meshes reach the scene in near-to-far
            // order.
            Finish(kit, b, "RockLayer" + (int)l.z, kit.rock, true);
        }
    }

    /// <summary>
    /// A rock face toward the camera between <paramref name="bottom"/> and <paramref name="top"/>,
    /// its silhouette edge (the top of a floor, the bottom of a ceiling) rolled back like a bevel.
    /// </summary>
    static void Face(MeshBuilder dst, float x0, float x1, float step, float z, Func<float, float> bottom, Func<float, float> top,
        bool rimTop, float relief, Vector3 tint, int seed)
    {
        // A grid with shared vertices is built here first; Faceted then copies it into the target
        // with one normal per triangle.
        var b = new MeshBuilder();
        // Distances from the silhouette edge into the rock. They are dense at the rim, where the
        // shape is seen, and wide where the face is plain.
        ReadOnlySpan<float> offsets = stackalloc float[] { 0f, 0.6f, 2f, 5f, 11f, 24f, 70f };
        int rows = offsets.Length;
        // Rounding up lets the last column reach or pass x1: 930 / 4.5 rounds up to 207 steps, so
        // 208 columns end at 821.5.
        int cols = (int)MathF.Ceiling((x1 - x0) / step) + 1;
        int start = b.vertexCount;
        for (int i = 0; i < cols; i++)
        {
            float x = x0 + i * step;
            float lo = bottom(x), hi = top(x);
            // Keeps the height positive where the top would meet or cross the bottom.
            float span = MathF.Max(0.01f, hi - lo);
            for (int k = 0; k < rows; k++)
            {
                // Rows deeper than the face collapse onto its far edge. On a band 16 high, the
                // offsets 24 and 70 both become 16, and Faceted drops the empty triangles between
                // them.
                float o = MathF.Min(offsets[k], span);
                float y = rimTop ? hi - o : lo + o;
                // Relief pushes a vertex forward or back in z only, so the outline set by the two
                // edge functions stays as it is.
                float zz = z + relief * (N2(x, y, 5f, seed) - 0.5f) * 2f;
                // The rim rolls back and a little over, so the edge catches light like a bevel.
                if (k == 0) zz = z + 1.6f;
                else if (k == 1) { zz = z + 0.35f; y += rimTop ? 0.25f : -0.25f; }
                b.color = ToColor(tint * (0.84f + 0.32f * N2(x, y, 6f, seed + 3)));
                b.AddVertex(new Vector3(x, y, zz), Vec.Back, new Vector2(x, y) / 9f);
            }
        }
        for (int i = 0; i + 1 < cols; i++)
            for (int k = 0; k + 1 < rows; k++)
            {
                // Vertices are stored column by column: a + 1 is the next row, and a + rows is the
                // same row in the next column.
                int a = start + i * rows + k;
                b.AddQuadFacing(a, a + rows, a + rows + 1, a + 1, Vec.Back);
            }
        Faceted(dst, b);
    }

    /// <summary>Hourglass pillars where floor and ceiling grow into each other.</summary>
    static void Columns(Kit kit, MeshBuilder b, Layer l, Func<float, float> floorEdge, Func<float, float> ceilingEdge)
    {
        float spacing = l.z < 20f ? 95f : l.z < 40f ? 70f : 55f;
        for (float x = X_MIN + kit.R(10f, spacing); x < X_MAX; x += spacing * kit.R(0.7f, 1.3f))
        {
            // Near the chasm the front layer's floor edge falls away, and a pillar there would
            // stretch down with it.
            if (l.chasm && ChasmDistance(x) < 20f) continue;
            // Both ends run 4 units into the rock to hide the open, uncapped rims of the lathe.
            float lo = floorEdge(x) - 4f, hi = ceilingEdge(x) + 4f;
            float h = hi - lo;
            float r = (l.z < 20f ? 4.2f : 5f) * kit.R(0.8f, 1.25f);
            var profile = new List<Vector2>();
            for (int k = 0; k <= 6; k++)
            {
                float t = k / 6f;
                // The radius factor is 1 at both ends, where |t - 0.5| * 2 is 1, and 0.45 at
                // mid-height.
                float waist = 0.45f + 0.55f * MathF.Pow(MathF.Abs(t - 0.5f) * 2f, 1.6f);
                profile.Add(new Vector2(r * waist * (0.9f + 0.2f * N1(x + t * 40f, 3f, l.seed)), lo + t * h));
            }
            var mesh = Shapes.Lathe(profile, 8, caps: false);
            // The profile already holds world heights, so the mesh is placed at y = 0.
            b.Append(mesh, Shapes.Place(new Vector3(x, 0f, l.z + r * 0.35f), new Vector3(0f, kit.R(0f, 360f), 0f)), ToColor(l.tint * 0.85f));
        }
    }

    static void Stalactites(Kit kit, MeshBuilder b, Layer l, Func<float, float> ceilingEdge)
    {
        // Farther layers get fewer stalactites with fewer sides, since less of that detail can be
        // seen through the fog.
        float spacing = l.z < 20f ? 9.5f : l.z < 40f ? 12f : 18f;
        int sides = l.z < 40f ? 5 : 4;
        for (float x = X_MIN + kit.R(0f, spacing); x < X_MAX; x += spacing * kit.R(0.5f, 1.6f))
        {
            float len = (l.z < 20f ? 5.5f : 7f) * kit.R(0.4f, 1.2f);
            float r = len * kit.R(0.16f, 0.24f);
            // The root sits 0.8 above the ceiling edge and z is drawn toward the camera, so the
            // cone grows out of the rock instead of floating under it.
            Hanging(b, new Vector3(x, ceilingEdge(x) + 0.8f, l.z - kit.R(0.5f, 2.5f)), len, r, ToColor(l.tint * kit.R(0.85f, 1.0f)), kit.R(0f, 360f), sides);
            // About one in four near stalactites gets a companion of half the length. The layer
            // test comes first, so far layers do not use up a random number here.
            if (l.z < 20f && kit.R(0f, 1f) < 0.25f)
                Hanging(b, new Vector3(x + r * 1.3f, ceilingEdge(x) + 0.6f, l.z - 1f), len * 0.5f, r * 0.6f, ToColor(l.tint * 0.9f), 0f, 4);
        }
    }

    static void Hanging(MeshBuilder b, Vector3 top, float len, float r, Color tint, float turn, int sides)
    {
        // Profile points are radius and height, listed from low to high: from the tip at -len up
        // to a wider root 1.5 above the anchor that vanishes in the ceiling.
        var profile = new[] { new Vector2(0f, -len), new Vector2(r * 0.45f, -len * 0.6f), new Vector2(r, 0f), new Vector2(r * 1.2f, 1.5f) };
        b.Append(Shapes.Lathe(profile, sides, caps: false), Shapes.Place(top, new Vector3(0f, turn, 0f)), tint);
    }

    static void Rising(MeshBuilder b, Vector3 foot, float len, float r, Color tint, float turn)
    {
        // Listed from low to high as in Hanging, so here the buried root comes first and the tip
        // last.
        var profile = new[] { new Vector2(r * 1.2f, -1.5f), new Vector2(r, 0f), new Vector2(r * 0.45f, len * 0.6f), new Vector2(0f, len) };
        b.Append(Shapes.Lathe(profile, 5, caps: false), Shapes.Place(foot, new Vector3(0f, turn, 0f)), tint);
    }

    static void WallCrystals(Kit kit, MeshBuilder crystals, MeshBuilder halos, Layer l, Func<float, float> floorEdge, Func<float, float> ceilingEdge)
    {
        float spacing = l.z < 20f ? 28f : 44f;
        float size = l.z < 20f ? 1f : 1.5f;
        int n = 0;
        for (float x = X_MIN + kit.R(0f, spacing); x < X_MAX; x += spacing * kit.R(0.6f, 1.4f), n++)
        {
            // Two clusters of three sit on the floor edge and the third on the ceiling. The loop
            // counts skipped places too, so leaving one out does not shift the pattern.
            bool low = n % 3 != 2;
            float y = low ? floorEdge(x) - kit.R(0.6f, 2.5f) : ceilingEdge(x) + kit.R(0.8f, 2.5f);
            // The near layer's floor edge drops into the chasm, so a cluster there would be lost
            // in the deep; ceiling clusters stay.
            if (low && l.chasm && InChasm(x)) continue;
            var color = n % 2 == 0 ? Teal : Magenta;
            var at = new Vector3(x, y, l.z - 0.6f);
            Cluster(kit, crystals, at, low ? Vec.Up : Vec.Down, size, color);
            // The glow is placed toward the camera in front of its crystals, so the transparent
            // quad is not cut by them.
            HaloQuad(halos, at + new Vector3(0f, low ? 1f : -1f, -1.5f) * size, 5f * size, color, 0.32f);
        }
    }

    static void Cluster(Kit kit, MeshBuilder b, Vector3 at, Vector3 up, float size, Vector3 color)
    {
        // Gives 3 to 5 crystals. The first is the longest at 2.6 times the size, and the rest grow
        // around it.
        int count = 3 + kit.rng.Next(3);
        for (int i = 0; i < count; i++)
        {
            // The z part is always negative, which leans the crystals toward the camera.
            var dir = Vector3.Normalize(up + new Vector3(kit.R(-0.7f, 0.7f), 0f, kit.R(-0.9f, -0.1f)));
            float len = size * (i == 0 ? 2.6f : kit.R(1.1f, 2f));
            // The root is sunk by 0.4 of the size against the growth direction, so the open lower
            // end stays inside the rock.
            Crystal(b, at + new Vector3(kit.R(-0.5f, 0.5f), 0f, kit.R(-0.3f, 0.3f)) * size - up * 0.4f * size, dir, len, len * kit.R(0.17f, 0.24f), color, kit.R(0f, 6f));
        }
    }

    /// <summary>A six-sided crystal with a pointed tip; each facet flat, shaded by a fixed light so it glints without the sun.</summary>
    static void Crystal(MeshBuilder b, Vector3 root, Vector3 dir, float len, float r, Vector3 color, float twist)
    {
        // A cross product with a nearly parallel axis is close to zero and cannot be normalized,
        // so a crystal pointing mostly along z uses Right instead.
        Vector3 side = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Z) < 0.9f ? Vec.Forward : Vec.Right));
        Vector3 side2 = Vector3.Cross(dir, side);
        Vector3 light = Vector3.Normalize(new Vector3(-0.35f, 0.75f, -0.55f));
        // The shaft takes 72 percent of the length, and the facets then run together into the tip.
        Vector3 mid = root + dir * len * 0.72f, tip = root + dir * len;
        Span<Vector3> ring = stackalloc Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            float a = twist + i * MathF.Tau / 6f;
            ring[i] = side * MathF.Cos(a) + side2 * MathF.Sin(a);
        }
        for (int i = 0; i < 6; i++)
        {
            Vector3 o0 = ring[i] * r, o1 = ring[(i + 1) % 6] * r;
            Vector3 n = Vector3.Normalize(ring[i] + ring[(i + 1) % 6]);
            // Brightness stays between 0.5 on facets turned away and 1 on facets that face the
            // fixed light.
            float lum = 0.5f + 0.5f * MathF.Max(0f, Vector3.Dot(n, light));
            b.color = ToColor(color * lum);
            int s = b.vertexCount;
            b.AddVertex(root + o0, n, Vector2.Zero);
            b.AddVertex(root + o1, n, Vector2.Zero);
            b.AddVertex(mid + o1 * 1.05f, n, Vector2.Zero);
            b.AddVertex(mid + o0 * 1.05f, n, Vector2.Zero);
            b.AddQuadFacing(s, s + 1, s + 2, s + 3, n);
            // The tip's facets lean toward the light and flash paler.
            Vector3 tn = Vector3.Normalize(n + dir * 0.8f);
            float tl = 0.55f + 0.45f * MathF.Max(0f, Vector3.Dot(tn, light));
            // A tip facet with brightness above 0.85 is mixed 55 percent toward white, the others
            // only 15 percent, so a few facets stand out sharply.
            b.color = ToColor(Vector3.Lerp(color * tl, Vector3.One, tl > 0.85f ? 0.55f : 0.15f));
            int t = b.vertexCount;
            b.AddVertex(mid + o0 * 1.05f, tn, Vector2.Zero);
            b.AddVertex(mid + o1 * 1.05f, tn, Vector2.Zero);
            b.AddVertex(tip, tn, Vector2.Zero);
            b.AddTriangleFacing(t, t + 1, t + 2, tn);
        }
    }

    static void GroundAndChasm(Kit kit, MeshBuilder crystals, MeshBuilder halos)
    {
        var b = new MeshBuilder();
        // One low-poly sphere is shared by all boulders; scale, turn and tint make each copy look
        // different.
        var boulder = Shapes.Sphere(0.5f, 7, 4);
        var tint = new Vector3(0.33f, 0.25f, 0.2f);
        float from = X_MIN;
        // Chasms have to be listed by rising x without overlap, as each strip starts where the
        // previous chasm ended. The floor pieces are -110 to 188, 236 to 603 and 641 to 820.
        foreach (var (a, e) in Chasms)
        {
            GroundStrip(b, from, a, tint);
            ChasmLip(b, a, +1f, tint);
            ChasmLip(b, e, -1f, tint);
            from = e;
        }
        GroundStrip(b, from, X_MAX, tint);

        // Boulders and stalagmites on the floor, behind the track and in front of it.
        for (float x = X_MIN + 6f; x < X_MAX; x += kit.R(9f, 20f))
        {
            // Within 9 units of a chasm FloorAt bends down steeply, and a boulder there would
            // stand on a slope.
            if (ChasmDistance(x) < 9f) continue;
            // Seven in ten stand behind the track and the rest in front; the band between -5 and 4
            // stays empty for the rails and their supports.
            float z = kit.R(0f, 1f) < 0.7f ? kit.R(4f, 10f) : kit.R(-8f, -5f);
            float y = FloorAt(x);
            if (kit.R(0f, 1f) < 0.45f)
                Rising(b, new Vector3(x, y, z), kit.R(2f, 5.5f), kit.R(0.7f, 1.3f), ToColor(tint * 0.95f), kit.R(0f, 360f));
            else
                b.Append(boulder,
                    Shapes.Place(new Vector3(x, y + 0.2f, z), new Vector3(kit.R(-12f, 12f), kit.R(0f, 90f), kit.R(-15f, 15f)), new Vector3(kit.R(1.8f, 3.6f), kit.R(1.2f, 2.4f), kit.R(1.6f, 2.8f))), ToColor(tint * kit.R(0.9f, 1.1f)));
            // Clusters grow only beside rocks behind the track, so their glow does not cover the
            // ride.
            if (z > 3f && kit.R(0f, 1f) < 0.16f)
            {
                var color = kit.R(0f, 1f) < 0.5f ? Teal : Magenta;
                var at = new Vector3(x + 2.2f, y, z + 0.5f);
                Cluster(kit, crystals, at, Vec.Up, 0.8f, color);
                HaloQuad(halos, at + new Vector3(0f, 1f, -1.2f), 4f, color, 0.28f);
            }
        }
        Finish(kit, b, "CaveFloor", kit.rock, true);
    }

    /// <summary>The floor's top as a height field across z, and its front face dropping away below the camera.</summary>
    static void GroundStrip(MeshBuilder dst, float x0, float x1, Vector3 tint)
    {
        var b = new MeshBuilder();
        ReadOnlySpan<float> zs = stackalloc float[] { -9f, -5f, -1f, 3f, 7.5f, 12.5f };
        ReadOnlySpan<float> drops = stackalloc float[] { 0.7f, 3f, 12f, 60f };
        const float step = 5f;
        int cols = (int)MathF.Ceiling((x1 - x0) / step) + 1;
        int rows = zs.Length + drops.Length;
        int start = b.vertexCount;
        for (int i = 0; i < cols; i++)
        {
            // The last column is pulled back to x1, so the strip ends exactly at the chasm's edge
            // instead of reaching over it.
            float x = MathF.Min(x0 + i * step, x1);
            float g = FloorAt(x);
            // The front face is added from its deepest row upward, so its rows continue directly
            // into the top rows: 0 to 3 are the face and 4 to 9 the top.
            for (int k = drops.Length - 1; k >= 0; k--)
            {
                float y = g - drops[k];
                // The row just under the lip is left without noise, which gives the front edge a
                // straight line.
                float z = zs[0] - 0.6f + (k == 0 ? 0f : (N2(x, y, 7f, 21) - 0.5f) * 1.6f);
                b.color = ToColor(tint * 0.6f * (0.8f + 0.3f * N2(x, y, 5f, 22)));
                b.AddVertex(new Vector3(x, y, z), Vec.Back, new Vector2(x, y) / 9f);
            }
            foreach (float z in zs)
            {
                // Noise moves the top by up to about 1.3 either way. Behind z = 6 it also climbs,
                // by 4.55 at z = 12.5, to meet the rock wall.
                float y = g + (N2(x, z, 7f, 23) - 0.5f) * 2.6f + MathF.Max(0f, z - 6f) * 0.7f;
                // Darker toward the camera: the floor's front edge frames the picture.
                float front = 0.5f + 0.32f * Smooth(-9f, 4f, z);
                b.color = ToColor(tint * front * (0.75f + 0.5f * N2(x, z, 4f, 24)));
                b.AddVertex(new Vector3(x, y, z), Vec.Up, new Vector2(x, z) / 9f);
            }
        }
        for (int i = 0; i + 1 < cols; i++)
            for (int k = 0; k + 1 < rows; k++)
            {
                int a = start + i * rows + k;
                // The strip runs from deep in front, up over the lip and back across the top.
                Vector3 outward = Vector3.Normalize(Vec.Back + Vec.Up * (k >= drops.Length - 1 ? 3f : 0.2f));
                b.AddQuadFacing(a, a + rows, a + rows + 1, a + 1, outward);
            }
        Faceted(dst, b);
    }

    /// <summary>The side wall of the floor where it breaks off into the chasm (<paramref name="facing"/> +1: faces +x).</summary>
    static void ChasmLip(MeshBuilder dst, float x, float facing, Vector3 tint)
    {
        var b = new MeshBuilder();
        ReadOnlySpan<float> zs = stackalloc float[] { -9.6f, -6f, -2f, 2f, 6f, 9f, 12.5f };
        ReadOnlySpan<float> drops = stackalloc float[] { 0f, 3f, 9f, 22f, 45f, 90f };
        int start = b.vertexCount;
        // The height is taken 0.01 outside the edge because FloorAt returns the chasm's floor of
        // -100 on the edge itself.
        float g = FloorAt(x - facing * 0.01f);
        foreach (float z in zs)
            foreach (float d in drops)
            {
                float y = g - d;
                // The wall draws back under the floor as it goes down, by 10.8 units at a depth of
                // 90, and noise breaks it up by about 1.2 either way.
                float xx = x - facing * (d * 0.12f + (N2(z, y, 5f, 31) - 0.5f) * 2.4f);
                b.color = ToColor(tint * (0.75f + 0.3f * N2(z, y, 4f, 32)));
                b.AddVertex(new Vector3(xx, y, z), new Vector3(facing, 0f, 0f), new Vector2(z, y) / 9f);
            }
        int rows = drops.Length;
        for (int i = 0; i + 1 < zs.Length; i++)
            for (int k = 0; k + 1 < rows; k++)
            {
                int a = start + i * rows + k;
                b.AddQuadFacing(a, a + rows, a + rows + 1, a + 1, new Vector3(facing, 0f, -0.2f));
            }
        Faceted(dst, b);
    }

    // ---------------------------------------------------------------- timber and iron

    static void Supports(Kit kit, IReadOnlyDictionary<string, CoasterTrack> tracks, MeshBuilder timber, MeshBuilder iron)
    {
        // The tests on x choose the parts with posts. AfterGap is divided: its first part hangs
        // from above up to x = 224, and trestles carry it from 226 on.
        Trestle(kit, tracks["StartTrack"], timber, x => x > -6f && x < 186f);
        Trestle(kit, tracks["AfterGap"], timber, x => x > 226f);
        Trestle(kit, tracks["LowerTrack"], timber, _ => true);
        Hangers(kit, tracks["AfterGap"], timber, iron, x => x < 224f, 7f);
        Hangers(kit, tracks["UpperTrack"], timber, iron, _ => true, 10f);
        BrokenEnd(tracks["StartTrack"], timber);
    }

    /// <summary>
    /// Returns positions and up vectors at even distances along the track, leaving out a margin at
    /// each end. A track shorter than two margins gives an empty list, and the callers then build
    /// nothing along it.
    /// </summary>
    static List<(Vector3 p, Vector3 up)> Stations(CoasterTrack track, float spacing, float margin)
    {
        var list = new List<(Vector3, Vector3)>();
        float total = TrackSampler.TotalLength(track);
        Vector3 lastTangent = Vec.Right;
        for (float d = margin; d <= total - margin; d += spacing)
        {
            // The tangent is passed by reference from sample to sample, so the stations have to be
            // taken in order along the track.
            var s = TrackSampler.At(track, d, ref lastTangent);
            list.Add((s.position, s.up));
        }
        return list;
    }

    // The underside of the sleepers, below the track's line.
    const float DECK_DROP = 1.35f;

    static void Trestle(Kit kit, CoasterTrack track, MeshBuilder b, Func<float, bool> where)
    {
        var wood = new Vector3(0.6f, 0.38f, 0.21f);
        var st = Stations(track, 9f, 2.5f).Where(s => where(s.p.X)).ToList();
        var tops = new List<(float x, float top, float foot)>();
        foreach (var (p, _) in st)
        {
            // The 0.24 is half the cap's width of 0.48, which brings its upper face flush with the
            // underside of the deck.
            float capY = p.Y - DECK_DROP - 0.24f;
            // Posts are sunk 0.6 into the ground to hide their open ends. Inside a chasm the floor
            // is -100, so posts there run down into the dark.
            float foot = FloorAt(p.X) - 0.6f;
            // Where the track runs close to the ground there is no room for a frame; the station
            // is left out of the bracing list too.
            if (capY - foot < 1.5f) continue;
            var tint = ToColor(wood * kit.R(0.86f, 1.06f));
            Beam(b, new Vector3(p.X, capY, -1.55f), new Vector3(p.X, capY, 1.55f), 0.48f, tint, caps: true);
            // The feet stand 1.35 times as far apart as the heads, at 1.51 instead of 1.12, which
            // gives the legs their outward slant.
            foreach (float z in new[] { -1.12f, 1.12f })
                Beam(b, new Vector3(p.X, capY - 0.2f, z), new Vector3(p.X, foot, z * 1.35f), 0.42f, tint);
            tops.Add((p.X, capY - 0.3f, foot));
        }
        // Cross bracing on the face the camera sees, storey by storey.
        for (int i = 0; i + 1 < tops.Count; i++)
        {
            var (xa, ta, fa) = tops[i];
            var (xb, tb, fb) = tops[i + 1];
            // Stations are 9 units apart along the track, so a wider gap usually means that one
            // was skipped, and no brace should span the hole.
            if (xb - xa > 14f) continue;
            // Bracing fits between the lower of the two heads and the higher of the two feet, so
            // it does not stick out beyond either frame.
            float top = MathF.Min(ta, tb), bottom = MathF.Max(fa, fb) + 0.8f;
            float h = top - bottom;
            if (h < 2.5f) continue;
            // No storey is higher than 7.5: a height of 20 gives 3 storeys of about 6.67 each,
            // with two diagonals and a cross bar apiece.
            int storeys = Math.Max(1, (int)MathF.Ceiling(h / 7.5f));
            float sh = h / storeys;
            var tint = ToColor(wood * kit.R(0.78f, 0.92f));
            const float z = -1.45f;
            for (int k = 0; k < storeys; k++)
            {
                float y0 = top - k * sh, y1 = y0 - sh;
                Beam(b, new Vector3(xa, y0, z), new Vector3(xb, y1, z), 0.24f, tint, sides: 4);
                Beam(b, new Vector3(xb, y0, z), new Vector3(xa, y1, z), 0.24f, tint, sides: 4);
                Beam(b, new Vector3(xa - 0.2f, y1, z - 0.05f), new Vector3(xb + 0.2f, y1, z - 0.05f), 0.3f, tint, sides: 4);
            }
        }
    }

    /// <summary>Track carried from above: a cross beam under the deck and two iron rods up out of sight.</summary>
    static void Hangers(Kit kit, CoasterTrack track, MeshBuilder timber, MeshBuilder iron, Func<float, bool> where, float spacing)
    {
        var wood = new Vector3(0.58f, 0.37f, 0.2f);
        foreach (var (p, _) in Stations(track, spacing, 2f))
        {
            // Stations outside the range are skipped before any random number is drawn.
            if (!where(p.X)) continue;
            float y = p.Y - DECK_DROP - 0.2f;
            Beam(timber, new Vector3(p.X, y, -1.75f), new Vector3(p.X, y, 1.75f), 0.4f, ToColor(wood * kit.R(0.85f, 1.05f)), caps: true);
            foreach (float z in new[] { -1.5f, 1.5f })
            {
                // Rods end 30 above the guide line, well past the near roof's edge at about 13.5
                // above it.
                Beam(iron, new Vector3(p.X, y - 0.3f, z), new Vector3(p.X, C(p.X) + 30f, z), 0.13f, ToColor(new Vector3(1f)), sides: 4);
                Beam(iron, new Vector3(p.X, y + 0.25f, z), new Vector3(p.X, y - 0.35f, z), 0.26f, ToColor(new Vector3(0.8f)), sides: 6, caps: true);
            }
        }
    }

    /// <summary>Iron rods carrying a platform from the roof, clear of the track running through above it.</summary>
    static void HangFromRoof(MeshBuilder iron, Vector3 c, Vector3 size)
    {
        foreach (float dx in new[] { -0.4f, 0.4f })
            foreach (float dz in new[] { -1.9f, 1.9f })
            {
                // Rods stand at 40 percent of the platform's length on either side of its centre
                // and start 0.1 below its top face. Their z is fixed at 1.9 and does not follow
                // the platform's depth.
                var foot = new Vector3(c.X + dx * size.X, c.Y + size.Y * 0.5f - 0.1f, dz);
                Beam(iron, foot, new Vector3(foot.X, C(c.X) + 30f, dz), 0.12f, Color.White, sides: 4);
                Beam(iron, foot + new Vector3(0f, 0.3f, 0f), foot - new Vector3(0f, 0.15f, 0f), 0.24f, Color.White, sides: 6, caps: true);
            }
        foreach (float dz in new[] { -1.9f, 1.9f })
            Beam(iron, new Vector3(c.X - 0.5f * size.X, c.Y + 0.1f, dz), new Vector3(c.X + 0.5f * size.X, c.Y + 0.1f, dz), 0.22f, Color.White, caps: true);
    }

    /// <summary>The first track's end droops over the chasm: a snapped post dangles from it.</summary>
    static void BrokenEnd(CoasterTrack track, MeshBuilder b)
    {
        var wood = new Vector3(0.5f, 0.35f, 0.21f);
        float total = TrackSampler.TotalLength(track);
        Vector3 lt = Vec.Right;
        // Taken 4 units before the end, so the track needs to be longer than that.
        var s = TrackSampler.At(track, total - 4f, ref lt);
        // The offset follows the track's own up vector, so the beam stays against the deck where
        // the track tilts down.
        Vector3 top = s.position - s.up * (DECK_DROP + 0.2f);
        Beam(b, top + new Vector3(0f, 0f, -1.5f), top + new Vector3(0f, 0f, 1.5f), 0.44f, ToColor(wood), caps: true);
        // The two posts differ in length and lean in opposite directions, so the end looks broken
        // rather than built that way.
        Beam(b, top + new Vector3(0.1f, -0.2f, -1.12f), top + new Vector3(-1.6f, -5.5f, -1.12f), 0.4f, ToColor(wood * 0.9f), caps: true);
        Beam(b, top + new Vector3(0.1f, -0.2f, 1.12f), top + new Vector3(1.1f, -3.2f, 1.4f), 0.4f, ToColor(wood * 0.85f), caps: true);
    }

    /// <summary>The loop bolted to an iron wheel behind it, on legs down to the floor.</summary>
    static void LoopFrame(CoasterTrack loop, MeshBuilder b)
    {
        const float z = 2.9f;
        var nodes = loop.nodes;
        Vector3 centre = Vector3.Zero;
        foreach (var n in nodes) centre += n.GetPos();
        // The mean of the nodes serves as the wheel's centre, which needs at least one node and an
        // even spread of them around the loop.
        centre /= nodes.Length;
        centre.Z = z;
        var white = ToColor(Vector3.One);
        var rim = new List<Vector3>();
        foreach (var (p, up) in Stations(loop, 5f, 0f))
        {
            // The up vector points into the loop, so going against it places the rim outside the
            // rails.
            Vector3 outer = p - up * (DECK_DROP + 0.3f);
            rim.Add(new Vector3(outer.X, outer.Y, z));
            Beam(b, new Vector3(outer.X, outer.Y, 1.1f), new Vector3(outer.X, outer.Y, z + 0.2f), 0.22f, white);
        }
        // The remainder joins the last rim point to the first and closes the wheel.
        for (int i = 0; i < rim.Count; i++) Beam(b, rim[i], rim[(i + 1) % rim.Count], 0.34f, white);
        for (int i = 0; i < nodes.Length; i++)
        {
            Vector3 p = nodes[i].GetPos();
            Vector3 outward = Vector3.Normalize(new Vector3(p.X - centre.X, p.Y - centre.Y, 0f));
            Vector3 end = p + outward * (DECK_DROP + 0.3f);
            Beam(b, centre, new Vector3(end.X, end.Y, z), 0.3f, white);
        }
        // The quarter turn about x lays the hub's axis along z, so its round face looks at the
        // camera.
        b.Append(Shapes.Cylinder(1.6f, 1.2f, 12), Shapes.Place(centre + new Vector3(0f, 0f, -0.1f), new Vector3(90f, 0f, 0f)), ToColor(new Vector3(0.85f)));
        float foot = FloorAt(centre.X) - 0.5f;
        foreach (float dx in new[] { -14f, 14f })
        {
            Beam(b, centre + new Vector3(0f, 0f, 0.3f), new Vector3(centre.X + dx, foot, z + 0.6f), 0.55f, white);
            // The cross brace meets the legs: at 45 percent of the height a leg has covered 55
            // percent of its sideways run. With the centre 20 above the foot, that is 9 up and 7.7
            // out.
            Beam(b, new Vector3(centre.X + dx * 0.55f, foot + (centre.Y - foot) * 0.45f, z + 0.5f), new Vector3(centre.X, foot + (centre.Y - foot) * 0.45f, z + 0.4f), 0.3f, white);
        }
    }

    /// <summary>
    /// A squared timber from <paramref name="a"/> to <paramref name="c"/> with chamfered edges (eight flat faces),
    /// one face turned toward the camera.
    /// </summary>
    static void Beam(MeshBuilder b, Vector3 a, Vector3 c, float w, Color tint, int sides = 8, bool caps = false)
    {
        Vector3 axis = c - a;
        float len = axis.Length();
        // A beam this short has no usable direction, and dividing by its length would spoil the
        // vertices.
        if (len < 1e-3f) return;
        Vector3 t = axis / len;
        Vector3 n0 = Vec.Back - t * Vector3.Dot(Vec.Back, t);
        // A beam running along z has nothing left after the projection, so Up takes the place of
        // Back as the facing direction.
        if (n0.LengthSquared() < 1e-4f) n0 = Vec.Up - t * Vector3.Dot(Vec.Up, t);
        n0 = Vector3.Normalize(n0);
        Vector3 n1 = Vector3.Cross(t, n0);
        Span<Vector2> ring = stackalloc Vector2[8];
        int count;
        float h = w * 0.5f;
        if (sides == 8)
        {
            // The chamfer takes 45 percent of the half width off each corner: a width of 0.4 gives
            // a half width of 0.2 and a cut of 0.09.
            float ch = h * 0.45f;
            ring[0] = new(h, -h + ch); ring[1] = new(h, h - ch); ring[2] = new(h - ch, h); ring[3] = new(-h + ch, h);
            ring[4] = new(-h, h - ch); ring[5] = new(-h, -h + ch); ring[6] = new(-h + ch, -h); ring[7] = new(h - ch, -h);
            count = 8;
        }
        else
        {
            // The ring has room for 8 points, so other side counts are held between 3 and 8.
            count = Math.Clamp(sides, 3, 8);
            for (int i = 0; i < count; i++)
            {
                // The half step turns flat sides, not corners, to the axes. Corners lie at half
                // the width from the axis, so a four-sided beam of width 0.3 measures only about
                // 0.21 across its faces.
                float ang = (i + 0.5f) * MathF.Tau / count;
                ring[i] = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * h;
            }
        }
        b.color = tint;
        // The texture repeats every 3 units along the beam, so long beams do not stretch the
        // grain.
        float along = len / 3f;
        for (int i = 0; i < count; i++)
        {
            Vector2 p0 = ring[i], p1 = ring[(i + 1) % count];
            Vector3 o0 = n0 * p0.X + n1 * p0.Y, o1 = n0 * p1.X + n1 * p1.Y;
            Vector3 n = Vector3.Normalize(o0 + o1);
            int s = b.vertexCount;
            float v0 = (float)i / count, v1 = (float)(i + 1) / count;
            // Each face has its own four vertices, because shared ones would blend the normals and
            // round off the edges.
            b.AddVertex(a + o0, n, new Vector2(0f, v0));
            b.AddVertex(a + o1, n, new Vector2(0f, v1));
            b.AddVertex(c + o1, n, new Vector2(along, v1));
            b.AddVertex(c + o0, n, new Vector2(along, v0));
            b.AddQuadFacing(s, s + 1, s + 2, s + 3, n);
        }
        if (!caps) return;
        foreach (var (centre, n) in new[] { (a, -t), (c, t) })
        {
            // The end is closed by a fan of triangles from the first ring point, which works
            // because the ring is convex.
            int s = b.vertexCount;
            for (int i = 0; i < count; i++) b.AddVertex(centre + n0 * ring[i].X + n1 * ring[i].Y, n, ring[i] / w + new Vector2(0.5f));
            for (int i = 1; i + 1 < count; i++) b.AddTriangleFacing(s, s + i, s + i + 1, n);
        }
    }

    // ---------------------------------------------------------------- lanterns

    static void PlaceLanterns(Kit kit, IReadOnlyDictionary<string, CoasterTrack> tracks, MeshBuilder iron, MeshBuilder glass, MeshBuilder halos)
    {
        // On brackets off the trestles' front posts, just below the deck.
        foreach (var (name, from, to, spacing) in new[] { ("StartTrack", 8f, 180f, 36f), ("AfterGap", 232f, 360f, 36f), ("LowerTrack", 380f, 590f, 40f) })
        {
            foreach (var (p, _) in Stations(tracks[name], spacing, 12f))
            {
                if (p.X < from || p.X > to) continue;
                float deck = p.Y - DECK_DROP - 0.5f;
                // A deck less than 4 units above the floor leaves too little room for a lantern to
                // hang clear of the ground.
                if (deck - FloorAt(p.X) < 4f) continue;
                var hook = new Vector3(p.X, deck - 0.4f, -2.25f);
                Beam(iron, new Vector3(p.X, deck - 0.4f, -1.2f), hook + new Vector3(0f, 0f, -0.1f), 0.12f, ToColor(Vector3.One), sides: 6);
                Lantern(kit, iron, glass, halos, hook, 1f);
            }
        }
        // Hung under the upper track's cross beams.
        foreach (var (p, _) in Stations(tracks["UpperTrack"], 30f, 15f))
            Lantern(kit, iron, glass, halos, new Vector3(p.X, p.Y - DECK_DROP - 0.45f, -1.95f), 1f);
        // On the near wall, where the track runs high in front of it.
        for (float x = -30f; x < 760f; x += kit.R(48f, 64f))
        {
            // The loop still draws a new step after a skip, so the spacing stays random across the
            // chasm.
            if (InChasm(x)) continue;
            var hook = new Vector3(x, C(x) + kit.R(2f, 5f), 10.6f);
            // The bracket runs back from the hook at z = 10.6 to 12.2 and ends in the near rock
            // wall at z = 12.
            Beam(iron, hook + new Vector3(0f, 0.1f, 1.6f), hook + new Vector3(0f, 0.1f, 0f), 0.14f, ToColor(Vector3.One), sides: 6);
            Lantern(kit, iron, glass, halos, hook, 1.15f, 14f);
        }
    }

    static void Lantern(Kit kit, MeshBuilder iron, MeshBuilder glass, MeshBuilder halos, Vector3 hook, float scale, float reach = 10f)
    {
        float s = scale;
        // The hook is the point it hangs from; the body's centre lies 0.85 below, scaled like all
        // the other measures.
        Vector3 body = hook - new Vector3(0f, 0.85f * s, 0f);
        var dark = ToColor(new Vector3(0.9f));
        Beam(iron, hook, hook - new Vector3(0f, 0.3f * s, 0f), 0.08f * s, dark, sides: 4);
        iron.Append(Shapes.Cone(0.42f * s, 0.32f * s, 6), Shapes.Place(body + new Vector3(0f, 0.36f * s, 0f)), dark);
        iron.Append(Shapes.Cylinder(0.38f * s, 0.1f * s, 6), Shapes.Place(body - new Vector3(0f, 0.38f * s, 0f)), dark);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var o = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.3f * s;
            Beam(iron, body + o + new Vector3(0f, 0.36f * s, 0f), body + o - new Vector3(0f, 0.36f * s, 0f), 0.06f * s, dark, sides: 4);
        }
        glass.color = Color.White;
        glass.Append(Shapes.Cylinder(0.27f * s, 0.66f * s, 8), Shapes.Place(body));
        HaloQuad(halos, body + new Vector3(0f, 0f, -0.5f), 5.5f * s, new Vector3(1f, 0.7f, 0.35f), 0.5f);
        // A small bright glow over a wide faint one makes a hot core. It sits 0.05 nearer the
        // camera so the two quads do not share a plane.
        HaloQuad(halos, body + new Vector3(0f, 0f, -0.55f), 1.8f * s, new Vector3(1f, 0.9f, 0.65f), 0.6f);
        // Registers the light for baking. It reaches only meshes passed to Finish after this line,
        // with a radius of reach times scale.
        kit.lights.Add(new Glow(body, reach * s, 0.6f));
    }

    /// <summary>A soft round glow facing the camera.</summary>
    static void HaloQuad(MeshBuilder b, Vector3 centre, float size, Vector3 color, float alpha)
    {
        float h = size * 0.5f;
        b.color = new Color(color.X, color.Y, color.Z, alpha);
        int s = b.vertexCount;
        // The corners map the whole texture once, so the round fade of HaloTexture fills the quad
        // and the vertex colour supplies tint and opacity.
        b.AddVertex(centre + new Vector3(-h, -h, 0f), Vec.Back, new Vector2(0f, 0f));
        b.AddVertex(centre + new Vector3(h, -h, 0f), Vec.Back, new Vector2(1f, 0f));
        b.AddVertex(centre + new Vector3(h, h, 0f), Vec.Back, new Vector2(1f, 1f));
        b.AddVertex(centre + new Vector3(-h, h, 0f), Vec.Back, new Vector2(0f, 1f));
        b.AddQuadFacing(s, s + 1, s + 2, s + 3, Vec.Back);
    }

    // ---------------------------------------------------------------- particles

    static void Particles(Kit kit, Transform camera)
    {
        // Dust motes drifting in the lantern light, born around wherever the camera looks.
        var dust = new GameObject("DustMotes");
        dust.transform.SetParent(camera, false);
        // The position is relative to the camera, 34 units ahead of it, so the dust source travels
        // with the view.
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
        // Five a second with a mean life of 4.5 s keeps about 22 alive, so the cap seldom cuts in.
        ps.maxParticles = 24;

        // Water dripping from a few stalactites near the track.
        foreach (float x in new[] { 128f, 338f, 522f })
        {
            var drip = new GameObject("Drip");
            // Starts 13.5 above the guide, the near roof's mean height, and at z = 9, in front of
            // the rock at 12.
            drip.transform.position = new Vector3(x + kit.R(-3f, 3f), C(x) + 13.5f, 9f);
            // Turns the emission from forward to straight down.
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
            d.emission.rateOverTime = kit.R(0.5f, 1.1f);
            // At most 1.1 drops a second, each living 1.4 s, means one or two in the air, so six
            // is ample.
            d.maxParticles = 6;
        }
    }

    // ---------------------------------------------------------------- finishing

    static Color ToColor(Vector3 v) => new(v.X, v.Y, v.Z, 1f);

    /// <summary>Copies <paramref name="src"/> into <paramref name="dst"/> with a flat normal per triangle: chiselled, low-poly rock.</summary>
    static void Faceted(MeshBuilder dst, MeshBuilder src)
    {
        var v = src.vertices; var t = src.triangles;
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            int a = t[i], c = t[i + 1], d = t[i + 2];
            // Clockwise fronts in a left-handed world: (c - a) x (d - a) points out.
            Vector3 n = Vector3.Cross(v[c] - v[a], v[d] - v[a]);
            // Triangles without area, such as those from the collapsed rows in Face, have no
            // normal and are dropped.
            if (n.LengthSquared() < 1e-10f) continue;
            n = Vector3.Normalize(n);
            int s = dst.vertexCount;
            foreach (int k in new[] { a, c, d })
            {
                // The builder gives its current colour to each added vertex, so the colour has to
                // be set before AddVertex.
                dst.color = src.colors[k];
                dst.AddVertex(v[k], n, src.uv[k]);
            }
            dst.AddTriangle(s, s + 1, s + 2);
        }
    }

    /// <summary>
    /// Bakes the cave's light into the vertex colours (lantern pools, darkness deep below the floor
    /// and up under the roof) and puts the mesh in the scene as static scenery.
    /// </summary>
    static void Finish(Kit kit, MeshBuilder b, string name, Material material, bool shade)
    {
        // An empty builder creates no scene object.
        if (b.vertexCount == 0) return;
        if (shade)
        {
            for (int i = 0; i < b.vertexCount; i++)
            {
                Vector3 p = b.vertices[i];
                Color c = b.colors[i];
                var col = new Vector3(c.r, c.g, c.b);
                float below = FloorRef(p.X) - p.Y;
                // The dark closes in faster around a chasm: 12 units below the floor line leaves a
                // factor of 0.5 there, but about 0.71 elsewhere. The factor does not go below
                // 0.12.
                float depth = InChasm(p.X) || ChasmDistance(p.X) < 10f ? 24f : 42f;
                float dark = below > 0f ? Math.Clamp(1f - below / depth, 0.12f, 1f) : 1f;
                // Measured from 15 above the guide, the light fades toward the roof but keeps at
                // least 0.55.
                float above = p.Y - (C(p.X) + 15f);
                if (above > 0f) dark *= Math.Clamp(1f - above / 30f, 0.55f, 1f);
                Vector3 glow = Vector3.Zero;
                foreach (var l in kit.lights)
                {
                    float d = Vector3.Distance(p, l.position);
                    if (d >= l.radius) continue;
                    // Squared below, this gives a soft falloff: halfway to the radius f is 0.5,
                    // and a lantern of strength 0.6 adds 0.15 of the warm colour.
                    float f = 1f - d / l.radius;
                    glow += WarmLight * (l.strength * f * f);
                }
                // Lantern light is dimmed less than the rock's own colour: at the darkest factor
                // of 0.12 the rock keeps 12 percent, while the glow keeps about 43 percent.
                col = col * dark + glow * (0.35f + 0.65f * dark) * 0.55f;
                // The baked colour overwrites the builder's own, so a second Finish on the same
                // builder would shade it twice. Alpha is kept.
                b.colors[i] = new Color(MathF.Min(col.X, 1f), MathF.Min(col.Y, 1f), MathF.Min(col.Z, 1f), c.a);
            }
        }
        // Cut into stretches along x, so the renderer can leave out the stretches the camera is far from.
        var parts = new Dictionary<int, (MeshBuilder part, Dictionary<int, int> map)>();
        var v = b.vertices; var t = b.triangles;
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            float cx = (v[t[i]].X + v[t[i + 1]].X + v[t[i + 2]].X) / 3f;
            // A triangle goes whole into the stretch that holds its centre: a centre at x = 95
            // gives 205 / 100, rounded down to 2.
            int key = (int)MathF.Floor((cx - X_MIN) / STRETCH);
            if (!parts.TryGetValue(key, out var entry)) parts[key] = entry = (new MeshBuilder(), new Dictionary<int, int>());
            for (int k = 0; k < 3; k++)
            {
                int src = t[i + k];
                // Maps old vertex numbers to new ones within a stretch, so vertices shared there
                // stay shared; one used by two stretches is copied into both.
                if (!entry.map.TryGetValue(src, out int dst))
                {
                    entry.part.color = b.colors[src];
                    dst = entry.part.AddVertex(v[src], b.normals[src], b.uv[src]);
                    entry.map[src] = dst;
                }
                entry.part.triangles.Add(dst);
            }
        }
        // Sorting by key creates the objects from left to right, independent of the dictionary's
        // order.
        foreach (var (key, (part, _)) in parts.OrderBy(p => p.Key))
        {
            var go = new GameObject(name + key);
            go.AddComponent<MeshFilter>().sharedMesh = part.ToMesh(name);
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            r.isStatic = true;
        }
    }

    // ---------------------------------------------------------------- textures

    static Texture2D RockTexture()
    {
        const int n = 128;
        var t = new Texture2D(n, n) { name = "CaveRock" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Both run from 0 up to but not including 1, so the last pixel leads back to the
                // first when the texture repeats.
                float u = (float)x / n, v = (float)y / n;
                float coarse = Textures.Fractal(u, v, 4, 4, 41);
                float fine = Textures.Fractal(u, v, 16, 2, 43);
                // Strata: faint bands that wander with the coarse noise.
                float strata = 0.5f + 0.5f * MathF.Sin((v * 6f + coarse * 1.5f) * MathF.Tau);
                float k = 0.72f + 0.2f * coarse + 0.08f * fine + 0.06f * strata;
                t.SetPixel(x, y, new Color(k, k * 0.98f, k * 0.95f));
            }
        t.Apply();
        return t;
    }

    static Texture2D GrainTexture()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { name = "CaveTimberGrain" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (float)x / n, v = (float)y / n;
                float warp = Textures.Fractal(u, v, 2, 3, 51);
                // The waves run across v, which Beam lays around the timber, so the grain lines
                // follow its length.
                float grain = 0.5f + 0.5f * MathF.Sin((v * 5f + warp * 1.2f) * MathF.Tau);
                float k = 0.8f + 0.14f * grain + 0.06f * Textures.Fractal(u, v, 8, 2, 53);
                t.SetPixel(x, y, new Color(k, k * 0.97f, k * 0.93f));
            }
        t.Apply();
        return t;
    }

    static Texture2D HaloTexture()
    {
        const int n = 64;
        // Repeating is off so that filtering at the border does not pull in colour from the
        // opposite side.
        var t = new Texture2D(n, n) { name = "CaveGlow", repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Pixel centres are mapped to -1 to 1, which puts the glow exactly in the middle.
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                // Cubing keeps the core bright and the rim faint: halfway out the opacity is
                // 0.125, and in the corners it is 0.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * a));
            }
        t.Apply();
        return t;
    }
}
