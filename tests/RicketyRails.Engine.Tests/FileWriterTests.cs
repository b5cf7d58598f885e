using System.Text;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>Saves handed to the writer thread: their order, what waits for them, and failures.</summary>
public class FileWriterTests
{
    /// <summary>Files in memory whose writes of one file can be held at a gate, made to fail, and watched.</summary>
    sealed class HeldFiles : IFileStore
    {
        readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
        readonly ManualResetEventSlim _gate = new(true);
        string? _held;
        public readonly List<string> Written = new();
        public readonly SemaphoreSlim Entered = new(0);
        public readonly HashSet<string> Failing = new(StringComparer.Ordinal);

        /// <summary>Writes of <paramref name="path"/> wait at the gate until <see cref="Release"/>.</summary>
        public void Hold(string path)
        {
            _held = path;
            _gate.Reset();
        }

        public void Release() => _gate.Set();

        public void WriteAtomic(string path, ReadOnlySpan<byte> data)
        {
            var copy = data.ToArray();
            Entered.Release();
            // Held no longer than a test could wait, so a broken test cannot stall the writer for the others.
            if (path == _held) _gate.Wait(TimeSpan.FromSeconds(10));
            lock (_files)
            {
                if (Failing.Contains(path)) throw new IOException("disk full");
                _files[path] = copy;
                Written.Add(path);
            }
        }

        public byte[]? Read(string path) { lock (_files) return _files.TryGetValue(path, out var b) ? b : null; }
        public bool Exists(string path) { lock (_files) return _files.ContainsKey(path); }
        public void Delete(string path) { lock (_files) _files.Remove(path); }
        public string Text(string path) => Encoding.UTF8.GetString(Read(path) ?? Array.Empty<byte>());
        public List<string> WrittenNow() { lock (_files) return Written.ToList(); }
    }

    static byte[] B(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>A writer over <paramref name="files"/> with its first write held in flight, so what follows waits in the queue.</summary>
    static FileWriter Stalled(HeldFiles files, LogState log, string first)
    {
        var writer = new FileWriter(files, log);
        files.Hold(first);
        writer.WriteLater(first, B(first), "Test");
        Assert.True(files.Entered.Wait(TimeSpan.FromSeconds(10)), "the writer took the first file");
        return writer;
    }

    [Fact]
    public void Writes_land_in_the_order_handed_over_and_a_later_save_of_a_waiting_file_replaces_it_in_its_place()
    {
        var files = new HeldFiles();
        var writer = Stalled(files, new LogState(), "/d/blocker");
        try
        {
            writer.WriteLater("/d/a", B("a1"), "Test");
            writer.WriteLater("/d/b", B("b1"), "Test");
            writer.WriteLater("/d/a", B("a2"), "Test");
        }
        finally { files.Release(); }
        writer.Flush();
        // a1 never reaches the disk: a2 took its place, so a file saved first each round still lands first.
        Assert.Equal(new[] { "/d/blocker", "/d/a", "/d/b" }, files.WrittenNow());
        Assert.Equal("a2", files.Text("/d/a"));
        Assert.Equal("b1", files.Text("/d/b"));
    }

    [Fact]
    public void A_write_already_under_way_is_finished_and_then_written_again()
    {
        var files = new HeldFiles();
        var writer = Stalled(files, new LogState(), "/d/a");
        try { writer.WriteLater("/d/a", B("newer"), "Test"); }
        finally { files.Release(); }
        writer.Flush();
        Assert.Equal(new[] { "/d/a", "/d/a" }, files.WrittenNow());
        Assert.Equal("newer", files.Text("/d/a"));
    }

    [Fact]
    public void Reading_a_file_waits_for_its_pending_write_and_writing_it_at_once_drops_the_older_one()
    {
        var files = new HeldFiles();
        var writer = Stalled(files, new LogState(), "/d/blocker");
        try
        {
            writer.WriteLater("/d/progress", B("queued"), "Test");
            writer.WriteLater("/d/late", B("old"), "Test");
            using var release = new Timer(_ => files.Release(), null, 150, Timeout.Infinite);
            // The store cannot have the queued file before the gate opens: only a read that waited sees it.
            Assert.Equal("queued", Encoding.UTF8.GetString(writer.Read("/d/progress")!));
            writer.WriteLater("/d/progress", B("queued again"), "Test");
            // Written at once: newer than the one waiting, which must never land after it, and after
            // what was handed over before it, so the files keep the order they were saved in.
            writer.WriteAtomic("/d/late", B("new"));
            Assert.Equal("queued again", files.Text("/d/progress"));
        }
        finally { files.Release(); }
        writer.Flush();
        Assert.Equal("new", files.Text("/d/late"));
        // (the old one of it may have landed before the new was written, or been dropped: never after.)
        Assert.Equal(new[] { "/d/progress", "/d/late" }, files.WrittenNow().TakeLast(2));
        Assert.True(writer.Exists("/d/progress"));
    }

    [Fact]
    public void A_failed_write_is_logged_with_its_file_on_the_hosts_thread_and_a_later_success_clears_it()
    {
        var files = new HeldFiles();
        files.Failing.Add("/d/records.json");
        var sink = new CaptureSink();
        var options = new HostOptions { Files = files, DataFolder = Path.Combine(Path.GetTempPath(), "rr-engine-tests", Guid.NewGuid().ToString("N")) };
        options.LogSinks.Add(sink);
        using var host = new GameHost(options);
        host.Files.WriteLater("/d/records.json", B("{}"), "RecordBook.Save");
        Assert.True(files.Entered.Wait(TimeSpan.FromSeconds(10)));
        // Not logged from the writer's thread: the host's next frame (or wait) reports it.
        Assert.True(SpinWait.SpinUntil(() => host.Files.LastWriteFailed("/d/records.json"), TimeSpan.FromSeconds(10)));
        Assert.Empty(sink.Errors);
        host.Frame(1f / 60f);
        Assert.Equal("RecordBook.Save - Unable to save - Error - '/d/records.json': disk full", Assert.Single(sink.Errors).Message);
        Assert.Null(files.Read("/d/records.json"));

        files.Failing.Clear();
        host.Files.WriteLater("/d/records.json", B("{\"levels\":{}}"), "RecordBook.Save");
        host.Files.Flush();
        Assert.False(host.Files.LastWriteFailed("/d/records.json"));
        Assert.Single(sink.Errors);
    }

    [Fact]
    public void The_host_waits_at_exit_for_what_it_handed_over_and_writes_preferences_that_failed_again()
    {
        var files = new HeldFiles();
        string dir = Path.Combine(Path.GetTempPath(), "rr-engine-tests", Guid.NewGuid().ToString("N"));
        var options = new HostOptions { Files = files, DataFolder = dir };
        string prefsPath;
        Timer? release = null;
        using (var host = new GameHost(options))
        {
            host.MakeCurrent();
            prefsPath = host.Prefs.FilePath;
            files.Failing.Add(prefsPath);
            host.Prefs.SetInt("NumLives", 3);
            host.Prefs.SaveLater("SetNumLives");
            host.Files.Flush();
            Assert.True(host.Files.LastWriteFailed(prefsPath));
            files.Failing.Clear();
            // The exit must wait for this one though the store takes its time.
            files.Hold(Path.Combine(dir, "player.sav"));
            host.Files.WriteLater(Path.Combine(dir, "player.sav"), B("deaths"), "SavePlayer");
            // Opened by a timer, so only an exit that waits finds the file written.
            release = new Timer(_ => files.Release(), null, 150, Timeout.Infinite);
        }
        release.Dispose();
        Assert.Equal("deaths", files.Text(Path.Combine(dir, "player.sav")));
        Assert.Contains("\"NumLives\": 3", files.Text(prefsPath), StringComparison.Ordinal);
    }
}
