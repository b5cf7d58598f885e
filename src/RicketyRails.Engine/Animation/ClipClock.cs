using System.Reflection;

namespace RicketyRails.Engine;

/// <summary>Turns a playing time into a time within a clip, and fires the events a step of time passes.</summary>
internal static class ClipClock
{
    /// <summary>A frame that spans more passes than this fires the events of the last ones only.</summary>
    const int MAX_PASSES_PER_STEP = 1000;

    /// <summary>The time within the clip for <paramref name="time"/> seconds of play (0 or more).</summary>
    public static float LocalTime(double time, float length, WrapMode mode)
    {
        if (length <= 0f || time <= 0) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                return (float)(time - Math.Floor(time / length) * length);
            case WrapMode.PingPong:
                double p = time - Math.Floor(time / (2.0 * length)) * 2.0 * length;
                return (float)(p <= length ? p : 2.0 * length - p);
            default:
                return (float)Math.Min(time, length);
        }
    }

    /// <summary>
    /// Fires, in the order they are passed, the events between <paramref name="from"/> (included
    /// when <paramref name="includeStart"/>) and <paramref name="to"/> seconds of play: once per
    /// pass for loops, backwards on the return passes of a ping-pong. Stops when an event changes
    /// what its owner plays.
    /// </summary>
    public static void FireEvents(AnimatedComponent owner, CompiledClip clip, WrapMode mode, double from, double to, bool includeStart)
    {
        var evs = clip.events;
        if (evs.Length == 0 || to < from || (to == from && !includeStart)) return;
        int generation = owner.playGeneration;
        float len = clip.length;
        if (len <= 0f || mode is WrapMode.Once or WrapMode.ClampForever)
        {
            foreach (var e in evs)
            {
                if (!InRange(e.time, from, to, includeStart)) continue;
                Dispatch(owner, clip, e);
                if (owner.playGeneration != generation) return;
            }
            return;
        }

        long first = (long)Math.Floor(from / len), last = (long)Math.Floor(to / len);
        if (last - first > MAX_PASSES_PER_STEP) first = last - MAX_PASSES_PER_STEP;
        int n = evs.Length;
        for (long pass = first; pass <= last; pass++)
        {
            bool backward = mode == WrapMode.PingPong && (pass & 1) == 1;
            double start = pass * (double)len;
            for (int j = 0; j < n; j++)
            {
                var e = evs[backward ? n - 1 - j : j];
                double local = backward ? len - e.time : e.time;
                // A ping-pong turns on its end keys: an event there fired as the previous pass ended.
                if (mode == WrapMode.PingPong && pass > 0 && local == 0) continue;
                if (!InRange(start + local, from, to, includeStart)) continue;
                Dispatch(owner, clip, e);
                if (owner.playGeneration != generation) return;
            }
        }
    }

    static bool InRange(double at, double from, double to, bool includeStart)
        => (at > from || (includeStart && at >= from)) && at <= to;

    /// <summary>Calls the event's operation on every component of the owner's object that has it; one that none has is logged (once per name).</summary>
    static void Dispatch(AnimatedComponent owner, CompiledClip clip, AnimationEvent e)
    {
        var go = owner.gameObject;
        var components = go.Components;
        bool found = false;
        bool rethrow = GameHost.Current?.Options.RethrowCallbackExceptions ?? false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var m = MethodCache.FindCall(c.GetType(), e.function);
            if (m is null) continue;
            found = true;
            try { m.Invoke(c); }
            catch (TargetInvocationException x) when (!rethrow)
            {
                var inner = x.InnerException ?? x;
                Log.Error($"{owner.GetType().Name} '{go.name}' - event '{e.function}' of clip '{clip.name}' failed - {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
            }
            catch (TargetInvocationException x) when (rethrow && x.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(x.InnerException).Throw();
            }
        }
        if (!found && (owner.unansweredEvents ??= new HashSet<string>(StringComparer.Ordinal)).Add(e.function))
            Log.Error($"{owner.GetType().Name} '{go.name}' - event '{e.function}' of clip '{clip.name}' at {Mathx.Format(e.time)}s: no component of '{go.name}' has an operation of that name");
    }
}
