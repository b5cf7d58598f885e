/*
 * Measures the game's sounds as sample data and then follows them through the engine. The helpers
 * Db, Rms and Peak turn samples into levels, and AssertWellMade applies the limits common to
 * one-shots and loops. One-shots must also start and end in silence, while loops must join end to
 * start. The remaining tests load clips by path, play cloned objects, read a source from scene
 * data and record what an audio device is asked to prepare.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class GameSoundsTests
{
    /// <summary>
    /// Taken from GameSounds.Names, so a new sound that does not loop is tested without being
    /// listed here.
    /// </summary>
    public static TheoryData<string> OneShots => new(GameSounds.Names.Where(n => !GameSounds.Loops(n)));

    /// <summary>
    /// Converts an amplitude to decibels: 1 gives 0 and 0.5 about -6. The floor of 1e-9 keeps
    /// silence at -180 instead of minus infinity.
    /// </summary>
    static float Db(float v) => 20f * MathF.Log10(Math.Max(v, 1e-9f));

    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        // Dividing by at least 1 makes an empty span give 0 rather than NaN.
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float v in s) p = Math.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>What every clip must be: audible, short, peaking near -3 dBFS, unclipped and centred.</summary>
    static void AssertWellMade(AudioClip clip)
    {
        var d = clip.Data;
        Assert.Equal(1, clip.channels);
        Assert.InRange(clip.length, 0.03f, 3f);
        // As amplitude this is a peak between about 0.67 and 0.75.
        Assert.InRange(Db(Peak(d)), -3.5f, -2.5f);
        Assert.True(Db(Rms(d)) > -35f, $"{clip.name} is nearly silent");
        // A mean away from zero is a constant offset, which would click when the sound starts or
        // stops.
        Assert.InRange(clip.Data.ToArray().Average(), -0.005f, 0.005f);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void Each_sound_is_well_made_and_starts_and_ends_in_silence(string name)
    {
        var clip = GameSounds.Clip(name);
        AssertWellMade(clip);
        var d = clip.Data;
        // Samples in one millisecond, rounded down: 44100 Hz gives 44, so the checks below look at
        // the first 22 samples and the last 88.
        int ms = clip.frequency / 1000;
        // A hit may rise within a couple of milliseconds, but from silence, not with a jump.
        Assert.True(MathF.Abs(d[0]) < 0.01f && Peak(d[..(ms / 2)]) < 0.15f, $"{name} starts with a click: {Peak(d[..(ms / 2)])}");
        Assert.True(Peak(d[^(2 * ms)..]) < 0.01f, $"{name} is cut off at the end: {Peak(d[^(2 * ms)..])}");
    }

    [Theory]
    [InlineData(GameSounds.CART_ROLL)]
    [InlineData(GameSounds.BLADE_WHIRR)]
    public void A_loop_joins_its_end_to_its_start_without_a_jump(string name)
    {
        var clip = GameSounds.Clip(name);
        Assert.True(GameSounds.Loops(name));
        AssertWellMade(clip);
        var d = clip.Data.ToArray();
        var steps = new float[d.Length - 1];
        for (int i = 1; i < d.Length; i++) steps[i - 1] = MathF.Abs(d[i] - d[i - 1]);
        // Sorted so that the step at 99% of the length can be read off: of 1000 steps that is
        // index 990. The seam is judged against the clip's own movement, so a rough sound may have
        // a larger one than a smooth sound.
        Array.Sort(steps);
        float seam = MathF.Abs(d[0] - d[^1]);
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"the seam jumps {seam}, more than 99% of steps inside the loop");
        // The level runs on across the seam too: the last and first 50 ms sound alike.
        int w = clip.frequency / 20;
        // The decibel value of a ratio is a difference in level; 6 either way is about double or
        // half the amplitude.
        Assert.InRange(Db(Rms(d.AsSpan(d.Length - w)) / Rms(d.AsSpan(0, w))), -6f, 6f);
    }

    [Fact]
    public void Sounds_are_made_once_and_the_same_every_time()
    {
        var a = GameSounds.Clip(GameSounds.CART_JUMP);
        Assert.Same(a, GameSounds.Clip(GameSounds.CART_JUMP));
        // The clip holds the generated samples clamped to -1 to 1, so the fresh ones are clamped
        // before comparing. Exact equality means the generator may not vary between runs.
        Assert.Equal(a.Data.ToArray(), CartSounds.Jump().Samples.Select(v => Math.Clamp(v, -1f, 1f)).ToArray());
        var e = Assert.Throws<KeyNotFoundException>(() => GameSounds.Clip("Kazoo"));
        Assert.Contains("'Kazoo'", e.Message);
    }

    [Fact]
    public void Sounds_load_by_path_and_their_objects_play_when_cloned()
    {
        using var t = new TestHost();
        foreach (string name in GameSounds.Names)
        {
            var clip = Resources.Load<AudioClip>(GameSounds.ClipPath(name));
            Assert.Same(GameSounds.Clip(name), clip);
            var template = Resources.Load(GameSounds.ObjectPath(name))!;
            var src = template.GetComponent<AudioSource>()!;
            Assert.Same(clip, src.clip);
            Assert.Equal(GameSounds.Loops(name), src.loop);
        }
        var jump = EngineObject.Instantiate(Resources.Load(GameSounds.ObjectPath(GameSounds.CART_JUMP))!).GetComponent<AudioSource>()!;
        Assert.True(jump.isPlaying);
        // The clip's length in frames at 60 a second, plus two to get past its end: 0.5 s gives
        // 32.
        t.Frames((int)(jump.clip!.length * 60f) + 2);
        Assert.False(jump.isPlaying);
        Assert.DoesNotContain(t.LogSink.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Scene_data_gives_a_source_its_clip_by_resource_path()
    {
        using var t = new TestHost();
        const string json = """
            { "objects": [ { "id": "cart", "components": [
                { "type": "AudioSource", "clip": { "resource": "Sounds/CartRoll" }, "loop": true, "volume": 0.4, "pitch": 0.9, "playOnAwake": false } ] } ] }
            """;
        var template = SceneLoader.Build(json, "test.json", t.Host).Single();
        var src = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.Same(GameSounds.Clip(GameSounds.CART_ROLL), src.clip);
        Assert.False(src.isPlaying);
        src.Play();
        // At 60 frames a second this is over 3.3 s, longer than the 3 s AssertWellMade allows a
        // clip, so a source that did not loop would have stopped.
        t.Frames(200);
        Assert.True(src.isPlaying);
        Assert.Equal((0.4f, 0.9f, true), (src.volume, src.pitch, src.loop));
    }

    /// <summary>A device that remembers which clips it was asked to upload ahead.</summary>
    sealed class UploadingDevice : IAudioBackend
    {
        public readonly List<(string clip, bool stream)> Prepared = new();
        public bool IsAvailable => true;
        public int StartVoice(AudioClip clip, VoiceParams p, float startSeconds, bool paused) => 1;
        public void SetVoice(int voice, VoiceParams p) { }
        public void PauseVoice(int voice) { }
        public void ResumeVoice(int voice) { }
        public void StopVoice(int voice) { }
        public void ReleaseVoice(int voice) { }
        public void Update() { }
        public void Dispose() { }
        public void Prepare(AudioClip clip, bool asStream) => Prepared.Add((clip.name, asStream));
    }

    [Fact]
    public void A_sound_loaded_with_a_scene_is_uploaded_then_looping_ones_as_streams()
    {
        using var t = new TestHost();
        var device = new UploadingDevice();
        // Attached before anything is loaded, because the device records a clip only when it is
        // asked to prepare it.
        t.Host.Audio.AttachBackend(device);
        Assert.NotNull(t.Host.Resources.Load<GameObject>(GameSounds.ObjectPath(GameSounds.CART_JUMP)));
        Assert.NotNull(t.Host.Resources.Load<GameObject>(GameSounds.ObjectPath(GameSounds.CART_ROLL)));
        Assert.NotNull(t.Host.Resources.Load<AudioClip>(GameSounds.ClipPath(GameSounds.CRYSTAL_PICKUP)));
        // Loading an object prepares the clip its source holds, just as loading the clip itself
        // does. The list is exact: one entry for each load, in the order of loading, with true
        // only for the looping sound.
        Assert.Equal([(GameSounds.CART_JUMP, false), (GameSounds.CART_ROLL, true), (GameSounds.CRYSTAL_PICKUP, false)], device.Prepared);
    }
}
