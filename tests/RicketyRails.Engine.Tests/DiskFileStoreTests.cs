using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>Progress files read back from the disk whole, whatever their size, or refused.</summary>
public class DiskFileStoreTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(136)]          // a save record
    [InlineData(300_000)]      // a long replay, read in more than one piece by the system
    public void A_file_reads_back_byte_for_byte(int length)
    {
        using var t = new TestHost();
        Directory.CreateDirectory(t.DataDir);
        string path = Path.Combine(t.DataDir, "record.bin");
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        Assert.Equal(bytes, new DiskFileStore().Read(path));
    }

    [Fact]
    public void A_missing_file_reads_as_null_and_one_too_large_for_progress_is_refused()
    {
        using var t = new TestHost();
        Directory.CreateDirectory(t.DataDir);
        var store = new DiskFileStore();
        Assert.Null(store.Read(Path.Combine(t.DataDir, "none.bin")));

        string big = Path.Combine(t.DataDir, "big.bin");
        using (var fs = new FileStream(big, FileMode.Create)) fs.SetLength(DiskFileStore.MAX_FILE_BYTES + 1);
        Assert.Throws<InvalidDataException>(() => store.Read(big));
    }
}
