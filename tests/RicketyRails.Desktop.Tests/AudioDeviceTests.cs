/*
 * Exercises the sound backend on a real device, both through the engine's audio system and by
 * direct calls, and then the program with no device at all. In the first test a Spy sits between
 * the audio system and the backend to catch voice ids, which the test uses to ask the backend what
 * is sounding. The silent case runs in a child process, so its changed environment does not reach
 * the other tests.
 */
using RicketyRails.Desktop;
using RicketyRails.Engine;

namespace RicketyRails.Desktop.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because they
/// share the machine's sound device.
/// </summary>
[Collection(SoundDeviceCollection.NAME)]
public class AudioDeviceTests
{
    static AudioClip Tone(float seconds, float hz)
    {
        // One channel at 44100 samples a second: 0.2 s gives 8820 samples.
        var data = new float[(int)(seconds * 44100)];
        for (int i = 0; i < data.Length; i++) data[i] = 0.3f * MathF.Sin(MathF.Tau * hz * i / 44100f);
        return AudioClip.Create($"tone{hz}", data, 1, 44100);
    }

    /// <summary>Runs frames in real time so the device plays what the engine asked for.</summary>
    static void RealFrames(TestHost t, float seconds)
    {
        // The engine is told 1/60 s per frame while the thread sleeps about as long, so engine
        // time and device time stay close. A call for 0.6 s runs about 36 frames.
        const float dt = 1f / 60f;
        for (float s = 0; s < seconds; s += dt)
        {
            t.Host.Frame(dt);
            Thread.Sleep(16);
        }
    }

    [SoundDeviceFact]
    public void The_device_plays_loops_one_shots_and_pauses_then_closes_cleanly()
    {
        var backend = RaylibAudioBackend.Open();
        Assert.True(backend.IsAvailable, "the sound device did not come up");
        using var t = new TestHost();
        var spy = new Spy(backend);
        // Attached before any source plays, so the spy sees every voice start.
        t.Host.Audio.AttachBackend(spy);
        Assert.True(t.Host.Audio.HasDevice);
        Assert.DoesNotContain(t.LogSink.Entries, e => e.Level != LogLevel.Info);

        var loopSrc = new GameObject("loop").AddComponent<AudioSource>();
        loopSrc.clip = Tone(0.2f, 220f);
        loopSrc.loop = true;
        loopSrc.pitch = 1.3f;
        loopSrc.Play();
        // Saved now, because the one-shots below overwrite spy.Last.
        int loopVoice = spy.Last;

        var shots = new GameObject("shots").AddComponent<AudioSource>();
        shots.playOnAwake = false;
        var blip = Tone(0.1f, 880f);
        // More at once than one clip may sound: the extra ones are dropped, nothing breaks.
        for (int i = 0; i < RaylibAudioBackend.MAX_VOICES_PER_CLIP + 4; i++) shots.PlayOneShot(blip, 0.5f);
        // One voice for the loop plus the full allowance for the blip; the four extra shots must
        // add none.
        Assert.Equal(1 + RaylibAudioBackend.MAX_VOICES_PER_CLIP, backend.VoiceCount);

        // Longer than the loop's clip: the stream must be kept fed and still sound.
        RealFrames(t, 0.6f);
        Assert.True(loopSrc.isPlaying);
        // The blips last 0.1 s, so after 0.6 s none may remain, while the looping source still
        // plays.
        Assert.Equal(0, shots.oneShotCount);
        RealFrames(t, 0.1f);
        Assert.Equal(1, backend.VoiceCount);
        Assert.True(backend.IsVoiceSounding(loopVoice));

        AudioListener.pause = true;
        // A frame runs after each change of the pause flag, giving the audio system a chance to
        // pass it on to the voices.
        t.Host.Frame(1f / 60f);
        Assert.False(backend.IsVoiceSounding(loopVoice));
        AudioListener.pause = false;
        t.Host.Frame(1f / 60f);
        Assert.True(backend.IsVoiceSounding(loopVoice));

        loopSrc.time = 0.1f; // a seek restarts the stream part-way
        // No frame runs in between: setting the time must itself start a new voice and silence the
        // old one.
        Assert.NotEqual(loopVoice, spy.Last);
        Assert.False(backend.IsVoiceSounding(loopVoice));
        RealFrames(t, 0.1f);
        // Still one voice, so the one replaced by the seek has not stayed beside its successor.
        Assert.Equal(1, backend.VoiceCount);
        Assert.True(backend.IsVoiceSounding(spy.Last));

        // The backend has no using of its own in this test; shutting down the audio system must
        // close the device, which raylib is then asked to confirm.
        t.Host.Audio.Shutdown();
        Assert.False(Raylib_cs.Raylib.IsAudioDeviceReady());
        Assert.False(t.Host.Audio.HasDevice);
    }

    [SoundDeviceFact]
    public void Clips_uploaded_with_their_scene_sound_first_without_allocating()
    {
        using var backend = RaylibAudioBackend.Open();
        Assert.True(backend.IsAvailable, "the sound device did not come up");
        var warm = Tone(0.1f, 262f);
        var shot = Tone(0.2f, 330f);
        var loop = Tone(0.2f, 440f);
        // The stream flag matches the loop flag the clip is later started with. The warm clip is
        // prepared both ways because it is started both ways.
        foreach (var (clip, stream) in new[] { (warm, false), (warm, true), (shot, false), (loop, true) }) backend.Prepare(clip, stream);
        // The calls themselves once, so what is measured is the first voice of each clip and nothing else.
        backend.StopVoice(backend.StartVoice(warm, new VoiceParams(0.3f, 1f, false), 0f, false));
        backend.StopVoice(backend.StartVoice(warm, new VoiceParams(0.3f, 1f, true), 0f, false));

        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result. The assertions wait until after the second reading, as they may allocate
        // themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int a = backend.StartVoice(shot, new VoiceParams(0.3f, 1f, false), 0f, false);
        int b = backend.StartVoice(loop, new VoiceParams(0.3f, 1f, true), 0f, false);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotEqual(0, a);
        Assert.NotEqual(0, b);
        Assert.Equal(0, allocated);
        backend.StopVoice(a);
        backend.StopVoice(b);
    }

    /// <summary>Passes everything on and remembers the id of the last voice started.</summary>
    sealed class Spy(RaylibAudioBackend inner) : IAudioBackend
    {
        public int Last;
        public bool IsAvailable => inner.IsAvailable;
        public int StartVoice(AudioClip clip, VoiceParams p, float startSeconds, bool paused) => Last = inner.StartVoice(clip, p, startSeconds, paused);
        public void SetVoice(int voice, VoiceParams p) => inner.SetVoice(voice, p);
        public void PauseVoice(int voice) => inner.PauseVoice(voice);
        public void ResumeVoice(int voice) => inner.ResumeVoice(voice);
        public void StopVoice(int voice) => inner.StopVoice(voice);
        public void ReleaseVoice(int voice) => inner.ReleaseVoice(voice);
        public void Update() => inner.Update();
        public void Dispose() => inner.Dispose();
    }
}

public class AudioNoDeviceTests
{
    [RicketyRails.Tests.Shared.DisplayFact]
    public void Without_a_sound_device_the_program_runs_silently_and_warns_once()
    {
        // ALSA pointed at a card that does not exist, and no sound server to fall back on.
        string conf = Path.Combine(Path.GetTempPath(), "rr-tests", "alsa-none-" + Guid.NewGuid().ToString("N") + ".conf");
        Directory.CreateDirectory(Path.GetDirectoryName(conf)!);
        // Loads the standard ALSA settings first, then overrides the default playback and control
        // devices.
        File.WriteAllText(conf, "</usr/share/alsa/alsa.conf>\npcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        try
        {
            var psi = DesktopRun.Program("--scene", "RenderCheck", "--frames", "5");
            psi.Environment["ALSA_CONFIG_PATH"] = conf;
            // A socket path that does not exist keeps PulseAudio out of reach, and the next
            // setting stops JACK clients from starting a server.
            psi.Environment["PULSE_SERVER"] = "unix:/nonexistent/pulse";
            psi.Environment["JACK_NO_START_SERVER"] = "1";
            var (code, output) = DesktopRun.Exec(psi, TimeSpan.FromSeconds(120));
            Assert.True(code == 0, output);
            // Line endings are trimmed because the warning is compared with the whole line.
            var lines = output.Split('\n').Select(l => l.TrimEnd('\r'));
            // Single fails on zero matches as well as on two, so the warning must appear exactly
            // once.
            Assert.Single(lines, l => l == "[Warning] " + AudioSystem.NO_DEVICE_WARNING);
            // The ALSA library prints its own errors with this prefix; they must not reach the
            // user beside the program's warning.
            Assert.DoesNotContain("ALSA lib", output);
            Assert.DoesNotContain("WARNING: AUDIO", output);   // raylib's own notice of the same
        }
        finally { File.Delete(conf); }
    }
}
