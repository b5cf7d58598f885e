using RicketyRails.Engine.Synth;
using static RicketyRails.Game.SoundParts;

namespace RicketyRails.Game;

/// <summary>Voices made from a buzz (the vocal folds) or breath, shaped by the formants of a vowel.</summary>
internal static class VoiceSounds
{
    /// <summary>A child's frightened "aaah!": a strained, wavering voice on the vowel "ah", falling as breath runs out.</summary>
    public static Signal Scream()
    {
        const float len = 1.25f;
        var wander = Wander(len, 14f, 1701);
        var pitch = Curve.Points(0f, 520f, 0.12f, 660f, 0.8f, 610f, len, 430f)
            .Vibrato(5.5f, 0.03f)
            .Times(Curve.Of(t => 1f + 0.025f * wander[(int)(t * Signal.RATE)]));
        var buzz = Osc.Tone(Waveform.Saw, len, pitch);
        var breath = Noise.Make(NoiseColor.Pink, len, 1702).HighPass(1500f);
        var voice = Signal.Mix((buzz, 1f), (breath, 0.35f)).Formants(
            (1000f, 5f, 1f),
            (Curve.Line(1450f, 1350f, len), 7f, 0.75f),
            (3000f, 9f, 0.35f),
            (4200f, 10f, 0.15f));
        return voice.SoftClip(2f).Shape(Env.Adsr(0.06f, 0.12f, 0.85f, 0.95f, 0.28f)).Pad(0.1f).Reverb(0.5f, 0.08f).Finish();
    }

    /// <summary>A sharp intake of breath, "hhah", as the cart leaves the rails.</summary>
    public static Signal Gasp()
    {
        const float len = 0.45f;
        var breath = Noise.Make(NoiseColor.Pink, len, 1801).HighPass(350f).Formants(
            (Curve.Line(750f, 1000f, 0.35f), 4f, 1f),
            (Curve.Line(1300f, 1650f, 0.35f), 6f, 0.7f),
            (2900f, 7f, 0.3f));
        var voiced = Osc.Tone(Waveform.Saw, len, Curve.Exp(380f, 470f, 0.3f)).Formants((1000f, 5f, 1f), (1600f, 7f, 0.6f))
            .Shape(Env.Swell(0.2f, 0.3f, 0.24f));
        return Signal.Mix((breath, 1f), (voiced, 0.12f)).Shape(Env.Swell(len, 0.72f)).Finish(fadeOut: 0.03f);
    }

    /// <summary>A rat's squeak, twice: a high, quick, wavering chirp.</summary>
    public static Signal Squeak()
    {
        static Signal One(float hz) => Osc.Tone(Waveform.Sine, 0.12f, Curve.Points(0f, hz, 0.04f, hz * 1.3f, 0.12f, hz * 1.1f).Vibrato(32f, 0.03f))
            .Add(Osc.Tone(Waveform.Sine, 0.12f, Curve.Points(0f, hz * 2f, 0.04f, hz * 2.6f, 0.12f, hz * 2.2f)), 0.15f)
            .Shape(Env.Adsr(0.01f, 0.03f, 0.7f, 0.09f, 0.03f));
        return new Signal(0f).Add(One(2600f), 1f).Add(One(2900f), 0.8f, 0.15f).Finish();
    }
}
