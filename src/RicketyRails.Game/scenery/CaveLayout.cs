using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The shape of a cave read from its tracks: the line the camera follows (the tracks' mean height
/// along x), the floor below the lowest track, and chasms where a cart leaving an open track end
/// has nothing below it to land on. Move a track and all of these move with it.
/// </summary>
internal sealed class CaveLayout
{
    /// <summary>Resolution of the height profiles along x, world units.</summary>
    const float STEP = 2f;

    /// <summary>How far the camera's line sits above the tracks.</summary>
    const float GUIDE_RISE = 3f;

    /// <summary>The floor's depth below the lowest track.</summary>
    const float FLOOR_DEPTH = 9.5f;

    /// <summary>Cave beyond the first and last track, so the camera never sees its ends.</summary>
    const float MARGIN_BEFORE = 110f, MARGIN_AFTER = 125f;

    /// <summary>A chasm opens this far before the open end that drops into it, and runs this far under the next track.</summary>
    const float CHASM_LEAD = 9f, CHASM_RUNOUT = 15f;

    public const float CHASM_FLOOR = -100f;

    public readonly float XMin, XMax;
    public IReadOnlyList<(float start, float end)> Chasms => _chasms;

    // An array, not the interface: the chasm tests run for every vertex baked, and a foreach over
    // an IReadOnlyList boxes its enumerator each time.
    readonly (float start, float end)[] _chasms;

    /// <summary>Every track's path sampled densely (x-y), with the track it belongs to.</summary>
    public readonly IReadOnlyList<(Vector3 p, CoasterTrack track)> Path;

    readonly float[] _guide, _floor;

    /// <summary><see cref="Path"/> sorted along x, with its x values, so a look-up near a point reads only its neighbours.</summary>
    readonly (Vector3 p, CoasterTrack track)[] _byX;
    readonly float[] _xs;

    CaveLayout(float xMin, float xMax, float[] guide, float[] floor, List<(float, float)> chasms, List<(Vector3, CoasterTrack)> path)
    {
        XMin = xMin; XMax = xMax; _guide = guide; _floor = floor; _chasms = chasms.ToArray(); Path = path;
        _byX = path.ToArray();
        Array.Sort(_byX, (a, b) => a.Item1.X.CompareTo(b.Item1.X));
        _xs = Array.ConvertAll(_byX, s => s.p.X);
    }

    public static CaveLayout FromTracks(IReadOnlyList<CoasterTrack> tracks)
    {
        var path = new List<(Vector3, CoasterTrack)>();
        foreach (var t in tracks)
            if (t.GetNodeCount() > 0 && t.IsPrepared)
                foreach (var s in TrackSampler.Sample(t)) path.Add((s.position, t));
        if (path.Count == 0) return new CaveLayout(-MARGIN_BEFORE, MARGIN_AFTER, new[] { GUIDE_RISE }, new[] { -FLOOR_DEPTH }, new(), path);

        float lowX = float.MaxValue, highX = float.MinValue;
        foreach (var (p, _) in path) { lowX = MathF.Min(lowX, p.X); highX = MathF.Max(highX, p.X); }
        float x0 = lowX - MARGIN_BEFORE, x1 = highX + MARGIN_AFTER;
        int n = (int)MathF.Ceiling((x1 - x0) / STEP) + 1;
        var sum = new float[n]; var count = new int[n]; var low = new float[n];
        Array.Fill(low, float.NaN);
        foreach (var (p, _) in path)
        {
            int i = Math.Clamp((int)MathF.Round((p.X - x0) / STEP), 0, n - 1);
            sum[i] += p.Y; count[i]++;
            low[i] = float.IsNaN(low[i]) ? p.Y : MathF.Min(low[i], p.Y);
        }
        var mean = new float[n];
        for (int i = 0; i < n; i++) mean[i] = count[i] > 0 ? sum[i] / count[i] : float.NaN;
        Fill(mean); Fill(low);
        var guide = Average(mean, 6);
        for (int i = 0; i < n; i++) guide[i] += GUIDE_RISE;
        // The floor stays under the lowest track nearby, then rounds off.
        var floor = Average(MinFilter(low, 5), 5);
        for (int i = 0; i < n; i++) floor[i] -= FLOOR_DEPTH;
        return new CaveLayout(x0, x1, guide, floor, FindChasms(tracks, path), path);
    }

    /// <summary>An open end with no track below it drops the cart into the depths: the floor opens there.</summary>
    static List<(float, float)> FindChasms(IReadOnlyList<CoasterTrack> tracks, List<(Vector3 p, CoasterTrack track)> path)
    {
        var chasms = new List<(float a, float b)>();
        // Where each track's path begins along x (NaN for one with no path), read once.
        var starts = new Dictionary<CoasterTrack, float>();
        foreach (var (p, track) in path)
            starts[track] = starts.TryGetValue(track, out float x) ? MathF.Min(x, p.X) : p.X;
        foreach (var t in tracks)
        {
            if (t.circuit || t.nodes.Length < 2 || !t.IsPrepared) continue;
            Vector3 end = t.nodes[^1].GetPos();
            bool caught = false;
            foreach (var s in path)
                if (s.track != t && s.p.X >= end.X && s.p.X <= end.X + 20f && s.p.Y < end.Y - 2f) { caught = true; break; }
            if (caught) continue;
            float next = float.PositiveInfinity;
            foreach (var other in tracks)
            {
                if (other == t) continue;
                float start = starts.TryGetValue(other, out float x) ? x : float.NaN;
                if (start > end.X - 5f && start < next) next = start;
            }
            float to = float.IsFinite(next) ? next + CHASM_RUNOUT : end.X + 40f;
            chasms.Add((end.X - CHASM_LEAD, to));
        }
        chasms.Sort();
        // Overlapping chasms are one.
        var merged = new List<(float, float)>();
        foreach (var c in chasms)
        {
            if (merged.Count > 0 && c.a <= merged[^1].Item2) merged[^1] = (merged[^1].Item1, MathF.Max(merged[^1].Item2, c.b));
            else merged.Add(c);
        }
        return merged;
    }

    static void Fill(float[] a)
    {
        int first = Array.FindIndex(a, v => !float.IsNaN(v));
        if (first < 0) { Array.Fill(a, 0f); return; }
        for (int i = 0; i < first; i++) a[i] = a[first];
        int last = first;
        for (int i = first + 1; i < a.Length; i++)
        {
            if (float.IsNaN(a[i])) continue;
            for (int k = last + 1; k < i; k++) a[k] = a[last] + (a[i] - a[last]) * (k - last) / (i - last);
            last = i;
        }
        for (int i = last + 1; i < a.Length; i++) a[i] = a[last];
    }

    static float[] Average(float[] a, int radius)
    {
        var r = new float[a.Length];
        for (int i = 0; i < a.Length; i++)
        {
            float s = 0f; int c = 0;
            for (int k = Math.Max(0, i - radius); k <= Math.Min(a.Length - 1, i + radius); k++) { s += a[k]; c++; }
            r[i] = s / c;
        }
        return r;
    }

    static float[] MinFilter(float[] a, int radius)
    {
        var r = new float[a.Length];
        for (int i = 0; i < a.Length; i++)
        {
            float m = float.MaxValue;
            for (int k = Math.Max(0, i - radius); k <= Math.Min(a.Length - 1, i + radius); k++) m = MathF.Min(m, a[k]);
            r[i] = m;
        }
        return r;
    }

    static float Sample(float[] a, float x0, float x)
    {
        float f = (x - x0) / STEP;
        if (f <= 0f) return a[0];
        if (f >= a.Length - 1) return a[^1];
        int i = (int)f;
        float t = f - i;
        return a[i] + (a[i + 1] - a[i]) * t;
    }

    /// <summary>The line the camera follows, roughly: the tracks' height plus a little.</summary>
    public float Guide(float x) => Sample(_guide, XMin, x);

    /// <summary>The floor height, the chasms ignored (bridged straight across): what "deep" is measured from.</summary>
    public float FloorRef(float x) => Sample(_floor, XMin, x);

    /// <summary>Floor height in the track plane, or the chasm's floor inside one.</summary>
    public float FloorAt(float x)
    {
        float d = ChasmDistance(x);
        if (d <= 0f) return CHASM_FLOOR;
        // The floor rounds over into the chasm rather than ending in a cut.
        float k = 1f - SceneryShapes.Smooth(0f, 9f, d);
        return FloorRef(x) - 30f * k * k;
    }

    public bool InChasm(float x)
    {
        foreach (var (a, b) in _chasms) if (x > a && x < b) return true;
        return false;
    }

    /// <summary>How far <paramref name="x"/> is outside the nearest chasm (negative inside; very large with none).</summary>
    public float ChasmDistance(float x)
    {
        float best = float.MaxValue;
        foreach (var (a, b) in _chasms) best = MathF.Min(best, MathF.Max(a - x, x - b));
        return best;
    }

    /// <summary>The height of the nearest other track passing below (or above, <paramref name="above"/>) a point, within <paramref name="dx"/> along x.</summary>
    public float? OtherTrack(CoasterTrack self, Vector3 at, float dx, bool above)
    {
        float? best = null;
        int lo = 0, hi = _xs.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_xs[mid] < at.X - dx) lo = mid + 1; else hi = mid;
        }
        for (int i = lo; i < _byX.Length && _xs[i] <= at.X + dx; i++)
        {
            var (p, t) = _byX[i];
            if (t == self || MathF.Abs(p.X - at.X) > dx) continue;
            if (above ? p.Y <= at.Y + 1f : p.Y >= at.Y - 1f) continue;
            if (best is null || (above ? p.Y < best : p.Y > best)) best = p.Y;
        }
        return best;
    }
}
