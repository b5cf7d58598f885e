using RicketyRails.Engine;
using RicketyRails.Engine.Synth;

namespace RicketyRails.Game;

/// <summary>
/// Ambient beds of the darker worlds, synthesised as seamless loops. Each clip is made once per
/// process on first use and shared by every host.
/// </summary>
internal static class WorldBeds
{
    public const float LOOP_SECONDS = 8f;
    const float FADE = 0.5f;

    static readonly Lazy<AudioClip> RatNestClip = new(() => RatNest().ToClip("RatNestBed"), LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<AudioClip> LavaClip = new(() => Lava().ToClip("LavaBed"), LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip RatNestBed => RatNestClip.Value;
    public static AudioClip LavaBed => LavaClip.Value;

    /// <summary>A damp tunnel hum with squeaks, the patter of small feet and now and then a tin clatter.</summary>
    public static Signal RatNest()
    {
        float n = LOOP_SECONDS + FADE;
        var room = Noise.Make(NoiseColor.Brown, n, 3101).LowPass(260f).Gain(0.5f);
        var bed = room.Copy();
        var rng = new RandomState(3102);
        for (int i = 0; i < 6; i++)
        {
            float at = rng.Range(0f, LOOP_SECONDS - 0.3f);
            float hz = rng.Range(2400f, 3600f);
            var squeak = Osc.Tone(Waveform.Sine, 0.16f, Curve.Of(t => hz * (1f + 0.25f * MathF.Sin(MathF.Tau * 9f * t)))).Shape(Env.Perc(0.01f, 0.14f));
            bed = bed.Add(squeak, 0.16f, at);
        }
        for (int i = 0; i < 3; i++)
        {
            float at = rng.Range(0f, LOOP_SECONDS - 1.2f);
            var feet = Noise.Crackle(1f, 26f, 3110 + i, 0.004f).BandPass(1800f, 1.4f).Shape(Env.Swell(1f));
            bed = bed.Add(feet, 0.5f, at);
        }
        var clatter = SoundParts.Clank(740f, 2.3f, 0.35f).Add(SoundParts.Rattle(0.4f, 40f, 2200f, 3120), 0.4f, 0.05f);
        bed = bed.Add(clatter, 0.22f, rng.Range(1f, LOOP_SECONDS - 1f));
        return bed.Reverb(1.4f, 0.3f).HighPass1(30f).MakeLoop(LOOP_SECONDS, FADE).Normalize(-10f);
    }

    /// <summary>A deep fiery roar under slow bubbles and the odd hiss of steam.</summary>
    public static Signal Lava()
    {
        float n = LOOP_SECONDS + FADE;
        var roar = Noise.Make(NoiseColor.Brown, n, 3201).LowPass(Curve.Of(t => 180f + 60f * MathF.Sin(MathF.Tau * t / 4f))).Gain(0.8f);
        var rumble = Osc.Tone(Waveform.Triangle, n, 41f).LowPass(120f).Gain(0.2f);
        var bed = Signal.Mix((roar, 1f), (rumble, 1f));
        var rng = new RandomState(3202);
        for (int i = 0; i < 9; i++)
        {
            float at = rng.Range(0f, LOOP_SECONDS - 0.3f);
            float hz = rng.Range(90f, 220f);
            var bubble = Osc.Tone(Waveform.Sine, 0.22f, Curve.Exp(hz, hz * 2.2f, 0.22f)).Shape(Env.Perc(0.005f, 0.2f));
            bed = bed.Add(bubble, 0.35f, at);
        }
        for (int i = 0; i < 2; i++)
        {
            var hiss = Noise.Make(NoiseColor.White, 0.8f, 3210 + i).HighPass(3500f).Shape(Env.Swell(0.8f));
            bed = bed.Add(hiss, 0.12f, rng.Range(0.5f, LOOP_SECONDS - 1f));
        }
        return bed.HighPass1(25f).MakeLoop(LOOP_SECONDS, FADE).Normalize(-9f);
    }
}
