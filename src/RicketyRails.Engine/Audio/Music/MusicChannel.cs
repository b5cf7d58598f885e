using RicketyRails.Engine.Synth;

namespace RicketyRails.Engine;

/// <summary>
/// The music of one host: which piece plays (crossfading between pieces), its volume, ducking under
/// a fanfare, and pausing with the game or the listener. The samples stream to the backend a block at
/// a time when it can play streams (<see cref="IAudioStreamBackend"/>); without one the state is kept
/// all the same, so headless hosts behave as a player would hear. Per-frame work allocates nothing.
/// </summary>
public sealed class MusicChannel
{
    public const float DEFAULT_CROSSFADE = 2f;
    public const float DUCK_LEVEL = 0.25f;
    public const float DUCK_DOWN_SECONDS = 0.12f, DUCK_UP_SECONDS = 0.8f;
    public const float PAUSE_FADE_SECONDS = 0.08f;
    // The backend holds a few hundred milliseconds the mixer has already made: let them play out before closing.
    const float CLOSE_AFTER_SILENCE = 1f;

    readonly AudioSystem _system;
    float _volume = 1f, _duck = 1f, _duckLevel = DUCK_LEVEL, _duckTimer, _pauseFade = 1f, _silentFor;
    int _stream;
    IAudioStreamBackend? _streamBackend;
    float _sentGain = -1f;
    bool _askedThisFrame, _refused;

    internal MusicChannel(AudioSystem system) { _system = system; }

    public MusicMixer Mixer { get; } = new();

    /// <summary>Name of the piece playing or rising, or null.</summary>
    public string? Current => Mixer.Current?.Name;

    /// <summary>Music volume 0..1, on top of the listener's.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Set by the game while it is paused; the music fades out quickly and holds where it is. The listener's pause holds it too.</summary>
    public bool hold { get; set; }

    /// <summary>True while held (by <see cref="hold"/> or the listener's pause).</summary>
    public bool IsHeld => hold || _system.pause;

    /// <summary>True once a hold has faded the music out and its stream stands still.</summary>
    public bool StreamPaused { get; private set; }

    /// <summary>True while a backend stream plays the music.</summary>
    public bool HasStream => _stream != 0;

    /// <summary>The level under a duck now: 1 when not ducked.</summary>
    public float DuckGain => _duck;

    /// <summary>The gain the stream gets now: volume, listener volume, duck and the pause fade together.</summary>
    public float OutputGain => _volume * _system.volume * _duck * _pauseFade;

    /// <summary>Crossfades to <paramref name="piece"/> (nothing happens when it already plays).</summary>
    public void Play(MusicPiece piece, float crossfadeSeconds = DEFAULT_CROSSFADE)
    {
        Mixer.Play(piece, crossfadeSeconds);
        _askedThisFrame = true;
        _refused = false;
    }

    /// <summary>
    /// Readies <paramref name="piece"/> to play (at a scene's load), so the frame it starts on makes
    /// nothing. Without a device that can play music there is nothing to ready.
    /// </summary>
    public void Ready(MusicPiece piece)
    {
        if (_system.Backend is IAudioStreamBackend && _system.HasDevice) Mixer.Ready(piece);
    }

    /// <summary>Fades the music out.</summary>
    public void Stop(float fadeSeconds = 1f) => Mixer.Stop(fadeSeconds);

    /// <summary>
    /// Lowers the music to <paramref name="level"/> for <paramref name="seconds"/> (a fanfare's length), then
    /// brings it back. A second duck while one holds extends it.
    /// </summary>
    public void Duck(float seconds, float level = DUCK_LEVEL)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return;
        _duckTimer = Math.Max(_duckTimer, seconds);
        _duckLevel = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : DUCK_LEVEL;
    }

    /// <summary>Called by the host's audio each frame with real (unscaled) seconds.</summary>
    internal void Advance(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        float duckTarget = 1f;
        if (_duckTimer > 0f)
        {
            _duckTimer = Math.Max(0f, _duckTimer - dt);
            duckTarget = _duckLevel;
        }
        _duck = Toward(_duck, duckTarget, dt / (duckTarget < _duck ? DUCK_DOWN_SECONDS : DUCK_UP_SECONDS));
        bool held = IsHeld;
        _pauseFade = Toward(_pauseFade, held ? 0f : 1f, dt / PAUSE_FADE_SECONDS);
        _silentFor = Mixer.IsSilent ? _silentFor + dt : 0f;
        SyncStream(held);
        // A little more than a frame's worth: the device's next refill finds its samples ready.
        if (_stream != 0 && !StreamPaused) Mixer.Prepare((int)Math.Min(dt * 1.25f * MusicPiece.SAMPLE_RATE, MusicMixer.PREPARED_FRAMES));
    }

    static float Toward(float value, float target, float step) => value < target ? Math.Min(target, value + step) : Math.Max(target, value - step);

    void SyncStream(bool held)
    {
        if (_system.Backend is not IAudioStreamBackend backend || !_system.Backend.IsAvailable)
        {
            _stream = 0;
            _streamBackend = null;
            StreamPaused = held && _pauseFade <= 0f;
            return;
        }
        if (_streamBackend != backend) { _stream = 0; _streamBackend = backend; _refused = false; }
        float gain = OutputGain;
        if (_stream == 0)
        {
            // Opening the stream makes its first samples: not in the frame that asked (a scene's
            // first frame, the program's first frame), so that frame carries no music work.
            bool asked = _askedThisFrame;
            _askedThisFrame = false;
            if (asked || _refused || Mixer.IsSilent || (held && _pauseFade <= 0f)) return;
            _stream = backend.StartStream(Mixer, MusicMixer.CHANNELS, MusicPiece.SAMPLE_RATE, gain);
            // A backend that cannot open a stream (it has said why) is not asked again every frame; the next piece tries again.
            _refused = _stream == 0;
            _sentGain = gain;
            StreamPaused = false;
            return;
        }
        if (_silentFor >= CLOSE_AFTER_SILENCE)
        {
            backend.StopStream(_stream);
            _stream = 0;
            StreamPaused = false;
            return;
        }
        if (gain != _sentGain)
        {
            backend.SetStreamGain(_stream, gain);
            _sentGain = gain;
        }
        if (held && _pauseFade <= 0f && !StreamPaused)
        {
            backend.PauseStream(_stream);
            StreamPaused = true;
        }
        else if (!held && StreamPaused)
        {
            backend.ResumeStream(_stream);
            StreamPaused = false;
        }
    }

    /// <summary>The backend is going away: forget its stream (it closes its own).</summary>
    internal void Detach()
    {
        if (_stream != 0 && _streamBackend is not null) _streamBackend.StopStream(_stream);
        _stream = 0;
        _streamBackend = null;
        StreamPaused = false;
    }
}
