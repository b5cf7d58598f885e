namespace RicketyRails.Engine.Synth;

/// <summary>How an instrument makes its sound.</summary>
public enum InstrumentKind
{
    /// <summary>A plucked string (a delay line fed back through a gentle low-pass).</summary>
    Pluck,
    /// <summary>One or two oscillators through a resonant low-pass, with an amplitude and a filter envelope.</summary>
    Tone,
    /// <summary>A sine carrier wobbled by a sine modulator: bells, mallets, electric pianos.</summary>
    Fm,
    Kick,
    Snare,
    Hat,
    Shaker,
    Clap,
    Tom,
    /// <summary>A short hollow knock (wood block, rim).</summary>
    Wood,
}

/// <summary>
/// The sound of one track of a piece. Immutable; fields that a kind does not use are ignored.
/// Times are seconds, frequencies Hz, levels 0..1.
/// </summary>
public sealed record Instrument
{
    public InstrumentKind Kind { get; init; } = InstrumentKind.Tone;

    // ---- amplitude envelope (Tone, Fm; Pluck uses Release after the note ends) ----
    public float Attack { get; init; } = 0.004f;
    public float Decay { get; init; } = 0.25f;
    public float Sustain { get; init; } = 0.7f;
    public float Release { get; init; } = 0.2f;

    // ---- Tone ----
    public Waveform Wave { get; init; } = Waveform.Saw;
    /// <summary>Level of a second oscillator of the same wave, detuned by <see cref="Detune"/> cents.</summary>
    public float Second { get; init; }
    public float Detune { get; init; } = 7f;
    /// <summary>Level of a sine an octave below.</summary>
    public float Sub { get; init; }
    public float Cutoff { get; init; } = 3000f;
    /// <summary>Hz the cutoff rises at the start of a note, falling away over <see cref="FilterDecay"/>.</summary>
    public float FilterEnv { get; init; }
    public float FilterDecay { get; init; } = 0.3f;
    /// <summary>0 (none) to about 0.9 (a ringing peak at the cutoff).</summary>
    public float Resonance { get; init; } = 0.1f;
    /// <summary>Cutoff follows the note: 1 moves it with the pitch, 0 keeps it fixed.</summary>
    public float KeyTrack { get; init; } = 0.5f;
    public float VibratoRate { get; init; } = 5f;
    /// <summary>Semitones of vibrato, reached <see cref="VibratoDelay"/> seconds into a note.</summary>
    public float VibratoDepth { get; init; }
    public float VibratoDelay { get; init; } = 0.3f;
    /// <summary>Pulse width of a square wave (0.5 is square).</summary>
    public float Duty { get; init; } = 0.5f;

    // ---- Pluck ----
    /// <summary>0 (dull thump) to 1 (bright twang): how much high sound the pluck starts with.</summary>
    public float Brightness { get; init; } = 0.5f;
    /// <summary>Seconds a held string takes to fall 60 dB.</summary>
    public float Ring { get; init; } = 1.5f;

    // ---- Fm ----
    public float Ratio { get; init; } = 1f;
    public float Index { get; init; } = 2f;
    /// <summary>Seconds for the modulation index to fall to a tenth: the strike mellows.</summary>
    public float IndexDecay { get; init; } = 0.3f;

    // ---- drums ----
    /// <summary>Base pitch of a drum (kick, tom, wood, the snare's body) in Hz.</summary>
    public float Pitch { get; init; } = 60f;
    /// <summary>Seconds a drum hit takes to fall 60 dB.</summary>
    public float Length { get; init; } = 0.3f;
    /// <summary>Centre of a noise drum's band in Hz (hat, shaker, clap, snare).</summary>
    public float Color { get; init; } = 6000f;

    /// <summary>Level of the instrument before the track's own gain.</summary>
    public float Gain { get; init; } = 1f;

    public bool IsDrum => Kind >= InstrumentKind.Kick;
}
