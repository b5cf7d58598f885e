using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>The real disk, with writes or reads that fail on demand (running as root, permissions stop nothing).</summary>
public sealed class FaultyFiles : IFileStore
{
    readonly DiskFileStore _disk = new();

    public bool FailWrites { get; set; }
    public bool FailReads { get; set; }

    /// <summary>The paths written, in order.</summary>
    public List<string> Writes { get; } = new();

    public byte[]? Read(string path)
    {
        if (FailReads) throw new IOException("read error");
        return _disk.Read(path);
    }

    public void WriteAtomic(string path, ReadOnlySpan<byte> data)
    {
        if (FailWrites) throw new IOException("disk full");
        _disk.WriteAtomic(path, data);
        Writes.Add(path);
    }

    public bool Exists(string path) => _disk.Exists(path);
    public void Delete(string path) => _disk.Delete(path);
}
