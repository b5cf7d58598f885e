namespace RicketyRails.Engine;

/// <summary>
/// Advances the enabled animation players and state machines of one host once a frame, in the
/// order they were enabled. Components enabled during the pass start next frame; ones disabled
/// during it are skipped at once. Allocates nothing per frame.
/// </summary>
public sealed class AnimationSystem
{
    readonly GameHost _host;
    AnimatedComponent?[] _items = new AnimatedComponent?[64];
    int _count;
    int _holes;
    bool _running;

    internal AnimationSystem(GameHost host) { _host = host; }

    /// <summary>Number of components advanced each frame.</summary>
    public int ActiveCount => _count - _holes;

    internal void Add(AnimatedComponent c)
    {
        if (c.systemSlot >= 0 && c.systemSlot < _count && _items[c.systemSlot] == c) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.systemSlot = _count;
        _items[_count++] = c;
    }

    internal void Remove(AnimatedComponent c)
    {
        int slot = c.systemSlot;
        if (slot < 0 || slot >= _count || _items[slot] != c) return;
        _items[slot] = null;
        c.systemSlot = -1;
        _holes++;
        if (!_running) Compact();
    }

    internal void Advance(float scaledDt, float unscaledDt)
    {
        if (_count == 0) return;
        _running = true;
        bool rethrow = _host.Options.RethrowCallbackExceptions;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var c = _items[i];
            if (c is null) continue;
            try { c.Tick(c.unscaledTime ? unscaledDt : scaledDt); }
            catch (Exception e) when (!rethrow)
            {
                Log.Error($"{c.Label} - {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
        _running = false;
        if (_holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            c.systemSlot = w;
            w++;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}
