namespace RicketyRails.Engine;

/// <summary>
/// The sound of one host: the listener's global pause and volume, the sources that have voices,
/// and the backend that plays them. Every host starts with the silent <see cref="NullAudioBackend"/>;
/// the desktop attaches a device. State (playing, paused, time) is kept here on the host's
/// unscaled clock either way, so headless tests see exactly what a player would hear.
/// </summary>
public sealed class AudioSystem
{
    public const string NO_DEVICE_WARNING = "Audio - no sound device could be opened; the game runs without sound";

    readonly GameHost _host;
    // Room for every sound of a busy moment, so the first time that many play at once grows nothing.
    readonly List<AudioSource> _active = new(64);
    IAudioBackend _backend = new NullAudioBackend();
    bool _warnedNoDevice;
    float _volume = 1f;

    internal AudioSystem(GameHost host)
    {
        _host = host;
        Music = new MusicChannel(this);
    }

    /// <summary>The host's music: one piece at a time, crossfaded, ducked and paused with the game.</summary>
    public MusicChannel Music { get; }

    public IAudioBackend Backend => _backend;

    /// <summary>True when a real sound device plays the voices.</summary>
    public bool HasDevice => _backend.IsAvailable;

    /// <summary>The listener's global pause: sources without <see cref="AudioSource.ignoreListenerPause"/> hold still while it is set.</summary>
    public bool pause { get; set; }

    /// <summary>The listener's master volume, 0..1, applied on top of every source's own.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The player's sound-effects volume, 0..1: every source, not the music.</summary>
    public float effectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
    float _effectsVolume = 1f;

    /// <summary>Sources holding a voice or playing (diagnostics and tests).</summary>
    public int ActiveSourceCount => _active.Count;

    /// <summary>
    /// Takes ownership of <paramref name="backend"/>. One that has no device is disposed, the host stays
    /// silent and one warning is logged (once per host, however often this is called).
    /// </summary>
    public void AttachBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (!backend.IsAvailable)
        {
            backend.Dispose();
            WarnNoDevice();
            return;
        }
        StopEverything();
        Music.Detach();
        _backend.Dispose();
        _backend = backend;
    }

    /// <summary>Has the backend upload <paramref name="clip"/> now, ahead of its first voice (see <see cref="IAudioBackend.Prepare"/>).</summary>
    public void Prepare(AudioClip clip, bool asStream)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _backend.Prepare(clip, asStream);
    }

    /// <summary>Logs the missing-device warning unless this host has already logged it.</summary>
    public void WarnNoDevice()
    {
        if (_warnedNoDevice) return;
        _warnedNoDevice = true;
        var previous = GameHost.Current;
        _host.MakeCurrent();
        try { Log.Warning(NO_DEVICE_WARNING); }
        finally { previous?.MakeCurrent(); }
    }

    /// <summary>Stops every voice and closes the backend (at quit); the host is silent afterwards.</summary>
    public void Shutdown()
    {
        StopEverything();
        Music.Detach();
        _backend.Dispose();
        _backend = new NullAudioBackend();
    }

    void StopEverything()
    {
        for (int i = _active.Count - 1; i >= 0; i--) _active[i].StopAllVoices();
        foreach (var s in _active) s.registered = false;
        _active.Clear();
    }

    internal void Register(AudioSource s)
    {
        if (s.registered) return;
        s.registered = true;
        _active.Add(s);
    }

    /// <summary>Moves every playing source on by <paramref name="unscaledDt"/> real seconds, then lets the backend feed its streams.</summary>
    internal void Advance(float unscaledDt)
    {
        // Backwards, so a source that finishes can be swapped out without shifting the rest.
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var s = _active[i];
            if (s.AdvanceVoices(unscaledDt)) continue;
            s.registered = false;
            int last = _active.Count - 1;
            _active[i] = _active[last];
            _active.RemoveAt(last);
            if (s.destroyWhenDone && !s.IsDestroyed) EngineObject.Destroy(s.gameObject);
        }
        Music.Advance(unscaledDt);
        _backend.Update();
    }
}
