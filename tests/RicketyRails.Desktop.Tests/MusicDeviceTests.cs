/*
 * Plays a short synthesized piece on the real sound device and follows its stream through start,
 * hold, release and shutdown. A spy between the host's audio and the Raylib backend notes the
 * stream's handle, which the test then uses to ask the backend whether that stream is sounding.
 * The host's frames drive the music, so each change is followed by at least one frame before it is
 * checked.
 */
using RicketyRails.Engine;
using RicketyRails.Engine.Synth;

namespace RicketyRails.Desktop.Tests;

[Collection(SoundDeviceCollection.NAME)]
public class MusicDeviceTests
{
    /// <summary>Passes everything on to the device and remembers the last stream it started.</summary>
    sealed class Spy(RaylibAudioBackend inner) : IAudioBackend, IAudioStreamBackend
    {
        public int Stream;
        public bool IsAvailable => inner.IsAvailable;
        public int StartVoice(AudioClip clip, VoiceParams p, float startSeconds, bool paused) => inner.StartVoice(clip, p, startSeconds, paused);
        public void SetVoice(int voice, VoiceParams p) => inner.SetVoice(voice, p);
        public void PauseVoice(int voice) => inner.PauseVoice(voice);
        public void ResumeVoice(int voice) => inner.ResumeVoice(voice);
        public void StopVoice(int voice) => inner.StopVoice(voice);
        public void ReleaseVoice(int voice) => inner.ReleaseVoice(voice);
        public void Update() => inner.Update();
        public void Dispose() => inner.Dispose();
        /// <summary>
        /// The assignment is also the return value: the caller gets the device's handle and the
        /// test keeps the same one.
        /// </summary>
        public int StartStream(IAudioStreamSource source, int channels, int sampleRate, float gain) => Stream = inner.StartStream(source, channels, sampleRate, gain);
        public void SetStreamGain(int stream, float gain) => inner.SetStreamGain(stream, gain);
        public void PauseStream(int stream) => inner.PauseStream(stream);
        public void ResumeStream(int stream) => inner.ResumeStream(stream);
        public void StopStream(int stream) => inner.StopStream(stream);
    }

    [SoundDeviceFact]
    public void Music_streams_on_the_device_holds_with_the_game_and_closes_with_the_device()
    {
        var backend = RaylibAudioBackend.Open();
        Assert.True(backend.IsAvailable, "the sound device did not come up");
        using var t = new TestHost();
        var spy = new Spy(backend);
        t.Host.Audio.AttachBackend(spy);
        // Eight notes start half a second apart, the last at 3.5 s, within the four seconds the
        // piece lasts.
        var piece = new MusicPiece("hum", 120f, MusicPiece.SAMPLE_RATE * 4,
            [new MusicTrack(new Instrument { Kind = InstrumentKind.Pluck })],
            Enumerable.Range(0, 8).Select(i => new NoteEvent(i * MusicPiece.SAMPLE_RATE / 2, 10000, 0, 220f + 20 * i, 0.7f)));
        var music = t.Host.Audio.Music;
        music.Play(piece);
        // Real time has to pass as well as frames, since the device takes samples at its own pace;
        // 30 sleeps of 16 ms give it about half a second.
        for (int i = 0; i < 30; i++) { t.Host.Frame(1f / 60f); Thread.Sleep(16); }
        Assert.Equal(1, backend.StreamCount);
        Assert.True(backend.IsStreamSounding(spy.Stream));
        var seq = music.Mixer.SequencerOf(piece)!;
        // The position may be back at 0 just after a loop, so the loop count is accepted as proof
        // too.
        Assert.True(seq.Position > 0 || seq.Loops > 0, "nothing was read from the music");

        music.hold = true;
        for (int i = 0; i < 10; i++) t.Host.Frame(1f / 60f);
        Assert.False(backend.IsStreamSounding(spy.Stream));
        music.hold = false;
        t.Host.Frame(1f / 60f);
        Assert.True(backend.IsStreamSounding(spy.Stream));

        // Shut down here rather than left to the host's disposal, so the closed stream can still
        // be checked.
        t.Host.Audio.Shutdown();
        Assert.Equal(0, backend.StreamCount);
        Assert.False(music.HasStream);
    }
}
