namespace RicketyRails.Engine.Synth;

public enum NoiseColor { White, Pink, Brown }

/// <summary>A small seeded generator (xorshift): the same seed gives the same noise on every machine.</summary>
public sealed class SynthRandom
{
    uint _state;

    public SynthRandom(int seed) { _state = (uint)seed * 2654435761u ^ 0x9E3779B9u; if (_state == 0) _state = 1; }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return _state = x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();
}

/// <summary>Noise sources: white (flat), pink (equal energy per octave: rumble and hiss alike), brown (deep, rolling).</summary>
public static class Noise
{
    public static Signal Make(NoiseColor color, float seconds, int seed, int sampleRate = Signal.RATE)
    {
        var sig = new Signal(seconds, sampleRate);
        var s = sig.Samples;
        var r = new SynthRandom(seed);
        switch (color)
        {
            case NoiseColor.White:
                for (int i = 0; i < s.Length; i++) s[i] = r.NextSigned();
                break;
            case NoiseColor.Pink:
                // Paul Kellet's filter: a sum of one-pole low-passes approximating -3 dB per octave.
                float b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
                for (int i = 0; i < s.Length; i++)
                {
                    float w = r.NextSigned();
                    b0 = 0.99886f * b0 + w * 0.0555179f;
                    b1 = 0.99332f * b1 + w * 0.0750759f;
                    b2 = 0.96900f * b2 + w * 0.1538520f;
                    b3 = 0.86650f * b3 + w * 0.3104856f;
                    b4 = 0.55000f * b4 + w * 0.5329522f;
                    b5 = -0.7616f * b5 - w * 0.0168980f;
                    s[i] = (b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f) * 0.11f;
                    b6 = w * 0.115926f;
                }
                break;
            case NoiseColor.Brown:
                float last = 0;
                for (int i = 0; i < s.Length; i++)
                {
                    last = (last + 0.02f * r.NextSigned()) / 1.02f;
                    s[i] = last * 3.5f;
                }
                break;
            default: throw new ArgumentOutOfRangeException(nameof(color), color, "Noise.Make - unknown colour");
        }
        return sig;
    }

    /// <summary>
    /// Sparse random clicks, about <paramref name="perSecond"/> of them, each a tiny decaying burst of
    /// <paramref name="clickSeconds"/> with a random level: rattles, crackle, splinters, gravel.
    /// </summary>
    public static Signal Crackle(float seconds, float perSecond, int seed, float clickSeconds = 0.002f, int sampleRate = Signal.RATE)
    {
        var sig = new Signal(seconds, sampleRate);
        var s = sig.Samples;
        var r = new SynthRandom(seed);
        float chance = perSecond / sampleRate;
        int len = Math.Max(1, (int)(clickSeconds * sampleRate));
        for (int i = 0; i < s.Length; i++)
        {
            if (r.Next() >= chance) continue;
            float level = 0.3f + 0.7f * r.Next();
            for (int j = 0; j < len && i + j < s.Length; j++)
            {
                float env = 1f - j / (float)len;
                s[i + j] += level * env * env * r.NextSigned();
            }
        }
        return sig;
    }
}
