namespace RicketyRails.Engine;

/// <summary>
/// A host's file store with saves that can be taken off the frame. <see cref="WriteLater"/> copies the
/// bytes and returns; one writer thread (shared by every host in the process) writes them through the
/// store, flushed to disk and renamed into place as <see cref="IFileStore.WriteAtomic"/> does, in the
/// order they were handed over. A file's write still waiting is replaced in its place by a later one
/// of the same file, so saves made in the same order each time (a level file, then the player's)
/// reach the disk in that order. Reading, listing, moving or deleting a file first waits for (or
/// drops) its pending write, whichever host made it, so nothing reads an old file or overwrites a
/// newer one; a write made at once waits for this host's pending writes first, keeping the order;
/// <see cref="Flush"/> and <see cref="Dispose"/> wait for all of this host's. A write that fails is logged as an error naming its file, on the
/// host's own thread (the next frame or wait), and <see cref="LastWriteFailed"/> says so until a
/// write of that file succeeds. Handing over allocates nothing once the writer's buffers have grown.
/// </summary>
public sealed class FileWriter : IFileStore, IDisposable
{
    sealed class Slot
    {
        public string path = "";
        public byte[] bytes = new byte[4096];
        public int length;
        // The file it held last, kept when it is freed: the next save of that file takes it back, already sized.
        public string lastPath = "";
        public string operation = "";
        public FileWriter? owner;
    }

    // One writer for the process: its queue, the slot being written, and the slots to reuse.
    static readonly object Gate = new();
    static readonly List<Slot> Pending = new(16);
    // Enough for the saves of a finish and the map's load in flight at once, so a round of saves finds
    // its slots ready however far behind the writer is.
    const int READY_SLOTS = 8;
    static readonly List<Slot> Free = Ready();
    static Slot? _inFlight;
    static Thread? _worker;

    readonly IFileStore _inner;
    readonly LogState _log;
    readonly List<(string path, string operation, string message)> _failures = new();
    readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    volatile int _failureCount;

    public FileWriter(IFileStore inner, LogState log)
    {
        _inner = inner;
        _log = log;
    }

    /// <summary>The store the writes go through.</summary>
    public IFileStore Inner => _inner;

    /// <summary>
    /// Hands <paramref name="data"/> to the writer for <paramref name="path"/> and returns at once. A failure
    /// is logged later as "<paramref name="operation"/> - Unable to save - Error - '<paramref name="path"/>': ...".
    /// </summary>
    public void WriteLater(string path, ReadOnlySpan<byte> data, string operation)
    {
        lock (Gate)
        {
            int at = PendingIndex(path);
            var slot = at >= 0 ? Pending[at] : Take(path, data.Length);
            // Room to spare, so a file that grows a little from save to save (a longer run's replay) fits next time.
            if (slot.bytes.Length < data.Length) slot.bytes = new byte[Math.Max(data.Length + data.Length / 2, slot.bytes.Length * 2)];
            slot.lastPath = path;
            data.CopyTo(slot.bytes);
            slot.length = data.Length;
            slot.path = path;
            slot.operation = operation;
            slot.owner = this;
            if (at < 0) Pending.Add(slot);
            if (_worker is null)
            {
                _worker = new Thread(Work) { IsBackground = true, Name = "File writer" };
                _worker.Start();
            }
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Waits until every write this host handed over is on disk (or failed), then logs the failures.</summary>
    public void Flush()
    {
        lock (Gate)
        {
            while (HasPendingOf(this)) Monitor.Wait(Gate);
        }
        ReportFailures();
    }

    /// <summary>True while the last write of <paramref name="path"/> made through this store failed.</summary>
    public bool LastWriteFailed(string path)
    {
        lock (_failed) return _failed.Contains(path);
    }

    /// <summary>Logs the writes that failed since the last call; nothing to do costs one read.</summary>
    public void ReportFailures()
    {
        if (_failureCount == 0) return;
        (string path, string operation, string message)[] failed;
        lock (_failures)
        {
            failed = _failures.ToArray();
            _failures.Clear();
            _failureCount = 0;
        }
        foreach (var (path, operation, message) in failed)
            _log.Write(LogLevel.Error, $"{operation} - Unable to save - Error - '{path}': {message}");
    }

    public byte[]? Read(string path)
    {
        WaitFor(path);
        return _inner.Read(path);
    }

    /// <summary>
    /// Writes now (throwing on failure), after the writes this host handed over before it, so files
    /// land in the order they were saved; a pending write of the same file is older, so it is dropped.
    /// </summary>
    public void WriteAtomic(string path, ReadOnlySpan<byte> data)
    {
        lock (Gate)
        {
            RemovePending(path);
            while (HasPendingOf(this) || _inFlight is { } s && s.path == path) Monitor.Wait(Gate);
        }
        _inner.WriteAtomic(path, data);
        lock (_failed) _failed.Remove(path);
    }

    public bool Exists(string path)
    {
        WaitFor(path);
        return _inner.Exists(path);
    }

    public FileStamp? Stamp(string path)
    {
        WaitFor(path);
        return _inner.Stamp(path);
    }

    public void Delete(string path)
    {
        lock (Gate)
        {
            RemovePending(path);
            while (_inFlight is { } s && s.path == path) Monitor.Wait(Gate);
        }
        _inner.Delete(path);
    }

    public void Move(string from, string to)
    {
        WaitFor(from);
        WaitFor(to);
        _inner.Move(from, to);
    }

    public IEnumerable<string> List(string folder, string pattern)
    {
        lock (Gate)
        {
            while (Pending.Count > 0 || _inFlight is not null) Monitor.Wait(Gate);
        }
        return _inner.List(folder, pattern);
    }

    /// <summary>Waits for this host's pending writes (the program's exit), then logs any failure.</summary>
    public void Dispose() => Flush();

    static void WaitFor(string path)
    {
        lock (Gate)
        {
            while (IsPending(path)) Monitor.Wait(Gate);
        }
    }

    static bool IsPending(string path)
    {
        if (_inFlight is { } s && s.path == path) return true;
        foreach (var p in Pending)
            if (p.path == path) return true;
        return false;
    }

    static bool HasPendingOf(FileWriter owner)
    {
        if (_inFlight is { } s && s.owner == owner) return true;
        foreach (var p in Pending)
            if (p.owner == owner) return true;
        return false;
    }

    /// <summary>Where the write of <paramref name="path"/> that has not started waits, or -1 (the caller holds the gate).</summary>
    static int PendingIndex(string path)
    {
        for (int i = 0; i < Pending.Count; i++)
            if (Pending[i].path == path) return i;
        return -1;
    }

    /// <summary>Drops a write of <paramref name="path"/> that has not started (the caller holds the gate).</summary>
    static void RemovePending(string path)
    {
        int i = PendingIndex(path);
        if (i < 0) return;
        Release(Pending[i]);
        Pending.RemoveAt(i);
    }

    static void Release(Slot s)
    {
        s.owner = null;
        s.path = s.operation = "";
        Free.Add(s);
    }

    static List<Slot> Ready()
    {
        var free = new List<Slot>(READY_SLOTS * 2);
        for (int i = 0; i < READY_SLOTS; i++) free.Add(new Slot());
        return free;
    }

    /// <summary>A free slot for a save of <paramref name="path"/>: the one that held it last, else one big enough, else any.</summary>
    static Slot Take(string path, int length)
    {
        int pick = -1;
        for (int i = 0; i < Free.Count; i++)
        {
            var s = Free[i];
            if (s.bytes.Length < length) { if (pick < 0) pick = i; continue; }
            if (string.Equals(s.lastPath, path, StringComparison.Ordinal)) { pick = i; break; }
            if (pick < 0 || Free[pick].bytes.Length < length) pick = i;
        }
        if (pick < 0) return new Slot();
        var slot = Free[pick];
        Free[pick] = Free[^1];
        Free.RemoveAt(Free.Count - 1);
        return slot;
    }

    static void Work()
    {
        while (true)
        {
            Slot slot;
            lock (Gate)
            {
                while (Pending.Count == 0) Monitor.Wait(Gate);
                slot = Pending[0];
                Pending.RemoveAt(0);
                _inFlight = slot;
            }
            slot.owner!.WriteNow(slot);
            lock (Gate)
            {
                _inFlight = null;
                Release(slot);
                Monitor.PulseAll(Gate);
            }
        }
    }

    void WriteNow(Slot slot)
    {
        try
        {
            _inner.WriteAtomic(slot.path, slot.bytes.AsSpan(0, slot.length));
            lock (_failed) _failed.Remove(slot.path);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the writer goes on with the next file; this one is reported as failed
            // (queued for the log before it is marked, so whoever sees the mark finds the report).
            lock (_failures)
            {
                _failures.Add((slot.path, slot.operation, e.Message));
                _failureCount = _failures.Count;
            }
            lock (_failed) _failed.Add(slot.path);
        }
    }
}
