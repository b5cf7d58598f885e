/*
 * Builds small tracks of straight segments and checks the rail mesh of a node and the sleepers
 * laid along it, then checks two debug components that write saved progress. Track makes the
 * nodes, applies a test's settings and runs the one frame in which the track is built, so settings
 * have to go in through tune. Sleepers collects what was laid, ordered by x, so its order follows
 * the path only on tracks that advance in x. The debug tests run no frames: the components act as
 * soon as their object comes to life.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>The map track's rail meshes and sleepers.</summary>
public class MapTrackTests
{
    static MapTrack Track(TestHost t, Vector3[] nodes, Action<MapTrack>? tune = null)
    {
        t.Host.MakeCurrent();
        var root = new GameObject("MapTrack");
        var track = root.AddComponent<MapTrack>();
        track.circuit = false;
        // Four segments to a node give five rings of vertices, which is where the vertex and index
        // counts in the tests come from.
        track.numDrawSegments = 4;
        var sleeper = GameObject.CreateTemplate("Sleeper");
        track.Sleeper = sleeper;
        track.nodes = nodes.Select((p, i) =>
        {
            var go = new GameObject("Node" + i);
            go.transform.SetParent(root.transform, false);
            go.transform.position = p;
            return go.AddComponent<Node>();
        }).ToArray();
        tune?.Invoke(track);
        t.Frames(1);
        return track;
    }

    static List<Transform> Sleepers(MapTrack track) =>
        track.nodes.SelectMany(n => Enumerable.Range(0, n.transform.childCount).Select(n.transform.GetChild))
            .Where(c => c.name.StartsWith("Sleeper", StringComparison.Ordinal)).OrderBy(c => c.position.X).ToList();

    [Fact]
    public void Sleepers_start_one_unit_in_follow_every_five_units_across_joins_and_stop_before_the_last_unit()
    {
        using var t = new TestHost();
        // Two straight segments of 12 and 10 units: a join at x = 12 that the spacing runs across.
        var track = Track(t, new[] { new Vector3(0, 0, 0), new Vector3(12, 0, 0), new Vector3(22, 0, 0) });
        var xs = Sleepers(track).Select(s => s.position.X).ToArray();
        // The sleeper at 16 lies 4 units past the join at 12, so the spacing does not restart
        // there. A fifth would fall at 21, where the last of the 22 units begins, and is not laid.
        Assert.Equal(4, xs.Length);
        // The arc-length tables are piecewise linear, so distances along the path come within a few hundredths.
        float[] expected = { 1f, 6f, 11f, 16f };
        for (int i = 0; i < 4; i++) Assert.True(MathF.Abs(xs[i] - expected[i]) < 0.05f, $"sleeper {i} at x = {xs[i]}");
        // Each sleeper belongs to the segment it lies on, so a hidden segment hides its sleepers.
        Assert.Equal(3, track.nodes[0].transform.childCount - 2);
        // The 2 taken off are children that are not sleepers. Those at 1, 6 and 11 lie on the
        // first segment and only the one at 16 on the second.
        Assert.Equal(1, track.nodes[1].transform.childCount - 2);
    }

    [Fact]
    public void A_horizontal_rail_hangs_below_the_path_and_its_sleepers_lie_level_just_under_it()
    {
        using var t = new TestHost();
        var track = Track(t, new[] { new Vector3(0, 2, 5), new Vector3(10, 2, 5) });
        var mesh = track.nodes[0].GetComponent<MeshFilter>()!.sharedMesh!;
        // Five rings of 4 vertices make 20. Between them are 4 gaps, each with four sides of two
        // triangles, so 8 triangles or 24 indices a gap and 96 in all.
        Assert.Equal(4 * 5, mesh.vertexCount);
        Assert.Equal(8 * 4 * 3, mesh.triangles.Length);
        var v = mesh.vertices;
        // Relative to the node: the path, then the face 0.15 below it, 0.03 either side in z.
        Assert.Equal(new Vector3(0, 0, -0.03f), v[0]);
        Assert.Equal(new Vector3(0, 0, 0.03f), v[1]);
        Assert.Equal(new Vector3(0, -0.15f, 0.03f), v[2]);
        Assert.Equal(new Vector3(0, -0.15f, -0.03f), v[3]);
        Assert.Equal(new Vector2(0, 1), mesh.uv[0]);
        Assert.Equal(new Vector2(1, 0), mesh.uv[1]);
        foreach (var s in Sleepers(track))
        {
            // Half of the rail's depth of 0.15 under the path at y = 2, which gives 1.925.
            Assert.Equal(2f - 0.075f, s.position.Y, 4);
            Assert.Equal(5f, s.position.Z, 4);
            Assert.True(Quaternion.Dot(Quaternion.Identity, s.rotation) > 0.9999f);
        }
    }

    [Fact]
    public void A_sloped_sleeper_turns_with_the_path()
    {
        using var t = new TestHost();
        var track = Track(t, new[] { new Vector3(0, 0, 0), new Vector3(10, 10, 0) });
        var s = Sleepers(track)[0];
        // A rise of 10 over a run of 10 is a slope of 45 degrees, which is a turn about z.
        Assert.Equal(45f, s.eulerAngles.Z, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void No_spacing_lays_no_sleepers_but_the_rail_is_built(float spacing)
    {
        using var t = new TestHost();
        // Neither 0 nor a negative spacing can carry the next sleeper forward along the path, so
        // both mean no sleepers. The rail does not depend on the spacing and keeps its 20
        // vertices.
        var track = Track(t, new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0) }, tr => tr.distBetweenSleepers = spacing);
        Assert.Empty(Sleepers(track));
        Assert.Equal(20, track.nodes[0].GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
    }

    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(-1, 0, 0)]
    public void Degenerate_sample_counts_build_a_single_ring_or_nothing(int samples, int vertices, int indices)
    {
        using var t = new TestHost();
        var track = Track(t, new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0) }, tr => tr.numDrawSegments = samples);
        var mesh = track.nodes[0].GetComponent<MeshFilter>()!.sharedMesh!;
        // The vertex count follows 4 * (samples + 1): 0 samples leave one ring of 4 with no other
        // ring to join it to, and -1 leaves no ring.
        Assert.Equal(vertices, mesh.vertexCount);
        Assert.Equal(indices, mesh.triangles.Length);
        // Dividing by a sample count of 0 could yield NaN, so the single ring is checked for
        // finite coordinates; with no vertices this passes trivially.
        Assert.All(mesh.vertices, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));
    }
}

/// <summary>The testing aids that set the saved progress when a scene holding them loads.</summary>
public class MapDebugComponentTests
{
    [Theory]
    [InlineData(3, "Cave3", false)]
    [InlineData(13, "Lava2", false)]
    [InlineData(14, null, true)]
    [InlineData(0, null, true)]
    public void SetReachedHighestLevel_saves_a_level_and_names_a_number_that_is_not_one(int number, string? saved, bool error)
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        // The number is set on a template, so it is already in place when the instantiated copy
        // runs.
        var go = GameObject.CreateTemplate("Debug");
        go.AddComponent<SetReachedHighestLevel>().levelNumber = number;
        EngineObject.Instantiate(go);
        // Numbers 1 to 13 are levels. For 0 and 14 nothing is saved and an error names the number,
        // while the warning is logged in all four cases.
        Assert.Equal(saved, SaveLoad.GetHighestLevelName());
        Assert.True(t.LogSink.Has(LogLevel.Warning, "DEBUG SetReachedHighestLevel"));
        Assert.Equal(error, t.LogSink.Has(LogLevel.Error, "DEBUG SetReachedHighestLevel " + number));
    }

    [Fact]
    public void UnlockAllLevels_opens_every_level()
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        new GameObject("Debug").AddComponent<UnlockAllLevels>();
        Assert.Equal(13, LevelManager.Instance.GetHighestCompletedLevelNumber());
    }
}
