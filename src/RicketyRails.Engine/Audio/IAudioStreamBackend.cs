namespace RicketyRails.Engine;

/// <summary>Endless sound made as it plays: the backend asks for the next samples as its buffers empty, on the main thread.</summary>
public interface IAudioStreamSource
{
    /// <summary>Fills <paramref name="interleaved"/> with the next samples (-1..1, channels interleaved).</summary>
    void Read(Span<float> interleaved);
}

/// <summary>
/// A backend that can also play streams: long sounds (music) made a block at a time instead of
/// held whole in memory. Optional; a backend without it simply plays no streams. All calls come
/// from the main thread; reads happen inside <see cref="IAudioBackend.Update"/> and must not allocate.
/// </summary>
public interface IAudioStreamBackend
{
    /// <summary>Starts pulling 32-bit float samples from <paramref name="source"/>; returns the stream's id, or 0 when it cannot play.</summary>
    int StartStream(IAudioStreamSource source, int channels, int sampleRate, float gain);

    /// <summary>Linear gain of a stream, applied at once (no wait for the buffered samples).</summary>
    void SetStreamGain(int stream, float gain);

    /// <summary>Holds a stream where it is: nothing more is read until it resumes.</summary>
    void PauseStream(int stream);

    void ResumeStream(int stream);

    /// <summary>Stops a stream at once and forgets its source.</summary>
    void StopStream(int stream);
}
