using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Runs the tweens of one host. Tween data is pooled: once the pool has grown to the number of
/// tweens alive at once, starting and advancing tweens allocates nothing. Tweens advance in the
/// order they were started, so of two tweens on one value the later one writes last.
/// </summary>
public sealed class TweenEngine
{
    readonly GameHost _host;
    // Shakes draw their paths from their own stream, so presentation never shifts the game's random numbers.
    readonly RandomState _random;
    readonly Stack<TweenState> _free = new(STATES_AHEAD);
    TweenState[] _items = new TweenState[STATES_AHEAD];
    // Made with the host: the busiest moment of play reuses these instead of making more.
    const int STATES_AHEAD = 64;
    int _count;
    int _nextId;
    readonly Stack<Vector3[]> _shakePoints = new(8);
    // Set when a tween has ended since the last compaction, so quiet frames skip it.
    bool _anyDead;

    internal TweenEngine(GameHost host)
    {
        _host = host;
        _random = new RandomState(host.Options.Seed ^ 0x7EE2);
        for (int i = 0; i < STATES_AHEAD; i++) _free.Push(new TweenState());
    }

    /// <summary>Tweens that are playing (waiting out a delay included).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (!_items[i].dead) n++;
            return n;
        }
    }

    internal TweenState Create(TweenKind kind, object? target, EngineObject? owner, Vector4 end, float duration)
    {
        var s = _free.Count > 0 ? _free.Pop() : new TweenState();
        s.engine = this;
        if (_nextId == int.MaxValue) _nextId = 0;
        s.id = ++_nextId;
        s.dead = false;
        s.createdFrame = _host.Time.frameCount;
        s.kind = kind;
        s.target = target;
        s.owner = owner;
        s.to = end;
        s.duration = CheckedTime(duration, "duration");
        s.ease = Tween.DEFAULT_EASE;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = s;
        return s;
    }

    /// <summary>Waypoints for a shake of <paramref name="count"/> points: those of a shake that ended when they are long enough.</summary>
    internal Vector3[] TakeShakePoints(int count)
        => _shakePoints.Count > 0 && _shakePoints.Peek().Length >= count ? _shakePoints.Pop() : new Vector3[count];

    /// <summary>A time that is not a number or negative is logged and taken as 0.</summary>
    internal static float CheckedTime(float seconds, string what)
    {
        if (seconds >= 0f && !float.IsPositiveInfinity(seconds)) return seconds;
        Log.Error($"Tween - {what} {Mathx.Format(seconds)} is not a length of time; 0 is used");
        return 0f;
    }

    internal void Advance(float scaledDt, float unscaledDt)
    {
        if (_count == 0) return;
        int frame = _host.Time.frameCount;
        // Tweens started during this pass (by completion actions) wait for the next frame.
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var s = _items[i];
            if (s.dead || s.createdFrame == frame) continue;
            try { Step(s, s.unscaled ? unscaledDt : scaledDt); }
            catch (Exception e) when (!_host.Options.RethrowCallbackExceptions)
            {
                MarkDead(s);
                Log.Error($"Tween - a tween of '{Describe(s.target)}' failed and was stopped - {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
        Compact();
    }

    /// <summary>Tweens notice a destroyed target on their next step; nothing is held up meanwhile.</summary>
    internal void OnComponentDestroyed(Component c) => _ = c;

    void Step(TweenState s, float dt)
    {
        if (s.owner is { IsDestroyed: true }) { MarkDead(s); return; }
        if (dt <= 0f) return;
        if (s.delayLeft > 0f)
        {
            s.delayLeft -= dt;
            if (s.delayLeft > 0f) return;
            dt = -s.delayLeft;
            s.delayLeft = 0f;
        }
        if (!s.started)
        {
            s.CaptureStart(_random);
            s.started = true;
        }
        if (s.duration <= 0f)
        {
            s.Apply(Easing.Evaluate(s.ease, FinalProgress(s)));
            Finish(s);
            return;
        }
        s.elapsed += dt;
        bool finished = false;
        // Frame times such as 0.1 or 1/60 do not add up exactly; a pass that is short by rounding only is over.
        float slack = 1e-6f * (1f + s.duration);
        if (s.elapsed >= s.duration - slack)
        {
            int passes = (int)MathF.Min((s.elapsed + slack) / s.duration, int.MaxValue / 2);
            if (s.loops >= 0 && s.loopsDone + passes >= s.loops)
            {
                finished = true;
                s.loopsDone = s.loops - 1;
                s.elapsed = s.duration;
            }
            else
            {
                s.loopsDone += passes;
                // Endless tweens only need the parity of their pass count.
                if (s.loops < 0) s.loopsDone &= 1;
                s.elapsed = MathF.Max(0f, s.elapsed - passes * s.duration);
            }
        }
        float t = finished ? 1f : s.elapsed / s.duration;
        bool backward = s.loopType == LoopType.Yoyo && (s.loopsDone & 1) == 1;
        s.Apply(Easing.Evaluate(s.ease, backward ? 1f - t : t));
        if (finished) Finish(s);
    }

    /// <summary>Progress at the very end: a back-and-forth tween with an even number of passes ends on its start.</summary>
    static float FinalProgress(TweenState s) => s.loopType == LoopType.Yoyo && s.loops > 0 && s.loops % 2 == 0 ? 0f : 1f;

    void MarkDead(TweenState s)
    {
        s.dead = true;
        _anyDead = true;
    }

    void Finish(TweenState s)
    {
        MarkDead(s);
        var action = s.onComplete;
        s.onComplete = null;
        if (action is null) return;
        try { action(); }
        catch (Exception e) when (!_host.Options.RethrowCallbackExceptions)
        {
            Log.Error($"Tween - the completion action of a tween of '{Describe(s.target)}' failed - {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    internal void Kill(TweenState s, bool complete)
    {
        if (s.dead) return;
        if (!complete || s.owner is { IsDestroyed: true }) { MarkDead(s); return; }
        if (!s.started)
        {
            s.CaptureStart(_random);
            s.started = true;
        }
        s.Apply(Easing.Evaluate(s.ease, FinalProgress(s)));
        Finish(s);
    }

    internal int KillAll(object target)
    {
        int killed = 0;
        for (int i = 0; i < _count; i++)
        {
            var s = _items[i];
            if (!s.dead && Matches(s, target)) { MarkDead(s); killed++; }
        }
        return killed;
    }

    internal bool IsTweening(object target)
    {
        for (int i = 0; i < _count; i++)
        {
            var s = _items[i];
            if (!s.dead && s.owner is not { IsDestroyed: true } && Matches(s, target)) return true;
        }
        return false;
    }

    /// <summary>Kills every tween of this host (a scene reset in tests and tools).</summary>
    public void KillAll()
    {
        for (int i = 0; i < _count; i++) MarkDead(_items[i]);
    }

    static bool Matches(TweenState s, object target)
    {
        if (ReferenceEquals(s.target, target)) return true;
        return target is GameObject go && s.target is Component c && !ReferenceEquals(c, go) && OwnerObject(c) == go;
    }

    static GameObject? OwnerObject(Component c)
    {
        try { return c.gameObject; }
        catch (InvalidOperationException) { return null; }
    }

    void Compact()
    {
        if (!_anyDead) return;
        _anyDead = false;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var s = _items[i];
            if (s.dead)
            {
                s.Reset();
                // A shake's waypoints go back with the engine, not with the state: the next shake may
                // draw any free state, and one that never shook would make its waypoints again.
                if (s.points.Length > 0)
                {
                    _shakePoints.Push(s.points);
                    s.points = [];
                }
                _free.Push(s);
            }
            else _items[w++] = s;
        }
        for (int i = w; i < _count; i++) _items[i] = null!;
        _count = w;
    }

    static string Describe(object? target) => target switch
    {
        null => "no target",
        Component c => OwnerObject(c)?.name ?? c.GetType().Name,
        EngineObject o => o.name,
        _ => target.GetType().Name,
    };
}
