/*
 * Writes the ending's piece in the same way as CaveMusic: tracks first, then sections in playing
 * order, then Build. The flute carries the tune in the outer sections and the ocarina in the
 * middle one, over strings that hold a chord for each bar. The 20 bars last about 63 seconds at 76
 * beats a minute.
 */
using RicketyRails.Engine.Synth;

namespace RicketyRails.Game;

/// <summary>The ending: the title's tune again, slower and warmer in E-flat, strings and bells bringing the ride home.</summary>
internal static class EndingMusic
{
    public static MusicPiece Write()
    {
        // Root 51 is E-flat. A beat lasts about 0.79 seconds, so the echo of 1.5 beats returns
        // after about 1.2 seconds, or six steps.
        var b = new PieceBuilder(MusicPieces.ENDING, bpm: 76f, root: 51, Scales.Major) { Swing = 0.08f, SwingSteps = 2, Gain = 0.564f, ReverbSeconds = 3f, EchoBeats = 1.5f, EchoFeedback = 0.3f, Humanize = 0.007f, Seed = 23 };
        int strings = b.Track(Band.Strings, gain: 0.4f, reverb: 0.5f);
        int harp = b.Track(Band.Harp, gain: 0.7f, pan: -0.35f, reverb: 0.4f, echo: 0.1f);
        int flute = b.Track(Band.Flute, gain: 0.55f, pan: 0.1f, reverb: 0.4f, echo: 0.15f);
        // Sounds Band.Ocarina, not Band.Reed.
        int reed = b.Track(Band.Ocarina, gain: 0.45f, pan: -0.1f, reverb: 0.4f, echo: 0.15f);
        int keys = b.Track(Band.EPiano, gain: 0.35f, pan: 0.3f, reverb: 0.35f);
        int bell = b.Track(Band.Bell, gain: 0.35f, pan: 0.4f, reverb: 0.6f, echo: 0.2f);
        int bass = b.Track(Band.RoundBass, gain: 0.6f, reverb: 0.1f);
        // The with expression makes a changed copy, so the shared LowTom stays as it is for other
        // pieces. Length 0.8 is twice the tom's, for a drum that booms.
        int timpani = b.Track(Band.LowTom with { Pitch = 70f, Length = 0.8f }, gain: 0.6f, reverb: 0.4f);
        int brush = b.Track(Band.Brush, gain: 0.7f, reverb: 0.3f);

        const string arp = "0 4 7 9 11 9 7 4 0 4 7 9 11 9 7 4";
        // In Key mode 7 is the E-flat an octave above 0, and octave: 1 lifts it by another.
        const string tuneA = "7 - 4 - 7 - 8 9 | 8 - - 6 4 - - . | 5 - 7 - 9 - 8 7 | 8 - - - . . 7 8 | 9 - 7 - 4 - 7 - | 8 - 6 - 4 - 1 - | 3 - 5 - 7 - 10 - | 8 - - - - - . .";
        const string tuneB = "10 - - 9 8 - 7 - | 8 - - - 6 - - - | 9 - - 8 7 - 6 - | 5 - - - - - . . | 3 - 5 - 7 - 10 - | 11 - 10 - 8 - 6 - | 7 - - - 9 - - - | 8 - - - - - . .";

        // The timpani and bell patterns are one bar long and would come round again in later bars;
        // to: 1 keeps them to the opening bar.
        b.Section(8, "0 4 5 3 | 0 4 3 4")
            .Play(strings, "0 - - -", stepsPerToken: 4, voices: 3, gate: 1f)
            .Play(harp, arp, velocity: 0.6f)
            .Play(flute, tuneA, octave: 1, mode: PatternMode.Key, stepsPerToken: 2)
            .Play(bass, "0 - - - -3 - - -", octave: -1, stepsPerToken: 2)
            .Play(timpani, "x . . . . . . . . . . . . . . .", to: 1)
            .Play(bell, "7 . . . . . . . . . . . . . . .", octave: 1, to: 1);

        // The bell's pattern spans two bars with the second empty, so it rings in every other bar.
        // The timpani wait until bar 7, the last, and lead into the next section.
        b.Section(8, "3 4 2 5 | 3 4 0 4")
            .Play(strings, "0 - - -", stepsPerToken: 4, voices: 3, gate: 1f)
            .Play(keys, ". . 0 . . . 0 . . . 0 . . . . .", voices: 3)
            .Play(harp, arp, velocity: 0.5f)
            .Play(reed, tuneB, octave: 1, mode: PatternMode.Key, stepsPerToken: 2)
            .Play(bell, "4 . . . . . . . . . . . . . . . | . . . . . . . . . . . . . . . .", octave: 1)
            .Play(bass, "0 - - 0 -3 - - -", octave: -1, stepsPerToken: 2)
            .Play(brush, ". . . . x . . . . . . . x . . .")
            .Play(timpani, ". . . . . . . . x . x . x x x x", from: 7);

        // Home: the last phrase, held, and the bells ringing out into the start again.
        b.Section(4, "3 4 0 0")
            .Play(strings, "0 - - -", stepsPerToken: 4, voices: 3, gate: 1f, velocity: 0.9f)
            .Play(flute, "3 - 5 - 7 - 10 - | 8 - - - 6 - - - | 7 - - - - - - - | - - - - . . . .", octave: 1, mode: PatternMode.Key, stepsPerToken: 2)
            .Play(harp, arp, velocity: 0.5f, to: 3)
            .Play(bell, "0 . . . 4 . . . 7 . . . . . . .", octave: 1, from: 2)
            .Play(bass, "0 - - - - - - -", octave: -1, stepsPerToken: 2)
            .Play(timpani, "x . . . . . . . . . . . . . . .", from: 2, to: 3);
        // The flute's closing 7 is held across the bar line for 12 tokens, or 24 steps, almost
        // five seconds. The harp has stopped by the last bar, leaving the bells clear.
        return b.Build();
    }
}
