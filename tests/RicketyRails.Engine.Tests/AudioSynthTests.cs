/*
 * Tests the sound synthesis by measuring the signals it makes: level, mean, zero crossings, step
 * size and energy in a band. Most tests use a tone, noise or impulse whose correct result can be
 * worked out by hand, pass it through one stage and compare with a tolerance. Mixing, curves and
 * envelopes are checked against exact or nearly exact values. Signals are chained and can be
 * changed in place, so a test that needs the untouched input again works on a copy.
 */
using RicketyRails.Engine.Synth;

namespace RicketyRails.Engine.Tests;

public class AudioSynthTests
{
    /// <summary>
    /// The floor of 1e-9 turns silence into -180 dB instead of minus infinity.
    /// </summary>
    static float Db(float ratio) => 20f * MathF.Log10(Math.Max(ratio, 1e-9f));

    /// <summary>RMS after the first 50 ms (filters settle).</summary>
    static float SettledRms(Signal s) => new Signal(s.Samples[(Signal.RATE / 20)..]).Rms();

    static Signal Sine(float hz, float seconds = 0.5f) => Osc.Tone(Waveform.Sine, seconds, hz);

    [Fact]
    public void The_same_recipe_makes_the_same_samples_and_seeds_make_different_noise()
    {
        // The recipe runs noise through a long chain of effects, so leftover state or unseeded
        // randomness in one of them would make two runs differ.
        static Signal Recipe(int seed) => Noise.Make(NoiseColor.Pink, 0.3f, seed)
            .Add(Noise.Crackle(0.3f, 200f, seed + 1))
            .BandPass(Curve.Exp(300f, 3000f, 0.3f), 2f)
            .Shape(Env.Perc(0.01f, 0.3f))
            .Echo(0.05f, 0.4f, 0.3f)
            .Reverb(0.4f, 0.2f)
            .Finish();
        Assert.Equal(Recipe(7).Samples, Recipe(7).Samples);
        Assert.NotEqual(Recipe(7).Samples, Recipe(8).Samples);
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 440f)]
    [InlineData(Waveform.Saw, 440f)]
    [InlineData(Waveform.Triangle, 440f)]
    [InlineData(Waveform.Saw, 3000f)]
    public void Oscillators_sound_at_their_pitch_within_full_scale_and_without_offset(Waveform w, float hz)
    {
        var s = Osc.Tone(w, 1f, hz);
        Assert.Equal(Signal.RATE, s.Length);
        Assert.InRange(s.Peak(), 0.8f, 1.12f);
        Assert.InRange(s.Mean(), -0.01f, 0.01f);
        // Upward zero crossings count whole cycles.
        int up = 0;
        for (int i = 1; i < s.Length; i++) if (s.Samples[i - 1] < 0f && s.Samples[i] >= 0f) up++;
        // The tone lasts one second, so the count equals its frequency; the margin of 2 covers
        // cycles cut at either end.
        Assert.InRange(up, hz - 2, hz + 2);
    }

    [Fact]
    public void A_pitch_sweep_is_continuous_and_ends_at_its_target()
    {
        var s = Osc.Tone(Waveform.Sine, 1f, Curve.Exp(200f, 800f, 0.5f));
        float maxStep = 0f;
        for (int i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, MathF.Abs(s.Samples[i] - s.Samples[i - 1]));
        // A full-scale sine moves at most 2π × frequency / rate between samples. A break in phase
        // would exceed that limit at 800 Hz, even with the 5 percent allowance.
        Assert.True(maxStep < MathF.Tau * 800f / Signal.RATE * 1.05f, $"a jump of {maxStep}");
        int up = 0;
        // The sweep ends at 0.5 s and then holds 800 Hz, so the second half contains 400 cycles.
        for (int i = Signal.RATE / 2 + 1; i < s.Length; i++) if (s.Samples[i - 1] < 0f && s.Samples[i] >= 0f) up++;
        Assert.InRange(up, 398, 402);
    }

    [Theory]
    [InlineData("low2", 100f, 8000f)]
    [InlineData("low1", 100f, 8000f)]
    [InlineData("high2", 8000f, 100f)]
    [InlineData("high1", 8000f, 100f)]
    [InlineData("band1", 1000f, 20f)]
    [InlineData("band1", 1000f, 15000f)]
    [InlineData("band", 1000f, 100f)]
    [InlineData("band", 1000f, 10000f)]
    public void Filters_pass_their_band_and_cut_the_rest(string filter, float passHz, float cutHz)
    {
        Signal Run(float hz) => filter switch
        {
            "low2" => Sine(hz).LowPass(600f),
            "low1" => Sine(hz).LowPass1(600f),
            "high2" => Sine(hz).HighPass(1500f),
            "high1" => Sine(hz).HighPass1(1500f),
            "band1" => Sine(hz).BandPass1(200f, 3000f),
            _ => Sine(hz).BandPass(1000f, 4f),
        };
        // Full-scale sines have the same RMS at any frequency, so one unfiltered tone serves as
        // the reference for all cases.
        float inRms = SettledRms(Sine(100f));
        float pass = Db(SettledRms(Run(passHz)) / inRms), cut = Db(SettledRms(Run(cutHz)) / inRms);
        Assert.InRange(pass, filter == "band1" ? -2.5f : -1.5f, 0.5f);
        // Names ending in 1 have the looser limit of 12 dB, about a quarter of the amplitude. The
        // others must cut by 18 dB, about an eighth.
        Assert.True(cut < (filter.EndsWith('1') ? -12f : -18f), $"{filter}: {cutHz} Hz only {cut:0.0} dB down");
    }

    [Fact]
    public void A_peak_filter_boosts_its_band_and_a_moving_cutoff_follows_its_curve()
    {
        float gain = Db(SettledRms(Sine(2000f).Peak(2000f, 2f, 9f)) / SettledRms(Sine(2000f)));
        Assert.InRange(gain, 8.5f, 9.5f);

        var swept = Noise.Make(NoiseColor.White, 1f, 3).LowPass(Curve.Line(200f, 8000f, 1f));
        // A fixed high-pass keeps what lies above 2000 Hz. Little of that should remain at the
        // start, where the cutoff is near 200 Hz, and much more at the end, near 8000 Hz.
        float early = new Signal(swept.Samples[..8000]).Copy().HighPass(2000f).Rms();
        float late = new Signal(swept.Samples[^8000..]).Copy().HighPass(2000f).Rms();
        Assert.True(Db(late / early) > 15f);
    }

    [Fact]
    public void Noise_colours_tilt_from_bright_to_deep()
    {
        float Tilt(NoiseColor c)
        {
            var n = Noise.Make(c, 2f, 11);
            // The ratio of energy below 200 Hz to energy above 4000 Hz grows as the noise gets
            // deeper. Each filter gets its own copy so that both see the same noise.
            return SettledRms(n.Copy().LowPass(200f)) / SettledRms(n.Copy().HighPass(4000f));
        }
        float white = Tilt(NoiseColor.White), pink = Tilt(NoiseColor.Pink), brown = Tilt(NoiseColor.Brown);
        Assert.True(white < pink && pink < brown, $"{white} {pink} {brown}");
        foreach (var c in Enum.GetValues<NoiseColor>()) Assert.InRange(Noise.Make(c, 2f, 5).Peak(), 0.05f, 1.5f);
    }

    [Fact]
    public void Envelopes_rise_hold_and_fall_where_they_say()
    {
        var perc = Env.Perc(0.01f, 0.5f);
        Assert.Equal(0f, perc.At(0f));
        Assert.Equal(1f, perc.At(0.01f), 3);
        // The decay is exponential and counts as finished at a thousandth of the peak, 0.5 s after
        // the 0.01 s attack.
        Assert.Equal(0.001f, perc.At(0.51f), 4);

        var adsr = Env.Adsr(0.1f, 0.1f, 0.5f, 1f, 0.2f);
        Assert.Equal(0.5f, adsr.At(0.05f), 3);
        Assert.Equal(1f, adsr.At(0.1f), 3);
        Assert.Equal(0.5f, adsr.At(0.6f), 3);
        // Release starts at 1.0 s from the sustain level of 0.5 and lasts 0.2 s, so halfway
        // through it 0.25 is left.
        Assert.Equal(0.25f, adsr.At(1.1f), 3);
        Assert.Equal(0f, adsr.At(1.3f));

        var swell = Env.Swell(1f, 0.25f);
        // The peak comes at a quarter of the 1 s length.
        Assert.Equal(1f, swell.At(0.25f), 3);
        Assert.Equal(0f, swell.At(0f));
        Assert.Equal(0f, swell.At(1f));
    }

    [Fact]
    public void Curves_interpolate_and_refuse_bad_input()
    {
        Assert.Equal(300f, Curve.Line(100f, 500f, 2f).At(1f), 3);
        // Exponential curves move by equal ratios, so the midpoint is the geometric mean √(100 ×
        // 400) = 200, not 250.
        Assert.Equal(200f, Curve.Exp(100f, 400f, 2f).At(1f), 2);
        // Past its end a curve holds its last value.
        Assert.Equal(400f, Curve.Exp(100f, 400f, 2f).At(5f), 2);
        // The arguments are time and value pairs: 1 at 0 s, 3 at 1 s, 0 at 2 s. Halfway between
        // neighbours lie 2 and 1.5.
        var p = Curve.Points(0f, 1f, 1f, 3f, 2f, 0f);
        Assert.Equal(2f, p.At(0.5f), 4);
        Assert.Equal(1.5f, p.At(1.5f), 4);
        Assert.Equal(0f, p.At(9f));
        Assert.Equal(6f, ((Curve)2f).Times(3f).At(0f));
        // No ratio leads from zero to another value, so an exponential curve cannot start there.
        Assert.Throws<ArgumentOutOfRangeException>(() => Curve.Exp(0f, 100f, 1f));
        // An odd count leaves a time without its value, and the next case has times that run
        // backwards.
        Assert.Throws<ArgumentException>(() => Curve.Points(0f, 1f, 2f));
        Assert.Throws<ArgumentException>(() => Curve.Points(1f, 1f, 0f, 2f));
    }

    [Fact]
    public void Finishing_removes_offset_softens_the_ends_and_sets_the_peak()
    {
        var s = Osc.Tone(Waveform.Square, 0.3f, 150f).Gain(0.4f);
        // A constant 0.3 is added by hand so that Finish has a real offset to remove.
        for (int i = 0; i < s.Length; i++) s.Samples[i] += 0.3f;
        s.Finish(-3f);
        Assert.Equal(-3f, Db(s.Peak()), 2);
        Assert.InRange(s.Mean(), -0.005f, 0.005f);
        Assert.Equal(0f, s.Samples[0]);
        Assert.True(MathF.Abs(s.Samples[^1]) < 1e-3f);
        // A silent signal has no peak to scale by, so it must stay silent rather than turn into
        // NaN.
        Assert.Equal(0f, new Signal(0.1f).Normalize().Peak());
    }

    [Fact]
    public void Mixing_places_signals_in_time_and_wraps_inside_a_loop()
    {
        var click = new Signal(new[] { 1f, 0.5f });
        // An offset of 3 / RATE seconds is sample 3, where the click lands at double gain.
        var s = new Signal(new float[10]).Add(click, 2f, 3f / Signal.RATE);
        Assert.Equal(new[] { 0f, 0f, 0f, 2f, 1f, 0f, 0f, 0f, 0f, 0f }, s.Samples);
        // The two-sample click starts on the last sample, so the signal grows from 10 to 11.
        s.Add(click, 1f, 9f / Signal.RATE);
        Assert.Equal(11, s.Length);

        // Starting at index 2 of 4, the values 1 and 2 fill the end and 3 wraps round to index 0.
        var loop = new Signal(new float[4]).AddWrapped(new Signal(new[] { 1f, 2f, 3f }), 1f, 2f / Signal.RATE);
        Assert.Equal(new[] { 3f, 0f, 1f, 2f }, loop.Samples);

        // The first two samples are 0.5 + 0.25; the third comes from the longer signal alone.
        var mix = Signal.Mix((new Signal(new[] { 1f, 1f }), 0.5f), (new Signal(new[] { 1f, 1f, 1f }), 0.25f));
        Assert.Equal(new[] { 0.75f, 0.75f, 0.25f }, mix.Samples);
        Assert.Equal(3, mix.Pad(2f / Signal.RATE).Trim(3f / Signal.RATE).Length);
    }

    [Fact]
    public void A_loop_made_by_crossfading_runs_from_its_end_into_its_start()
    {
        // 330.5 Hz ends 0.5 s a quarter cycle off: cut raw, the seam would jump from the crest to zero.
        var raw = Osc.Tone(Waveform.Sine, 0.6f, 330.5f);
        float rawSeam = MathF.Abs(raw.Samples[Signal.RATE / 2 - 1] - raw.Samples[0]);
        var loop = raw.Copy().MakeLoop(0.5f, 0.1f);
        Assert.Equal(Signal.RATE / 2, loop.Length);
        float step = MathF.Tau * 330.5f / Signal.RATE;
        // Guards the test itself: if the raw tone already joined smoothly, a good loop would prove
        // nothing.
        Assert.True(rawSeam > 5 * step, $"the test tone joins by itself ({rawSeam})");
        Assert.True(MathF.Abs(loop.Samples[^1] - loop.Samples[0]) < 1.5f * step);
        // The crossfade needs 0.1 s beyond the 0.5 s loop, so a source of only 0.5 s is refused.
        Assert.Throws<ArgumentException>(() => Osc.Tone(Waveform.Sine, 0.5f, 330.5f).MakeLoop(0.5f, 0.1f));
    }

    [Fact]
    public void Effects_bound_the_level_and_leave_tails()
    {
        var loud = Sine(200f).Gain(5f);
        Assert.InRange(loud.Copy().SoftClip(3f).Peak(), 0.99f, 1.01f);
        Assert.Equal(0.5f, loud.Copy().HardClip(0.5f).Peak());
        // At most 2³ + 1 = 9 distinct levels may remain.
        Assert.True(Sine(200f).Crush(3).Samples.Distinct().Count() <= 9);

        var impulse = new Signal(0.5f);
        impulse.Samples[0] = 1f;
        var echo = impulse.Copy().Echo(0.1f, 0.5f, 0.8f, 20000f);
        int d = Signal.RATE / 10;
        // The first repeat arrives after 0.1 s at close to the 0.8 mix level, with silence between
        // it and the impulse.
        Assert.InRange(echo.Samples[d], 0.7f, 0.81f);
        Assert.True(MathF.Abs(echo.Samples[d / 2]) < 1e-6f);

        var room = impulse.Copy().Reverb(0.4f, 0.5f);
        Assert.True(new Signal(room.Samples[(Signal.RATE / 10)..(Signal.RATE / 5)]).Rms() > 1e-4f);
        // The end of the tail must be quieter than its beginning, so the reverb dies away instead
        // of feeding itself.
        Assert.True(new Signal(room.Samples[^2000..]).Rms() < new Signal(room.Samples[2000..4000]).Rms());
    }

    [Fact]
    public void Struck_partials_ring_out_and_a_clip_carries_the_samples()
    {
        // The third partial asks for 500 × 200 = 100,000 Hz, far beyond hearing; the last 4410
        // samples must still be almost silent.
        var bell = Osc.Partials(1f, 500f, [(1f, 1f, 0.5f), (2.7f, 0.5f, 0.2f), (200f, 1f, 1f)]);
        Assert.True(new Signal(bell.Samples[^4410..]).Peak() < 0.002f);
        var clip = bell.Normalize().ToClip("bell");
        Assert.Equal("bell", clip.name);
        Assert.Equal(Signal.RATE, clip.frequency);
        Assert.Equal(bell.Length, clip.samples);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Signal(-1f));
    }
}
