/*
 * Writes the cave's piece with a PieceBuilder: tracks are made first, since Play needs their
 * numbers, then sections are added in the order they are heard, and Build returns the result. A
 * section takes its length in bars and one chord for each bar, and its patterns are layered over
 * those chords. Bars have sixteen steps, so a pattern's tokens times stepsPerToken should fill
 * whole bars. The five sections make 36 bars, about 86 seconds at 100 beats a minute.
 */
using RicketyRails.Engine.Synth;

namespace RicketyRails.Game;

/// <summary>The Cave: warm and plucky. Strings picked in G major over a lilting shuffle, a marimba tune, wood knocks like dripping timbers.</summary>
internal static class CaveMusic
{
    public static MusicPiece Write()
    {
        // Root 55 is the G of the key, and chords and tune notes count scale steps from it,
        // starting at 0. A beat lasts 0.6 seconds, so an echo of 0.75 beats comes back after 0.45
        // seconds, which is three steps.
        var b = new PieceBuilder(MusicPieces.CAVE, bpm: 100f, root: 55, Scales.Major) { Swing = 0.16f, Gain = 0.52f, ReverbSeconds = 2.2f, EchoBeats = 0.75f, EchoFeedback = 0.25f, Seed = 11 };
        int arp = b.Track(Band.WarmPluck, gain: 0.55f, pan: -0.35f, reverb: 0.3f, echo: 0.12f);
        int bass = b.Track(Band.PluckBass, gain: 0.8f, pan: 0f, reverb: 0.08f);
        int tune = b.Track(Band.Marimba, gain: 0.6f, pan: 0.25f, reverb: 0.3f, echo: 0.15f);
        int pad = b.Track(Band.SoftPad, gain: 0.5f, pan: 0f, reverb: 0.4f);
        int shaker = b.Track(Band.Shaker, gain: 0.6f, pan: 0.4f, reverb: 0.1f);
        int wood = b.Track(Band.Wood, gain: 0.8f, pan: -0.2f, reverb: 0.35f);
        int kick = b.Track(Band.SoftKick, gain: 0.8f, reverb: 0.05f);
        int brush = b.Track(Band.Brush, gain: 0.9f, pan: 0.1f, reverb: 0.25f);

        const string arpA = "0 . 4 . 7 . 4 . 9 . 7 . 4 . 2 .";
        const string arpB = "0 4 7 4 9 7 4 7 0 4 7 4 11 9 7 4";
        // A lone "-" holds the note before it and "." rests, while "-3" is a note below the
        // chord's root, so the spaces between tokens matter. Eight tokens of two steps fill one
        // bar.
        const string bassA = "0 - . -3 0 - -3 .";
        const string bassB = "0 - - 0 -3 - -1 -";
        const string shake = "x o o o x o o o x o o o x o o o";
        const string knock = ". . . . x . . . . . . . x . . o";
        const string kickA = "x . . . . . . x . . x . . . . .";
        const string brushA = ". . . . x . . . . . . . x . . .";

        // Intro: the strings alone, the bass joining.
        b.Section(4, "0 0 3 4")
            .Play(arp, arpA)
            .Play(pad, "0 - - -", stepsPerToken: 4, voices: 3, gate: 1f, from: 0, to: 4)
            .Play(bass, bassA, octave: -1, stepsPerToken: 2, from: 2)
            .Play(wood, knock, from: 2);

        // Eight groups of eight tokens, one group for each bar of the section. Being played in Key
        // mode, the numbers count from the key and not from the bar's chord: 4 is D over every
        // chord.
        var tuneA = "4 - 2 4 7 - 4 - | 5 - 4 2 4 - . . | 3 - 2 3 5 - 4 3 | 1 - - . 4 - . . | 4 - 2 4 7 - 9 - | 8 - 7 5 4 - 2 - | 1 - 2 3 4 - 3 1 | 0 - - - . . . .";
        // Chords 0 5 3 4 are G, E minor, C and D. The bass has a single one-bar pattern for the
        // whole section and follows these changes, since it is not played in Key mode.
        b.Section(8, "0 5 3 4 | 0 5 1 4")
            .Play(arp, arpA)
            .Play(bass, bassA, octave: -1, stepsPerToken: 2)
            .Play(tune, tuneA, octave: 1, mode: PatternMode.Key, stepsPerToken: 2)
            .Play(shaker, shake)
            .Play(wood, knock)
            .Play(kick, kickA);

        var tuneB = "7 - - 5 4 - 3 - | 4 - - - 2 - . . | 3 - 5 - 7 - 9 - | 8 - - - 6 - . . | 7 - 5 - 4 - 5 - | 6 - 4 - 2 - 1 - | 2 - 3 - 4 - 5 - | 4 - - - - - . .";
        b.Section(8, "3 0 3 4 | 5 2 3 4")
            .Play(arp, arpB, velocity: 0.8f)
            .Play(pad, "0 - - - - - - -", stepsPerToken: 2, voices: 3, gate: 1f)
            .Play(bass, bassB, octave: -1, stepsPerToken: 2)
            .Play(tune, tuneB, octave: 1, mode: PatternMode.Key, stepsPerToken: 2, velocity: 0.9f)
            .Play(shaker, shake, velocity: 0.8f)
            .Play(kick, kickA)
            .Play(brush, brushA);

        // Deeper in: the minor chords, the strings in eighths, the knocks answering the tune.
        var tuneC = "2 - 4 - 5 - 4 2 | 1 - - - 5 - - . | 4 - 3 - 2 - 1 - | 2 - - - - - . . | 7 - 5 - 4 - 2 - | 5 - - 4 3 - 2 - | 1 - 2 - 4 - 3 - | 4 - - - - - . .";
        b.Section(8, "5 1 4 0 | 3 1 4 4")
            .Play(arp, "0 . 4 . 7 . 4 .", stepsPerToken: 2, velocity: 0.8f)
            .Play(pad, "0 - - - - - - -", stepsPerToken: 2, voices: 3, gate: 1f, velocity: 0.8f)
            .Play(bass, "0 - - - -3 - - -", octave: -1, stepsPerToken: 2)
            .Play(tune, tuneC, octave: 1, mode: PatternMode.Key, stepsPerToken: 2, velocity: 0.85f)
            .Play(wood, ". . . . x . . x . . . . x . x .")
            .Play(shaker, shake, velocity: 0.6f)
            .Play(kick, "x . . . . . . . x . . . . . . .");

        // Bars count from 0 and "to" is exclusive, so the tune plays bars 0 to 5 and the new
        // ending takes over at bar 6 without overlap. That ending reaches the home note within bar
        // 6 and leaves bar 7 empty.
        b.Section(8, "0 5 3 4 | 0 5 1 4")
            .Play(arp, arpA)
            .Play(bass, bassA, octave: -1, stepsPerToken: 2)
            .Play(tune, tuneA, octave: 1, mode: PatternMode.Key, stepsPerToken: 2, to: 6)
            .Play(tune, "4 - 2 1 0 - - - | . . . . . . . .", octave: 1, mode: PatternMode.Key, stepsPerToken: 2, from: 6)
            .Play(shaker, shake)
            .Play(wood, knock)
            .Play(kick, kickA)
            .Play(brush, brushA, to: 7);
        return b.Build();
    }
}
