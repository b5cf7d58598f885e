/*
 * Holds the sound settings that pieces such as CaveMusic and EndingMusic play with. A piece passes
 * one to PieceBuilder.Track and uses the number it gets back to say which track a pattern plays
 * on; gain, pan, reverb and echo for that track are chosen there, not here. Each instance is made
 * once and shared, so a changed value is heard in each piece that uses it, as Brush is by both. To
 * alter a sound for one piece, copy it using a with expression, as EndingMusic does to LowTom.
 * Settings an entry leaves out keep the Instrument type's defaults.
 */
using RicketyRails.Engine.Synth;

namespace RicketyRails.Game;

/// <summary>The instruments the pieces share; each piece picks a few and colours them for its place.</summary>
internal static class Band
{
    /// <summary>
    /// Constants are fixed at compile time, so these short names do not depend on the order in
    /// which the fields below are initialised. The drum rows spell their kinds out, since they use
    /// other ones.
    /// </summary>
    const InstrumentKind P = InstrumentKind.Pluck, T = InstrumentKind.Tone, F = InstrumentKind.Fm;

    // ---- strings and mallets ----
    public static readonly Instrument WarmPluck = new() { Kind = P, Brightness = 0.45f, Ring = 1.4f, Release = 0.25f };
    public static readonly Instrument Harp = new() { Kind = P, Brightness = 0.75f, Ring = 2.6f, Release = 0.6f, Gain = 1.3f };
    /// <summary>
    /// Ring 1.2 and Release 0.12, against the harp's 2.6 and 0.6, make a low note die soon after it
    /// ends, so a moving bass line does not blur.
    /// </summary>
    public static readonly Instrument PluckBass = new() { Kind = P, Brightness = 0.25f, Ring = 1.2f, Release = 0.12f, Gain = 1.2f };
    /// <summary>
    /// Sustain 0 makes this a struck sound: the level falls to nothing over Decay even while the
    /// note is held, so a longer note in a pattern does not ring longer than 0.55. Kalimba and Bell
    /// work the same way with 0.9 and 2.4.
    /// </summary>
    public static readonly Instrument Marimba = new() { Kind = F, Ratio = 4f, Index = 1.6f, IndexDecay = 0.04f, Attack = 0.001f, Decay = 0.55f, Sustain = 0f, Release = 0.12f };
    public static readonly Instrument Kalimba = new() { Kind = F, Ratio = 5.4f, Index = 1.1f, IndexDecay = 0.03f, Attack = 0.001f, Decay = 0.9f, Sustain = 0f, Release = 0.2f, Gain = 0.9f };
    public static readonly Instrument Bell = new() { Kind = F, Ratio = 3.5f, Index = 2.4f, IndexDecay = 0.6f, Attack = 0.002f, Decay = 2.4f, Sustain = 0f, Release = 1.2f, Gain = 0.9f };
    /// <summary>
    /// Sustain 0.15 sets it apart from the struck sounds above: a held key fades to a quiet tone,
    /// not to silence.
    /// </summary>
    public static readonly Instrument EPiano = new() { Kind = F, Ratio = 1f, Index = 1.6f, IndexDecay = 0.35f, Attack = 0.003f, Decay = 1.4f, Sustain = 0.15f, Release = 0.35f, Gain = 0.8f };

    // ---- held sounds ----
    public static readonly Instrument SoftPad = new() { Kind = T, Wave = Waveform.Saw, Second = 0.8f, Detune = 9f, Cutoff = 800f, KeyTrack = 0.3f, Attack = 0.7f, Decay = 1f, Sustain = 0.85f, Release = 1.3f, Gain = 0.35f };
    /// <summary>
    /// With an Attack of 1.1 this needs long notes, because one that ends sooner never reaches its
    /// full level. SoftPad at 0.7 and Drone at 1.5 ask for the same care.
    /// </summary>
    public static readonly Instrument AiryPad = new() { Kind = T, Wave = Waveform.Triangle, Second = 0.8f, Detune = 11f, Cutoff = 2400f, KeyTrack = 0.2f, Attack = 1.1f, Decay = 1f, Sustain = 0.9f, Release = 1.6f, VibratoDepth = 0.08f, VibratoRate = 0.7f, VibratoDelay = 0.5f, Gain = 0.3f };
    public static readonly Instrument Strings = new() { Kind = T, Wave = Waveform.Saw, Second = 0.9f, Detune = 12f, Cutoff = 1500f, KeyTrack = 0.4f, Attack = 0.5f, Decay = 1f, Sustain = 0.9f, Release = 0.9f, VibratoDepth = 0.12f, VibratoRate = 4.8f, VibratoDelay = 0.4f, Gain = 0.35f };
    /// <summary>
    /// Sustain 1 holds the level at its peak, so Decay makes no audible difference here. KeyTrack 0
    /// keeps the filter from following the note played.
    /// </summary>
    public static readonly Instrument Drone = new() { Kind = T, Wave = Waveform.Square, Second = 0.6f, Detune = 4f, Sub = 0.3f, Cutoff = 420f, KeyTrack = 0f, Attack = 1.5f, Decay = 1f, Sustain = 1f, Release = 2f, Gain = 0.35f };

    // ---- leads ----
    public static readonly Instrument Flute = new() { Kind = T, Wave = Waveform.Triangle, Cutoff = 3200f, Attack = 0.05f, Decay = 0.3f, Sustain = 0.8f, Release = 0.18f, VibratoDepth = 0.15f, VibratoRate = 5.2f, VibratoDelay = 0.25f, Gain = 0.8f };
    /// <summary>
    /// Detune is 1200 here, where the other entries that set it use 4 to 12: the second voice is a
    /// pitch of its own, not a slight thickening, and Second keeps it at 0.25 so that it colours
    /// the note without taking over.
    /// </summary>
    public static readonly Instrument Ocarina = new() { Kind = T, Wave = Waveform.Sine, Sub = 0f, Second = 0.25f, Detune = 1200f, Cutoff = 4000f, Attack = 0.04f, Decay = 0.2f, Sustain = 0.85f, Release = 0.15f, VibratoDepth = 0.12f, VibratoRate = 5f, Gain = 0.8f };
    public static readonly Instrument Reed = new() { Kind = T, Wave = Waveform.Square, Duty = 0.32f, Cutoff = 1400f, FilterEnv = 900f, FilterDecay = 0.2f, KeyTrack = 0.6f, Attack = 0.02f, Decay = 0.3f, Sustain = 0.7f, Release = 0.12f, VibratoDepth = 0.18f, VibratoRate = 5.5f, Gain = 0.5f };
    public static readonly Instrument Chip = new() { Kind = T, Wave = Waveform.Square, Duty = 0.25f, Cutoff = 2200f, FilterEnv = 1800f, FilterDecay = 0.08f, Attack = 0.002f, Decay = 0.12f, Sustain = 0.35f, Release = 0.05f, Gain = 0.45f };
    public static readonly Instrument SawLead = new() { Kind = T, Wave = Waveform.Saw, Second = 0.7f, Detune = 8f, Cutoff = 1800f, FilterEnv = 1600f, FilterDecay = 0.25f, Resonance = 0.25f, Attack = 0.01f, Decay = 0.3f, Sustain = 0.7f, Release = 0.15f, VibratoDepth = 0.15f, VibratoRate = 5.5f, Gain = 0.4f };

    // ---- basses ----
    public static readonly Instrument RoundBass = new() { Kind = T, Wave = Waveform.Triangle, Sub = 0.3f, Cutoff = 700f, KeyTrack = 0.2f, Attack = 0.006f, Decay = 0.35f, Sustain = 0.6f, Release = 0.08f, Gain = 0.8f };
    /// <summary>
    /// The low Cutoff keeps the held part of a note dark, while FilterEnv opens the filter for a
    /// moment at the start; the short FilterDecay of 0.14 turns that into a bite on each note.
    /// </summary>
    public static readonly Instrument DriveBass = new() { Kind = T, Wave = Waveform.Saw, Second = 0.5f, Detune = 6f, Sub = 0.5f, Cutoff = 260f, FilterEnv = 1500f, FilterDecay = 0.14f, Resonance = 0.35f, KeyTrack = 0.3f, Attack = 0.003f, Decay = 0.2f, Sustain = 0.55f, Release = 0.05f, Gain = 0.7f };
    public static readonly Instrument BlipBass = new() { Kind = T, Wave = Waveform.Square, Duty = 0.4f, Sub = 0.4f, Cutoff = 500f, FilterEnv = 900f, FilterDecay = 0.06f, KeyTrack = 0.2f, Attack = 0.003f, Decay = 0.1f, Sustain = 0.3f, Release = 0.04f, Gain = 0.7f };

    // ---- drums ----
    public static readonly Instrument Kick = new() { Kind = InstrumentKind.Kick, Pitch = 50f, Length = 0.38f, Attack = 0.001f, Gain = 1.2f };
    public static readonly Instrument SoftKick = new() { Kind = InstrumentKind.Kick, Pitch = 55f, Length = 0.28f, Attack = 0.002f, Gain = 0.9f };
    public static readonly Instrument Snare = new() { Kind = InstrumentKind.Snare, Pitch = 185f, Length = 0.2f, Color = 3800f, Attack = 0.001f, Gain = 0.55f };
    /// <summary>
    /// A snare kind softened into a brush: its Attack of 0.006 is six times the snare's, which
    /// blunts the strike, and its Length is 0.14 against 0.2.
    /// </summary>
    public static readonly Instrument Brush = new() { Kind = InstrumentKind.Snare, Pitch = 200f, Length = 0.14f, Color = 5000f, Attack = 0.006f, Gain = 0.8f };
    public static readonly Instrument Hat = new() { Kind = InstrumentKind.Hat, Color = 7500f, Length = 0.045f, Attack = 0.0005f, Gain = 1.6f };
    /// <summary>
    /// The same kind as Hat with nearly seven times its Length, 0.3 against 0.045, at half its
    /// Gain.
    /// </summary>
    public static readonly Instrument OpenHat = new() { Kind = InstrumentKind.Hat, Color = 7000f, Length = 0.3f, Attack = 0.0005f, Gain = 0.8f };
    public static readonly Instrument Shaker = new() { Kind = InstrumentKind.Shaker, Color = 5500f, Length = 0.07f, Gain = 1.5f };
    public static readonly Instrument Clap = new() { Kind = InstrumentKind.Clap, Color = 1400f, Length = 0.18f, Attack = 0.0005f, Gain = 1.3f };
    public static readonly Instrument LowTom = new() { Kind = InstrumentKind.Tom, Pitch = 85f, Length = 0.4f, Attack = 0.001f, Gain = 0.8f };
    public static readonly Instrument HighTom = new() { Kind = InstrumentKind.Tom, Pitch = 130f, Length = 0.3f, Attack = 0.001f, Gain = 0.7f };
    public static readonly Instrument Wood = new() { Kind = InstrumentKind.Wood, Pitch = 820f, Length = 0.07f, Attack = 0.0005f, Gain = 0.7f };
    /// <summary>
    /// A wood kind at about twice the Pitch of Wood and half its Length, which turns the knock into
    /// a click.
    /// </summary>
    public static readonly Instrument Rim = new() { Kind = InstrumentKind.Wood, Pitch = 1650f, Length = 0.035f, Attack = 0.0003f, Gain = 0.5f };
}
