namespace RicketyRails.Engine;

/// <summary>
/// Runs a catalogue's warm-up work (<see cref="ContentCatalog.AddWarmUp"/>) on a few background
/// threads, in order, each thread taking the next piece when it is free. The threads never keep the
/// program from quitting. A piece that throws is counted and left: its result's own first user makes
/// it again, or meets the same error, on the main thread as it would have without the warm-up.
/// </summary>
public sealed class ContentWarmUp
{
    readonly IReadOnlyList<Action> _work;
    readonly CountdownEvent _done;
    int _next = -1, _failed;

    ContentWarmUp(IReadOnlyList<Action> work, int threads)
    {
        _work = work;
        _done = new CountdownEvent(threads);
    }

    /// <summary>Threads a warm-up uses by default: a core is left for the main thread, and a few are plenty.</summary>
    public static int DefaultThreads => Math.Clamp(Environment.ProcessorCount - 1, 1, 3);

    /// <summary>Starts running <paramref name="work"/> on <paramref name="threads"/> background threads and returns at once.</summary>
    public static ContentWarmUp Start(IReadOnlyList<Action> work, int threads)
    {
        ArgumentNullException.ThrowIfNull(work);
        threads = Math.Clamp(threads, 1, Math.Max(1, work.Count));
        var w = new ContentWarmUp(work, threads);
        for (int i = 0; i < threads; i++)
            new Thread(w.Run) { IsBackground = true, Name = "Content warm-up " + (i + 1) }.Start();
        return w;
    }

    /// <summary>Pieces that threw.</summary>
    public int Failed => Volatile.Read(ref _failed);

    /// <summary>True once every piece has run.</summary>
    public bool IsDone => _done.IsSet;

    /// <summary>Waits until every piece has run or <paramref name="timeout"/> passes; true when done.</summary>
    public bool Wait(TimeSpan timeout) => _done.Wait(timeout);

    void Run()
    {
        try
        {
            for (int i = Interlocked.Increment(ref _next); i < _work.Count; i = Interlocked.Increment(ref _next))
            {
                try { _work[i](); }
                catch (Exception) { Interlocked.Increment(ref _failed); }
            }
        }
        finally { _done.Signal(); }
    }
}
