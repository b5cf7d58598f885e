/*
 * Tests how preferences survive on disk, along with the data folder lookup, the log file's time
 * stamps and the atomic file writer beneath a save. Preference tests start a TestHost, whose
 * options can swap in one of the file stores or the clock defined here, and then work through the
 * static Prefs. Tests of bad files write the file after the host exists but before the first Prefs
 * call, because that call is what loads it. Results are checked against the raw files, the host's
 * log sink, or a second PreferenceStore built on the same folder, which sees what reached the disk
 * and not what the host holds in memory. The atomic writer's tests use no host and work in
 * temporary folders of their own.
 */
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class PrefsTests
{
    /// <summary>
    /// Passes everything to the real disk until Fail is set, so a test can make one good save and
    /// then have the next one refused. The throw comes before the disk is touched, so any change to
    /// the old file after a failed save would be the store's own doing.
    /// </summary>
    sealed class FailingFiles : IFileStore
    {
        readonly DiskFileStore _disk = new();
        public bool Fail;
        public byte[]? Read(string path) => _disk.Read(path);
        public void WriteAtomic(string path, ReadOnlySpan<byte> data)
        {
            if (Fail) throw new IOException("disk full");
            _disk.WriteAtomic(path, data);
        }
        public bool Exists(string path) => _disk.Exists(path);
        public void Delete(string path) => _disk.Delete(path);
        public void Move(string from, string to) => _disk.Move(from, to);
        public IEnumerable<string> List(string folder, string pattern) => _disk.List(folder, pattern);
    }

    /// <summary>The disk, refusing to read anything as too large (as it does past its size limit).</summary>
    sealed class OversizedFiles : IFileStore
    {
        readonly DiskFileStore _disk = new();
        /// <summary>
        /// A missing file still gives null, so the store can tell "no file yet" from "a file that
        /// cannot be read". The other operations reach the disk, which lets the store move the
        /// unreadable file without reading it.
        /// </summary>
        public byte[]? Read(string path) => File.Exists(path) ? throw new InvalidDataException($"'{path}' is too large") : null;
        public void WriteAtomic(string path, ReadOnlySpan<byte> data) => _disk.WriteAtomic(path, data);
        public bool Exists(string path) => _disk.Exists(path);
        public void Delete(string path) => _disk.Delete(path);
        public void Move(string from, string to) => _disk.Move(from, to);
        public IEnumerable<string> List(string folder, string pattern) => _disk.List(folder, pattern);
    }

    /// <summary>
    /// Time stands still until a test assigns Now, so the names of damaged copies and the stamps in
    /// the log can be predicted to the second.
    /// </summary>
    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    static readonly DateTimeOffset Noon = new(2026, 12, 25, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The suffix is the UTC time at Noon, as year, month, day, a dash, then hours, minutes and
    /// seconds: 2026-12-25 12:00:00 becomes 20261225-120000.
    /// </summary>
    const string NOON_COPY = PreferenceStore.FILE_NAME + PreferenceStore.DAMAGED_SUFFIX + "-20261225-120000";

    /// <summary>
    /// Directory.GetFiles promises no order, so the names are sorted. With ordinal sorting the
    /// preference file comes before its damaged copies, whose names begin with its own.
    /// </summary>
    static string[] FileNames(string dir) => Directory.GetFiles(dir).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Values_round_trip_through_the_file()
    {
        string dir;
        using (var t = new TestHost())
        {
            dir = t.DataDir;
            Prefs.SetInt("NumLives", 3);
            Prefs.SetString("EquippedCart", "PumpCar");
            Prefs.SetString("Odd", "quote \" and ünïcode");
            Prefs.Save();
            // A second store has to read the file again, so these values cannot come from the
            // memory of the host's store.
            var fresh = new PreferenceStore(dir, new DiskFileStore());
            Assert.Equal(3, fresh.GetInt("NumLives"));
            Assert.Equal("PumpCar", fresh.GetString("EquippedCart"));
            Assert.Equal("quote \" and ünïcode", fresh.GetString("Odd"));
            Assert.Equal(7, fresh.GetInt("Missing", 7));
            Assert.Null(fresh.GetString("Missing"));
            Assert.True(fresh.HasKey("NumLives"));
            fresh.DeleteKey("NumLives");
            Assert.False(fresh.HasKey("NumLives"));
        }
    }

    [Fact]
    public void The_write_leaves_no_temporary_files_and_a_failed_write_keeps_the_old_file()
    {
        var files = new FailingFiles();
        using var t = new TestHost(o => o.Files = files);
        Prefs.SetInt("NumCrystals", 10);
        Prefs.Save();
        // A temporary left beside the file would show up here as a second name.
        Assert.Equal(new[] { PreferenceStore.FILE_NAME }, Directory.GetFiles(t.DataDir).Select(Path.GetFileName));
        files.Fail = true;
        Prefs.SetInt("NumCrystals", 99);
        Assert.Throws<IOException>(() => Prefs.Save());
        // The host still holds 99 in memory; the file must still give the 10 from the save that
        // worked.
        Assert.Equal(10, new PreferenceStore(t.DataDir, new DiskFileStore()).GetInt("NumCrystals"));
    }

    [Fact]
    public void Each_save_writes_the_keys_there_are_now_in_order()
    {
        using var t = new TestHost();
        string path = Path.Combine(t.DataDir, PreferenceStore.FILE_NAME);
        // Saves, reads the file back with a new store and lists the keys found as "a=1,c=3". The
        // order comes from the fixed array here and not from the file. GetString is asked first
        // and gives null for a whole number, so if a key stood in both sections its string would
        // win.
        string Saved()
        {
            Prefs.Save();
            var fresh = new PreferenceStore(t.DataDir, new DiskFileStore());
            return string.Join(",", new[] { "a", "b", "c", "s" }.Where(fresh.HasKey).Select(k => k + "=" + (fresh.GetString(k) ?? fresh.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        }
        Prefs.SetInt("c", 3);
        Prefs.SetInt("a", 1);
        Assert.Equal("a=1,c=3", Saved());
        // "c" was set before "a", so a file written in the order of setting would fail here.
        Assert.True(File.ReadAllText(path).IndexOf("\"a\"", StringComparison.Ordinal) < File.ReadAllText(path).IndexOf("\"c\"", StringComparison.Ordinal));
        // As many keys as before, but another one: the file must not keep the old set.
        Prefs.DeleteKey("c");
        Prefs.SetInt("b", 2);
        Assert.Equal("a=1,b=2", Saved());
        // A key changing kind moves between the sections.
        Prefs.SetString("b", "two");
        Prefs.SetString("s", "x");
        Assert.Equal("a=1,b=two,s=x", Saved());
        Prefs.SetInt("s", 5);
        // Had the old string "x" stayed in the file, Saved would show s=x, since strings win
        // there.
        Assert.Equal("a=1,b=two,s=5", Saved());
        Prefs.DeleteAll();
        Prefs.SetInt("c", 9);
        Assert.Equal("c=9", Saved());
    }

    /// <summary>
    /// Three kinds of damage: JSON cut off midway, valid JSON whose root is an array instead of an
    /// object, and text that is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"a\": 1 ")]
    [InlineData("[1,2,3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_logged_read_as_empty_and_kept_under_its_time(string content)
    {
        using var t = new TestHost(o => o.WallClock = new FixedClock(Noon));
        Directory.CreateDirectory(t.DataDir);
        string path = Path.Combine(t.DataDir, PreferenceStore.FILE_NAME);
        File.WriteAllText(path, content);
        // This call loads the file, so the log can be checked only after it. In the cut-off case
        // "a": 1 stands before the break, yet the answer is 0: nothing is salvaged from a file
        // that does not parse.
        Assert.Equal(0, Prefs.GetInt("a"));
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, $"PreferenceStore - '{path}' is damaged"));
        // What is left of it survives the next save.
        Prefs.SetInt("a", 2);
        Prefs.Save();
        Assert.Equal(content, File.ReadAllText(Path.Combine(t.DataDir, NOON_COPY)));
    }

    /// <summary>
    /// The bad bytes are tried once inside a key and once inside a value, since both are text the
    /// store has to decode.
    /// </summary>
    [Theory]
    [InlineData("ints", "key")]
    [InlineData("strings", "value")]
    public void A_file_with_text_that_is_not_utf8_is_logged_read_as_empty_and_kept(string section, string where)
    {
        using var t = new TestHost(o => o.WallClock = new FixedClock(Noon));
        Directory.CreateDirectory(t.DataDir);
        string path = Path.Combine(t.DataDir, PreferenceStore.FILE_NAME);
        // Neither 0xFF nor 0xFE can occur in valid UTF-8. The content is put together as bytes
        // because encoding a string could not produce them.
        byte[] broken = [0xFF, 0xFE];
        string open = $"{{ \"ints\": {{ \"NumLives\": 4 }}, \"{section}\": {{ \"";
        byte[] content = where == "key"
            ? [.. System.Text.Encoding.UTF8.GetBytes(open), .. broken, .. "\": 1 } }"u8]
            : [.. System.Text.Encoding.UTF8.GetBytes(open), .. "Name\": \""u8, .. broken, .. "\" } }"u8];
        File.WriteAllBytes(path, content);
        // NumLives is well formed and stands before the bad bytes, but it is dropped with the rest
        // of the file.
        Assert.False(Prefs.HasKey("NumLives"));
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, $"PreferenceStore - '{path}' is damaged"));
        // Compared as bytes, because reading as text would turn the broken bytes into replacement
        // characters and could hide a changed copy.
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(t.DataDir, NOON_COPY)));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_skipped_and_named_and_the_others_are_kept()
    {
        using var t = new TestHost(o => o.WallClock = new FixedClock(Noon));
        Directory.CreateDirectory(t.DataDir);
        string path = Path.Combine(t.DataDir, PreferenceStore.FILE_NAME);
        // Each section mixes good and bad entries. Big is a number, but 3000000000 is beyond the
        // int maximum of 2147483647, so it counts as a wrong kind too.
        const string content = """{ "ints": { "NumLives": "three", "NumCrystals": 40, "Big": 3000000000 }, "strings": { "EquippedCart": "PumpCar", "Name": 7 } }""";
        File.WriteAllText(path, content);
        Assert.Equal(40, Prefs.GetInt("NumCrystals"));
        Assert.Equal("PumpCar", Prefs.GetString("EquippedCart"));
        Assert.False(Prefs.HasKey("NumLives"));
        Assert.False(Prefs.HasKey("Big"));
        Assert.False(Prefs.HasKey("Name"));
        // All three skipped entries have to be named in one log message, not in one message each.
        var error = Assert.Single(t.LogSink.Errors).Message;
        Assert.Contains("\"ints\" key 'NumLives' is not a whole number (\"three\")", error);
        Assert.Contains("\"ints\" key 'Big' is not a whole number (3000000000)", error);
        Assert.Contains("\"strings\" key 'Name' is not a string (7)", error);
        Assert.Equal(content, File.ReadAllText(Path.Combine(t.DataDir, NOON_COPY)));
    }

    [Fact]
    public void A_file_too_large_to_read_is_moved_aside_before_a_save_could_replace_it()
    {
        using var t = new TestHost(o => { o.Files = new OversizedFiles(); o.WallClock = new FixedClock(Noon); });
        Directory.CreateDirectory(t.DataDir);
        string path = Path.Combine(t.DataDir, PreferenceStore.FILE_NAME);
        File.WriteAllText(path, "{ \"ints\": { \"NumLives\": 4 } }");
        Assert.False(Prefs.HasKey("NumLives"));
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, $"PreferenceStore - '{path}' cannot be read"));
        Prefs.SetInt("NumLives", 1);
        Prefs.Save();
        // Both names are expected: the save made a new preference file, and the unreadable one
        // lives on under its damaged name.
        Assert.Equal(new[] { PreferenceStore.FILE_NAME, NOON_COPY }, FileNames(t.DataDir));
        Assert.Equal("{ \"ints\": { \"NumLives\": 4 } }", File.ReadAllText(Path.Combine(t.DataDir, NOON_COPY)));
    }

    [Fact]
    public void Damaged_files_one_after_another_keep_the_last_three_copies()
    {
        var clock = new FixedClock(Noon);
        using var t = new TestHost(o => o.WallClock = clock);
        Directory.CreateDirectory(t.DataDir);
        string path = Path.Combine(t.DataDir, PreferenceStore.FILE_NAME);
        for (int i = 0; i < 5; i++)
        {
            File.WriteAllText(path, "damaged " + i);
            // Building the store is enough to read the file and keep a copy. The damaged original
            // stays in place, which is why its name is still among the files at the end.
            _ = new PreferenceStore(t.DataDir, new DiskFileStore(), clock);
            // Two in the same second get told apart.
            if (i != 2) clock.Now += TimeSpan.FromSeconds(1);
        }
        string copy = PreferenceStore.FILE_NAME + PreferenceStore.DAMAGED_SUFFIX;
        Assert.Equal(new[] { PreferenceStore.FILE_NAME, copy + "-20261225-120002", copy + "-20261225-120002-2", copy + "-20261225-120003" }, FileNames(t.DataDir));
        Assert.Equal("damaged 4", File.ReadAllText(Path.Combine(t.DataDir, copy + "-20261225-120003")));
    }

    [Fact]
    public void Log_file_lines_carry_the_utc_time()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rr-tests", "log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "game.log");
        var clock = new FixedClock(Noon.AddMilliseconds(42));
        // The sink is disposed before the file is read, so both lines are written out and the file
        // is closed. The test does not create the folder, so the sink has to.
        using (var sink = new FileSink(path, clock))
        {
            sink.Write(LogLevel.Warning, "first");
            clock.Now += TimeSpan.FromSeconds(61);
            sink.Write(LogLevel.Error, "second");
        }
        // 61 seconds after 12:00:00.042 is 12:01:01.042, which carries into the minute and keeps
        // the milliseconds.
        Assert.Equal(new[] { "2026-12-25 12:00:00.042Z [Warning] first", "2026-12-25 12:01:01.042Z [Error] second" }, File.ReadAllLines(path));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The cases are no file, a good file, one with a byte order mark, entries of the wrong kind, a
    /// section that is not an object, and a cut-off file.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"ints\": { \"Quality\": 0, \"NumLives\": 4 }, \"strings\": { \"EquippedCart\": \"PumpCar\" } }")]
    [InlineData("\uFEFF{ \"ints\": { \"Quality\": 0 } }")]
    [InlineData("{ \"ints\": { \"Quality\": \"fast\", \"NumLives\": 4 }, \"strings\": { \"Quality\": \"x\" } }")]
    [InlineData("{ \"ints\": [1], \"strings\": { \"EquippedCart\": \"PumpCar\" } }")]
    [InlineData("{ \"ints\": { \"Quality\": 1 ")]
    public void A_peek_reads_what_the_store_reads_but_says_nothing_keeps_no_copy_and_cannot_save(string? content)
    {
        using var t = new TestHost(o => o.WallClock = new FixedClock(Noon));
        Directory.CreateDirectory(t.DataDir);
        string path = Path.Combine(t.DataDir, PreferenceStore.FILE_NAME);
        if (content is not null) File.WriteAllText(path, content);
        var files = FileNames(t.DataDir);
        byte[]? bytes = content is null ? null : File.ReadAllBytes(path);

        var peek = PreferenceStore.Peek(t.DataDir, new DiskFileStore());
        // These checks must come before the first Prefs call below, since the host's store does
        // log a damaged file and keep a copy of it.
        Assert.Empty(t.LogSink.Errors);
        Assert.Equal(files, FileNames(t.DataDir));
        Assert.Throws<InvalidOperationException>(() => peek.Save());
        Assert.Throws<InvalidOperationException>(() => peek.SaveLater("a peek"));
        Assert.Equal(files, FileNames(t.DataDir));
        if (bytes is not null) Assert.Equal(bytes, File.ReadAllBytes(path));

        // The host's own store, reading the same file, finds the same values.
        foreach (var key in new[] { "Quality", "NumLives", "EquippedCart" })
            Assert.Equal((Prefs.HasKey(key), Prefs.GetInt(key, -1), Prefs.GetString(key)), (peek.HasKey(key), peek.GetInt(key, -1), peek.GetString(key)));
    }

    [Fact]
    public void A_peek_at_a_file_too_large_to_read_leaves_it_where_it_is()
    {
        using var t = new TestHost();
        Directory.CreateDirectory(t.DataDir);
        File.WriteAllText(Path.Combine(t.DataDir, PreferenceStore.FILE_NAME), "{ \"ints\": { \"Quality\": 0 } }");
        // The same unreadable file makes a normal store log an error and move it aside; a peek
        // just finds no keys.
        var peek = PreferenceStore.Peek(t.DataDir, new OversizedFiles());
        Assert.False(peek.HasKey("Quality"));
        Assert.Equal(new[] { PreferenceStore.FILE_NAME }, FileNames(t.DataDir));
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read()
    {
        using var t = new TestHost();
        Directory.CreateDirectory(t.DataDir);
        // This encoding puts the bytes EF BB BF before the opening brace, which a strict JSON
        // reader would refuse unless they are skipped first.
        File.WriteAllText(Path.Combine(t.DataDir, PreferenceStore.FILE_NAME), "{ \"ints\": { \"NumLives\": 4 }, \"strings\": { \"EquippedCart\": \"PumpCar\" } }",
            new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal(4, Prefs.GetInt("NumLives"));
        Assert.Equal("PumpCar", Prefs.GetString("EquippedCart"));
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void The_data_folder_prefers_the_option_then_the_environment()
    {
        // The expected path goes through GetFullPath as well, because a rooted path without a
        // drive gets one on Windows.
        Assert.Equal(Path.GetFullPath("/tmp/x-opt"), DataFolder.Resolve("/tmp/x-opt"));
        // Without an option the folder depends on the machine, so the test asks just for some path
        // that is not blank.
        string resolved = DataFolder.Resolve(null);
        Assert.False(string.IsNullOrWhiteSpace(resolved));
    }
}

public class AtomicFileTests
{
    /// <summary>
    /// A temporary is named after its target, the process id of its writer and a further part, as
    /// in ".player.sav.99999999.0a1b.tmp". The clean-up goes by that id to decide whether the
    /// writer can still need the file.
    /// </summary>
    [Fact]
    public void Stale_temporaries_of_dead_writers_are_removed_and_live_ones_kept()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rr-atomic-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A pid far above any real one stands for a writer that died.
            File.WriteAllText(Path.Combine(dir, ".player.sav.99999999.0a1b.tmp"), "half");
            File.WriteAllText(Path.Combine(dir, $".prefs.json.{Environment.ProcessId}.0a1b.tmp"), "mine");
            // A real second process supplies an id that is alive and not our own. It has to
            // outlast the clean-up, so it is killed after that call; killed earlier, its file
            // would count as stale too.
            using var other = System.Diagnostics.Process.Start("sleep", "20");
            string othersFile = $".x.lvlsav.{other.Id}.0a1b.tmp";
            File.WriteAllText(Path.Combine(dir, othersFile), "theirs");
            File.WriteAllText(Path.Combine(dir, "player.sav"), "whole");
            int removed = AtomicFile.CleanStaleTemporaries(dir);
            other.Kill();
            Assert.Equal(2, removed); // our own leftovers are ours to clean too
            // player.sav shows that a finished file without the temporary naming is left alone.
            Assert.Equal(new[] { othersFile, "player.sav" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_write_replaces_the_file_makes_a_missing_folder_and_a_refused_write_keeps_the_old_file()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rr-atomic-" + Guid.NewGuid().ToString("N"));
        try
        {
            string file = Path.Combine(dir, "deep", "x.sav");
            AtomicFile.Write(file, "first"u8);
            AtomicFile.Write(file, "second, longer"u8);
            // Shorter than the text before it on purpose: writing over the old bytes without
            // cutting the file would leave "3rdond, longer".
            AtomicFile.Write(file, "3rd"u8);
            Assert.Equal("3rd", File.ReadAllText(file));
            // The folder removed behind the game's back is made again.
            Directory.Delete(Path.Combine(dir, "deep"), true);
            AtomicFile.Write(file, "again"u8);
            Assert.Equal(new[] { "x.sav" }, Directory.GetFiles(Path.Combine(dir, "deep")).Select(Path.GetFileName));

            // A folder in the way of the file: the write fails, names the file and leaves nothing behind.
            string blocked = Path.Combine(dir, "blocked");
            // The inner folder makes the blocking folder non-empty, so the checks below can show
            // that its contents were not touched.
            Directory.CreateDirectory(Path.Combine(blocked, "inner"));
            var e = Record.Exception(() => AtomicFile.Write(blocked, "x"u8));
            // Which of the two exceptions comes depends on the platform. If none is thrown, e is
            // null and this check fails before e is used.
            Assert.True(e is IOException or UnauthorizedAccessException, e?.ToString());
            Assert.Contains("blocked", e!.Message);
            // A leftover temporary could lie inside the blocking folder or beside it, so both
            // places are checked.
            Assert.Equal(new[] { "inner" }, Directory.GetFileSystemEntries(blocked).Select(Path.GetFileName));
            Assert.Equal(new[] { "blocked", "deep" }, Directory.GetDirectories(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Empty(Directory.GetFiles(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}
