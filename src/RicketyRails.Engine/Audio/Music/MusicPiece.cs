namespace RicketyRails.Engine.Synth;

/// <summary>One instrument of a piece with its place in the mix.</summary>
public sealed record MusicTrack(Instrument Instrument, float Gain = 1f, float Pan = 0f, float Reverb = 0.2f, float Echo = 0f);

/// <summary>A note of a piece: when it starts and how long it is held (samples from the start of the loop).</summary>
public readonly record struct NoteEvent(int Start, int Length, int Track, float Frequency, float Velocity);

/// <summary>
/// A piece of music as data: tracks and a loop of notes, sorted by start. Immutable, so hosts share
/// one instance; a <see cref="Sequencer"/> plays it. Build one with <see cref="PieceBuilder"/>.
/// </summary>
public sealed class MusicPiece
{
    public const int SAMPLE_RATE = 44100;

    readonly NoteEvent[] _events;
    readonly MusicTrack[] _tracks;

    public string Name { get; }
    public float Bpm { get; }

    /// <summary>Samples per pass of the loop; the last note's tail rings on into the next pass.</summary>
    public int LoopSamples { get; }

    public float LoopSeconds => LoopSamples / (float)SAMPLE_RATE;

    /// <summary>Level of the whole mix before the output limiter.</summary>
    public float Gain { get; }

    /// <summary>Seconds the shared room takes to fall 60 dB.</summary>
    public float ReverbSeconds { get; }

    /// <summary>Seconds between the echo's repeats (0: no echo) and how much each repeat keeps.</summary>
    public float EchoSeconds { get; }
    public float EchoFeedback { get; }

    public ReadOnlySpan<NoteEvent> Events => _events;
    public IReadOnlyList<MusicTrack> Tracks => _tracks;

    public MusicPiece(string name, float bpm, int loopSamples, IReadOnlyList<MusicTrack> tracks, IEnumerable<NoteEvent> events,
        float gain = 0.5f, float reverbSeconds = 1.6f, float echoSeconds = 0f, float echoFeedback = 0.3f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (loopSamples <= 0) throw new ArgumentOutOfRangeException(nameof(loopSamples), $"MusicPiece '{name}' - a loop of {loopSamples} samples");
        if (tracks.Count is 0 or > Sequencer.MAX_TRACKS)
            throw new ArgumentOutOfRangeException(nameof(tracks), $"MusicPiece '{name}' - {tracks.Count} tracks; 1..{Sequencer.MAX_TRACKS} are allowed");
        if (!(gain > 0f) || !float.IsFinite(gain)) throw new ArgumentOutOfRangeException(nameof(gain), $"MusicPiece '{name}' - gain {gain}");
        Name = name;
        Bpm = bpm;
        LoopSamples = loopSamples;
        Gain = gain;
        ReverbSeconds = Math.Clamp(reverbSeconds, 0.1f, 8f);
        EchoSeconds = Math.Clamp(echoSeconds, 0f, Sequencer.MAX_ECHO_SECONDS);
        EchoFeedback = Math.Clamp(echoFeedback, 0f, 0.9f);
        _tracks = [.. tracks];
        var list = new List<NoteEvent>();
        foreach (var e in events)
        {
            if ((uint)e.Track >= (uint)_tracks.Length)
                throw new ArgumentOutOfRangeException(nameof(events), $"MusicPiece '{name}' - a note names track {e.Track} of {_tracks.Length}");
            if (!(e.Frequency > 0f) || !float.IsFinite(e.Frequency))
                throw new ArgumentOutOfRangeException(nameof(events), $"MusicPiece '{name}' - a note at sample {e.Start} has frequency {e.Frequency}");
            // Notes outside the loop come round again inside it, so a loop never drops one.
            int start = ((e.Start % loopSamples) + loopSamples) % loopSamples;
            list.Add(e with { Start = start, Length = Math.Max(1, e.Length), Velocity = Math.Clamp(e.Velocity, 0f, 1.5f) });
        }
        // A stable order (start, then track, then pitch) keeps voice allocation the same in every run.
        list.Sort(static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start)
            : a.Track != b.Track ? a.Track.CompareTo(b.Track) : a.Frequency.CompareTo(b.Frequency));
        _events = [.. list];
    }

    public override string ToString() => Name;
}
