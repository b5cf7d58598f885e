/*
 * Renders scores through a Sequencer and examines the samples themselves, along with the events
 * that PieceBuilder and MusicPiece produce. Render collects interleaved stereo in blocks of a
 * chosen size; MaxStep looks for clicks in it as jumps between neighbouring samples, and
 * MeasuredPitch estimates the frequency of a note. Comparisons of one rendering with another are
 * exact, so rendering has to be deterministic and independent of block size. The remaining tests
 * cover swing, wrapping of notes into the loop, unreadable patterns and the output limiter.
 */
using RicketyRails.Engine.Synth;

namespace RicketyRails.Engine.Tests;

public class MusicSequencerTests
{
    const int SR = MusicPiece.SAMPLE_RATE;

    static readonly Instrument Pad = new() { Kind = InstrumentKind.Tone, Wave = Waveform.Saw, Cutoff = 1200f, Attack = 0.05f, Sustain = 0.9f, Release = 0.3f };

    /// <summary>A two-second loop whose pad note starts at 1.5 s and is held across the seam, over a pluck on every beat.</summary>
    static MusicPiece SeamPiece() => new("seam", 120f, 2 * SR,
        [new MusicTrack(Pad, Reverb: 0.3f), new MusicTrack(new Instrument { Kind = InstrumentKind.Pluck, Ring = 0.8f })],
        [
            new NoteEvent(SR * 3 / 2, SR, 0, 220f, 0.8f),
            .. Enumerable.Range(0, 4).Select(i => new NoteEvent(i * SR / 2, SR / 4, 1, 330f, 0.7f)),
        ], gain: 0.8f, echoSeconds: 0.25f);

    static float[] Render(Sequencer s, int frames, int block)
    {
        var data = new float[frames * 2];
        // The last block is cut to what remains: 132300 frames in blocks of 37 end with one of 25.
        // Frames are doubled because the channels are interleaved.
        for (int at = 0; at < frames; at += block) s.Render(data.AsSpan(at * 2, Math.Min(block, frames - at) * 2));
        return data;
    }

    static float MaxStep(float[] stereo, int fromFrame, int toFrame)
    {
        float max = 0f;
        // Each frame is compared with the one before it, so the scan cannot begin before frame 1.
        // An empty range gives 0.
        for (int f = Math.Max(1, fromFrame); f < toFrame; f++)
            for (int c = 0; c < 2; c++) max = Math.Max(max, MathF.Abs(stereo[f * 2 + c] - stereo[(f - 1) * 2 + c]));
        return max;
    }

    [Fact]
    public void The_loop_seam_runs_on_without_the_jump_a_looped_recording_would_make()
    {
        var piece = SeamPiece();
        int loop = piece.LoopSamples;
        var twoPasses = Render(new Sequencer(piece), 2 * loop, 4096);

        // The sample after the seam follows the one before it as smoothly as its neighbours follow each other.
        float seam = MaxStep(twoPasses, loop - 4, loop + 4);
        // The 20 ms just before the seam serve as the yardstick, so the limit follows the sound's
        // own steepness and not a fixed number.
        float around = MaxStep(twoPasses, loop - SR / 50, loop - 4);
        Assert.True(seam <= around * 1.5f, $"step at the seam {seam}, just before it {around}");

        // One pass played again from its start would jump from the held pad straight to silence.
        float naive = MathF.Max(MathF.Abs(twoPasses[0] - twoPasses[(loop - 1) * 2]), MathF.Abs(twoPasses[1] - twoPasses[loop * 2 - 1]));
        Assert.True(naive > 5f * around, $"the fixture should make a looped recording click: jump {naive}, local step {around}");

        // And the second pass plays the score again: its first beat sounds.
        float secondPassStart = MaxStep(twoPasses, loop + 100, loop + SR / 10);
        Assert.True(secondPassStart > 0.01f);
    }

    [Fact]
    public void The_same_piece_gives_the_same_samples_however_the_output_is_cut_into_blocks()
    {
        var piece = SeamPiece();
        var first = Render(new Sequencer(piece), 3 * SR, 4096);
        Assert.Equal(first, Render(new Sequencer(piece), 3 * SR, 37));

        var again = new Sequencer(piece);
        Render(again, SR, 1000);
        // Reset must also clear notes still sounding and the reverb and echo tails, or the next
        // rendering would differ from a fresh one.
        again.Reset();
        Assert.Equal(first, Render(again, 3 * SR, 8192));
        // Three seconds of a two-second loop cross the seam once, and the second rendered before
        // the reset does not count.
        Assert.Equal(1, again.Loops);
        Assert.Equal(0, again.Steals);
    }

    /// <summary>Frequency from the strongest self-similarity of the left channel near the expected period (parabola-refined).</summary>
    static float MeasuredPitch(float[] stereo, float from, float expectedHz)
    {
        int start = (int)(from * SR), window = SR / 5;
        double period = SR / expectedHz;
        // Searching within 15 % of the expected period keeps half and double periods out. For 98
        // Hz the period is 450 samples and the lags run from 382 to 518.
        int lo = (int)(period * 0.85), hi = (int)(period * 1.15) + 1;
        double Corr(int lag)
        {
            double sum = 0;
            for (int n = start; n < start + window; n++) sum += stereo[n * 2] * stereo[(n + lag) * 2];
            return sum;
        }
        int best = lo;
        for (int lag = lo; lag <= hi; lag++) if (Corr(lag) > Corr(best)) best = lag;
        double a = Corr(best - 1), b = Corr(best), c = Corr(best + 1);
        // Fits a parabola through the best lag and its neighbours to find the peak between whole
        // samples. With 0.8, 1 and 0.9 the shift is 0.5 * -0.1 / -0.3, about 0.17 towards the
        // higher neighbour. Without it 1046.5 Hz, whose period is 42.14 samples, would read as
        // 44100 / 42 = 1050 Hz, outside the tolerance.
        double shift = 0.5 * (a - c) / (a - 2 * b + c);
        return (float)(SR / (best + shift));
    }

    public static TheoryData<InstrumentKind, float> Pitches => new()
    {
        { InstrumentKind.Pluck, 98f },
        { InstrumentKind.Pluck, 392f },
        { InstrumentKind.Pluck, 1046.5f },
        { InstrumentKind.Pluck, 1760f },
        { InstrumentKind.Tone, 55f },
        { InstrumentKind.Tone, 880f },
        { InstrumentKind.Fm, 261.6f },
    };

    [Theory]
    [MemberData(nameof(Pitches))]
    public void Notes_sound_at_their_pitch(InstrumentKind kind, float hz)
    {
        // One set of values serves all kinds. The long ring and full sustain keep the note
        // sounding while it is measured, from 0.3 s to just past 0.5 s.
        var ins = new Instrument { Kind = kind, Wave = Waveform.Sine, Brightness = 0.2f, Ring = 3f, Ratio = 1f, Index = 0.3f, Sustain = 1f, Cutoff = 8000f };
        var piece = new MusicPiece("pitch", 120f, 2 * SR, [new MusicTrack(ins, Reverb: 0f)], [new NoteEvent(0, 2 * SR, 0, hz, 0.8f)]);
        float measured = MeasuredPitch(Render(new Sequencer(piece), SR, 4096), 0.3f, hz);
        Assert.InRange(measured, hz * 0.997f, hz * 1.003f);
    }

    [Fact]
    public void Off_beat_steps_swing_late_and_notes_outside_the_loop_come_round_into_it()
    {
        // Humanize and velocity jitter are off so that the start times can be compared exactly.
        var b = new PieceBuilder("swing", 120f, 60, Scales.Major) { Swing = 0.5f, Humanize = 0f, VelocityJitter = 0f };
        int t = b.Track(new Instrument());
        b.Section(1, "0").Play(t, "0 4 . .");
        var events = b.Build().Events.ToArray();
        double step = SR / 8.0; // a sixteenth at 120 beats a minute
        // A swing of 0.5 moves the second sixteenth from 5512.5 to 8268.75 samples, rounded to
        // 8269. The third event is the pattern beginning again at step 4, which is on the beat and
        // stays at 22050.
        Assert.Equal([0, (int)Math.Round(step * 1.5), (int)Math.Round(step * 4)], events.Take(3).Select(e => e.Start));
        Assert.Equal(440f * MathF.Pow(2f, 7 / 12f - 0.75f), events[1].Frequency, 0.01f); // G above middle C

        var wrapped = new MusicPiece("wrap", 120f, 1000, [new MusicTrack(new Instrument())],
            [new NoteEvent(-10, 5, 0, 100f, 1f), new NoteEvent(1005, 5, 0, 100f, 1f)]);
        // In a loop of 1000 samples, -10 becomes 990 and 1005 becomes 5, and the events come out
        // ordered by start, not as given.
        Assert.Equal([5, 990], wrapped.Events.ToArray().Select(e => e.Start));
    }

    [Theory]
    [InlineData("0 x", "0 4", "'x'")]
    [InlineData("4~", "0", "'~'")]
    [InlineData("0 4", "0 a", "'a'")]
    public void A_pattern_or_chord_that_cannot_be_read_is_an_error_naming_the_piece_and_token(string pattern, string chords, string named)
    {
        var b = new PieceBuilder("Broken", 100f, 60, Scales.Minor);
        int t = b.Track(new Instrument());
        // Both calls are inside the lambda, so the error may come from reading the chords or from
        // reading the pattern.
        var e = Assert.Throws<FormatException>(() => b.Section(2, chords).Play(t, pattern));
        Assert.Contains("'Broken'", e.Message);
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void The_output_limiter_keeps_quiet_sound_untouched_and_loud_sound_below_full_scale()
    {
        Assert.Equal(0.5f, Sequencer.Limit(0.5f));
        Assert.Equal(-0.79f, Sequencer.Limit(-0.79f));
        float previous = 0f;
        // Starts where limiting sets in, at 0.8. From there the output may level off but must not
        // fall or reach 1, and negative input must mirror positive input.
        for (float x = 0.8f; x < 20f; x += 0.05f)
        {
            float y = Sequencer.Limit(x);
            Assert.True(y < 1f && y >= previous, $"Limit({x}) = {y}");
            Assert.Equal(-y, Sequencer.Limit(-x));
            previous = y;
        }
    }
}
