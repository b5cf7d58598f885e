/*
 * Builds a small JSON scene for each scenery kit and checks the meshes, sounds and refusals that
 * come out. Scene writes the JSON, Build passes it to SceneLoader on the test's own TestHost,
 * Scenery picks the root named after the kit, and Vertices flattens its meshes into one list.
 * Clearance checks borrow Ride and SurfacePoints from CaveSceneryTests, and layout checks derive a
 * CaveLayout from the tracks that were built. The desert height and the sound beds are also called
 * directly. Tests share no state.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>The other worlds' kits dress the same tracks as the cave: clear of the ride, the same for a seed, with their own glow and sound.</summary>
public class DarkWorldSceneryTests
{
    /// <summary>A drop into nothing (a chasm), a track above another, and a camera for the particles and the bed.</summary>
    static string Scene(string kit, int seed = 3, string options = "") => $$"""
        { "objects": [
          { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
          { "kind": "track", "name": "First", "nodes": [ [0, 0], [40, 2], [80, -4] ] },
          { "kind": "track", "name": "Lower", "nodes": [ [90, -2], [150, -8], [220, -8] ] },
          { "kind": "track", "name": "Upper", "nodes": [ [160, 6], [200, 7] ] },
          { "kind": "scenery", "kit": "{{kit}}", "seed": {{seed}}{{options}} }
        ] }
        """;

    static List<GameObject> Build(string json, TestHost t) => SceneLoader.Build(json, "world.json", t.Host);

    /// <summary>
    /// Single makes the root's name a rule: the test throws if no root, or more than one, is called
    /// the kit's name plus "Scenery".
    /// </summary>
    static GameObject Scenery(List<GameObject> roots, string kit) => roots.Single(r => r.name == kit + "Scenery");

    /// <summary>
    /// Returns the vertices as the meshes store them, with no transform applied, and includes
    /// inactive children.
    /// </summary>
    static List<System.Numerics.Vector3> Vertices(GameObject scenery)
        => scenery.GetComponentsInChildren<MeshFilter>(includeInactive: true).SelectMany(f => f.sharedMesh!.vertices).ToList();

    /// <summary>
    /// A kit named here goes through the ride, seed, no-tracks and options tests.
    /// </summary>
    public static TheoryData<string> Kits => new() { RatNestKit.NAME, LavaKit.NAME, ForestKit.NAME, RuinsKit.NAME };

    [Theory]
    [MemberData(nameof(Kits))]
    public void Nothing_is_built_where_the_cart_rides(string kit)
    {
        using var t = new TestHost();
        var roots = Build(Scene(kit), t);
        var scenery = Scenery(roots, kit);
        // Guards the check below, which an empty scenery would pass.
        Assert.True(Vertices(scenery).Count > 1000, "the world was built");
        var ride = new CaveSceneryTests.Ride(roots.Select(r => r.GetComponent<CoasterTrack>()).OfType<CoasterTrack>().ToList());
        // FirstOrDefault gives default when no surface point lies within the ride, so default
        // means clear.
        var inside = CaveSceneryTests.SurfacePoints(scenery).FirstOrDefault(ride.Contains);
        Assert.True(inside == default, $"scenery at {inside} is inside the ride");
    }

    [Theory]
    [MemberData(nameof(Kits))]
    public void The_same_seed_dresses_the_same_way_and_another_seed_differently(string kit)
    {
        // A host of its own for each dressing: within one host the second would be a copy of the first.
        List<System.Numerics.Vector3> Dress(int seed)
        {
            using var t = new TestHost();
            return Vertices(Scenery(Build(Scene(kit, seed), t), kit));
        }
        var a = Dress(3);
        // The lists are compared item by item, so the order of the vertices has to repeat as well
        // as their values.
        Assert.Equal(a, Dress(3));
        Assert.NotEqual(a, Dress(4));
    }

    [Theory]
    [InlineData(RatNestKit.NAME, "RatNestBed")]
    [InlineData(LavaKit.NAME, "LavaBed")]
    [InlineData(CaveKit.NAME, "CaveBed")]
    [InlineData(ForestKit.NAME, "MushroomForestBed")]
    [InlineData(RuinsKit.NAME, "RuinsBed")]
    public void The_world_brings_its_looping_bed_on_the_camera(string kit, string bed)
    {
        using var t = new TestHost();
        var roots = Build(Scene(kit), t);
        var camera = roots.Single(r => r.name == "Main Camera");
        // Single fails on a missing bed and also on one added twice.
        var source = camera.GetComponentsInChildren<AudioSource>(includeInactive: true).Single(s => s.gameObject.name == bed);
        Assert.True(source.loop);
        Assert.NotNull(source.clip);
        // A seamless loop: the clip is exactly the loop's length, so it repeats without a gap.
        Assert.Equal(WorldBeds.LOOP_SECONDS, source.clip!.length, 2);
    }

    [Fact]
    public void The_lava_glows_in_the_chasm_and_scrolls()
    {
        using var t = new TestHost();
        var scenery = Scenery(Build(Scene(LavaKit.NAME), t), LavaKit.NAME);
        var lava = scenery.GetComponentsInChildren<LavaMain>(includeInactive: true).Single();
        // Four vertices in a row are read as one slab: their smallest and largest X give its span,
        // and the first one's Y stands for its height.
        var surface = lava.GetComponent<MeshFilter>()!.sharedMesh!.vertices;
        // The first track drops into nothing between 80 and 90: lava lies below that gap.
        var slabs = surface.Chunk(4).Select(q => (from: q.Min(v => v.X), to: q.Max(v => v.X), y: q[0].Y)).ToList();
        // One slab has to bridge the whole gap: 79 to 91 passes, while 79 to 85 beside 85 to 91
        // does not.
        Assert.Contains(slabs, s => s.from < 80f && s.to > 90f && s.y < -20f);
        Assert.NotEqual(System.Numerics.Vector2.Zero, lava.mainOffsetSpeed);
    }

    [Fact]
    public void A_lava_pool_sits_in_a_basin_that_holds_its_foot_and_leaves_its_top_open()
    {
        using var t = new TestHost();
        string pool = """{ "name": "Pool", "template": "Hazards/LavaPool", "position": [85, -12], "scale": [0.5, 1, 1] },""";
        // The pool is spliced in as text just before the scenery entry, with its own trailing
        // comma. The match depends on the exact spacing in Scene; if that changes, Replace does
        // nothing and no pool is built.
        var roots = Build(Scene(LavaKit.NAME).Replace("""{ "kind": "scenery",""", pool + """{ "kind": "scenery","""), t);
        var scenery = Scenery(roots, LavaKit.NAME);
        // The pool is 6 wide, 3 deep and 6 across, its top at -12.
        var near = CaveSceneryTests.SurfacePoints(scenery).Where(v => MathF.Abs(v.X - 85f) < 3.6f && MathF.Abs(v.Z) < 3.6f).ToList();
        // The pool reaches from -12 down to -15, so a point between those heights is the basin's
        // wall beside it; the next check wants rock far below as well.
        Assert.Contains(near, v => v.Y > -15f && v.Y < -12f);
        Assert.Contains(near, v => v.Y < -25f);
        var over = near.FirstOrDefault(v => v.Y >= -12f);
        Assert.True(over == default, $"rock at {over} covers the pool's top");
    }

    [Fact]
    public void Over_a_chasm_the_forest_floor_is_open_by_the_ride_and_runs_on_far_behind_it()
    {
        using var t = new TestHost();
        var roots = Build(Scene(ForestKit.NAME), t);
        var layout = CaveLayout.FromTracks(roots.Select(r => r.GetComponent<CoasterTrack>()).OfType<CoasterTrack>().ToList());
        // Measured in the middle of the first chasm, away from the edges where the floor ends.
        float x = (layout.Chasms[0].start + layout.Chasms[0].end) / 2f;
        var ground = Scenery(roots, ForestKit.NAME).GetComponentsInChildren<MeshFilter>(includeInactive: true)
            .Where(f => f.gameObject.name.StartsWith("Ground", StringComparison.Ordinal))
            .SelectMany(f => f.sharedMesh!.vertices).Where(v => MathF.Abs(v.X - x) < 2f).ToList();
        // The cart falls through here: nothing of the ground by the ride stands above the depths.
        Assert.DoesNotContain(ground, v => v.Z < 12f && v.Y > CaveLayout.CHASM_FLOOR + 1f);
        // Also keeps the check above honest, since that one would pass if no ground had been found
        // at all.
        Assert.Contains(ground, v => v.Z >= OutdoorBuild.BRIDGED_FROM && v.Y >= layout.FloorRef(x));
    }

    [Theory]
    [MemberData(nameof(Kits))]
    public void A_world_with_no_tracks_and_no_camera_is_a_short_stretch_of_rock(string kit)
    {
        using var t = new TestHost();
        // Assert.Single also shows that the scenery is the only root built.
        var scenery = Assert.Single(Build($$"""{ "objects": [ { "kind": "scenery", "kit": "{{kit}}" } ] }""", t));
        Assert.NotEmpty(Vertices(scenery));
        Assert.Empty(t.LogSink.Errors);
    }

    [Theory]
    [MemberData(nameof(Kits))]
    public void Options_are_refused_by_name(string kit)
    {
        using var t = new TestHost();
        // The options text starts with a comma because Scene appends it directly after the seed.
        // Even an empty list is refused.
        var e = Assert.Throws<SceneDataException>(() => Build(Scene(kit, options: """, "options": { "hang": [] }"""), t));
        Assert.Contains($"field 'options': the {kit} kit takes no options", e.Message);
    }

    [Fact]
    public void The_desert_keeps_the_floor_line_by_the_ride_and_only_ever_adds_sand_behind_it()
    {
        using var t = new TestHost();
        var roots = Build(Scene(RuinsKit.NAME), t);
        var layout = CaveLayout.FromTracks(roots.Select(r => r.GetComponent<CoasterTrack>()).OfType<CoasterTrack>().ToList());
        bool dunes = false;
        // Z runs from in front of the track to far behind it. The values 10 and 10.5 straddle the
        // edge where the sand stops having to equal the floor line and only has to be no lower.
        for (float x = layout.XMin; x <= layout.XMax; x += 1.7f)
            foreach (float z in new[] { -9f, -2f, 0f, 4f, 10f, 10.5f, 18f, 33f, 60f, 85f, 110f, 122f })
            {
                float floor = layout.FloorAt(x), sand = RuinsDesert.Height(layout, x, z);
                // Pieces and trestles stand on the floor line: sand below it would leave them in the air.
                if (z <= 10f) Assert.Equal(floor, sand);
                else Assert.True(sand >= floor, $"the sand at ({x}, {z}) is {floor - sand} below the floor line");
                // One point more than 2 above the floor line is enough to set this; without it a
                // wholly flat desert would pass.
                dunes |= z > 10f && sand > floor + 2f;
            }
        Assert.True(dunes, "the sand rises behind the ride");
    }

    public static TheoryData<string> Beds => new() { "Cave", "Forest", "Ruins", "RatNest", "Lava" };

    [Theory]
    [MemberData(nameof(Beds))]
    public void Each_bed_is_heard_without_clipping_and_loops_without_a_click(string world)
    {
        // A name added to Beds needs an arm here, or its case throws.
        var bed = world switch
        {
            "Cave" => WorldBeds.Cave(), "Forest" => WorldBeds.Forest(), "Ruins" => WorldBeds.Ruins(),
            "RatNest" => WorldBeds.RatNest(), "Lava" => WorldBeds.Lava(), _ => throw new ArgumentException(world),
        };
        // A peak of 1 is full scale; the lower bound catches a bed that is too faint.
        Assert.InRange(bed.Peak(), 0.2f, 1f);
        Assert.True(bed.Rms() > 0.02f, $"the {world} bed is nearly silent (rms {bed.Rms()})");
        // The end runs into the start: a jump between them would click every eight seconds.
        var s = bed.Samples;
        Assert.True(MathF.Abs(s[^1] - s[0]) < 0.1f, $"the {world} bed jumps {s[^1] - s[0]} at its seam");
    }
}
