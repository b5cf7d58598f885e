using System.Runtime.CompilerServices;
using RicketyRails.Engine.Synth;

namespace RicketyRails.Engine;

/// <summary>
/// Plays one piece at a time and crossfades between pieces: a new piece rises while the others
/// fall, on equal-power curves, so the loudness holds through the change. Up to three pieces may
/// overlap (a change during a change); a piece brought back while it is still fading out rises
/// again from where it is. A piece's sequencer is made on its first read, or ahead with
/// <see cref="Ready"/>, so a host that never plays sound never pays for one. <see cref="Prepare"/> makes samples ahead a little each frame,
/// so the device's large refills cost no more in one frame than in another. Reading allocates nothing.
/// </summary>
public sealed class MusicMixer : IAudioStreamSource
{
    public const int DECKS = 3;
    public const int CHANNELS = 2;
    public const float MIN_FADE_SECONDS = 0.02f;
    // Gains follow their curve in straight pieces this long.
    const int RAMP_CHUNK = 64;

    sealed class Deck
    {
        public MusicPiece? Piece;
        public Sequencer? Sequencer;
        public float Position, Target, Step;

        public bool Idle => Piece is null || (Position <= 0f && Target <= 0f);
    }

    /// <summary>Most sample frames <see cref="Prepare"/> holds ready.</summary>
    public const int PREPARED_FRAMES = 16384;

    readonly Deck[] _decks = [new(), new(), new()];
    // One sequencer per piece, made once (ahead by Ready, else on the piece's first read) and reset
    // for each new play, so a piece that comes back costs nothing to bring back.
    readonly Dictionary<MusicPiece, Sequencer> _sequencers = new(ReferenceEqualityComparer.Instance);
    float[] _ready = [];
    int _readyStart, _readyCount; // in samples, not frames

    /// <summary>Sample frames made ahead and not yet read.</summary>
    public int PreparedFrames => _readyCount / CHANNELS;

    /// <summary>The piece rising or playing, or null when the music is stopping or stopped.</summary>
    public MusicPiece? Current
    {
        get
        {
            foreach (var d in _decks) if (d.Piece is not null && d.Target > 0f) return d.Piece;
            return null;
        }
    }

    /// <summary>True when nothing sounds and nothing is about to.</summary>
    public bool IsSilent
    {
        get
        {
            foreach (var d in _decks) if (!d.Idle) return false;
            return true;
        }
    }

    /// <summary>The gain <paramref name="piece"/> has now (0 when it is not playing).</summary>
    public float GainOf(MusicPiece piece)
    {
        foreach (var d in _decks) if (d.Piece == piece) return Shape(d.Position);
        return 0f;
    }

    /// <summary>The sequencer playing <paramref name="piece"/> (null before its first read).</summary>
    public Sequencer? SequencerOf(MusicPiece piece)
    {
        foreach (var d in _decks) if (d.Piece == piece) return d.Sequencer;
        return null;
    }

    /// <summary>Brings <paramref name="piece"/> in over <paramref name="fadeSeconds"/> and fades out the rest; nothing changes when it is already the current piece.</summary>
    public void Play(MusicPiece piece, float fadeSeconds)
    {
        ArgumentNullException.ThrowIfNull(piece);
        float step = StepFor(fadeSeconds);
        Deck? deck = null;
        foreach (var d in _decks) if (d.Piece == piece) deck = d;
        if (deck is not null && deck.Target > 0f) return;
        if (deck is null)
        {
            deck = FreeDeck();
            deck.Piece = piece;
            deck.Sequencer = _sequencers.GetValueOrDefault(piece);
            deck.Sequencer?.Reset();
            deck.Position = 0f;
        }
        foreach (var d in _decks)
        {
            d.Target = d == deck ? 1f : 0f;
            d.Step = step;
        }
    }

    /// <summary>
    /// Makes the sequencer of <paramref name="piece"/> now (most of a megabyte of voices, room and
    /// echo), so the piece's first samples allocate nothing: called while a scene loads.
    /// </summary>
    public void Ready(MusicPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        SequencerFor(piece);
    }

    /// <summary>True once the sequencer of <paramref name="piece"/> is made.</summary>
    public bool IsReady(MusicPiece piece) => _sequencers.ContainsKey(piece);

    Sequencer SequencerFor(MusicPiece piece)
    {
        if (!_sequencers.TryGetValue(piece, out var s)) _sequencers[piece] = s = new Sequencer(piece);
        return s;
    }

    /// <summary>Fades every piece out over <paramref name="fadeSeconds"/>.</summary>
    public void Stop(float fadeSeconds)
    {
        float step = StepFor(fadeSeconds);
        foreach (var d in _decks)
        {
            d.Target = 0f;
            d.Step = step;
        }
    }

    static float StepFor(float seconds) => 1f / (Math.Max(float.IsFinite(seconds) ? seconds : 0f, MIN_FADE_SECONDS) * MusicPiece.SAMPLE_RATE);

    Deck FreeDeck()
    {
        foreach (var d in _decks) if (d.Piece is null) return d;
        foreach (var d in _decks) if (d.Idle) return d;
        // Three pieces at once: the quietest one makes way (it is nearly silent by now).
        var quietest = _decks[0];
        foreach (var d in _decks) if (d.Position < quietest.Position) quietest = d;
        return quietest;
    }

    // Equal power: two pieces crossing at the middle each sit at -3 dB.
    static float Shape(float position) => MathF.Sin(Math.Clamp(position, 0f, 1f) * MathF.PI / 2f);

    /// <summary>Makes up to <paramref name="frames"/> more sample frames ahead of the next <see cref="Read"/> (at most <see cref="PREPARED_FRAMES"/> wait).</summary>
    public void Prepare(int frames)
    {
        if (_ready.Length == 0) _ready = new float[PREPARED_FRAMES * CHANNELS];
        int want = Math.Min(Math.Max(frames, 0) * CHANNELS, _ready.Length - _readyCount);
        while (want > 0)
        {
            int end = (_readyStart + _readyCount) % _ready.Length;
            int n = Math.Min(want, _ready.Length - end);
            Render(_ready.AsSpan(end, n));
            _readyCount += n;
            want -= n;
        }
    }

    /// <summary>The next samples: those made ahead first, then new ones.</summary>
    public void Read(Span<float> interleaved)
    {
        int done = 0;
        while (_readyCount > 0 && done < interleaved.Length)
        {
            int n = Math.Min(Math.Min(_readyCount, _ready.Length - _readyStart), interleaved.Length - done);
            _ready.AsSpan(_readyStart, n).CopyTo(interleaved[done..]);
            _readyStart = (_readyStart + n) % _ready.Length;
            _readyCount -= n;
            done += n;
        }
        if (done < interleaved.Length) Render(interleaved[done..]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Render(Span<float> interleaved)
    {
        interleaved.Clear();
        int frames = interleaved.Length / CHANNELS;
        foreach (var d in _decks)
        {
            if (d.Idle) continue;
            d.Sequencer ??= SequencerFor(d.Piece!);
            int done = 0;
            while (done < frames)
            {
                int n = frames - done;
                float from = d.Position;
                if (d.Position != d.Target) n = Math.Min(n, RAMP_CHUNK);
                float to = d.Position < d.Target ? Math.Min(d.Target, from + d.Step * n)
                    : d.Position > d.Target ? Math.Max(d.Target, from - d.Step * n) : from;
                float g0 = Shape(from), g1 = Shape(to);
                d.Sequencer.RenderAdd(interleaved.Slice(done * CHANNELS, n * CHANNELS), g0, (g1 - g0) / n);
                d.Position = to;
                done += n;
                if (d.Idle) break;
            }
        }
        // Two pieces crossing can add up past the limiter of each.
        for (int i = 0; i < interleaved.Length; i++) interleaved[i] = Sequencer.Limit(interleaved[i]);
    }
}
