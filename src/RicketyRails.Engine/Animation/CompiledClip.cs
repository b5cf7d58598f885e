/*
 * Turns an authored AnimationClip into flat arrays that can be sampled by time. Build checks the
 * clip and hands each track to BuildTrack, which parses the property text into a component count,
 * sorts the keys and computes their tangents. Evaluate then relies on those checks, with no
 * validation of its own: at least one key, times ascending, and values and tangents packed stride
 * floats per key. Bad input surfaces as an ArgumentException naming the clip and the track or
 * event, so errors appear at build time rather than during sampling.
 */
using System.Globalization;

namespace RicketyRails.Engine;

internal enum TrackProperty : byte { Position, Rotation, Scale, Active, Color, Alpha }

/// <summary>A track flattened for sampling: key times, values and tangents in plain arrays.</summary>
internal sealed class CompiledTrack
{
    public required string path;
    public TrackProperty property;
    /// <summary>-1 for every component of the property, else the one axis (0..2) the track drives.</summary>
    public int axis;
    /// <summary>
    /// Floats per key: 4 for color, 3 for a whole position, rotation or scale, 1 for active, alpha
    /// or a single axis. Component c of key i sits at i * stride + c, so with stride 3 component 1
    /// of key 2 is at index 7.
    /// </summary>
    public int stride;
    /// <summary>
    /// Ascending, finite and never negative. Equal times are allowed and make a jump in the curve.
    /// </summary>
    public required float[] times;
    public required float[] values;
    /// <summary>
    /// Same layout as values, in value units per second. Only the cubic branch of Evaluate reads
    /// them.
    /// </summary>
    public required float[] tangents;
    /// <summary>
    /// One per key, governing the segment that starts at that key. BuildTrack resolves Default
    /// before storing, so it never appears here.
    /// </summary>
    public required KeyInterpolation[] modes;

    /// <summary>Writes the value at <paramref name="t"/> seconds into <paramref name="result"/> (stride floats).</summary>
    public void Evaluate(float t, Span<float> result)
    {
        int n = times.Length;
        int s = stride;
        // Outside the key range the nearest end value holds. Wrapping or looping the time is left
        // to the caller.
        if (t <= times[0] || n == 1) { values.AsSpan(0, s).CopyTo(result); return; }
        if (t >= times[n - 1]) { values.AsSpan((n - 1) * s, s).CopyTo(result); return; }

        // The segment i with times[i] <= t < times[i + 1].
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            // Using <= moves past equal times to the last of them: with keys at 0, 1, 1, 2,
            // sampling t = 1 gives lo = 2, so the later key's value applies from that instant.
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        int i = lo;
        float t0 = times[i], dt = times[i + 1] - t0;
        int a = i * s, b = a + s;
        // Active is an on/off value, so it steps whatever its keys ask for and is never blended.
        var mode = property == TrackProperty.Active ? KeyInterpolation.Step : modes[i];
        if (dt <= 0f || mode == KeyInterpolation.Step) { values.AsSpan(a, s).CopyTo(result); return; }
        float u = (t - t0) / dt;
        if (mode == KeyInterpolation.Linear)
        {
            // Each component blends on its own with no wrap-around: 350 to 10 at u = 0.5 passes
            // through 180, also for rotation.
            for (int c = 0; c < s; c++) result[c] = values[a + c] + (values[b + c] - values[a + c]) * u;
            return;
        }
        // Cubic Hermite with the keys' tangents.
        float u2 = u * u, u3 = u2 * u;
        // Tangents are per second while u runs 0 to 1, hence the factor dt on h10 and h11 below.
        // With flat tangents, going from 0 to 10 gives 1.5625 at u = 0.25 and 5 at u = 0.5, an
        // ease in and out.
        float h00 = 2f * u3 - 3f * u2 + 1f, h10 = u3 - 2f * u2 + u, h01 = -2f * u3 + 3f * u2, h11 = u3 - u2;
        for (int c = 0; c < s; c++)
            result[c] = h00 * values[a + c] + h10 * dt * tangents[a + c] + h01 * values[b + c] + h11 * dt * tangents[b + c];
    }
}

/// <summary>The compiled, immutable form of an <see cref="AnimationClip"/>.</summary>
internal sealed class CompiledClip
{
    public required string name;
    public float length;
    public WrapMode wrapMode;
    public required CompiledTrack[] tracks;
    /// <summary>Events sorted by time (ties keep their listed order).</summary>
    public required AnimationEvent[] events;

    public static CompiledClip Empty(AnimationClip clip) => new()
    {
        name = clip.name,
        length = Math.Max(0f, clip.length),
        wrapMode = clip.wrapMode,
        tracks = Array.Empty<CompiledTrack>(),
        events = Array.Empty<AnimationEvent>(),
    };

    public static CompiledClip Build(AnimationClip clip)
    {
        string where = $"AnimationClip '{clip.name}'";
        if (float.IsNaN(clip.length) || float.IsInfinity(clip.length)) throw new ArgumentException($"{where} - length {Mathx.Format(clip.length)} is not a number of seconds");
        var tracks = new CompiledTrack[clip.tracks?.Count ?? 0];
        float lastTime = 0f;
        for (int i = 0; i < tracks.Length; i++)
        {
            var src = clip.tracks![i] ?? throw new ArgumentException($"{where} - track {i} is empty");
            tracks[i] = BuildTrack(src, $"{where} track {i} ('{src.path}' {src.property})");
            // BuildTrack returns sorted, non-empty times, so the last one is the track's latest.
            lastTime = Math.Max(lastTime, tracks[i].times[^1]);
        }

        var evs = new List<AnimationEvent>(clip.events?.Count ?? 0);
        if (clip.events is not null)
        {
            for (int i = 0; i < clip.events.Count; i++)
            {
                var e = clip.events[i] ?? throw new ArgumentException($"{where} - event {i} is empty");
                if (string.IsNullOrWhiteSpace(e.function)) throw new ArgumentException($"{where} - event {i} at {Mathx.Format(e.time)}s names no function");
                if (!float.IsFinite(e.time) || e.time < 0f) throw new ArgumentException($"{where} - event '{e.function}' has time {Mathx.Format(e.time)}, which is not a time in the clip");
                evs.Add(e);
                lastTime = Math.Max(lastTime, e.time);
            }
        }
        // A length of zero or less means "derive it": the latest key or event time is used. A
        // positive length stands even when keys lie beyond it.
        float length = clip.length > 0f ? clip.length : lastTime;
        // This check waits until the length is known. With length 1 an event at 2 throws; with
        // length 0 the same event stretches the clip to at least 2 and passes.
        foreach (var e in evs)
            if (e.time > length) throw new ArgumentException($"{where} - event '{e.function}' at {Mathx.Format(e.time)}s is after the clip's end ({Mathx.Format(length)}s)");
        // A stable sort: events at the same time fire in the order they are listed.
        var sorted = evs.Select((e, i) => (e, i)).OrderBy(x => x.e.time).ThenBy(x => x.i).Select(x => x.e).ToArray();
        return new CompiledClip { name = clip.name, length = length, wrapMode = clip.wrapMode, tracks = tracks, events = sorted };
    }

    static CompiledTrack BuildTrack(AnimationTrack src, string where)
    {
        var (property, axis, stride) = ParseProperty(src.property, where);
        if (src.path is null) throw new ArgumentException($"{where} - path is missing");
        var keys = src.keys;
        if (keys is null || keys.Count == 0) throw new ArgumentException($"{where} - has no keys");
        // A null key sorts as time 0 so that the sort survives to the check below. The listed
        // index travels along, both to order ties and to name the key in errors.
        var ordered = keys.Select((k, i) => (k, i)).OrderBy(x => x.k?.t ?? 0f).ThenBy(x => x.i).ToArray();
        int n = ordered.Length;
        var times = new float[n];
        var values = new float[n * stride];
        var modes = new KeyInterpolation[n];
        // A key's own mode wins, then the track's, then Smooth.
        var trackMode = src.interpolation == KeyInterpolation.Default ? KeyInterpolation.Smooth : src.interpolation;
        for (int i = 0; i < n; i++)
        {
            var (k, index) = ordered[i];
            if (k is null) throw new ArgumentException($"{where} - key {index} is empty");
            if (!float.IsFinite(k.t) || k.t < 0f) throw new ArgumentException($"{where} - key {index} has time {Mathx.Format(k.t)}");
            if (k.v is null || k.v.Length != stride)
                throw new ArgumentException($"{where} - key {index} at {Mathx.Format(k.t)}s has {k.v?.Length ?? 0} values, the property takes {stride}");
            for (int c = 0; c < stride; c++)
            {
                if (!float.IsFinite(k.v[c])) throw new ArgumentException($"{where} - key {index} has the value {k.v[c].ToString(CultureInfo.InvariantCulture)}");
                values[i * stride + c] = k.v[c];
            }
            times[i] = k.t;
            modes[i] = k.interpolation == KeyInterpolation.Default ? trackMode : k.interpolation;
        }
        return new CompiledTrack
        {
            path = src.path,
            property = property,
            axis = axis,
            stride = stride,
            times = times,
            values = values,
            tangents = Tangents(times, values, stride),
            modes = modes,
        };
    }

    /// <summary>
    /// Automatic tangents: the slope through the neighbours, flat at the ends and where the curve
    /// turns, and limited so a segment never overshoots its keys.
    /// </summary>
    static float[] Tangents(float[] times, float[] values, int stride)
    {
        int n = times.Length;
        var m = new float[values.Length];
        for (int i = 1; i < n - 1; i++)
        {
            float dtA = times[i] - times[i - 1], dtB = times[i + 1] - times[i];
            // A key sharing its time with a neighbour keeps a zero tangent, which also avoids
            // dividing by zero.
            if (dtA <= 0f || dtB <= 0f) continue;
            for (int c = 0; c < stride; c++)
            {
                float va = values[(i - 1) * stride + c], v = values[i * stride + c], vb = values[(i + 1) * stride + c];
                float dA = (v - va) / dtA, dB = (vb - v) / dtB;
                // Slopes of opposite sign mean a peak or dip, and a zero slope means a plateau;
                // both stay flat.
                if (dA * dB <= 0f) continue;
                float slope = (vb - va) / (dtA + dtB);
                // Values 0, 1, 10 at times 0, 1, 2 have slopes 1 and 9. The neighbour slope is 5,
                // the limit 3 * 1 = 3, so the tangent becomes 3.
                float limit = 3f * Math.Min(Math.Abs(dA), Math.Abs(dB));
                m[i * stride + c] = Math.Clamp(slope, -limit, limit);
            }
        }
        return m;
    }

    /// <summary>
    /// "position.y" gives axis 1 and stride 1, while "color" gives axis -1 and stride 4. Matching
    /// is case-sensitive, and null is treated as an empty, unknown name.
    /// </summary>
    static (TrackProperty, int axis, int stride) ParseProperty(string? property, string where)
    {
        string p = property ?? "";
        int dot = p.IndexOf('.');
        string head = dot < 0 ? p : p[..dot];
        // Everything after the first dot is the tail, so "position.x.y" fails as axis "x.y", while
        // "position." has an empty tail and means the whole vector.
        string tail = dot < 0 ? "" : p[(dot + 1)..];
        TrackProperty kind = head switch
        {
            "position" => TrackProperty.Position,
            "rotation" => TrackProperty.Rotation,
            "scale" => TrackProperty.Scale,
            "active" => TrackProperty.Active,
            "color" => TrackProperty.Color,
            "alpha" => TrackProperty.Alpha,
            _ => throw new ArgumentException($"{where} - unknown property '{p}' (position, rotation, scale with an optional .x/.y/.z, active, color, alpha)"),
        };
        bool vector = kind is TrackProperty.Position or TrackProperty.Rotation or TrackProperty.Scale;
        if (tail.Length == 0)
            return (kind, -1, kind switch { TrackProperty.Color => 4, TrackProperty.Active or TrackProperty.Alpha => 1, _ => 3 });
        if (!vector) throw new ArgumentException($"{where} - unknown property '{p}': only position, rotation and scale take an axis");
        int axis = tail switch
        {
            "x" => 0,
            "y" => 1,
            "z" => 2,
            _ => throw new ArgumentException($"{where} - unknown property '{p}': the axis must be x, y or z"),
        };
        return (kind, axis, 1);
    }
}
