using Raylib_cs;
using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>
/// Streams made as they play (the music): a raylib audio stream per source, refilled from the
/// source whenever the device has finished one half of its double buffer.
/// </summary>
public sealed unsafe partial class RaylibAudioBackend : IAudioStreamBackend
{
    public const int MAX_STREAMS = 4;

    // Frames per half of a music stream's buffer: about 370 ms, so a scene load that stalls the main
    // loop for half a second does not starve the music. The device takes exactly this many frames per refill.
    const int MUSIC_BUFFER_FRAMES = 16384;

    struct Stream
    {
        public AudioStream Audio;
        public IAudioStreamSource? Source;
        public int Channels;
        public ushort Generation;
        public bool Live, Paused;
    }

    readonly Stream[] _streams = new Stream[MAX_STREAMS];
    float[] _streamBuffer = [];

    public int StartStream(IAudioStreamSource source, int channels, int sampleRate, float gain)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!IsAvailable || _disposed || channels is not (1 or 2)) return 0;
        int slot = -1;
        for (int i = 0; i < MAX_STREAMS; i++) if (!_streams[i].Live) { slot = i; break; }
        if (slot < 0) return 0;
        Raylib.SetAudioStreamBufferSizeDefault(MUSIC_BUFFER_FRAMES);
        var audio = Raylib.LoadAudioStream((uint)sampleRate, 32, (uint)channels);
        Raylib.SetAudioStreamBufferSizeDefault(STREAM_BUFFER_FRAMES);
        if (!Raylib.IsAudioStreamValid(audio))
        {
            Log.Error($"Audio - a stream of {channels} channels at {sampleRate} Hz could not be opened");
            return 0;
        }
        if (_streamBuffer.Length < MUSIC_BUFFER_FRAMES * 2) _streamBuffer = new float[MUSIC_BUFFER_FRAMES * 2];
        ref var s = ref _streams[slot];
        s.Audio = audio;
        s.Source = source;
        s.Channels = channels;
        s.Live = true;
        s.Paused = false;
        Raylib.SetAudioStreamVolume(audio, Math.Clamp(gain, 0f, AudioSource.MAX_GAIN));
        // One half is filled before it starts (the first sound is no gap); the other follows on the
        // next frame, long before the first has played, so starting the music costs one refill, not two.
        Feed(ref s, 1);
        Raylib.PlayAudioStream(audio);
        return StreamId(slot, s.Generation);
    }

    public void SetStreamGain(int stream, float gain)
    {
        if (FindStream(stream, out int slot)) Raylib.SetAudioStreamVolume(_streams[slot].Audio, Math.Clamp(gain, 0f, AudioSource.MAX_GAIN));
    }

    public void PauseStream(int stream)
    {
        if (!FindStream(stream, out int slot)) return;
        _streams[slot].Paused = true;
        Raylib.PauseAudioStream(_streams[slot].Audio);
    }

    public void ResumeStream(int stream)
    {
        if (!FindStream(stream, out int slot)) return;
        _streams[slot].Paused = false;
        Raylib.ResumeAudioStream(_streams[slot].Audio);
    }

    public void StopStream(int stream)
    {
        if (FindStream(stream, out int slot)) CloseStream(slot);
    }

    /// <summary>Streams playing (tests and diagnostics).</summary>
    public int StreamCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly var s in _streams.AsSpan()) if (s.Live) n++;
            return n;
        }
    }

    /// <summary>True while raylib reports the stream playing.</summary>
    public bool IsStreamSounding(int stream) => FindStream(stream, out int slot) && Raylib.IsAudioStreamPlaying(_streams[slot].Audio);

    void FeedStreams()
    {
        for (int i = 0; i < MAX_STREAMS; i++)
        {
            ref var s = ref _streams[i];
            if (s.Live && !s.Paused) Feed(ref s, 2);
        }
    }

    void Feed(ref Stream s, int halves)
    {
        // At most both halves per call: a source can never keep the frame waiting.
        for (int k = 0; k < halves && Raylib.IsAudioStreamProcessed(s.Audio); k++)
        {
            var span = _streamBuffer.AsSpan(0, MUSIC_BUFFER_FRAMES * s.Channels);
            s.Source!.Read(span);
            fixed (float* p = span) Raylib.UpdateAudioStream(s.Audio, p, MUSIC_BUFFER_FRAMES);
        }
    }

    static int StreamId(int slot, ushort generation) => (generation << 8) | (slot + 1);

    bool FindStream(int id, out int slot)
    {
        slot = (id & 0xFF) - 1;
        return (uint)slot < MAX_STREAMS && _streams[slot].Live && StreamId(slot, _streams[slot].Generation) == id;
    }

    void CloseStream(int slot)
    {
        ref var s = ref _streams[slot];
        Raylib.StopAudioStream(s.Audio);
        Raylib.UnloadAudioStream(s.Audio);
        ushort next = (ushort)(s.Generation + 1 & 0x7FFF);
        s = default;
        s.Generation = next;
    }

    void CloseStreams()
    {
        for (int i = 0; i < MAX_STREAMS; i++) if (_streams[i].Live) CloseStream(i);
    }
}
