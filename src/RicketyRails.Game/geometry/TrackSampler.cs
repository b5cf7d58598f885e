using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A point of a track with its frame: unit tangent, unit up square to it, and the distance travelled from the first node.</summary>
internal readonly record struct TrackSample(Vector3 position, Vector3 tangent, Vector3 up, float distance);

/// <summary>Walks a cubic track: samples dense enough for swept rails, and frames at given distances.</summary>
internal static class TrackSampler
{
    /// <summary>Longest gap between rings of a rail mesh, world units.</summary>
    const float RING_SPACING = 0.75f;

    /// <summary>Largest turn of the tangent between rings, degrees.</summary>
    const float RING_BEND = 4f;

    /// <summary>Samples every segment; segments share their joining sample.</summary>
    public static List<TrackSample> Sample(Bezier track)
    {
        var samples = new List<TrackSample>();
        Vector3 lastTangent = Vec.Right;
        float distance = 0f;
        Vector3 prev = default;
        for (int a = 0; a < track.GetNodeCount(); a++)
        {
            Node node = track.GetNode(a);
            float bend = MathHelper.Angle(track.GetTangent(0f, a), track.GetTangent(0.5f, a))
                + MathHelper.Angle(track.GetTangent(0.5f, a), track.GetTangent(1f, a));
            int m = Math.Max((int)MathF.Ceiling(node.length / RING_SPACING), (int)MathF.Ceiling(bend / RING_BEND));
            m = Math.Clamp(m, 2, 400);
            for (int q = a == 0 ? 0 : 1; q <= m; q++)
            {
                float t = (float)q / m;
                Vector3 p = track.Interpolate(t, a);
                if (samples.Count > 0) distance += (p - prev).Length();
                prev = p;
                samples.Add(Frame(track, a, t, p, ref lastTangent, distance));
            }
        }
        return samples;
    }

    /// <summary>The frame at a distance along the whole track (clamped to its ends).</summary>
    public static TrackSample At(Bezier track, float distance, ref Vector3 lastTangent)
    {
        int segments = track.GetNodeCount();
        float along = distance;
        int a = 0;
        while (a < segments - 1 && along > track.GetNode(a).length)
        {
            along -= track.GetNode(a).length;
            a++;
        }
        float t = track.GetBezierTime(a, along);
        return Frame(track, a, t, track.Interpolate(t, a), ref lastTangent, distance);
    }

    public static float TotalLength(Bezier track)
    {
        float total = 0f;
        for (int a = 0; a < track.GetNodeCount(); a++) total += track.GetNode(a).length;
        return total;
    }

    /// <summary>The frame at curve time <paramref name="t"/> of segment <paramref name="a"/>.</summary>
    public static TrackSample At(Bezier track, int a, float t, ref Vector3 lastTangent)
        => Frame(track, a, t, track.Interpolate(t, a), ref lastTangent, 0f);

    static TrackSample Frame(Bezier track, int a, float t, Vector3 p, ref Vector3 lastTangent, float distance)
    {
        Vector3 tangent = track.GetTangent(t, a).Normalized();
        // A cusp has no direction of its own; keep the one before it.
        if (tangent == Vector3.Zero) tangent = lastTangent;
        lastTangent = tangent;
        Vector3 up = track.GetNode(a).GetUpVector(t, tangent);
        up = (up - tangent * Vector3.Dot(up, tangent)).Normalized();
        if (up == Vector3.Zero) up = MathHelper.GetPerpUp(tangent);
        return new TrackSample(p, tangent, up, distance);
    }
}
