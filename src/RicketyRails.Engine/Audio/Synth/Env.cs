namespace RicketyRails.Engine.Synth;

/// <summary>Amplitude envelopes, as curves from 0 to 1 for <see cref="Signal.Shape"/>.</summary>
public static class Env
{
    // Exponential decays are "done" at -60 dB.
    const float Ln1000 = 6.9077554f;

    /// <summary>
    /// Attack, decay, sustain, release: rises over <paramref name="attack"/>, falls to <paramref name="sustain"/> over
    /// <paramref name="decay"/>, holds until <paramref name="releaseAt"/> seconds, then fades out over <paramref name="release"/>.
    /// </summary>
    public static Curve Adsr(float attack, float decay, float sustain, float releaseAt, float release)
    {
        float a = Math.Max(attack, 1e-4f), d = Math.Max(decay, 1e-4f), r = Math.Max(release, 1e-4f);
        return Curve.Of(t =>
        {
            if (t <= releaseAt) return LevelAt(t, a, d, sustain);
            float u = (t - releaseAt) / r;
            return u >= 1f ? 0f : LevelAt(releaseAt, a, d, sustain) * (1f - Smooth(u));
        });
    }

    static float LevelAt(float t, float a, float d, float s) => t < a ? t / a : t < a + d ? 1f + (s - 1f) * Smooth((t - a) / d) : s;

    static float Smooth(float u) => u * u * (3f - 2f * u);

    /// <summary>A struck sound: up over <paramref name="attack"/>, then an exponential fall reaching -60 dB <paramref name="decay"/> seconds later.</summary>
    public static Curve Perc(float attack, float decay, float delay = 0f)
    {
        float a = Math.Max(attack, 1e-4f), k = Ln1000 / Math.Max(decay, 1e-4f);
        return Curve.Of(t =>
        {
            t -= delay;
            if (t <= 0f) return 0f;
            return t < a ? t / a : MathF.Exp(-k * (t - a));
        });
    }

    /// <summary>Up from silence over <paramref name="seconds"/>, then held at 1: softens the strike of partials that decay by themselves.</summary>
    public static Curve Attack(float seconds)
    {
        float a = Math.Max(seconds, 1e-4f);
        return Curve.Of(t => t <= 0f ? 0f : t < a ? t / a : 1f);
    }

    /// <summary>Swells up and down in a smooth hump over <paramref name="seconds"/> (whooshes, breaths).</summary>
    public static Curve Swell(float seconds, float peakAt = 0.5f, float delay = 0f)
    {
        float p = Math.Clamp(peakAt, 0.01f, 0.99f);
        return Curve.Of(t =>
        {
            float u = (t - delay) / seconds;
            if (u <= 0f || u >= 1f) return 0f;
            float x = u < p ? u / p : (1f - u) / (1f - p);
            return Smooth(x);
        });
    }

    /// <summary>Straight lines through (time, level) pairs: t0, v0, t1, v1, ...</summary>
    public static Curve Points(params float[] timeLevelPairs) => Curve.Points(timeLevelPairs);
}
