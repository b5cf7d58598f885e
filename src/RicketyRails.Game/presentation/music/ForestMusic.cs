/*
 * Writes the score that MusicPieces.Get returns for MUSHROOM_FOREST, the piece ForScene names for
 * level scenes such as "MushroomForest2". Write sets tempo and scale on one PieceBuilder, takes a
 * number for each instrument from Track, and passes those numbers to Play inside five eight-bar
 * sections. Sections are added in playing order, and Build comes last to turn the collected parts
 * into the piece. Patterns follow each bar's chord degree unless PatternMode.Key ties them to the
 * key.
 */
using RicketyRails.Engine.Synth;

namespace RicketyRails.Game;

/// <summary>The Mushroom Forest: airy, in three, in D lydian (the raised fourth floats); a slow pad, a harp and bells like fireflies.</summary>
internal static class ForestMusic
{
    public static MusicPiece Write()
    {
        // Three beats of four steps make 12 steps a bar, so a pattern needs 12 tokens for each
        // bar, or 6 with stepsPerToken: 2. A beat lasts 60 / 84 = 0.71 s, and the 1.5-beat echo
        // lands half a bar behind its note.
        var b = new PieceBuilder(MusicPieces.MUSHROOM_FOREST, bpm: 84f, root: 50, Scales.Lydian, beatsPerBar: 3) { Gain = 0.59f, ReverbSeconds = 3.2f, EchoBeats = 1.5f, EchoFeedback = 0.35f, Humanize = 0.006f, Seed = 7 };
        int pad = b.Track(Band.AiryPad, gain: 0.4f, reverb: 0.5f);
        int harp = b.Track(Band.Harp, gain: 0.7f, pan: -0.3f, reverb: 0.4f, echo: 0.12f);
        int bell = b.Track(Band.Bell, gain: 0.35f, pan: 0.45f, reverb: 0.6f, echo: 0.3f);
        int tune = b.Track(Band.Ocarina, gain: 0.5f, pan: 0.1f, reverb: 0.45f, echo: 0.2f);
        int flute = b.Track(Band.Flute, gain: 0.4f, pan: -0.15f, reverb: 0.45f, echo: 0.15f);
        int bass = b.Track(Band.RoundBass, gain: 0.45f, reverb: 0.1f);
        int shaker = b.Track(Band.Shaker, gain: 0.35f, pan: 0.3f, reverb: 0.2f);

        const string arp = "0 4 7 9 7 4";
        // -3 counts scale steps below the bar's chord root: in a bar on degree 0 it gives A under
        // D, struck at step 8, the third beat.
        const string bassLine = "0 - - - - - - - -3 - - -";
        const string sparkle = "7 . . . . . . . . . . . | . . . . . . 9 . . . . .";
        const string tuneC = "7 - - 9 - 8 | 8 - - 10 - - | 11 - 10 9 - 7 | 8 - - - - - | 12 - 11 9 - 7 | 11 - - 8 - 6 | 8 - 9 10 - 11 | 7 - - - - -";
        const string tuneB = "5 - - 4 - 2 | 6 - - 4 - - | 8 - - 7 - 5 | 4 - - - - -";

        b.Section(8, "0 1 0 1 | 5 4 1 0")
            .Play(pad, "0 - - - - - - - - - - -", octave: 1, voices: 3, gate: 1f)
            .Play(harp, arp, stepsPerToken: 2, velocity: 0.7f)
            .Play(bell, sparkle, octave: 1, from: 2)
            .Play(bass, bassLine, from: 4)
            .Play(tune, "7 - - 9 - 8 | 8 - - - - - | 5 - - 7 - 8 | 7 - - - - -", mode: PatternMode.Key, stepsPerToken: 2, octave: 1, velocity: 0.8f, from: 4);

        // Each bar of tuneB opens on its chord's root: 5, 6, 8 (degree 1 an octave up), 4. The
        // second time round the last bar is on degree 1, so the same 4 becomes a fourth above the
        // chord root.
        b.Section(8, "5 6 1 4 | 5 6 1 1")
            .Play(pad, "0 - - - - - - - - - - -", octave: 1, voices: 3, gate: 1f)
            .Play(harp, "0 2 4 7 4 2", stepsPerToken: 2, velocity: 0.6f)
            .Play(flute, tuneB, octave: 1, mode: PatternMode.Key, stepsPerToken: 2)
            .Play(bell, sparkle, octave: 1)
            .Play(bass, bassLine)
            .Play(shaker, "x . o . x . o . x . o .");

        b.Section(8, "0 1 0 1 | 5 4 1 0")
            .Play(pad, "0 - - - - - - - - - - -", octave: 1, voices: 3, gate: 1f)
            .Play(harp, arp, stepsPerToken: 2, velocity: 0.7f)
            .Play(tune, tuneC, octave: 1, mode: PatternMode.Key, stepsPerToken: 2)
            .Play(bell, sparkle, octave: 1)
            .Play(bass, bassLine)
            .Play(shaker, "x . o . x . o . x . o o");

        const string tuneD = "4 - 5 7 - 8 | 9 - - 7 - - | 8 - 7 5 - 4 | 5 - - - - - | 4 - 5 7 - 9 | 11 - - 10 - 9 | 8 - 9 8 - 7 | 8 - - - - -";
        b.Section(8, "3 1 0 5 | 3 1 4 1")
            .Play(pad, "0 - - - - - - - - - - -", octave: 1, voices: 3, gate: 1f, velocity: 0.8f)
            .Play(harp, tuneD, mode: PatternMode.Key, stepsPerToken: 2, octave: 1)
            .Play(bell, sparkle, octave: 1, velocity: 0.7f)
            .Play(tune, "7 - - - - - | 8 - - - - - | 9 - - - - - | 8 - - - - -", mode: PatternMode.Key, stepsPerToken: 2, velocity: 0.5f)
            .Play(bass, bassLine)
            .Play(shaker, "x . o . x . o . x . o .", velocity: 0.7f);

        // The wind drops: the pad and the bells alone, then the harp leads back in.
        b.Section(8, "5 4 1 1 | 0 0 1 1")
            .Play(pad, "0 - - - - - - - - - - -", octave: 1, voices: 3, gate: 1f, velocity: 0.9f)
            .Play(bell, sparkle, octave: 1, velocity: 0.8f)
            .Play(flute, "9 - - - - - | 8 - - - - - | 7 - - - - - | 8 - - - - -", mode: PatternMode.Key, stepsPerToken: 2, velocity: 0.6f, to: 4)
            .Play(harp, arp, stepsPerToken: 2, velocity: 0.5f, from: 6)
            .Play(bass, bassLine, from: 4);
        // The closing bars stay on degree 1, so a repeat from the top resolves to 0.
        return b.Build();
    }
}
