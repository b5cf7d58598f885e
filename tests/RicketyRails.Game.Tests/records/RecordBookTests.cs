/*
 * Tests the record book against real files in a test host's data folder: saving and rereading,
 * damaged or oversized files, failing reads and writes, and the exact text written. A test that
 * needs an existing file plants it before making its host current, then works through
 * RecordBook.Current, which serves the current host. Saves go to a writer that works off the
 * frame, so a test calls Files.Flush before it looks at the disk itself. Reading through the book
 * needs no flush.
 */
using System.Text;
using RicketyRails.Engine;
using Xunit;

namespace RicketyRails.Game.Tests;

/// <summary>The records file: its own file in the data folder, written atomically, never a reason to lose play.</summary>
public class RecordBookTests
{
    static string PathIn(TestHost t) => Path.Combine(t.DataDir, RecordBook.FILE_NAME);

    /// <summary>
    /// Encoding.UTF8 puts a byte order mark in front of the text, so a file planted here begins
    /// with one. File.ReadAllText drops the mark again, which is why a kept copy can be compared
    /// with the content as a string.
    /// </summary>
    static void Put(TestHost t, string content)
    {
        Directory.CreateDirectory(t.DataDir);
        File.WriteAllText(PathIn(t), content, Encoding.UTF8);
    }

    [Fact]
    public void Records_are_written_and_read_back_by_the_next_run()
    {
        string dir;
        using (var t = new TestHost())
        {
            t.Host.MakeCurrent();
            dir = t.DataDir;
            // Both fractions come back exactly from the file's decimal text, so they can be
            // compared without a tolerance; progress with more than two decimals would be rounded
            // on the way.
            RecordBook.Current.Save("Cave1", new LevelRecord { Attempts = 4, Crashes = 2, BestProgress = 61.5f, BestTime = 83.25f, Wheels = 3, Hearts = 1, Checkpoint = 3 });
            // The next run's store waits for the file by itself; a look straight at the disk waits first.
            using (var next = new TestHost(o => o.DataFolder = dir))
            {
                next.Host.MakeCurrent();
                Assert.Equal(4, RecordBook.Current.Get("Cave1").Attempts);
            }
            t.Host.Files.Flush();
            Assert.True(File.Exists(PathIn(t)));
            // No temporary file is left beside it.
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
            using var again = new TestHost(o => o.DataFolder = dir);
            again.Host.MakeCurrent();
            var r = RecordBook.Current.Get("Cave1");
            Assert.Equal((4, 2, 61.5f, 83.25f, 3, 1, 3), (r.Attempts, r.Crashes, r.BestProgress, r.BestTime, r.Wheels, r.Hearts, r.Checkpoint));
            // Has tells whether a record was saved, while Get hands out a record of zeros for an
            // unknown level, so callers need no null check.
            Assert.False(RecordBook.Current.Has("Cave2"));
            Assert.Equal(0, RecordBook.Current.Get("Cave2").Attempts);
        }
    }

    [Fact]
    public void Levels_read_before_their_first_save_keep_records_of_their_own()
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        var book = RecordBook.Current;
        var a = book.Get("TestLevelA");
        var b = book.Get("TestLevelB");
        book.Get("TestLevelNeverSaved");
        a.Attempts = 1;
        book.Save("TestLevelA", a);
        b.Attempts = 2;
        b.Crashes = 1;
        book.Save("TestLevelB", b);
        // The saved record is the book's own: changing the caller's copy afterwards changes nothing kept.
        a.Attempts = 9;
        // The (1, 0) needs A and B to be stored apart: if a save of B landed in a record shared
        // with A, B's crash would show here too. It also needs the 9 set after the save to stay
        // out.
        Assert.Equal((1, 0), (book.Get("TestLevelA").Attempts, book.Get("TestLevelA").Crashes));
        Assert.Equal((2, 1), (book.Get("TestLevelB").Attempts, book.Get("TestLevelB").Crashes));
        // A level only read is not written.
        Assert.False(book.Has("TestLevelNeverSaved"));
        t.Host.Files.Flush();
        string text = File.ReadAllText(PathIn(t));
        Assert.DoesNotContain("TestLevelNeverSaved", text, StringComparison.Ordinal);
        Assert.True(text.IndexOf("TestLevelA", StringComparison.Ordinal) < text.IndexOf("TestLevelB", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases go wrong at successive depths: text that is no JSON, a root that is an array, a
    /// levels value that is a number, and a level whose record is a number.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"levels\": 3}")]
    [InlineData("{\"levels\": {\"Cave1\": 3}}")]
    public void A_damaged_file_is_logged_kept_aside_and_read_as_empty(string content)
    {
        using var t = new TestHost();
        Put(t, content);
        t.Host.MakeCurrent();
        Assert.Equal(0, RecordBook.Current.Get("Cave1").Attempts);
        var error = Assert.Single(t.LogSink.Errors).Message;
        Assert.Contains("records.json", error, StringComparison.Ordinal);
        Assert.Contains("kept as", error, StringComparison.Ordinal);
        // The copy's name is known only up to the suffix, so the rest is matched by a wildcard;
        // Single also rules out a second copy.
        var copy = Assert.Single(Directory.GetFiles(t.DataDir, RecordBook.FILE_NAME + RecordBook.DAMAGED_SUFFIX + "*"));
        Assert.Equal(content, File.ReadAllText(copy));
        // The next save writes a good file and the copy stays.
        RecordBook.Current.Save("Cave1", new LevelRecord { Attempts = 1 });
        t.Host.Files.Flush();
        Assert.Contains("\"attempts\": 1", File.ReadAllText(PathIn(t)), StringComparison.Ordinal);
        Assert.True(File.Exists(copy));
    }

    [Fact]
    public void A_file_with_a_level_name_that_is_not_utf8_is_logged_kept_aside_and_read_as_empty()
    {
        using var t = new TestHost();
        Directory.CreateDirectory(t.DataDir);
        // 0xFF and 0xFE occur nowhere in valid UTF-8, so they are spliced in as raw bytes to form
        // the second level's name. Cave1 before them is well formed with 4 tries, so the 0
        // expected below shows that one bad name discards the whole file.
        byte[] content = [.. "{\"levels\": {\"Cave1\": {\"attempts\": 4}, \""u8, 0xFF, 0xFE, .. "\": {\"attempts\": 1}}}"u8];
        File.WriteAllBytes(PathIn(t), content);
        t.Host.MakeCurrent();
        Assert.Equal(0, RecordBook.Current.Get("Cave1").Attempts);
        Assert.Contains("kept as", Assert.Single(t.LogSink.Errors).Message, StringComparison.Ordinal);
        var copy = Assert.Single(Directory.GetFiles(t.DataDir, RecordBook.FILE_NAME + RecordBook.DAMAGED_SUFFIX + "*"));
        // Compared as bytes, because decoding to text would replace the invalid ones and hide a
        // difference.
        Assert.Equal(content, File.ReadAllBytes(copy));
    }

    [Fact]
    public void A_file_too_large_to_be_records_is_logged_moved_aside_whole_and_read_as_empty()
    {
        using var t = new TestHost();
        Directory.CreateDirectory(t.DataDir);
        // SetLength gives a file one byte over the limit without building its content in memory.
        // The stream is closed at the end of this statement, before the book opens the file.
        using (var fs = new FileStream(PathIn(t), FileMode.Create)) fs.SetLength(DiskFileStore.MAX_FILE_BYTES + 1);
        t.Host.MakeCurrent();
        Assert.Equal(0, RecordBook.Current.Get("Cave1").Attempts);
        var error = Assert.Single(t.LogSink.Errors).Message;
        Assert.Contains("cannot be read", error, StringComparison.Ordinal);
        Assert.Contains("kept as", error, StringComparison.Ordinal);
        var copy = Assert.Single(Directory.GetFiles(t.DataDir, RecordBook.FILE_NAME + RecordBook.DAMAGED_SUFFIX + "*"));
        Assert.Equal(DiskFileStore.MAX_FILE_BYTES + 1, new FileInfo(copy).Length);
        // The next save writes a good file in its place.
        RecordBook.Current.Save("Cave1", new LevelRecord { Attempts = 1 });
        t.Host.Files.Flush();
        Assert.Contains("\"attempts\": 1", File.ReadAllText(PathIn(t)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_value_out_of_range_is_logged_by_name_and_read_as_nothing_the_rest_kept()
    {
        using var t = new TestHost();
        Put(t, """{"levels": {"Cave1": {"attempts": -3, "crashes": 2, "bestProgress": 250, "bestTime": "fast"}}}""");
        t.Host.MakeCurrent();
        var r = RecordBook.Current.Get("Cave1");
        // Each bad value falls back alone: -3 tries read as 0, 250 percent as 0 rather than
        // clamped to 100, and a time given as text as null, while the 2 crashes beside them stay.
        Assert.Equal((0, 2, 0f, (float?)null), (r.Attempts, r.Crashes, r.BestProgress, r.BestTime));
        var warnings = t.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Contains(warnings, w => w.Contains("\"attempts\"", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("\"bestProgress\"", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("\"bestTime\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_play_goes_on()
    {
        // The host takes its file store from its options, so the failure is staged there and the
        // book runs its ordinary save.
        var files = new FaultyFiles { FailWrites = true };
        using var t = new TestHost(o => o.Files = files);
        t.Host.MakeCurrent();
        RecordBook.Current.Save("Cave1", new LevelRecord { Attempts = 1 });
        // Written off the frame: the failure is logged, naming the file, once the writer has tried.
        t.Host.Files.Flush();
        var error = Assert.Single(t.LogSink.Errors).Message;
        Assert.Contains("Unable to save", error, StringComparison.Ordinal);
        Assert.Contains(PathIn(t), error, StringComparison.Ordinal);
        Assert.True(t.Host.Files.LastWriteFailed(PathIn(t)));
        // The record is still there for the rest of the run.
        Assert.Equal(1, RecordBook.Current.Get("Cave1").Attempts);
        Assert.False(File.Exists(PathIn(t)));
    }

    [Fact]
    public void An_unreadable_file_is_logged_and_play_starts_with_no_records()
    {
        var files = new FaultyFiles { FailReads = true };
        using var t = new TestHost(o => o.Files = files);
        // Put writes with File directly, past the faulty store, so a well-formed file does exist.
        // The error below therefore comes from the failed read, not from a missing or damaged
        // file.
        Put(t, "{\"levels\": {}}");
        t.Host.MakeCurrent();
        Assert.Equal(0, RecordBook.Current.Get("Cave1").Attempts);
        Assert.Contains("cannot be read", Assert.Single(t.LogSink.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_lists_each_level_once_in_name_order_with_its_last_saved_values()
    {
        using var t = new TestHost();
        // Ruins1 is planted ahead of Cave2, and Cave1 is saved after both, so the name order
        // expected below cannot come from the order of arrival.
        Put(t, """{"levels": {"Ruins1": {"attempts": 2}, "Cave2": {"attempts": 5, "bestTime": 90.5}}}""");
        t.Host.MakeCurrent();
        var book = RecordBook.Current;
        var cave1 = new LevelRecord { Attempts = 1, BestProgress = 12.345f };
        book.Save("Cave1", cave1);
        book.Save("Ruins1", new LevelRecord { Attempts = 3, Crashes = 1 });
        // What was saved is the book's own copy: changing the caller's record later changes nothing.
        cave1.Attempts = 99;
        book.Save("Ruins1", new LevelRecord { Attempts = 4, Crashes = 1 });
        // Builds one level's block as the file should hold it: bestTime is left out when there is
        // none, while the other fields are written even at zero.
        string Level(string name, int attempts, int crashes, string progress, string? time) =>
            $"    \"{name}\": {{\n      \"attempts\": {attempts},\n      \"crashes\": {crashes},\n      \"bestProgress\": {progress},\n"
            + (time is null ? "" : $"      \"bestTime\": {time},\n")
            + "      \"wheels\": 0,\n      \"hearts\": 0,\n      \"checkpoint\": 0\n    }";
        // 12.345 is expected as 12.35, at two decimals. Cave2 is not saved in this test, yet its
        // planted values must be carried over with zeros for the fields it lacked, and Ruins1
        // shows the second of its two saves.
        string expected = "{\n  \"levels\": {\n" + string.Join(",\n", Level("Cave1", 1, 0, "12.35", null), Level("Cave2", 5, 0, "0", "90.5"), Level("Ruins1", 4, 1, "0", null))
            + "\n  }\n}";
        t.Host.Files.Flush();
        Assert.Equal(expected, File.ReadAllText(PathIn(t)).ReplaceLineEndings("\n"));
        Assert.Equal(1, book.Get("Cave1").Attempts);
    }

    [Fact]
    public void Copying_a_record_into_another_copies_every_value()
    {
        // Seven different values, none of them a default, so a field that is skipped or filled
        // from its neighbour shows up as a mismatch.
        var from = new LevelRecord { Attempts = 1, Crashes = 2, BestProgress = 3.5f, BestTime = 4.5f, Wheels = 5, Hearts = 6, Checkpoint = 7 };
        var into = new LevelRecord();
        from.CopyTo(into);
        // Every field, so one added later cannot be forgotten here.
        foreach (var f in typeof(LevelRecord).GetFields())
            Assert.Equal(f.GetValue(from), f.GetValue(into));
    }
}
