namespace RicketyRails.Engine.Synth;

/// <summary>Distortion, echo and room sound.</summary>
public sealed partial class Signal
{
    /// <summary>Warm saturation: tanh of the signal driven by <paramref name="drive"/>, rescaled so full scale stays full scale.</summary>
    public Signal SoftClip(float drive)
    {
        if (drive <= 0f) return this;
        var s = Samples;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * drive) * norm;
        return this;
    }

    /// <summary>Harsh clipping at ±<paramref name="limit"/>.</summary>
    public Signal HardClip(float limit)
    {
        var s = Samples;
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -limit, limit);
        return this;
    }

    /// <summary>Lo-fi grit: fewer levels (<paramref name="bits"/>) and held samples (<paramref name="hold"/> at a time).</summary>
    public Signal Crush(int bits, int hold = 1)
    {
        var s = Samples;
        float steps = MathF.Pow(2f, Math.Clamp(bits, 1, 24) - 1);
        hold = Math.Max(1, hold);
        float held = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            if (i % hold == 0) held = MathF.Round(s[i] * steps) / steps;
            s[i] = held;
        }
        return this;
    }

    /// <summary>
    /// Repeats after <paramref name="delay"/> seconds, each repeat <paramref name="feedback"/> as loud and duller
    /// (a low-pass at <paramref name="damping"/> Hz in the loop), mixed in at <paramref name="wet"/>.
    /// Pad the signal first if the tail should ring out.
    /// </summary>
    public Signal Echo(float delay, float feedback, float wet, float damping = 4000f)
    {
        var s = Samples;
        int d = Math.Max(1, (int)MathF.Round(delay * SampleRate));
        var line = new float[d];
        float a = 1f - MathF.Exp(-MathF.Tau * ClampHz(damping) / SampleRate), lp = 0f;
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        for (int i = 0; i < s.Length; i++)
        {
            int k = i % d;
            float delayed = line[k];
            lp += a * (delayed - lp);
            line[k] = s[i] + lp * feedback;
            s[i] += delayed * wet;
        }
        return this;
    }

    /// <summary>
    /// A small room or cave: parallel damped combs and series all-passes (a classic plate-like design),
    /// ringing about <paramref name="decaySeconds"/> to -60 dB, mixed in at <paramref name="wet"/>.
    /// </summary>
    public Signal Reverb(float decaySeconds, float wet, float damping = 5000f)
    {
        var dry = Samples;
        var output = new float[dry.Length];
        ReadOnlySpan<float> combs = [0.0297f, 0.0371f, 0.0411f, 0.0437f, 0.0503f, 0.0571f];
        float a = 1f - MathF.Exp(-MathF.Tau * ClampHz(damping) / SampleRate);
        foreach (float seconds in combs)
        {
            int d = (int)(seconds * SampleRate);
            var line = new float[d];
            float g = MathF.Pow(10f, -3f * seconds / Math.Max(decaySeconds, 0.05f)), lp = 0f;
            for (int i = 0; i < dry.Length; i++)
            {
                int k = i % d;
                float y = line[k];
                lp += a * (y - lp);
                line[k] = dry[i] + lp * g;
                output[i] += y / combs.Length;
            }
        }
        ReadOnlySpan<float> allpasses = [0.005f, 0.0017f];
        foreach (float seconds in allpasses)
        {
            int d = (int)(seconds * SampleRate);
            var line = new float[d];
            const float g = 0.7f;
            for (int i = 0; i < output.Length; i++)
            {
                int k = i % d;
                float buffered = line[k];
                float x = output[i];
                line[k] = x + buffered * g;
                output[i] = buffered - g * x;
            }
        }
        for (int i = 0; i < dry.Length; i++) dry[i] += output[i] * wet;
        return this;
    }
}
