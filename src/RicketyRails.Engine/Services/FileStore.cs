namespace RicketyRails.Engine;

/// <summary>The file access of progress data, so tests can inject failing or recording stores.</summary>
public interface IFileStore
{
    /// <summary>The whole file, or null when it does not exist. Throws on read errors.</summary>
    byte[]? Read(string path);

    /// <summary>Replaces the file atomically. Throws on failure, leaving the old file intact.</summary>
    void WriteAtomic(string path, ReadOnlySpan<byte> data);

    bool Exists(string path);
    void Delete(string path);

    /// <summary>Renames a file (never over an existing one). Stores that cannot say so.</summary>
    void Move(string from, string to) => throw new NotSupportedException("this file store cannot move files");

    /// <summary>Full paths of the files in <paramref name="folder"/> matching <paramref name="pattern"/> ('*' and '?'); none by default.</summary>
    IEnumerable<string> List(string folder, string pattern) => Array.Empty<string>();

    /// <summary>
    /// The file's length and last write time, so a reader can tell it is unchanged without reading it;
    /// null when it does not exist, or when the store cannot say (then every read is fresh).
    /// </summary>
    FileStamp? Stamp(string path) => null;
}

/// <summary>What <see cref="IFileStore.Stamp"/> knows of a file: equal stamps are taken as the same contents.</summary>
public readonly record struct FileStamp(long Length, long LastWriteTicks);

/// <summary>The real disk, with writes through <see cref="AtomicFile"/>.</summary>
public sealed class DiskFileStore : IFileStore
{
    /// <summary>Larger files are not progress data; refusing them bounds what a damaged file can cost.</summary>
    public const long MAX_FILE_BYTES = 16 * 1024 * 1024;

    /// <remarks>
    /// Read through a bare handle: a level's first frame reads its save and the player's, and a file
    /// stream would make its buffer and its machinery for each (some 7 KB) to read a few dozen bytes.
    /// </remarks>
    public byte[]? Read(string path)
    {
        if (!File.Exists(path)) return null;
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = RandomAccess.GetLength(handle);
        if (length > MAX_FILE_BYTES) throw new InvalidDataException($"'{path}' is {length} bytes, more than a progress file can be");
        var buf = new byte[length];
        int read = 0;
        while (read < buf.Length)
        {
            int n = RandomAccess.Read(handle, buf.AsSpan(read), read);
            if (n == 0) throw new EndOfStreamException($"'{path}' ended after {read} of its {length} bytes");
            read += n;
        }
        return buf;
    }

    public void WriteAtomic(string path, ReadOnlySpan<byte> data) => AtomicFile.Write(path, data);
    public bool Exists(string path) => File.Exists(path);

    /// <remarks>A missing file costs one look, as in <see cref="Read"/>; a file's stamp makes its info (a few hundred bytes).</remarks>
    public FileStamp? Stamp(string path)
    {
        if (!File.Exists(path)) return null;
        var info = new FileInfo(path);
        return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc.Ticks) : null;
    }
    public void Delete(string path) { if (File.Exists(path)) File.Delete(path); }
    public void Move(string from, string to) => File.Move(from, to, overwrite: false);
    public IEnumerable<string> List(string folder, string pattern) => Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : Array.Empty<string>();
}
