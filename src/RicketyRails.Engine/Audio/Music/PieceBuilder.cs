namespace RicketyRails.Engine.Synth;

/// <summary>Semitones of a scale above its root.</summary>
public static class Scales
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    public static readonly int[] Phrygian = [0, 1, 3, 5, 7, 8, 10];
    public static readonly int[] Lydian = [0, 2, 4, 6, 7, 9, 11];
    public static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];
    public static readonly int[] HarmonicMinor = [0, 2, 3, 5, 7, 8, 11];
}

/// <summary>How a pattern's numbers turn into pitches.</summary>
public enum PatternMode
{
    /// <summary>Scale steps above the root of the bar's chord (bass lines, arpeggios, pads).</summary>
    Chord,
    /// <summary>Scale steps above the key's root, whatever the chord (melodies).</summary>
    Key,
    /// <summary>Hits: the drum's own pitch; the token sets how hard.</summary>
    Drum,
}

/// <summary>
/// Writes a <see cref="MusicPiece"/> from sections of bars, a chord per bar and short patterns that
/// repeat through a section. A pattern is a line of tokens, one per step (a sixteenth unless a play
/// says otherwise): <c>.</c> rest, <c>-</c> holds the note before, a number is a scale step
/// (<c>0</c> the root, <c>2</c> a third up, <c>-3</c> below), followed by <c>'</c> (an octave up),
/// <c>,</c> (down), <c>#</c> or <c>b</c> (a semitone up or down), <c>!</c> (accent) or <c>?</c> (soft).
/// Drum patterns use <c>x</c> (a hit), <c>X</c> (accent) and <c>o</c> (ghost). <c>|</c> is ignored.
/// Chords are scale steps of the key, one token per bar; <c>0/4</c> splits a bar between two.
/// </summary>
public sealed class PieceBuilder
{
    readonly string _name;
    readonly float _bpm;
    readonly int _root;
    readonly int[] _scale;
    readonly int _beatsPerBar, _stepsPerBeat;
    readonly List<MusicTrack> _tracks = new();
    readonly List<NoteEvent> _events = new();
    int _bars;

    /// <summary>Fraction of a step the off-beat steps come late (0 straight, 0.33 a lilting shuffle).</summary>
    public float Swing { get; set; }
    /// <summary>1: the off-beat sixteenths swing; 2: the off-beat eighths.</summary>
    public int SwingSteps { get; set; } = 1;
    /// <summary>Seconds a note may land early or late, and the fraction its loudness may vary: a player's touch.</summary>
    public float Humanize { get; set; } = 0.004f;
    public float VelocityJitter { get; set; } = 0.08f;
    public float Gain { get; set; } = 0.5f;
    public float ReverbSeconds { get; set; } = 1.6f;
    /// <summary>Beats between echo repeats (0: no echo).</summary>
    public float EchoBeats { get; set; }
    public float EchoFeedback { get; set; } = 0.3f;
    public int Seed { get; set; } = 1;

    /// <param name="root">MIDI note of the key's root (60 is middle C).</param>
    public PieceBuilder(string name, float bpm, int root, int[] scale, int beatsPerBar = 4, int stepsPerBeat = 4)
    {
        if (!(bpm is > 20f and < 400f)) throw new ArgumentOutOfRangeException(nameof(bpm), $"PieceBuilder '{name}' - {bpm} beats a minute");
        if (scale.Length == 0) throw new ArgumentException($"PieceBuilder '{name}' - an empty scale", nameof(scale));
        _name = name;
        _bpm = bpm;
        _root = root;
        _scale = scale;
        _beatsPerBar = beatsPerBar;
        _stepsPerBeat = stepsPerBeat;
    }

    internal int StepsPerBar => _beatsPerBar * _stepsPerBeat;
    internal double SamplesPerStep => MusicPiece.SAMPLE_RATE * 60.0 / _bpm / _stepsPerBeat;
    public int Bars => _bars;
    public float Seconds => (float)(_bars * StepsPerBar * SamplesPerStep / MusicPiece.SAMPLE_RATE);

    /// <summary>Adds a track; returns its number for <see cref="Section.Play"/>.</summary>
    public int Track(Instrument instrument, float gain = 1f, float pan = 0f, float reverb = 0.2f, float echo = 0f)
    {
        _tracks.Add(new MusicTrack(instrument, gain, pan, reverb, echo));
        return _tracks.Count - 1;
    }

    /// <summary>Appends <paramref name="bars"/> bars with their chords (cycled when fewer are given).</summary>
    public Section Section(int bars, string chords)
    {
        if (bars <= 0) throw new ArgumentOutOfRangeException(nameof(bars), $"PieceBuilder '{_name}' - a section of {bars} bars");
        var s = new Section(this, _bars, bars, ParseChords(chords));
        _bars += bars;
        return s;
    }

    public MusicPiece Build()
    {
        if (_bars == 0) throw new InvalidOperationException($"PieceBuilder '{_name}' - no bars");
        int loop = (int)Math.Round(_bars * StepsPerBar * SamplesPerStep);
        var jitter = new SynthRandom(Seed);
        var events = new List<NoteEvent>(_events.Count);
        foreach (var e in _events)
        {
            int shift = (int)MathF.Round(jitter.Range(-Humanize, Humanize) * MusicPiece.SAMPLE_RATE);
            float vel = e.Velocity * (1f + jitter.Range(-VelocityJitter, VelocityJitter));
            events.Add(e with { Start = e.Start + shift, Velocity = vel });
        }
        return new MusicPiece(_name, _bpm, loop, _tracks, events, Gain, ReverbSeconds,
            EchoBeats * 60f / _bpm, EchoFeedback);
    }

    int[][] ParseChords(string chords)
    {
        var bars = chords.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(t => t != "|")
            .Select(t => t.Split('/').Select(p => int.TryParse(p, out int d) ? d
                : throw new FormatException($"PieceBuilder '{_name}' - chord '{t}' is not a scale step")).ToArray())
            .ToArray();
        if (bars.Length == 0) throw new FormatException($"PieceBuilder '{_name}' - no chords in '{chords}'");
        return bars;
    }

    internal float Frequency(int degree, int semitones)
    {
        int n = _scale.Length;
        int octave = (int)Math.Floor(degree / (double)n);
        int idx = degree - octave * n;
        int midi = _root + _scale[idx] + 12 * octave + semitones;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    internal void Add(int step, int lengthSteps, int track, float frequency, float velocity, float gate)
    {
        double sps = SamplesPerStep;
        double at = step * sps;
        if (Swing > 0f && SwingSteps > 0 && step % SwingSteps == 0 && (step / SwingSteps) % 2 == 1) at += Swing * SwingSteps * sps;
        _events.Add(new NoteEvent((int)Math.Round(at), (int)Math.Round(lengthSteps * sps * gate), track, frequency, velocity));
    }

    internal string Name => _name;
    internal int TrackCount => _tracks.Count;
    internal bool IsDrumTrack(int track) => _tracks[track].Instrument.IsDrum;
}

/// <summary>A run of bars of a <see cref="PieceBuilder"/>, filled by <see cref="Play"/>.</summary>
public sealed class Section
{
    readonly PieceBuilder _piece;
    readonly int _firstBar, _bars;
    readonly int[][] _chords;

    internal Section(PieceBuilder piece, int firstBar, int bars, int[][] chords)
    {
        _piece = piece;
        _firstBar = firstBar;
        _bars = bars;
        _chords = chords;
    }

    /// <summary>
    /// Repeats <paramref name="pattern"/> on <paramref name="track"/> from bar <paramref name="from"/> up to (not
    /// including) bar <paramref name="to"/> of this section. Each token lasts <paramref name="stepsPerToken"/> steps;
    /// <paramref name="voices"/> above 1 stacks thirds into chords; <paramref name="gate"/> is the share of its
    /// length a note is held. Drum tracks read drum patterns, other tracks chord steps unless <paramref name="mode"/> says otherwise.
    /// </summary>
    public Section Play(int track, string pattern, int octave = 0, float velocity = 1f, PatternMode? mode = null,
        int stepsPerToken = 1, int voices = 1, float gate = 0.9f, int from = 0, int to = int.MaxValue)
    {
        if ((uint)track >= (uint)_piece.TrackCount) throw new ArgumentOutOfRangeException(nameof(track), $"PieceBuilder '{_piece.Name}' - no track {track}");
        var how = mode ?? (_piece.IsDrumTrack(track) ? PatternMode.Drum : PatternMode.Chord);
        var tokens = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
        if (tokens.Length == 0) throw new FormatException($"PieceBuilder '{_piece.Name}' - an empty pattern");
        int spb = _piece.StepsPerBar;
        int start = (_firstBar + Math.Clamp(from, 0, _bars)) * spb, end = (_firstBar + Math.Clamp(to, 0, _bars)) * spb;
        int patternSteps = tokens.Length * stepsPerToken;
        for (int at = start; at < end; at += patternSteps)
            for (int i = 0; i < tokens.Length; i++)
            {
                int step = at + i * stepsPerToken;
                if (step >= end) break;
                var tok = tokens[i];
                if (tok is "." or "-") continue;
                int ties = 0;
                while (i + 1 + ties < tokens.Length && tokens[i + 1 + ties] == "-") ties++;
                int lengthSteps = (1 + ties) * stepsPerToken;
                if (how == PatternMode.Drum)
                {
                    float v = tok switch
                    {
                        "x" => 0.8f,
                        "X" => 1f,
                        "o" => 0.45f,
                        _ => throw new FormatException($"PieceBuilder '{_piece.Name}' - drum token '{tok}' (use x, X, o, . or -)"),
                    };
                    _piece.Add(step, lengthSteps, track, 100f, v * velocity, gate);
                    continue;
                }
                var (degree, semis, vel) = ParseNote(tok);
                int chordRoot = how == PatternMode.Chord ? ChordAt(step) : 0;
                for (int k = 0; k < Math.Max(1, voices); k++)
                    _piece.Add(step, lengthSteps, track, _piece.Frequency(chordRoot + degree + 2 * k, semis + 12 * octave), vel * velocity, gate);
            }
        return this;
    }

    int ChordAt(int step)
    {
        int spb = _piece.StepsPerBar;
        int barInSection = step / spb - _firstBar;
        var chord = _chords[barInSection % _chords.Length];
        return chord[(step % spb) * chord.Length / spb];
    }

    (int degree, int semitones, float velocity) ParseNote(string tok)
    {
        int i = 0;
        if (i < tok.Length && tok[i] == '-') i++;
        while (i < tok.Length && char.IsAsciiDigit(tok[i])) i++;
        if (!int.TryParse(tok.AsSpan(0, i), out int degree))
            throw new FormatException($"PieceBuilder '{_piece.Name}' - note '{tok}' does not start with a scale step");
        int semis = 0;
        float vel = 0.8f;
        for (; i < tok.Length; i++)
            switch (tok[i])
            {
                case '\'': semis += 12; break;
                case ',': semis -= 12; break;
                case '#': semis += 1; break;
                case 'b': semis -= 1; break;
                case '!': vel = 1f; break;
                case '?': vel = 0.5f; break;
                default: throw new FormatException($"PieceBuilder '{_piece.Name}' - '{tok[i]}' in note '{tok}'");
            }
        return (degree, semis, vel);
    }
}
