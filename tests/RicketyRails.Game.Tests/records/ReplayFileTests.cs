/*
 * Covers the replay text that ReplayFile writes and parses, the ReplayStore that keeps a level's
 * last and best runs on disk, the ghost cart that follows a recorded path, and the run clock's
 * text. Start and Run build a made-up replay whose fields agree with one another, so a test varies
 * only what it is about. The format tests need no host, but the store tests make a TestHost
 * current first, since the store's paths lie in its data folder. After Keep, LoadBest can be asked
 * at once, while reading a file directly needs Files.Flush first.
 */
using RicketyRails.Engine;
using Xunit;

namespace RicketyRails.Game.Tests;

/// <summary>Replay files: their header survives a round trip, bad ones are named, and the best run is kept until beaten.</summary>
public class ReplayFileTests
{
    /// <summary>
    /// The binding names share their first word and their values contain spaces, so a parser that
    /// merely splits at spaces or matches a prefix would mix them up. Hearts is filled and wheels
    /// is null, which covers both forms of such a list.
    /// </summary>
    static ReplayStart Start(int checkpoint = 0) => new(checkpoint, 3, 120, 4, PlayerCartManager.PUMP_CAR, true, new[] { true, false }, null,
        new Dictionary<string, string> { ["jump"] = "left shift", ["jump pad"] = "pad a" }) { Highest = "Cave1" };

    /// <summary>
    /// The finish lies 100 frames before the end, so 600 frames finish at 500; an unfinished run
    /// carries 0 for both finish frame and time. Frame lengths repeat as 0.02, 1/60, 1/60, and
    /// there is one per frame, as the parser demands.
    /// </summary>
    static ReplayFile Run(float time, int checkpoint = 0, int frames = 600, bool finished = true) => new()
    {
        Level = "Cave2", Version = ReplayFile.CurrentVersion, Seed = -7, ScreenWidth = 1920, ScreenHeight = 1080, Start = Start(checkpoint),
        Frames = frames, FinishFrame = finished ? frames - 100 : 0, FinishTime = finished ? time : 0f,
        FrameTimes = Enumerable.Range(0, frames).Select(i => i % 3 == 0 ? 0.02f : 1f / 60f).ToArray(),
        Path = Enumerable.Range(0, 16 * ReplayFile.PATH_FLOATS).Select(i => i * 0.5f).ToArray(),
        Script = "10 down 1100.5 400\n12 up\n30 key left shift\n40 keyup left shift\n50 pad a\n",
    };

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        var run = Run(42.5f);
        var back = ReplayFile.Parse(run.Write(), "Cave2.best.txt");
        Assert.Equal((run.Level, run.Version, run.Seed, run.ScreenWidth, run.ScreenHeight, run.Frames, run.FinishFrame, run.FinishTime),
            (back.Level, back.Version, back.Seed, back.ScreenWidth, back.ScreenHeight, back.Frames, back.FinishFrame, back.FinishTime));
        // Compared without a tolerance: Base64 carries the floats' own bytes, so even 1/60, which
        // has no short decimal form, returns bit for bit.
        Assert.Equal(run.FrameTimes, back.FrameTimes);
        Assert.Equal(run.Path, back.Path);
        Assert.Equal(run.Script, back.Script);
        var s = back.Start;
        Assert.Equal((0, 3, 120, 4, PlayerCartManager.PUMP_CAR, true), (s.Checkpoint, s.Lives, s.Crystals, s.Deaths, s.Cart, s.Rated));
        Assert.Equal(new[] { true, false }, s.Hearts);
        Assert.Null(s.Wheels);
        Assert.Equal("Cave1", s.Highest);
        Assert.Equal("left shift", s.Bindings["jump"]);
        Assert.Equal("pad a", s.Bindings["jump pad"]);
        // The events are an ordinary input script: two-word key names included.
        var events = ScriptedInputSource.Parse(back.Script).Events;
        Assert.Contains(events, e => e.Kind == "key" && e.Key == "left shift");
        Assert.Contains(events, e => e.Kind == "key" && e.Key == "pad a");
    }

    [Fact]
    public void A_replay_is_its_header_then_its_data_in_lines_of_Base64_then_its_events()
    {
        // Long enough that each data block spans lines: 1100 frame lengths and 200 path samples.
        var run = Run(42.5f, frames: 1100);
        // The run is rebuilt with a fixed version, so the expected header does not change with
        // CurrentVersion, and with a path long enough to be cut into lines.
        run = new ReplayFile
        {
            Level = run.Level, Version = "9.8.7", Seed = run.Seed, ScreenWidth = run.ScreenWidth, ScreenHeight = run.ScreenHeight,
            Start = run.Start, Frames = run.Frames, FinishFrame = run.FinishFrame, FinishTime = run.FinishTime, FrameTimes = run.FrameTimes,
            Path = Enumerable.Range(0, 200 * ReplayFile.PATH_FLOATS).Select(i => MathF.Sin(i) * 100f).ToArray(), Script = run.Script,
        };
        // Works out a data block apart from the writer: the floats' bytes become one Base64
        // string, which is then cut every LINE_CHARS characters, each piece behind its own key.
        // For 1100 frame lengths that is 4400 bytes, or 5868 characters before cutting.
        static string Lines(string key, float[] values)
        {
            string all = Convert.ToBase64String(values.SelectMany(BitConverter.GetBytes).ToArray());
            return string.Concat(all.Chunk(ReplayFile.LINE_CHARS).Select(c => $"# {key} {new string(c)}\n"));
        }
        // Hearts are one digit each, so true, false gives 10, and a null list gives a dash. A bind
        // line holds the pad button without its "pad " prefix, then the key, which comes last
        // because it may contain a space. So "jump" and "jump pad" together make "jump a left
        // shift", and an action with no binding still gets a line, with two dashes.
        string expected = "# replay of a run of Cave2\n# level Cave2\n# version 9.8.7\n# seed -7\n# screen 1920 1080\n"
            + "# start checkpoint 0 lives 3 crystals 120 deaths 4 cart " + PlayerCartManager.PUMP_CAR + " rated 1 hearts 10 wheels - highest Cave1\n"
            + "# bind jump a left shift\n# bind brake - -\n# bind pause - -\n# bind back - -\n"
            + "# frames 1100\n# finish 1000 time 42.5\n" + Lines("times", run.FrameTimes!) + Lines("path", run.Path) + run.Script;
        Assert.Equal(expected, run.Write());
        Assert.True(Lines("path", run.Path).Count(c => c == '\n') > 1, "the path spans lines");
    }

    [Fact]
    public void A_replay_read_from_its_bytes_is_the_one_read_from_its_text_however_its_data_lines_are_cut()
    {
        var run = Run(42.5f, frames: 1100);
        string text = run.Write();
        // Written by hand, a data field may be cut anywhere, with spaces and CRs: its lines are joined before decoding.
        string recut = string.Join('\n', text.Split('\n').SelectMany(line =>
        {
            if (!line.StartsWith("# path ", StringComparison.Ordinal) && !line.StartsWith("# times ", StringComparison.Ordinal)) return new[] { line };
            // The search starts at 2 to pass the space after the hash sign. For "# path AAAA" it
            // gives 7, so the key keeps its trailing space and the data starts right behind it.
            int at = line.IndexOf(' ', 2) + 1;
            string key = line[..at], data = line[at..];
            // 37 is not a multiple of four, so a full piece is not valid Base64 by itself and
            // decoding line by line would fail.
            return data.Chunk(37).Select(c => "  " + key + " " + new string(c) + " \r");
        }));
        foreach (var (name, back) in new[]
        {
            ("text", ReplayFile.Parse(text, "a")),
            ("bytes", ReplayFile.Parse(System.Text.Encoding.UTF8.GetBytes(text), "a")),
            ("recut bytes", ReplayFile.Parse(System.Text.Encoding.UTF8.GetBytes(recut), "a")),
        })
        {
            // True with a name is used instead of Equal, so that a failure tells which of the
            // three readings differs.
            Assert.True(run.Path.SequenceEqual(back.Path), name);
            Assert.True(run.FrameTimes!.SequenceEqual(back.FrameTimes!), name);
            Assert.Equal((run.Level, run.Frames, run.FinishFrame, run.FinishTime, run.Script, run.Start.Cart), (back.Level, back.Frames, back.FinishFrame, back.FinishTime, back.Script, back.Start.Cart));
        }
        // A damaged field reads the same way whichever the reader is given.
        string broken = text.Replace("# seed -7", "# seed many", StringComparison.Ordinal);
        Assert.Equal(Assert.Throws<FormatException>(() => ReplayFile.Parse(broken, "b")).Message,
            Assert.Throws<FormatException>(() => ReplayFile.Parse(System.Text.Encoding.UTF8.GetBytes(broken), "b")).Message);
    }

    [Theory]
    [InlineData("# level", "no '# level NAME' line")]
    [InlineData("# start", "no '# start")]
    [InlineData("# frames", "no '# frames N' line")]
    [InlineData("# finish", "is outside the run's")]
    [InlineData("# times", "frame lengths for")]
    [InlineData("# path", "not whole entries")]
    [InlineData("# seed", "is not a whole number")]
    [InlineData("10 down", "needs a position")]
    public void A_bad_replay_is_an_error_naming_the_file_and_the_field(string damaged, string problem)
    {
        string text = Run(42.5f).Write();
        // Each line with the given prefix is spoiled and the others stay intact, so the error can
        // be traced to one field. Blanked lines leave a required field missing; the others keep
        // the field but give a value that its own check refuses, such as finish frame 9000 in a
        // run of 600 frames.
        string broken = string.Join('\n', text.Split('\n').Select(line => !line.StartsWith(damaged, StringComparison.Ordinal) ? line : damaged switch
        {
            "# level" or "# start" or "# frames" => "",
            "# finish" => "# finish 9000 time 1",
            "# times" => "# times AAAAAA==",
            "# path" => "# path AAAAAAAA",
            "# seed" => "# seed many",
            _ => "10 down 3",
        }));
        var e = Assert.Throws<FormatException>(() => ReplayFile.Parse(broken, "Cave2.best.txt"));
        Assert.StartsWith("Cave2.best.txt", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_best_run_is_kept_and_replaced_only_when_beaten()
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        string best = ReplayStore.PathOf("Cave2", ReplayStore.BEST), last = ReplayStore.PathOf("Cave2", ReplayStore.LAST);
        float Best() => ReplayStore.LoadBest("Cave2")!.FinishTime;
        ReplayStore.Keep(Run(40f));
        Assert.Equal(40f, Best());
        // (the kept run, the run offered, the best after it)
        foreach (var (offered, expected) in new[]
        {
            (Run(45f), 40f),                      // slower
            (Run(40f, frames: 700), 40f),         // a tie keeps the first
            (Run(20f, finished: false), 40f),     // a crash is no finish
            (Run(10f, checkpoint: 2), 40f),       // ridden from a checkpoint, not the whole level
            (Run(39.5f), 39.5f),                  // faster
        })
        {
            // The cases build on one another, as the best carries over from each to the next. The
            // one faster run has to come last, or the 40 expected by the others would no longer
            // hold.
            ReplayStore.Keep(offered);
            Assert.Equal(expected, Best());
            // Every run is the level's last one.
            t.Host.Files.Flush();
            Assert.Equal(offered.Write(), File.ReadAllText(last));
        }
        Assert.Equal(600, ReplayStore.LoadBest("Cave2")!.Frames);
        Assert.True(File.Exists(best));
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void A_damaged_best_run_is_logged_and_rides_no_ghost()
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        string best = ReplayStore.PathOf("Cave2", ReplayStore.BEST);
        Directory.CreateDirectory(Path.GetDirectoryName(best)!);
        // Only the level and the frame count are given, so parsing fails on the missing fields.
        // LoadBest must turn that into a warning and null, not let the exception reach its caller.
        File.WriteAllText(best, "# level Cave2\n# frames 3\n");
        Assert.Null(ReplayStore.LoadBest("Cave2"));
        Assert.Contains(t.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Cave2", StringComparison.Ordinal));
    }

    [Fact]
    public void The_best_run_is_read_again_only_once_its_file_has_changed()
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        string path = ReplayStore.PathOf("Cave2", ReplayStore.BEST);
        ReplayStore.Keep(Run(40f));
        var first = ReplayStore.LoadBest("Cave2")!;
        // A level opened again (its records forget the best time) gets the same run, read once.
        ReplayStore.Forget("Cave2");
        // Same asks for the very object, not for equal values, which shows that the file was not
        // parsed a second time.
        Assert.Same(first, ReplayStore.LoadBest("Cave2"));
        // (what happens to the file behind the game's back, the best time read after it; null: none).
        // Each file differs in length: the clock a file's write time is kept by can be too coarse to part two quick writes.
        foreach (var (change, expected) in new (Action change, float? expected)[]
        {
            (() => File.WriteAllText(path, Run(30f, frames: 700).Write()), 30f),
            (() => File.Delete(path), null),
            (() => File.WriteAllText(path, Run(25f).Write()), 25f),
            (() => File.WriteAllText(path, "# level Cave2\n# frames 3\n"), null),
            (() => File.WriteAllText(path, Run(20f, finished: false).Write()), null),
            (() => File.WriteAllText(path, Run(35f, frames: 650).Write()), 35f),
        })
        {
            change();
            Assert.Equal(expected, ReplayStore.LoadBest("Cave2")?.FinishTime);
        }
        // Beaten in play, the new best is what the next read gives, however soon it comes.
        ReplayStore.Keep(Run(34f));
        Assert.Equal(34f, ReplayStore.LoadBest("Cave2")!.FinishTime);
        Assert.Equal(Run(34f).Path, ReplayStore.LoadBest("Cave2")!.Path);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_level_name_that_could_leave_the_folder_writes_nothing(string level)
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        var run = Run(10f);
        // Under an ordinary name Keep would write a last run even without a finish, so the name
        // alone is what stops it here.
        ReplayStore.Keep(new ReplayFile { Level = level, Version = run.Version, Start = run.Start, Frames = run.Frames, Script = run.Script });
        Assert.False(Directory.Exists(Path.Combine(t.DataDir, ReplayStore.FOLDER)));
        Assert.Null(ReplayStore.LoadBest(level));
    }

    [Fact]
    public void The_ghost_is_placed_between_the_recorded_samples_by_time()
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        var ghost = new GameObject("Ghost").AddComponent<GhostCart>();
        var turn = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.PI / 2f);
        // A sample is eight numbers: time, x, y, z, then the rotation as a quaternion in the order
        // x, y, z, w. The cart covers 10 in the first second and 20 in the next, and turns by 90
        // degrees only in the second one.
        ghost.Use(new[]
        {
            0f, 0f, 0f, 0f, 0f, 0f, 0f, 1f,
            1f, 10f, 2f, 0f, 0f, 0f, 0f, 1f,
            2f, 30f, 2f, 0f, turn.X, turn.Y, turn.Z, turn.W,
        });
        // (time, x, y): between samples, before the first, after the last, and back in time (a restart of the lookup).
        foreach (var (time, x, y) in new[] { (0.5f, 5f, 1f), (1.5f, 20f, 2f), (-1f, 0f, 0f), (5f, 30f, 2f), (0.25f, 2.5f, 0.5f), (2f, 30f, 2f) })
        {
            var (p, _) = ghost.At(time);
            Assert.Equal(x, p.X, 3);
            Assert.Equal(y, p.Y, 3);
        }
        var (_, r) = ghost.At(1.5f);
        // W is the cosine of half the angle, so twice its arccosine gives the turn back. Halfway
        // through the 90 degrees, W is about 0.924 and the angle 45.
        Assert.Equal(45f, 2f * MathF.Acos(r.W) * 180f / MathF.PI, 1);
    }

    /// <summary>
    /// Tenths are cut, not rounded, so 59.95 stays at 59.9 s and does not show 60.0. Minutes appear
    /// from 60 on and do not carry into hours. Negative, NaN and infinite times show as zero. 3e9
    /// is capped at 214748364.7 seconds, the largest int when counted in tenths.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0 s")]
    [InlineData(0.09f, "0.0 s")]
    [InlineData(0.1f, "0.1 s")]
    [InlineData(9.96f, "9.9 s")]
    [InlineData(59.95f, "59.9 s")]
    [InlineData(60f, "1:00.0")]
    [InlineData(83.42f, "1:23.4")]
    [InlineData(605.5f, "10:05.5")]
    [InlineData(-3f, "0.0 s")]
    [InlineData(float.NaN, "0.0 s")]
    [InlineData(6000.25f, "100:00.2")]
    [InlineData(float.PositiveInfinity, "0.0 s")]
    [InlineData(3e9f, "3579139:24.7")]
    public void The_run_timer_shows_tenths_of_a_second(float seconds, string shown)
    {
        Assert.Equal(shown, RunClock.Format(seconds));
        // The timer writes into a kept buffer; what it writes is the same text, and nothing beyond it.
        var buffer = new char[RunClock.MAX_CHARS + 4];
        Array.Fill(buffer, '#');
        int n = RunClock.Write(seconds, buffer);
        Assert.Equal(shown, new string(buffer, 0, n));
        Assert.All(buffer[n..], c => Assert.Equal('#', c));
        // The level-clear sign's new best says the same time.
        n = RunClock.WriteNewBest(seconds, buffer);
        Assert.Equal("New best! " + shown, new string(buffer, 0, n));
        // The limit has to hold the prefix as well as the time: the longest case here takes 10 +
        // 12 = 22 characters.
        Assert.True(n <= RunClock.MAX_CHARS);
    }
}
