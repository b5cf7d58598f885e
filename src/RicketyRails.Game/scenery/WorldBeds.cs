using RicketyRails.Engine;
using RicketyRails.Engine.Synth;

namespace RicketyRails.Game;

/// <summary>
/// Ambient beds of the worlds, synthesised as seamless loops. Each clip is made once per process on
/// first use and shared by every host.
/// </summary>
internal static class WorldBeds
{
    public const float LOOP_SECONDS = 8f;
    const float FADE = 0.5f;

    static readonly Lazy<AudioClip> RatNestClip = new(() => RatNest().ToClip("RatNestBed"), LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<AudioClip> LavaClip = new(() => Lava().ToClip("LavaBed"), LazyThreadSafetyMode.ExecutionAndPublication);

    static readonly Lazy<AudioClip> CaveClip = new(() => Cave().ToClip("CaveBed"), LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<AudioClip> ForestClip = new(() => Forest().ToClip("MushroomForestBed"), LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<AudioClip> RuinsClip = new(() => Ruins().ToClip("RuinsBed"), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The world's ambient bed, looping quietly on the camera (no camera, no bed).</summary>
    public static void OnCamera(CaveBuild b, SceneryRequest request, string name, AudioClip clip, float volume)
    {
        if (request.Camera is not { } camera) return;
        var go = b.Child(name, camera);
        var src = go.AddComponent<AudioSource>();
        src.clip = clip;
        src.loop = true;
        src.playOnAwake = true;
        src.volume = volume;
    }

    public static AudioClip RatNestBed => RatNestClip.Value;
    public static AudioClip LavaBed => LavaClip.Value;
    public static AudioClip CaveBed => CaveClip.Value;
    public static AudioClip ForestBed => ForestClip.Value;
    public static AudioClip RuinsBed => RuinsClip.Value;

    /// <summary>A hollow cave: water dripping into pools, timber creaking now and then, a far rumble rolling round the rock.</summary>
    public static Signal Cave()
    {
        float n = LOOP_SECONDS + FADE;
        var air = Noise.Make(NoiseColor.Brown, n, 3301).LowPass(140f).Gain(0.35f);
        var bed = air.Copy();
        var rng = new RandomState(3302);
        for (int i = 0; i < 7; i++)
        {
            // A drop: a short pitch rise, the "plink" of water into water.
            float at = rng.Range(0f, LOOP_SECONDS - 0.2f);
            float hz = rng.Range(900f, 1700f);
            var drop = Osc.Tone(Waveform.Sine, 0.12f, Curve.Exp(hz, hz * 1.9f, 0.05f)).Shape(Env.Perc(0.002f, 0.1f));
            bed = bed.Add(drop, rng.Range(0.18f, 0.3f), at);
        }
        for (int i = 0; i < 2; i++)
        {
            // Timber under load: a slow, rough groan.
            float at = rng.Range(0.5f, LOOP_SECONDS - 1.5f);
            float hz = rng.Range(110f, 160f);
            var creak = Osc.Tone(Waveform.Saw, 0.9f, Curve.Of(t => hz * (1f + 0.12f * MathF.Sin(MathF.Tau * 1.3f * t)))).BandPass(hz * 3f, 3f)
                .Multiply(Noise.Crackle(0.9f, 60f, 3310 + i, 0.006f).LowPass(900f).Gain(4f)).Shape(Env.Swell(0.9f, 0.4f));
            bed = bed.Add(creak, 0.2f, at);
        }
        var roll = Noise.Make(NoiseColor.Brown, 3f, 3320).LowPass(Curve.Of(t => 90f + 60f * MathF.Sin(MathF.PI * t / 3f))).Shape(Env.Swell(3f));
        bed = bed.Add(roll, 0.5f, rng.Range(1f, LOOP_SECONDS - 3.5f));
        return bed.Reverb(2.2f, 0.4f, 3000f).HighPass1(30f).MakeLoop(LOOP_SECONDS, FADE).Normalize(-11f);
    }

    /// <summary>A night wood: a chirring of insects that swells and fades, wind in the leaves, a soft boing far off.</summary>
    public static Signal Forest()
    {
        float n = LOOP_SECONDS + FADE;
        var wind = Noise.Make(NoiseColor.Pink, n, 3401).BandPass(Curve.Of(t => 500f + 250f * MathF.Sin(MathF.Tau * t / 6f)), 0.7f)
            .Shape(Curve.Of(t => 0.6f + 0.4f * MathF.Sin(MathF.Tau * t / 4.25f))).Gain(0.5f);
        var bed = wind.Copy();
        var rng = new RandomState(3402);
        for (int i = 0; i < 3; i++)
        {
            // An insect: a high tone pulsed fast, in bursts.
            float hz = rng.Range(4200f, 6200f), rate = rng.Range(18f, 30f), at = rng.Range(0f, LOOP_SECONDS - 2.5f);
            var chirr = Osc.Tone(Waveform.Sine, 2.2f, hz).Shape(Curve.Of(t => MathF.Max(0f, MathF.Sin(MathF.Tau * rate * t)) * MathF.Min(1f, MathF.Min(t, 2.2f - t) * 3f)));
            bed = bed.Add(chirr, 0.06f, at);
        }
        for (int i = 0; i < 2; i++)
        {
            // A mushroom cap springing back: a soft falling boing.
            float hz = rng.Range(180f, 260f), at = rng.Range(0.5f, LOOP_SECONDS - 1f);
            var boing = Osc.Tone(Waveform.Sine, 0.5f, Curve.Of(t => hz * (1f + 0.5f * MathF.Exp(-t * 9f)) * (1f + 0.04f * MathF.Sin(MathF.Tau * 11f * t)))).Shape(Env.Perc(0.005f, 0.45f));
            bed = bed.Add(boing, 0.16f, at);
        }
        return bed.Reverb(1.2f, 0.25f).HighPass1(40f).MakeLoop(LOOP_SECONDS, FADE).Normalize(-12f);
    }

    /// <summary>Open stone under the sun: wind moaning through gaps, a slab grinding somewhere, a hollow thud.</summary>
    public static Signal Ruins()
    {
        float n = LOOP_SECONDS + FADE;
        var wind = Noise.Make(NoiseColor.Pink, n, 3501).BandPass(Curve.Of(t => 320f + 140f * MathF.Sin(MathF.Tau * t / 8f)), 2.2f)
            .Shape(Curve.Of(t => 0.55f + 0.45f * MathF.Sin(MathF.Tau * t / 8f + 1f))).Gain(0.6f);
        var bed = wind.Copy();
        var rng = new RandomState(3502);
        // Stone on stone: rough noise dragged slowly, low and gritty.
        var grind = Noise.Crackle(1.6f, 220f, 3510, 0.003f).BandPass(Curve.Line(260f, 180f, 1.6f), 1.2f)
            .Add(Noise.Make(NoiseColor.Brown, 1.6f, 3511).LowPass(220f), 0.6f).Shape(Env.Swell(1.6f, 0.35f));
        bed = bed.Add(grind, 0.35f, rng.Range(0.5f, LOOP_SECONDS - 2f));
        for (int i = 0; i < 2; i++)
        {
            var thud = SoundParts.Thump(rng.Range(90f, 120f), 45f, 0.35f);
            bed = bed.Add(thud, 0.3f, rng.Range(0.3f, LOOP_SECONDS - 0.6f));
        }
        return bed.Reverb(1.8f, 0.35f, 3500f).HighPass1(30f).MakeLoop(LOOP_SECONDS, FADE).Normalize(-12f);
    }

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
