/*
 * Stands in for a sound device in the audio tests by recording each request as a flag, counter or
 * stored value, and supplies short generated clips. Nothing is played and voices do not end by
 * themselves.
 */
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>A backend that records what the engine asks of it, with or without a "device".</summary>
public sealed class RecordingBackend(bool available = true) : IAudioBackend
{
    public sealed class Voice
    {
        public required int Id;
        public required AudioClip Clip;
        public required float Start;
        public VoiceParams Params;
        public bool Paused, Stopped, Released;
        public int PauseCalls, ResumeCalls;
    }

    public readonly List<Voice> Voices = new();
    public bool Disposed;
    public int Updates;

    public bool IsAvailable => available;

    public IEnumerable<Voice> Live => Voices.Where(v => !v.Stopped && !v.Released);

    /// <summary>
    /// Throws on an unknown id, so an engine call with a wrong voice fails the test.
    /// </summary>
    public Voice this[int id] => Voices.Single(v => v.Id == id);

    public int StartVoice(AudioClip clip, VoiceParams p, float startSeconds, bool paused)
    {
        // Voices are never removed, so ids run from 1 and voice n sits at index n - 1.
        var v = new Voice { Id = Voices.Count + 1, Clip = clip, Start = startSeconds, Params = p, Paused = paused };
        Voices.Add(v);
        return v.Id;
    }

    public void SetVoice(int voice, VoiceParams p) => this[voice].Params = p;
    public void PauseVoice(int voice) { this[voice].Paused = true; this[voice].PauseCalls++; }
    public void ResumeVoice(int voice) { this[voice].Paused = false; this[voice].ResumeCalls++; }
    /// <summary>
    /// Stopping and releasing are recorded apart, so tests can tell a sound cut short from one left
    /// to play out.
    /// </summary>
    public void StopVoice(int voice) => this[voice].Stopped = true;
    public void ReleaseVoice(int voice) => this[voice].Released = true;
    public void Update() => Updates++;
    public void Dispose() => Disposed = true;
}

public static class TestClips
{
    /// <summary>A quiet mono tone lasting <paramref name="seconds"/>.</summary>
    public static AudioClip Seconds(float seconds, string name = "clip")
    {
        // The lowest allowed rate keeps the arrays small.
        var data = new float[(int)MathF.Round(seconds * AudioClip.MIN_FREQUENCY)];
        for (int i = 0; i < data.Length; i++) data[i] = 0.5f * MathF.Sin(i * 0.3f);
        return AudioClip.Create(name, data, 1, AudioClip.MIN_FREQUENCY);
    }
}
