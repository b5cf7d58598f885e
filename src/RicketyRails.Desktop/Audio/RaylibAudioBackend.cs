using System.Runtime.InteropServices;
using Raylib_cs;
using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>
/// Plays the engine's voices on raylib's audio device. A clip is uploaded once, on its first voice:
/// as a <see cref="Sound"/> (with aliases, so one clip can sound several times at once) for voices
/// that play from the start to the end, and as an in-memory WAVE stream for voices that loop or
/// start part-way (streams loop seamlessly and can seek; they are fed every frame in
/// <see cref="Update"/>). Voices live in a fixed table: no managed allocation once warmed up.
/// </summary>
public sealed unsafe partial class RaylibAudioBackend : IAudioBackend
{
    public const int MAX_VOICES = 64;
    public const int MAX_VOICES_PER_CLIP = 24;

    // Frames per half of a stream's double buffer: about 90 ms at 44.1 kHz, so a slow frame (software
    // rendering) does not starve a looping sound.
    const int STREAM_BUFFER_FRAMES = 4096;

    // Feeding a stream takes the mixer's lock even when nothing needs refilling; a double buffer
    // holds about 190 ms (47 ms at the highest pitch), so topping up every 25 ms is plenty.
    static readonly long FeedInterval = System.Diagnostics.Stopwatch.Frequency / 40;

    static RaylibAudioBackend? _open;

    sealed class ClipData(AudioClip clip)
    {
        public readonly AudioClip Clip = clip;
        public Sound Base;
        public bool SoundLoaded, SoundFailed, BaseBusy;
        // Sized for the most voices a clip may have, so a busy moment never grows them.
        public readonly Stack<Sound> FreeAliases = new(MAX_VOICES_PER_CLIP);
        public readonly List<Sound> Aliases = new(MAX_VOICES_PER_CLIP);
        public byte* Wav;
        public int WavBytes;
        public bool StreamFailed;
        public readonly Stack<Music> FreeStreams = new(MAX_VOICES_PER_CLIP);
        public readonly List<Music> Streams = new(MAX_VOICES_PER_CLIP);
        public int Voices;
    }

    enum Kind : byte { Free, Sound, Stream }

    struct Voice
    {
        public Kind Kind;
        public ushort Generation;
        public ClipData? Clip;
        public Sound Sound;
        public bool IsBase;
        public Music Music;
        public bool Paused, NotStarted, Released;
        public float Gain, Pitch;
        public long NextFeed;
    }

    readonly Voice[] _voices = new Voice[MAX_VOICES];
    readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    readonly bool _ownsDevice;
    bool _disposed;

    public bool IsAvailable { get; }

    RaylibAudioBackend(bool available, bool ownsDevice)
    {
        IsAvailable = available;
        _ownsDevice = ownsDevice;
    }

    /// <summary>
    /// Opens the default sound device. Without one the backend comes back unavailable (the engine then
    /// runs silently and warns once); raylib itself only prints its own notice.
    /// </summary>
    public static RaylibAudioBackend Open()
    {
        if (_open is { _disposed: false }) throw new InvalidOperationException("RaylibAudioBackend - the sound device is already open in this process");
        bool wasReady = Raylib.IsAudioDeviceReady();
        if (!wasReady)
        {
            // raylib's own notice of a missing device would repeat the engine's one warning.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { AlsaQuiet.Run(Raylib.InitAudioDevice); }
            finally { Raylib.SetTraceLogLevel(DesktopWindow.RAYLIB_LOG_LEVEL); }
        }
        if (!Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend(false, false);
        Raylib.SetAudioStreamBufferSizeDefault(STREAM_BUFFER_FRAMES);
        return _open = new RaylibAudioBackend(true, !wasReady);
    }

    // ---- voices ----

    public int StartVoice(AudioClip clip, VoiceParams p, float startSeconds, bool paused)
    {
        if (!IsAvailable || _disposed) return 0;
        var data = ClipFor(clip);
        if (data.Voices >= MAX_VOICES_PER_CLIP) return 0;
        int slot = FreeSlot();
        if (slot < 0) return 0;
        ref var v = ref _voices[slot];
        bool stream = p.Loop || startSeconds > 0f;
        if (stream)
        {
            if (!TakeStream(data, out v.Music)) return 0;
            v.Kind = Kind.Stream;
            // Always looping inside raylib: a non-looping stream stops when its last block is queued,
            // cutting the end off; the engine's clock stops it at the real end instead.
            v.Music.Looping = true;
            if (startSeconds > 0f) Raylib.SeekMusicStream(v.Music, Math.Min(startSeconds, clip.length));
        }
        else
        {
            if (!TakeSound(data, out v.Sound, out v.IsBase)) return 0;
            v.Kind = Kind.Sound;
        }
        v.Clip = data;
        v.Paused = paused;
        v.NotStarted = true;
        v.Released = false;
        data.Voices++;
        Apply(ref v, p);
        if (!paused) Begin(ref v);
        return Id(slot, v.Generation);
    }

    public void SetVoice(int voice, VoiceParams p)
    {
        if (Find(voice, out int slot)) Apply(ref _voices[slot], p);
    }

    public void PauseVoice(int voice)
    {
        if (!Find(voice, out int slot)) return;
        ref var v = ref _voices[slot];
        v.Paused = true;
        if (v.NotStarted) return;
        if (v.Kind == Kind.Sound) Raylib.PauseSound(v.Sound);
        else Raylib.PauseMusicStream(v.Music);
    }

    public void ResumeVoice(int voice)
    {
        if (!Find(voice, out int slot)) return;
        ref var v = ref _voices[slot];
        v.Paused = false;
        if (v.NotStarted) { Begin(ref v); return; }
        if (v.Kind == Kind.Sound) Raylib.ResumeSound(v.Sound);
        else Raylib.ResumeMusicStream(v.Music);
    }

    public void StopVoice(int voice)
    {
        if (Find(voice, out int slot)) Recycle(slot);
    }

    public void ReleaseVoice(int voice)
    {
        if (!Find(voice, out int slot)) return;
        ref var v = ref _voices[slot];
        // A stream reached the end by the engine's clock: it would loop on, so it ends here.
        if (v.Kind == Kind.Stream || v.NotStarted) Recycle(slot);
        else v.Released = true;
    }

    public void Update()
    {
        if (!IsAvailable || _disposed) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < MAX_VOICES; i++)
        {
            ref var v = ref _voices[i];
            if (v.Kind == Kind.Stream)
            {
                if (v.Paused || v.NotStarted || now < v.NextFeed) continue;
                Raylib.UpdateMusicStream(v.Music);
                v.NextFeed = now + FeedInterval;
            }
            else if (v.Kind == Kind.Sound && v.Released && !Raylib.IsSoundPlaying(v.Sound)) Recycle(i);
        }
        FeedStreams();
    }

    /// <summary>Voices in use (tests and diagnostics).</summary>
    public int VoiceCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly var v in _voices.AsSpan()) if (v.Kind != Kind.Free) n++;
            return n;
        }
    }

    /// <summary>True while raylib reports the voice audible (playing and not paused).</summary>
    public bool IsVoiceSounding(int voice)
    {
        if (!Find(voice, out int slot)) return false;
        ref var v = ref _voices[slot];
        return v.Kind == Kind.Sound ? Raylib.IsSoundPlaying(v.Sound) : Raylib.IsMusicStreamPlaying(v.Music);
    }

    static void Apply(ref Voice v, VoiceParams p)
    {
        // Each call takes the mixer's lock: only send what changed.
        float pitch = Math.Clamp(p.Pitch, AudioSource.MIN_PITCH, AudioSource.MAX_PITCH);
        float gain = Math.Clamp(p.Gain, 0f, AudioSource.MAX_GAIN);
        bool fresh = v.NotStarted && v.Pitch == 0f;
        if (fresh || gain != v.Gain)
        {
            if (v.Kind == Kind.Sound) Raylib.SetSoundVolume(v.Sound, gain);
            else Raylib.SetMusicVolume(v.Music, gain);
        }
        if (fresh || pitch != v.Pitch)
        {
            if (v.Kind == Kind.Sound) Raylib.SetSoundPitch(v.Sound, pitch);
            else Raylib.SetMusicPitch(v.Music, pitch);
        }
        v.Gain = gain;
        v.Pitch = pitch;
    }

    static void Begin(ref Voice v)
    {
        v.NotStarted = false;
        if (v.Kind == Kind.Sound) Raylib.PlaySound(v.Sound);
        else
        {
            Raylib.PlayMusicStream(v.Music);
            Raylib.UpdateMusicStream(v.Music); // fill both halves now, not a frame later
            v.NextFeed = System.Diagnostics.Stopwatch.GetTimestamp() + FeedInterval;
        }
    }

    int FreeSlot()
    {
        for (int i = 0; i < MAX_VOICES; i++) if (_voices[i].Kind == Kind.Free) return i;
        return -1;
    }

    static int Id(int slot, ushort generation) => (generation << 8) | (slot + 1);

    bool Find(int id, out int slot)
    {
        slot = (id & 0xFF) - 1;
        if ((uint)slot >= MAX_VOICES) return false;
        ref var v = ref _voices[slot];
        return v.Kind != Kind.Free && Id(slot, v.Generation) == id;
    }

    void Recycle(int slot)
    {
        ref var v = ref _voices[slot];
        var data = v.Clip!;
        if (v.Kind == Kind.Sound)
        {
            Raylib.StopSound(v.Sound);
            if (v.IsBase) data.BaseBusy = false;
            else data.FreeAliases.Push(v.Sound);
        }
        else
        {
            Raylib.StopMusicStream(v.Music);
            data.FreeStreams.Push(v.Music);
        }
        data.Voices--;
        ushort next = (ushort)(v.Generation + 1 & 0x7FFF);
        v = default;
        v.Generation = next;
    }

    // ---- uploads ----

    public void Prepare(AudioClip clip, bool asStream)
    {
        if (!IsAvailable || _disposed) return;
        var d = ClipFor(clip);
        if (!asStream)
        {
            if (!d.SoundLoaded && !d.SoundFailed) LoadSound(d);
        }
        else if (d.Streams.Count == 0 && TakeStream(d, out var music)) d.FreeStreams.Push(music);
    }

    ClipData ClipFor(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var d)) _clips[clip] = d = new ClipData(clip);
        return d;
    }

    static bool TakeSound(ClipData d, out Sound sound, out bool isBase)
    {
        sound = default;
        isBase = false;
        if (!d.SoundLoaded && !d.SoundFailed) LoadSound(d);
        if (d.SoundFailed) return false;
        if (!d.BaseBusy)
        {
            d.BaseBusy = true;
            sound = d.Base;
            isBase = true;
            return true;
        }
        if (d.FreeAliases.TryPop(out sound)) return true;
        // Aliasing an invalid sound crashes raylib; the base was checked when it loaded.
        if (!Raylib.IsSoundValid(d.Base)) return false;
        sound = Raylib.LoadSoundAlias(d.Base);
        if (!Raylib.IsSoundValid(sound)) return false;
        d.Aliases.Add(sound);
        return true;
    }

    static void LoadSound(ClipData d)
    {
        var clip = d.Clip;
        fixed (float* samples = clip.Data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = samples,
            };
            d.Base = Raylib.LoadSoundFromWave(wave);
        }
        d.SoundLoaded = Raylib.IsSoundValid(d.Base);
        d.SoundFailed = !d.SoundLoaded;
        if (d.SoundFailed) Log.Error($"Audio - clip '{clip.name}' could not be loaded as a sound");
    }

    static bool TakeStream(ClipData d, out Music music)
    {
        if (d.FreeStreams.TryPop(out music)) return true;
        if (d.StreamFailed) return false;
        if (d.Wav is null)
        {
            int bytes = 44 + d.Clip.samples * d.Clip.channels * 2;
            // raylib reads the stream from this memory for as long as it plays: it stays until Dispose.
            d.Wav = (byte*)NativeMemory.Alloc((nuint)bytes);
            d.WavBytes = bytes;
            var span = new Span<byte>(d.Wav, bytes);
            d.Clip.WriteWavHeader(span, bytes - 44);
            d.Clip.CopyPcm16(MemoryMarshal.Cast<byte, short>(span[44..]));
        }
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, d.Wav, d.WavBytes);
        if (!Raylib.IsMusicValid(music))
        {
            d.StreamFailed = true;
            Log.Error($"Audio - clip '{d.Clip.name}' could not be loaded as a stream");
            return false;
        }
        d.Streams.Add(music);
        return true;
    }

    /// <summary>Stops every voice, frees every upload and closes the device if this backend opened it.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsAvailable) return;
        for (int i = 0; i < MAX_VOICES; i++) if (_voices[i].Kind != Kind.Free) Recycle(i);
        CloseStreams();
        foreach (var d in _clips.Values)
        {
            foreach (var a in d.Aliases) Raylib.UnloadSoundAlias(a);
            if (d.SoundLoaded) Raylib.UnloadSound(d.Base);
            foreach (var m in d.Streams) Raylib.UnloadMusicStream(m);
            if (d.Wav is not null) NativeMemory.Free(d.Wav);
            d.Wav = null;
        }
        _clips.Clear();
        if (_ownsDevice) Raylib.CloseAudioDevice();
        if (_open == this) _open = null;
    }
}
