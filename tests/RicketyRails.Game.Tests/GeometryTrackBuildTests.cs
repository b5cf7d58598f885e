/*
 * Checks what a CoasterTrack builds from its nodes: handles, distance tables, rail mesh, sleepers,
 * solid colliders and trigger plates. Most tests write a small JSON scene with TrackScene, load it
 * through SceneFileHost and fetch the result with Track(). One builds its track in code and calls
 * PrepareForPlay itself, and another loads the TrackCheck scene by name. The expected numbers
 * follow from the node positions and the default sizes, so a change to those defaults has to be
 * carried over here.
 */
using System.Globalization;
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Tests.PathFixtures;

namespace RicketyRails.Game.Tests;

public class GeometryTrackBuildTests
{
    /// <summary>
    /// The invariant culture keeps a point as the decimal separator; a comma would break the JSON
    /// array on some machines.
    /// </summary>
    static string Node(Vector3 p) => string.Create(CultureInfo.InvariantCulture,
        $"{{ \"name\": \"N\", \"position\": [{p.X}, {p.Y}, {p.Z}], \"components\": [ {{ \"type\": \"CoasterNode\" }} ] }}");

    /// <summary>A scene with one track authored by its node positions only.</summary>
    static string TrackScene(bool circuit, Vector3[] nodes, string extraFields = "", string overrides = "")
        => $$"""
        { "objects": [ { "id": "t", "name": "Track",
            "components": [ { "type": "CoasterTrack", "circuit": {{(circuit ? "true" : "false")}} {{extraFields}} } ],
            {{overrides}}
            "children": [ {{string.Join(", ", nodes.Select(Node))}} ] } ] }
        """;

    /// <summary>
    /// The straight distances between neighbours are about 12.65, 13 and 12.65, so each smoothed
    /// segment must measure more than 12.
    /// </summary>
    static readonly Vector3[] Hills = { new(0, 0, 0), new(12, 4, 0), new(24, -1, 0), new(36, 3, 0) };
    /// <summary>
    /// A level track of length 20 keeps the expected positions easy to work out: X runs along the
    /// track, Y is height and Z is the sideways offset.
    /// </summary>
    static readonly Vector3[] Flat = { new(0, 0, 0), new(20, 0, 0) };

    /// <summary>
    /// The search takes no name, so it suits scenes that hold a single track. A scene without one
    /// gives null, which shows up as a failure at the first use.
    /// </summary>
    static CoasterTrack Track() => GameObject.FindObjectOfType<CoasterTrack>()!;

    /// <summary>
    /// Yields direct children only, in sibling order, and reads them lazily. Callers that go
    /// through the result more than once turn it into a list first.
    /// </summary>
    static IEnumerable<GameObject> Children(GameObject folder)
        => Enumerable.Range(0, folder.transform.childCount).Select(i => folder.transform.GetChild(i).gameObject);

    [Fact]
    public void A_track_authored_by_node_positions_is_smoothed_measured_and_built_at_load()
    {
        using var s = new SceneFileHost(TrackScene(false, Hills));
        CoasterTrack track = Track();
        Assert.True(track.IsPrepared);
        Assert.Equal(4, track.nodes.Length);
        Assert.Equal(Hills, track.nodes.Select(n => n.GetPos()));

        // Control points where smoothing puts them.
        Vector3 here = Hills[1], prev = Hills[0], next = Hills[2];
        // An inner node takes its direction from the line between its two neighbours, here from
        // (0, 0) to (24, -1), and each handle reaches half the distance to the neighbour on its
        // side.
        Vector3 d = Vector3.Normalize(next - prev);
        Near(here - d * (here - prev).Length() * 0.5f, track.nodes[1].controlPoints[0].transform.position);
        Near(here + d * (next - here).Length() * 0.5f, track.nodes[1].controlPoints[1].transform.position);
        // The first node of an open track has no previous neighbour, so its handle lies halfway
        // along the straight line to node 1, at (6, 2, 0).
        Near(Hills[0] + (Hills[1] - Hills[0]) * 0.5f, track.nodes[0].controlPoints[1].transform.position);
        // Handles made at load hang under their node, so they move along with it.
        Assert.Same(track.nodes[1].transform, track.nodes[1].controlPoints[0].transform.parent);

        // Tables for every segment, so distance riding works at once.
        for (int a = 0; a < 3; a++)
        {
            Assert.Equal(11, track.nodes[a].uTable.Length);
            Assert.True(track.nodes[a].length > 12f);
        }
        // Asking for the full measured length must land on the end of the segment, which ties the
        // table and the length together.
        Near(track.Interpolate(1f, 0), track.InterpolateUnits(0, track.nodes[0].length));

        // Rails, sleepers, colliders and trigger volumes under the track.
        Mesh rails = track.transform.Find("Rails")!.gameObject.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.True(rails.vertexCount > 100);
        Assert.NotNull(track.RailMesh!.MeshRenderer!.sharedMaterial);
        Assert.NotEmpty(track.Sleepers);
        Assert.All(track.Sleepers, sl => Assert.Equal(CoasterTrack.TRACK_SLEEPER_TAG, sl.tag));
        Assert.Equal(CoasterTrack.TRACK_SLEEPERS_FOLDER, track.SleepersFolder!.name);
        Assert.Equal(CoasterTrack.TRACK_COLLIDERS_FOLDER, track.TrackCollidersFolder!.name);
        Assert.Equal(CoasterTrack.TRACK_TRIGGERS_FOLDER, track.TrackTriggersFolder!.name);
        Assert.Empty(s.LogSink.Errors);
    }

    [Fact]
    public void Stored_control_points_and_tables_are_kept()
    {
        // The stored values are chosen to differ from what a rebuild would give: a table of 3
        // entries instead of 11, a length of 9.5, and handles off the straight line. Default
        // smoothing would put the handle ca1 at (4.5, 0, 0).
        const string json = """
        { "objects": [ { "id": "t", "name": "Track",
            "components": [ { "type": "CoasterTrack", "circuit": false, "nodes": [ { "component": "a" }, { "component": "b" } ] } ],
            "children": [
              { "id": "na", "position": [0, 0, 0], "components": [ { "type": "CoasterNode", "id": "a", "length": 9.5, "uTable": [0, 0.2, 1],
                  "controlPoints": [ { "ref": "ca0" }, { "ref": "ca1" } ] } ],
                "children": [ { "id": "ca0", "position": [-1, 0, 0] }, { "id": "ca1", "position": [2, 3, 0] } ] },
              { "id": "nb", "position": [9, 0, 0], "components": [ { "type": "CoasterNode", "id": "b",
                  "controlPoints": [ { "ref": "cb0" }, { "ref": "cb1" } ] } ],
                "children": [ { "id": "cb0", "position": [-2, 3, 0] }, { "id": "cb1", "position": [1, 0, 0] } ] } ] } ] }
        """;
        using var s = new SceneFileHost(json);
        CoasterTrack track = Track();
        Assert.Equal(new[] { 0f, 0.2f, 1f }, track.nodes[0].uTable);
        Assert.Equal(9.5f, track.nodes[0].length);
        Assert.Equal(new Vector3(2, 3, 0), track.nodes[0].controlPoints[1].transform.position);
        // Handle positions in the scene are relative to their node: (9, 0) plus (-2, 3) gives (7,
        // 3).
        Assert.Equal(new Vector3(7, 3, 0), track.nodes[1].controlPoints[0].transform.position);
        // Only the two authored handles may be there; a third child would mean that loading had
        // added its own.
        Assert.Equal(2, track.nodes[0].transform.childCount);
    }

    [Fact]
    public void A_flat_wooden_track_has_its_rails_sleepers_and_colliders_where_the_cart_expects_them()
    {
        using var s = new SceneFileHost(TrackScene(false, Flat));
        CoasterTrack track = Track();
        Mesh rails = track.RailMesh!.Mesh!;
        // Two rails 0.9 to either side of the path, their middle 1 below it, 0.06 by 0.25.
        Assert.Equal(-0.93f, rails.vertices.Min(v => v.Z), 4);
        // Half the rail width is 0.03, so a rail reaches from 0.87 to 0.93 on each side.
        Assert.Equal(0.93f, rails.vertices.Max(v => v.Z), 4);
        // The limit lies just inside the inner faces at 0.87, so this proves that nothing fills
        // the gap between the rails.
        Assert.DoesNotContain(rails.vertices, v => MathF.Abs(v.Z) < 0.86f);
        Assert.Equal(-1.125f, rails.vertices.Min(v => v.Y), 4);
        Assert.Equal(-0.875f, rails.vertices.Max(v => v.Y), 4);
        Assert.Equal(0f, rails.vertices.Min(v => v.X), 4);
        Assert.Equal(20f, rails.vertices.Max(v => v.X), 4);
        Assert.Equal(rails.vertexCount, rails.normals.Length);

        // Sleepers every 5 units, clear of the last 1.5 at either end, 1.35 below the path (placed
        // through the arc-length tables, so within their accuracy).
        Assert.Equal(new[] { 1.5f, 6.5f, 11.5f, 16.5f }, track.Sleepers.Select(x => x.transform.position.X), (a, b) => MathF.Abs(a - b) < 0.1f);
        Assert.All(track.Sleepers, x => Assert.Equal(-1.35f, x.transform.position.Y, 4));

        var solids = Children(track.TrackCollidersFolder!).ToList();
        var boxes = solids.Where(g => g.name == CoasterTrack.COLLDER_CUBE).ToList();
        var spheres = solids.Where(g => g.name == CoasterTrack.TRACK_ENDS_COLLIDER_SPHERE).ToList();
        // One box per table step gives 10 over the single segment. The two spheres are counted
        // separately because an open track has two ends.
        Assert.Equal(10, boxes.Count);
        Assert.Equal(2, spheres.Count);
        Assert.All(solids, g => Assert.Equal(CoasterTrack.TRACK_COLLIDER_TAG, g.tag));
        Assert.All(boxes, g =>
        {
            var c = g.GetComponent<BoxCollider>()!;
            Assert.False(c.isTrigger);
            Assert.Equal(-1.5f, c.bounds.center.Y, 4);
            // Ten pieces over 20 units are spaced 2 apart, yet each box is about 2.5 long, so
            // neighbours overlap and leave no gap at the joints.
            Assert.InRange(c.bounds.size.X, 2.4f, 2.6f);
            Assert.Equal(2f, c.bounds.size.Z, 3);
        });
        Assert.Equal(0.25f, spheres[0].GetComponent<SphereCollider>()!.radius);

        var plates = Children(track.TrackTriggersFolder!).ToList();
        Assert.Equal(10, plates.Count);
        Assert.All(plates, g =>
        {
            var c = g.GetComponent<BoxCollider>()!;
            Assert.True(c.isTrigger);
            Assert.Equal(Constants.TRACK_TRIGGER_LAYER, g.layer);
            Assert.Equal(CoasterTrack.TRACK_TRIGGER_TAG, g.tag);
            Assert.Equal(-1f, c.bounds.center.Y, 4);
            // Centred at -1 and 0.25 thick, a plate spans the same heights as the rails, -1.125 to
            // -0.875.
            Assert.Equal(0.25f, c.bounds.size.Y, 3);
            // Each plate holds a reference to its track, which lets a touch on any one of them be
            // traced back to the whole track.
            Assert.Same(track, g.GetComponent<CoasterTrackTrigger>()!.track);
        });
        // The pieces cover the track from end to end.
        Assert.Equal(0f, plates.Min(g => g.GetComponent<BoxCollider>()!.bounds.min.X), 0);
        // A precision of 0 rounds to whole units, so the outer plates may miss or overshoot the
        // ends by a little under half a unit.
        Assert.Equal(20f, plates.Max(g => g.GetComponent<BoxCollider>()!.bounds.max.X), 0);
    }

    [Fact]
    public void A_steel_track_sweeps_a_t_section()
    {
        using var wooden = new SceneFileHost(TrackScene(false, Flat));
        // Read the wooden count before the second host opens, because Track() cannot be told which
        // scene to search.
        int woodenVertices = Track().RailMesh!.Mesh!.vertexCount;
        // The text is spliced in front of the children field, so it has to end with a comma.
        using var steel = new SceneFileHost(TrackScene(false, Flat, overrides: """ "overrides": { "": { "CoasterTrack": { "type": "Steel" } } }, """));
        CoasterTrack track = Track();
        // Confirms both that the override reached the component and that Track() found the second
        // scene's track.
        Assert.Equal(CoasterTrackType.Steel, track.type);
        Mesh rails = track.RailMesh!.Mesh!;
        // The T section has two parts, head and web, where the wooden rail has one, hence twice
        // the vertices.
        Assert.Equal(2 * woodenVertices, rails.vertexCount);
        // The head of the rail is 0.12 wide, the web 0.06.
        Assert.Equal(-0.96f, rails.vertices.Min(v => v.Z), 4);
        Assert.Contains(rails.vertices, v => MathF.Abs(MathF.Abs(v.Z) - 0.87f) < 1e-4f);
    }

    [Fact]
    public void A_closed_circuit_spaces_its_sleepers_evenly_and_has_no_ends()
    {
        Vector3[] loop = { new(0, 0, 0), new(20, 0, 0), new(20, 12, 0), new(0, 12, 0) };
        using var s = new SceneFileHost(TrackScene(true, loop));
        CoasterTrack track = Track();
        Assert.Equal(4, track.GetNodeCount());
        // On a closed track the last node also starts a segment, the one back to node 0, so it
        // gets a table as well.
        Assert.All(track.nodes, n => Assert.Equal(11, n.uTable.Length));
        float total = track.nodes.Sum(n => n.length);
        // A circuit rounds its length to a whole number of sleepers instead of keeping the ends
        // clear: a total of 66 would give 13.2 and so 13 sleepers.
        int count = (int)MathF.Round(total / 5f);
        Assert.Equal(count, track.Sleepers.Count);
        Assert.DoesNotContain(Children(track.TrackCollidersFolder!), g => g.name == CoasterTrack.TRACK_ENDS_COLLIDER_SPHERE);
        // The closing segment is smooth through node 0: its tangent there matches the first segment's.
        Near(Vector3.Normalize(track.GetTangent(0f, 0)), Vector3.Normalize(track.GetTangent(1f, 3)));
    }

    [Fact]
    public void A_circuit_of_no_length_loads_without_sleepers()
    {
        // All nodes coincide, so every segment measures 0 and the sleeper count rounds to 0.
        // Loading must get through this without dividing by the length or the count.
        Vector3[] point = { Vector3.Zero, Vector3.Zero, Vector3.Zero };
        using var s = new SceneFileHost(TrackScene(true, point));
        CoasterTrack track = Track();
        Assert.True(track.IsPrepared);
        Assert.Equal(0f, track.nodes.Sum(n => n.length));
        Assert.Empty(track.Sleepers);
        Assert.Empty(s.LogSink.Errors);
    }

    [Fact]
    public void Sleeper_spacing_of_zero_lays_none()
    {
        // The extra field follows the circuit value directly, so the text has to start with a
        // comma. A spacing of 0 could never advance along the track, so it means no sleepers,
        // while the rails are still built.
        using var s = new SceneFileHost(TrackScene(false, Flat, extraFields: ", \"distBetweenSleepers\": 0"));
        CoasterTrack track = Track();
        Assert.Empty(track.Sleepers);
        Assert.True(track.RailMesh!.Mesh!.vertexCount > 0);
    }

    [Fact]
    public void Bad_track_data_is_reported_with_the_object_and_short_tracks_are_left_alone()
    {
        const string hole = """
        { "objects": [ { "id": "t", "name": "Broken", "components": [ { "type": "CoasterTrack", "nodes": [ { "component": "a" }, null ] } ],
            "children": [ { "components": [ { "type": "CoasterNode", "id": "a" } ] } ] } ] }
        """;
        // Loading is held back so that the exception is raised inside the assertion and not in the
        // constructor.
        using (var s = new SceneFileHost(hole, load: false))
        {
            // An empty entry in the node list stops the load. The message has to carry the
            // object's name and the index, so that the author of the scene can find the entry.
            var e = Assert.Throws<SceneDataException>(s.Load);
            Assert.Contains("Broken", e.Message);
            Assert.Contains("nodes[1] is empty", e.Message);
        }
        // A single node is no load error: the track logs a warning and stays without rails.
        using (var s = new SceneFileHost(TrackScene(false, new[] { Vector3.Zero })))
        {
            Assert.True(s.LogSink.Has(LogLevel.Warning, "CoasterTrack 'Track' has 1 node(s) - a track needs at least 2, nothing is built"));
            Assert.Null(Track().RailMesh);
        }
    }

    [Fact]
    public void A_track_made_in_code_builds_live_and_its_clones_are_not_built_again()
    {
        using var t = new TestHost();
        CoasterTrack track = Cubic<CoasterTrack>(false, Flat);
        // An empty table leaves the segment unmeasured, so PrepareForPlay has to fill in the
        // length before it can place anything by distance.
        track.nodes[0].uTable = Array.Empty<float>();
        track.PrepareForPlay();
        int children = track.transform.childCount;
        Assert.True(track.nodes[0].length > 19.9f);
        Assert.NotNull(GameObject.Find(CoasterTrack.TRACK_TRIGGERS_FOLDER));
        Assert.Equal(10, GameObject.FindGameObjectsWithTag(CoasterTrack.TRACK_TRIGGER_TAG).Length);
        // A second call must do nothing; otherwise the rails, folders and colliders would be there
        // twice.
        track.PrepareForPlay();
        Assert.Equal(children, track.transform.childCount);

        Assert.All(track.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.isStatic));
        // Rails and sleepers have to follow the track's own flag, so the change is checked on the
        // renderers below it too.
        track.SetStatic(false);
        Assert.False(track.isStatic);
        Assert.All(track.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.isStatic));

        CoasterTrack copy = EngineObject.Instantiate(track);
        Assert.True(copy.IsPrepared);
        Assert.Equal(children, copy.transform.childCount);
        // The copy must refer to its own rail mesh and not to the one under the source track.
        Assert.Same(copy.transform, copy.RailMesh!.transform.parent);
        // Ten plates for each of the two tracks. A copy that built itself again would push the
        // count higher.
        Assert.Equal(20, GameObject.FindGameObjectsWithTag(CoasterTrack.TRACK_TRIGGER_TAG).Length);
    }

    [Fact]
    public void The_track_check_scene_loads_its_tracks_and_pipe_cleanly()
    {
        using var t = new TestHost();
        t.Host.Scenes.LoadNow("TrackCheck");
        var tracks = GameObject.FindObjectsOfType<CoasterTrack>();
        // These counts describe the content of the TrackCheck scene, so adding or removing a track
        // there means changing them here.
        Assert.Equal(3, tracks.Length);
        Assert.Contains(tracks, x => x.circuit);
        Assert.Contains(tracks, x => x.type == CoasterTrackType.Steel);
        Assert.All(tracks, x => Assert.True(x.IsPrepared && x.RailMesh!.Mesh!.vertexCount > 0 && x.Sleepers.Count > 0));
        var pipe = GameObject.FindObjectOfType<PipeMesh>()!;
        Assert.True(pipe.bezierMesh!.Mesh!.vertexCount > 0);
        // The loaded material's name has no folder, so the prefix is added before it is compared
        // with the content path.
        Assert.Equal(GeometryContent.PIPE_MATERIAL, "Materials/" + pipe.bezierMesh.meshMaterial!.name);
        Assert.Empty(t.LogSink.Errors);
    }
}
