namespace RicketyRails.Engine.Synth;

/// <summary>Filters: one-pole (gentle, 6 dB per octave) and biquad (12 dB per octave, with resonance).</summary>
public sealed partial class Signal
{
    // A moving cutoff is re-read this often (samples): smooth enough, cheap enough.
    const int CurveStep = 16;

    float ClampHz(float hz) => Math.Clamp(float.IsFinite(hz) ? hz : 1000f, 5f, SampleRate * 0.45f);

    public Signal LowPass1(Curve cutoff)
    {
        var s = Samples;
        float y = 0f, a = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            if (i % CurveStep == 0 && (i == 0 || !cutoff.IsConstant))
                a = 1f - MathF.Exp(-MathF.Tau * ClampHz(cutoff.At(i / (float)SampleRate)) / SampleRate);
            y += a * (s[i] - y);
            s[i] = y;
        }
        return this;
    }

    public Signal HighPass1(Curve cutoff)
    {
        var s = Samples;
        float y = 0f, a = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            if (i % CurveStep == 0 && (i == 0 || !cutoff.IsConstant))
                a = 1f - MathF.Exp(-MathF.Tau * ClampHz(cutoff.At(i / (float)SampleRate)) / SampleRate);
            y += a * (s[i] - y);
            s[i] -= y;
        }
        return this;
    }

    /// <summary>A broad, gentle band between <paramref name="low"/> and <paramref name="high"/> Hz (one-pole high-pass then low-pass).</summary>
    public Signal BandPass1(Curve low, Curve high) => HighPass1(low).LowPass1(high);

    public Signal LowPass(Curve cutoff, float q = 0.7071f) => Biquad(BiquadKind.LowPass, cutoff, q, 0f);
    public Signal HighPass(Curve cutoff, float q = 0.7071f) => Biquad(BiquadKind.HighPass, cutoff, q, 0f);

    /// <summary>Keeps a band around <paramref name="center"/>; higher <paramref name="q"/> is narrower and rings more. The centre passes at full level.</summary>
    public Signal BandPass(Curve center, float q = 1f) => Biquad(BiquadKind.BandPass, center, q, 0f);

    /// <summary>Boosts (or cuts, with negative <paramref name="gainDb"/>) a band around <paramref name="center"/>.</summary>
    public Signal Peak(Curve center, float q, float gainDb) => Biquad(BiquadKind.Peak, center, q, gainDb);

    public enum BiquadKind { LowPass, HighPass, BandPass, Peak }

    /// <summary>A second-order filter (the usual cookbook forms) with a cutoff that may move over time.</summary>
    public Signal Biquad(BiquadKind kind, Curve frequency, float q, float gainDb)
    {
        var s = Samples;
        double b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        q = Math.Clamp(q, 0.05f, 100f);
        for (int i = 0; i < s.Length; i++)
        {
            if (i % CurveStep == 0 && (i == 0 || !frequency.IsConstant))
                Coefficients(kind, ClampHz(frequency.At(i / (float)SampleRate)), q, gainDb, out b0, out b1, out b2, out a1, out a2);
            double x = s[i];
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x;
            y2 = y1; y1 = y;
            s[i] = (float)y;
        }
        return this;
    }

    void Coefficients(BiquadKind kind, float hz, float q, float gainDb, out double b0, out double b1, out double b2, out double a1, out double a2)
    {
        double w = Math.Tau * hz / SampleRate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0;
        switch (kind)
        {
            case BiquadKind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case BiquadKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case BiquadKind.BandPass:
                b0 = alpha; b1 = 0; b2 = -alpha; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case BiquadKind.Peak:
                double A = Math.Pow(10, gainDb / 40);
                b0 = 1 + alpha * A; b1 = -2 * cos; b2 = 1 - alpha * A; a0 = 1 + alpha / A; a1 = -2 * cos; a2 = 1 - alpha / A;
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "Signal.Biquad - unknown filter");
        }
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
    }

    /// <summary>
    /// A voice's vowel: parallel band-passes at the formant frequencies (each with its bandwidth and level)
    /// summed. Feed it a buzzy tone or breath noise.
    /// </summary>
    public Signal Formants(params (Curve frequency, float q, float level)[] formants)
    {
        var dry = Samples;
        var sum = new float[dry.Length];
        foreach (var (f, q, level) in formants)
        {
            var band = new Signal((float[])dry.Clone(), SampleRate).BandPass(f, q);
            var b = band.Samples;
            for (int i = 0; i < sum.Length; i++) sum[i] += b[i] * level;
        }
        Samples = sum;
        return this;
    }
}
