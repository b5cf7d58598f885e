using System.Runtime.CompilerServices;
namespace RicketyRails.Engine.Synth;

/// <summary>
/// Plays a <see cref="MusicPiece"/> as a stream of stereo samples, a block at a time. The loop lives
/// in the score, not in the sound: when the last bar ends the notes start again from the first
/// while whatever still rings (strings, the room, echoes) rings on, so the seam is as smooth as
/// any other bar. Every note starts on its exact sample and all noise is seeded, so the same piece
/// gives the same samples however the output is cut into blocks. Everything is allocated when the
/// sequencer is made; rendering allocates nothing. The sample loops here and in the voices are
/// compiled fully optimised on first use: music starts with the program, long before the runtime
/// would get round to recompiling them, and unoptimised they run several times slower.
/// </summary>
public sealed class Sequencer
{
    public const int MAX_VOICES = 64;
    public const int MAX_TRACKS = 16;
    /// <summary>Notes one track may hold at once; a further note hurries the oldest one out.</summary>
    public const int TRACK_POLYPHONY = 10;
    public const float MAX_ECHO_SECONDS = 1.5f;

    const int BLOCK = 128;
    // The output limiter starts to bend the wave here, so loud moments round off instead of clipping.
    const float KNEE = 0.8f;

    readonly SynthVoice[] _voices = new SynthVoice[MAX_VOICES];
    readonly float[] _strings = new float[MAX_VOICES * SynthVoice.KS_MAX];
    readonly float[] _voiceBuf = new float[BLOCK];
    readonly float[] _left = new float[BLOCK], _right = new float[BLOCK];
    readonly float[] _reverbSend = new float[BLOCK], _echoSend = new float[BLOCK];
    readonly float[] _panL = new float[MAX_TRACKS], _panR = new float[MAX_TRACKS];
    readonly int[] _trackVoices = new int[MAX_TRACKS];
    readonly MusicReverb _reverb;
    readonly MusicEcho? _echo;
    int _position, _cursor, _noteCount;
    float _dcInL, _dcInR, _dcOutL, _dcOutR;

    public MusicPiece Piece { get; }

    /// <summary>Sample position inside the loop.</summary>
    public int Position => _position;

    /// <summary>Passes of the loop completed.</summary>
    public int Loops { get; private set; }

    /// <summary>Notes cut off because every voice was busy (a piece should never need this).</summary>
    public int Steals { get; private set; }

    /// <summary>Most voices sounding at once so far.</summary>
    public int PeakVoices { get; private set; }

    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (ref readonly var v in _voices.AsSpan()) if (v.Active) n++;
            return n;
        }
    }

    public Sequencer(MusicPiece piece)
    {
        Piece = piece ?? throw new ArgumentNullException(nameof(piece));
        _reverb = new MusicReverb(piece.ReverbSeconds);
        if (piece.EchoSeconds > 0f) _echo = new MusicEcho(piece.EchoSeconds, piece.EchoFeedback);
        for (int t = 0; t < piece.Tracks.Count; t++)
        {
            float angle = (Math.Clamp(piece.Tracks[t].Pan, -1f, 1f) + 1f) * MathF.PI / 4f;
            float gain = piece.Tracks[t].Gain * piece.Tracks[t].Instrument.Gain;
            _panL[t] = MathF.Cos(angle) * gain;
            _panR[t] = MathF.Sin(angle) * gain;
        }
    }

    /// <summary>Back to the first sample of the loop with nothing sounding.</summary>
    public void Reset()
    {
        for (int i = 0; i < MAX_VOICES; i++) _voices[i] = default;
        _reverb.Clear();
        _echo?.Clear();
        _position = _cursor = _noteCount = 0;
        _dcInL = _dcInR = _dcOutL = _dcOutR = 0f;
        Loops = Steals = PeakVoices = 0;
    }

    /// <summary>Writes the next samples of the piece into <paramref name="stereo"/> (interleaved left/right).</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        RenderAdd(stereo, 1f, 0f);
    }

    /// <summary>
    /// Adds the next samples, scaled by a gain that starts at <paramref name="gain"/> and moves by
    /// <paramref name="gainStep"/> per sample frame, into <paramref name="stereo"/>. Returns the gain after the last frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float RenderAdd(Span<float> stereo, float gain, float gainStep)
    {
        if ((stereo.Length & 1) != 0) throw new ArgumentException($"Sequencer '{Piece.Name}' - {stereo.Length} values do not make stereo frames", nameof(stereo));
        int frames = stereo.Length / 2, done = 0;
        var events = Piece.Events;
        while (done < frames)
        {
            while (_cursor < events.Length && events[_cursor].Start <= _position) Trigger(events[_cursor++]);
            int n = Math.Min(Math.Min(frames - done, BLOCK), Piece.LoopSamples - _position);
            if (_cursor < events.Length) n = Math.Min(n, events[_cursor].Start - _position);
            gain = Mix(n, stereo.Slice(done * 2, n * 2), gain, gainStep);
            done += n;
            _position += n;
            if (_position >= Piece.LoopSamples)
            {
                _position = 0;
                _cursor = 0;
                Loops++;
            }
        }
        return gain;
    }

    void Trigger(in NoteEvent e)
    {
        var ins = Piece.Tracks[e.Track].Instrument;
        if (_trackVoices[e.Track] >= TRACK_POLYPHONY) HurryOldest(e.Track);
        int slot = -1;
        for (int i = 0; i < MAX_VOICES; i++) if (!_voices[i].Active) { slot = i; break; }
        if (slot < 0)
        {
            slot = Quietest();
            Steals++;
        }
        // Seeded by the note's place in the run, so every pass of the loop plucks a little differently yet alike in every run.
        uint seed = (uint)(++_noteCount * 7919 + e.Track * 104729);
        _voices[slot].Start(e.Track, ins, e.Frequency, e.Velocity, e.Length, seed, _strings, slot * SynthVoice.KS_MAX);
        _trackVoices[e.Track]++;
    }

    void HurryOldest(int track)
    {
        int oldest = -1;
        for (int i = 0; i < MAX_VOICES; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active || v.Track != track || (v.Releasing && v.Level < 0.05f)) continue;
            if (oldest < 0 || v.Age > _voices[oldest].Age) oldest = i;
        }
        if (oldest >= 0) _voices[oldest].Release(quick: true);
    }

    int Quietest()
    {
        int best = 0;
        for (int i = 1; i < MAX_VOICES; i++) if (_voices[i].Level < _voices[best].Level) best = i;
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float Mix(int n, Span<float> output, float gain, float gainStep)
    {
        var l = _left.AsSpan(0, n);
        var r = _right.AsSpan(0, n);
        var rev = _reverbSend.AsSpan(0, n);
        var echo = _echoSend.AsSpan(0, n);
        l.Clear();
        r.Clear();
        rev.Clear();
        echo.Clear();
        Array.Clear(_trackVoices);
        int sounding = 0;
        var buf = _voiceBuf.AsSpan(0, n);
        for (int i = 0; i < MAX_VOICES; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active) continue;
            v.Render(buf, _strings);
            var track = Piece.Tracks[v.Track];
            float pl = _panL[v.Track], pr = _panR[v.Track];
            float sendR = track.Reverb * track.Gain * track.Instrument.Gain, sendE = track.Echo * track.Gain * track.Instrument.Gain;
            for (int k = 0; k < n; k++)
            {
                float x = buf[k];
                l[k] += x * pl;
                r[k] += x * pr;
                rev[k] += x * sendR;
                echo[k] += x * sendE;
            }
            if (v.Active) { sounding++; _trackVoices[v.Track]++; }
        }
        PeakVoices = Math.Max(PeakVoices, sounding);
        _reverb.Process(rev, l, r);
        _echo?.Process(echo, l, r);
        float g = Piece.Gain;
        for (int k = 0; k < n; k++)
        {
            // A DC blocker (a few Hz) keeps the output centred whatever the instruments do.
            float xl = l[k] * g, xr = r[k] * g;
            _dcOutL = xl - _dcInL + 0.9995f * _dcOutL;
            _dcInL = xl;
            _dcOutR = xr - _dcInR + 0.9995f * _dcOutR;
            _dcInR = xr;
            output[2 * k] += Limit(_dcOutL) * gain;
            output[2 * k + 1] += Limit(_dcOutR) * gain;
            gain += gainStep;
        }
        return gain;
    }

    /// <summary>Unity below the knee, then a smooth bend that never reaches full scale.</summary>
    public static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= KNEE) return x;
        float bent = KNEE + (0.99f - KNEE) * MathF.Tanh((a - KNEE) / (0.99f - KNEE));
        return x < 0f ? -bent : bent;
    }
}
