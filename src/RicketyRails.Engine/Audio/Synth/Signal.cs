namespace RicketyRails.Engine.Synth;

/// <summary>
/// A mono sound being built: samples at a fixed rate. Operations change it in place and return it,
/// so a recipe reads as a chain: <c>Osc.Tone(...).Shape(Env.Perc(...)).LowPass(900).Finish()</c>.
/// Nothing here is random unless seeded, so a recipe makes the same samples every time.
/// </summary>
public sealed partial class Signal
{
    public const int RATE = 44100;

    public float[] Samples { get; private set; }
    public int SampleRate { get; }

    public int Length => Samples.Length;
    public float Duration => Samples.Length / (float)SampleRate;

    public Signal(float seconds, int sampleRate = RATE)
    {
        if (!(seconds >= 0f) || seconds > 60f) throw new ArgumentOutOfRangeException(nameof(seconds), $"Signal - {seconds} s is not in 0..60");
        SampleRate = sampleRate;
        Samples = new float[(int)MathF.Round(seconds * sampleRate)];
    }

    public Signal(float[] samples, int sampleRate = RATE)
    {
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate;
    }

    public Signal Copy() => new((float[])Samples.Clone(), SampleRate);

    /// <summary>Seconds at sample <paramref name="i"/>.</summary>
    public float TimeAt(int i) => i / (float)SampleRate;

    int Index(float seconds) => (int)MathF.Round(seconds * SampleRate);

    // ---- level ----

    public Signal Gain(float g)
    {
        var s = Samples;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
        return this;
    }

    /// <summary>Multiplies by <paramref name="envelope"/> at each sample's time (envelopes, tremolo, fades).</summary>
    public Signal Shape(Curve envelope)
    {
        var s = Samples;
        if (envelope.IsConstant) return Gain(envelope.At(0f));
        for (int i = 0; i < s.Length; i++) s[i] *= envelope.At(i / (float)SampleRate);
        return this;
    }

    /// <summary>Multiplies by another signal sample by sample (ring modulation, noise-gated tones); past its end the result is silent.</summary>
    public Signal Multiply(Signal other)
    {
        var s = Samples;
        var o = other.Samples;
        for (int i = 0; i < s.Length; i++) s[i] *= i < o.Length ? o[i] : 0f;
        return this;
    }

    /// <summary>Adds <paramref name="other"/> times <paramref name="gain"/>, starting at <paramref name="atSeconds"/>; grows to fit.</summary>
    public Signal Add(Signal other, float gain = 1f, float atSeconds = 0f)
    {
        int start = Math.Max(0, Index(atSeconds));
        int end = start + other.Length;
        if (end > Length) Extend(end);
        var s = Samples;
        var o = other.Samples;
        for (int i = 0; i < o.Length; i++) s[start + i] += o[i] * gain;
        return this;
    }

    /// <summary>Adds <paramref name="other"/> as <see cref="Add"/> does, but what passes the end comes in again at the start (events in a loop).</summary>
    public Signal AddWrapped(Signal other, float gain = 1f, float atSeconds = 0f)
    {
        if (Length == 0) return this;
        int start = ((Index(atSeconds) % Length) + Length) % Length;
        var s = Samples;
        var o = other.Samples;
        for (int i = 0; i < o.Length; i++) s[(start + i) % Length] += o[i] * gain;
        return this;
    }

    /// <summary>Silence appended so effects (echo, reverb) have room for their tails.</summary>
    public Signal Pad(float seconds)
    {
        Extend(Length + Math.Max(0, Index(seconds)));
        return this;
    }

    /// <summary>Keeps <paramref name="seconds"/> from the start.</summary>
    public Signal Trim(float seconds)
    {
        int n = Math.Clamp(Index(seconds), 0, Length);
        if (n < Length) Samples = Samples[..n];
        return this;
    }

    void Extend(int length)
    {
        if (length <= Length) return;
        var grown = new float[length];
        Samples.CopyTo(grown, 0);
        Samples = grown;
    }

    /// <summary>Sums signals with their gains into a new one as long as the longest.</summary>
    public static Signal Mix(params (Signal signal, float gain)[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("Signal.Mix - nothing to mix", nameof(parts));
        var result = new Signal(0f, parts[0].signal.SampleRate);
        foreach (var (sig, g) in parts)
        {
            if (sig.SampleRate != result.SampleRate) throw new ArgumentException($"Signal.Mix - sample rates {sig.SampleRate} and {result.SampleRate} differ", nameof(parts));
            result.Add(sig, g);
        }
        return result;
    }

    // ---- measures ----

    public float Peak()
    {
        float p = 0f;
        foreach (float v in Samples) p = Math.Max(p, MathF.Abs(v));
        return p;
    }

    public float Rms()
    {
        if (Length == 0) return 0f;
        double sum = 0;
        foreach (float v in Samples) sum += v * v;
        return (float)Math.Sqrt(sum / Length);
    }

    public float Mean()
    {
        if (Length == 0) return 0f;
        double sum = 0;
        foreach (float v in Samples) sum += v;
        return (float)(sum / Length);
    }

    // ---- finishing ----

    /// <summary>Scales so the loudest sample sits at <paramref name="peakDb"/> dB below full scale (silence stays silent).</summary>
    public Signal Normalize(float peakDb = -3f)
    {
        float p = Peak();
        return p < 1e-9f ? this : Gain(MathF.Pow(10f, peakDb / 20f) / p);
    }

    /// <summary>Removes any constant offset: a gentle high-pass below hearing, then the remaining mean.</summary>
    public Signal RemoveDc(float cutoff = 15f)
    {
        HighPass1(cutoff);
        float m = Mean();
        var s = Samples;
        for (int i = 0; i < s.Length; i++) s[i] -= m;
        return this;
    }

    /// <summary>Raised-cosine fades at the ends, so a sound never starts or stops with a click.</summary>
    public Signal Fade(float inSeconds, float outSeconds)
    {
        var s = Samples;
        int fi = Math.Min(Index(inSeconds), s.Length), fo = Math.Min(Index(outSeconds), s.Length);
        for (int i = 0; i < fi; i++) s[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fi);
        for (int i = 0; i < fo; i++) s[s.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fo);
        return this;
    }

    /// <summary>The usual last step of a one-shot: no offset, soft ends, peak at <paramref name="peakDb"/>.</summary>
    public Signal Finish(float peakDb = -3f, float fadeIn = 0.002f, float fadeOut = 0.015f) => RemoveDc().Fade(fadeIn, fadeOut).Normalize(peakDb);

    /// <summary>
    /// Turns a sound of at least <paramref name="seconds"/> + <paramref name="crossfade"/> into a seamless loop of
    /// <paramref name="seconds"/>: the part past the end is faded into the start (equal power), so the last
    /// sample runs on into the first.
    /// </summary>
    public Signal MakeLoop(float seconds, float crossfade)
    {
        int n = Index(seconds), x = Index(crossfade);
        if (n <= 0 || x < 0 || n + x > Length || x > n)
            throw new ArgumentException($"Signal.MakeLoop - {Duration:0.###} s cannot make a {seconds} s loop with a {crossfade} s crossfade");
        var s = Samples;
        var loop = new float[n];
        Array.Copy(s, loop, n);
        for (int i = 0; i < x; i++)
        {
            float u = (i + 0.5f) / x;
            loop[i] = s[i] * MathF.Sin(MathF.PI / 2 * u) + s[n + i] * MathF.Cos(MathF.PI / 2 * u);
        }
        Samples = loop;
        return this;
    }

    public AudioClip ToClip(string name) => AudioClip.Create(name, Samples, 1, SampleRate);
}
