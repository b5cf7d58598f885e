/*
 * Replays recorded runs inside the test process and, for one level, through the headless program,
 * then compares the resulting report with the one stored in the solution file. Reports are
 * compared as exact text, so the simulation has to give the same result on each run. The solution
 * files are listed when the tests are discovered, so a new recording is covered without a code
 * change. The remaining tests cover what this rests on: the file parser's errors, the solver's
 * LevelRun and the ordering rules of PlanInputSource.
 */
using System.Numerics;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Desktop.Tests;

/// <summary>
/// Every recorded run under content/levels/solutions/ still plays through its level: the same report
/// on the level's last frame and the map one frame later. A change to a level, the cart or anything
/// on the way that breaks a known route fails here.
/// </summary>
public class SolutionReplayTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content", "levels", SolutionFile.FOLDER);

    /// <summary>
    /// Directory listings come in no guaranteed order, so the ordinal sort keeps the cases in the
    /// same order on each machine. Only file names are passed on, and callers join them to the
    /// folder again; SceneryArcTests draws its cases from here too.
    /// </summary>
    public static TheoryData<string> Solutions()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*.txt").OrderBy(f => f, StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Solutions))]
    public void A_recorded_run_still_reaches_the_end_with_the_same_report(string file)
    {
        var solution = SolutionFile.Parse(File.ReadAllText(Path.Combine(Folder, file)), file);
        // Checked before the replay, so a renamed or deleted level fails with the name of the
        // recording that still points to it.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "levels", solution.Level + ".json")), $"{file} names level '{solution.Level}', which has no file");
        var replayed = solution.Replay(GameContent.Catalog());
        Assert.Equal(solution.Report, replayed.Report);
        // The last level ends in the end-of-game picture, every other level on the map.
        Assert.Equal(solution.Level == LevelManager.Levels[^1].SceneName ? LevelManager.FINISHED_GAME : LevelManager.LEVELS_MENU, replayed.SceneAfter);
    }

    [Fact]
    public void Every_level_with_a_file_has_a_recorded_run()
    {
        var levels = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "*.json").Select(Path.GetFileNameWithoutExtension);
        // Coverage goes by the level named inside each recording, not by the recording's file
        // name, so several recordings may serve one level.
        var solved = Directory.GetFiles(Folder, "*.txt").Select(f => SolutionFile.Parse(File.ReadAllText(f), Path.GetFileName(f)).Level).ToHashSet();
        var missing = levels.Where(l => !solved.Contains(l!)).ToList();
        Assert.True(missing.Count == 0, "no recorded run for " + string.Join(", ", missing) + " (record one with the bench tool: solve LEVEL --write)");
    }

    [Fact]
    public void The_program_replays_the_level_check_run_to_the_same_report()
    {
        string path = Path.Combine(Folder, "LevelCheck.txt");
        var solution = SolutionFile.Parse(File.ReadAllText(path), "LevelCheck.txt");
        var (code, output, error) = DesktopRun.RunSplit("--headless", "--scene", solution.Level, "--frames", solution.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", path, "--report");
        Assert.True(code == 0, error);
        // The report is the last non-empty line of standard output. Trimming also removes the
        // carriage return that splitting on '\n' leaves behind on Windows.
        Assert.Equal(solution.Report, output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1]);
    }

    [Fact]
    public void The_search_judges_the_recorded_ride_finished_with_its_report_and_no_input_a_crash_at_the_gap()
    {
        var solution = SolutionFile.Parse(File.ReadAllText(Path.Combine(Folder, "LevelCheck.txt")), "LevelCheck.txt");
        // Only the riding inputs (the right half held); the run answers the panels itself.
        var events = ScriptedInputSource.Parse(solution.Script).Events;
        var ride = new List<ScriptedInputSource.Event>();
        // Each press is taken with the event right after it, which must be its release, so the
        // script may not interleave other events or end on a press. A press at x 900 is kept with
        // its release; one at 640 is dropped with it.
        for (int i = 0; i < events.Count; i++)
            if (events[i].Kind == "down" && events[i].Position.X > 700f) ride.AddRange(new[] { events[i], events[i + 1] });
        Assert.NotEmpty(ride);

        var run = new LevelRun("LevelCheck").Play(ride);
        Assert.True(run.Finished, run.Failure);
        // The end frame must match as well, so the run has to answer the panels without costing or
        // saving a frame against the recording.
        Assert.Equal((solution.Frames, solution.Report), (run.EndFrame, run.Report));

        var none = new LevelRun("LevelCheck").Play(Array.Empty<ScriptedInputSource.Event>());
        Assert.False(none.Finished);
        Assert.Contains("crashed", none.Failure);
        // The range shows that the cart rode on to the gap and did not fail near the start,
        // without tying the test to an exact crash position.
        Assert.InRange(none.MaxX, 150f, 260f);
    }

    /// <summary>
    /// Each of the first four rows lacks or spoils one header. The last has sound headers and a bad
    /// event, and its line number counts the three header lines.
    /// </summary>
    [Theory]
    [InlineData("# frames 10\n# report {}\n", "no '# level NAME' line")]
    [InlineData("# level LevelCheck\n# report {}\n", "no '# frames N' line")]
    [InlineData("# level LevelCheck\n# frames 0\n# report {}\n", "'# frames 0' is not a frame count")]
    [InlineData("# level LevelCheck\n# frames 10\n", "no '# report {...}' line")]
    [InlineData("# level LevelCheck\n# frames 10\n# report {}\n12 jump\n", "line 4: unknown event 'jump'")]
    public void A_faulty_solution_file_is_named_with_what_is_wrong(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => SolutionFile.Parse(text, "Broken.txt"));
        Assert.Contains("Broken.txt", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_plan_takes_events_only_for_frames_still_to_come_and_keeps_same_frame_order()
    {
        var plan = new PlanInputSource(new[] { new ScriptedInputSource.Event(5, "key", "space", Vector2.Zero) });
        // Polling frame 3 uses that frame up, so the tap on 3 below is refused while one on 4 is
        // still accepted.
        plan.Poll(new RawInput(), 3);
        Assert.Throws<ArgumentException>(() => plan.AddTap(3, new Vector2(1, 1)));
        // Frame 9 is still to come, so it is the unknown kind "click" that gets this event
        // refused.
        Assert.Throws<ArgumentException>(() => plan.Add(new ScriptedInputSource.Event(9, "click", "", Vector2.Zero)));
        plan.Add(new ScriptedInputSource.Event(5, "keyup", "space", Vector2.Zero));
        // A tap becomes a press on its frame and a release on the next, here 4 and 5. The release
        // was added last, so it follows the two key events already on frame 5.
        plan.AddTap(4, new Vector2(640, 360));
        Assert.Equal(new[] { "4 down 640 360", "5 key space", "5 keyup space", "5 up" }, PlanInputSource.Lines(plan.Events));
    }
}
