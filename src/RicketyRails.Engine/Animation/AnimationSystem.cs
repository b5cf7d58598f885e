namespace RicketyRails.Engine;

/// <summary>
/// Advances the enabled animation players and state machines of one host once a frame, in the
/// order they were enabled. Components enabled during the pass start next frame; ones disabled
/// during it are skipped at once. Allocates nothing per frame.
/// </summary>
public sealed class AnimationSystem
{
    readonly GameHost _host;
    readonly SlotList<AnimatedComponent> _list = new(static (c, w) => c.systemSlot = w);

    internal AnimationSystem(GameHost host) { _host = host; }

    /// <summary>Number of components advanced each frame.</summary>
    public int ActiveCount => _list.Count;

    internal void Add(AnimatedComponent c) => _list.Add(c, ref c.systemSlot);

    internal void Remove(AnimatedComponent c) => _list.Remove(c, ref c.systemSlot);

    internal void Advance(float scaledDt, float unscaledDt)
    {
        if (_list.Count == 0) return;
        bool rethrow = _host.Options.RethrowCallbackExceptions;
        int n = _list.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _list.At(i);
                if (c is null) continue;
                try { c.Tick(c.unscaledTime ? unscaledDt : scaledDt); }
                catch (Exception e) when (!rethrow)
                {
                    Log.Error($"{c.Label} - {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                }
            }
        }
        finally { _list.EndWalk(); }
    }
}
