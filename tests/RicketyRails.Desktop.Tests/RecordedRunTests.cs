/*
 * Rides the LevelCheck level from its solution script in a host inside the test process, reads the
 * replay files the host leaves in its data folder, and plays them back through ReplayPlayer or the
 * desktop program. PlayLevelCheck does the riding, and BestRunText calls it and keeps only the
 * text of the best run. The ghost tests parse that text and hand it to HostKeepingBest, which puts
 * it in place before the level is loaded. SaveLoad and SceneManager are static and work on the
 * current host, so MakeCurrent has to come before them.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Desktop.Tests;

/// <summary>
/// Runs played in a host are kept as replays that play back to the same report, a replay the
/// build no longer plays the same is named out of date, and the ghost rides the best run's path.
/// </summary>
public class RecordedRunTests
{
    static readonly string Solutions = Path.Combine(AppContext.BaseDirectory, "content", "levels", SolutionFile.FOLDER);

    static SolutionFile LevelCheckRun() => SolutionFile.Parse(File.ReadAllText(Path.Combine(Solutions, "LevelCheck.txt")), "LevelCheck.txt");

    /// <summary>
    /// Only makes up a name that no other test uses; nothing is created on disk here.
    /// </summary>
    static string NewFolder() => Path.Combine(Path.GetTempPath(), "rr-recorded-" + Guid.NewGuid().ToString("N"));

    static void Remove(string dir)
    {
        // Called from finally blocks, so a folder that is locked or was never created must not
        // throw and hide the test's own failure. A missing folder raises
        // DirectoryNotFoundException, which is an IOException.
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static ReplayFile Read(string dir, string suffix) => ReplayFile.Parse(File.ReadAllText(Path.Combine(dir, ReplayStore.FOLDER, "LevelCheck" + suffix)), "LevelCheck" + suffix);

    /// <summary>
    /// Plays the recorded LevelCheck run in a host with its progress in <paramref name="dir"/>: after
    /// <paramref name="before"/> frames of another scene, with frames of <paramref name="frameTime"/>
    /// seconds. Returns the report on the level's last frame.
    /// </summary>
    static string PlayLevelCheck(string dir, int before = 0, Func<int, float>? frameTime = null, Action? prepare = null)
    {
        var solution = LevelCheckRun();
        using var host = new GameHost(new HostOptions { Platform = Application.CurrentDesktopPlatform(), DataFolder = dir, Content = GameContent.Catalog() });
        host.MakeCurrent();
        prepare?.Invoke();
        // Without a frameTime each frame has the fixed headless length. The index f runs on from
        // the other scene into the level, so a pattern of uneven lengths does not start over when
        // the level opens.
        float Dt(int f) => frameTime?.Invoke(f) ?? HeadlessRunner.FRAME_TIME;
        int f = 0;
        if (before > 0)
        {
            host.Scenes.LoadNow("Sandbox");
            for (; f < before; f++) host.Frame(Dt(f));
            // LoadScene only asks for the change, which a later frame carries out, unlike LoadNow
            // above. That makes the level open in the middle of a running host, as it does when
            // entered from another scene.
            host.MakeCurrent();
            SceneManager.LoadScene(solution.Level);
        }
        // The level opens at the end of the next frame; its events count from the frame after.
        int origin = before > 0 ? before + 1 : 0;
        // With before at 37 the origin is 38, so an event scripted for frame 10 is moved to frame
        // 48. With before at 0 the script is used unchanged.
        var events = ScriptedInputSource.Parse(solution.Script).Events.Select(e => e with { Frame = e.Frame + origin });
        host.Input.Source = new ScriptedInputSource(events);
        // Loaded only now, so that the scripted input is already in place when the level opens.
        if (before == 0) host.Scenes.LoadNow(solution.Level);
        var stats = HeadlessRunner.CartStats.Attach(host);
        string report = "";
        // Ends once the level has been left, or 200 frames past the scripted length if it never
        // is. LoadPending keeps the loop going while the level has been asked for but the other
        // scene is still active.
        for (int n = 0; n < solution.Frames + 200 && (host.Scenes.Active.name == solution.Level || host.Scenes.LoadPending || n == 0); n++, f++)
        {
            // Taken before each frame, because the level may be gone after it. The value that
            // remains describes the last frame on which the level was open.
            if (host.Scenes.Active.name == solution.Level) report = HeadlessRunner.Report(host, stats);
            host.Frame(Dt(f));
        }
        if (host.Scenes.Active.name == solution.Level)
        {
            // Still riding (the frame lengths changed the run): leaving the level ends the run all the same.
            report = HeadlessRunner.Report(host, stats);
            host.MakeCurrent();
            SceneManager.LoadScene("Sandbox");
            // This frame carries out the change asked for above. Without it the level would still
            // be open when the host is disposed.
            host.Frame(Dt(f));
        }
        return report;
    }

    /// <summary>
    /// Cuts the frame count and its comma out of the JSON text, so a host that spent frames in
    /// another scene first can be compared with a replay that did not.
    /// </summary>
    static string WithoutFrames(string report) => Regex.Replace(report, "\"frames\":\\d+,", "");

    [Fact]
    public void A_finished_run_is_kept_as_the_best_and_replays_to_the_same_report()
    {
        string dir = NewFolder();
        try
        {
            string report = PlayLevelCheck(dir);
            // Compared with the report stored in the solution first: a ride that went wrong could
            // still match its own replay.
            Assert.Equal(LevelCheckRun().Report, report);
            var best = Read(dir, ReplayStore.BEST);
            Assert.True(best.Finished);
            // The frames were all of the fixed length, so the replay carries no list of frame
            // times. The uneven run in the next test does.
            Assert.Null(best.FrameTimes);
            // In a new folder the first finished run is both the best and the last, so the two
            // files must hold the same text.
            Assert.Equal(File.ReadAllText(Path.Combine(dir, ReplayStore.FOLDER, "LevelCheck" + ReplayStore.BEST)),
                File.ReadAllText(Path.Combine(dir, ReplayStore.FOLDER, "LevelCheck" + ReplayStore.LAST)));
            var outcome = ReplayPlayer.Play(best, GameContent.Catalog());
            Assert.Null(outcome.Problem);
            Assert.Equal(report, outcome.Report);
            Assert.Equal(best.FinishFrame, outcome.FinishFrame);
        }
        finally { Remove(dir); }
    }

    [Fact]
    public void A_run_entered_from_another_scene_with_uneven_frames_replays_the_same()
    {
        string dir = NewFolder();
        try
        {
            // Frame lengths as a real clock gives them: never quite 1/60 s.
            static float Uneven(int f) => (f % 7) switch { 0 => 0.021f, 3 => 0.0141f, _ => 1f / 60f + (f % 5) * 0.0003f };
            string report = PlayLevelCheck(dir, before: 37, Uneven);
            var last = Read(dir, ReplayStore.LAST);
            Assert.NotNull(last.FrameTimes);
            // Indexes 0 to 36 run the Sandbox and the frame with index 37 ends by opening the
            // level, so the replay's frame 1 is index 38. There 38 % 7 is 3, which gives 0.0141 s.
            Assert.Equal(Uneven(38), last.FrameTime(1));
            var outcome = ReplayPlayer.Play(last, GameContent.Catalog());
            Assert.Null(outcome.Problem);
            // The replay counts its frames from the level's opening; everything else matches.
            Assert.Equal(WithoutFrames(report), WithoutFrames(outcome.Report));
        }
        finally { Remove(dir); }
    }

    [Fact]
    public void A_run_opened_with_progress_saved_replays_with_that_progress()
    {
        string dir = NewFolder();
        try
        {
            // The callback runs once the host is current and before the level loads, so these
            // values are the progress the run opens with.
            string report = PlayLevelCheck(dir, prepare: () =>
            {
                SaveLoad.SetNumLives(4);
                SaveLoad.SetNumCrystals(321);
                SaveLoad.SavePlayer(9);
                SaveLoad.SetHighestLevelName(LevelManager.CAVE_2);
                SaveLoad.SetRatingPrompted();
                SaveLoad.SaveLevel("LevelCheck", new[] { true, false }, new[] { false, true, false, false });
            });
            var best = Read(dir, ReplayStore.BEST);
            Assert.Equal((4, 321, 9, LevelManager.CAVE_2, true), (best.Start.Lives, best.Start.Crystals, best.Start.Deaths, best.Start.Highest, best.Start.Rated));
            // These are the four flags given as the second array to SaveLevel, not the two in the
            // first.
            Assert.Equal(new[] { false, true, false, false }, best.Start.Wheels);
            // Play is given no data folder, so the saved progress can reach the playback only
            // through the replay itself.
            var outcome = ReplayPlayer.Play(best, GameContent.Catalog());
            Assert.Null(outcome.Problem);
            Assert.Equal(report, outcome.Report);
            Assert.Contains("\"crystals\":3", report, StringComparison.Ordinal);
        }
        finally { Remove(dir); }
    }

    /// <summary>A kept best run of LevelCheck, as its text.</summary>
    /// <summary>A host that plays <paramref name="best"/> with that run kept as its level's best, as after a finish.</summary>
    static GameHost HostKeepingBest(ReplayFile best, string dir, out string bestFile)
    {
        // The host is set up from the replay's own options and opening progress, and then the run
        // is stored as the level's best. The level is not loaded here, so a caller can still
        // change the midpoint or an option before it opens. The caller owns the host and must
        // dispose it.
        var host = new GameHost(ReplayPlayer.Options(best, dir, GameContent.Catalog()));
        ReplayPlayer.Prepare(host, best);
        bestFile = Path.Combine(dir, ReplayStore.FOLDER, best.Level + ReplayStore.BEST);
        host.Files.WriteAtomic(bestFile, System.Text.Encoding.UTF8.GetBytes(best.Write()));
        return host;
    }

    /// <summary>
    /// Rides the whole level anew on each call and returns the text after its folder is gone, so a
    /// test can edit the text or store it elsewhere.
    /// </summary>
    static string BestRunText()
    {
        string dir = NewFolder();
        try
        {
            PlayLevelCheck(dir);
            return File.ReadAllText(Path.Combine(dir, ReplayStore.FOLDER, "LevelCheck" + ReplayStore.BEST));
        }
        finally { Remove(dir); }
    }

    [Fact]
    public void A_replay_the_build_no_longer_plays_the_same_is_out_of_date_in_code_and_on_the_command_line()
    {
        string text = BestRunText();
        var best = ReplayFile.Parse(text, "best");
        // An older build that took a few frames longer to the finish, or rode another way.
        string older = text.Replace("# version " + best.Version, "# version 0.9", StringComparison.Ordinal)
            .Replace("# finish " + best.FinishFrame.ToString(CultureInfo.InvariantCulture) + " ", "# finish " + (best.FinishFrame - 30).ToString(CultureInfo.InvariantCulture) + " ", StringComparison.Ordinal);
        // Only the version and the finish frame in the header were changed. The input is the same,
        // so the run still finishes on its real frame, 30 later than the edited text says.
        var outcome = ReplayPlayer.Play(ReplayFile.Parse(older, "older"), GameContent.Catalog());
        Assert.True(outcome.OutOfDate);
        Assert.Contains("out of date (recorded by version 0.9", outcome.Problem, StringComparison.Ordinal);
        Assert.Contains($"on frame {best.FinishFrame}, not {best.FinishFrame - 30}", outcome.Problem, StringComparison.Ordinal);

        // Without its jump the run falls into the gap and never reaches the finish.
        var lines = text.Split('\n').ToList();
        string jump = lines.First(l => l.EndsWith("down 1100 400", StringComparison.Ordinal));
        // Removes the press and the releases that belong to it, so none is left without its press.
        // For a press on frame 200 these are the line "200 up" and any line that begins with "218
        // up".
        lines.RemoveAll(l => l == jump || l == jump.Split(' ')[0] + " up" || l.StartsWith((int.Parse(jump.Split(' ')[0], CultureInfo.InvariantCulture) + 18).ToString(CultureInfo.InvariantCulture) + " up", StringComparison.Ordinal));
        string fileName = Path.Combine(Path.GetTempPath(), "rr-ood-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(fileName, string.Join('\n', lines));
        try
        {
            var (code, output, error) = DesktopRun.RunSplit("--headless", "--replay", fileName, "--report");
            // The report still reaches the output although the exit code is 1: the run is played
            // through first and judged afterwards.
            Assert.Equal(1, code);
            Assert.Contains("out of date", error, StringComparison.Ordinal);
            Assert.Contains("no longer reaches the finish", error, StringComparison.Ordinal);
            Assert.Contains("\"scene\":\"LevelCheck\"", output, StringComparison.Ordinal);
        }
        finally { File.Delete(fileName); }
    }

    /// <summary>
    /// A replay that can be read but names an unknown level exits with 1, like one out of date.
    /// Text without its level line cannot be read as a replay and exits with 2, like an option that
    /// may not be used.
    /// </summary>
    [Theory]
    [InlineData("# level NoSuchLevel", "does not have", 1)]
    [InlineData("", "not a replay", 2)]
    public void A_replay_of_a_missing_level_or_a_file_that_is_no_replay_is_named(string levelLine, string problem, int exitCode)
    {
        string text = BestRunText().Replace("# level LevelCheck", levelLine, StringComparison.Ordinal);
        string fileName = Path.Combine(Path.GetTempPath(), "rr-bad-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(fileName, text);
        try
        {
            var (code, _, error) = DesktopRun.RunSplit("--headless", "--replay", fileName);
            Assert.Equal(exitCode, code);
            Assert.Contains(problem, error, StringComparison.Ordinal);
        }
        finally { File.Delete(fileName); }
    }

    [Theory]
    [InlineData("--replay plays the level it names; leave out --scene", "--replay", "r.txt", "--scene", "Cave1")]
    [InlineData("--replay brings its own input; leave out --input", "--headless", "--replay", "r.txt", "--input", "i.txt")]
    [InlineData("--replay runs as long as the recorded run; leave out --frames", "--headless", "--replay", "r.txt", "--frames", "10")]
    [InlineData("--replay needs a value", "--replay")]
    public void A_replay_option_that_cannot_be_used_is_named(string message, params string[] args)
    {
        // Parse must refuse these from the arguments alone, so none of the files named has to
        // exist.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_replay_reads_its_options_and_never_plays_into_a_given_data_folder()
    {
        var c = CommandLine.Parse(new[] { "--headless", "--replay", "runs/r.txt", "--report" });
        Assert.Equal(Path.GetFullPath("runs/r.txt"), c.ReplayPath);
        // No frame count is set, because the length comes from the recorded run.
        Assert.Null(c.Frames);
        // Playing it back puts its opening progress in the data folder: a scratch one, never the player's.
        var (code, _, error) = DesktopRun.RunSplit("--replay", "r.txt", "--data-dir", Path.GetTempPath());
        Assert.Equal(2, code);
        Assert.Contains("leave out --data-dir", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_ghost_rides_the_best_run_on_its_recorded_path_and_leaves_the_run_unchanged()
    {
        var best = ReplayFile.Parse(BestRunText(), "best");
        string dir = NewFolder();
        try
        {
            using var host = HostKeepingBest(best, dir, out _);
            host.Scenes.LoadNow(best.Level);
            var stats = HeadlessRunner.CartStats.Attach(host);
            int compared = 0;
            float worst = 0f;
            string report = "";
            // Frame times in a replay count from 1 for the first frame after the level opens.
            // Stopping before best.Frames keeps the level open, so the ghost can be looked up
            // again after the loop.
            for (int f = 1; f < best.Frames; f++)
            {
                host.Frame(best.FrameTime(f));
                if (f == best.Frames - 1) report = HeadlessRunner.Report(host, stats);
                var ghost = GameObject.FindObjectOfType<GhostCart>()!;
                var records = GameObject.FindObjectOfType<LevelRecords>()!;
                // Frames on which the ghost is hidden or the run is not being timed are left out.
                // The count of compared frames then makes sure the distance check did not pass for
                // want of any.
                if (!ghost.modelHolder!.activeSelf || !records.Running) continue;
                var cart = GameObject.FindObjectOfType<CoasterCar>()!;
                worst = MathF.Max(worst, System.Numerics.Vector3.Distance(ghost.transform.position, cart.transform.position));
                compared++;
            }
            Assert.True(compared > 1000, $"the ghost rode beside the cart for {compared} frames");
            // The same run: the ghost is where the cart is, to within the rounding of the times it is looked up by.
            Assert.InRange(worst, 0f, 0.01f);
            Assert.Equal(LevelCheckRun().Report, report);
            var model = GameObject.FindObjectOfType<GhostCart>()!.modelHolder!;
            // With no collider or rigid body the model has nothing to push the cart with. The
            // argument true includes inactive children, so the checks hold even if the ghost is
            // hidden by now.
            Assert.Empty(model.GetComponentsInChildren<Collider>(true));
            Assert.Empty(model.GetComponentsInChildren<Rigidbody>(true));
            Assert.NotEmpty(model.GetComponentsInChildren<MeshRenderer>(true));
            Assert.All(model.GetComponentsInChildren<MeshRenderer>(true), r => Assert.True(r.sharedMaterial!.transparent));
        }
        finally { Remove(dir); }
    }

    [Theory]
    [InlineData(0, true)]   // from the map
    [InlineData(1, true)]   // restarted after a crash: from the start again
    [InlineData(2, false)]  // from a checkpoint: the best run began elsewhere
    public void The_ghost_rides_only_runs_that_begin_where_the_best_run_began(int midPoint, bool rides)
    {
        var best = ReplayFile.Parse(BestRunText(), "best");
        string dir = NewFolder();
        try
        {
            using var host = HostKeepingBest(best, dir, out _);
            host.MakeCurrent();
            // Has to be set before the level loads, since the level picks its starting place as it
            // opens.
            SaveLoad.SetMidPointReached(midPoint);
            host.Scenes.LoadNow(best.Level);
            host.RunFrames(5, HeadlessRunner.FRAME_TIME);
            host.MakeCurrent();
            // Shows that the level really opened at the place asked for, so a ghost without
            // samples in the third case is due to that start and not to a failed setup.
            Assert.Equal(midPoint, GameObject.FindObjectOfType<StartLevel>()!.StartIndex);
            Assert.Equal(rides, GameObject.FindObjectOfType<GhostCart>()!.Samples > 0);
        }
        finally { Remove(dir); }
    }

    [Fact]
    public void A_restart_rides_the_same_ghost_again_and_a_best_run_gone_or_damaged_leaves_it_away()
    {
        var best = ReplayFile.Parse(BestRunText(), "best");
        string dir = NewFolder();
        try
        {
            using var host = HostKeepingBest(best, dir, out string file);
            (Mesh? mesh, int samples, ReplayFile? read) Ride()
            {
                // Each ride loads the level again in the same host, so whatever the host keeps
                // between loads stays. The mesh, the sample count and the parsed run are returned
                // to show whether they were reused.
                host.MakeCurrent();
                SaveLoad.SetMidPointReached(0);
                host.Scenes.LoadNow(best.Level);
                host.RunFrames(5, HeadlessRunner.FRAME_TIME);
                host.MakeCurrent();
                var ghost = GameObject.FindObjectOfType<GhostCart>()!;
                return (ghost.modelHolder!.GetComponent<MeshFilter>()?.sharedMesh, ghost.Samples, ReplayStore.LoadBest(best.Level));
            }
            var first = Ride();
            Assert.NotNull(first.mesh);
            Assert.Equal(best.Path, first.read!.Path);
            // The path is one flat array with PATH_FLOATS numbers for each sample, so the division
            // gives the number of samples.
            Assert.Equal(best.Path.Length / ReplayFile.PATH_FLOATS, first.samples);
            // The restart after a crash: the same merged mesh and the same run, nothing read or built again.
            var again = Ride();
            Assert.Same(first.mesh, again.mesh);
            Assert.Same(first.read, again.read);
            Assert.Equal(first.samples, again.samples);
            // The two run in turn on the same host: the first deletes the file, and the second
            // writes it again with only two header lines.
            foreach (var spoil in new Action[] { () => File.Delete(file), () => File.WriteAllText(file, "# level LevelCheck\n# frames 3\n") })
            {
                // Any write the host still has waiting must be finished first, or it could put the
                // good file back after it was spoiled.
                host.Files.Flush();
                spoil();
                var gone = Ride();
                // The good run was already loaded by the earlier rides, so this also shows that a
                // kept copy is not used once its file has changed.
                Assert.Equal((null, 0, null), gone);
            }
        }
        finally { Remove(dir); }
    }

    [Fact]
    public void The_ghost_stays_away_when_the_options_turn_it_off()
    {
        var best = ReplayFile.Parse(BestRunText(), "best");
        string dir = NewFolder();
        try
        {
            using var host = HostKeepingBest(best, dir, out _);
            // Turned off before the level loads, while a valid best run is in place, so the option
            // alone keeps the ghost away.
            host.Prefs.SetInt(GameOptions.GHOST, 0);
            host.Scenes.LoadNow(best.Level);
            // Stops ten frames short of the finish: far enough for a ghost to have been riding,
            // and with the level still open.
            host.RunFrames(best.FinishFrame - 10, HeadlessRunner.FRAME_TIME);
            host.MakeCurrent();
            var ghost = GameObject.FindObjectOfType<GhostCart>()!;
            Assert.Equal(0, ghost.Samples);
            Assert.False(ghost.modelHolder!.activeSelf);
        }
        finally { Remove(dir); }
    }
}
