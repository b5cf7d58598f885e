using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>Scenery between the camera and the track stays low: the ride and everything on it read above it.</summary>
public class FrontPropsTests
{
    /// <summary>How far under the lowest track, pickup or hazard nearby a piece in front of the track keeps its top.</summary>
    const float BELOW = 3f;

    [Theory]
    [MemberData(nameof(CaveSceneryTests.Levels), MemberType = typeof(CaveSceneryTests))]
    public void Nothing_in_front_of_the_track_reaches_up_to_the_ride_or_what_is_on_it(string level)
    {
        using var run = new LevelRun(SaveLoad.SetRatingPrompted);
        run.Load(level, 1);
        run.Frames(1);
        var scenery = GameObject.Find(GameObject.FindObjectOfType<LevelWorld>()!.world + "Scenery")!;
        // What the player must see: every track's line, and the bottom of every thing drawn on it.
        var seen = new List<(float x, float y, string what)>();
        foreach (var t in GameObject.FindObjectsOfType<CoasterTrack>())
            foreach (var s in TrackSampler.Sample(t)) seen.Add((s.position.X, s.position.Y, t.name));
        foreach (var f in GameObject.FindObjectsOfType<MeshFilter>())
        {
            if (f.transform.IsChildOf(scenery.transform) || Clearance.Thing(f) is not { } b) continue;
            for (float x = b.min.X; x <= b.max.X; x += 0.5f) seen.Add((x, b.min.Y, f.gameObject.name));
        }
        var layout = CaveLayout.FromTracks(GameObject.FindObjectsOfType<CoasterTrack>().ToList());
        seen.Sort((a, b) => a.x.CompareTo(b.x));
        var xs = seen.Select(p => p.x).ToArray();
        foreach (var f in scenery.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            var m = f.transform.localToWorldMatrix;
            foreach (var local in f.sharedMesh!.vertices)
            {
                var v = Vector3.Transform(local, m);
                // The ground itself is no prop: what lies on it (a hazard on the floor) is seen from above.
                if (v.Z > -3f || v.Y <= layout.FloorRef(v.X) + 1.6f) continue;
                int i = Array.BinarySearch(xs, v.X - 4f);
                float lowest = float.PositiveInfinity;
                string what = "";
                for (i = i < 0 ? ~i : i; i < xs.Length && xs[i] <= v.X + 4f; i++)
                    if (seen[i].y < lowest) (lowest, what) = (seen[i].y, seen[i].what);
                Assert.True(v.Y <= lowest - BELOW, $"{f.gameObject.name} reaches {v} in front of the track, {lowest - v.Y:F1} under {what} above it");
            }
        }
    }
}
