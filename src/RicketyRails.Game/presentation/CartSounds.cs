using RicketyRails.Engine.Synth;
using static RicketyRails.Game.SoundParts;

namespace RicketyRails.Game;

/// <summary>The cart's own sounds: rolling, jumping, landing, braking, crashing.</summary>
internal static class CartSounds
{
    public const float ROLL_LOOP_SECONDS = 2f;

    /// <summary>
    /// Wooden wheels rumbling on old rails, with the clack-clack of two axles over a rail joint every
    /// half second. Loops seamlessly; the cart's pitch (0.75..1.1 with speed) speeds up the clacks too.
    /// </summary>
    public static Signal Roll()
    {
        const float loop = ROLL_LOOP_SECONDS, fade = 0.3f;
        var rumble = Noise.Make(NoiseColor.Pink, loop + fade, 101).LowPass(190f, 0.9f).HighPass(45f).Gain(2.5f);
        var body = Noise.Make(NoiseColor.Pink, loop + fade, 102).BandPass(380f, 1.4f);
        var ring = Noise.Make(NoiseColor.White, loop + fade, 103).BandPass(1150f, 14f);
        var grit = Noise.Crackle(loop + fade, 90f, 104, 0.003f).BandPass(2200f, 0.9f);
        var bed = Signal.Mix((rumble, 1f), (body, 0.5f), (ring, 0.05f), (grit, 0.05f)).HighPass1(30f).MakeLoop(loop, fade);

        // Clacks at fixed places in the loop, wrapped so the last one's tail runs into the start.
        var r = new SynthRandom(105);
        for (int joint = 0; joint < 4; joint++)
        {
            float at = 0.07f + joint * (loop / 4f);
            for (int axle = 0; axle < 2; axle++)
            {
                float level = 0.45f + 0.15f * r.Next();
                var clack = Knock(205f + 25f * r.NextSigned(), 0.05f, 110 + joint * 2 + axle)
                    .Add(Thump(120f, 60f, 0.06f), 0.7f)
                    .Add(Clank(820f + 60f * r.NextSigned(), 1.41f, 0.05f), 0.08f);
                bed.AddWrapped(clack, level * 3.2f, at + axle * 0.13f);
            }
        }
        // A slow sway in level, a whole number of periods per loop so it joins up.
        bed.Shape(Curve.Of(t => 1f + 0.12f * MathF.Sin(MathF.Tau * 1.5f * t) + 0.06f * MathF.Sin(MathF.Tau * 4f * t)));
        float mean = bed.Mean();
        var s = bed.Samples;
        for (int i = 0; i < s.Length; i++) s[i] -= mean;
        return bed.Normalize(-3f);
    }

    /// <summary>Leaving the rails: a wooden clunk, a rising whoosh and a playful upward whoop.</summary>
    public static Signal Jump()
    {
        var clunk = Knock(170f, 0.07f, 201).Add(Thump(140f, 70f, 0.1f), 0.8f);
        var whoosh = Noise.Make(NoiseColor.Pink, 0.5f, 202).BandPass(Curve.Exp(450f, 2800f, 0.35f), 1.3f).Shape(Env.Swell(0.48f, 0.3f));
        var whoop = Osc.Tone(Waveform.Triangle, 0.3f, Curve.Exp(240f, 620f, 0.2f)).LowPass(1800f).Shape(Env.Perc(0.01f, 0.28f));
        var rattle = Rattle(0.2f, 160f, 2600f, 203);
        return Signal.Mix((clunk, 0.9f), (whoosh, 0.9f), (whoop, 0.25f), (rattle, 0.25f)).Finish();
    }

    /// <summary>Back on the rails hard: a deep thud, a wooden crunch, a short metal clank and loose bits rattling.</summary>
    public static Signal Land()
    {
        var thud = Thump(115f, 42f, 0.4f);
        var impact = Impact(2600f, 0.14f, 301);
        var wood = Knock(150f, 0.12f, 302);
        var clank = Clank(430f, 1.41f, 0.22f);
        var rattle = Rattle(0.35f, 120f, 2400f, 303);
        return Signal.Mix((thud, 1f), (impact, 0.55f), (wood, 0.6f), (clank, 0.15f))
            .Add(rattle, 0.3f, 0.03f)
            .SoftClip(1.6f)
            .Pad(0.15f)
            .Reverb(0.35f, 0.1f)
            .Finish();
    }

    /// <summary>Iron on iron: a wavering squeal over scraping hiss and grinding, with stick-slip judder.</summary>
    public static Signal Brake()
    {
        const float len = 1.1f;
        var wander = Wander(len, 9f, 401);
        var pitch = Curve.Exp(2350f, 1900f, 0.95f).Times(Curve.Of(t => 1f + 0.012f * MathF.Sin(MathF.Tau * 7f * t) + 0.01f * wander[(int)(t * Signal.RATE)]));
        var squealA = Osc.Tone(Waveform.Saw, len, pitch);
        var squealB = Osc.Tone(Waveform.Saw, len, pitch.Times(1.007f), phase: 0.5f);
        var squeal = Signal.Mix((squealA, 0.5f), (squealB, 0.5f)).BandPass(Curve.Exp(2500f, 2050f, 0.95f), 3f).Peak(3600f, 4f, 6f);
        var scrape = Noise.Make(NoiseColor.White, len, 402).BandPass(4300f, 0.9f);
        var grind = Noise.Make(NoiseColor.Brown, len, 403).LowPass(320f);
        var judder = Curve.Of(t => 0.78f + 0.22f * MathF.Sin(MathF.Tau * 23f * t));
        return Signal.Mix((squeal, 1f), (scrape, 0.18f), (grind, 0.35f))
            .Shape(judder)
            .Shape(Env.Adsr(0.035f, 0.2f, 0.7f, 0.8f, 0.28f))
            .SoftClip(1.8f)
            .Finish(fadeOut: 0.03f);
    }

    /// <summary>A crash: a burst of noise, a deep boom, two metal clangs, splintering wood and debris falling after.</summary>
    public static Signal Hit()
    {
        var burst = Impact(9000f, 0.6f, 501);
        var boom = Thump(95f, 34f, 0.9f);
        var clangA = Clank(310f, 2.76f, 0.7f);
        var clangB = Clank(523f, 1.53f, 0.5f);
        var splinter = Noise.Crackle(0.45f, 420f, 502, 0.0025f).BandPass(3200f, 0.7f).Shape(Env.Perc(0.002f, 0.45f));
        var debris = Noise.Crackle(0.9f, 45f, 503, 0.004f).BandPass(1800f, 1f).Shape(Env.Points(0f, 0f, 0.1f, 1f, 0.9f, 0f));
        return Signal.Mix((burst, 0.9f), (boom, 1f), (clangA, 0.3f), (splinter, 0.5f))
            .Add(clangB, 0.22f, 0.05f)
            .Add(debris, 0.35f, 0.2f)
            .SoftClip(2.2f)
            .Pad(0.25f)
            .Reverb(0.8f, 0.16f)
            .Finish(fadeOut: 0.05f);
    }

    /// <summary>Knocking into a track from the air: a short wooden thunk.</summary>
    public static Signal Bump()
    {
        return Signal.Mix((Thump(140f, 60f, 0.22f), 1f), (Impact(1500f, 0.07f, 601), 0.5f), (Knock(190f, 0.08f, 602), 0.7f))
            .SoftClip(1.3f)
            .Finish();
    }
}
