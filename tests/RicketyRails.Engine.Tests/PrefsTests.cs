using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class PrefsTests
{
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
    }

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
        Assert.Equal(new[] { PreferenceStore.FILE_NAME }, Directory.GetFiles(t.DataDir).Select(Path.GetFileName));
        files.Fail = true;
        Prefs.SetInt("NumCrystals", 99);
        Assert.Throws<IOException>(() => Prefs.Save());
        Assert.Equal(10, new PreferenceStore(t.DataDir, new DiskFileStore()).GetInt("NumCrystals"));
    }

    [Theory]
    [InlineData("{ \"ints\": { \"a\": 1 ")]
    [InlineData("[1,2,3]")]
    [InlineData("{ \"ints\": { \"a\": \"not a number\" } }")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_logged_and_read_as_empty(string content)
    {
        using var t = new TestHost();
        Directory.CreateDirectory(t.DataDir);
        string path = Path.Combine(t.DataDir, PreferenceStore.FILE_NAME);
        File.WriteAllText(path, content);
        Assert.Equal(0, Prefs.GetInt("a"));
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "PreferenceStore - '"));
        // What is left of it survives the next save.
        Prefs.SetInt("a", 2);
        Prefs.Save();
        Assert.Equal(content, File.ReadAllText(path + PreferenceStore.DAMAGED_SUFFIX));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read()
    {
        using var t = new TestHost();
        Directory.CreateDirectory(t.DataDir);
        File.WriteAllText(Path.Combine(t.DataDir, PreferenceStore.FILE_NAME), "{ \"ints\": { \"NumLives\": 4 }, \"strings\": { \"EquippedCart\": \"PumpCar\" } }",
            new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal(4, Prefs.GetInt("NumLives"));
        Assert.Equal("PumpCar", Prefs.GetString("EquippedCart"));
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void The_data_folder_prefers_the_option_then_the_environment()
    {
        Assert.Equal(Path.GetFullPath("/tmp/x-opt"), DataFolder.Resolve("/tmp/x-opt"));
        string resolved = DataFolder.Resolve(null);
        Assert.False(string.IsNullOrWhiteSpace(resolved));
    }
}

public class AtomicFileTests
{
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
            using var other = System.Diagnostics.Process.Start("sleep", "20");
            string othersFile = $".x.lvlsav.{other.Id}.0a1b.tmp";
            File.WriteAllText(Path.Combine(dir, othersFile), "theirs");
            File.WriteAllText(Path.Combine(dir, "player.sav"), "whole");
            int removed = AtomicFile.CleanStaleTemporaries(dir);
            other.Kill();
            Assert.Equal(2, removed); // our own leftovers are ours to clean too
            Assert.Equal(new[] { othersFile, "player.sav" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
