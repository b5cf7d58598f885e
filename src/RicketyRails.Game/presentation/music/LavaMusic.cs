/*
 * Composes the LAVA piece as seven sections, 44 bars in all, which MusicPieces keeps and shares
 * after the first request. Write declares the tracks, names the one-bar rhythms and longer tunes
 * that several sections reuse, then layers them with Play; editing a shared constant therefore
 * changes each section that plays it. In Play, from and to pick bars counted from 0 within the
 * section, and the to bar itself is not played.
 */
using RicketyRails.Engine.Synth;

namespace RicketyRails.Game;

/// <summary>The Lava: driving, in E phrygian (the flat second burns); a galloping bass, a saw lead, string stabs, four on the floor.</summary>
internal static class LavaMusic
{
    public static MusicPiece Write()
    {
        var b = new PieceBuilder(MusicPieces.LAVA, bpm: 140f, root: 52, Scales.Phrygian) { Gain = 0.473f, ReverbSeconds = 1.4f, EchoBeats = 0.75f, EchoFeedback = 0.28f, Humanize = 0.002f, Seed = 19 };
        int bass = b.Track(Band.DriveBass, gain: 0.7f);
        int lead = b.Track(Band.SawLead, gain: 0.9f, pan: 0.15f, reverb: 0.25f, echo: 0.15f);
        // The with expression makes an altered copy, so the Band.Strings that TitleMusic plays
        // stays as it is. The short attack and release suit hits as little as two steps apart.
        int stabs = b.Track(Band.Strings with { Attack = 0.01f, Release = 0.15f }, gain: 0.45f, pan: -0.2f, reverb: 0.3f);
        int rumble = b.Track(Band.Drone with { Cutoff = 250f }, gain: 0.6f, reverb: 0.2f);
        int kick = b.Track(Band.Kick, gain: 0.8f, reverb: 0.03f);
        int snare = b.Track(Band.Snare, gain: 0.75f, reverb: 0.2f);
        int hat = b.Track(Band.Hat, gain: 0.7f, pan: 0.3f, reverb: 0.03f);
        int open = b.Track(Band.OpenHat, gain: 0.6f, pan: -0.3f, reverb: 0.1f);
        int toms = b.Track(Band.LowTom, gain: 0.8f, pan: -0.1f, reverb: 0.2f);
        int high = b.Track(Band.HighTom, gain: 0.6f, pan: 0.15f, reverb: 0.2f);

        // Sixteen steps fill a bar, four to the beat; at 140 bpm a step lasts 60 / 140 / 4 = 0.107
        // s. The 7 is an octave leap, as the scale has seven notes.
        const string gallop = "0 . 0 0 0 . 0 0 0 . 0 0 0 . 7 0";
        const string four = "x . . . x . . . x . . . x . . .";
        const string backbeat = ". . . . X . . . . . . . X . . .";
        const string sixteenths = "x o x o x o x o x o x o x o x x";
        const string offbeats = ". . x . . . x . . . x . . . x .";
        // Hits fall on steps 0, 3, 6, 10 and 12, pulling against the kick on 0, 4, 8 and 12.
        const string stab = "0 . . 0 . . 0 . . . 0 . 0 . . .";
        const string fill = "x . x . x x . x x x . x X X X X";
        const string tuneA = "7 - 8 - 7 - 4 - | 5 - 4 - 3 - 1 - | 0 - - - 1 - 2 - | 4 - - - - - . . | 7 - 8 - 7 - 4 - | 5 - 4 - 3 - 1 - | 2 - 1 - 0 - -1 - | 0 - - - - - . .";
        const string tuneB = "11 - 12 - 11 - 9 - | 10 - 9 - 8 - 7 - | 8 - 9 - 11 - 12 - | 11 - - - - - . .";

        b.Section(4, "0 0 1 0")
            .Play(bass, gallop, octave: -1)
            .Play(rumble, "0 - - - - - - -", octave: -1, stepsPerToken: 4, gate: 1f)
            .Play(kick, four, from: 2)
            .Play(hat, sixteenths, velocity: 0.7f)
            .Play(toms, fill, from: 3, to: 4);

        // Degrees 1 and 6 lie a semitone above and a tone below the key note, so the harmony keeps
        // close around E.
        b.Section(8, "0 1 0 6 | 0 1 5 6")
            .Play(bass, gallop, octave: -1)
            .Play(stabs, stab, voices: 3, gate: 0.5f)
            .Play(lead, tuneA, octave: 1, mode: PatternMode.Key, stepsPerToken: 2)
            .Play(kick, four)
            .Play(snare, backbeat)
            .Play(hat, sixteenths)
            .Play(open, offbeats, velocity: 0.7f);

        // tuneB is four bars long and is heard twice. Its held 11 is a fifth above degree 0 the
        // first time, but over degree 1 it makes a tritone (7 - 1 = 6 semitones). In bar 7 the tom
        // fill takes over from the open hat: to: 7 and from: 7 meet without overlap.
        b.Section(8, "5 6 0 0 | 5 6 1 1")
            .Play(bass, gallop, octave: -1)
            .Play(stabs, "0 - - - - - - - 0 - - - 0 - - -", voices: 3, gate: 0.95f, velocity: 0.8f)
            .Play(lead, tuneB, octave: 1, mode: PatternMode.Key, stepsPerToken: 2)
            .Play(kick, four)
            .Play(snare, backbeat)
            .Play(hat, sixteenths)
            .Play(open, offbeats, velocity: 0.7f, to: 7)
            .Play(toms, fill, from: 7);

        // The second Play on lead adds to the first, bringing in a softer voice an octave lower
        // from bar 4.
        b.Section(8, "0 1 0 6 | 0 1 5 6")
            .Play(bass, gallop, octave: -1)
            .Play(stabs, stab, voices: 3, gate: 0.5f)
            .Play(lead, tuneA, octave: 1, mode: PatternMode.Key, stepsPerToken: 2)
            .Play(lead, tuneA, mode: PatternMode.Key, stepsPerToken: 2, velocity: 0.5f, from: 4)
            .Play(kick, four)
            .Play(snare, backbeat)
            .Play(hat, sixteenths)
            .Play(open, offbeats, velocity: 0.7f);

        // Without PatternMode.Key this lead shifts with the chords: its opening 4 sounds as 3 + 4
        // = 7 in bar 0, and the held 7 that ends the phrase as 0 + 7 = 7 in bar 3 but 6 + 7 = 13
        // in bar 7.
        b.Section(8, "3 1 0 0 | 3 1 6 6")
            .Play(bass, gallop, octave: -1)
            .Play(stabs, "0 - - - - - - - - - - - 0 - 0 -", voices: 3, gate: 0.95f, velocity: 0.8f)
            .Play(lead, "4 - 5 - 7 - 8 - | 7 - 5 - 4 - 2 - | 4 - - - 5 - - - | 7 - - - - - . .", octave: 1, stepsPerToken: 2, voices: 2)
            .Play(kick, four)
            .Play(snare, backbeat)
            .Play(hat, sixteenths)
            .Play(open, offbeats, velocity: 0.7f)
            .Play(toms, fill, from: 7);

        // The floor gives way: drums and the rumble alone.
        b.Section(4, "0 1 0 1")
            .Play(rumble, "0 - - - - - - -", octave: -1, stepsPerToken: 4, gate: 1f)
            .Play(toms, "x . . x . . x . x . . x . . x .")
            .Play(high, ". . x . . x . . . . x . . x . x")
            .Play(bass, "0 . . . . . . . 0 . . . . . . .", octave: -1)
            .Play(hat, "x . x . x . x . x . x . x . x .", velocity: 0.6f);

        // The two snare ranges divide the section, bars 0 to 2 and bar 3; move both limits
        // together, or a bar gets two snare patterns or none.
        b.Section(4, "5 6 1 1")
            .Play(bass, gallop, octave: -1)
            .Play(stabs, stab, voices: 3, gate: 0.5f)
            .Play(kick, four)
            .Play(snare, "X . . . X . . . X . . . X . X X", from: 3)
            .Play(snare, backbeat, to: 3)
            .Play(hat, sixteenths);
        return b.Build();
    }
}
