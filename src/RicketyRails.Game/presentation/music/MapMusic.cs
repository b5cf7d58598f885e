/*
 * Lays out the MAP piece, which ForScene picks for "LevelsMenu", as four eight-bar sections over
 * one set of tracks. Write keeps the keys' comping figure going throughout, while the melody
 * passes from the kalimba to the flute and back, the kalimba turning to broken chords meanwhile.
 * The tunes use PatternMode.Key and keep their pitch whatever the chord; comping, bass and broken
 * chords count from each bar's chord root. A tune and the chord row under it therefore have to be
 * changed together.
 */
using RicketyRails.Engine.Synth;

namespace RicketyRails.Game;

/// <summary>The map: an easy-going stroll in F major, a kalimba tune over a soft electric piano, while the pointer travels.</summary>
internal static class MapMusic
{
    public static MusicPiece Write()
    {
        var b = new PieceBuilder(MusicPieces.MAP, bpm: 92f, root: 53, Scales.Major) { Swing = 0.2f, SwingSteps = 2, Gain = 0.694f, ReverbSeconds = 1.8f, EchoBeats = 1.5f, EchoFeedback = 0.25f, Seed = 5 };
        int keys = b.Track(Band.EPiano, gain: 0.45f, pan: -0.2f, reverb: 0.3f);
        int tune = b.Track(Band.Kalimba, gain: 0.6f, pan: 0.2f, reverb: 0.3f, echo: 0.18f);
        int flute = b.Track(Band.Flute, gain: 0.45f, pan: -0.1f, reverb: 0.35f, echo: 0.12f);
        int bass = b.Track(Band.RoundBass, gain: 0.4f);
        int shaker = b.Track(Band.Shaker, gain: 0.5f, pan: 0.35f, reverb: 0.1f);
        int brush = b.Track(Band.Brush, gain: 0.8f, pan: -0.05f, reverb: 0.2f);
        int kick = b.Track(Band.SoftKick, gain: 0.7f);

        const string comp = "0 - . . . . 0 - . . 0 - . . . .";
        const string bassA = "0 - - . 0 - -3 -";
        // At two steps a token the second 0 falls on step 6, together with the comping chord
        // there. -1 is the scale step under the chord root, so it sounds as 2 in a bar on degree
        // 3.
        const string bassB = "0 - . 0 -3 - -1 -";
        const string shake = "x . o . x . o o x . o . x . o .";
        const string tuneA = "7 . 4 . 2 . 4 . | 2 . 4 . 6 - - . | 5 . 3 . 5 7 8 . | 7 - - . 6 - 4 . | 7 . 4 . 2 . 4 . | 5 . 7 . 9 - - . | 8 . 7 . 5 . 3 . | 4 - - - 6 - - .";
        const string tuneB = "5 - 3 - | 4 - 2 - | 5 - 7 - | 6 - - - | 8 - 7 - | 7 - 4 - | 5 - 3 - | 4 - - -";

        b.Section(8, "0 2 3 4 | 0 5 3 4")
            .Play(keys, comp, voices: 3, velocity: 0.8f)
            .Play(tune, tuneA, octave: 1, mode: PatternMode.Key, stepsPerToken: 2)
            .Play(bass, bassA, octave: -1, stepsPerToken: 2, from: 2)
            .Play(shaker, shake, from: 4);

        b.Section(8, "3 0 5 2 | 3 0 1 4")
            .Play(keys, comp, voices: 3, velocity: 0.7f)
            .Play(tune, "0 2 4 7 4 2 0 2", octave: 1, stepsPerToken: 2, velocity: 0.6f)
            .Play(flute, tuneB, octave: 1, mode: PatternMode.Key, stepsPerToken: 4)
            .Play(bass, bassB, octave: -1, stepsPerToken: 2)
            .Play(shaker, shake)
            .Play(brush, ". . . . x . . . . . . . x . . .")
            .Play(kick, "x . . . . . . . x . . x . . . .");

        // The long notes close both halves on the triad of degree 4 (4, 6, 8): the 8 in bar 3
        // leaves the phrase open, and the root 4 in bar 7 settles it.
        const string tuneC = "9 - - 8 7 - 5 - | 7 - - - 3 - - - | 4 - 5 - 7 - 9 - | 8 - - - - - . . | 9 - - 8 7 - 5 - | 7 - - 8 10 - 8 - | 7 - 5 - 4 - 3 - | 4 - - - - - . .";
        b.Section(8, "5 3 0 4 | 5 3 1 4")
            .Play(keys, comp, voices: 3, velocity: 0.7f)
            .Play(tune, "0 4 7 4 2 4 7 9", octave: 1, stepsPerToken: 2, velocity: 0.5f)
            .Play(flute, tuneC, mode: PatternMode.Key, stepsPerToken: 2, octave: 1, velocity: 0.9f)
            .Play(bass, bassA, octave: -1, stepsPerToken: 2)
            .Play(shaker, shake, velocity: 0.8f)
            .Play(kick, "x . . . . . . . x . . x . . . .");

        // tuneA returns over a new second half: its 5, 7, 9 in bar 5 spelled the triad on 5 in the
        // first section and now sits over degree 3. Brush and kick stop after bar 5, thinning the
        // end towards the sparse opening.
        b.Section(8, "0 2 3 4 | 5 3 1 4")
            .Play(keys, comp, voices: 3, velocity: 0.8f)
            .Play(tune, tuneA, octave: 1, mode: PatternMode.Key, stepsPerToken: 2)
            .Play(flute, "7 - - - | 6 - - - | 5 - - - | 4 - - -", mode: PatternMode.Key, stepsPerToken: 4, velocity: 0.6f, from: 4)
            .Play(bass, bassA, octave: -1, stepsPerToken: 2)
            .Play(shaker, shake)
            .Play(brush, ". . . . x . . . . . . . x . . .", to: 6)
            .Play(kick, "x . . . . . . . x . . x . . . .", to: 6);
        return b.Build();
    }
}
