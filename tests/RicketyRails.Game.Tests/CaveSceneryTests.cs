/*
 * Builds small JSON scenes through SceneLoader and checks the layout and meshes that the Cave kit
 * derives from their tracks. The layout tests read a CaveLayout made from the built tracks, while
 * the others look at the CaveScenery root and its children. For the clearance tests, SurfacePoints
 * turns the scenery's triangles into a grid of world points and Ride.Contains says whether a point
 * falls in the space a cart fills, first for the scene made here and then for each level file.
 * Each test opens its own host, and the ones that compare two loads depend on whether those loads
 * share it.
 */
using System.Globalization;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>The Cave kit takes its layout from the scene's tracks: it moves with them, keeps the cart's corridor clear and repeats for a seed.</summary>
public class CaveSceneryTests
{
    /// <summary>A ride with a drop into nothing at the end of the first track, a track above another, and the scenery.</summary>
    static string Scene(float dx = 0f, float dy = 0f, int seed = 3, string options = "")
    {
        // The invariant culture keeps the decimal point a point: with a decimal comma, 40.5 and 2
        // would come out as three array entries instead of two. The offsets are added here so that
        // tracks and Pad shift as one.
        string P(float x, float y) => string.Create(CultureInfo.InvariantCulture, $"[{x + dx}, {y + dy}]");
        return $$"""
        { "objects": [
          { "kind": "track", "name": "First", "nodes": [ {{P(0, 0)}}, {{P(40, 2)}}, {{P(80, -4)}} ] },
          { "kind": "track", "name": "Lower", "nodes": [ {{P(90, -2)}}, {{P(150, -8)}}, {{P(220, -8)}} ] },
          { "kind": "track", "name": "Upper", "nodes": [ {{P(160, 6)}}, {{P(200, 7)}} ] },
          { "id": "Pad", "kind": "volume", "centre": {{P(120, -2)}}, "size": [4, 1, 3] },
          { "kind": "scenery", "kit": "Cave", "seed": {{seed}}{{options}} }
        ] }
        """;
    }

    static List<GameObject> Build(string json, TestHost t) => SceneLoader.Build(json, "cave.json", t.Host);

    /// <summary>
    /// These vertices stay in each mesh's own space, in hierarchy order, so comparing two lists
    /// compares shape and order. SurfacePoints is the one that applies the transforms, for checks
    /// against world positions.
    /// </summary>
    static List<Vector3> Vertices(GameObject scenery)
        => scenery.GetComponentsInChildren<MeshFilter>(includeInactive: true).SelectMany(f => f.sharedMesh!.vertices).ToList();

    /// <summary>
    /// Roots without a track give null here, which OfType drops.
    /// </summary>
    static List<CoasterTrack> Tracks(List<GameObject> roots) => roots.Select(r => r.GetComponent<CoasterTrack>()).OfType<CoasterTrack>().ToList();

    [Fact]
    public void Moving_the_tracks_moves_the_cave_with_them()
    {
        using var t = new TestHost();
        var here = CaveLayout.FromTracks(Tracks(Build(Scene(), t)));
        // Both axes move at once, so a sample at x must be looked up at x + 300 and its height
        // compared 40 lower.
        var there = CaveLayout.FromTracks(Tracks(Build(Scene(dx: 300f, dy: -40f), t)));
        Assert.Equal(here.XMin + 300f, there.XMin, 2);
        foreach (float x in new[] { -50f, 0f, 45f, 130f, 190f, 300f })
        {
            Assert.Equal(here.Guide(x) - 40f, there.Guide(x + 300f), 2);
            // Inside a chasm the expected floor does not follow the tracks: it has the same height
            // in both layouts, so the 40 comes off only outside one.
            Assert.Equal(here.FloorAt(x) - (here.InChasm(x) ? 0f : 40f), there.FloorAt(x + 300f), 2);
        }
        // The chasm edges are compared exactly, with no rounding, unlike the heights above.
        Assert.Equal(here.Chasms.Select(c => (c.start + 300f, c.end + 300f)), there.Chasms);
    }

    [Fact]
    public void The_floor_opens_only_where_an_open_end_has_no_track_below_it()
    {
        using var t = new TestHost();
        var layout = CaveLayout.FromTracks(Tracks(Build(Scene(), t)));
        // The first track ends over nothing until the lower track starts, the lower one over nothing at
        // all; the upper one ends over the lower, which catches the cart.
        Assert.Equal(2, layout.Chasms.Count);
        // The first track ends at x 80 and the lower one starts at 90, so this chasm must open
        // before the track's end and close only after the next track has begun.
        Assert.True(layout.Chasms[0] is { start: < 80f, end: > 90f and < 120f }, $"first chasm {layout.Chasms[0]}");
        Assert.True(layout.Chasms[1] is { start: > 200f and < 220f }, $"second chasm {layout.Chasms[1]}");
        // The upper track ends at x 200 with the lower one beneath it until 220. A chasm opened
        // for that end, starting ahead of it as the others do, is what this sample just short of
        // 200 looks for.
        Assert.False(layout.InChasm(195f));
        Assert.True(layout.FloorAt(150f) < -8f - 5f, $"the floor at 150 is {layout.FloorAt(150f)}, under a track at -8");
    }

    /// <summary>Half the width of the ride: the sleepers and the cart, short of the hanger rods beside it.</summary>
    const float RIDE_HALF_WIDTH = 1.3f;

    /// <summary>The box a riding cart fills at each point of a track: from just above the rails 3.5 units up, across the ride's width.</summary>
    internal sealed class Ride(List<CoasterTrack> tracks)
    {
        /// <summary>
        /// Frames are taken every half unit of track length. The last direction is handed from one
        /// sample to the next by reference, so samples must be taken in order, and it starts afresh
        /// for each track.
        /// </summary>
        readonly List<(Vector3 p, Vector3 tangent, Vector3 up)> _frames = tracks.SelectMany(t =>
        {
            var list = new List<(Vector3, Vector3, Vector3)>();
            Vector3 last = Vec.Right;
            float length = TrackPositions.Length(t);
            for (float d = 0f; d <= length; d += 0.5f)
            {
                var s = TrackSampler.At(t, d, ref last);
                list.Add((s.position, s.tangent, s.up));
            }
            return list;
        }).ToList();

        /// <summary>
        /// Tests the point against every nearby frame as a slab one unit long, 0.5 each way along
        /// the tangent. With frames half a unit apart the slabs overlap, so no gap opens between
        /// them. The height is measured along the frame's own up, so the box tilts with the track,
        /// and starts at 0.2 to leave out what lies at rail level.
        /// </summary>
        public bool Contains(Vector3 v)
        {
            if (MathF.Abs(v.Z) >= RIDE_HALF_WIDTH) return false;
            var flat = new Vector3(v.X, v.Y, 0f);
            foreach (var (p, tangent, up) in _frames)
            {
                // A cheap rejection that loses no hit: a point 0.5 along and 3.5 up is about 3.54
                // from the frame, still under 4 on X.
                if (MathF.Abs(p.X - v.X) > 4f) continue;
                var o = flat - p;
                if (MathF.Abs(Vector3.Dot(o, tangent)) < 0.5f && Vector3.Dot(o, up) is > 0.2f and < 3.5f) return true;
            }
            return false;
        }
    }

    /// <summary>Points over each triangle near the track's plane, no more than half a unit apart, so a beam passing through is seen between its ends.</summary>
    internal static IEnumerable<Vector3> SurfacePoints(GameObject scenery)
    {
        foreach (var f in scenery.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            // The ride's frames are in world space, so the vertices must be brought there before
            // they are compared.
            var m = f.transform.localToWorldMatrix;
            var v = f.sharedMesh!.vertices.Select(p => Vector3.Transform(p, m)).ToArray(); var tri = f.sharedMesh.triangles;
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                Vector3 a = v[tri[i]], b = v[tri[i + 1]], c = v[tri[i + 2]];
                // Only a triangle wholly on one side of the ride's width is skipped. One with
                // corners on both sides is kept, even when no corner is inside, because it crosses
                // the track's plane.
                if (MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) >= RIDE_HALF_WIDTH || MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) <= -RIDE_HALF_WIDTH) continue;
                float longest = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a)));
                // The longest edge sets the division for the whole triangle. An edge of 1.2 gives
                // n = 3, steps of at most 0.4 and 10 points; a triangle with no length still gives
                // n = 1 and its three corners, which also avoids dividing by zero.
                int n = Math.Max(1, (int)MathF.Ceiling(longest / 0.5f));
                for (int i1 = 0; i1 <= n; i1++)
                    for (int i2 = 0; i1 + i2 <= n; i2++)
                        yield return a + (b - a) * (i1 / (float)n) + (c - a) * (i2 / (float)n);
            }
        }
    }

    [Fact]
    public void Nothing_is_built_where_the_cart_rides()
    {
        using var t = new TestHost();
        // The option names the Pad by its id, so what the kit builds for it is checked along with
        // the rest.
        var roots = Build(Scene(options: """, "options": { "hang": ["Pad"] }"""), t);
        var scenery = roots.Single(r => r.name == "CaveScenery");
        // Without this, an empty cave would pass the clearance check below.
        Assert.True(Vertices(scenery).Count > 1000, "the cave was built");
        var ride = new Ride(Tracks(roots));
        // The search stops at the first point inside; when there is none it yields the zero
        // vector, which the assertion reads as clear.
        var inside = SurfacePoints(scenery).FirstOrDefault(ride.Contains);
        Assert.True(inside == default, $"scenery at {inside} is inside the ride");
    }

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        // The ordinal sort gives the cases the same order whatever order the file system lists
        // them in.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", LevelScene.FOLDER), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_level_has_scenery_where_the_cart_rides(string level)
    {
        using var run = new LevelRun(SaveLoad.SetRatingPrompted);
        run.Load(level, 1);
        run.Frames(1);
        // Each world names its scenery root after its kit.
        var scenery = GameObject.Find(GameObject.FindObjectOfType<LevelWorld>()!.world + "Scenery");
        Assert.NotNull(scenery);
        var ride = new Ride(GameObject.FindObjectsOfType<CoasterTrack>().ToList());
        var inside = SurfacePoints(scenery).FirstOrDefault(ride.Contains);
        Assert.True(inside == default, $"scenery at {inside} is inside the ride");
        // Meshes alone would miss a collider larger than what is drawn, so solid ones are tested
        // by their bounds. Triggers are left out. The "is var b" pattern always matches and only
        // keeps the bounds for both corners.
        var solid = scenery.GetComponentsInChildren<Collider>(includeInactive: true).Where(c => !c.isTrigger)
            .FirstOrDefault(c => c.bounds is var b && SurfaceOfBox(b.min, b.max).Any(ride.Contains));
        Assert.True(solid is null, $"the collider of {solid?.name} stands in the ride");
    }

    /// <summary>Points over a box's faces half a unit apart.</summary>
    static IEnumerable<Vector3> SurfaceOfBox(Vector3 min, Vector3 max)
    {
        // For each x and y step, three depths are tried: the two sides pulled in to 1.29, because
        // Ride.Contains refuses 1.3 itself, and the middle. A box from z 0.5 to 3 gives 0.5 and
        // 1.29, and the middle is dropped because it lies outside the box.
        for (float x = min.X; x <= max.X; x += 0.5f)
            for (float y = min.Y; y <= max.Y; y += 0.5f)
                foreach (float z in new[] { MathF.Max(min.Z, -RIDE_HALF_WIDTH + 0.01f), 0f, MathF.Min(max.Z, RIDE_HALF_WIDTH - 0.01f) })
                    if (z >= min.Z && z <= max.Z) yield return new Vector3(x, y, z);
    }

    [Fact]
    public void The_same_seed_dresses_the_same_way_and_another_seed_differently()
    {
        // A host of its own for each dressing: within one host the second would be a copy of the first.
        List<Vector3> Dress(int seed)
        {
            using var t = new TestHost();
            return Vertices(Build(Scene(seed: seed), t).Single(r => r.name == "CaveScenery"));
        }
        var a = Dress(3);
        // Exact equality in order: the same seed must repeat every coordinate and the sequence the
        // meshes are built in.
        Assert.Equal(a, Dress(3));
        Assert.NotEqual(a, Dress(4));
    }

    [Fact]
    public void Loading_the_same_scene_again_copies_its_scenery_and_a_changed_track_dresses_anew()
    {
        using var t = new TestHost();
        const string camera = """{ "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] }, """;
        // The camera is spliced in by matching the scene's opening text. If that text changes,
        // nothing is inserted and Load fails to find its Main Camera.
        string scene = Scene().Replace("{ \"objects\": [", "{ \"objects\": [ " + camera, StringComparison.Ordinal);
        (GameObject scenery, GameObject camera) Load(string json)
        {
            var roots = Build(json, t);
            return (roots.Single(r => r.name == "CaveScenery"), roots.Single(r => r.name == "Main Camera"));
        }
        var first = Load(scene);
        var again = Load(scene);
        // The second load must give an object of its own that matches the first in vertices and in
        // the names and order of its children.
        Assert.NotSame(first.scenery, again.scenery);
        Assert.Equal(Vertices(first.scenery), Vertices(again.scenery));
        Assert.Equal(
            Enumerable.Range(0, first.scenery.transform.childCount).Select(i => first.scenery.transform.GetChild(i).name),
            Enumerable.Range(0, again.scenery.transform.childCount).Select(i => again.scenery.transform.GetChild(i).name));
        // What follows the view comes along on the new scene's own camera.
        Assert.NotNull(again.camera.transform.Find("DustMotes"));
        Assert.Equal(first.camera.transform.Find("DustMotes")!.localPosition, again.camera.transform.Find("DustMotes")!.localPosition);
        // A shift of 5 in height alone is enough to require a new dressing, though the seed and
        // the track shapes are the same.
        var moved = Load(Scene(dy: 5f).Replace("{ \"objects\": [", "{ \"objects\": [ " + camera, StringComparison.Ordinal));
        Assert.NotEqual(Vertices(first.scenery), Vertices(moved.scenery));
    }

    /// <summary>
    /// The extra text lands inside the track object after its nodes, so the three cases differ only
    /// in what makes the track movable: nothing, a MoveTrack component, or isStatic set to false.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(""", "components": [{ "type": "MoveTrack", "translate": [0, 5] }]""", false)]
    [InlineData(""", "fields": { "isStatic": false }""", false)]
    public void Only_a_track_that_stays_put_stands_on_timber(string extra, bool carried)
    {
        using var t = new TestHost();
        var roots = Build($$"""{ "objects": [ { "kind": "track", "name": "T", "nodes": [[0, 0], [40, 2], [80, 0]]{{extra}} }, { "kind": "scenery", "kit": "Cave" } ] }""", t);
        var scenery = roots.Single(r => r.name == "CaveScenery");
        bool timber = Enumerable.Range(0, scenery.transform.childCount).Any(i => scenery.transform.GetChild(i).name.StartsWith("Timber", StringComparison.Ordinal));
        Assert.Equal(carried, timber);
    }

    [Fact]
    public void A_cave_with_no_tracks_and_no_camera_is_a_short_stretch_of_rock()
    {
        using var t = new TestHost();
        // Assert.Single also proves that the scenery is the only root such a scene produces.
        var scenery = Assert.Single(Build("""{ "objects": [ { "kind": "scenery", "kit": "Cave" } ] }""", t));
        Assert.NotEmpty(Vertices(scenery));
        Assert.Empty(t.LogSink.Errors);
    }

    /// <summary>
    /// The first case is an option the kit knows with an id that no object has, the second an
    /// option it does not know. Either must stop the load with the option's path in the message.
    /// </summary>
    [Theory]
    [InlineData(""", "options": { "hang": ["Nobody"] }""", "field 'options.hang': no object with id \"Nobody\"")]
    [InlineData(""", "options": { "glow": 2 }""", "field 'options.glow': the Cave kit has no such option")]
    public void Bad_kit_options_name_the_option(string options, string message)
    {
        using var t = new TestHost();
        var e = Assert.Throws<SceneDataException>(() => Build(Scene(options: options), t));
        Assert.Contains(message, e.Message);
    }
}
