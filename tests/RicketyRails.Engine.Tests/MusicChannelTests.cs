/*
 * Tests music playback at two levels. The first tests drive a MusicMixer directly, reading blocks
 * of interleaved stereo and checking gains, positions and samples after a counted stretch of time.
 * The later ones go through the host's music channel: stepping frames advances its fades and
 * ducks, and a StreamingBackend stands where a sound device would be. That backend records
 * streams, gains and pauses and pulls samples on Update, so the tests can see both what the
 * channel asks for and what it delivers.
 */
using RicketyRails.Engine.Synth;

namespace RicketyRails.Engine.Tests;

/// <summary>A backend with streams that pulls like a device would: one block per update while not paused.</summary>
public sealed class StreamingBackend : IAudioBackend, IAudioStreamBackend
{
    public sealed class Stream
    {
        public required IAudioStreamSource Source;
        public required int Channels, Rate;
        public float Gain;
        public bool Paused, Stopped;
        public int Reads;
        public float LastPeak;
    }

    /// <summary>
    /// Streams are kept here after they stop, so a handle, which is the index plus one, goes on
    /// meaning the same stream.
    /// </summary>
    public readonly List<Stream> Streams = new();
    public bool Refuse;
    public int Asked;
    readonly float[] _block = new float[1470]; // 1/60 s of stereo

    public bool IsAvailable => true;
    public Stream? Live => Streams.LastOrDefault(s => !s.Stopped);

    public int StartStream(IAudioStreamSource source, int channels, int sampleRate, float gain)
    {
        // Counted before the refusal, so that tests can tell how often a failing backend was
        // tried.
        Asked++;
        // Zero means no stream was opened; real handles start at 1.
        if (Refuse) return 0;
        Streams.Add(new Stream { Source = source, Channels = channels, Rate = sampleRate, Gain = gain });
        return Streams.Count;
    }

    public void SetStreamGain(int stream, float gain) => Streams[stream - 1].Gain = gain;
    public void PauseStream(int stream) => Streams[stream - 1].Paused = true;
    public void ResumeStream(int stream) => Streams[stream - 1].Paused = false;
    public void StopStream(int stream) => Streams[stream - 1].Stopped = true;

    public void Update()
    {
        foreach (var s in Streams)
        {
            // A paused stream is not read at all, so its source stands still as it would behind a
            // paused device.
            if (s.Stopped || s.Paused) continue;
            s.Source.Read(_block);
            s.Reads++;
            // The streams share one block, so the peak has to be taken before the next stream
            // overwrites it.
            s.LastPeak = _block.Max(MathF.Abs);
        }
    }

    /// <summary>
    /// Single voices play no part in these tests: starting one gives a fixed handle and the other
    /// voice calls do nothing.
    /// </summary>
    public int StartVoice(AudioClip clip, VoiceParams p, float startSeconds, bool paused) => 1;
    public void SetVoice(int voice, VoiceParams p) { }
    public void PauseVoice(int voice) { }
    public void ResumeVoice(int voice) { }
    public void StopVoice(int voice) { }
    public void ReleaseVoice(int voice) { }
    public void Dispose() { }
}

public class MusicChannelTests
{
    const int SR = MusicPiece.SAMPLE_RATE;
    const float Dt = 1f / 60f;

    /// <summary>A steady tone: whatever the gains do is plain to see in its level.</summary>
    static MusicPiece Tone(string name, float hz) => new(name, 120f, 10 * SR,
        [new MusicTrack(new Instrument { Kind = InstrumentKind.Tone, Wave = Waveform.Sine, Attack = 0.01f, Sustain = 1f, Cutoff = 8000f }, Reverb: 0f)],
        [new NoteEvent(0, SR * 10, 0, hz, 0.8f)], gain: 0.9f);

    /// <summary>
    /// Root mean square over both channels together, as a measure of loudness. The span must not be
    /// empty, since the sum is divided by its length.
    /// </summary>
    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    [Fact]
    public void A_crossfade_trades_one_piece_for_the_next_at_an_even_loudness()
    {
        var a = Tone("a", 220f);
        var b = Tone("b", 331f);
        var mixer = new MusicMixer();
        mixer.Play(a, 0.5f);
        var block = new float[882]; // 10 ms
        // 100 blocks of 10 ms make 1 s, well past the 0.5 s fade-in, so the last block gives the
        // level of one piece at full gain.
        for (int i = 0; i < 100; i++) mixer.Read(block);
        Assert.Equal(1f, mixer.GainOf(a));
        float steady = Rms(block);

        mixer.Play(b, 1f);
        Assert.Same(b, mixer.Current);
        float lastA = 1f, lastB = 0f;
        for (int i = 0; i < 100; i++)
        {
            mixer.Read(block);
            float ga = mixer.GainOf(a), gb = mixer.GainOf(b);
            Assert.True(ga <= lastA && gb >= lastB, $"gains went back at block {i}: a {ga}, b {gb}");
            // Equal power means the squares of the gains add up to about 1: halfway through, both
            // are near 0.71, not 0.5.
            Assert.InRange(ga * ga + gb * gb, 0.98f, 1.02f);
            // Two unrelated tones at equal power sum to the same loudness: no dip or bump.
            Assert.True(Rms(block) / steady is > 0.9f and < 1.1f, $"block {i}: {Rms(block) / steady}, a {ga}, b {gb}");
            (lastA, lastB) = (ga, gb);
        }
        // The loop above covers the 1 s fade; one more block makes sure it has ended, so the gains
        // can be compared exactly.
        mixer.Read(block);
        Assert.Equal(0f, mixer.GainOf(a));
        Assert.Equal(1f, mixer.GainOf(b));

        // Asking for the piece that plays changes nothing: it goes on where it was.
        int at = mixer.SequencerOf(b)!.Position;
        mixer.Play(b, 1f);
        mixer.Read(block);
        // A block of 882 floats is 441 stereo frames, so the sequencer moves on by just that much;
        // a restart would have put it back near zero.
        Assert.Equal(at + 441, mixer.SequencerOf(b)!.Position);
    }

    [Fact]
    public void A_piece_called_back_while_fading_out_rises_from_where_it_is_and_a_third_piece_can_cut_in()
    {
        var a = Tone("a", 220f);
        var b = Tone("b", 331f);
        var c = Tone("c", 440f);
        var mixer = new MusicMixer();
        mixer.Play(a, 0.02f);
        var block = new float[882];
        for (int i = 0; i < 10; i++) mixer.Read(block);
        mixer.Play(b, 1f);
        // Half of the 1 s crossfade: an equal-power gain is then about 0.71, which the range below
        // brackets.
        for (int i = 0; i < 50; i++) mixer.Read(block);
        float halfway = mixer.GainOf(a);
        Assert.InRange(halfway, 0.6f, 0.8f);

        mixer.Play(a, 1f);
        mixer.Read(block);
        // One 10 ms block later the gain has risen only slightly. Starting again from silence
        // would fall below this range, and jumping to full gain would go above it.
        Assert.InRange(mixer.GainOf(a), halfway, halfway + 0.05f);
        Assert.Same(a, mixer.Current);

        mixer.Play(c, 0.5f);
        for (int i = 0; i < 120; i++) mixer.Read(block);
        Assert.Same(c, mixer.Current);
        Assert.Equal([0f, 0f, 1f], new[] { mixer.GainOf(a), mixer.GainOf(b), mixer.GainOf(c) });

        mixer.Stop(0.3f);
        // There is no current piece as soon as Stop is called, though the sound still needs its
        // 0.3 s to fade; 40 blocks give it 0.4 s.
        Assert.Null(mixer.Current);
        for (int i = 0; i < 40; i++) mixer.Read(block);
        Assert.True(mixer.IsSilent);
        Assert.Equal(0f, block.Max(MathF.Abs));
    }

    [Fact]
    public void A_piece_readied_ahead_starts_without_allocating_and_a_piece_brought_back_sounds_as_it_did_the_first_time()
    {
        var b = new PieceBuilder("again", 150f, 57, Scales.Minor);
        int t = b.Track(new Instrument { Kind = InstrumentKind.Pluck });
        b.Section(2, "0 3").Play(t, "0 2 4 7 4 2 0 .");
        var piece = b.Build();
        var mixer = new MusicMixer();
        var block = new float[1470];
        mixer.Read(block); // the mixer's own buffers, made once
        mixer.Ready(piece);

        // The counter covers this thread only, and whatever is allocated between the two readings
        // counts, so no assertion may stand between them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        mixer.Play(piece, 0.1f);
        mixer.Read(block);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var first = new float[SR * 2];
        mixer.Read(first);
        // Three other pieces in turn take every deck, the first one's too; the music stops; then the
        // first comes back on a deck of its own and starts again from its top, as it did the first time.
        foreach (var hz in new[] { 331f, 392f, 440f })
        {
            mixer.Play(Tone("other" + hz, hz), 0.1f);
            // 20 blocks of 735 frames last a third of a second, so each 0.1 s fade is over before
            // the next piece asks for a deck.
            for (int i = 0; i < 20; i++) mixer.Read(block);
        }
        // Proves that the piece really lost its deck; otherwise the comparison below would not
        // test a fresh start.
        Assert.Null(mixer.SequencerOf(piece));
        mixer.Stop(0.1f);
        for (int i = 0; i < 20; i++) mixer.Read(block);
        Assert.True(mixer.IsSilent);
        mixer.Play(piece, 0.1f);
        // The same single block is read after Play as the first time, so both recordings begin at
        // the same place in the piece and in its fade.
        mixer.Read(block);
        var again = new float[SR * 2];
        mixer.Read(again);
        Assert.Equal(first, again);
    }

    [Fact]
    public void Samples_made_ahead_come_out_exactly_as_if_made_on_the_read()
    {
        var b = new PieceBuilder("ahead", 150f, 57, Scales.Minor);
        int t = b.Track(new Instrument { Kind = InstrumentKind.Pluck });
        b.Section(2, "0 3").Play(t, "0 2 4 7 4 2 0 .");
        var piece = b.Build();
        var plain = new MusicMixer();
        var ahead = new MusicMixer();
        plain.Play(piece, 0.1f);
        ahead.Play(piece, 0.1f);
        var expected = new float[20000 * 2];
        plain.Read(expected);

        var got = new float[expected.Length];
        int at = 0;
        // The pairs mix preparing less than is read, nothing at all, and far more than is read, so
        // samples are served from the store, past its end and from leftovers. The reads add up to
        // the 20000 frames of the expected data.
        foreach (var (prepare, read) in new[] { (735, 5000), (0, 3000), (30000, 100), (1200, 7000), (MusicMixer.PREPARED_FRAMES, 4900) })
        {
            ahead.Prepare(prepare);
            // A request such as 30000 may ask for more than the store holds; the amount kept ready
            // stays within its limit.
            Assert.InRange(ahead.PreparedFrames, 0, MusicMixer.PREPARED_FRAMES);
            ahead.Read(got.AsSpan(at * 2, read * 2));
            at += read;
        }
        Assert.Equal(expected, got);
    }

    [Fact]
    public void The_music_streams_to_a_backend_that_can_play_streams_and_closes_after_it_stops()
    {
        using var t = new TestHost();
        var music = t.Host.Audio.Music;
        music.Play(Tone("a", 220f));
        t.Frames(3, Dt);
        Assert.False(music.HasStream); // no device: the state is kept, nothing is made
        Assert.Equal("a", music.Current);

        var backend = new StreamingBackend();
        // The piece was asked for before there was a device, and the stream opens for it without
        // another Play.
        t.Host.Audio.AttachBackend(backend);
        t.Frames(60, Dt);
        var s = Assert.Single(backend.Streams);
        Assert.Equal((2, SR), (s.Channels, s.Rate));
        Assert.True(s.LastPeak > 0.3f, $"peak {s.LastPeak}");

        music.Stop(0.1f);
        t.Frames(30, Dt);
        Assert.False(s.Stopped); // what the device holds plays out first
        t.Frames(60, Dt);
        Assert.True(s.Stopped);
        Assert.False(music.HasStream);

        music.Play(Tone("b", 330f));
        t.Frames(1, Dt);
        Assert.Single(backend.Streams); // not in the frame that asked: its first samples wait a frame
        t.Frames(1, Dt);
        Assert.Equal(2, backend.Streams.Count);
        // Swapping the backend must stop the stream on the old one, which would otherwise go on
        // pulling samples.
        t.Host.Audio.AttachBackend(new StreamingBackend());
        Assert.True(backend.Streams[1].Stopped);

        // A backend that cannot open a stream is asked once per piece, not every frame.
        var full = new StreamingBackend { Refuse = true };
        t.Host.Audio.AttachBackend(full);
        t.Frames(30, Dt);
        Assert.Equal(1, full.Asked);
        music.Play(Tone("c", 440f));
        t.Frames(30, Dt);
        Assert.Equal(2, full.Asked);
        Assert.False(music.HasStream);
    }

    [Fact]
    public void A_duck_lowers_the_music_for_its_time_then_brings_it_back()
    {
        using var t = new TestHost();
        var backend = new StreamingBackend();
        t.Host.Audio.AttachBackend(backend);
        var music = t.Host.Audio.Music;
        music.volume = 0.8f;
        music.Play(Tone("a", 220f));
        t.Frames(10, Dt);
        Assert.Equal(0.8f, backend.Live!.Gain);

        music.Duck(1.5f);
        // Nine frames cover the whole way down. What the device gets is the channel's volume times
        // the duck gain, here 0.8 times DUCK_LEVEL.
        t.Frames(9, Dt); // 0.15 s: down
        Assert.Equal(MusicChannel.DUCK_LEVEL, music.DuckGain, 0.001f);
        Assert.Equal(0.8f * MusicChannel.DUCK_LEVEL, backend.Live.Gain, 0.001f);
        music.Duck(0.5f); // a shorter second fanfare does not cut the first short
        // The second duck alone would have ended at 0.15 + 0.5 = 0.65 s. At 1.35 s the level is
        // still down because the first one, lasting 1.5 s, decides.
        t.Frames(72, Dt); // 1.35 s in
        Assert.Equal(MusicChannel.DUCK_LEVEL, music.DuckGain, 0.001f);
        t.Frames(30, Dt); // rising again
        Assert.InRange(music.DuckGain, MusicChannel.DUCK_LEVEL + 0.1f, 0.95f);
        t.Frames(60, Dt);
        Assert.Equal(1f, music.DuckGain);
        Assert.Equal(0.8f, backend.Live.Gain);
    }

    public static TheoryData<string> Holds => new() { "game", "listener" };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_hold_fades_the_music_out_and_stops_its_stream_where_it_is_until_released(string by)
    {
        using var t = new TestHost();
        var backend = new StreamingBackend();
        t.Host.Audio.AttachBackend(backend);
        var music = t.Host.Audio.Music;
        var piece = Tone("a", 220f);
        music.Play(piece);
        t.Frames(30, Dt);
        // The same steps run once with the channel's own hold and once with the listener's pause,
        // which must have the same effect on the music.
        void Hold(bool on) { if (by == "game") music.hold = on; else AudioListener.pause = on; }

        Hold(true);
        t.Frames(1, Dt);
        Assert.True(music.IsHeld);
        Assert.InRange(music.OutputGain, 0.1f, 0.95f); // fading, not cut
        t.Frames(6, Dt);
        Assert.Equal(0f, music.OutputGain);
        // The stream is paused only after the fade has reached zero, so the music does not break
        // off with a click.
        Assert.True(music.StreamPaused);
        var s = backend.Live!;
        Assert.True(s.Paused);
        int position = music.Mixer.SequencerOf(piece)!.Position;
        t.Frames(60, Dt);
        // A second of frames leaves the position where it was: nothing is read while held, so no
        // music is lost.
        Assert.Equal(position, music.Mixer.SequencerOf(piece)!.Position);

        Hold(false);
        t.Frames(1, Dt);
        // This is the stream from before the hold; it resumes and is not replaced by a new one.
        Assert.False(s.Paused);
        t.Frames(6, Dt);
        Assert.Equal(1f, music.OutputGain);
        Assert.NotEqual(position, music.Mixer.SequencerOf(piece)!.Position);
    }
}
