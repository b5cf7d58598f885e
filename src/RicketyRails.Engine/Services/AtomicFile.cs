using System.Runtime.InteropServices;
using System.Text;

namespace RicketyRails.Engine;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old or the new content: a temporary
/// file in the same folder, flushed to the disk itself, renamed over the old one, then the folder synced.
/// Saves happen during play (checkpoints, the finish), so on Linux a write to a path written before
/// goes straight through the C library with names encoded once, and allocates nothing.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="data"/>. Throws on failure; the old file is then intact.</summary>
    public static void Write(string path, ReadOnlySpan<byte> data)
    {
        var target = Target.For(path);
        // One write at a time per file: the temporary name is the target's own.
        lock (target)
        {
            if (OperatingSystem.IsLinux()) WriteNative(target, data);
            else WriteManaged(target, data);
        }
    }

    static void WriteManaged(Target target, ReadOnlySpan<byte> data)
    {
        Directory.CreateDirectory(target.Folder);
        try
        {
            using (var fs = new FileStream(target.Temporary, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(target.Temporary, target.Full, overwrite: true);
        }
        catch
        {
            TryDelete(target.Temporary);
            throw;
        }
        SyncDirectory(target.Folder);
    }

    static unsafe void WriteNative(Target target, ReadOnlySpan<byte> data)
    {
        fixed (byte* tmp = target.TemporaryUtf8)
        fixed (byte* full = target.FullUtf8)
        fixed (byte* dir = target.FolderUtf8)
        fixed (byte* bytes = data)
        {
            int fd = OpenFile(tmp, LINUX_WRITE_FLAGS, FILE_MODE);
            if (fd < 0 && Marshal.GetLastPInvokeError() == ENOENT)
            {
                // The folder went missing (or was never made): make it once, then try again.
                Directory.CreateDirectory(target.Folder);
                fd = OpenFile(tmp, LINUX_WRITE_FLAGS, FILE_MODE);
            }
            if (fd < 0) throw Failure("create", target.Temporary);
            bool renamed = false;
            try
            {
                int done = 0;
                while (done < data.Length)
                {
                    nint n = WriteFd(fd, bytes + done, (nuint)(data.Length - done));
                    if (n < 0)
                    {
                        if (Marshal.GetLastPInvokeError() == EINTR) continue;
                        throw Failure("write", target.Temporary);
                    }
                    done += (int)n;
                }
                if (FsyncInterruptible(fd) != 0) throw Failure("flush", target.Temporary);
                int closed = Close(fd);
                fd = -1;
                if (closed != 0) throw Failure("close", target.Temporary);
                if (Rename(tmp, full) != 0) throw Failure("replace", target.Full);
                renamed = true;
            }
            finally
            {
                if (fd >= 0) _ = Close(fd);
                if (!renamed) TryDelete(target.Temporary);
            }
            int dirFd = OpenFile(dir, 0 /* O_RDONLY */, 0);
            if (dirFd < 0) return;
            _ = Fsync(dirFd);
            _ = Close(dirFd);
        }
    }

    static int FsyncInterruptible(int fd)
    {
        int r;
        do r = Fsync(fd);
        while (r != 0 && Marshal.GetLastPInvokeError() == EINTR);
        return r;
    }

    /// <summary>The error of the last C library call as the exception the managed file calls would throw.</summary>
    static Exception Failure(string what, string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        string message = $"unable to {what} '{path}' - {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno is EACCES or EPERM or EROFS ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }

    static void TryDelete(string p)
    {
        try { File.Delete(p); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Makes the rename itself durable where the platform allows (POSIX folders can be fsynced).</summary>
    static void SyncDirectory(string dir)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        int fd = Open(dir, 0 /* O_RDONLY */);
        if (fd < 0) return;
        _ = Fsync(fd);
        _ = Close(fd);
    }

    // Linux's values: O_WRONLY | O_CREAT | O_TRUNC | O_CLOEXEC.
    const int LINUX_WRITE_FLAGS = 0x1 | 0x40 | 0x200 | 0x80000;
    const int FILE_MODE = 0x1B6; // 0666, less the umask, as the managed calls create files
    const int EPERM = 1, ENOENT = 2, EINTR = 4, EACCES = 13, EROFS = 30;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static unsafe partial int OpenFile(byte* path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint WriteFd(int fd, byte* data, nuint count);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static unsafe partial int Rename(byte* from, byte* to);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    /// <summary>A written file's names, worked out once: the full path, its folder and its temporary, also as C strings.</summary>
    sealed class Target
    {
        static readonly Dictionary<string, Target> Known = new(StringComparer.Ordinal);
        static readonly Lock KnownLock = new();
        const int MAX_KNOWN = 256;

        public readonly string Full, Folder, Temporary;
        public readonly byte[] FullUtf8, FolderUtf8, TemporaryUtf8;

        Target(string path)
        {
            Full = Path.GetFullPath(path);
            Folder = Path.GetDirectoryName(Full)!;
            // The process id lets a later run tell a dead writer's leftover from a live one's.
            Temporary = Path.Combine(Folder, $".{Path.GetFileName(Full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
            FullUtf8 = CString(Full);
            FolderUtf8 = CString(Folder);
            TemporaryUtf8 = CString(Temporary);
        }

        public static Target For(string path)
        {
            lock (KnownLock)
            {
                if (Known.TryGetValue(path, out var t)) return t;
                // A game writes a handful of files; many data folders (tests, tools) only start afresh.
                if (Known.Count >= MAX_KNOWN) Known.Clear();
                t = new Target(path);
                Known[path] = t;
                return t;
            }
        }

        static byte[] CString(string s)
        {
            var b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
            Encoding.UTF8.GetBytes(s, b);
            return b;
        }
    }

    /// <summary>
    /// Removes temporary files left by writes that were cut off (a crash between create and rename).
    /// A file whose writer process is still running is left alone, so a second instance cannot
    /// break the first one's save.
    /// </summary>
    public static int CleanStaleTemporaries(string dir)
    {
        if (!Directory.Exists(dir)) return 0;
        int removed = 0;
        foreach (var f in Directory.EnumerateFiles(dir, ".*.tmp"))
        {
            if (WriterAlive(Path.GetFileName(f))) continue;
            TryDelete(f);
            removed++;
        }
        return removed;
    }

    /// <summary>The temporary name is ".file.PID.GUID.tmp"; true when that process still runs (or the name is not ours).</summary>
    static bool WriterAlive(string tmpName)
    {
        var parts = tmpName.Split('.');
        if (parts.Length < 5 || !int.TryParse(parts[^3], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) return true;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
