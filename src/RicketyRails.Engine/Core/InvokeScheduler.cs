using System.Reflection;

namespace RicketyRails.Engine;

/// <summary>Operations invoked by name after a delay in scaled time (at the frame's sequence step).</summary>
internal sealed class InvokeScheduler
{
    readonly GameHost _host;
    readonly List<Pending> _pending = new();
    readonly List<Pending> _due = new();
    // Entries that came due and ended, kept for the next schedule so steady play makes none.
    readonly Stack<Pending> _spare = new();

    sealed class Pending
    {
        public Component Target = null!;
        public string Name = "";
        public MethodCall Method = null!;
        public double At;
        public float Repeat;
        public bool Cancelled;
    }

    // A level rarely has more than a few invokes waiting at once; making them with the host keeps
    // the first ones scheduled in play (a level's ending) from allocating.
    const int READY_ENTRIES = 8;

    // Made with the host's scheduler: the lambda written at the sort would be made as the first invoke comes due.
    readonly Comparison<Pending> _byTime = static (a, b) => a.At.CompareTo(b.At);

    public InvokeScheduler(GameHost host)
    {
        _host = host;
        for (int i = 0; i < READY_ENTRIES; i++) _spare.Push(new Pending());
        _pending.Capacity = READY_ENTRIES;
        _due.Capacity = READY_ENTRIES;
    }

    public void Schedule(Component target, string name, float delay, float repeat)
    {
        var m = MethodCache.FindCall(target.GetType(), name);
        if (m is null)
        {
            Log.Error($"Invoke - '{name}' is not an operation of {target.GetType().Name} on '{target.gameObject.name}'");
            return;
        }
        // A NaN delay would never come due; it is taken as "now".
        if (float.IsNaN(delay)) delay = 0f;
        if (float.IsNaN(repeat)) repeat = -1f;
        var p = _spare.Count > 0 ? _spare.Pop() : new Pending();
        p.Target = target;
        p.Name = name;
        p.Method = m;
        p.At = _host.Time.time + Math.Max(0f, delay);
        p.Repeat = repeat;
        p.Cancelled = false;
        _pending.Add(p);
    }

    public void Cancel(Component target, string? name)
    {
        foreach (var p in _pending)
            if (p.Target == target && (name is null || p.Name == name)) p.Cancelled = true;
        _pending.RemoveAll(p => p.Cancelled);
    }

    public bool IsPending(Component target, string name)
    {
        foreach (var p in _pending) if (p.Target == target && p.Name == name && !p.Cancelled) return true;
        return false;
    }

    public void CancelDestroyed() => _pending.RemoveAll(p => p.Target.IsDestroyed);

    public void Advance()
    {
        if (_pending.Count == 0) return;
        double now = _host.Time.time;
        foreach (var p in _pending) if (p.At <= now + 1e-9 && !p.Cancelled) _due.Add(p);
        if (_due.Count == 0) return;
        _due.Sort(_byTime);
        foreach (var p in _due)
        {
            if (p.Cancelled || p.Target.IsDestroyed) { p.Cancelled = true; continue; }
            if (p.Repeat > 0f) p.At += p.Repeat; else p.Cancelled = true;
            // A disabled component still receives its invokes, as engines of this kind do.
            try { p.Method.Invoke(p.Target); }
            catch (TargetInvocationException e) when (!_host.Options.RethrowCallbackExceptions)
            {
                Log.Error($"Invoke - {p.Target.GetType().Name}.{p.Name} failed - {e.InnerException?.Message}\n{e.InnerException?.StackTrace}");
            }
        }
        _due.Clear();
        // Only here, with nothing else holding them, do ended entries go back for reuse.
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (!p.Cancelled) { _pending[kept++] = p; continue; }
            p.Target = null!;
            p.Method = null!;
            _spare.Push(p);
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }
}
