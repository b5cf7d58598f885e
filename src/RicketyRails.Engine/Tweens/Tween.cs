using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>How a looping tween starts its next pass.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play forward again.</summary>
    Restart,
    /// <summary>Play forward, then backward, and so on (ping-pong).</summary>
    Yoyo,
}

/// <summary>
/// Handle of a running tween. A tween runs from its creation; the settings below are chained on
/// the handle in the same frame (<c>t.TweenMove(p, 1f).SetEase(Ease.InQuad).OnComplete(Next)</c>).
/// The handle stays safe after the tween has ended: it then reports <see cref="IsPlaying"/> false and
/// its calls do nothing, so it may be kept (the pooled tween behind it is reused by others).
/// Tweens advance in the frame's tween step, from the frame after the one that created them,
/// by scaled frame time (by real frame time when <see cref="SetUnscaled"/>). A tween whose target
/// object is destroyed ends quietly, without its completion action.
/// Creating a tween may allocate (a getter or setter closure); advancing one never does.
/// </summary>
public readonly struct Tween
{
    /// <summary>The ease of tweens that are not told otherwise (punches and shakes: linear).</summary>
    public const Ease DEFAULT_EASE = Ease.OutQuad;

    readonly TweenState? _state;
    readonly int _id;

    internal Tween(TweenState state)
    {
        _state = state;
        _id = state.id;
    }

    TweenState? Live => _state is { dead: false } s && s.id == _id ? s : null;

    /// <summary>True until the tween completes, is killed or loses its target (waiting out a delay counts as playing).</summary>
    public bool IsPlaying => Live is { } s && s.owner is not { IsDestroyed: true };

    /// <summary>The object the tween was made for (what <see cref="KillAll"/> matches), or null once it has ended.</summary>
    public object? Target => Live?.target;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } s) s.ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start values are read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { started: false } s) s.delayLeft = TweenEngine.CheckedTime(seconds, "delay");
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (−1: forever, never completing).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } s)
        {
            s.loops = loops < 0 ? -1 : Math.Max(1, loops);
            s.loopType = type;
        }
        return this;
    }

    /// <summary>Advances by real frame time, so it plays while the time scale is 0.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } s) s.unscaled = unscaled;
        return this;
    }

    /// <summary>Called once after the last pass has written the end value; it may start new tweens.</summary>
    public Tween OnComplete(Action? action)
    {
        if (Live is { } s) s.onComplete = action;
        return this;
    }

    /// <summary>Ends the tween quietly when <paramref name="owner"/> is destroyed (material and getter-setter tweens).</summary>
    public Tween LinkTo(EngineObject owner)
    {
        if (Live is { } s) s.owner = owner;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and runs its completion action.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } s) s.engine!.Kill(s, complete);
    }

    // ---- generic tweens of a getter and a setter ----

    /// <summary>Tweens a float from its current value (read by <paramref name="getter"/> when the tween starts) to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null)
        => Generic(TweenKind.Float, getter, setter, new Vector4(end, 0, 0, 0), duration, target);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null)
        => Generic(TweenKind.Vector2, getter, setter, new Vector4(end.X, end.Y, 0, 0), duration, target);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null)
        => Generic(TweenKind.Vector3, getter, setter, TweenState.V4(end), duration, target);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null)
        => Generic(TweenKind.Color, getter, setter, TweenState.C4(end), duration, target);

    /// <summary>
    /// A punch of a vector: it swings toward start + <paramref name="amount"/> and back,
    /// <paramref name="vibrato"/> half-swings in all, dying away, and ends exactly on the start.
    /// <paramref name="elasticity"/> (0..1) scales the swings past the start to the other side.
    /// </summary>
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 amount, float duration,
        int vibrato = 10, float elasticity = 1f, object? target = null)
    {
        var t = Generic(TweenKind.PunchVector3, getter, setter, TweenState.V4(amount), duration, target);
        return SetPunch(t, vibrato, elasticity);
    }

    /// <summary>
    /// A shake of a vector around its start, ending exactly on it: <paramref name="vibrato"/> direction
    /// changes per second, each the opposite of the last turned by up to <paramref name="randomness"/>
    /// degrees, offsets up to <paramref name="strength"/> per axis, shrinking to nothing with
    /// <paramref name="fadeOut"/>. With strength.Z = 0 the shake stays in the x-y plane.
    /// </summary>
    public static Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, object? target = null)
    {
        var t = Generic(TweenKind.ShakeVector3, getter, setter, TweenState.V4(strength), duration, target);
        return SetShake(t, vibrato, randomness, fadeOut);
    }

    /// <summary>Kills (without completing) every tween made for <paramref name="target"/>; for an object, also those of its components. Returns how many.</summary>
    public static int KillAll(object target) => GameHost.Require().Tweens.KillAll(target);

    /// <summary>True when a tween made for <paramref name="target"/> (or, for an object, one of its components) is playing.</summary>
    public static bool IsTweening(object target) => GameHost.Require().Tweens.IsTweening(target);

    static Tween Generic(TweenKind kind, Delegate getter, Delegate setter, Vector4 end, float duration, object? target)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var s = GameHost.Require().Tweens.Create(kind, target, target as EngineObject, end, duration);
        s.getter = getter;
        s.setter = setter;
        return new Tween(s);
    }

    internal static Tween SetPunch(Tween t, int vibrato, float elasticity)
    {
        if (t.Live is { } s)
        {
            s.ease = Ease.Linear;
            s.vibrato = Math.Max(1, vibrato);
            s.elasticity = Math.Clamp(elasticity, 0f, 1f);
        }
        return t;
    }

    internal static Tween SetShake(Tween t, int vibrato, float randomness, bool fadeOut)
    {
        if (t.Live is { } s)
        {
            s.ease = Ease.Linear;
            s.vibrato = Math.Max(1, vibrato);
            s.randomness = randomness;
            s.fadeOut = fadeOut;
        }
        return t;
    }
}
