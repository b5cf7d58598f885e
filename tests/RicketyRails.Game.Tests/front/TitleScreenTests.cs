/*
 * Follows the title screen from the logo's drop to the scene it hands over to. Title prepares the
 * input script and the saved progress, then loads the screen, and the tests run on to moments
 * computed from the screen's own tuning values, so a changed duration moves the logo and fade
 * checks with it. The start button sleeps until the logo has settled; a click, Return or Space
 * then disables it, fades the screen out and opens the cut-scene or the level map, depending on
 * the saved level. Quitting, by key or button, is checked separately.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class TitleScreenTests
{
    const float FRAME = 1f / 60f;

    static (TestHost t, SplashScreenControl control, Logo logo) Title(string? input = null, string? highestLevel = null)
    {
        var t = FrontFixtures.Host();
        if (input is not null) t.Script(input);
        t.Host.MakeCurrent();
        // Written before the scene loads, so the screen finds it whenever it reads it. With null
        // nothing is written, which stands for a fresh install.
        if (highestLevel is not null) SaveLoad.SetHighestLevelName(highestLevel);
        t.Host.Scenes.LoadNow(LevelManager.START_SCREEN);
        return (t, t.Find<SplashScreenControl>(), t.Find<Logo>());
    }

    /// <summary>
    /// Rounds to the nearest frame because the division is inexact: 0.5 s must give 30 even if the
    /// quotient comes out slightly below.
    /// </summary>
    static int FrameAt(float seconds) => (int)MathF.Round(seconds / FRAME);

    [Fact]
    public void The_logo_drops_lands_and_pulses_and_the_button_wakes_on_the_timeline_of_its_tuning()
    {
        var (t, c, logo) = Title();
        using var _ = t;
        var word = logo.logoWordImage!.transform;
        // Read before the first frame, while the word still has its resting size; the drop starts
        // it larger.
        Vector3 rest = word.localScale;
        // These are moments in seconds since the load, not durations: the drop starts after the
        // wait, the landing follows the fall, the play image comes half a shake later and the
        // button a whole shake later.
        float drop = c.waitToStartTime, land = drop + c.moveOnScreenDuration;
        float pulse = land + c.moveOnScreenSkakeDuration / 2f, ready = land + c.moveOnScreenSkakeDuration;
        Assert.True(c.startButton is { enabled: false }, "the button sleeps until the logo has landed");

        // Each moment is checked a few frames before and after, so frame rounding cannot decide.
        t.Frames(FrameAt(drop) - 3);
        Assert.False(word.gameObject.activeSelf, "the word is hidden before the drop");
        t.Frames(6);
        Assert.True(word.gameObject.activeSelf && logo.logoPeakImage!.gameObject.activeSelf, "both pieces show once the drop starts");
        Assert.True(word.localScale.X > rest.X * 1.5f, $"the word starts larger than life: {word.localScale.X} against {rest.X}");

        // The test stands three frames past the drop, so taking off six stops it three frames
        // before the landing.
        t.Frames(FrameAt(land) - FrameAt(drop) - 6);
        Assert.True(word.localScale.X > rest.X * 1.01f, "still falling just before the landing");
        Assert.False(logo.playImage!.activeSelf);
        t.Frames(6);
        Assert.Equal(rest.X, word.localScale.X, 3);

        t.Frames(FrameAt(pulse) - FrameAt(land) - 6);
        Assert.False(logo.playImage.activeSelf, "no pulse before half the shake");
        t.Frames(6);
        Assert.True(logo.playImage.activeSelf, "the play image shows half-way through the shake");
        Assert.False(c.startButton!.enabled, "but the button only when the shake is over");

        t.Frames(FrameAt(ready) - FrameAt(pulse) - 3);
        Assert.False(c.startButton.enabled);
        t.Frames(6);
        Assert.True(c.startButton.enabled);
        // A scale other than one shows that the play image is pulsing and not merely visible.
        Assert.NotEqual(Vector3.One, logo.playImage.transform.localScale);
    }

    /// <summary>
    /// Any saved level leads to the map, whichever it is; only the missing one leads to the
    /// cut-scene.
    /// </summary>
    [Theory]
    [InlineData(null, LevelManager.CAVE_1_CUTSCENE)]
    [InlineData("Cave1", LevelManager.LEVELS_MENU)]
    [InlineData("RatNest2", LevelManager.LEVELS_MENU)]
    public void A_click_hands_over_to_the_cut_scene_on_a_fresh_install_and_to_the_map_after_a_completion(string? highest, string next)
    {
        // The whole screen is the button: a click anywhere, once it is awake, starts.
        var (t, c, _) = Title("150 tap 300 500", highest);
        using var _t = t;
        // One frame beyond the tap at 150, by when the click must have been handled and the button
        // put back to sleep.
        t.Frames(151);
        Assert.True(t.LogSink.Has(LogLevel.Info, "StartButton_Clicked"), "the click reached the start button");
        Assert.False(c.startButton!.enabled);
        Assert.Equal(LevelManager.START_SCREEN, t.Active());
        // Stops shortly before the fade ends, to show that the scene changes only after the screen
        // is nearly covered.
        t.Frames(FrameAt(c.fadeOutDuration) - 3);
        Assert.Equal(LevelManager.START_SCREEN, t.Active());
        Assert.True(c.fadeOutImage!.color.a > 0.8f, $"the screen fades out first: alpha {c.fadeOutImage.color.a}");
        t.Frames(6);
        Assert.Equal(next, t.Active());
        Assert.True(t.LogSink.Has(LogLevel.Info, "Starting - moved off screen"));
    }

    [Fact]
    public void A_click_before_the_logo_has_landed_does_nothing()
    {
        var (t, _, _) = Title("20 tap 300 500");
        using var _t = t;
        // Forty frames past the tap leave room for a delayed reaction to show.
        t.Frames(60);
        Assert.False(t.LogSink.Has(LogLevel.Info, "StartButton_Clicked"));
    }

    [Fact]
    public void A_second_start_during_the_fade_does_nothing()
    {
        // After the real start at 150 come a second tap, Return and Space, so each way of starting
        // is tried during the fade.
        var (t, c, _) = Title("150 tap 300 500\n160 tap 700 200\n165 press return\n170 press space");
        using var _t = t;
        t.Frames(175);
        Assert.Single(t.LogSink.Entries, e => e.Message == "StartButton_Clicked");
        t.RunUntil(() => t.Active() != LevelManager.START_SCREEN, 120, "hand-over");
        Assert.Single(t.LogSink.Entries, e => e.Message == "Starting - moved off screen");
        Assert.False(c.startButton!.enabled);
    }

    [Theory]
    [InlineData("return")]
    [InlineData("space")]
    public void Return_or_Space_starts_like_a_click(string key)
    {
        var (t, _, _) = Title($"150 press {key}");
        using var _t = t;
        // The limit counts from the load, so 90 frames remain after the press for the fade and the
        // scene change.
        t.RunUntil(() => t.Active() == LevelManager.CAVE_1_CUTSCENE, 240, "hand-over after " + key);
    }

    [Theory]
    [InlineData(10)]   // while the logo drops
    [InlineData(130)]  // waiting for the click
    [InlineData(170)]  // during the fade after the click at 150
    public void Escape_quits_at_any_moment(int frame)
    {
        var (t, _, _) = Title($"150 tap 300 500\n{frame} press escape");
        using var _t = t;
        // Runs up to the frame before the press and then exactly one more, so the quit must be
        // requested in the very frame of the key.
        t.Frames(frame - 1);
        Assert.False(t.Host.QuitRequested);
        t.Frames(1);
        Assert.True(t.Host.QuitRequested);
    }

    [Fact]
    public void At_the_click_the_idle_sway_stops_and_the_camera_turns_toward_its_end_rotation()
    {
        var (t, c, _) = Title("150 tap 300 500");
        using var _t = t;
        var cam = c.cameraTransform!;
        Quaternion start = cam.localRotation, end = Quat.Euler(c.endCameraRotationTarget);
        t.Frames(140);
        // Proves there is a sway to stop; otherwise the steady approach checked below would say
        // nothing about it.
        Assert.True(Quat.Angle(start, cam.localRotation) > 0.5f, "the camera sways while waiting");
        t.Frames(11);
        // From the click on, each step brings the camera nearer the end rotation, until the scene changes.
        float last = Quat.Angle(cam.localRotation, end);
        // Ten samples, five frames apart. The angle must shrink strictly from one to the next,
        // which a continuing sway could upset.
        for (int i = 0; i < 50; i += 5)
        {
            t.Frames(5);
            float now = Quat.Angle(cam.localRotation, end);
            Assert.True(now < last, $"frame {151 + i}: {now} degrees from the end rotation, was {last}");
            last = now;
        }
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, true)]
    [InlineData(RuntimePlatform.Android, false)]
    public void The_quit_button_is_there_only_where_a_program_is_quit(RuntimePlatform platform, bool shown)
    {
        // The platform is set when the host is built, before the scene loads, so the screen can
        // decide on its button while starting up.
        using var t = FrontFixtures.Host(platform);
        t.Host.Scenes.LoadNow(LevelManager.START_SCREEN);
        t.Frames(1);
        var c = t.Find<SplashScreenControl>();
        Assert.Equal(shown, c.quitButton!.activeSelf);
        if (!shown) return;
        // Clicks the button directly, without input or another frame, so the quit request must be
        // made within the click itself.
        c.quitButton.GetComponent<Button>()!.Click();
        Assert.True(t.Host.QuitRequested);
    }
}
