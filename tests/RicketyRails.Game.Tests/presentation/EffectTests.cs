/*
 * Runs the visual effects frame by frame and measures what they leave on their objects: scale,
 * active flag, colour and texture offset. The flash and spark tests count frames until the object
 * is gone and turn the count into seconds, at 1/60 s a frame unless a step is passed to Frames. A
 * pausing HitEffect also takes hold of the shared MainGameControl.Paused flag and
 * Physics.autoSimulation, and must give both back however it ends. The last two tests check the
 * frame-rate text and the choice of screenshot file names by calling them directly.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Tests.CartFixtures;

namespace RicketyRails.Game.Tests;

/// <summary>Hit flashes, sparks, the checkpoint flash, quality-bound effects, the distance cleaner, the frame-rate window.</summary>
public class EffectTests
{
    [Fact]
    public void A_hit_flash_that_pauses_holds_the_level_still_until_it_has_shrunk_then_lets_it_go()
    {
        using var t = new TestHost();
        var go = new GameObject("Flash");
        go.transform.localScale = Vector3.Zero;
        var fx = go.AddComponent<HitEffect>();
        fx.pauseMovement = true;
        // Linear easing does not overshoot, so the largest scale seen is the end size of 1.
        fx.growEaseType = EaseType.linear;
        fx.shrinkEaseType = EaseType.linear;
        t.Frames(1);   // its first frame
        Assert.True(MainGameControl.Paused);
        Assert.False(Physics.autoSimulation);
        int frames = 0;
        float biggest = 0f;
        // The limit of 100 frames stops a flash that does not end from hanging the test; the time
        // check below then fails instead.
        while (go.Alive() && frames < 100)
        {
            // Checked before the step, so the pause must hold for as long as the flash is still
            // there at the start of a frame.
            Assert.True(MainGameControl.Paused, $"paused at frame {frames}");
            t.Frames(1);
            frames++;
            biggest = MathF.Max(biggest, go.transform.localScale.X);
        }
        // 0.1 s of growing and 0.2 s of shrinking, each step a frame late to start.
        Near(0.3f, frames / 60f, 3f / 60f, "flash time");
        // The frame count may lie three either side of 18, which is 0.3 s at 60 frames a second.
        Near(1f, biggest, 1e-3f, "grown");
        Assert.False(MainGameControl.Paused);
        Assert.True(Physics.autoSimulation);
    }

    // Copied ahead with the level (its scaling component made then, switched off) or made in play.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pooled_flash_plays_the_same_each_use_on_the_one_scaling_component_it_keeps(bool readied)
    {
        using var t = new TestHost();
        var template = GameObject.CreateTemplate("Flash");
        template.transform.localScale = Vector3.Zero;
        var fx = template.AddComponent<HitEffect>();
        fx.growEaseType = EaseType.linear;
        fx.shrinkEaseType = EaseType.linear;
        if (readied) ClonePool.Instance.Ready(template, 1);

        (GameObject clone, int frames, float biggest) Play(bool cutShort)
        {
            // The pool would end the clone only after 5 s, well past the 100 frames watched, so
            // when it goes inactive the flash itself or the early release did it.
            var clone = ClonePool.Instance.Spawn(template, Vector3.Zero, Quaternion.Identity, 5f);
            int frames = 0;
            float biggest = 0f;
            while (clone.activeSelf && frames < 100)
            {
                t.Frames(1);
                frames++;
                biggest = MathF.Max(biggest, clone.transform.localScale.X);
                // Put away half-grown: the next use must not carry the half-done scaling.
                if (cutShort && frames == 3) ClonePool.Instance.Release(clone);
            }
            return (clone, frames, biggest);
        }

        var first = Play(false);
        var cut = Play(true);
        var again = Play(false);
        // Each play ends before the next begins, so the pool has the same clone free and state
        // left over from one use would show in the next.
        Assert.Same(first.clone, cut.clone);
        Assert.Same(first.clone, again.clone);
        Near(1f, first.biggest, 1e-3f, "grown");
        Assert.True(cut.biggest < 1f, $"cut short at {cut.biggest}");
        Assert.Equal(first.frames, again.frames);
        Near(first.biggest, again.biggest, 1e-5f, "grown again");
        // A ScaleTo added on each use would pile up on the reused clone; one must serve the
        // growing and the shrinking of all three plays.
        Assert.Single(again.clone.GetComponents<ScaleTo>());
        // Either way: 0.1 s of growing and 0.2 s of shrinking, each step a frame late to start.
        Near(0.3f, first.frames / 60f, 3f / 60f, "flash time");
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void A_pausing_flash_removed_early_does_not_leave_the_level_frozen()
    {
        using var t = new TestHost();
        var go = new GameObject("Flash");
        go.AddComponent<HitEffect>().pauseMovement = true;
        t.Frames(1);
        Assert.True(MainGameControl.Paused);
        EngineObject.Destroy(go);
        // The frame lets the destruction take effect; the pause has to be released by the removal,
        // since the flash never reaches its own end.
        t.Frames(1);
        Assert.False(MainGameControl.Paused);
    }

    // Loops, the steps expected: flip, narrow, (widen, narrow)...
    [Theory]
    [InlineData(1f, 2)]
    [InlineData(2f, 4)]
    public void A_spark_flickers_its_steps_then_ends(float loops, int steps)
    {
        using var t = new TestHost();
        var go = new GameObject("Spark");
        var spark = go.AddComponent<Sparks>();
        spark.loops = loops;
        // Frames of 0.01 s put three samples in each 0.03 s step, so no width is skipped between
        // two readings.
        t.Frames(1, 0.01f);   // its first frame starts the flicker
        var widths = new List<float>();
        for (int i = 0; i < 30 && go.Alive(); i++)
        {
            t.Frames(1, 0.01f);
            widths.Add(go.transform.localScale.X);
        }
        // Each step takes 0.03 s.
        Near(steps * 0.03f, widths.Count * 0.01f, 0.015f, "life");
        Assert.Contains(-1f, widths);
        Assert.Contains(0f, widths);
        // The starting width of 1 is gone before sampling begins, so 1 is seen only if the spark
        // widens again, which takes more than two steps.
        Assert.Equal(steps > 2, widths.Contains(1f));
    }

    [Fact]
    public void The_checkpoint_flash_fades_and_shrinks_away()
    {
        using var t = new TestHost();
        // The 5 s given to the pool are far longer than the 14 frames, about 0.23 s, that the test
        // runs, so the flash has to put itself away.
        var flash = ClonePool.Instance.Spawn(t.Host.Resources.Load<GameObject>(EffectTemplates.CHECKPOINT_FLASH)!, Vector3.Zero, Quaternion.Identity, 5f);
        var material = flash.GetComponent<Renderer>()!.sharedMaterial!;
        t.Frames(7);
        Assert.True(flash.activeSelf);
        Assert.True(material.color.a < 0.5f, $"fading {material.color.a}");
        t.Frames(7);
        Assert.False(flash.activeSelf);
    }

    [Theory]
    [InlineData(QualitySettings.FAST, false)]
    [InlineData(QualitySettings.FANTASTIC, true)]
    public void Background_effects_show_only_at_the_better_quality(int quality, bool shown)
    {
        using var t = new TestHost();
        // The level is set before the effects are made, so they find it in place on their first
        // frame.
        t.Host.Render.QualityLevel = quality;
        var big = new GameObject("Haze").AddComponent<TransparentBackgroundEffect>();
        var small = new GameObject("Motes").AddComponent<SmallTransparentBackgroundEffect>();
        t.Frames(1);
        // The whole object is switched off, not only its drawing.
        Assert.Equal(shown, big.gameObject.activeSelf);
        Assert.Equal(shown, small.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(300f, true)]   // exactly the distance: it stays
    [InlineData(300.5f, false)]
    public void An_object_is_cleaned_up_only_once_the_cart_is_more_than_its_distance_past(float ahead, bool stays)
    {
        using var t = new TestHost();
        var player = new GameObject("Player");
        player.transform.position = new Vector3(ahead, 0f, 0f);
        var go = new GameObject("Prop");
        // Only the player is set, so the cleaner's own default distance is tested: 300 stays and
        // 300.5 goes. The prop stands at the origin, so the player's x is the distance.
        go.AddComponent<DestroyOnDistance>().player = player;
        t.Frames(2);
        Assert.Equal(stays, go.Alive());
    }

    [Fact]
    public void A_sprite_sheet_steps_one_cell_per_change_of_index()
    {
        using var t = new TestHost();
        var go = new GameObject("Sheet");
        go.AddComponent<MeshFilter>().sharedMesh = Shapes.Quad();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Color.White);
        var sheet = go.AddComponent<SpriteSheetNG>();
        sheet._uvTieX = 4;
        sheet._uvTieY = 2;
        sheet._fps = 10;
        var offsets = new List<Vector2>();
        for (int i = 0; i < 9; i++)
        {
            // At 10 cells a second a frame of 0.1 s moves on one cell, so the nine samples cover
            // the eight cells of the sheet and the first one again.
            t.Frames(1, 0.1f);
            offsets.Add(r.sharedMaterial!.mainTextureOffset);
        }
        Assert.Equal(new Vector2(0.25f, 0.5f), r.sharedMaterial!.mainTextureScale);
        // Texture offsets count up from the bottom, so the upper of the two rows has y = 0.5 and
        // the lower has 0. Along a row x grows by a quarter per cell.
        Assert.Equal(new Vector2(0f, 0.5f), offsets[0]);
        Assert.Equal(new Vector2(0.75f, 0.5f), offsets[3]);
        Assert.Equal(new Vector2(0f, 0f), offsets[4]);   // the second row
        Assert.Equal(new Vector2(0f, 0.5f), offsets[8]);  // and round again
    }

    [Fact]
    public void A_sprite_sheet_without_a_renderer_switches_itself_off()
    {
        using var t = new TestHost();
        var sheet = new GameObject("Sheet").AddComponent<SpriteSheetNG>();
        t.Frames(2);
        Assert.False(sheet.enabled);
    }

    // Frames per second read, the text and colour expected.
    [Theory]
    [InlineData(60f, 1, "60.0", 0f, 1f, 0f)]
    [InlineData(30f, 0, "30", 0f, 1f, 0f)]
    [InlineData(29.94f, 2, "29.94", 1f, 0f, 0f)]
    [InlineData(10f, 1, "10.0", 1f, 0.92156863f, 0.015686275f)]   // 10 and below: yellow
    [InlineData(60f, 40, "60.0000000000", 0f, 1f, 0f)]             // decimals are held to 10
    public void The_frame_rate_window_shows_the_average_rate_in_its_colour(float fps, int decimals, string text, float r, float g, float b)
    {
        using var t = new TestHost();
        var hud = new GameObject("Fps").AddComponent<HUDFPS>();
        hud.nbDecimal = decimals;
        // The rate is accum divided by frames, so a sum of four times fps over four frames
        // averages to fps.
        hud.accum = fps * 4f;
        hud.frames = 4;
        hud.TakeReading();
        Assert.Equal(text, hud.sFPS);
        // 30 is still green and 29.94 already red, while 10 belongs to the yellow range.
        Assert.Equal(new Color(r, g, b, 1f), hud.color);
        // The count starts again after a reading, so the next average covers only newer frames.
        Assert.Equal(0, hud.frames);
    }

    [Fact]
    public void Screenshots_go_to_new_files_in_the_data_folder_with_safe_names()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rr-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both slashes and both dots become underscores, so the scene name gives Lava____1 and
            // cannot lead out of the folder. Numbering starts at 001, here with no folder made
            // yet.
            string first = Screenshotter.NextPath(dir, "Lava/../1");
            Assert.Equal(Path.Combine(dir, "screenshots", "Lava____1-001.png"), first);
            Directory.CreateDirectory(Path.GetDirectoryName(first)!);
            // The file only has to exist: its presence moves the next number to 002.
            File.WriteAllBytes(first, new byte[] { 1 });
            Assert.EndsWith("-002.png", Screenshotter.NextPath(dir, "Lava/../1"), StringComparison.Ordinal);
        }
        finally
        {
            // The folder may be missing if an assertion failed before it was made.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
