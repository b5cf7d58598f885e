namespace RicketyRails.Engine.Synth;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>Oscillators. Square and saw are band-limited (polyBLEP), so high notes do not fizz with aliasing.</summary>
public static class Osc
{
    /// <summary>A tone of <paramref name="seconds"/> following <paramref name="frequency"/> in Hz (sweeps glide without clicks: the phase is continuous).</summary>
    public static Signal Tone(Waveform wave, float seconds, Curve frequency, float phase = 0f, float duty = 0.5f, int sampleRate = Signal.RATE)
    {
        var sig = new Signal(seconds, sampleRate);
        var s = sig.Samples;
        double p = phase - Math.Floor(phase);
        double d = Math.Clamp(duty, 0.01, 0.99);
        for (int i = 0; i < s.Length; i++)
        {
            double dt = Math.Clamp(frequency.At(i / (float)sampleRate), 0f, sampleRate * 0.49f) / sampleRate;
            s[i] = (float)(wave switch
            {
                Waveform.Sine => Math.Sin(Math.Tau * p),
                Waveform.Saw => 2 * p - 1 - Blep(p, dt),
                Waveform.Square => (p < d ? 1 : -1) + Blep(p, dt) - Blep((p + 1 - d) % 1, dt),
                Waveform.Triangle => 1 - 4 * Math.Abs(p - 0.5),
                _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, "Osc.Tone - unknown waveform"),
            });
            p += dt;
            if (p >= 1) p -= Math.Floor(p);
        }
        return sig;
    }

    // Smooths the jump of a saw or square over one sample on each side of it.
    static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>
    /// Phase-modulated sine: a carrier at <paramref name="carrier"/> Hz wobbled by a sine at <paramref name="ratio"/>
    /// times that, by <paramref name="index"/> radians. Inharmonic ratios ring like metal; a falling index mellows.
    /// </summary>
    public static Signal Fm(float seconds, Curve carrier, float ratio, Curve index, int sampleRate = Signal.RATE)
    {
        var sig = new Signal(seconds, sampleRate);
        var s = sig.Samples;
        double pc = 0, pm = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)sampleRate;
            double f = carrier.At(t);
            s[i] = (float)Math.Sin(Math.Tau * pc + index.At(t) * Math.Sin(Math.Tau * pm));
            pc += f / sampleRate;
            pm += f * ratio / sampleRate;
            pc -= Math.Floor(pc);
            pm -= Math.Floor(pm);
        }
        return sig;
    }

    /// <summary>
    /// A struck body: sine partials at <paramref name="fundamental"/> times each ratio, each with its own level and
    /// ring time (seconds to fall 60 dB). Bells, chimes, metal clanks, wooden knocks.
    /// </summary>
    public static Signal Partials(float seconds, float fundamental, ReadOnlySpan<(float ratio, float level, float ring)> partials, int sampleRate = Signal.RATE)
    {
        var sig = new Signal(seconds, sampleRate);
        var s = sig.Samples;
        foreach (var (ratio, level, ring) in partials)
        {
            double f = fundamental * ratio;
            if (f >= sampleRate * 0.45) continue;
            double w = Math.Tau * f / sampleRate;
            // -60 dB over `ring` seconds.
            double decay = Math.Exp(Math.Log(0.001) / (Math.Max(ring, 1e-3) * sampleRate));
            double a = level;
            for (int i = 0; i < s.Length; i++)
            {
                s[i] += (float)(a * Math.Sin(w * i));
                a *= decay;
                if (a < 1e-6) break;
            }
        }
        return sig;
    }
}
