using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The easing curves of timed movements and of the jet pack; the numbers are stored in scene data.</summary>
public enum EaseType
{
    easeInQuad = 0,
    easeOutQuad = 1,
    easeInOutQuad = 2,
    easeInCubic = 3,
    easeOutCubic = 4,
    easeInOutCubic = 5,
    easeInQuart = 6,
    easeOutQuart = 7,
    easeInOutQuart = 8,
    easeInQuint = 9,
    easeOutQuint = 10,
    easeInOutQuint = 11,
    easeInSine = 12,
    easeOutSine = 13,
    easeInOutSine = 14,
    easeInExpo = 15,
    easeOutExpo = 16,
    easeInOutExpo = 17,
    easeInCirc = 18,
    easeOutCirc = 19,
    easeInOutCirc = 20,
    linear = 21,
    spring = 22,
    easeInBounce = 23,
    easeOutBounce = 24,
    easeInOutBounce = 25,
    easeInBack = 26,
    easeOutBack = 27,
    easeInOutBack = 28,
    easeInElastic = 29,
    easeOutElastic = 30,
    easeInOutElastic = 31,
    punch = 32,
}

/// <summary>
/// The easing object: one curve, evaluated as start + (end − start) × the eased fraction. The
/// curves are the engine's, so timed movements and tweens ease alike.
/// </summary>
public sealed class EaseCurve
{
    readonly Ease _ease;

    public EaseType Type { get; }

    static readonly EaseCurve[] Shared = Enum.GetValues<EaseType>().Select(t => new EaseCurve(t)).ToArray();

    /// <summary>The curve of <paramref name="type"/>, shared (a curve holds nothing that changes), so starting a movement makes none.</summary>
    public static EaseCurve For(EaseType type)
    {
        foreach (var c in Shared) if (c.Type == type) return c;
        return new EaseCurve(type);
    }

    public EaseCurve(EaseType type)
    {
        if (!Enum.IsDefined(type)) throw new NotImplementedException($"EaseCurve - ease type '{type}' not implemented");
        Type = type;
        // The engine numbers its curves in the same order.
        _ease = (Ease)(int)type;
    }

    /// <summary>The eased value between <paramref name="start"/> and <paramref name="end"/> at time fraction <paramref name="t"/> (clamped to 0..1).</summary>
    public float Evaluate(float start, float end, float t) => Easing.Evaluate(_ease, start, end, t);

    /// <summary>The engine curve, for tweens that should ease the same way.</summary>
    public Ease Ease => _ease;
}
