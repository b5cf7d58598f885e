/*
 * Checks the list of levels, what a finish writes to the save, the timing of the last level's
 * ending, and which hearts are placed for a player. The catalogue, skill and heart tests need only
 * a TestHost made current, because they call the managers directly. The finish and ending tests go
 * through LevelRun, which loads a level from JSON text, steps frames and exposes the level's
 * control. Progress is seeded through SaveLoad before the code that reads it runs, and results are
 * read back from SaveLoad afterwards.
 */
using RicketyRails.Engine;
using Xunit;

namespace RicketyRails.Game.Tests;

/// <summary>The level catalogue and progression, the finish's records, the last level's ending, and hearts by skill.</summary>
public class LevelCatalogueTests
{
    [Fact]
    public void Every_scene_has_its_build_index_in_the_catalogue_order()
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        _ = LevelManager.Instance;
        Assert.Equal(17, LevelManager.SceneNames.Count);
        // The first 17 build indices must match the catalogue's order, while the host may hold
        // further scenes after them. Cave1 at 4 and Lava2 at 16 leave 16 - 4 + 1 = 13 levels,
        // which is the last level number checked below.
        Assert.Equal(LevelManager.SceneNames, t.Host.Scenes.Names.Take(17));
        Assert.Equal(4, t.Host.Scenes.BuildIndexOf(LevelManager.CAVE_1));
        Assert.Equal(16, t.Host.Scenes.BuildIndexOf(LevelManager.LAVA_2));
        Assert.Equal(13, LevelManager.Instance.LastLevelNumber);
        Assert.Equal("Ruins1", LevelManager.Levels[5].SceneName);
        Assert.Equal("RatNest1", LevelManager.Levels[8].SceneName);
        foreach (var name in LevelManager.Levels.Select(l => l.SceneName)) Assert.True(t.Host.Scenes.Exists(name), name);
    }

    [Fact]
    public void A_fresh_install_has_no_progress_and_starts_with_the_cut_scene()
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        var m = LevelManager.Instance;
        Assert.Equal(0, m.GetHighestCompletedLevelNumber());
        Assert.False(m.IsLevelCompleted(LevelManager.CAVE_1));
        Assert.False(m.IsLevelCompleted(""));
        Assert.Null(m.LastPlayedLevelInfo);
    }

    [Fact]
    public void Unknown_names_and_numbers_are_logged_and_change_nothing()
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        var m = LevelManager.Instance;
        SaveLoad.SetHighestLevelName("Cave9");
        Assert.Null(m.GetHighestCompletedLevel());
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "GetHighestCompletedLevel - highest saved level name 'Cave9' is missing from the list\n"));
        Assert.False(m.IsLevelCompleted("Moon1"));
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "IsLevelCompleted - level name 'Moon1' is missing from the list\n"));
        // A mid point is planted so that the refused GoToLevel can be seen to leave it alone.
        // Level 14 is one past the last level, 13.
        SaveLoad.SetMidPointReached(5);
        m.GoToLevel(14);
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "GoToLevel - level '14' is missing from the list\n"));
        Assert.False(t.Host.Scenes.LoadPending);
        Assert.Equal(5, SaveLoad.GetMidPointReached());
    }

    /// <summary>
    /// The third row replays Cave1 with Cave3 already done: the highest level must not drop back,
    /// and the note says the level was completed before. In the fourth row the last level is
    /// finished and leaves no note for the map.
    /// </summary>
    public static TheoryData<string?, string, string?, LevelExitType?> Finishes => new()
    {
        // highest before, level finished, highest after, the note left for the map
        { null, LevelManager.CAVE_1, LevelManager.CAVE_1, LevelExitType.FinishedLevelForFirstTime },
        { LevelManager.CAVE_1, LevelManager.CAVE_2, LevelManager.CAVE_2, LevelExitType.FinishedLevelForFirstTime },
        { LevelManager.CAVE_3, LevelManager.CAVE_1, LevelManager.CAVE_3, LevelExitType.FinishedAlreadyCompletedLevel },
        { LevelManager.LAVA_1, LevelManager.LAVA_2, LevelManager.LAVA_2, null },
    };

    [Theory]
    [MemberData(nameof(Finishes))]
    public void The_finish_saves_records_the_completion_and_leaves_the_note_once(string? before, string level, string? after, LevelExitType? note)
    {
        using var run = new LevelRun(() =>
        {
            if (before is not null) SaveLoad.SetHighestLevelName(before);
            SaveLoad.SetNumLives(3);
            // Marks the rating prompt as already shown, so it plays no part in this finish.
            SaveLoad.SetRatingPrompted();
        }, (level, LevelRun.SMALL_LEVEL));
        run.Load(level, 1);
        run.WaitFor(MainGameControlState.ReadyToStart);
        run.Control.TapToStartButton_Clicked();
        run.Control.PickedUpCrystal();
        run.Control.PickedUpLife(0);
        run.Control.ReachFinish();
        Assert.Equal(MainGameControlState.ReachedFinish, run.State);
        Assert.Equal(after, SaveLoad.GetHighestLevelName());
        // The finish writes what was gathered during the run: one crystal, 3 + 1 lives, and a flag
        // for heart 0 of the level's two.
        Assert.Equal(1, SaveLoad.GetNumCrystals());
        Assert.Equal(4, SaveLoad.GetNumLives());
        Assert.Equal(new[] { true, false }, SaveLoad.GetCurrentLevelData(level).Hearts);
        Assert.False(run.Control.newPauseButton!.activeSelf);
        // Reading the note also clears it, so a single read is kept in a local and the second read
        // below must give null. Another read added in between would change the result.
        var info = LevelManager.Instance.LastPlayedLevelInfo;
        Assert.Equal(note, info?.LevelExitType);
        if (info is not null) Assert.Equal(level, info.Level.SceneName);
        Assert.Null(LevelManager.Instance.LastPlayedLevelInfo);
    }

    /// <summary>
    /// The ending stands at 30, well before the finish at 150, so the cart released at 8 meets it
    /// soon and never has to pass the finish. A finish must still be given, since a level file
    /// without one is refused.
    /// </summary>
    const string LAST_LEVEL = """
    { "world": "Lava",
      "tracks": [ { "name": "Main", "nodes": [ [0, 0], [60, 0], [120, 0], [180, 0] ] } ],
      "start": { "intro": { "track": "Main", "at": 1 }, "at": { "track": "Main", "at": 8 } },
      "finish": { "track": "Main", "at": 150 },
      "end": { "track": "Main", "at": 30, "last": true, "camera": [40, 30, -60], "fadeOut": 4 } }
    """;

    [Fact]
    public void The_last_levels_ending_fades_to_white_after_two_seconds_shows_the_end_after_six_then_the_map()
    {
        using var run = new LevelRun(() => SaveLoad.SetHighestLevelName(LevelManager.LAVA_1), (LevelManager.LAVA_2, LAST_LEVEL));
        run.Load(LevelManager.LAVA_2, 1);
        run.WaitFor(MainGameControlState.ReadyToStart);
        run.Control.TapToStartButton_Clicked();
        var ending = GameObject.FindObjectOfType<EndLastLevel>()!;
        var fade = run.Control.blackScreenFade!;
        // The pending Complete call is the sign that the cart has entered the ending, so the
        // frames are counted from here.
        Assert.True(run.RunUntil(() => ending.IsInvoking(nameof(EndLastLevel.Complete)), 300), "the cart never reached the ending");
        Assert.True(run.Cart.autoControl);
        int entered = run.H.Time.frameCount;
        // Frames run at 60 a second, so two seconds are 120 frames: after 119 the fade is still
        // hidden, after 121 it is active. Its alpha is then close to 0 because the four-second
        // fade has only just begun.
        run.Frames(119);
        Assert.False(fade.gameObject.activeSelf);
        run.Frames(2);
        Assert.True(fade.gameObject.activeSelf);
        Assert.Equal(1f, fade.color.g); // white, not the black of the fade-in
        Assert.InRange(fade.color.a, 0f, 0.05f);
        Assert.True(run.RunUntil(() => run.Scene == LevelManager.FINISHED_GAME, 400));
        // Six seconds are 360 frames, with a little room on both sides for the scene change.
        Assert.InRange(run.H.Time.frameCount - entered, 358, 364);
        Assert.Equal(LevelManager.LAVA_2, SaveLoad.GetHighestLevelName());
        // The end picture fades in over its four seconds and goes back to the map by itself.
        int shown = run.H.Time.frameCount;
        Assert.True(run.RunUntil(() => run.Scene == LevelManager.LEVELS_MENU, 400));
        Assert.InRange(run.H.Time.frameCount - shown, (int)(FinishedGame.FADE_IN_TIME * 60) - 3, (int)(FinishedGame.FADE_IN_TIME * 60) + 6);
    }

    /// <summary>
    /// With no level done, the skill starts at 4 and loses one per crash, down to 0. With levels
    /// done, the rows fit 10 - 1.25 times the crashes per level, rounded up: 7 crashes over one
    /// level give 1.25, so 2, and 5 over three give about 7.9, so 8. It reaches 0 at eight crashes
    /// per level, which for Lava2, the 13th, is 104.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 4)]
    [InlineData(null, 3, 1)]
    [InlineData(null, 4, 0)]
    [InlineData(null, 9, 0)]
    [InlineData("Cave1", 0, 10)]
    [InlineData("Cave1", 1, 9)]
    [InlineData("Cave1", 4, 5)]
    [InlineData("Cave1", 7, 2)]
    [InlineData("Cave1", 8, 0)]
    [InlineData("Cave3", 5, 8)]
    [InlineData("Lava2", 103, 1)]
    [InlineData("Lava2", 104, 0)]
    public void The_skill_falls_with_crashes_per_completed_level(string? highest, int deaths, int skill)
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        if (highest is not null) SaveLoad.SetHighestLevelName(highest);
        Assert.Equal(skill, PlayerSkillManager.GetPlayerSkill(deaths));
    }

    /// <summary>Heart groups with the given skill limits, set up from <paramref name="saved"/> for a player of skill 4 (no level done, no crashes).</summary>
    static (HeartsControl control, HeartItemGroup[] groups) Hearts(TestHost t, bool[]? saved, params int[] maxSkills)
    {
        // The position of a limit in maxSkills becomes the index of the group, which is also the
        // index of its flag in the saved array.
        var groups = maxSkills.Select((m, i) =>
        {
            var g = new GameObject("Group" + i).AddComponent<HeartItemGroup>();
            g.MaxSkill = m;
            g.heartLife = new GameObject("Heart" + i).AddComponent<HeartLife>();
            g.heartLife.transform.SetParent(g.transform, false);
            return g;
        }).ToArray();
        var control = new GameObject("Hearts").AddComponent<HeartsControl>();
        control.heartItemGroups = groups;
        control.SetupHearts(saved, 0);
        // One frame passes so that groups removed by the setup are gone before a test looks at
        // IsDestroyed.
        t.Frames(1);
        return (control, groups);
    }

    [Fact]
    public void Hearts_are_placed_for_players_up_to_their_skill_and_never_again_once_collected()
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        var (control, groups) = Hearts(t, new[] { false, true, false, false }, 10, 10, 4, 3);
        Assert.False(groups[0].IsDestroyed);
        Assert.True(groups[1].IsDestroyed);  // collected in an earlier run
        Assert.False(groups[2].IsDestroyed); // skill 4 is within 4
        Assert.True(groups[3].IsDestroyed);  // only for players of skill 3 or less
        Assert.Equal(0, groups[0].heartLife!.Index);
        Assert.Equal(2, groups[2].heartLife!.Index);
        control.PickedUpHeart(2);
        // The same array comes back from each call, so a caller that writes into it also changes
        // what later calls return.
        Assert.Same(control.GetSaveData(), control.GetSaveData());
        // Flag 1 comes from the save and flag 2 from the pickup just made. Group 3 was removed for
        // skill alone, so it must not be recorded as collected.
        Assert.Equal(new[] { false, true, true, false }, control.GetSaveData());
    }

    /// <summary>
    /// There are five groups in both rows. Three saved flags are kept and the two missing ones
    /// become false; of seven saved flags the first five are kept and the rest dropped.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { true, false, true, false, false })]
    [InlineData(7, new[] { true, false, true, false, true })]
    public void Saved_flags_of_another_length_keep_what_lines_up(int savedLength, bool[] expected)
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        var saved = new[] { true, false, true, false, true, true, true }.Take(savedLength).ToArray();
        var (control, _) = Hearts(t, saved, 10, 10, 10, 10, 10);
        Assert.Equal(expected, control.GetSaveData());
    }
}
