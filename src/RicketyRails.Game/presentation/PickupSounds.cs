using RicketyRails.Engine.Synth;
using static RicketyRails.Game.SoundParts;

namespace RicketyRails.Game;

/// <summary>Rewards and interface sounds: pickups, checkpoint, level clear, buttons.</summary>
internal static class PickupSounds
{
    /// <summary>A glassy two-note chime with a sparkle on top and a short shimmer of echo.</summary>
    public static Signal Crystal()
    {
        static Signal Glass(float hz) => Osc.Partials(0.7f, hz, [(1f, 1f, 0.55f), (2f, 0.35f, 0.35f), (3.01f, 0.16f, 0.2f), (4.23f, 0.1f, 0.12f)])
            .Shape(Env.Attack(0.002f));
        var sparkle = Noise.Make(NoiseColor.White, 0.1f, 701).BandPass(8500f, 2.5f).Shape(Env.Perc(0.001f, 0.08f));
        return new Signal(0f)
            .Add(Glass(Hz(88)), 0.8f)
            .Add(Glass(Hz(95)), 0.7f, 0.075f)
            .Add(sparkle, 0.25f, 0.075f)
            .Pad(0.2f)
            .Echo(0.085f, 0.35f, 0.3f, 7000f)
            .Reverb(0.6f, 0.12f)
            .Finish(fadeIn: 0.001f, fadeOut: 0.05f);
    }

    /// <summary>A warm rising arpeggio, soft and round.</summary>
    public static Signal Heart()
    {
        var s = new Signal(0f);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Hz(notes[i]);
            var tone = Signal.Mix((Osc.Tone(Waveform.Triangle, 0.45f, hz), 0.7f), (Osc.Tone(Waveform.Sine, 0.45f, hz * 2f), 0.2f))
                .Shape(Env.Perc(0.006f, i == notes.Length - 1 ? 0.45f : 0.3f));
            s.Add(tone, 0.8f, i * 0.065f);
        }
        return s.LowPass(3800f).Pad(0.2f).Echo(0.12f, 0.3f, 0.25f, 3000f).Finish(fadeOut: 0.05f);
    }

    /// <summary>A short brass fanfare ending on a held major chord with a sparkle: the golden wheel.</summary>
    public static Signal GoldWheel()
    {
        var s = new Signal(0f);
        int[] lead = [67, 72, 76];
        for (int i = 0; i < lead.Length; i++) s.Add(Brass(Hz(lead[i]), 0.11f), 0.6f, i * 0.1f);
        foreach (int n in (int[])[72, 76, 79, 84]) s.Add(Brass(Hz(n), 0.95f), 0.35f, 0.3f);
        s.Add(Osc.Tone(Waveform.Triangle, 0.95f, Hz(48)).Shape(Env.Adsr(0.02f, 0.2f, 0.6f, 0.8f, 0.15f)), 0.4f, 0.3f);
        var chime = Osc.Partials(0.9f, Hz(96), [(1f, 1f, 0.7f), (2.01f, 0.3f, 0.4f), (4.1f, 0.15f, 0.2f)]).Shape(Env.Attack(0.002f));
        s.Add(chime, 0.25f, 0.32f);
        return s.Pad(0.3f).Reverb(0.9f, 0.16f).Finish(fadeOut: 0.08f);
    }

    /// <summary>A small bell struck twice: hum, prime, minor third, fifth and bright upper partials.</summary>
    public static Signal CheckpointBell()
    {
        static Signal Bell(float hz, int seed)
        {
            var ring = Osc.Partials(1.6f, hz,
            [
                (0.5f, 0.35f, 1.5f), (1f, 1f, 1.2f), (1.19f, 0.4f, 0.9f), (1.5f, 0.3f, 0.7f),
                (2f, 0.45f, 0.6f), (2.74f, 0.2f, 0.35f), (3.76f, 0.12f, 0.22f), (5.4f, 0.08f, 0.12f),
            ]).Shape(Env.Attack(0.0015f));
            var strike = Noise.Make(NoiseColor.White, 0.03f, seed).HighPass(2500f).Shape(Env.Perc(0.0005f, 0.02f));
            return ring.Add(strike, 0.25f);
        }
        return new Signal(0f)
            .Add(Bell(Hz(81), 801), 1f)
            .Add(Bell(Hz(81), 802), 0.6f, 0.32f)
            .Pad(0.2f)
            .Reverb(1.2f, 0.18f)
            .Finish(fadeOut: 0.1f);
    }

    /// <summary>A crisp, short tick with a little body: pressing a wooden button.</summary>
    public static Signal ButtonClick()
    {
        var tick = Noise.Make(NoiseColor.White, 0.02f, 901).HighPass(3200f).Shape(Env.Perc(0.0004f, 0.012f));
        var blip = Osc.Tone(Waveform.Sine, 0.06f, Curve.Exp(1900f, 1500f, 0.03f)).Shape(Env.Perc(0.001f, 0.045f));
        var body = Osc.Tone(Waveform.Sine, 0.05f, 430f).Shape(Env.Perc(0.001f, 0.035f));
        return Signal.Mix((tick, 0.5f), (blip, 0.55f), (body, 0.45f)).Finish(fadeIn: 0.0015f, fadeOut: 0.008f);
    }

    /// <summary>Air rushing past: interface panels sliding in and out.</summary>
    public static Signal Whoosh()
    {
        return Noise.Make(NoiseColor.Pink, 0.45f, 1001)
            .BandPass(Curve.Exp(500f, 2600f, 0.4f), 1.4f)
            .Shape(Env.Swell(0.45f, 0.6f))
            .Finish(fadeOut: 0.03f);
    }

    /// <summary>A cheerful jingle: a quick rising run, a hop back, and a held final chord over a bouncing bass.</summary>
    public static Signal LevelClear()
    {
        static Signal Lead(float hz, float seconds)
            => Signal.Mix((Osc.Tone(Waveform.Square, seconds, hz, duty: 0.3f), 0.5f), (Osc.Tone(Waveform.Triangle, seconds, hz * 2f), 0.2f))
                .LowPass(4200f)
                .Shape(Env.Adsr(0.008f, 0.08f, 0.6f, seconds - 0.04f, 0.04f));
        static Signal Bass(float hz, float seconds)
            => Osc.Tone(Waveform.Triangle, seconds, hz).Shape(Env.Adsr(0.005f, 0.1f, 0.7f, seconds - 0.05f, 0.05f));

        var s = new Signal(0f);
        (int note, float at, float len)[] melody = [(72, 0f, 0.12f), (76, 0.12f, 0.12f), (79, 0.24f, 0.12f), (84, 0.36f, 0.28f), (79, 0.66f, 0.12f), (84, 0.8f, 0.9f)];
        foreach (var (n, at, len) in melody) s.Add(Lead(Hz(n), len), 0.55f, at);
        foreach (int n in (int[])[76, 79]) s.Add(Lead(Hz(n), 0.9f), 0.25f, 0.8f);
        (int note, float at, float len)[] bass = [(48, 0f, 0.22f), (55, 0.24f, 0.22f), (52, 0.48f, 0.22f), (48, 0.8f, 0.9f)];
        foreach (var (n, at, len) in bass) s.Add(Bass(Hz(n), len), 0.55f, at);
        return s.Pad(0.3f).Echo(0.16f, 0.25f, 0.2f, 3500f).Reverb(0.8f, 0.12f).Finish(fadeOut: 0.1f);
    }
}
