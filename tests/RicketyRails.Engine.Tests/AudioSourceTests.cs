/*
 * Drives audio sources frame by frame and compares their state with what a recording backend was
 * asked to do. A test usually opens a host, makes a source, plays it and advances fixed frames;
 * expected times are then simple multiples of the step. Voices are recorded in the order they
 * start, so a list index tells which call created a voice. The frame in which a sound starts adds
 * no time, which is why many expected values are one step short of the frame count.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class AudioSourceTests
{
    const float Dt = 0.05f;

    /// <summary>
    /// Attaches the backend before any source exists, so every voice is recorded. The caller must
    /// dispose the returned host, which the tests do through a using variable.
    /// </summary>
    static (TestHost t, RecordingBackend b) Host()
    {
        var t = new TestHost();
        var b = new RecordingBackend();
        t.Host.Audio.AttachBackend(b);
        return (t, b);
    }

    static AudioSource Source(AudioClip? clip, bool loop = false)
    {
        // The source has no clip while it is being added, and playOnAwake is then turned off, so
        // sound starts only when a test asks for it. The name appears in the warnings checked
        // below.
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        src.loop = loop;
        return src;
    }

    [Fact]
    public void Without_a_device_sources_keep_their_state_and_one_warning_is_logged()
    {
        using var t = new TestHost();
        Assert.False(t.Host.Audio.HasDevice);
        Assert.Empty(t.LogSink.Entries);

        var lost = new RecordingBackend(available: false);
        t.Host.Audio.AttachBackend(lost);
        // Attaching a second unavailable backend must leave the first one disposed and must not
        // repeat the warning.
        t.Host.Audio.AttachBackend(new RecordingBackend(available: false));
        Assert.True(lost.Disposed);
        Assert.Single(t.LogSink.Entries, e => e.Level == LogLevel.Warning);
        Assert.True(t.LogSink.Has(LogLevel.Warning, AudioSystem.NO_DEVICE_WARNING));

        var src = Source(TestClips.Seconds(1f));
        src.Play();
        src.PlayOneShot(TestClips.Seconds(0.2f));
        Assert.True(src.isPlaying);
        // Eleven frames count as ten steps, 0.5 s, even with no device. The 0.2 s one-shot has run
        // out by then.
        t.Frames(11, Dt);
        Assert.Equal(0.5f, src.time, 3);
        Assert.Equal(0, src.oneShotCount);
        src.Pause();
        Assert.False(src.isPlaying);
        src.Stop();
        Assert.Equal(0f, src.time);
        t.Frames(2, Dt);
        Assert.Equal(0, t.Host.Audio.ActiveSourceCount);
        Assert.Single(t.LogSink.Entries);
    }

    [Fact]
    public void A_clip_plays_to_its_end_then_stops_and_lets_its_voice_play_out()
    {
        var (t, b) = Host();
        using var _ = t;
        var src = Source(TestClips.Seconds(0.5f));
        src.Play();
        var v = b.Voices.Single();
        Assert.Equal(0f, v.Start);
        Assert.Equal(new VoiceParams(1f, 1f, false), v.Params);
        t.Frames(10, Dt); // the frame it started counts nothing: 0.45 s in
        Assert.True(src.isPlaying);
        // The eleventh frame brings the time to 0.5 s, the clip's full length.
        t.Frames(1, Dt);
        Assert.False(src.isPlaying);
        Assert.Equal(0f, src.time);
        // At a natural end the voice is released rather than stopped, so the device may finish
        // what it still has buffered.
        Assert.True(v.Released);
        Assert.False(v.Stopped);
        Assert.True(b.Updates > 0);
    }

    [Fact]
    public void Play_restarts_a_playing_clip_resumes_a_paused_one_and_time_seeks()
    {
        var (t, b) = Host();
        using var _ = t;
        var src = Source(TestClips.Seconds(2f));
        src.Play();
        t.Frames(5, Dt);
        src.Pause();
        Assert.True(src.isPaused);
        Assert.True(b.Voices[0].Paused);
        float held = src.time;
        t.Frames(10, Dt);
        Assert.Equal(held, src.time);

        // Play on a paused source resumes the same voice instead of starting another. Both
        // following frames count, because only a fresh start skips one.
        src.Play();
        Assert.Single(b.Voices);
        Assert.False(b.Voices[0].Paused);
        t.Frames(2, Dt);
        Assert.Equal(held + 2 * Dt, src.time, 4);

        // Play on a source that is already playing stops the old voice and begins a new one at
        // zero.
        src.Play();
        Assert.True(b.Voices[0].Stopped);
        Assert.Equal(0f, b.Voices[1].Start);
        Assert.Equal(0f, src.time);

        // Seeking replaces the voice with one that starts at the new offset.
        src.time = 1.5f;
        Assert.True(b.Voices[1].Stopped);
        Assert.Equal(1.5f, b.Voices[2].Start);
        // A time past the end is held below the clip's 2 s length.
        src.time = 99f;
        Assert.True(src.time < 2f);
    }

    [Fact]
    public void A_looping_clip_wraps_its_time_and_changing_the_clip_stops_it()
    {
        var (t, b) = Host();
        using var _ = t;
        var src = Source(TestClips.Seconds(0.5f), loop: true);
        src.Play();
        Assert.True(b.Voices[0].Params.Loop);
        t.Frames(15, Dt);
        Assert.True(src.isPlaying);
        // Fifteen frames count as 14 steps, 0.7 s, which wraps once round the 0.5 s clip to 0.2 s.
        Assert.Equal(0.2f, src.time, 3);
        Assert.False(b.Voices[0].Released);

        // A changed loop setting is picked up on the next frame by replacing the voice.
        src.loop = false;
        t.Frames(1, Dt);
        Assert.True(b.Voices[0].Stopped);
        Assert.False(b.Voices[1].Params.Loop);

        src.clip = TestClips.Seconds(3f);
        t.Frames(1, Dt);
        Assert.False(src.isPlaying);
        Assert.True(b.Voices[1].Stopped);
    }

    [Fact]
    public void The_listener_pause_holds_sources_that_do_not_ignore_it()
    {
        var (t, b) = Host();
        using var _ = t;
        var game = Source(TestClips.Seconds(5f));
        var menu = Source(TestClips.Seconds(5f));
        menu.ignoreListenerPause = true;
        game.Play();
        menu.Play();
        t.Frames(3, Dt);

        AudioListener.pause = true;
        t.Frames(10, Dt);
        // A source held by the listener still reports that it is playing; only its time stands
        // still.
        Assert.True(game.isPlaying);
        Assert.Equal(2 * Dt, game.time, 4);
        // The menu source counts two steps before the pause and all ten during it.
        Assert.Equal(12 * Dt, menu.time, 4);
        Assert.True(b.Voices[0].Paused);
        Assert.False(b.Voices[1].Paused);

        // Played during the pause: held from the start.
        var late = Source(TestClips.Seconds(1f));
        late.PlayOneShot(TestClips.Seconds(1f));
        late.Play();
        // Voice 2 is the one-shot and voice 3 the main clip, following the order of the two calls.
        Assert.True(b.Voices[2].Paused);
        Assert.True(b.Voices[3].Paused);

        AudioListener.pause = false;
        t.Frames(2, Dt);
        Assert.Equal(4 * Dt, game.time, 4);
        Assert.All(b.Voices, v => Assert.False(v.Paused));
        // The pause lasted ten frames but reached the backend once, so it is sent on the change
        // and not on every frame.
        Assert.Equal(1, b.Voices[0].PauseCalls);
        Assert.Equal(0, b.Voices[1].PauseCalls);
    }

    [Fact]
    public void One_shots_overlap_at_the_source_volume_times_their_scale()
    {
        var (t, b) = Host();
        using var _ = t;
        // One-shots bring their own clip, so the source needs none.
        var src = Source(null);
        src.volume = 0.5f;
        src.pitch = 1.2f;
        AudioListener.volume = 0.8f;
        var c = TestClips.Seconds(0.6f);
        src.PlayOneShot(c, 3f);
        src.PlayOneShot(c, 0.5f);
        src.PlayOneShot(c);
        Assert.Equal(3, src.oneShotCount);
        // Gain is source volume times scale times listener volume: 0.5 × 3 × 0.8 = 1.2, then 0.2
        // and 0.4 for the other two.
        Assert.Equal(1.2f, b.Voices[0].Params.Gain, 5);
        Assert.Equal(0.2f, b.Voices[1].Params.Gain, 5);
        Assert.Equal(0.4f, b.Voices[2].Params.Gain, 5);
        Assert.All(b.Voices, v => Assert.Equal(1.2f, v.Params.Pitch));
        Assert.False(src.isPlaying);

        src.volume = 1f;
        src.PlayOneShot(c, 10f);
        // The product 1 × 10 × 0.8 = 8 is cut to the limit.
        Assert.Equal(AudioSource.MAX_GAIN, b.Voices[3].Params.Gain);
        // One frame carries the new source volume to one-shots that are already sounding: voice 1
        // doubles to 0.4 and voice 0 reaches the limit.
        t.Frames(1, Dt);
        Assert.Equal(0.4f, b.Voices[1].Params.Gain, 5);
        Assert.Equal(AudioSource.MAX_GAIN, b.Voices[0].Params.Gain);

        // 0.6 s at pitch 1.2 lasts 0.5 s.
        t.Frames(10, Dt);
        Assert.Equal(0, src.oneShotCount);
        Assert.All(b.Voices, v => Assert.True(v.Released));
    }

    [Fact]
    public void Pitch_sets_the_rate_of_time_and_is_clamped()
    {
        var (t, b) = Host();
        using var _ = t;
        var src = Source(TestClips.Seconds(10f));
        src.pitch = 2f;
        src.Play();
        t.Frames(5, Dt);
        // Four counted steps at pitch 2 advance the clip by eight.
        Assert.Equal(8 * Dt, src.time, 4);
        src.pitch = -3f;
        t.Frames(1, Dt);
        Assert.Equal(AudioSource.MIN_PITCH, b.Voices[0].Params.Pitch);
        // NaN cannot be clamped into a range, so it falls back to normal pitch.
        src.pitch = float.NaN;
        t.Frames(1, Dt);
        Assert.Equal(1f, b.Voices[0].Params.Pitch);
    }

    [Fact]
    public void Stop_destroy_and_deactivation_silence_every_voice()
    {
        var (t, b) = Host();
        using var _ = t;
        var c = TestClips.Seconds(3f);
        var a = Source(c);
        a.Play();
        a.PlayOneShot(c);
        a.Stop();
        Assert.All(b.Voices, v => Assert.True(v.Stopped));
        Assert.Equal(0, a.oneShotCount);

        var d = Source(c);
        d.Play();
        EngineObject.Destroy(d.gameObject);
        // Destruction is checked after a frame has run, whereas deactivation below must silence
        // the voice at once.
        t.Frames(1, Dt);
        Assert.True(b.Voices[^1].Stopped);

        var e = Source(c);
        e.Play();
        e.gameObject.SetActive(false);
        Assert.True(b.Voices[^1].Stopped);
        Assert.False(e.isPlaying);
        t.Frames(2, Dt);
        Assert.Equal(0, t.Host.Audio.ActiveSourceCount);
    }

    [Fact]
    public void Sources_that_cannot_play_warn_once_and_stay_silent()
    {
        var (t, b) = Host();
        using var _ = t;
        var none = Source(null);
        none.Play();
        none.Play();
        none.PlayOneShot(null);
        // Two failed plays leave a single warning, while a one-shot without a clip is logged as an
        // error.
        Assert.Single(t.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message == "AudioSource on 'speaker' - Play with no clip");
        Assert.True(t.LogSink.Has(LogLevel.Error, "AudioSource on 'speaker' - PlayOneShot was given no clip"));

        var off = Source(TestClips.Seconds(1f));
        off.enabled = false;
        off.Play();
        var template = GameObject.CreateTemplate("tpl").AddComponent<AudioSource>();
        template.clip = TestClips.Seconds(1f);
        template.Play();
        // Neither the disabled source nor the template may reach the backend, even with a valid
        // clip.
        Assert.Empty(b.Voices);
        Assert.False(off.isPlaying);
        Assert.False(template.isPlaying);
    }

    [Fact]
    public void A_cloned_sound_object_plays_on_its_own_and_the_template_stays_silent()
    {
        var (t, b) = Host();
        using var _ = t;
        var template = GameObject.CreateTemplate("JumpSound");
        // Here playOnAwake keeps its default, so each clone starts by itself while the template
        // does not.
        var ts = template.AddComponent<AudioSource>();
        ts.clip = TestClips.Seconds(0.3f);
        ts.pitch = 1.1f;
        Assert.Empty(b.Voices);

        var one = EngineObject.Instantiate(template, new Vector3(1, 2, 0), Quaternion.Identity).GetComponent<AudioSource>()!;
        // The second object is cloned from a live, playing one and must get its own voice, so
        // stopping the first leaves it sounding.
        var two = EngineObject.Instantiate(one.gameObject).GetComponent<AudioSource>()!;
        Assert.Equal(2, b.Voices.Count);
        Assert.Equal(1.1f, b.Voices[1].Params.Pitch);
        one.Stop();
        Assert.True(two.isPlaying);
        Assert.False(b.Voices[1].Stopped);
        Assert.False(ts.isPlaying);
    }

    [Fact]
    public void Play_clip_at_point_makes_an_object_there_that_removes_itself_when_done()
    {
        var (t, b) = Host();
        using var _ = t;
        var src = AudioSource.PlayClipAtPoint(TestClips.Seconds(0.2f), new Vector3(4, 5, 6), 0.25f)!;
        var go = src.gameObject;
        Assert.Equal(new Vector3(4, 5, 6), go.transform.position);
        Assert.Equal(0.25f, b.Voices.Single().Params.Gain);
        // Four frames count as 0.15 s of the 0.2 s clip, so the object must still exist; two more
        // let it finish and be removed.
        t.Frames(4, Dt);
        Assert.False(go.IsDestroyed);
        t.Frames(2, Dt);
        Assert.True(go.IsDestroyed);

        Assert.Null(AudioSource.PlayClipAtPoint(null, Vector3.Zero));
        Assert.True(t.LogSink.Has(LogLevel.Error, "AudioSource.PlayClipAtPoint - no clip was given"));
    }

    [Fact]
    public void Sounds_go_on_at_time_scale_zero_and_stop_with_the_host()
    {
        var (t, b) = Host();
        using var _ = t;
        var src = Source(TestClips.Seconds(2f), loop: true);
        src.Play();
        t.Host.Time.timeScale = 0f;
        t.Frames(5, Dt);
        // Time still advances by four steps at scale zero, so playback follows unscaled time.
        Assert.Equal(4 * Dt, src.time, 4);

        // Shutting down stops the voices, disposes the backend and leaves the system without a
        // device.
        t.Host.Audio.Shutdown();
        Assert.True(b.Disposed);
        Assert.True(b.Voices[0].Stopped);
        Assert.False(src.isPlaying);
        Assert.False(t.Host.Audio.HasDevice);
    }
}
