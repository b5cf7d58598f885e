/*
 * Sends key and pad presses to a small level as input scripts, then checks which button holds the
 * focus and which state the controller is in. Small() builds the run, PauseFocus() or Ready()
 * brings it to a known state, and Step() sends one input and runs the frames that handle it. In
 * the pause menu the first arrow press only shows the focus, on Resume; later ones move it.
 * Several tests make sure that one press does not act twice, such as resuming the game and also
 * jumping or closing what lies beneath the menu.
 */
using RicketyRails.Engine;
using Xunit;

namespace RicketyRails.Game.Tests;

/// <summary>The level's tap to start, pause menu, continue screen and level-clear sign on the keyboard and the pad.</summary>
public class MenuKeysTests
{
    /// <summary>
    /// Small() registers the level under this name and the tests load it by the same name, so the
    /// two must match.
    /// </summary>
    const string SMALL = "Small";

    /// <summary>
    /// The optional callback prepares the save for the run, for example with two lives; null leaves
    /// it alone.
    /// </summary>
    static LevelRun Small(Action? prepare = null) => new(prepare, (SMALL, LevelRun.SMALL_LEVEL));

    /// <summary>
    /// No focus reads as "none", so a test can compare plain strings whether or not a button is
    /// focused.
    /// </summary>
    static string Focused(MenuFocus focus) => focus.Focused?.gameObject.name ?? "none";

    /// <summary>
    /// Only the first line of the input gets the "0 " prefix. A second line must bring its own
    /// time, as in "padplug\n0 padpress a", which becomes "0 padplug" and "0 padpress a".
    /// </summary>
    static void Step(LevelRun run, string input)
    {
        run.Input("0 " + input);
        run.Frames(2);
    }

    /// <summary>
    /// Starts the ride and pauses it with Escape. The state is asserted here, so a menu that failed
    /// to open is reported before any focus check.
    /// </summary>
    static MenuFocus PauseFocus(LevelRun run)
    {
        run.LoadAndStart(SMALL, 1);
        run.Frames(2);
        Step(run, "press escape");
        Assert.Equal(MainGameControlState.PausedMenu, run.State);
        return run.Control.pauseMenuGui!.GetComponent<MenuFocus>()!;
    }

    [Fact]
    public void The_arrows_walk_the_pause_menu_row_by_row_with_a_visible_ring_shown_only_once_they_are_used()
    {
        using var run = Small();
        var focus = PauseFocus(run);
        Assert.Equal("none", Focused(focus));
        Assert.False(focus.focusRing!.gameObject.activeSelf);

        // Each pair is a key and the button focused after it. The ends do not wrap: a second right
        // stays on PracticeNext and a second down on OptionsButton. Going up from PracticeButton
        // enters the row at PracticePrevious, although the walk left it from PracticeNext.
        var walk = new (string key, string focused)[]
        {
            ("down", "ResumeButton"), ("down", "RestartButton"), ("down", "PracticePrevious"), ("right", "PracticeNext"),
            ("right", "PracticeNext"), ("down", "PracticeButton"), ("down", "MapButton"), ("down", "OptionsButton"),
            ("down", "OptionsButton"), ("up", "MapButton"), ("up", "PracticeButton"), ("up", "PracticePrevious"), ("left", "PracticePrevious"),
        };
        foreach (var (key, expected) in walk)
        {
            Step(run, "press " + key);
            Assert.Equal(expected, Focused(focus));
        }
        Assert.True(focus.focusRing.gameObject.activeSelf);
        var ring = focus.focusRing.GetScreenRect();
        var button = focus.Focused!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(ring.Contains(button.center), "the ring is not drawn over the focused button");
        Assert.True(ring.width > button.width);

        // Escape still resumes, and the menu opens again without the ring.
        Step(run, "press escape");
        Assert.Equal(MainGameControlState.Running, run.State);
        Step(run, "press escape");
        // The walk ended on PracticePrevious, so this shows that reopening the menu drops the old
        // focus.
        Assert.Equal("none", Focused(focus));
        Assert.False(focus.focusRing.gameObject.activeSelf);
        Assert.Empty(run.T.LogSink.Errors);
    }

    [Fact]
    public void Return_presses_the_focused_pause_button_and_nothing_before_the_focus_shows()
    {
        using var run = Small();
        PauseFocus(run);
        // Nothing is focused yet, so this press must leave the game paused.
        Step(run, "press return");
        Assert.Equal(MainGameControlState.PausedMenu, run.State);
        Step(run, "press down");
        Step(run, "press return");
        Assert.Equal(MainGameControlState.Running, run.State);
        Assert.False(run.Control.pauseMenuGui!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // Return is the jump key too: the press that resumed must not throw the cart off the track.
        run.Frames(10);
        Assert.IsType<OnTrackAction>(run.Cart.state!.Current);
    }

    [Fact]
    public void The_pad_moves_the_pause_focus_presses_with_a_and_resumes_with_b()
    {
        using var run = Small();
        var focus = PauseFocus(run);
        // The presses at 1, 3, 5 and 7 land on Resume, Restart, PracticePrevious and
        // PracticeButton; eight frames, 0 to 7, take in the last one.
        run.Input("0 padplug\n1 padpress down\n3 padpress down\n5 padpress down\n7 padpress down");
        run.Frames(8);
        Assert.Equal("PracticeButton", Focused(focus));
        run.Input("0 padplug\n1 padpress b");
        run.Frames(3);
        Assert.Equal(MainGameControlState.Running, run.State);

        run.Control.PauseMenu();
        run.Frames(1);
        // The map button: the first press shows the ring on Resume, four more reach it.
        run.Input("0 padplug\n1 padpress down\n3 padpress down\n5 padpress down\n7 padpress down\n9 padpress down\n11 padpress a");
        Assert.True(run.RunUntil(() => run.Scene == LevelManager.LEVELS_MENU, 30), "the pad's A on the map button did not leave for the map");
        // The flag is static and outlives the level, so leaving from the pause menu has to clear
        // it.
        Assert.False(MainGameControl.Paused);
    }

    [Fact]
    public void The_continue_screen_takes_the_arrows_and_return_once_its_buttons_have_shown()
    {
        // Two lives, so that continuing can spend one and the saved count can be checked to be 1.
        using var run = Small(() => SaveLoad.SetNumLives(2));
        run.Load(SMALL, 3);
        run.WaitFor(MainGameControlState.ReadyToStart);
        run.Control.TapToStartButton_Clicked();
        run.Crash();
        run.WaitFor(MainGameControlState.ContinueScreen, 120);
        var focus = run.Control.popupUI!.GetComponent<MenuFocus>()!;
        // Before the continue button pops in, the walk ends on the restart button.
        Step(run, "press right");
        Step(run, "press right");
        Step(run, "press right");
        Assert.Equal("RestartButton", Focused(focus));
        run.Frames(20);
        Step(run, "press right");
        Assert.Equal("ContinueButton", Focused(focus));
        // Kept because continuing replaces the controller: once this one is destroyed, the level
        // is known to have been loaded anew, and run.Control can be waited on again.
        var first = run.Control;
        Step(run, "press return");
        Assert.Equal(1, SaveLoad.GetNumLives());
        Assert.True(run.RunUntil(() => first.IsDestroyed, 5));
        run.WaitFor(MainGameControlState.ReadyToStart, 120);
        // Continuing keeps the checkpoint the run was loaded with.
        Assert.Equal(3, SaveLoad.GetMidPointReached());
    }

    [Theory]
    [InlineData("press return")]
    [InlineData("padplug\n0 padpress a")]
    public void Return_or_a_goes_on_from_the_level_clear_sign_after_a_moment_but_not_at_once(string press)
    {
        using var run = Small(SaveLoad.SetRatingPrompted);
        run.LoadAndStart(SMALL, 1);
        run.Control.ReachFinish();
        run.Frames(2);
        Step(run, press);
        Assert.True(run.Control.LevelClearGui!.activeSelf);
        // DELAY is in seconds and the run counts 60 frames to each, so 0.5 would give 30. The cast
        // rounds down, but the four frames already run since the finish make up for it.
        run.Frames((int)(LevelClearKeys.DELAY * 60f));
        Step(run, press);
        Assert.False(run.Control.LevelClearGui.activeSelf);
        Assert.Null(GameObject.Find("ReachFinish"));
        Assert.Equal(12f, run.Cart.maxTrackSpeed);
    }

    [Fact]
    public void Return_that_resumes_from_the_pause_menu_over_the_level_clear_sign_leaves_the_sign_up()
    {
        using var run = Small(SaveLoad.SetRatingPrompted);
        run.LoadAndStart(SMALL, 1);
        run.Control.ReachFinish();
        run.Frames(60);
        run.Control.PauseMenu();
        run.Frames(1);
        Step(run, "press down");
        // The menu and the sign beneath it both answer to Return. If this one press reached both,
        // the sign would close along with the menu.
        Step(run, "press return");
        Assert.False(run.Control.pauseMenuGui!.activeSelf);
        Assert.True(run.Control.LevelClearGui!.activeSelf);
    }

    /// <summary>
    /// Stops at the tap to start with the run not yet begun, unlike LoadAndStart, which the pause
    /// and level-clear tests use.
    /// </summary>
    static void Ready(LevelRun run)
    {
        run.Load(SMALL, 1);
        run.WaitFor(MainGameControlState.ReadyToStart);
        run.Frames(2);
    }

    [Theory]
    [InlineData("press return")]
    [InlineData("padplug\n0 padpress a")]
    public void Return_or_a_starts_the_run_at_the_tap_to_start_without_throwing_the_cart_into_a_jump(string press)
    {
        using var run = Small();
        Ready(run);
        Step(run, press);
        Assert.Equal(MainGameControlState.Running, run.State);
        Assert.False(run.Cart.autoControl);
        // A jump set off by the starting press would need a few frames to show, so the cart's
        // state is read only after ten.
        run.Frames(10);
        Assert.IsType<OnTrackAction>(run.Cart.state!.Current);
    }

    [Fact]
    public void Return_that_resumes_from_the_pause_menu_at_the_tap_to_start_leaves_the_run_waiting()
    {
        using var run = Small();
        Ready(run);
        Step(run, "press escape");
        Assert.Equal(MainGameControlState.PausedMenu, run.State);
        Step(run, "press down");
        Step(run, "press return");
        // Resuming returns to the state the menu was opened from, here the wait at the start. Only
        // a second, separate Return begins the run.
        Assert.Equal(MainGameControlState.ReadyToStart, run.State);
        Step(run, "press return");
        Assert.Equal(MainGameControlState.Running, run.State);
    }
}
