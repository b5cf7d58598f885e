/*
 * Checks the tutorial panels of the hud and the overlay that rides in front of the camera, by
 * running a TestHost frame by frame at 60 frames a second. Each test makes its own host, lets
 * Panel or Overlay instantiate a template from the resources, then steps time and reads the
 * component's state. Durations mostly come from the component's own fields and are turned into
 * frame counts by Frames, with a few frames of slack around the moment under test. The platform is
 * chosen when the host is made, because the controls shown depend on it.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class TutorialTests
{
    static TestHost Host(RuntimePlatform platform = RuntimePlatform.LinuxPlayer) => new(o =>
    {
        // The forest scene is registered with an empty builder, so a test can make it the active
        // level without any level content.
        o.Platform = platform;
        o.Content.AddScene(LevelManager.MUSHROOM_FOREST_1, _ => { });
    });

    /// <summary>
    /// Puts a panel under a fresh 1280 by 720 canvas and runs one frame before returning it. With
    /// active false the panel is switched off before that frame, which is the state the Show tests
    /// start from.
    /// </summary>
    static T Panel<T>(TestHost t, string template, bool active = true) where T : StartLevelTutorial
    {
        t.Host.MakeCurrent();
        var canvas = UiBuild.Canvas("Hud", new Vector2(1280, 720));
        var go = EngineObject.Instantiate(t.Host.Resources.Load<GameObject>(template)!, canvas.transform);
        go.SetActive(active);
        t.Frames(1);
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// Rounds up, so the frames returned cover the whole duration: 0.26 s is 15.6 frames and gives
    /// 16.
    /// </summary>
    static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60f);

    [Fact]
    public void The_panel_opens_from_a_line_and_closes_with_its_texts_gone_at_once()
    {
        using var t = Host();
        var panel = Panel<StartLevelTutorial>(t, "Front/StartLevelTutorial", active: false);
        var image = panel.mainImage!.transform;
        // The template's own width is the full size to return to. It has to be read before Show,
        // which sets the scale to 0 at once.
        float open = image.localScale.X;
        panel.Show();
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal(0f, image.localScale.X);
        t.Frames(Frames(panel.showDuration) + 2);
        Assert.Equal(open, image.localScale.X, 3);

        panel.Hide();
        Assert.False(panel.textMain!.enabled || panel.textHighlighted!.enabled);
        // Three frames short of the duration the panel must still be active, and the six that
        // follow end three frames past it, so the switch-off is held to that narrow window.
        t.Frames(Frames(panel.hideDuration) - 3);
        Assert.True(panel.gameObject.activeSelf, "still closing");
        t.Frames(6);
        Assert.False(panel.gameObject.activeSelf);

        // Shown again (a tutorial kept across a restart): whole, with its texts.
        panel.Show();
        t.Frames(Frames(panel.showDuration) + 2);
        Assert.True(panel.textMain.enabled && panel.textHighlighted!.enabled);
        Assert.Equal(open, image.localScale.X, 3);
    }

    [Fact]
    public void Hiding_a_panel_that_was_never_shown_leaves_it_inactive()
    {
        using var t = Host();
        var panel = Panel<StartLevelTutorial>(t, "Front/StartLevelTutorial", active: false);
        panel.Hide();
        t.Frames(Frames(panel.hideDuration) + 3);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void A_hide_during_the_opening_wins()
    {
        using var t = Host();
        var panel = Panel<StartLevelTutorial>(t, "Front/StartLevelTutorial", active: false);
        panel.Show();
        t.Frames(2);
        panel.Hide();
        // Waits out the longer of the two animations, so an opening still running after Hide would
        // have had time to widen the image again.
        t.Frames(Frames(MathF.Max(panel.showDuration, panel.hideDuration)) + 3);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(0f, panel.mainImage!.transform.localScale.X, 3);
    }

    [Theory]
    [InlineData("Front/StartLevelTutorial", RuntimePlatform.LinuxPlayer, true)]
    [InlineData("Front/StartLevelTutorial", RuntimePlatform.WindowsPlayer, true)]
    [InlineData("Front/StartLevelTutorial", RuntimePlatform.Android, false)]
    [InlineData("Front/MushroomForest1Tutorial", RuntimePlatform.OSXPlayer, true)]
    [InlineData("Front/MushroomForest1Tutorial", RuntimePlatform.IPhonePlayer, false)]
    public void Panels_show_the_desktops_own_controls_where_there_is_a_mouse(string template, RuntimePlatform platform, bool desktop)
    {
        using var t = Host(platform);
        var panel = Panel<StartLevelTutorial>(t, template);
        var pictures = panel.GetComponentInChildren<PlatformControlsPicture>()!;
        Assert.Equal(desktop, pictures.desktopPicture!.activeSelf);
        Assert.Equal(!desktop, pictures.touchPicture!.activeSelf);
        // Both labels are joined, because the word for the gesture may stand in either of them.
        string text = panel.textMain!.text + " " + panel.textHighlighted!.text;
        if (desktop)
        {
            Assert.Equal(panel.desktopTextHighlighted, panel.textHighlighted.text);
            Assert.Contains("Click", text, StringComparison.Ordinal);
            Assert.DoesNotContain("finger", text, StringComparison.Ordinal);
        }
        else Assert.DoesNotContain("Click", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("Cave3", true)]
    [InlineData("MushroomForest1", false)]
    [InlineData("Lava2", false)]
    public void The_mushroom_forest_tutorial_plays_until_its_level_is_completed(string? highest, bool plays)
    {
        using var t = Host();
        t.Host.MakeCurrent();
        // A null highest leaves the fresh save untouched, as for a player who has completed
        // nothing. Cave3 comes before the forest and keeps the tutorial playing; the forest level
        // itself or the later Lava2 stops it.
        if (highest is not null) SaveLoad.SetHighestLevelName(highest);
        t.Host.Scenes.LoadNow(LevelManager.MUSHROOM_FOREST_1);
        var mushroom = Panel<MushroomForest1Tutorial>(t, "Front/MushroomForest1Tutorial");
        Assert.Equal(plays, mushroom.ShouldPlayTutorial());
        Assert.True(Panel<StartLevelTutorial>(t, "Front/StartLevelTutorial").ShouldPlayTutorial(), "the plain panel always plays");
    }

    // ---------------------------------------------------------------- the overlay in front of the camera

    static (TutorialOverlay overlay, Transform camera) Overlay(TestHost t, bool withParts = true)
    {
        t.Host.MakeCurrent();
        var cam = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        cam.AddComponent<Camera>();
        // A position away from the origin, so that the later comparison with the overlay's
        // position cannot pass merely because both are zero.
        cam.transform.position = new Vector3(5f, 2f, -20f);
        var go = EngineObject.Instantiate(t.Host.Resources.Load<GameObject>("Front/TutorialOverlay")!);
        // The camera is handed over before any frame runs, as are the missing parts below, so the
        // overlay's first frame already finds them that way.
        go.GetComponent<TutorialSetup>()!.MainCameraTrasform = cam.transform;
        var overlay = go.GetComponent<TutorialOverlay>()!;
        if (!withParts) overlay.arrow = overlay.screenSide = null;
        return (overlay, cam.transform);
    }

    [Fact]
    public void The_overlay_rides_with_the_camera_slides_away_after_its_delay_and_removes_itself()
    {
        using var t = Host();
        var (overlay, camera) = Overlay(t);
        t.Frames(1);
        Assert.Same(camera, overlay.transform.parent);
        Assert.Equal(camera.position, overlay.transform.position);
        Vector3 arrowScale = overlay.arrow!.transform.localScale;

        // 4.0 s: the slide sound plays on the first frame past the delay.
        t.Frames(239);
        Assert.False(overlay.PlayedSlideSound);
        Assert.True(overlay.arrow.transform.localScale.Y < arrowScale.Y, "the arrow pulses in height");
        t.Frames(1);
        Assert.True(overlay.PlayedSlideSound, $"after {overlay.Elapsed} s");
        // Frame 256, about 4.27 s, is late in the slide but before its end; the six frames after
        // it reach 262, about 4.37 s, past the end at 4.3 s.
        t.Frames(15);
        Assert.True(overlay.transform.localPosition.Y > 0.5f, $"sliding up: {overlay.transform.localPosition.Y}");
        Assert.False(overlay.IsDestroyed);
        t.Frames(6);
        Assert.True(overlay.IsDestroyed, "gone 4.3 s after it appeared");
    }

    [Fact]
    public void An_overlay_without_arrow_or_screen_side_only_slides_away()
    {
        using var t = Host();
        var (overlay, _) = Overlay(t, withParts: false);
        // Stops three frames before delay plus slide, when the overlay must still exist and be
        // well on its way up; ten more frames carry it past the end.
        t.Frames(Frames(overlay.delay + TutorialOverlay.SLIDE_DURATION) - 3);
        Assert.False(overlay.IsDestroyed);
        Assert.True(overlay.transform.localPosition.Y > 0.5f);
        t.Frames(10);
        Assert.True(overlay.IsDestroyed);
        Assert.Empty(t.LogSink.Errors);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "Desktop")]
    [InlineData(RuntimePlatform.Android, "Touch")]
    public void The_overlay_shows_the_controls_of_the_platform(RuntimePlatform platform, string shown)
    {
        using var t = Host(platform);
        var (overlay, _) = Overlay(t);
        t.Frames(1);
        var pictures = overlay.GetComponent<PlatformControlsPicture>()!;
        var active = new[] { pictures.desktopPicture!, pictures.touchPicture! }.Where(p => p.activeSelf).Select(p => p.name);
        // Comparing the whole list of active names also fails when both pictures are shown, or
        // neither.
        Assert.Equal(new[] { shown }, active);
    }
}
