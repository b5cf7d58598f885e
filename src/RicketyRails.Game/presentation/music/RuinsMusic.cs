/*
 * Scores the RUINS piece as four eight-bar sections and a four-bar close, 36 bars at 96 bpm or 90
 * seconds. Write keeps the Section that each Play chain returns in a local and passes it to
 * Ground, which adds a drone on the root and fifth to the same bars. Nothing else plays the drone
 * track, so a section without its Ground call has no drone. The mallet ostinato is tied to the key
 * as well, and the chords move against both.
 */
using RicketyRails.Engine.Synth;

namespace RicketyRails.Game;

/// <summary>The Ruins: modal, in D dorian over a held drone; a reed and a lyre-like harp, hand drums in threes and twos, a temple bell.</summary>
internal static class RuinsMusic
{
    public static MusicPiece Write()
    {
        var b = new PieceBuilder(MusicPieces.RUINS, bpm: 96f, root: 50, Scales.Dorian) { Gain = 0.528f, ReverbSeconds = 2.8f, EchoBeats = 1f, EchoFeedback = 0.3f, Seed = 13 };
        int drone = b.Track(Band.Drone, gain: 0.4f, reverb: 0.35f);
        int lyre = b.Track(Band.Harp, gain: 0.7f, pan: -0.3f, reverb: 0.35f, echo: 0.12f);
        int reed = b.Track(Band.Reed, gain: 0.55f, pan: 0.15f, reverb: 0.35f, echo: 0.15f);
        int mallet = b.Track(Band.Marimba, gain: 0.45f, pan: 0.3f, reverb: 0.3f);
        int bell = b.Track(Band.Bell, gain: 0.35f, pan: -0.4f, reverb: 0.6f, echo: 0.2f);
        int low = b.Track(Band.LowTom, gain: 0.7f, pan: -0.1f, reverb: 0.3f);
        int high = b.Track(Band.HighTom, gain: 0.5f, pan: 0.2f, reverb: 0.3f);
        int shaker = b.Track(Band.Shaker, gain: 0.5f, pan: 0.35f, reverb: 0.15f);
        int bass = b.Track(Band.RoundBass, gain: 0.6f);

        const string ostinato = "0 . 4 . 0 . 3 . 0 . 4 . 2 . 1 .";
        // Hits on steps 0, 3, 6 and 10 group the 16 steps as 3 + 3 + 4 + 6.
        const string lowDrum = "x . . x . . x . . . x . . . . .";
        // Uses none of lowDrum's steps, so the two drums interlock; moving a hit in one means
        // checking the other.
        const string highDrum = ". . o . . o . . x . . . o . x o";
        const string shake = "x . o . x . o . x . o . x . o o";
        const string lyreArp = "0 4 7 4 2 4 7 4 0 4 7 4 9 7 4 2";
        const string tuneC = "7 - - 8 7 - 5 - | 5 - - 4 5 - 6 - | 7 - 5 - 4 - 2 - | 3 - - - - - . . | 7 - - 9 8 - 7 - | 5 - - 4 5 - 4 3 | 4 - - 2 1 - 2 - | 0 - - - - - . .";

        // The root and fifth are held under everything: the chords move, the ground does not.
        void Ground(Section s, int from = 0, int to = int.MaxValue) => s
            .Play(drone, "0 - - - - - - -", mode: PatternMode.Key, stepsPerToken: 4, gate: 1f, from: from, to: to)
            .Play(drone, "4 - - - - - - -", mode: PatternMode.Key, stepsPerToken: 4, gate: 1f, velocity: 0.7f, from: from, to: to);

        // The low drum waits for bar 2, the high drum and reed for bar 4. The reed's fourth bar is
        // all rests, which leaves bar 7 without a melody.
        var a = b.Section(8, "0 0 3 0 | 0 6 3 0")
            .Play(mallet, ostinato, mode: PatternMode.Key, velocity: 0.8f)
            .Play(low, lowDrum, from: 2)
            .Play(high, highDrum, from: 4)
            .Play(reed, "4 - - 5 4 - 2 - | 3 - - 5 - - 4 - | 2 - 1 - 0 - - - | . . . . . . . .", octave: 1, mode: PatternMode.Key, stepsPerToken: 2, from: 4)
            .Play(bell, "7 . . . . . . . . . . . . . . .", from: 0, to: 1);
        // Ground's pattern is 8 tokens of 4 steps, 32 steps or two bars, so the drone is struck in
        // bars 0, 2, 4 and 6.
        Ground(a);

        // Here the reed follows the chords: its 4 sounds as 2 + 4 = 6 in bar 0, and its 3 as 6 + 3
        // = 9 in bar 1. The bell's two-bar pattern strikes in the even bars, on degrees 2, 3, 2
        // and 4.
        var bridge = b.Section(8, "2 6 3 3 | 2 6 4 4")
            .Play(lyre, lyreArp, velocity: 0.8f)
            .Play(reed, "4 - - - 2 - - - | 3 - - - 1 - - -", octave: 1, stepsPerToken: 2, velocity: 0.7f)
            .Play(bass, "0 - - - . . -3 - 0 - - - . . . .", octave: -1)
            .Play(low, lowDrum)
            .Play(high, highDrum)
            .Play(shaker, shake)
            .Play(bell, "0 . . . . . . . . . . . . . . . | . . . . . . . . . . . . . . . .", octave: 1);
        // Starting at bar 4 leaves the first half to the moving bass, so the drone's return marks
        // the second half.
        Ground(bridge, 4);

        var c = b.Section(8, "0 3 0 6 | 0 3 4 0")
            .Play(mallet, ostinato, mode: PatternMode.Key, velocity: 0.7f)
            .Play(lyre, lyreArp, velocity: 0.5f)
            .Play(reed, tuneC, octave: 1, mode: PatternMode.Key, stepsPerToken: 2)
            .Play(bass, "0 - - - . . -3 - 0 - - - . . . .", octave: -1)
            .Play(low, lowDrum)
            .Play(high, highDrum)
            .Play(shaker, shake);
        Ground(c);

        const string tuneD = "9 - 8 - 7 - 5 - | 7 - - - 4 - - - | 5 - 7 - 8 - 9 - | 8 - - - - - . . | 9 - 8 - 7 - 5 - | 6 - - 5 4 - 2 - | 3 - 4 - 5 - 4 - | 4 - - - - - . .";
        // Lyre and reed share tuneD, the reed at half velocity. No bass part plays here, so the
        // drone alone holds the low end of the harmony.
        var song = b.Section(8, "0 6 3 0 | 2 6 4 4")
            .Play(lyre, tuneD, mode: PatternMode.Key, stepsPerToken: 2)
            .Play(reed, tuneD, mode: PatternMode.Key, stepsPerToken: 2, octave: 0, velocity: 0.5f)
            .Play(mallet, ostinato, mode: PatternMode.Key, velocity: 0.5f)
            .Play(low, lowDrum)
            .Play(high, highDrum, velocity: 0.8f)
            .Play(shaker, shake, velocity: 0.8f)
            .Play(bell, "7 . . . . . . . . . . . . . . . | . . . . . . . . . . . . . . . .", to: 1);
        Ground(song);

        // Dust settles: the drone, the bell and a lone drum, then the ostinato returns.
        var rest = b.Section(4, "0 0 6 0")
            .Play(bell, "4 . . . . . . . . . . . . . . . | . . . . . . . . 7 . . . . . . .", octave: 1)
            .Play(low, "x . . . . . . . . . x . . . . .", velocity: 0.8f)
            .Play(mallet, ostinato, mode: PatternMode.Key, velocity: 0.5f, from: 2);
        Ground(rest);
        // The close ends on degree 0 with the ostinato running, and the first section starts with
        // the same figure in bar 0, so a repeat carries it straight on.
        return b.Build();
    }
}
