/*
 * Checks that player options reach the audio, quality and input settings, the preference file and
 * the prompts that name keys. The first class sets options through GameOptions and reads the file
 * back with a separate store, or plants a bad file and loads it. The second looks at the reduced
 * flash and the key names in texts. The third starts a small level, feeds it scripted input and
 * checks the pause state frame by frame; its tests begin from the level that Running returns.
 */
using RicketyRails.Engine;
using Xunit;

namespace RicketyRails.Game.Tests;

public class OptionsTests
{
    /// <summary>
    /// Opens a second store over the same data folder, so the asserts see what was written to the
    /// file and not values held in memory by the running game.
    /// </summary>
    static PreferenceStore OnDisk(TestHost t) => new(t.DataDir, new DiskFileStore());

    [Fact]
    public void Volumes_and_toggles_apply_at_once_and_come_back_in_the_next_run()
    {
        using var t = new TestHost();
        var o = GameOptions.Current;
        o.SetMusicVolume(30);
        o.SetSoundVolume(150); // clamped
        o.SetReducedFlashes(true);
        o.SetQuality(QualitySettings.FAST);
        // The percentage becomes a fraction: 30 gives 0.3, and the requested 150 is first cut to
        // 100, which gives 1.
        Assert.Equal(0.3f, t.Host.Audio.Music.volume, 3);
        Assert.Equal(1f, t.Host.Audio.effectsVolume, 3);
        Assert.Equal(QualitySettings.FAST, QualitySettings.GetQualityLevel());

        // What the next start reads from the disk.
        var disk = OnDisk(t);
        Assert.Equal((30, 100, 1, QualitySettings.FAST),
            (disk.GetInt(GameOptions.MUSIC_VOLUME), disk.GetInt(GameOptions.SOUND_VOLUME), disk.GetInt(GameOptions.REDUCED_FLASHES), disk.GetInt(SaveLoad.QUALITY)));
    }

    [Theory]
    [InlineData(GameOptions.MUSIC_VOLUME, "101", "outside 0..100")]
    [InlineData(GameOptions.MUSIC_VOLUME, "-5", "outside 0..100")]
    [InlineData(GameOptions.SOUND_VOLUME, "\"loud\"", "instead of a number")]
    [InlineData(GameOptions.FULL_SCREEN, "2", "outside 0..1")]
    [InlineData("Quality", "7", "outside 0..1")]
    [InlineData("OptionsBindJumpKey", "\"Not A Key\"", "not a key name")]
    [InlineData("OptionsBindJumpKey", "\"pad a\"", "not a key name")]
    [InlineData("OptionsBindJumpPad", "3", "a number instead of a key name")]
    public void A_damaged_value_falls_back_to_its_default_and_is_logged_by_key(string key, string json, string why)
    {
        using var t = new TestHost();
        Directory.CreateDirectory(t.DataDir);
        // Quoted values go into the "strings" section and bare ones into "ints", so the Quality
        // row writes {"ints": {"Quality": 7}}. A word given for a volume, or a number given for a
        // pad button, therefore sits in the section of the wrong type under the right key.
        File.WriteAllText(Path.Combine(t.DataDir, PreferenceStore.FILE_NAME), $"{{\"{(json.StartsWith('"') ? "strings" : "ints")}\": {{\"{key}\": {json}}}}}");
        var o = GameOptions.Load();
        // The full set is compared on each row, so one bad value must not disturb the options
        // beside it.
        Assert.Equal((100, 100, false, QualitySettings.FANTASTIC), (o.MusicVolume, o.SoundVolume, o.FullScreen, o.Quality));
        Assert.Equal(("return", "pad a"), (Input.Bindings.Key("jump"), Input.Bindings.Pad("jump")));
        Assert.Contains(t.LogSink.Entries, e => e.Message.Contains($"'{key}'") && e.Message.Contains(why));
    }

    [Fact]
    public void A_remapped_key_persists_swaps_and_shows_in_the_prompt()
    {
        using var t = new TestHost();
        GameOptions.Current.Bind("jump", "space");
        // Space belonged to brake, so brake takes over the key that jump gave up; otherwise one
        // key would drive both actions.
        Assert.Equal(("space", "return"), (Input.Bindings.Key("jump"), Input.Bindings.Key("brake")));
        Assert.Equal("Space: jump    Return: brake", BindingPrompt.Describe(Input.Bindings));

        var disk = OnDisk(t);
        // Both halves of the swap have to be stored, not just the key the player chose.
        Assert.Equal(("space", "return"), (disk.GetString("OptionsBindJumpKey"), disk.GetString("OptionsBindBrakeKey")));
    }
}

public class ReducedEffectsAndPromptTests
{
    [Theory]
    [InlineData(false, 1.25f)]
    [InlineData(true, 0.625f)]
    public void Reduced_flashes_shrink_the_checkpoint_flash(bool reduced, float scaleAfterTenthSecond)
    {
        using var t = new TestHost();
        GameOptions.Current.SetReducedFlashes(reduced);
        var go = new GameObject("Flash");
        // The object stays inactive until FlashFade is attached, so the six frames are counted
        // from the moment it turns active with the component in place.
        go.SetActive(false);
        go.AddComponent<FlashFade>();
        go.SetActive(true);
        t.Frames(6);
        Assert.Equal(scaleAfterTenthSecond, go.transform.localScale.X, 2);
    }

    /// <summary>
    /// The text is written with Return for jump and Space for brake, and those words give way to
    /// the bound keys. The swapped row rules out two replacements in a row: Return to Space and
    /// then Space to Return would leave "Return" in both places.
    /// </summary>
    [Theory]
    [InlineData("return", "space", "In the air: hold Return to jump higher, Space to brake.")]
    [InlineData("space", "return", "In the air: hold Space to jump higher, Return to brake.")]
    [InlineData("j", "left shift", "In the air: hold J to jump higher, Left Shift to brake.")]
    public void Tutorial_texts_name_the_bound_keys(string jump, string brake, string shown)
    {
        using var t = new TestHost();
        Input.Bindings.Bind("jump", jump);
        Input.Bindings.Bind("brake", brake);
        Assert.Equal(shown, BindingPrompt.NameBoundKeys("In the air: hold Return to jump higher, Space to brake."));
        Assert.Equal("click / hold", BindingPrompt.NameBoundKeys("click / hold"));
    }
}

/// <summary>A running level under the pad, the window's focus and the options panel.</summary>
public class LevelPadAndFocusTests
{
    /// <summary>
    /// Starts the level through the same handler as the start button, after waiting for
    /// ReadyToStart. The caller owns the returned run and must dispose it.
    /// </summary>
    static LevelRun Running()
    {
        var run = new LevelRun(null, ("Small", LevelRun.SMALL_LEVEL));
        run.Load("Small", 1);
        run.WaitFor(MainGameControlState.ReadyToStart);
        run.Control.TapToStartButton_Clicked();
        run.Frames(2);
        return run;
    }

    [Theory]
    [InlineData("0 blur")]
    [InlineData("0 padplug")]
    [InlineData("0 padpress start")]
    [InlineData("0 press escape")]
    public void Focus_loss_a_pad_plugged_in_and_the_pause_inputs_pause_a_running_level(string script)
    {
        using var run = Running();
        // Guards the test's premise: without it, a level that was already paused would pass.
        Assert.Equal(MainGameControlState.Running, run.State);
        run.Input(script);
        run.Frames(1);
        Assert.Equal(MainGameControlState.PausedMenu, run.State);
        Assert.True(run.Control.pauseMenuGui!.activeSelf);
    }

    [Fact]
    public void A_pad_pulled_out_pauses_too()
    {
        using var run = Running();
        run.Input("0 padplug\n5 padunplug");
        run.Frames(1);
        Assert.Equal(MainGameControlState.PausedMenu, run.State);
        // Plugging the pad in has already paused the level, so it must be resumed before the
        // unplugging can show an effect. One, two and three frames make six, numbered 0 to 5, and
        // the last one carries the "5 padunplug" event.
        run.Control.ResumeFromPauseMenu();
        run.Frames(2);
        Assert.Equal(MainGameControlState.Running, run.State);
        run.Frames(3);
        Assert.Equal(MainGameControlState.PausedMenu, run.State);
    }

    [Theory]
    [InlineData("0 key return\n3 keyup return")]
    [InlineData("0 pad a\n3 padup a")]
    public void The_jump_key_and_the_pad_a_button_both_jump_the_cart(string script)
    {
        using var run = Running();
        // Gives the cart time to settle on the track, which the next assert confirms before the
        // jump.
        run.Frames(60);
        Assert.IsType<OnTrackAction>(run.Cart.Current());
        run.Input(script);
        // Only frames 0 and 1 run, so the button is still held when the cart is checked; its
        // release is scripted for frame 3.
        run.Frames(2);
        Assert.IsNotType<OnTrackAction>(run.Cart.Current());
        Assert.Null(run.Cart.track);
    }

    [Fact]
    public void Options_from_the_pause_menu_close_on_back_leaving_the_menu_open()
    {
        using var run = Running();
        run.Control.PauseMenu();
        run.Frames(1);
        run.Control.OptionsButton_Clicked();
        run.Frames(1);
        Assert.True(OptionsScreen.IsOpen);
        // The pad moves the focus and B closes the panel; the pause menu stays.
        run.Input("0 padpress down\n2 padpress b");
        run.Frames(1);
        Assert.Equal(1, GameObject.FindObjectOfType<OptionsControl>()!.Focus);
        // Frame 0 moved the focus; these three frames cover 1 to 3 and so include the press of B
        // on frame 2.
        run.Frames(3);
        Assert.False(OptionsScreen.IsOpen);
        Assert.Equal(MainGameControlState.PausedMenu, run.State);
    }
}
