/*
 * Feeds small JSON scenes to SceneLoader and checks the objects that track, volume and place
 * entries turn into, along with the errors for bad ones. Build wraps the entries in a scene and
 * returns the root objects, which the tests pick out by position, so the order of entries matters.
 * The Ramp constant is the track most tests build on, and TrackPositions supplies the expected
 * points for objects placed along it. The last test goes through a scene file and a running host,
 * to check that a failed load leaves the current scene alone.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>Tracks by their nodes, volumes by centre and size, objects placed along tracks: what each entry expands into, and its errors.</summary>
public class SceneEntryTests
{
    /// <summary>
    /// Takes one or more entries separated by commas, without the enclosing brackets. With the $$
    /// prefix single braces are plain JSON and only the doubled ones insert text. The name
    /// entries.json is what error messages begin with.
    /// </summary>
    static List<GameObject> Build(string objects, TestHost t) => SceneLoader.Build($$"""{ "objects": [ {{objects}} ] }""", "entries.json", t.Host);

    /// <summary>
    /// Level from x 0 to 20, then down 10 by x 40. The straight lines between its nodes measure 20
    /// and about 22.4, so distances such as 5 or 10 fall on the first segment and 500 is far past
    /// the end.
    /// </summary>
    const string Ramp = """{ "kind": "track", "name": "Ramp", "type": "Steel", "sleepers": 2, "nodes": [ [0, 0], [20, 0], [40, -10] ] }""";

    [Fact]
    public void A_track_by_its_nodes_is_a_measured_track_that_plain_entries_can_refer_to()
    {
        using var t = new TestHost();
        var roots = Build(Ramp + """, { "name": "Holder", "components": [ { "type": "SandboxStart", "track": { "ref": "Ramp" } } ] }""", t);
        var track = roots[0].GetComponent<CoasterTrack>()!;
        Assert.Equal("Ramp", track.name);
        Assert.Equal(CoasterTrackType.Steel, track.type);
        Assert.Equal(2f, track.distBetweenSleepers);
        Assert.False(track.circuit);
        // Nodes given as two numbers get a z of 0.
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(20, 0, 0), new Vector3(40, -10, 0) }, track.nodes.Select(n => n.GetPos()));
        Assert.True(track.IsPrepared);
        // The last node of an open track has no segment after it, so only the first two are
        // measured. The limit of 19 leaves a little slack under the 20 units between the first
        // nodes.
        Assert.All(track.nodes.Take(2), n => Assert.True(n.length > 19f, $"segment length {n.length}"));
        // The reference must resolve to the very component built from the earlier entry, not to an
        // equal copy.
        Assert.Same(track, roots[1].GetComponent<SandboxStart>()!.track);
    }

    [Fact]
    public void A_volume_is_a_trigger_box_at_its_centre_carrying_the_listed_components()
    {
        using var t = new TestHost();
        // The centre has two numbers and lands at z 0, while the size gives all three sides and
        // goes to the collider.
        var go = Assert.Single(Build("""{ "kind": "volume", "name": "Limit", "centre": [90, 9], "size": [2, 14, 6], "components": [ { "type": "CartSpeedControl" } ] }""", t));
        Assert.Equal(("Limit", new Vector3(90, 9, 0)), (go.name, go.transform.position));
        var box = go.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        Assert.Equal(new Vector3(2, 14, 6), box.size);
        Assert.NotNull(go.GetComponent<CartSpeedControl>());
    }

    [Fact]
    public void A_row_is_placed_every_few_units_along_the_track_at_its_height_above_it()
    {
        using var t = new TestHost();
        // The three markers belong at distances 5, 9 and 13, all on the first segment. An entry
        // with a count makes that many roots, named with an index from 0.
        var roots = Build(Ramp + """, { "kind": "place", "name": "Marker", "track": "Ramp", "at": 5, "count": 3, "every": 4, "height": 2 }""", t);
        var track = roots[0].GetComponent<CoasterTrack>()!;
        Assert.Equal(new[] { "Marker0", "Marker1", "Marker2" }, roots.Skip(1).Select(r => r.name));
        for (int i = 0; i < 3; i++)
        {
            // The first segment runs level at first, so the height is straight up there.
            var (p, _, up) = TrackPositions.Frame(track, 5 + 4 * i);
            Assert.True(Vector3.Distance(p + up * 2, roots[1 + i].transform.position) < 1e-3f, $"Marker{i} at {roots[1 + i].transform.position}, expected {p + up * 2}");
            Assert.True(up.Y > 0.9f, $"up {up}");
        }
        // This is a straight line between objects raised 2 above the track, so a slight bend can
        // move it off the 4 units measured along the track. Hence a range and not an exact value.
        float gap = Vector3.Distance(roots[2].transform.position, roots[1].transform.position);
        Assert.True(gap is > 3.8f and < 4.1f, $"the first two are {gap} apart");
    }

    [Fact]
    public void A_place_on_a_circuit_wraps_round_and_align_follows_the_slope()
    {
        using var t = new TestHost();
        var roots = Build("""
            { "kind": "track", "name": "Ring", "circuit": true, "nodes": [ [0, 0], [10, 0], [10, 10], [0, 10] ] },
            { "kind": "place", "name": "Far", "track": "Ring", "at": 0 },
            { "kind": "place", "name": "Wrapped", "track": "Ring", "at": 1000, "align": true }
            """, t);
        var ring = roots[0].GetComponent<CoasterTrack>()!;
        float length = TrackPositions.Length(ring);
        Assert.True(length > 30f, $"length {length}");
        // On a circuit the distance is taken modulo the length: were the ring 45 units long, 1000
        // would land at 10. An open track rejects a distance past its end instead.
        var (p, tangent, up) = TrackPositions.Frame(ring, 1000 % length);
        var wrapped = roots[2].transform;
        Assert.True(Vector3.Distance(p, wrapped.position) < 1e-3f);
        // With align set, the object's right axis follows the track's direction and its up axis
        // the track's up.
        Assert.True(Vector3.Distance(wrapped.right, tangent) < 1e-3f, $"right {wrapped.right}, tangent {tangent}");
        Assert.True(Vector3.Distance(wrapped.up, up) < 1e-3f);
    }

    [Fact]
    public void A_template_placed_on_a_track_is_a_clone_with_its_overrides()
    {
        using var t = new TestHost();
        // No name is given, since the template supplies the object; "active" is an override
        // applied to the clone.
        var roots = Build(Ramp + """, { "kind": "place", "template": "DefaultMineCart", "track": "Ramp", "at": 10, "active": false }""", t);
        Assert.Equal(2, roots.Count);
        Assert.False(roots[1].activeSelf);
        // The ramp starts at x 0 and its first segment is nearly level, so 10 units along it is
        // close to x 10.
        Assert.True(roots[1].transform.position.X is > 9f and < 11f);
    }

    /// <summary>
    /// Each expected text is the start of the message after the file name, and some stop early
    /// where the rest is not pinned. A single object past the end is blamed on 'at', but a row that
    /// runs off is blamed on 'every': 40 objects every 2 units from 1 would reach 1 + 39 × 2 = 79.
    /// To test one rule, keep the rest of the entry valid, or another check may report first.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "ramp", "name": "R" }""", "object 'R' field 'kind': unknown kind 'ramp'")]
    [InlineData("""{ "kind": "track", "nodes": [[0, 0], [1, 0]] }""", "object 'objects[1]' field 'name': a track needs a name")]
    [InlineData("""{ "kind": "track", "name": "T", "nodes": [[0, 0]] }""", "object 'T' field 'nodes': a track needs at least 2 nodes, got 1")]
    [InlineData("""{ "kind": "track", "name": "T", "nodes": [[0, 0], [1, "x"]] }""", "object 'T' field 'nodes[1]': expected numbers in the array")]
    [InlineData("""{ "kind": "track", "name": "T", "nodes": [[0, 0], [5, 0], [5, 0]] }""", "object 'T' field 'nodes[2]': is at the same place as nodes[1]")]
    [InlineData("""{ "kind": "track", "name": "T", "type": "Gold", "nodes": [[0, 0], [5, 0]] }""", "object 'T' field 'type': 'Gold' is not a value of CoasterTrackType")]
    [InlineData("""{ "kind": "track", "name": "T", "sleepers": 0, "nodes": [[0, 0], [5, 0]] }""", "object 'T' field 'sleepers': the distance between sleepers must be at least 0.1")]
    [InlineData("""{ "kind": "track", "name": "T", "nodes": [[0, 0], [5, 0]], "colour": 1 }""", "object 'T' field 'colour': a \"track\" entry has no such field")]
    [InlineData("""{ "kind": "track", "name": "T", "nodes": [[0, 0], [5, 0]], "fields": { "railWidht": 1 } }""", "object 'T' field 'railWidht': CoasterTrack has no such field")]
    [InlineData("""{ "kind": "volume", "name": "V", "centre": [0, 0], "size": [1, 0, 1] }""", "object 'V' field 'size': every side must be above 0")]
    [InlineData("""{ "kind": "volume", "name": "V", "size": [1, 1, 1] }""", "object 'V' field 'centre': is missing")]
    [InlineData("""{ "kind": "volume", "name": "V", "centre": [0, 0], "size": [1, 1, 1], "position": [1, 1] }""", "object 'V' field 'position': a \"volume\" entry has no such field")]
    [InlineData("""{ "kind": "place", "name": "P", "track": "Nowhere", "at": 1 }""", "object 'P' field 'track': no track with id 'Nowhere' in this file")]
    [InlineData("""{ "kind": "place", "name": "P", "track": "Ramp", "at": 500 }""", "object 'P' field 'at': 500 is past the end of 'Ramp'")]
    [InlineData("""{ "kind": "place", "name": "P", "track": "Ramp", "at": 1, "count": 40, "every": 2 }""", "object 'P' field 'every': ")]
    [InlineData("""{ "kind": "place", "name": "P", "track": "Ramp", "at": -1 }""", "object 'P' field 'at': distances along a track start at 0")]
    [InlineData("""{ "kind": "place", "name": "P", "track": "Ramp", "at": 1, "count": 100000, "every": 0 }""", "object 'P' field 'count': must be 1 to 1000, got 100000")]
    [InlineData("""{ "kind": "place", "name": "P", "track": "Ramp", "at": 1, "count": 3 }""", "object 'P' field 'every': a row needs")]
    [InlineData("""{ "kind": "place", "name": "P", "track": "Ramp", "at": 1, "count": 3, "every": 1, "id": "p" }""", "object 'P' field 'id': a row cannot share one id")]
    [InlineData("""{ "kind": "place", "name": "P", "track": "Ramp", "at": 1, "template": "NoSuchThing" }""", "object 'P' field 'template': no template at 'NoSuchThing'")]
    [InlineData("""{ "kind": "scenery", "kit": "Moon" }""", "object 'objects[1]' field 'kit': no scenery kit 'Moon'")]
    public void Each_bad_entry_names_the_file_the_entry_and_the_field(string entry, string message)
    {
        using var t = new TestHost();
        // The ramp comes first (objects[0]), so an unnamed entry under test is objects[1].
        var e = Assert.Throws<SceneDataException>(() => Build(Ramp + ", " + entry, t));
        Assert.StartsWith("entries.json: " + message, e.Message);
    }

    [Fact]
    public void A_file_whose_last_entry_is_bad_leaves_the_old_scene_in_place()
    {
        // The first entry is valid and only the last fails, as 999 lies past the end of the ramp.
        // Loading is held back so that the old scene can be put in place first and the exception
        // is thrown inside the assertion.
        using var h = new SceneFileHost("""{ "objects": [ """ + Ramp + """, { "kind": "place", "name": "Lost", "track": "Ramp", "at": 999 } ] }""", load: false);
        h.Host.Content.AddScene("SceneEntryOld", _ => new GameObject("old-object"));
        h.Host.Scenes.LoadNow("SceneEntryOld");
        Assert.Throws<SceneDataException>(h.Load);
        Assert.NotNull(GameObject.Find("old-object"));
        // Ramp was a good entry, so its absence shows that a failed load leaves no half-built
        // objects beside the old ones.
        Assert.Null(GameObject.Find("Ramp"));
        Assert.Equal("SceneEntryOld", SceneManager.GetActiveScene().name);
    }
}
