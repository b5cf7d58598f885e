using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Completes a track authored by its node positions: nodes from the track's children when none are
/// listed, missing control points placed as smoothing would place them, and the arc-length tables
/// built when any is missing or the control points were just made.
/// </summary>
internal static class CoasterTrackLoader
{
    public static void Prepare(CoasterTrack track)
    {
        string name = track.gameObject.name;
        if (track.nodes is null || track.nodes.Length == 0)
        {
            var found = new List<Node>();
            Transform t = track.transform;
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i).gameObject.GetComponent<Node>() is { } n) found.Add(n);
            track.nodes = found.ToArray();
        }
        for (int i = 0; i < track.nodes.Length; i++)
            if (track.nodes[i] is null)
                throw new InvalidOperationException($"CoasterTrack '{name}' - nodes[{i}] is empty");
        if (track.NUM_CALC_SEGS < 1)
            throw new InvalidOperationException($"CoasterTrack '{name}' - NUM_CALC_SEGS is {track.NUM_CALC_SEGS}, it must be at least 1");
        if (track.nodes.Length < 2)
        {
            Log.Warning($"CoasterTrack '{name}' has {track.nodes.Length} node(s) - a track needs at least 2, nothing is built");
            return;
        }

        int created = track.CreateMissingControlPoints();
        if (created > 0 || TablesMissing(track)) track.CalculateNodeLength();
    }

    static bool TablesMissing(CoasterTrack track)
    {
        for (int a = 0; a < track.GetNodeCount(); a++)
        {
            Node n = track.GetNode(a);
            if (n.uTable is null || n.uTable.Length < 2) return true;
        }
        return false;
    }
}
