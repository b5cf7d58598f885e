/*
 * Arranges the TITLE piece, chosen by ForScene for "StartScreen", in five sections: a four-bar
 * lead-in, three eight-bar verses and a four-bar turn. Write gives each instrument a track,
 * defines the figures, then lets harp and strings carry the chords under tunes that pass between
 * flute and reed. The chord rows stop on degree 4 and lean into what follows, except in the third
 * verse, which rests on 0. The tunes are fixed in the key, so a changed row needs its tune checked
 * against it.
 */
using RicketyRails.Engine.Synth;

namespace RicketyRails.Game;

/// <summary>The title: the game's tune in D major, bright and on its way somewhere, a flute over harp and strings.</summary>
internal static class TitleMusic
{
    public static MusicPiece Write()
    {
        var b = new PieceBuilder(MusicPieces.TITLE, bpm: 116f, root: 50, Scales.Major) { Swing = 0.06f, Gain = 0.497f, ReverbSeconds = 2f, EchoBeats = 0.75f, EchoFeedback = 0.22f, Seed = 3 };
        int harp = b.Track(Band.Harp, gain: 0.5f, pan: -0.35f, reverb: 0.3f, echo: 0.1f);
        int strings = b.Track(Band.Strings, gain: 0.6f, pan: 0.15f, reverb: 0.45f);
        int flute = b.Track(Band.Flute, gain: 0.75f, pan: 0.1f, reverb: 0.3f, echo: 0.18f);
        int reed = b.Track(Band.Ocarina, gain: 0.5f, pan: -0.1f, reverb: 0.3f, echo: 0.15f);
        int bell = b.Track(Band.Bell, gain: 0.4f, pan: 0.4f, reverb: 0.5f);
        int bass = b.Track(Band.RoundBass, gain: 0.5f);
        int kick = b.Track(Band.Kick, gain: 0.7f, reverb: 0.05f);
        int snare = b.Track(Band.Snare, gain: 0.7f, pan: 0.05f, reverb: 0.25f);
        int hat = b.Track(Band.Hat, gain: 0.8f, pan: 0.3f, reverb: 0.05f);
        int tom = b.Track(Band.LowTom, gain: 0.8f, pan: -0.15f, reverb: 0.2f);

        const string arp = "0 4 7 11 9 7 4 2 0 4 7 11 9 7 4 7";
        // At two steps a token the first 0, the second 0 and the -3 fall on steps 0, 6 and 8,
        // which are kickA's steps, so bass and drum strike together; shift one and the other must
        // follow.
        const string bassA = "0 - . 0 -3 - 0 .";
        const string bassB = "0 0 . 0 0 . -3 -1";
        const string kickA = "x . . . . . x . x . . . . . . .";
        const string snareA = ". . . . X . . . . . . . X . . o";
        const string hats = "x . o . x . o . x . o . x . o x";
        // The last hit is on step 12, leaving three silent steps before the next downbeat.
        const string fill = "x . x . X . x . x x x x X . . .";
        // Bar 3 ends in a pickup, 7 8, that climbs to the 9 opening bar 4. The closing 8 belongs
        // to the triad of degree 4 (4, 6, 8), not to that of degree 0.
        const string tuneA = "7 - 4 - 7 - 8 9 | 8 - - 6 4 - - . | 5 - 7 - 9 - 8 7 | 8 - - - . . 7 8 | 9 - 7 - 4 - 7 - | 8 - 6 - 4 - 1 - | 3 - 5 - 7 - 10 - | 8 - - - - - . .";
        const string tuneB = "10 - - 9 8 - 7 - | 8 - - - 6 - - - | 9 - - 8 7 - 6 - | 5 - - - - - . . | 3 - 5 - 7 - 10 - | 11 - 10 - 8 - 6 - | 7 - - - 9 - - - | 8 - - - - - . .";

        b.Section(4, "0 3 0 4")
            .Play(harp, arp, velocity: 0.8f)
            .Play(strings, "0 - - -", stepsPerToken: 4, voices: 3, gate: 1f)
            .Play(bell, "7 . . . . . . . . . . . . . . .", octave: 1, from: 0, to: 4)
            .Play(bass, "0 - - - - - - -", octave: -1, stepsPerToken: 2, from: 2)
            .Play(tom, fill, from: 3);

        b.Section(8, "0 4 5 3 | 0 4 3 4")
            .Play(harp, arp, velocity: 0.7f)
            .Play(strings, "0 - - -", stepsPerToken: 4, voices: 3, gate: 1f, velocity: 0.7f)
            .Play(flute, tuneA, octave: 1, mode: PatternMode.Key, stepsPerToken: 2)
            .Play(bass, bassA, octave: -1, stepsPerToken: 2)
            .Play(kick, kickA)
            .Play(snare, snareA)
            .Play(hat, hats);

        // Each bar of tuneB opens on a note of its chord: bar 0 has 10, degree 3 an octave up, and
        // bar 5 has 11, degree 4 likewise. The tom fill replaces the hats in bar 7.
        b.Section(8, "3 4 2 5 | 3 4 0 4")
            .Play(harp, arp, velocity: 0.6f)
            .Play(strings, "0 - - -", stepsPerToken: 4, voices: 3, gate: 1f)
            .Play(reed, tuneB, octave: 1, mode: PatternMode.Key, stepsPerToken: 2)
            .Play(bell, "4 . . . . . . . . . . . . . . .", octave: 1)
            .Play(bass, bassB, octave: -1, stepsPerToken: 2)
            .Play(kick, "x . . . x . . . x . . . x . . .")
            .Play(snare, snareA)
            .Play(hat, hats, to: 7)
            .Play(tom, fill, from: 7);

        // This row ends on 0, where tuneA's final 8 would hang a step above the key note. The
        // flute therefore plays tuneA only through bar 6, and a separate line holds 7 in bar 7.
        // The reed stops at the same point so that it adds no 8 against that 7.
        b.Section(8, "0 4 5 3 | 0 4 3 0")
            .Play(harp, arp, velocity: 0.7f)
            .Play(strings, "0 - - -", stepsPerToken: 4, voices: 3, gate: 1f, velocity: 0.8f)
            .Play(flute, tuneA, octave: 1, mode: PatternMode.Key, stepsPerToken: 2, to: 7)
            .Play(flute, "7 - - - - - . .", octave: 1, mode: PatternMode.Key, stepsPerToken: 2, from: 7)
            .Play(reed, tuneA, mode: PatternMode.Key, stepsPerToken: 2, velocity: 0.5f, from: 4, to: 7)
            .Play(bass, bassA, octave: -1, stepsPerToken: 2)
            .Play(kick, kickA)
            .Play(snare, snareA)
            .Play(hat, hats);

        // A quiet turn that leads back to the start.
        b.Section(4, "3 4 3 4")
            .Play(harp, arp, velocity: 0.6f)
            .Play(strings, "0 - - -", stepsPerToken: 4, voices: 3, gate: 1f, velocity: 0.7f)
            .Play(bass, "0 - - - 0 - -1 -", octave: -1, stepsPerToken: 2)
            .Play(hat, "x . . . x . . . x . . . x . . .", velocity: 0.7f)
            .Play(kick, "x . . . . . . . . . . . . . . .", to: 3)
            .Play(tom, fill, from: 3);
        // The last row ends on degree 4, which resolves to the lead-in's 0 when the piece starts
        // again.
        return b.Build();
    }
}
