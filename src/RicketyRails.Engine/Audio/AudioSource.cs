using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Plays clips from an object: one main clip (<see cref="Play"/>, <see cref="Pause"/>, <see cref="Stop"/>,
/// looping or not) plus any number of overlapping <see cref="PlayOneShot"/> sounds. Sounds are not
/// placed in space: the game is seen from the side and every sound is heard at full width.
/// Playback follows the host's unscaled clock, so sounds go on at time scale 0; the listener's
/// global pause holds every source that does not <see cref="ignoreListenerPause"/>.
/// </summary>
public sealed class AudioSource : Component, ICloneCallback
{
    /// <summary>Playback rates outside this range are clamped (0 would freeze a voice forever).</summary>
    public const float MIN_PITCH = 0.05f, MAX_PITCH = 4f;

    /// <summary>Largest linear gain a voice gets, however loud a one-shot asks to be.</summary>
    public const float MAX_GAIN = 2f;

    public AudioClip? clip;

    /// <summary>0..1 (clamped when applied).</summary>
    public float volume = 1f;

    /// <summary>Playback rate: 2 is an octave up and twice as fast.</summary>
    public float pitch = 1f;

    public bool loop;
    public bool playOnAwake = true;
    public bool ignoreListenerPause;
    public bool mute;

    enum State : byte { Stopped, Playing, Paused }

    struct Shot
    {
        public AudioClip Clip;
        public float Scale, Elapsed;
        public int Voice;
        public bool Fresh, UserPaused, AppliedPaused;
        public VoiceParams Applied;
    }

    // Runtime state: never copied to a clone (see OnCloned).
    AudioSystem? _system;
    State _state;
    float _time;
    int _voice;
    AudioClip? _voiceClip;
    bool _voiceLoop, _fresh, _appliedPaused, _warned;
    VoiceParams _applied;
    // Room for a few overlapping one-shots from the start, so the first ones of a scene make nothing.
    const int SHOTS_AHEAD = 4;
    Shot[] _shots = new Shot[SHOTS_AHEAD];
    int _shotCount;
    internal bool registered, destroyWhenDone;

    /// <summary>True while the main clip plays (also while the listener's pause holds it); false when paused or stopped.</summary>
    public bool isPlaying => _state == State.Playing;

    /// <summary>True when <see cref="Pause"/> holds the main clip.</summary>
    public bool isPaused => _state == State.Paused;

    /// <summary>One-shot sounds still sounding on this source.</summary>
    public int oneShotCount => _shotCount;

    /// <summary>Seconds into the main clip. Setting it seeks (clamped into the clip); on a stopped source it is where the next <see cref="Play"/> starts.</summary>
    public float time
    {
        get => _time;
        set
        {
            float len = (_state == State.Stopped ? clip : _voiceClip)?.length ?? 0f;
            _time = len <= 0f || !float.IsFinite(value) ? 0f : Math.Clamp(value, 0f, len * 0.9999f);
            if (_state != State.Stopped) RestartMainVoice();
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => StopAllVoices();

    void ICloneCallback.OnCloned(Component original)
    {
        _system = null;
        _state = State.Stopped;
        _time = 0f;
        _voice = 0;
        _voiceClip = null;
        _voiceLoop = _fresh = _appliedPaused = _warned = false;
        _applied = default;
        _shots = new Shot[SHOTS_AHEAD];
        _shotCount = 0;
        registered = destroyWhenDone = false;
    }

    /// <summary>
    /// Starts the clip from <see cref="time"/> (0 after a stop or the end); restarts it when it is
    /// already playing; resumes it when paused. Needs an active object and an enabled source.
    /// </summary>
    public void Play()
    {
        if (!CanPlay(clip, "Play")) return;
        if (_state == State.Paused && _voiceClip == clip)
        {
            _state = State.Playing;
            SyncMain(System());
            return;
        }
        if (_state != State.Stopped)
        {
            StopMainVoice();
            _time = 0f;
        }
        StartMainVoice(System(), State.Playing);
    }

    /// <summary>Holds the main clip and the one-shots where they are; <see cref="UnPause"/> or <see cref="Play"/> go on from there.</summary>
    public void Pause()
    {
        for (int i = 0; i < _shotCount; i++) _shots[i].UserPaused = true;
        if (_state == State.Playing) _state = State.Paused;
        if (_system is { } s) SyncAll(s);
    }

    /// <summary>Resumes what <see cref="Pause"/> held; does nothing to a stopped source.</summary>
    public void UnPause()
    {
        for (int i = 0; i < _shotCount; i++) _shots[i].UserPaused = false;
        if (_state == State.Paused) _state = State.Playing;
        if (_system is { } s) SyncAll(s);
    }

    /// <summary>Stops the main clip and every one-shot of this source; <see cref="time"/> goes back to 0.</summary>
    public void Stop()
    {
        StopAllVoices();
        _time = 0f;
    }

    /// <summary>Makes room for <paramref name="count"/> overlapping one-shots, so a burst of them in play does not grow the list.</summary>
    public void ReserveOneShots(int count)
    {
        if (count > _shots.Length) Array.Resize(ref _shots, count);
    }

    /// <summary>Plays <paramref name="audioClip"/> once over whatever this source is playing, at this source's volume times <paramref name="volumeScale"/> and its pitch.</summary>
    public void PlayOneShot(AudioClip? audioClip, float volumeScale = 1f)
    {
        if (audioClip is null)
        {
            Log.Error($"AudioSource on '{ObjectName}' - PlayOneShot was given no clip");
            return;
        }
        if (!CanPlay(audioClip, "PlayOneShot")) return;
        var sys = System();
        if (_shotCount == _shots.Length) Array.Resize(ref _shots, Math.Max(4, _shots.Length * 2));
        ref var shot = ref _shots[_shotCount++];
        shot = new Shot { Clip = audioClip, Scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f, Fresh = true };
        bool paused = ListenerHolds(sys);
        shot.Applied = ShotParams(sys, shot.Scale);
        shot.AppliedPaused = paused;
        shot.Voice = sys.Backend.StartVoice(audioClip, shot.Applied, 0f, paused);
        sys.Register(this);
    }

    /// <summary>
    /// Plays <paramref name="audioClip"/> once from a new object at <paramref name="position"/>; the
    /// object removes itself when the sound is over. Returns its source, or null without a clip.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? audioClip, Vector3 position, float volume = 1f)
    {
        if (audioClip is null)
        {
            Log.Error("AudioSource.PlayClipAtPoint - no clip was given");
            return null;
        }
        var go = new GameObject("One shot audio", GameHost.Require().World);
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = audioClip;
        src.volume = volume;
        src.destroyWhenDone = true;
        src.Play();
        if (!src.registered) EngineObject.Destroy(go);
        return src;
    }

    // ---- engine side ----

    string ObjectName => gameObject.name;

    AudioSystem System() => _system ??= GameHost.Require().Audio;

    bool CanPlay(AudioClip? c, string call)
    {
        if (c is not null && isActiveAndEnabled && !gameObject.IsTemplate) return true;
        if (!_warned)
        {
            _warned = true;
            Log.Warning(c is null
                ? $"AudioSource on '{ObjectName}' - {call} with no clip"
                : $"AudioSource on '{ObjectName}' - {call} ignored: the source is disabled or its object is inactive");
        }
        return false;
    }

    bool ListenerHolds(AudioSystem sys) => sys.pause && !ignoreListenerPause;

    float Rate => float.IsFinite(pitch) ? Math.Clamp(pitch, MIN_PITCH, MAX_PITCH) : 1f;

    float BaseGain(AudioSystem sys) => mute || !float.IsFinite(volume) ? 0f : Math.Clamp(volume, 0f, 1f) * sys.volume * sys.effectsVolume;

    VoiceParams MainParams(AudioSystem sys) => new(BaseGain(sys), Rate, _voiceLoop);

    VoiceParams ShotParams(AudioSystem sys, float scale) => new(Math.Min(BaseGain(sys) * scale, MAX_GAIN), Rate, false);

    void StartMainVoice(AudioSystem sys, State state)
    {
        _voiceClip = clip;
        _voiceLoop = loop;
        _state = state;
        _fresh = true;
        _applied = MainParams(sys);
        _appliedPaused = state == State.Paused || ListenerHolds(sys);
        _voice = sys.Backend.StartVoice(_voiceClip!, _applied, _time, _appliedPaused);
        sys.Register(this);
    }

    void RestartMainVoice()
    {
        var keep = _state;
        StopMainVoice();
        if (clip is not null) StartMainVoice(System(), keep);
    }

    void StopMainVoice()
    {
        if (_voice != 0) _system?.Backend.StopVoice(_voice);
        _voice = 0;
        _voiceClip = null;
        _state = State.Stopped;
    }

    internal void StopAllVoices()
    {
        StopMainVoice();
        for (int i = 0; i < _shotCount; i++)
            if (_shots[i].Voice != 0) _system?.Backend.StopVoice(_shots[i].Voice);
        Array.Clear(_shots, 0, _shotCount);
        _shotCount = 0;
    }

    void SyncAll(AudioSystem sys)
    {
        if (_state != State.Stopped) SyncMain(sys);
        for (int i = 0; i < _shotCount; i++) SyncShot(sys, ref _shots[i]);
    }

    void SyncMain(AudioSystem sys)
    {
        bool paused = _state == State.Paused || ListenerHolds(sys);
        var p = MainParams(sys);
        if (_voice == 0) { _appliedPaused = paused; _applied = p; return; }
        if (p != _applied) { sys.Backend.SetVoice(_voice, p); _applied = p; }
        if (paused != _appliedPaused)
        {
            if (paused) sys.Backend.PauseVoice(_voice);
            else sys.Backend.ResumeVoice(_voice);
            _appliedPaused = paused;
        }
    }

    void SyncShot(AudioSystem sys, ref Shot s)
    {
        bool paused = s.UserPaused || ListenerHolds(sys);
        var p = ShotParams(sys, s.Scale);
        if (s.Voice == 0) { s.AppliedPaused = paused; s.Applied = p; return; }
        if (p != s.Applied) { sys.Backend.SetVoice(s.Voice, p); s.Applied = p; }
        if (paused != s.AppliedPaused)
        {
            if (paused) sys.Backend.PauseVoice(s.Voice);
            else sys.Backend.ResumeVoice(s.Voice);
            s.AppliedPaused = paused;
        }
    }

    /// <summary>Called by the host's audio each frame; false once nothing plays (the source leaves the active list).</summary>
    internal bool AdvanceVoices(float dt)
    {
        var sys = System();
        if (IsDestroyed)
        {
            StopAllVoices();
            return false;
        }
        float rate = Rate;
        if (_state != State.Stopped)
        {
            // A new clip or loop flag takes effect on the live voice: a new clip stops the old one.
            if (clip != _voiceClip) { StopMainVoice(); _time = 0f; }
            else if (loop != _voiceLoop) RestartMainVoice();
        }
        if (_state != State.Stopped)
        {
            SyncMain(sys);
            if (!_appliedPaused)
            {
                if (_fresh) _fresh = false;
                else _time += dt * rate;
            }
            float len = _voiceClip!.length;
            if (_time >= len)
            {
                if (_voiceLoop) _time %= len;
                else
                {
                    if (_voice != 0) sys.Backend.ReleaseVoice(_voice);
                    _voice = 0;
                    _voiceClip = null;
                    _state = State.Stopped;
                    _time = 0f;
                }
            }
        }
        for (int i = _shotCount - 1; i >= 0; i--)
        {
            ref var s = ref _shots[i];
            SyncShot(sys, ref s);
            if (s.AppliedPaused) continue;
            if (s.Fresh) { s.Fresh = false; continue; }
            s.Elapsed += dt * rate;
            if (s.Elapsed < s.Clip.length) continue;
            if (s.Voice != 0) sys.Backend.ReleaseVoice(s.Voice);
            // Order of one-shots does not matter: fill the hole with the last.
            _shots[i] = _shots[_shotCount - 1];
            _shots[--_shotCount] = default;
        }
        return _state != State.Stopped || _shotCount > 0;
    }
}
