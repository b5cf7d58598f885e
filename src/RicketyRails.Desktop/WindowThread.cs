namespace RicketyRails.Desktop;

/// <summary>
/// Work that only the window's thread may do (anything that makes GL objects), asked for from
/// another thread: the asking thread waits while the window's thread runs it in <see cref="Serve"/>.
/// Made on the window's thread. Asking is open from <see cref="Accept"/> to <see cref="Close"/>; at any
/// other time asking from elsewhere fails plainly instead of touching GL from the wrong thread.
/// </summary>
internal sealed class WindowThread
{
    readonly int _thread = Environment.CurrentManagedThreadId;
    readonly object _gate = new();
    readonly Queue<Action> _asked = new();
    bool _serving;

    public bool IsCurrent => Environment.CurrentManagedThreadId == _thread;

    /// <summary>Runs <paramref name="work"/> on the window's thread and returns its result (at once when called there).</summary>
    public T Run<T>(Func<T> work)
    {
        if (IsCurrent) return work();
        T result = default!;
        Exception? failed = null;
        bool done = false;
        lock (_gate)
        {
            if (!_serving) throw new InvalidOperationException("WindowThread - work for the window's thread was asked for while it takes none");
            _asked.Enqueue(() =>
            {
                try { result = work(); }
                catch (Exception e) { failed = e; }
                done = true;
            });
            Monitor.PulseAll(_gate);
            while (!done && _serving) Monitor.Wait(_gate);
            if (!done) throw new InvalidOperationException("WindowThread - the window's thread stopped serving before it did the work");
        }
        if (failed is not null) throw new InvalidOperationException("WindowThread - the work failed on the window's thread: " + failed.Message, failed);
        return result;
    }

    /// <summary>On the window's thread: runs what is asked for until <paramref name="finished"/> holds (checked after each <see cref="Wake"/>).</summary>
    public void Serve(Func<bool> finished)
    {
        if (!IsCurrent) throw new InvalidOperationException("WindowThread - only the window's thread serves");
        lock (_gate)
        {
            while (true)
            {
                while (_asked.Count > 0)
                {
                    _asked.Dequeue()();
                    Monitor.PulseAll(_gate);
                }
                if (finished()) return;
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Lets other threads ask from now on; the window's thread must then <see cref="Serve"/> or <see cref="Close"/>.</summary>
    public void Accept()
    {
        lock (_gate) _serving = true;
    }

    /// <summary>Wakes <see cref="Serve"/> to look at its condition again.</summary>
    public void Wake()
    {
        lock (_gate) Monitor.PulseAll(_gate);
    }

    /// <summary>Serves no more: work waiting or asked for later fails on the thread that asked.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _serving = false;
            _asked.Clear();
            Monitor.PulseAll(_gate);
        }
    }
}
