using System.Globalization;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>Where a camera volume pulls the view back, the cave dresses the floor and the ground's front face it opens onto, and only there.</summary>
public class CaveDepthsTests
{
    /// <summary>A long ride with a camera volume at x 200 (its offset's depth given) and one back to the usual view at 320.</summary>
    static string Scene(float cameraZ)
    {
        string z = cameraZ.ToString(CultureInfo.InvariantCulture);
        return $$"""
        { "objects": [
          { "kind": "track", "name": "Ride", "nodes": [ [0, 0], [150, 0], [250, -20], [400, -20], [600, -20] ] },
          { "kind": "volume", "centre": [200, -8], "size": [2, 20, 6], "components": [ { "type": "CameraTrigger", "newCameraOffset": [7, -7, {{z}}], "totalMoveTime": 1 } ] },
          { "kind": "volume", "centre": [320, -20], "size": [2, 20, 6], "components": [ { "type": "CameraTriggerDefault", "totalMoveTime": 1 } ] },
          { "kind": "scenery", "kit": "Cave", "seed": 5 }
        ] }
        """;
    }

    static List<Vector3> DepthsVertices(List<GameObject> roots)
        => roots.Single(r => r.name == "CaveScenery").GetComponentsInChildren<MeshFilter>(includeInactive: true)
            .Where(f => f.gameObject.name.StartsWith("Depths", StringComparison.Ordinal) || f.gameObject.name.StartsWith("Pools", StringComparison.Ordinal))
            .SelectMany(f => f.sharedMesh!.vertices.Select(v => Vector3.Transform(v, f.transform.localToWorldMatrix))).ToList();

    [Fact]
    public void A_pulled_back_view_dresses_the_depths_below_the_ride_and_nowhere_else()
    {
        using var t = new TestHost();
        var roots = SceneLoader.Build(Scene(-54f), "depths.json", t.Host);
        var depths = DepthsVertices(roots);
        Assert.True(depths.Count > 1000, $"{depths.Count} vertices of depths");
        // The view opens at the first volume and closes at the second; the dressing reaches a little past both.
        Assert.InRange(depths.Min(v => v.X), 100f, 200f);
        Assert.InRange(depths.Max(v => v.X), 320f, 420f);
        var layout = CaveLayout.FromTracks(roots.Select(r => r.GetComponent<CoasterTrack>()).OfType<CoasterTrack>().ToList());
        // In front of the track nothing rises more than a few units off the floor: the ride (9.5 above it) stays in sight.
        var tallest = depths.Where(v => v.Z < -3f).MaxBy(v => v.Y - layout.FloorRef(v.X));
        Assert.True(tallest.Y - layout.FloorRef(tallest.X) < 5.5f, $"a piece in front of the track reaches {tallest} over a floor at {layout.FloorRef(tallest.X)}");
    }

    [Fact]
    public void The_usual_view_leaves_the_floor_as_it_was()
    {
        using var t = new TestHost();
        Assert.Empty(DepthsVertices(SceneLoader.Build(Scene(-30f), "depths.json", t.Host)));
    }
}
