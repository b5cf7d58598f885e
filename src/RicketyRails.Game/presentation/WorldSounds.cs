using RicketyRails.Engine.Synth;
using static RicketyRails.Game.SoundParts;

namespace RicketyRails.Game;

/// <summary>Sounds of the worlds: enemies, bouncy mushrooms, lava, crushers, breaking track, caves.</summary>
internal static class WorldSounds
{
    /// <summary>Landing on an enemy: a squashy downward "bwop" with a splat and a little crunch.</summary>
    public static Signal EnemyStomp()
    {
        var bwop = Osc.Tone(Waveform.Sine, 0.3f, Curve.Exp(440f, 95f, 0.14f)).Shape(Env.Perc(0.002f, 0.25f));
        var squish = Osc.Tone(Waveform.Triangle, 0.2f, Curve.Exp(300f, 120f, 0.1f)).LowPass(900f).Shape(Env.Perc(0.003f, 0.16f));
        var splat = Impact(1400f, 0.1f, 1101);
        var crunch = Rattle(0.12f, 300f, 2400f, 1102);
        return Signal.Mix((bwop, 1f), (squish, 0.4f), (splat, 0.5f), (crunch, 0.3f)).SoftClip(1.4f).Finish();
    }

    /// <summary>A springy mushroom top: a pitch that leaps and wobbles back like a spring.</summary>
    public static Signal Boing()
    {
        var pitch = Curve.Of(t => 230f * (1f + 0.6f * MathF.Min(1f, t / 0.04f)) * (1f + 0.22f * MathF.Sin(MathF.Tau * 13f * t) * MathF.Exp(-5f * t)));
        var tone = Signal.Mix((Osc.Tone(Waveform.Sine, 0.65f, pitch), 0.8f), (Osc.Tone(Waveform.Triangle, 0.65f, pitch.Times(2f)), 0.2f));
        var thump = Thump(110f, 60f, 0.12f);
        return tone.Shape(Env.Perc(0.004f, 0.6f)).Add(thump, 0.5f).LowPass(2500f).Finish(fadeOut: 0.04f);
    }

    /// <summary>Falling into lava: a thick heavy splash, a sizzle and a few bubbles breaking.</summary>
    public static Signal LavaSplash()
    {
        var splash = Noise.Make(NoiseColor.Pink, 1.1f, 1201).LowPass(Curve.Exp(3200f, 350f, 0.6f)).Shape(Env.Perc(0.006f, 1f));
        var plop = Thump(85f, 38f, 0.45f);
        var sizzle = Noise.Make(NoiseColor.White, 1.2f, 1202).HighPass(4500f).Shape(Env.Points(0f, 0f, 0.08f, 1f, 0.5f, 0.5f, 1.2f, 0f));
        var s = Signal.Mix((splash, 1f), (plop, 0.8f), (sizzle, 0.12f));
        var r = new SynthRandom(1203);
        for (int i = 0; i < 6; i++) s.Add(Bubble(r.Range(220f, 480f)), 0.25f, 0.15f + r.Range(0f, 0.75f));
        return s.SoftClip(1.3f).Finish(fadeOut: 0.08f);
    }

    /// <summary>Lava simmering: a low gloop with a few bubbles popping.</summary>
    public static Signal LavaBubble()
    {
        var gloop = Noise.Make(NoiseColor.Brown, 0.6f, 1301).LowPass(260f).Shape(Env.Swell(0.6f, 0.35f));
        var s = new Signal(0f).Add(gloop, 0.7f);
        var r = new SynthRandom(1302);
        for (int i = 0; i < 4; i++) s.Add(Bubble(r.Range(160f, 380f)), 0.7f, 0.05f + i * 0.11f + r.Range(0f, 0.04f));
        return s.Finish(fadeOut: 0.04f);
    }

    /// <summary>A bubble breaking: a quick upward chirp with a tiny pop.</summary>
    static Signal Bubble(float hz)
    {
        var chirp = Osc.Tone(Waveform.Sine, 0.08f, Curve.Exp(hz, hz * 2.4f, 0.045f)).Shape(Env.Perc(0.002f, 0.07f));
        var pop = Noise.Make(NoiseColor.White, 0.01f, (int)hz).BandPass(hz * 4f, 2f).Shape(Env.Perc(0.0005f, 0.008f));
        return chirp.Add(pop, 0.3f, 0.035f);
    }

    /// <summary>A stone crusher slamming down: a deep boom, a stony crack and grit trickling.</summary>
    public static Signal CrusherSlam()
    {
        var boom = Thump(70f, 30f, 0.7f);
        var crack = Impact(5000f, 0.2f, 1401);
        var stone = Knock(95f, 0.15f, 1402);
        var grit = Rattle(0.5f, 90f, 1500f, 1403);
        return Signal.Mix((boom, 1f), (crack, 0.6f), (stone, 0.6f))
            .Add(grit, 0.35f, 0.04f)
            .SoftClip(2f)
            .Pad(0.2f)
            .Reverb(0.7f, 0.15f)
            .Finish(fadeOut: 0.05f);
    }

    /// <summary>The track giving way: a straining creak, a sharp crack of wood, splinters and a falling rumble.</summary>
    public static Signal TrackBreak()
    {
        var creak = Osc.Tone(Waveform.Saw, 0.3f, Curve.Exp(38f, 95f, 0.28f)).BandPass(Curve.Line(550f, 800f, 0.3f), 5f).Shape(Env.Swell(0.3f, 0.8f));
        var crack = Noise.Make(NoiseColor.White, 0.08f, 1501).HighPass(700f).Shape(Env.Perc(0.0004f, 0.06f));
        var splinters = Noise.Crackle(0.35f, 500f, 1502, 0.002f).BandPass(2600f, 0.8f).Shape(Env.Perc(0.001f, 0.35f));
        var rumble = Noise.Make(NoiseColor.Brown, 0.7f, 1503).LowPass(200f).Shape(Env.Perc(0.02f, 0.7f));
        return new Signal(0f)
            .Add(creak, 0.6f)
            .Add(crack, 0.9f, 0.27f)
            .Add(Thump(100f, 45f, 0.3f), 0.7f, 0.27f)
            .Add(splinters, 0.5f, 0.28f)
            .Add(rumble, 0.6f, 0.32f)
            .SoftClip(1.5f)
            .Finish(fadeOut: 0.06f);
    }

    /// <summary>Falling far: a whistle sliding down, with a little breath in it.</summary>
    public static Signal FallWhistle()
    {
        var pitch = Curve.Exp(1700f, 330f, 1.3f).Vibrato(6f, 0.012f);
        var whistle = Osc.Tone(Waveform.Sine, 1.4f, pitch);
        var breath = Noise.Make(NoiseColor.White, 1.4f, 1601).BandPass(pitch, 9f);
        return Signal.Mix((whistle, 0.8f), (breath, 0.5f)).Shape(Env.Adsr(0.06f, 0.1f, 0.9f, 1.15f, 0.25f)).Finish();
    }

    /// <summary>A drop falling into a cave pool: a quick plink that echoes off the walls.</summary>
    public static Signal Drip()
    {
        var plink = Osc.Tone(Waveform.Sine, 0.08f, Curve.Exp(750f, 1900f, 0.035f)).Shape(Env.Perc(0.001f, 0.06f));
        var ring = Osc.Tone(Waveform.Sine, 0.15f, 1450f).Shape(Env.Perc(0.002f, 0.12f));
        return new Signal(0f)
            .Add(plink, 0.9f)
            .Add(ring, 0.25f, 0.01f)
            .Pad(0.7f)
            .Echo(0.19f, 0.35f, 0.35f, 3000f)
            .Reverb(1f, 0.25f, 3500f)
            .Finish(fadeIn: 0.001f, fadeOut: 0.1f);
    }
}
