/*
 * Turns a time fraction into an eased fraction by a closed formula per curve, keeping no state
 * between calls. The main method settles both ends first, then switches on the curve, so the
 * formulas see only fractions strictly between 0 and 1. In-out curves are built from two halves
 * that meet at 0.5, and the bounce family shares one helper. The four-argument overload scales the
 * result onto a start and end value, so an overshooting curve also leaves that range.
 */
namespace RicketyRails.Engine;

/// <summary>
/// The easing curves. The numbering is stable (scene data and game enumerations may store it):
/// the seven polynomial-like families in, out and in-out, then linear, spring, bounce, back,
/// elastic and punch.
/// </summary>
public enum Ease
{
    /// <summary>
    /// Values come from position, from InQuad = 0 through Linear = 21 to Punch = 32. Inserting or
    /// reordering a member shifts the later ones and changes the meaning of stored numbers, so new
    /// curves belong at the end.
    /// </summary>
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    Linear,
    Spring,
    InBounce, OutBounce, InOutBounce,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    Punch,
}

/// <summary>
/// Easing curves as functions of a time fraction. Every curve maps 0 to 0 and 1 to 1, except
/// <see cref="Ease.Punch"/>, which swings around 0 and comes back to it. Back, elastic and spring
/// overshoot in between. Pure arithmetic, no allocation.
/// </summary>
public static class Easing
{
    const float BACK = 1.70158f;
    /// <summary>
    /// A larger overshoot for the in-out curve, whose halves each cover only half the distance.
    /// </summary>
    const float BACK_IN_OUT = BACK * 1.525f;
    const float HALF_PI = MathF.PI / 2f;
    const float TWO_PI = MathF.PI * 2f;
    const float ELASTIC_PERIOD = 0.3f;
    const float ELASTIC_PERIOD_IN_OUT = 0.3f * 1.5f;

    /// <summary>The eased fraction of <paramref name="t"/> (0..1; values outside are clamped).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Both ends are returned exactly because some formulas only come near them: InExpo at 0
        // would give 2^-10, about 0.001. The clamp also keeps the square roots and the spring's
        // fractional power from getting negative operands. NaN fails both tests and goes on to the
        // switch.
        if (t <= 0f) return 0f;
        if (t >= 1f) return ease == Ease.Punch ? 0f : 1f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -2f * t * t + 4f * t - 1f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            // The second half is the first turned about (0.5, 0.5): at 0.75 it gives 1 + 4 *
            // (-0.25)^3 = 0.9375, matching 1 - 0.0625 at 0.25.
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * Cube(t - 1f);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            // An even power loses the sign of t - 1, so this subtracts where the cubic and quintic
            // add.
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * Quart(t - 1f);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return u * u * u * u * u + 1f; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f + 16f * Quint(t - 1f);
            case Ease.InSine: return 1f - MathF.Cos(t * HALF_PI);
            case Ease.OutSine: return MathF.Sin(t * HALF_PI);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 10f * (2f * t - 1f)) : 0.5f * (2f - MathF.Pow(2f, -10f * (2f * t - 1f)));
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                {
                    // Doubling t gives each half its own unit range; subtracting 2 then makes the
                    // second half run from -1 to 0.
                    float u = 2f * t;
                    if (u < 1f) return -0.5f * (MathF.Sqrt(1f - u * u) - 1f);
                    u -= 2f;
                    return 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
                }
            case Ease.Linear: return t;
            case Ease.Spring:
                // The sine wobble fades as 1 - t shrinks, while the last factor stretches the
                // early part and falls to 1. At 0.5 the result is already about 1.05.
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            // The in curve is the out curve reversed in time and value; the in-out curve joins
            // both at half size.
            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - BounceOut(1f - 2f * t)) : 0.5f * BounceOut(2f * t - 1f) + 0.5f;
            // Negative while t is below BACK / (BACK + 1), about 0.63; at 0.5 it is about -0.088.
            case Ease.InBack: return t * t * ((BACK + 1f) * t - BACK);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((BACK + 1f) * u + BACK) + 1f; }
            case Ease.InOutBack:
                {
                    float u = 2f * t;
                    if (u < 1f) return 0.5f * (u * u * ((BACK_IN_OUT + 1f) * u - BACK_IN_OUT));
                    u -= 2f;
                    return 0.5f * (u * u * ((BACK_IN_OUT + 1f) * u + BACK_IN_OUT) + 2f);
                }
            case Ease.InElastic:
                {
                    // A quarter-period shift puts the sine at -1 when u is 0, so the negated
                    // product lands on 1.
                    const float s = ELASTIC_PERIOD / 4f;
                    float u = t - 1f;
                    return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TWO_PI / ELASTIC_PERIOD));
                }
            case Ease.OutElastic:
                {
                    const float s = ELASTIC_PERIOD / 4f;
                    return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TWO_PI / ELASTIC_PERIOD) + 1f;
                }
            case Ease.InOutElastic:
                {
                    const float s = ELASTIC_PERIOD_IN_OUT / 4f;
                    // Runs from -1 to 1. At 0 the wave is -1 and both branches give 0.5, so the
                    // halves join without a jump.
                    float u = 2f * t - 1f;
                    float wave = MathF.Sin((u - s) * TWO_PI / ELASTIC_PERIOD_IN_OUT);
                    return u < 0f ? -0.5f * MathF.Pow(2f, 10f * u) * wave : 0.5f * MathF.Pow(2f, -10f * u) * wave + 1f;
                }
            // The first peak comes at t = 0.075, where the sine is 1 and the decay about 0.59.
            case Ease.Punch:
                // A decaying oscillation around the start (amplitude 1 at the first swing).
                return MathF.Pow(2f, -10f * t) * MathF.Sin(t * TWO_PI / ELASTIC_PERIOD);
            default:
                throw new NotImplementedException($"Easing.Evaluate - ease '{ease}' not implemented");
        }
    }

    /// <summary>start + (end − start) × the eased fraction of <paramref name="t"/>.</summary>
    public static float Evaluate(Ease ease, float start, float end, float t) => start + (end - start) * Evaluate(ease, t);

    static float Cube(float x) => x * x * x;
    static float Quart(float x) => x * x * x * x;
    static float Quint(float x) => x * x * x * x * x;

    static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        // Four parabolas of equal steepness; each of the first three ends at 1, where the next
        // begins. The subtracted offset centres an arc on its lowest point and the added constant
        // is its height there. For t = 0.5 the second arc gives 7.5625 * (0.5 - 0.5455)^2 + 0.75,
        // about 0.766.
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
