/*
 * Builds the RAT_NEST piece, 44 bars in six sections, at one token per step so that notes can be
 * placed on any sixteenth of the bar. Write prepares the sounds, names the shared figures, then
 * stacks them section by section through Play. Each section's chord row ends on degree 4, whose
 * triad G, B, D holds the raised seventh of C harmonic minor and pulls on into the next section.
 * MusicPieces runs Write through a static Lazy, so one result serves all hosts.
 */
using RicketyRails.Engine.Synth;

namespace RicketyRails.Game;

/// <summary>The Rat Nest: jittery, in C harmonic minor; clipped plucks and a nervous chip tune over clicking rims and a bass that hops octaves.</summary>
internal static class RatNestMusic
{
    public static MusicPiece Write()
    {
        var b = new PieceBuilder(MusicPieces.RAT_NEST, bpm: 132f, root: 48, Scales.HarmonicMinor) { Gain = 0.499f, ReverbSeconds = 1.1f, EchoBeats = 0.75f, EchoFeedback = 0.3f, Humanize = 0.003f, Seed = 17 };
        // Steps are 60 / 132 / 4 = 0.114 s apart, so a short release keeps neighbouring plucks
        // separate; with changes a copy and leaves Band.WarmPluck alone.
        var pizzicato = Band.WarmPluck with { Ring = 0.45f, Brightness = 0.7f, Release = 0.06f };
        int pizz = b.Track(pizzicato, gain: 0.6f, pan: -0.35f, reverb: 0.2f, echo: 0.1f);
        int chip = b.Track(Band.Chip, gain: 1.2f, pan: 0.2f, reverb: 0.2f, echo: 0.2f);
        int bass = b.Track(Band.BlipBass, gain: 0.75f);
        int rim = b.Track(Band.Rim, gain: 0.8f, pan: 0.4f, reverb: 0.15f);
        int wood = b.Track(Band.Wood with { Pitch = 620f }, gain: 0.6f, pan: -0.4f, reverb: 0.15f);
        int hat = b.Track(Band.Hat, gain: 0.6f, pan: 0.25f, reverb: 0.05f);
        int kick = b.Track(Band.Kick, gain: 0.65f, reverb: 0.05f);
        int clap = b.Track(Band.Clap, gain: 0.6f, pan: -0.05f, reverb: 0.25f);
        int pad = b.Track(Band.SoftPad with { Cutoff = 600f }, gain: 0.5f, reverb: 0.3f);

        // 0 and 7 are an octave apart in a seven-note scale, so the bass leaps yet stays on the
        // chord root: on degree 5 they sound as 5 and 12.
        const string bassLine = "0 . 0 7 . 0 . 7 0 . . 0 7 . 0 .";
        const string pizzLine = "0 2 . 4 . 2 0 . 4 . 7 . 6 . 4 2";
        const string rims = "x o x x o x o x x o x o x x o o";
        // Two bars long, so the one-bar rims and hats go round twice before the combined rhythm
        // repeats.
        const string woods = ". . . . . . x . . . . x . . . . | . . x . . . . . . x . . . . x .";
        const string hats = "x . x . x . x x x . x . x . x .";
        const string kicks = "x . . x . . x . . . x . . . . .";
        const string claps = ". . . . X . . . . . . . X . . o";
        // -1 is B, a semitone under the key note C. The tune needs PatternMode.Key, or its notes
        // would be counted from each bar's chord instead.
        const string tune = "7 . 6 . 7 . . 4 . 5 . 4 3 . 2 . | 4 . . 2 . . 0 . . . . . -1 . 0 . | 7 . 6 . 7 . . 9 . 8 . 7 6 . 5 . | 4 . . . 6 . . . 4 . . . . . . .";

        b.Section(8, "0 0 5 4 | 0 0 3 4")
            .Play(rim, rims)
            .Play(bass, bassLine, octave: -1, from: 2)
            .Play(pizz, pizzLine, from: 4)
            .Play(hat, hats, from: 4)
            .Play(kick, kicks, from: 6);

        b.Section(8, "5 3 4 0 | 5 3 6 4")
            .Play(pizz, pizzLine, velocity: 0.8f)
            .Play(chip, tune, octave: 1, mode: PatternMode.Key)
            .Play(bass, bassLine, octave: -1)
            .Play(rim, rims, velocity: 0.8f)
            .Play(wood, woods)
            .Play(hat, hats)
            .Play(kick, kicks)
            .Play(clap, claps);

        // The chip loses its octave: 1 and some velocity as the held pad joins. The phrase ending
        // 4, 6, 4 now meets degree 4 in both bar 3 and bar 7; in the section before, bar 3 was on
        // degree 0.
        b.Section(8, "0 0 5 4 | 0 0 3 4")
            .Play(pad, "0 - - - - - - - - - - - - - - -", voices: 3, gate: 1f)
            .Play(pizz, pizzLine, velocity: 0.7f)
            .Play(chip, tune, mode: PatternMode.Key, velocity: 0.8f)
            .Play(bass, bassLine, octave: -1)
            .Play(rim, rims, velocity: 0.8f)
            .Play(wood, woods)
            .Play(hat, hats)
            .Play(kick, kicks)
            .Play(clap, claps);

        b.Section(8, "5 4 0 0 | 5 4 6 4")
            .Play(pizz, "0 . 0 . 4 . 4 . 7 . 7 . 4 . 2 .")
            .Play(chip, "7 . 0 . 7 . 0 . 6 . . . 4 . . . | 5 . 5' . 4 . 4' . 2 . . . 0 . . .", octave: 1, mode: PatternMode.Key, velocity: 0.9f)
            .Play(bass, bassLine, octave: -1)
            .Play(rim, rims)
            .Play(hat, hats)
            .Play(kick, "x . . . x . . . x . . . x . x .")
            .Play(clap, ". . . . X . . . . . . . X . X .");

        // Something scurries past in the dark: only clicks and the bass, then the beat creeps back.
        b.Section(8, "0 5 0 4 | 0 5 6 4")
            .Play(rim, "x . . x . . x . x . x x . . x .")
            .Play(wood, woods)
            .Play(bass, "0 . . . . . 0 . . . . . 7 . . .", octave: -1)
            .Play(pizz, "7 . . . 6 . . . 4 . . . 2 . . .", velocity: 0.7f, from: 4)
            .Play(hat, hats, velocity: 0.7f, from: 6)
            .Play(kick, kicks, from: 6);

        // The two-bar chip phrase is heard twice. In bar 3 it plays 6, 4, 6 from the triad of
        // degree 4, then reaches the key note 7 on the last beat, ahead of the opening's degree 0.
        b.Section(4, "0 3 6 4")
            .Play(pizz, pizzLine)
            .Play(chip, "7 . 6 . 7 . 6 . 7 . 6 . 4 . 5 . | 6 . . . 4 . . . 6 . . . 7 . . .", octave: 1, mode: PatternMode.Key, velocity: 0.8f)
            .Play(bass, bassLine, octave: -1)
            .Play(rim, rims)
            .Play(hat, hats)
            .Play(kick, kicks)
            .Play(clap, claps);
        return b.Build();
    }
}
