using RicketyRails.Engine;
using Xunit;

namespace RicketyRails.Game.Tests;

/// <summary>The records a level keeps as it is played: tries, crashes, progress, the best time and a finish's note.</summary>
public class LevelRecordsTests
{
    const string SMALL = "Small";

    static LevelRun Small(Action? prepare = null) => new(prepare, (SMALL, LevelRun.SMALL_LEVEL));

    static LevelRecord Stored(LevelRun run)
    {
        // A new host reads what reached the disk, not the running host's copy.
        using var reader = new TestHost(o => o.DataFolder = run.T.DataDir);
        reader.Host.MakeCurrent();
        var r = RecordBook.Current.Get(SMALL);
        run.H.MakeCurrent();
        return r;
    }

    [Fact]
    public void A_crash_counts_a_try_and_a_crash_and_keeps_the_furthest_progress()
    {
        using var run = Small();
        run.LoadAndStart(SMALL, 1);
        Assert.Equal(1, Stored(run).Attempts);
        Assert.True(run.RunUntil(() => run.Cart.transform.position.X > 100f, 600));
        run.Crash();
        run.WaitFor(MainGameControlState.ContinueScreen, 120);
        var r = Stored(run);
        Assert.Equal((1, 1), (r.Attempts, r.Crashes));
        // From the start point (x 12) to the finish (x 160): about 60% of the way.
        Assert.InRange(r.BestProgress, 55f, 75f);
        Assert.Null(r.BestTime);
        Assert.Equal(3, r.Checkpoint);
        Assert.Empty(run.T.LogSink.Errors);
    }

    [Fact]
    public void A_finish_keeps_its_time_as_the_best_and_a_slower_one_leaves_it()
    {
        using var run = Small(() => GameOptions.Current.SetRunTimer(true));
        run.LoadAndStart(SMALL, 1);
        run.WaitFor(MainGameControlState.ReachedFinish, 1200);
        var records = run.Control.records!;
        Assert.True(records.NewBest);
        // The HUD's timer stops at the run's time, as the sign gives it.
        run.Frames(2);
        Assert.Equal(RunClock.Format(records.RunTime), GameObject.FindObjectOfType<RunHud>()!.timer!.Shown.ToString());
        var first = Stored(run);
        Assert.Equal(100f, first.BestProgress);
        Assert.NotNull(first.BestTime);
        // The run's time: the ride from the tap to the finish line at the cart's usual speeds.
        Assert.InRange(first.BestTime!.Value, 3f, 30f);
        Assert.Equal(records.RunTime, first.BestTime.Value);
        var note = run.Control.LevelClearGui!.transform.Find(MainGameControl.CLEAR_NOTE)!.GetComponent<WorldText>()!;
        Assert.Equal("New best! " + RunClock.Format(records.RunTime), note.Shown.ToString());

        // The same level again, braking for a second on the way: slower, so the best stays.
        run.LoadAndStart(SMALL, 1);
        run.Input("10 key space\n70 keyup space");
        run.WaitFor(MainGameControlState.ReachedFinish, 1200);
        Assert.False(run.Control.records!.NewBest);
        var second = Stored(run);
        Assert.Equal(2, second.Attempts);
        Assert.Equal(first.BestTime, second.BestTime);
        note = run.Control.LevelClearGui!.transform.Find(MainGameControl.CLEAR_NOTE)!.GetComponent<WorldText>()!;
        Assert.Equal("Best " + RunClock.Format(first.BestTime.Value), note.Shown.ToString());
    }

    [Fact]
    public void A_run_continued_from_a_checkpoint_finishes_without_setting_a_best_time()
    {
        using var run = Small();
        run.LoadAndStart(SMALL, 3);
        run.WaitFor(MainGameControlState.ReachedFinish, 1200);
        var r = Stored(run);
        Assert.Equal(100f, r.BestProgress);
        Assert.Null(r.BestTime);
        Assert.False(run.Control.records!.NewBest);
    }

    [Fact]
    public void A_run_leaves_its_replay_as_the_replay_file_of_its_recording_writes_it()
    {
        using var run = Small();
        run.LoadAndStart(SMALL, 1);
        run.WaitFor(MainGameControlState.ReachedFinish, 1200);
        int frames = ((InputRecording)run.H.Input.Recorder!).Frames;
        run.Control.LevelsMenuButton_Clicked();
        run.Frames(2);
        run.H.Files.Flush();
        // Written in place from the recording; read back and written again, it is the same text.
        string text = File.ReadAllText(Path.Combine(run.T.DataDir, ReplayStore.FOLDER, SMALL + ReplayStore.LAST));
        var replay = ReplayFile.Parse(text, SMALL);
        Assert.Equal(text, replay.Write());
        Assert.InRange(replay.FinishFrame, frames - 3, frames);
        Assert.True(replay.Frames >= frames);
        Assert.True(replay.Path.Length >= 8 * 60, "the cart's path of the ride");
        Assert.Equal(text, File.ReadAllText(Path.Combine(run.T.DataDir, ReplayStore.FOLDER, SMALL + ReplayStore.BEST)));
    }

    [Fact]
    public void Leaving_before_the_tap_to_start_is_no_try()
    {
        using var run = Small();
        run.Load(SMALL, 1);
        run.WaitFor(MainGameControlState.ReadyToStart);
        run.Control.LevelsMenuButton_Clicked();
        run.Frames(2);
        Assert.Equal(0, Stored(run).Attempts);
        Assert.False(File.Exists(Path.Combine(run.T.DataDir, ReplayStore.FOLDER, SMALL + ReplayStore.LAST)));
    }

    [Fact]
    public void The_pause_menu_shows_this_run_against_the_best()
    {
        using var run = Small(() => RecordBook.Current.Save(SMALL, new LevelRecord { Attempts = 3, BestProgress = 80f }));
        run.LoadAndStart(SMALL, 1);
        Assert.True(run.RunUntil(() => run.Cart.transform.position.X > 60f, 600));
        run.Control.PauseMenu();
        run.Frames(1);
        var pause = run.Control.pauseMenuGui!.GetComponentInChildren<PauseRecords>()!;
        Assert.InRange(pause.fill!.sizeDelta.X, PauseRecords.BAR_WIDTH * 0.25f, PauseRecords.BAR_WIDTH * 0.45f);
        Assert.Equal(-PauseRecords.BAR_WIDTH / 2f + PauseRecords.BAR_WIDTH * 0.8f, pause.bestMark!.anchoredPosition.X, 3);
        Assert.Contains("Best 80%", pause.summary!.text, StringComparison.Ordinal);
    }
}
