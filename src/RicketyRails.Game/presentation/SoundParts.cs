using RicketyRails.Engine.Synth;

namespace RicketyRails.Game;

/// <summary>Building blocks shared by the sound recipes: knocks, thumps, clanks, rattles, notes.</summary>
internal static class SoundParts
{
    /// <summary>A hollow wooden knock: a few quickly-dying inharmonic partials over a short click.</summary>
    public static Signal Knock(float fundamental, float ring, int seed)
    {
        var body = Osc.Partials(ring * 1.5f + 0.02f, fundamental,
        [
            (1f, 1f, ring),
            (2.32f, 0.55f, ring * 0.6f),
            (3.87f, 0.3f, ring * 0.4f),
            (5.41f, 0.15f, ring * 0.25f),
        ]);
        var click = Noise.Make(NoiseColor.White, 0.015f, seed).BandPass(fundamental * 6f, 1.2f).Shape(Env.Perc(0.0005f, 0.012f));
        return body.Shape(Env.Perc(0.001f, ring * 1.5f)).Add(click, 0.6f);
    }

    /// <summary>A low body blow: a sine falling from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static Signal Thump(float from, float to, float seconds)
        => Osc.Tone(Waveform.Sine, seconds, Curve.Exp(from, to, seconds * 0.6f)).Shape(Env.Perc(0.002f, seconds));

    /// <summary>A dull impact of noise, its brightness closing from <paramref name="brightHz"/> quickly.</summary>
    public static Signal Impact(float brightHz, float seconds, int seed)
        => Noise.Make(NoiseColor.White, seconds, seed).LowPass(Curve.Exp(brightHz, 200f, seconds * 0.5f)).Shape(Env.Perc(0.0008f, seconds));

    /// <summary>A metal clank: phase-modulated ringing with an index that mellows as it dies.</summary>
    public static Signal Clank(float hz, float ratio, float ring)
        => Osc.Fm(ring, hz, ratio, Curve.Line(5f, 0.6f, ring * 0.5f)).Shape(Env.Perc(0.0008f, ring));

    /// <summary>Loose bits rattling for <paramref name="seconds"/>, dying away.</summary>
    public static Signal Rattle(float seconds, float perSecond, float centerHz, int seed)
        => Noise.Crackle(seconds, perSecond, seed).BandPass(centerHz, 0.8f).Shape(Env.Perc(0.002f, seconds));

    /// <summary>Equal-tempered pitch of a note number (69 = A4 = 440 Hz).</summary>
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A brassy note: a saw whose low-pass opens on the attack and settles, with a slight late vibrato.</summary>
    public static Signal Brass(float hz, float seconds, float vibrato = 0.006f)
    {
        var freq = ((Curve)hz).Times(Curve.Of(t => 1f + vibrato * MathF.Min(1f, t * 3f) * MathF.Sin(MathF.Tau * 5.5f * t)));
        var a = Osc.Tone(Waveform.Saw, seconds, freq);
        var b = Osc.Tone(Waveform.Saw, seconds, freq.Times(1.004f), phase: 0.37f);
        return Signal.Mix((a, 0.5f), (b, 0.5f))
            .LowPass(Curve.Points(0f, 500f, 0.04f, hz * 6f, 0.2f, hz * 3.5f), 1.1f)
            .Shape(Env.Adsr(0.02f, 0.1f, 0.75f, seconds - 0.08f, 0.08f));
    }

    /// <summary>A noise that follows a low-passed random walk: natural jitter for pitches and levels, about ±1.</summary>
    public static float[] Wander(float seconds, float hz, int seed)
    {
        var s = Noise.Make(NoiseColor.White, seconds + 0.1f, seed).LowPass1(hz).LowPass1(hz);
        return s.Normalize(0f).Samples;
    }
}
