using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Builds rideable tracks in code from node positions (test fixtures and code-made scenes).</summary>
public static class TrackFactory
{
    /// <summary>Sleepers this close read as a solid mine track from the side camera.</summary>
    public const float SLEEPER_SPACING = 1.4f;

    /// <summary>A live track through <paramref name="points"/>, smoothed, measured and built (rails, colliders, triggers).</summary>
    public static CoasterTrack Create(string name, IReadOnlyList<Vector3> points, bool circuit = false,
        CoasterTrackType type = CoasterTrackType.Wooden, bool build = true, float sleeperSpacing = SLEEPER_SPACING)
    {
        var go = new GameObject(name);
        var track = AddTrack(go, points, circuit, type);
        track.distBetweenSleepers = sleeperSpacing;
        if (build) track.PrepareForPlay();
        return track;
    }

    /// <summary>The same as a detached template tree (for code-made scenes that are adopted whole).</summary>
    public static CoasterTrack AddTrack(GameObject go, IReadOnlyList<Vector3> points, bool circuit, CoasterTrackType type)
    {
        var track = go.AddComponent<CoasterTrack>();
        track.circuit = circuit;
        track.type = type;
        var nodes = new Node[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var n = go.IsTemplate ? GameObject.CreateTemplate("Node" + i) : new GameObject("Node" + i);
            n.transform.SetParent(go.transform, false);
            n.transform.position = points[i];
            nodes[i] = n.AddComponent<CoasterNode>();
            nodes[i].controlPoints = new GameObject[2];
        }
        track.nodes = nodes;
        return track;
    }
}
