/*
 * Plays levels from load to exit and checks the states, saves and objects on the way. A test
 * builds a LevelRun, optionally seeding the save, loads a level with a mid point (0 for the intro,
 * 1 for the start, 2 and up for checkpoints), then steps frames until a state or condition is
 * reached within a frame limit. Input comes either as scripted taps and keys or as direct calls to
 * the button handlers of MainGameControl. The small level serves most tests; the others use the
 * default level of LevelRun or a catalogue name.
 */
using System.Numerics;
using RicketyRails.Engine;
using Xunit;

namespace RicketyRails.Game.Tests;

/// <summary>Whole flows of a level, headless, each from a fresh data folder.</summary>
public class LevelFlowTests
{
    const string SMALL = "Small";

    /// <summary>
    /// The prepare action seeds the save and has to come before the load, because the level reads
    /// lives, crystals and flags as it starts.
    /// </summary>
    static LevelRun Small(Action? prepare = null) => new(prepare, (SMALL, LevelRun.SMALL_LEVEL));

    [Fact]
    public void From_the_map_the_intro_rolls_the_cart_in_and_saves_the_restart_index()
    {
        using var run = new LevelRun();
        run.Load(midPoint: 0);
        var start = GameObject.FindObjectOfType<StartLevel>()!;
        // StartIndex stays negative until the start has chosen where to put the cart.
        Assert.True(run.RunUntil(() => start.StartIndex >= 0, 3));
        Assert.Equal(MainGameControlState.StartingLevel, run.State);
        Assert.Equal(0, start.StartIndex);
        // The cart starts at index 0, but the saved mid point is already 1, so a crash or restart
        // from here on skips the intro.
        Assert.Equal(1, SaveLoad.GetMidPointReached());
        Assert.True(run.Control.blackScreenFade!.gameObject.activeSelf);
        // The speed is capped at 10 while the cart rolls in; the defaults must be back once it has
        // arrived, as checked below.
        Assert.Equal(10f, run.Cart.maxTrackSpeed);
        run.WaitFor(MainGameControlState.ReadyToStart);
        Assert.True(start.ArrivedAtStart);
        Assert.Equal(CoasterCar.DEFAULT_MIN_TRACK_SPEED, run.Cart.minTrackSpeed);
        Assert.Equal(CoasterCar.DEFAULT_MAX_TRACK_SPEED, run.Cart.maxTrackSpeed);
        // The cart stopped at its start point, where the start's volume stands.
        Assert.InRange(Vector3.Distance(run.Cart.transform.position, start.transform.position), 0f, 2.5f);
        // The black screen fades out over its time and is put away at the end.
        var fade = run.Control.blackScreenFade!;
        Assert.True(run.RunUntil(() => !fade.gameObject.activeSelf, (int)(MainGameControl.FADE_DURATION * 60f) + 10), "the black screen stayed up after its fade");
        Assert.Equal(0f, fade.color.a);
        Assert.Empty(run.T.LogSink.Errors);
    }

    [Fact]
    public void A_restart_skips_the_intro_behind_the_black_screen()
    {
        using var run = new LevelRun();
        run.Load(midPoint: 1);
        run.Frames(1);
        Assert.True(GameObject.FindWithTag(CameraControl.BLACK_SCREEN_START_TAG)!.GetComponent<MeshRenderer>()!.enabled);
        // The slide lasts 0.6 s; the intro would take seconds.
        Assert.True(run.RunUntil(() => run.State == MainGameControlState.ReadyToStart, 50));
        var start = GameObject.FindObjectOfType<StartLevel>()!;
        // Braked where it was put: it creeps no more than a unit or two.
        Assert.InRange(Vector3.Distance(start.CheckPointPositions[1].GetPosition(), run.Cart.transform.position), 0f, 2f);
        Assert.Equal(0f, run.Cart.speed);
        Assert.Null(GameObject.FindWithTag(CameraControl.BLACK_SCREEN_START_TAG));
    }

    [Fact]
    public void The_first_tap_releases_the_cart_and_arms_the_enemy_triggers()
    {
        using var run = Small();
        run.Load(SMALL, 1);
        run.WaitFor(MainGameControlState.ReadyToStart);
        var trigger = run.Control.EnemyTriggers.Single();
        // The triggers stay off until the first tap, so nothing can wake while the cart is waiting
        // at the start.
        Assert.False(trigger.boxCollider!.enabled);
        Assert.True(run.Cart.autoControl);
        run.Input("0 tap 640 360");
        run.WaitFor(MainGameControlState.Running, 5);
        Assert.False(run.Cart.autoControl);
        Assert.True(trigger.boxCollider.enabled);
        Assert.True(run.Control.newPauseButton!.activeSelf);
        // The pattern accepts both outcomes, a prompt that is gone and one that is merely hidden.
        Assert.False(GameObject.Find("TapToStart") is { activeInHierarchy: true });
        // The cart rides into the trigger, which wakes the object it holds.
        Assert.True(run.RunUntil(() => trigger.transform.Find("Sleeper")!.gameObject.activeSelf, 900));
    }

    [Fact]
    public void A_crash_before_any_checkpoint_restarts_at_once_without_spending_a_life_and_counts_one_death()
    {
        using var run = Small(() => SaveLoad.SetNumLives(2));
        run.LoadAndStart(SMALL, 1);
        // run.Control gives the control of the current level, so the old one is held here and its
        // destruction shows that the level was reloaded. Other tests in this class watch for a
        // reload in the same way.
        var first = run.Control;
        run.Crash();
        Assert.True(run.RunUntil(() => first.IsDestroyed, 120), "the level did not reload");
        // Mid point 1 is the start and not a checkpoint, so there is no progress to buy back: both
        // lives are kept and no continue screen is shown.
        Assert.Equal(2, SaveLoad.GetNumLives());
        Assert.Equal(1, SaveLoad.GetMidPointReached());
        Assert.Equal(1, SaveLoad.GetPlayerData().NumDeaths);
        run.WaitFor(MainGameControlState.ReadyToStart, 120);
        // The new level's control must have read the death back from the save and not begun again
        // from 0.
        Assert.Equal(1, run.Control.PlayerData.NumDeaths);
    }

    [Fact]
    public void A_crash_past_a_checkpoint_opens_the_continue_screen_and_continuing_spends_a_life()
    {
        using var run = Small(() => SaveLoad.SetNumLives(2));
        run.Load(SMALL, 3);
        run.WaitFor(MainGameControlState.ReadyToStart);
        var start = GameObject.FindObjectOfType<StartLevel>()!;
        // Only the checkpoint that the cart is placed at is marked as reached; the earlier one,
        // skipped by starting here, is not.
        Assert.True(start.MidPointObjects[3]!.Reached);
        Assert.False(start.MidPointObjects[2]!.Reached);
        Assert.InRange(Vector3.Distance(start.CheckPointPositions[3].GetPosition(), run.Cart.transform.position), 0f, 2f);
        run.Control.TapToStartButton_Clicked();
        run.Crash();
        run.WaitFor(MainGameControlState.ContinueScreen, 120);
        Assert.True(MainGameControl.Paused);
        Assert.True(run.Control.homeButton!.gameObject.activeSelf);
        // The buttons of the continue screen appear one after another: home is there at once, the
        // hearts button some frames later, even though the game is paused.
        Assert.False(run.Control.getHeartsButton!.gameObject.activeSelf);
        run.Frames(20);
        Assert.True(run.Control.getHeartsButton.gameObject.activeSelf);

        var first = run.Control;
        first.ContinueButton_Clicked();
        // The life is taken and saved on the click, before the reload, so the new level reads 1.
        Assert.Equal(1, SaveLoad.GetNumLives());
        Assert.True(run.RunUntil(() => first.IsDestroyed, 5));
        run.WaitFor(MainGameControlState.ReadyToStart, 120);
        Assert.Equal(3, SaveLoad.GetMidPointReached());
        Assert.Equal(1, run.Control.NumLives);
        Assert.False(MainGameControl.Paused);
    }

    [Fact]
    public void With_no_lives_continue_opens_the_hearts_shop_and_a_purchase_continues_at_once()
    {
        // There are crystals but no lives, so Continue has nothing to spend and must lead to the
        // shop.
        using var run = Small(() => SaveLoad.SetNumCrystals(500));
        run.LoadAndStart(SMALL, 2);
        run.Crash();
        run.WaitFor(MainGameControlState.ContinueScreen, 120);
        var control = run.Control;

        control.ContinueButton_Clicked();
        Assert.Equal(MainGameControlState.ContinueScreenShop, control.CurrentState);
        Assert.Equal(ShopType.Hearts, control.lifeAndShop!.CurrentShopType);
        Assert.False(control.popupUI!.gameObject.activeSelf);

        // Closing the shop returns to the continue screen; its buttons come back with their sequence.
        control.lifeAndShop.CancelShop_Clicked();
        Assert.Equal(MainGameControlState.ContinueScreen, control.CurrentState);
        run.Frames(20);
        Assert.True(control.getHeartsButton!.gameObject.activeSelf);

        // This second press leaves a request to continue standing, which makes the purchase below
        // reload the level without another press.
        control.ContinueButton_Clicked();
        control.AddLivesFromShop(3);
        Assert.True(run.RunUntil(() => control.IsDestroyed, 900), "buying hearts after a continue did not reload at the checkpoint");
        // Three lives are bought and one is spent at once on the continue that was waiting, which
        // leaves 2.
        Assert.Equal(2, SaveLoad.GetNumLives());
        Assert.Equal(2, SaveLoad.GetMidPointReached());
        Assert.Empty(run.T.LogSink.Errors);
    }

    [Fact]
    public void Hearts_bought_without_a_continue_request_return_to_the_continue_screen()
    {
        using var run = Small();
        run.LoadAndStart(SMALL, 2);
        run.Crash();
        run.WaitFor(MainGameControlState.ContinueScreen, 120);
        var control = run.Control;
        // The shop is opened directly and not through Continue, so no request is waiting. The
        // bought life is kept and the player has to choose again on the continue screen.
        control.OpenHeartsShop();
        Assert.Equal(MainGameControlState.ContinueScreenShop, control.CurrentState);
        control.AddLivesFromShop(1);
        Assert.True(run.RunUntil(() => control.CurrentState == MainGameControlState.ContinueScreen, 900));
        Assert.Equal(1, control.NumLives);
        Assert.False(control.IsDestroyed);
    }

    [Fact]
    public void The_back_key_pauses_and_closes_the_pause_menu_and_its_buttons_restart_and_leave()
    {
        using var run = Small();
        run.LoadAndStart(SMALL, 1);
        run.Frames(2);
        run.Input("0 press escape");
        run.Frames(1);
        Assert.Equal(MainGameControlState.PausedMenu, run.State);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(run.Control.pauseMenuGui!.activeSelf);
        Assert.False(Physics.autoSimulation);
        // The position is compared over 30 frames, because the paused state alone would not show
        // that the cart stands still.
        var x = run.Cart.transform.position.X;
        run.Frames(30);
        Assert.Equal(x, run.Cart.transform.position.X);

        // A second press closes the menu (it never becomes its own previous state).
        run.Input("0 press escape");
        run.Frames(1);
        Assert.Equal(MainGameControlState.Running, run.State);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(run.Control.pauseMenuGui.activeSelf);
        Assert.True(Physics.autoSimulation);

        // The same round trip by direct calls, without the back key, must end in the running state
        // too.
        run.Control.PauseMenu();
        run.Control.ResumeFromPauseMenu();
        Assert.Equal(MainGameControlState.Running, run.State);

        run.Control.PauseMenu();
        var first = run.Control;
        first.RestartButton_Clicked();
        Assert.True(run.RunUntil(() => first.IsDestroyed, 5));
        Assert.Equal(1f, Time.timeScale);
        run.WaitFor(MainGameControlState.ReadyToStart, 120);

        // Pauses the reloaded level before it has been started, so leaving for the map is tried
        // from a level still waiting for its tap.
        run.Control.PauseMenu();
        run.Control.LevelsMenuButton_Clicked();
        Assert.True(run.RunUntil(() => run.Scene == LevelManager.LEVELS_MENU, 5));
        // Leaving for the map clears the mid point, so the next visit begins with the intro. The
        // time scale and Paused flag are static and must be reset as well, or the menu would begin
        // frozen.
        Assert.Equal(0, SaveLoad.GetMidPointReached());
        Assert.Equal(1f, Time.timeScale);
        Assert.False(MainGameControl.Paused);
        Assert.Empty(run.T.LogSink.Errors);
    }

    [Fact]
    public void Resuming_while_the_cart_rolls_in_warns_and_returns_to_the_start()
    {
        using var run = Small();
        run.Load(SMALL, 0);
        run.Frames(2);
        run.Control.PauseMenu();
        run.Control.ResumeFromPauseMenu();
        // The warning is expected here and does not stop the resume: the state goes back to
        // StartingLevel and the roll-in still runs to its end.
        Assert.True(run.T.LogSink.Has(LogLevel.Warning, "_prevState not handled : - StartingLevel"));
        Assert.Equal(MainGameControlState.StartingLevel, run.State);
        run.WaitFor(MainGameControlState.ReadyToStart);
    }

    [Fact]
    public void Playing_the_check_level_through_reaches_the_finish_rolls_to_the_end_and_loads_the_map()
    {
        using var run = new LevelRun(SaveLoad.SetRatingPrompted);
        run.Load(midPoint: 0);
        // Tap to start, the jump over the gap (held briefly), a tap on the level-clear sign.
        run.H.Input.Source = ScriptedInputSource.Parse("620 tap 640 360\n1138 down 1100 400\n1150 up\n2200 tap 640 520\n");
        Assert.True(run.RunUntil(() => GameObject.FindObjectOfType<MainGameControl>()?.CurrentState == MainGameControlState.ReachedFinish, 2150));
        // The ride began with mid point 0, so the 3 was saved by passing the checkpoints on the
        // way.
        Assert.Equal(3, SaveLoad.GetMidPointReached());
        Assert.True(run.Control.LevelClearGui!.activeSelf);
        Assert.True(run.RunUntil(() => run.Cart.speed == 0f, 60), "the cart did not brake to a stop at the finish");
        Assert.True(run.RunUntil(() => run.Scene == LevelManager.LEVELS_MENU, 900), "the level's end did not lead to the map");
        Assert.Empty(run.T.LogSink.Errors);
    }

    [Fact]
    public void A_tap_beside_the_level_clear_sign_does_nothing()
    {
        // The rating prompt is marked as shown, or it would open after the tap on the sign and
        // hold the cart back.
        using var run = Small(SaveLoad.SetRatingPrompted);
        run.LoadAndStart(SMALL, 1);
        run.Control.ReachFinish();
        run.Frames(2);
        // A tap in the corner misses the sign, so both the sign and the finish must stay. The same
        // wait after the tap at 640 520 is enough for them to go.
        run.Input("0 tap 20 20");
        run.Frames(3);
        Assert.True(run.Control.LevelClearGui!.activeSelf);
        Assert.True(GameObject.Find("ReachFinish")!.activeSelf);
        run.Input("0 tap 640 520");
        run.Frames(3);
        Assert.False(run.Control.LevelClearGui.activeSelf);
        Assert.Null(GameObject.Find("ReachFinish"));
        // A top speed of 12 is set for the roll from the finish to the end, so it serves here and
        // in later tests as the sign that the finish has let the cart go.
        Assert.Equal(12f, run.Cart.maxTrackSpeed);
    }

    [Fact]
    public void A_heart_picked_up_before_a_crash_is_saved_with_the_lives_and_gone_after_the_reload()
    {
        using var run = Small();
        run.LoadAndStart(SMALL, 2);
        run.Control.PickedUpLife(0);
        run.Crash();
        run.WaitFor(MainGameControlState.ContinueScreen, 120);
        // The crash itself writes the picked-up life and the heart's flag, while the continue
        // screen is still open.
        Assert.Equal(1, SaveLoad.GetNumLives());
        Assert.Equal(new[] { true, false }, SaveLoad.GetCurrentLevelData(SMALL).Hearts);
        run.Control.RestartButton_Clicked();
        run.WaitFor(MainGameControlState.ReadyToStart, 120);
        // The saved flag removes the heart on the reload, so a crash cannot be used to collect it
        // twice. The life is still there because Restart, unlike Continue, does not spend one.
        Assert.Null(GameObject.Find("HeartGroup0"));
        Assert.Equal(1, run.Control.NumLives);
    }

    [Fact]
    public void The_first_finish_ever_offers_the_rating_prompt_and_the_cart_waits_until_it_closes()
    {
        using var run = Small();
        run.LoadAndStart(SMALL, 1);
        // Made hidden with the level while it is still due, so the finish only shows it.
        var finish = GameObject.Find("ReachFinish")!.GetComponent<ReachFinish>()!;
        // The argument true includes inactive objects; without it the hidden prompt would not be
        // found.
        var made = finish.ratingPromptParent!.GetComponentInChildren<RatingPrompt>(true);
        Assert.NotNull(made);
        Assert.False(made.gameObject.activeSelf);
        run.Control.ReachFinish();
        finish.Continue();
        // The prompt counts as shown from the moment it opens and not from its closing, so leaving
        // the game in between does not bring it back.
        Assert.True(SaveLoad.GetRatingPrompted());
        var prompt = GameObject.FindObjectOfType<RatingPrompt>()!;
        Assert.Same(made, prompt);
        Assert.True(run.Control.popupUI!.menuBackground!.activeSelf);
        // The top speed is still the default while the prompt is open. It changes to 12 only after
        // the prompt is closed.
        Assert.Equal(CoasterCar.DEFAULT_MAX_TRACK_SPEED, run.Cart.maxTrackSpeed);
        prompt.CloseButton_Clicked();
        Assert.True(run.RunUntil(() => run.Cart.maxTrackSpeed == 12f, 60));
        Assert.False(run.Control.popupUI.menuBackground.activeSelf);
    }

    [Fact]
    public void Once_the_rating_prompt_was_shown_a_level_makes_none_and_its_finish_goes_straight_on()
    {
        using var run = Small(SaveLoad.SetRatingPrompted);
        run.LoadAndStart(SMALL, 1);
        var finish = GameObject.Find("ReachFinish")!.GetComponent<ReachFinish>()!;
        Assert.Null(finish.ratingPromptParent!.GetComponentInChildren<RatingPrompt>(true));
        run.Control.ReachFinish();
        finish.Continue();
        Assert.True(run.RunUntil(() => run.Cart.maxTrackSpeed == 12f, 60));
        // Looks again after the finish, since a prompt made late would have been missed by the
        // first check.
        Assert.Null(finish.ratingPromptParent.GetComponentInChildren<RatingPrompt>(true));
    }

    /// <summary>
    /// The last row casts a number that has no name in the enum, so its message is the number
    /// itself, '99'.
    /// </summary>
    [Theory]
    [InlineData(MainGameControlState.None, "None")]
    [InlineData(MainGameControlState.StoppedAnimating, "StoppedAnimating")]
    [InlineData((MainGameControlState)99, "99")]
    public void Entering_a_state_without_an_entry_raises_naming_it_after_recording_it(MainGameControlState state, string message)
    {
        using var run = Small();
        run.LoadAndStart(SMALL, 1);
        var ex = Assert.Throws<NotImplementedException>(() => run.Control.ChangeState(state));
        Assert.Equal(message, ex.Message);
        // The new state is recorded and the exit of the old one has run before the exception is
        // raised, so a caller that catches it is left in the new state and not in Running.
        Assert.Equal(state, run.State);
        Assert.Equal(MainGameControlState.Running, run.Control.PrevState);
        // The exit action of the run ran: the game's display is hidden.
        Assert.False(run.Control.newPauseButton!.activeSelf);
    }

    [Fact]
    public void Re_entering_the_running_state_runs_its_exit_and_entry_again_and_the_shop_opens_only_from_the_continue_screen()
    {
        using var run = Small();
        run.LoadAndStart(SMALL, 1);
        // Hidden by hand while running, so the button can only come back if the entry action runs
        // again. A change to the same state must not be skipped as having no effect.
        run.Control.newPauseButton!.SetActive(false);
        run.Control.ChangeState(MainGameControlState.Running);
        Assert.True(run.Control.newPauseButton.activeSelf);
        // Re-entering also overwrites the previous state, which is now Running itself.
        Assert.Equal(MainGameControlState.Running, run.Control.PrevState);

        // Outside the continue screen the request is logged as an error and the state stays as it
        // was.
        run.Control.OnBeforeShopOpened();
        Assert.True(run.T.LogSink.Has(LogLevel.Error, "OnBeforeShopOpened _currentState != MainGameControlState.ContinueScreen - Not implemented"));
        Assert.Equal(MainGameControlState.Running, run.State);
    }

    [Fact]
    public void Pausing_at_the_finish_and_resuming_keeps_the_first_completion_and_the_back_key_closes_the_rating_prompt()
    {
        // The small level is loaded under a catalogue name, so that its finish counts as a
        // completed level. No highest level is saved, which makes it a first completion, and the
        // rating prompt is still due.
        using var run = new LevelRun(null, (LevelManager.CAVE_1, LevelRun.SMALL_LEVEL));
        run.LoadAndStart(LevelManager.CAVE_1, 1);
        run.Control.ReachFinish();
        run.Control.PauseMenu();
        run.Control.ResumeFromPauseMenu();
        Assert.Equal(MainGameControlState.ReachedFinish, run.State);
        Assert.True(run.Control.LevelClearGui!.activeSelf);
        // Resuming returns to the finish when Cave1 is already saved as completed. The note must
        // still say first time and not be replaced by the one for a level done before.
        Assert.Equal(LevelExitType.FinishedLevelForFirstTime, LevelManager.Instance.LastPlayedLevelInfo?.LevelExitType);

        GameObject.Find("ReachFinish")!.GetComponent<ReachFinish>()!.Continue();
        Assert.NotNull(GameObject.FindObjectOfType<RatingPrompt>());
        run.Input("0 press escape");
        Assert.True(run.RunUntil(() => run.Cart.maxTrackSpeed == 12f, 60), "the back key did not close the prompt");
        // With the prompt open the back key closes only the prompt; it must not open the pause
        // menu as it does during the ride.
        Assert.Equal(MainGameControlState.ReachedFinish, run.State);
    }
}
