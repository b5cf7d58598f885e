using RicketyRails.Engine.Synth;
using static RicketyRails.Game.SoundParts;

namespace RicketyRails.Game;

/// <summary>Sounds of the hazards: the spinning blade, the lava's hiss, the crusher's heavy thud and a spring.</summary>
internal static class HazardSounds
{
    public const float WHIRR_LOOP_SECONDS = 1.2f;

    /// <summary>A spinning saw blade: a steady metallic whine over a rushing whoosh, as a seamless loop.</summary>
    public static Signal BladeWhirr()
    {
        const float loop = WHIRR_LOOP_SECONDS, fade = 0.2f;
        // Teeth passing at a fixed rate give the whine; a slow wobble keeps it alive.
        var whine = Osc.Tone(Waveform.Saw, loop + fade, Curve.Of(t => 620f * (1f + 0.01f * MathF.Sin(MathF.Tau * 2.5f * t)))).BandPass(1240f, 3f);
        var hum = Osc.Tone(Waveform.Triangle, loop + fade, 155f).LowPass(600f);
        var air = Noise.Make(NoiseColor.Pink, loop + fade, 2101).BandPass(Curve.Of(t => 1800f + 600f * MathF.Sin(MathF.Tau * 5f * t)), 1.2f);
        return Signal.Mix((whine, 0.6f), (hum, 0.35f), (air, 0.5f)).HighPass1(40f).MakeLoop(loop, fade).Normalize();
    }

    /// <summary>Lava hissing: a sharp steamy sizzle that swells and dies with a few pops.</summary>
    public static Signal LavaHiss()
    {
        var hiss = Noise.Make(NoiseColor.White, 0.9f, 2201).HighPass(3200f).BandPass(Curve.Exp(7000f, 4200f, 0.9f), 0.8f).Shape(Env.Points(0f, 0f, 0.05f, 1f, 0.35f, 0.6f, 0.9f, 0f));
        var crackle = Noise.Crackle(0.8f, 60f, 2202, 0.002f).BandPass(2500f, 1f).Shape(Env.Perc(0.01f, 0.7f));
        return Signal.Mix((hiss, 1f), (crackle, 0.35f)).Finish(fadeOut: 0.05f);
    }

    /// <summary>The crusher's heavy thud as it lands: a deep body blow with a short stony rattle.</summary>
    public static Signal CrusherThud()
    {
        var body = Thump(58f, 34f, 0.5f);
        var knock = Knock(80f, 0.12f, 2301);
        var grit = Rattle(0.25f, 70f, 1200f, 2302);
        return Signal.Mix((body, 1f), (knock, 0.5f)).Add(grit, 0.25f, 0.03f).SoftClip(1.6f).Finish(fadeOut: 0.05f);
    }

    /// <summary>A metal spring: a bright twang that wobbles down.</summary>
    public static Signal SpringTwang()
    {
        var pitch = Curve.Of(t => 520f * (1f + 0.35f * MathF.Sin(MathF.Tau * 18f * t) * MathF.Exp(-6f * t)));
        var twang = Osc.Tone(Waveform.Saw, 0.5f, pitch).BandPass(Curve.Exp(2600f, 900f, 0.5f), 2f).Shape(Env.Perc(0.002f, 0.45f));
        var ping = Clank(1900f, 2.76f, 0.25f);
        return Signal.Mix((twang, 1f), (ping, 0.3f)).Finish(fadeOut: 0.04f);
    }
}
