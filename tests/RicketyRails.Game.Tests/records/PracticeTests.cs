using RicketyRails.Engine;
using Xunit;

namespace RicketyRails.Game.Tests;

/// <summary>Practice from the pause menu: from any checkpoint reached, for nothing, saving nothing, and saying so.</summary>
public class PracticeTests
{
    const string SMALL = "Small";

    static LevelRun Small(Action? prepare = null) => new(prepare, (SMALL, LevelRun.SMALL_LEVEL));

    sealed record Saved(int Lives, int Crystals, int MidPoint, int Deaths, string Records, string? Level, string? Highest);

    static Saved Snapshot(LevelRun run)
    {
        string dir = run.T.DataDir;
        // What is on the disk, once what the run handed to the writer has landed.
        run.H.Files.Flush();
        string Read(string name) => File.Exists(Path.Combine(dir, name)) ? File.ReadAllText(Path.Combine(dir, name)) : "";
        return new Saved(SaveLoad.GetNumLives(), SaveLoad.GetNumCrystals(), SaveLoad.GetMidPointReached(), SaveLoad.GetPlayerData().NumDeaths,
            Read(RecordBook.FILE_NAME), Read(SMALL + ".lvlsav"), SaveLoad.GetHighestLevelName());
    }

    /// <summary>A run past both checkpoints, paused, then practice from the first of them; what is saved as practice begins.</summary>
    static Saved PracticeFromFirstCheckpoint(LevelRun run)
    {
        run.LoadAndStart(SMALL, 1);
        Assert.True(run.RunUntil(() => run.Cart.transform.position.X > 80f, 900));
        run.Control.PauseMenu();
        run.Frames(1);
        var pause = run.Control.pauseMenuGui!.GetComponentInChildren<PauseRecords>()!;
        Assert.Equal(new[] { 1, 2, 3 }, run.Control.PracticeChoices());
        // The choice starts at the furthest checkpoint; one step back is the first.
        Assert.Equal(3, pause.Chosen);
        pause.Previous();
        Assert.Equal(2, pause.Chosen);
        Assert.Contains("checkpoint 1", pause.practiceLabel!.text, StringComparison.Ordinal);
        var old = run.Control;
        pause.Go();
        Assert.True(run.RunUntil(() => old.IsDestroyed, 5));
        run.WaitFor(MainGameControlState.ReadyToStart, 200);
        // What the ordinary run had reached is saved as it left; from here on practice must change nothing.
        var records = RecordBook.Current.Get(SMALL);
        Assert.Equal(3, records.Checkpoint);
        Assert.True(records.BestProgress > 40f);
        return Snapshot(run);
    }

    [Fact]
    public void Practice_starts_at_the_chosen_checkpoint_and_says_nothing_is_saved()
    {
        using var run = Small(() => SaveLoad.SetNumLives(2));
        PracticeFromFirstCheckpoint(run);
        Assert.True(Practice.Active);
        var start = GameObject.FindObjectOfType<StartLevel>()!;
        Assert.Equal(2, start.StartIndex);
        Assert.InRange(System.Numerics.Vector3.Distance(start.CheckPointPositions[2].GetPosition(), run.Cart.transform.position), 0f, 2f);
        var hud = GameObject.FindObjectOfType<RunHud>()!;
        Assert.True(hud.practiceNote!.activeInHierarchy);
        Assert.Contains("nothing saved", hud.practiceNote.GetComponentInChildren<Text>()!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_crash_in_practice_spends_no_life_and_saves_no_progress_or_records()
    {
        using var run = Small(() => SaveLoad.SetNumLives(2));
        var before = PracticeFromFirstCheckpoint(run);
        run.Control.TapToStartButton_Clicked();
        // Past the second checkpoint, then a crash: no continue screen, the same checkpoint again.
        Assert.True(run.RunUntil(() => run.Cart.transform.position.X > 90f, 900));
        var old = run.Control;
        run.Crash();
        Assert.True(run.RunUntil(() => old.IsDestroyed, 200));
        run.WaitFor(MainGameControlState.ReadyToStart, 200);
        Assert.True(Practice.Active);
        Assert.Equal(2, GameObject.FindObjectOfType<StartLevel>()!.StartIndex);
        Assert.Equal(before, Snapshot(run));
        Assert.Equal(2, run.Control.NumLives);
        Assert.False(File.Exists(Path.Combine(run.T.DataDir, ReplayStore.FOLDER, SMALL + ReplayStore.BEST)));
    }

    [Fact]
    public void A_finish_in_practice_records_no_completion_and_leaving_ends_practice()
    {
        using var run = Small();
        var before = PracticeFromFirstCheckpoint(run);
        run.Control.TapToStartButton_Clicked();
        run.WaitFor(MainGameControlState.ReachedFinish, 1200);
        Assert.Equal(before, Snapshot(run));
        var note = run.Control.LevelClearGui!.transform.Find(MainGameControl.CLEAR_NOTE)!.GetComponent<WorldText>()!;
        Assert.Equal("Practice: nothing saved", note.text);
        run.Control.LevelsMenuButton_Clicked();
        run.Frames(2);
        Assert.False(Practice.Active);
        // Back into the level from the map: an ordinary run again, from its start.
        run.Load(SMALL, 0);
        run.Frames(2);
        Assert.False(Practice.Active);
        Assert.Equal(0, GameObject.FindObjectOfType<StartLevel>()!.StartIndex);
    }

    [Fact]
    public void Restart_while_practising_ends_practice_and_restarts_the_level_for_real()
    {
        using var run = Small();
        PracticeFromFirstCheckpoint(run);
        var old = run.Control;
        run.Control.RestartButton_Clicked();
        Assert.True(run.RunUntil(() => old.IsDestroyed, 5));
        run.WaitFor(MainGameControlState.ReadyToStart, 200);
        Assert.False(Practice.Active);
        Assert.Equal(1, GameObject.FindObjectOfType<StartLevel>()!.StartIndex);
    }

    [Fact]
    public void A_checkpoint_not_reached_cannot_be_practised()
    {
        using var run = Small();
        run.LoadAndStart(SMALL, 1);
        Assert.Equal(new[] { 1 }, run.Control.PracticeChoices());
        run.Control.BeginPractice(3);
        run.Frames(2);
        Assert.False(Practice.Active);
        Assert.Contains(run.T.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("BeginPractice", StringComparison.Ordinal));
    }
}
