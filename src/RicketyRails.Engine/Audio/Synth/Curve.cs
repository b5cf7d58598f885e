namespace RicketyRails.Engine.Synth;

/// <summary>
/// A value over time in seconds: a frequency sweep, a filter's moving cutoff, an envelope. A plain
/// number converts to a constant curve, so <c>sig.LowPass(800)</c> and
/// <c>sig.LowPass(Curve.Exp(2000, 200, 0.5f))</c> read alike.
/// </summary>
public readonly struct Curve
{
    readonly Func<float, float>? _f;
    readonly float _c;

    Curve(Func<float, float>? f, float c) { _f = f; _c = c; }

    public static implicit operator Curve(float value) => new(null, value);

    public static Curve Of(Func<float, float> f) => new(f ?? throw new ArgumentNullException(nameof(f)), 0f);

    public bool IsConstant => _f is null;

    public float At(float t) => _f is null ? _c : _f(t);

    /// <summary>From <paramref name="a"/> to <paramref name="b"/> in a straight line over <paramref name="seconds"/>, then holds.</summary>
    public static Curve Line(float a, float b, float seconds, float delay = 0f)
        => Of(t => a + (b - a) * Math.Clamp((t - delay) / Math.Max(seconds, 1e-6f), 0f, 1f));

    /// <summary>
    /// From <paramref name="a"/> to <paramref name="b"/> by equal ratios over <paramref name="seconds"/> (how pitch glides
    /// sound even), then holds. Both must be positive.
    /// </summary>
    public static Curve Exp(float a, float b, float seconds, float delay = 0f)
    {
        if (a <= 0f || b <= 0f) throw new ArgumentOutOfRangeException(nameof(a), $"Curve.Exp - {a} and {b} must both be positive");
        float ratio = MathF.Log(b / a);
        return Of(t => a * MathF.Exp(ratio * Math.Clamp((t - delay) / Math.Max(seconds, 1e-6f), 0f, 1f)));
    }

    /// <summary>Straight lines through (time, value) pairs given flat: t0, v0, t1, v1, ...; holds the ends.</summary>
    public static Curve Points(params float[] timeValuePairs)
    {
        if (timeValuePairs.Length < 2 || timeValuePairs.Length % 2 != 0)
            throw new ArgumentException($"Curve.Points - needs time/value pairs, got {timeValuePairs.Length} numbers", nameof(timeValuePairs));
        var p = (float[])timeValuePairs.Clone();
        for (int i = 2; i < p.Length; i += 2)
            if (p[i] < p[i - 2]) throw new ArgumentException($"Curve.Points - time {p[i]} comes before {p[i - 2]}", nameof(timeValuePairs));
        return Of(t =>
        {
            if (t <= p[0]) return p[1];
            for (int i = 2; i < p.Length; i += 2)
            {
                if (t > p[i]) continue;
                float span = p[i] - p[i - 2];
                float u = span <= 0f ? 1f : (t - p[i - 2]) / span;
                return p[i - 1] + (p[i + 1] - p[i - 1]) * u;
            }
            return p[^1];
        });
    }

    /// <summary>This curve wobbling by ±<paramref name="depth"/> (a fraction of its value) <paramref name="rate"/> times a second.</summary>
    public Curve Vibrato(float rate, float depth, float phase = 0f)
    {
        var self = this;
        return Of(t => self.At(t) * (1f + depth * MathF.Sin(MathF.Tau * (rate * t + phase))));
    }

    /// <summary>This curve times <paramref name="other"/>, sample by sample.</summary>
    public Curve Times(Curve other)
    {
        var self = this;
        if (IsConstant && other.IsConstant) return _c * other._c;
        return Of(t => self.At(t) * other.At(t));
    }

    /// <summary>This curve plus <paramref name="other"/>.</summary>
    public Curve Plus(Curve other)
    {
        var self = this;
        if (IsConstant && other.IsConstant) return _c + other._c;
        return Of(t => self.At(t) + other.At(t));
    }
}
