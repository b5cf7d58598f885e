namespace RicketyRails.Engine;

/// <summary>How one voice sounds: linear gain (1 = as recorded), playback rate, looping.</summary>
public readonly record struct VoiceParams(float Gain, float Pitch, bool Loop);

/// <summary>
/// What plays sound on a platform. The engine keeps the state of every source (playing, paused,
/// time) on its own clock and tells the backend about voices: one playing instance of a clip.
/// All calls come from the main thread; per-frame calls must not allocate.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when a sound device is open; false makes the engine run silently.</summary>
    bool IsAvailable { get; }

    /// <summary>
    /// Starts a voice of <paramref name="clip"/> at <paramref name="startSeconds"/> (paused when
    /// <paramref name="paused"/>); returns its id, or 0 when it cannot play (too many voices).
    /// </summary>
    int StartVoice(AudioClip clip, VoiceParams p, float startSeconds, bool paused);

    /// <summary>Changes gain and pitch of a live voice (the loop flag of a voice does not change).</summary>
    void SetVoice(int voice, VoiceParams p);

    void PauseVoice(int voice);
    void ResumeVoice(int voice);

    /// <summary>Stops a voice at once.</summary>
    void StopVoice(int voice);

    /// <summary>The engine no longer follows this non-looping voice: let it play out, then recycle it.</summary>
    void ReleaseVoice(int voice);

    /// <summary>Once per frame, after the engine's sources have advanced: keeps streams fed, recycles finished voices.</summary>
    void Update();

    /// <summary>
    /// Uploads <paramref name="clip"/> ahead of its first voice (while a scene loads), so the frame it
    /// first sounds on does no upload: as a stream when <paramref name="asStream"/> (it will loop or
    /// start part-way). Backends that upload nothing need not implement it.
    /// </summary>
    void Prepare(AudioClip clip, bool asStream) { }
}

/// <summary>The backend of hosts without a sound device: hands out voice ids and plays nothing.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    int _next;

    public bool IsAvailable => false;

    public int StartVoice(AudioClip clip, VoiceParams p, float startSeconds, bool paused) => ++_next == 0 ? ++_next : _next;
    public void SetVoice(int voice, VoiceParams p) { }
    public void PauseVoice(int voice) { }
    public void ResumeVoice(int voice) { }
    public void StopVoice(int voice) { }
    public void ReleaseVoice(int voice) { }
    public void Update() { }
    public void Dispose() { }
}
