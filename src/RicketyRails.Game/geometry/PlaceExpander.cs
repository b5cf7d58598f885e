using System.Numerics;
using System.Text.Json.Nodes;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// "place": an object (usually a template) at a distance along a track, "height" above it along the
/// track's up; with "count" a row of them, "every" units apart. "align" turns each to the slope.
/// Rows are named Name0, Name1, ... A circuit wraps; an open track refuses a place past its end.
/// <code>{ "kind": "place", "template": "Crystal", "track": "AfterGap", "at": 40, "height": 2, "count": 5, "every": 3 }</code>
/// </summary>
internal sealed class PlaceExpander : ISceneExpander
{
    public string Kind => "place";

    /// <summary>After tracks are measured, before scenery reads the scene.</summary>
    public const int STAGE = 10;

    /// <summary>A row longer than this is a typing slip, not a level (it would stall the load).</summary>
    public const int MAX_ROW = 1000;

    static readonly string[] Fields = { "name", "id", "tag", "layer", "active", "parent", "template", "components", "children", "overrides", "rotation", "scale", "track", "at", "height", "count", "every", "align" };

    public void Expand(SceneEntry entry, SceneExpansion output)
    {
        entry.AllowOnly(Fields);
        string trackId = entry.Get<string>("track");
        float at = entry.Get<float>("at");
        float height = entry.Get("height", 0f);
        int count = entry.Get("count", 1);
        float every = entry.Get("every", 0f);
        bool align = entry.Get("align", false);
        if (count is < 1 or > MAX_ROW) throw entry.Error("count", $"must be 1 to {MAX_ROW}, got {count}");
        if (count > 1 && !entry.Has("every")) throw entry.Error("every", "a row needs the distance between its objects");
        if (count > 1 && entry.Has("id")) throw entry.Error("id", "a row cannot share one id");
        if (at < 0) throw entry.Error("at", $"distances along a track start at 0, got {at}");

        string baseName = entry.Has("name") ? entry.Get<string>("name") : entry.Has("template") ? entry.Get<string>("template") : "Placed";
        var placed = new ExpandedObject[count];
        for (int i = 0; i < count; i++)
        {
            var o = entry.CopyPlain("id", "tag", "layer", "active", "parent", "template", "components", "children", "overrides", "rotation", "scale");
            if (entry.Has("name") || count > 1) o["name"] = count > 1 ? baseName + i : baseName;
            placed[i] = output.Add(o);
        }

        output.Finish(STAGE, build =>
        {
            var track = build.FindById(trackId)?.GetComponent<CoasterTrack>()
                ?? throw entry.Error("track", $"no track with id '{trackId}' in this file");
            float length = TrackPositions.Length(track);
            for (int i = 0; i < count; i++)
            {
                float d = at + i * every;
                if (track.circuit && length > 0) d %= length;
                else if (d > length + 1e-3f)
                    throw entry.Error(i == 0 ? "at" : "every", FormattableString.Invariant($"{d} is past the end of '{trackId}' ({length:0.##} long)"));
                var s = TrackPositions.Frame(track, d);
                var tf = placed[i].Object.transform;
                tf.position = s.position + s.up * height;
                if (align) tf.rotation = Quat.LookRotation(Vec.Forward, s.up) * tf.localRotation;
            }
        });
    }
}

/// <summary>Positions on a track by distance travelled from its first node.</summary>
public static class TrackPositions
{
    /// <summary>The whole length of a measured track (every segment, a circuit's closing one too).</summary>
    public static float Length(Bezier track) => TrackSampler.TotalLength(track);

    /// <summary>The node and the distance past it of a distance along the whole track (clamped to its ends).</summary>
    public static (int node, float bezierUnits) Locate(Bezier track, float distance)
    {
        int segments = track.GetNodeCount();
        float along = Math.Max(0f, distance);
        int a = 0;
        while (a < segments - 1 && along > track.GetNode(a).length)
        {
            along -= track.GetNode(a).length;
            a++;
        }
        return (a, Math.Min(along, track.GetNode(a).length));
    }

    /// <summary>Position, unit tangent and unit up at a distance along the track.</summary>
    public static (Vector3 position, Vector3 tangent, Vector3 up) Frame(Bezier track, float distance)
    {
        Vector3 last = Vec.Right;
        var s = TrackSampler.At(track, distance, ref last);
        return (s.position, s.tangent, s.up);
    }
}
