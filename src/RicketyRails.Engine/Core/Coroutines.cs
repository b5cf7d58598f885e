using System.Collections;

namespace RicketyRails.Engine;

/// <summary>Handle of a running timed sequence; can be yielded to wait for its end.</summary>
public sealed class Coroutine
{
    internal Component Owner;
    internal readonly Stack<IEnumerator> Stack = new(2);
    /// <summary>No handle was given out: once finished it goes back to the scheduler's spares.</summary>
    internal bool Pooled;
    internal object? Waiting;
    internal double WaitUntil;
    internal bool Done;
    internal int SteppedFrame = -1;

    internal Coroutine(Component owner, IEnumerator routine) { Owner = owner; Stack.Push(routine); }

    /// <summary>A spare for sequences started without a handle.</summary>
    internal Coroutine() { Owner = null!; Pooled = true; }

    public bool IsDone => Done;
}

/// <summary>Wait this many scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float Seconds = seconds;
}

/// <summary>Wait this many real seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float Seconds = seconds;
}

/// <summary>Wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> Condition = condition;
}

/// <summary>Wait until the end of the current frame's updates (resumes next frame here).</summary>
public sealed class WaitForEndOfFrame;

/// <summary>Wait for the next physics step.</summary>
public sealed class WaitForFixedUpdate;

/// <summary>Runs timed sequences at the frame's sequence step. Yield null for one frame.</summary>
internal sealed class CoroutineScheduler
{
    readonly GameHost _host;
    readonly List<Coroutine> _running = new();
    readonly List<Coroutine> _batch = new();
    /// <summary>Finished sequences started without a handle, kept to be started again.</summary>
    readonly Stack<Coroutine> _spare = new();

    /// <summary>Spares made with the scheduler, so the first handle-less starts in play make none.</summary>
    const int SPARES = 4;

    public CoroutineScheduler(GameHost host)
    {
        _host = host;
        for (int i = 0; i < SPARES; i++) _spare.Push(new Coroutine());
    }

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // Runs to its first yield at once, like the engines this design follows.
        Step(co);
        if (!co.Done) _running.Add(co);
        return co;
    }

    /// <summary>
    /// Starts a sequence no one holds a handle to (nothing can wait on it or stop it by handle), on
    /// a spare handle when there is one, so starting it in play makes no garbage.
    /// </summary>
    public void Run(Component owner, IEnumerator routine)
    {
        Coroutine co;
        if (_spare.Count > 0)
        {
            co = _spare.Pop();
            co.Owner = owner;
            co.Stack.Push(routine);
        }
        else co = new Coroutine(owner, routine) { Pooled = true };
        Step(co);
        if (!co.Done) _running.Add(co);
        else Recycle(co);
    }

    void Recycle(Coroutine co)
    {
        co.Stack.Clear();
        co.Waiting = null;
        co.Done = false;
        co.SteppedFrame = -1;
        _spare.Push(co);
    }

    public void Stop(Coroutine co) => co.Done = true;

    public void StopAll(Component owner)
    {
        foreach (var co in _running) if (co.Owner == owner) co.Done = true;
    }

    public void StopAllOn(GameObject go)
    {
        foreach (var co in _running) if (co.Owner.gameObject == go) co.Done = true;
    }

    public void StopAllExceptSurvivors()
    {
        foreach (var co in _running) if (co.Owner.IsDestroyed) co.Done = true;
    }

    public void Advance(bool fixedStep = false)
    {
        if (_running.Count == 0) return;
        _batch.AddRange(_running);
        foreach (var co in _batch)
        {
            if (co.Done) continue;
            if (co.Owner.IsDestroyed) { co.Done = true; continue; }
            bool waitsFixed = co.Waiting is WaitForFixedUpdate;
            if (waitsFixed != fixedStep) continue;
            if (co.SteppedFrame == _host.Time.frameCount && !fixedStep) continue; // yield null means next frame
            if (!Ready(co)) continue;
            Step(co);
        }
        _batch.Clear();
        // Drops the finished ones in order, keeping the handle-less ones for the next start.
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.Done) _running[kept++] = co;
            else if (co.Pooled) Recycle(co);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    bool Ready(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null: return true;
            case WaitForSeconds: return _host.Time.time >= co.WaitUntil - 1e-7;
            case WaitForSecondsRealtime: return _host.Time.realtimeSinceStartup >= co.WaitUntil - 1e-7;
            case Coroutine other: return other.Done;
            case WaitUntil w: return w.Condition();
            default: return true;
        }
    }

    void Step(Coroutine co)
    {
        co.Waiting = null;
        co.SteppedFrame = _host.Time.frameCount;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) when (!_host.Options.RethrowCallbackExceptions)
            {
                Log.Error($"{co.Owner.GetType().Name} sequence failed - {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                co.Done = true;
                return;
            }
            if (co.Done) return;
            if (!more) { co.Stack.Pop(); continue; }
            object? y = top.Current;
            switch (y)
            {
                case IEnumerator nested: co.Stack.Push(nested); continue;
                case WaitForSeconds w: co.WaitUntil = _host.Time.time + w.Seconds; break;
                case WaitForSecondsRealtime r: co.WaitUntil = _host.Time.realtimeSinceStartup + r.Seconds; break;
                case WaitUntil u when u.Condition(): continue;
            }
            co.Waiting = y;
            return;
        }
        co.Done = true;
    }
}
