using System.Text;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class FileWriterAloneCollection
{
    public const string NAME = "The process's file writer, alone";
}

/// <summary>
/// A round of saves handed over while the writer is still busy takes no new memory once each file
/// has been saved before. The writer is shared by the whole process, so this runs with no other test
/// saving at the same time.
/// </summary>
[Collection(FileWriterAloneCollection.NAME)]
public class FileWriterReuseTests
{
    /// <summary>Writes that wait at a gate while the test hands over more.</summary>
    sealed class GatedFiles : IFileStore
    {
        public readonly ManualResetEventSlim Gate = new(true);
        public readonly SemaphoreSlim Entered = new(0);
        readonly Dictionary<string, int> _sizes = new(StringComparer.Ordinal);

        public void WriteAtomic(string path, ReadOnlySpan<byte> data)
        {
            int n = data.Length;
            Entered.Release();
            Gate.Wait(TimeSpan.FromSeconds(10));
            lock (_sizes) _sizes[path] = n;
        }

        public int Size(string path) { lock (_sizes) return _sizes.TryGetValue(path, out var n) ? n : -1; }
        public byte[]? Read(string path) => null;
        public bool Exists(string path) { lock (_sizes) return _sizes.ContainsKey(path); }
        public void Delete(string path) { lock (_sizes) _sizes.Remove(path); }
    }

    // A finish's saves: small progress files, the records and a replay far larger than a slot starts.
    static (string path, byte[] data)[] Finish(int replay) => new[]
    {
        ("/d/level", new byte[300]), ("/d/player", new byte[200]), ("/d/prefs", new byte[900]),
        ("/d/records.json", new byte[3000]), ("/d/replay.txt", new byte[replay]),
    };

    static long HandOver(FileWriter writer, GatedFiles files, (string path, byte[] data)[] round)
    {
        // The first file is taken at once and held in flight, so the rest wait in the queue.
        files.Gate.Reset();
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var (path, data) in round) writer.WriteLater(path, data, "Test");
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(files.Entered.Wait(TimeSpan.FromSeconds(10)), "the writer took the first file");
        files.Gate.Set();
        writer.Flush();
        while (files.Entered.CurrentCount > 0) files.Entered.Wait(0);
        return made;
    }

    [Fact]
    public void A_round_of_saves_already_made_once_is_handed_over_without_new_memory_while_the_writer_is_busy()
    {
        var files = new GatedFiles();
        var writer = new FileWriter(files, new LogState());
        HandOver(writer, files, Finish(40_000));
        // Again, and with the replay a little longer, as the next run's would be.
        Assert.Equal(0, HandOver(writer, files, Finish(40_000)));
        var longer = Finish(44_000);
        Assert.Equal(0, HandOver(writer, files, longer));
        foreach (var (path, data) in longer) Assert.Equal(data.Length, files.Size(path));
    }
}
