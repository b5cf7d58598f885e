/*
 * Checks how AnimationPlayer turns play time into values on objects: interpolation, wrap modes,
 * the properties a track can drive, and the handling of bad clips. Most tests build a clip in
 * code, run it through PlayFor and compare the object's transform with a value worked out by hand.
 * Tests that need a hierarchy, a material or finer steps set up the player themselves. Frame steps
 * are picked to land on the sampled time, so any change to them also moves the expected values.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests.Animation;

public class ClipSamplingTests
{
    const float Tolerance = 1e-4f;

    /// <summary>Plays <paramref name="clip"/> on a fresh object and samples it after <paramref name="seconds"/> (in 0.25 s frames).</summary>
    static (AnimationPlayer player, GameObject go) PlayFor(TestHost t, AnimationClip clip, float seconds)
    {
        var go = new GameObject("animated");
        var player = go.AddComponent<AnimationPlayer>();
        player.clip = clip;
        player.Play();
        // Whole quarter seconds step exactly in binary floating point.
        t.Host.Options.MaxFrameTime = 1f;
        // Pass multiples of 0.25: other values are rounded to the nearest whole frame, so 0.3
        // would be sampled at 0.25. Rounding rather than truncating keeps a quotient just below a
        // whole number from losing a frame.
        int frames = (int)MathF.Round(seconds / 0.25f);
        t.Frames(frames, 0.25f);
        return (player, go);
    }

    /// <summary>
    /// The clip rises from 0 to 10 in the first second and falls back in the second. For Smooth at
    /// 0.25, 3t² - 2t³ gives 0.15625, hence 1.5625 where Linear has 2.5. Step keeps the earlier
    /// key's value until the next key is reached, so 0.75 s still reads 0 and 1.0 s reads 10.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(KeyInterpolation.Linear, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Linear, 1.0f, 10f)]
    [InlineData(KeyInterpolation.Linear, 1.5f, 5f)]
    [InlineData(KeyInterpolation.Linear, 2.0f, 0f)]
    // Smooth keys are flat at the ends and at the peak: the segments ease in and out like a smoothstep.
    [InlineData(KeyInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(KeyInterpolation.Smooth, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Smooth, 1.0f, 10f)]
    [InlineData(KeyInterpolation.Smooth, 1.75f, 1.5625f)]
    [InlineData(KeyInterpolation.Step, 0.75f, 0f)]
    [InlineData(KeyInterpolation.Step, 1.0f, 10f)]
    [InlineData(KeyInterpolation.Step, 1.75f, 10f)]
    [InlineData(KeyInterpolation.Step, 2.0f, 0f)]
    public void Keys_interpolate_at_and_between_keys(KeyInterpolation mode, float at, float expected)
    {
        using var t = new TestHost();
        var clip = new AnimationClip("peak", 2f, WrapMode.ClampForever);
        clip.Track("", "position.x", mode).Key(0, 0).Key(1, 10).Key(2, 0);
        var (_, go) = PlayFor(t, clip, at);
        Assert.Equal(expected, go.transform.localPosition.X, Tolerance);
    }

    [Fact]
    public void Smooth_keys_never_overshoot_and_a_key_can_change_its_own_segment()
    {
        using var t = new TestHost();
        var go = new GameObject("a");
        var player = go.AddComponent<AnimationPlayer>();
        var clip = new AnimationClip("rise", 3f, WrapMode.ClampForever);
        // A rise, a plateau and a second rise: a smooth curve must not bulge above the plateau.
        clip.Track("", "position.y").Key(0, 0).Key(1, 10).Key(2, 10).Key(3, 20);
        player.clip = clip;
        player.Play();
        float max = float.MinValue, previous = float.MinValue;
        // 180 frames of 1/60 s cover the three seconds. Each value may not fall below the one
        // before, within the tolerance.
        for (int i = 0; i < 180; i++)
        {
            t.Frames(1, 1f / 60f);
            float y = go.transform.localPosition.Y;
            Assert.True(y >= previous - Tolerance, $"the curve fell back at frame {i}: {previous} -> {y}");
            previous = y;
            // The first 120 frames are the rise and the plateau. The second rise is left out, as
            // it climbs to 20 and would hide a bulge above 10.
            if (i < 120) max = Math.Max(max, y);
        }
        Assert.InRange(max, 9.999f, 10.0001f);

        var linearLead = new AnimationClip("lead", 2f, WrapMode.ClampForever);
        // A key's own mode governs the segment that starts at it. The first second is therefore
        // linear and reads 2.5 at 0.25 s, where the track's smooth default would give 1.5625.
        linearLead.Track("", "position.x").Key(0, 0, KeyInterpolation.Linear).Key(1, 10).Key(2, 0);
        var (_, go2) = PlayFor(t, linearLead, 0.25f);
        Assert.Equal(2.5f, go2.transform.localPosition.X, Tolerance);
    }

    /// <summary>
    /// With a ramp from 0 to 10 over one second, the value shows the clip time directly. At 1.25 s
    /// Loop wraps to 0.25 (2.5) and PingPong runs back to 0.75 (7.5). Loop at exactly 2.0 reads the
    /// start, 0, not the end. Once and ClampForever both hold 10 past the end, but only Once stops
    /// playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 0.5f, 5f, true)]
    [InlineData(WrapMode.Once, 1.25f, 10f, false)]
    [InlineData(WrapMode.Loop, 1.25f, 2.5f, true)]
    [InlineData(WrapMode.Loop, 2.0f, 0f, true)]
    [InlineData(WrapMode.Loop, 2.75f, 7.5f, true)]
    [InlineData(WrapMode.PingPong, 1.25f, 7.5f, true)]
    [InlineData(WrapMode.PingPong, 2.0f, 0f, true)]
    [InlineData(WrapMode.PingPong, 2.5f, 5f, true)]
    [InlineData(WrapMode.ClampForever, 1.0f, 10f, true)]
    [InlineData(WrapMode.ClampForever, 3.5f, 10f, true)]
    public void Wrap_modes_map_play_time_into_the_clip(WrapMode mode, float at, float expected, bool stillPlaying)
    {
        using var t = new TestHost();
        var clip = new AnimationClip("ramp", 1f, mode);
        clip.Track("", "position.x", KeyInterpolation.Linear).Key(0, 0).Key(1, 10);
        var (player, go) = PlayFor(t, clip, at);
        Assert.Equal(expected, go.transform.localPosition.X, Tolerance);
        Assert.Equal(stillPlaying, player.IsPlaying);
    }

    [Fact]
    public void Tracks_drive_descendants_by_path_rotation_scale_and_active_flags()
    {
        using var t = new TestHost();
        var root = new GameObject("root");
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        var arm = new GameObject("Arm");
        arm.transform.SetParent(body.transform, false);
        // This tilt lies on an axis the clip leaves alone; a track that rebuilt the whole rotation
        // from z would wipe it out.
        arm.transform.localEulerAngles = new Vector3(30, 0, 0);
        var lamp = new GameObject("Lamp");
        lamp.transform.SetParent(root.transform, false);

        var clip = new AnimationClip("all", 1f, WrapMode.ClampForever);
        clip.Track("Body", "scale", KeyInterpolation.Linear).Key(0, Vector3.One).Key(1, new Vector3(2, 3, 4));
        clip.Track("Body/Arm", "rotation.z", KeyInterpolation.Linear).Key(0, 0).Key(1, 90);
        // For a flag 1 means on and 0 off, switching at the key without blending: the lamp is
        // still on at 0.25 s and off at 0.5 s.
        clip.Track("Lamp", "active").Key(0, 1).Key(0.5f, 0);
        var player = root.AddComponent<AnimationPlayer>();
        player.clip = clip;
        player.Play();
        t.Host.Options.MaxFrameTime = 1f;
        t.Frames(1, 0.25f);
        Assert.True(lamp.activeSelf);
        t.Frames(1, 0.25f);
        Assert.False(lamp.activeSelf);
        // These two frames bring the time to 1 s, where the last keys apply and the scale can be
        // compared exactly.
        t.Frames(2, 0.25f);

        Assert.Equal(new Vector3(2, 3, 4), body.transform.localScale);
        // One axis of the rotation is animated; the arm keeps its own tilt about x.
        var e = arm.transform.localEulerAngles;
        Assert.Equal(30f, e.X, 0.01f);
        Assert.Equal(90f, e.Z, 0.01f);
    }

    [Fact]
    public void Colour_tracks_change_the_renderers_own_material_not_the_shared_one()
    {
        using var t = new TestHost();
        var shared = new Material(Color.White);
        var a = new GameObject("a");
        var ra = a.AddComponent<MeshRenderer>();
        ra.sharedMaterial = shared;
        var b = new GameObject("b");
        b.AddComponent<MeshRenderer>().sharedMaterial = shared;

        var clip = new AnimationClip("fade", 1f, WrapMode.ClampForever);
        clip.Track("", "color", KeyInterpolation.Linear).Key(0, Color.White).Key(1, new Color(1, 0, 0, 1));
        // The colour track also ends with an alpha of 1, so the expected 0.5 shows that the alpha
        // track, added after it, has the last word on that channel.
        clip.Track("", "alpha", KeyInterpolation.Linear).Key(0, 1).Key(1, 0.5f);
        var player = a.AddComponent<AnimationPlayer>();
        player.clip = clip;
        player.Play();
        t.Host.Options.MaxFrameTime = 1f;
        t.Frames(2, 0.5f);

        Assert.Equal(new Color(1, 0, 0, 0.5f), ra.sharedMaterial!.color);
        Assert.Equal(Color.White, shared.color);
        // The renderer must have swapped in a material of its own; writing to the shared one would
        // fade every renderer that uses it, such as b.
        Assert.NotSame(shared, ra.sharedMaterial);
    }

    /// <summary>
    /// A path that finds no object costs only its own track. The log has to name the path, as the
    /// missing movement alone would not tell which track was lost.
    /// </summary>
    [Fact]
    public void A_missing_path_is_a_warning_and_the_other_tracks_still_play()
    {
        using var t = new TestHost();
        var clip = new AnimationClip("partly", 1f, WrapMode.ClampForever);
        clip.Track("Nowhere/Child", "position.x").Key(0, 0).Key(1, 5);
        clip.Track("", "position.y", KeyInterpolation.Linear).Key(0, 0).Key(1, 4);
        var (_, go) = PlayFor(t, clip, 1f);
        Assert.Equal(4f, go.transform.localPosition.Y, Tolerance);
        Assert.Contains(t.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Nowhere/Child'"));
    }

    /// <summary>
    /// Adding the track and its key raises nothing; the check comes with Validate. The cases cover
    /// an unknown name, a wrong number of values for a known property, and an axis on a property
    /// that has none.
    /// </summary>
    [Theory]
    [InlineData("wobble", 3, "unknown property 'wobble'")]
    [InlineData("position", 1, "has 1 values, the property takes 3")]
    [InlineData("color.x", 1, "only position, rotation and scale take an axis")]
    public void Bad_tracks_are_rejected_with_the_clip_and_track_named(string property, int values, string fragment)
    {
        var clip = new AnimationClip("broken", 1f);
        clip.Track("Arm", property).Key(0, new float[values]);
        var e = Assert.Throws<ArgumentException>(clip.Validate);
        Assert.Contains("AnimationClip 'broken' track 0 ('Arm'", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    /// <summary>
    /// The clip runs for seven frames in all, so a complaint made per frame would show up as
    /// several entries. The player counts as playing although nothing moves, and Loop keeps it from
    /// simply ending.
    /// </summary>
    [Fact]
    public void A_broken_clip_played_from_code_is_logged_once_and_plays_nothing()
    {
        using var t = new TestHost();
        var clip = new AnimationClip("broken", 1f, WrapMode.Loop);
        clip.Track("", "wobble").Key(0, 1);
        var (player, go) = PlayFor(t, clip, 1f);
        t.Frames(3, 0.25f);
        Assert.Single(t.LogSink.Errors, e => e.Message.Contains("unknown property 'wobble'"));
        Assert.True(player.IsPlaying);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
    }

    /// <summary>
    /// No length is given, so the later of last key (0.75) and last event (1.5) decides. Taking
    /// keys alone would cut off the event.
    /// </summary>
    [Fact]
    public void Length_defaults_to_the_last_key_or_event()
    {
        var clip = new AnimationClip("auto");
        clip.Track("", "position.x").Key(0, 0).Key(0.75f, 1);
        clip.Event(1.5f, "Done");
        Assert.Equal(1.5f, clip.Length);
    }
}
