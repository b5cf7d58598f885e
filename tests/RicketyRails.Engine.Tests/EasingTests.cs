/*
 * Checks the easing curves through Easing.Evaluate, which here takes either a time alone or a
 * start value, an end value and a time. One theory runs over all values of Ease and looks at the
 * ends and the smoothness, and a table pins single points of named curves. Two further tests cover
 * the overshooting curves and the scaled form with its clamping. The tests share no state, so they
 * can run in any order.
 */
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a value added to Ease is tested for its ends and jumps
    /// without touching this class.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_ends_at_one_and_has_no_jumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        // Punch swings out and comes back, so it ends at 0 where the other curves end at 1.
        Assert.Equal(ease == Ease.Punch ? 0f : 1f, Easing.Evaluate(ease, 1f), 5);
        // Just inside the ends the curve is already close to its end values (no special case hides a gap).
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-6f), 0.01f);
        Assert.Equal(ease == Ease.Punch ? 0f : 1f, Easing.Evaluate(ease, 1f - 1e-6f), 0.01f);
        // Sampled finely, no step jumps: the pieces of the in-out and bounce curves meet.
        float prev = 0f;
        // Each step is 0.0005 of the time, so the limit of 0.05 allows a slope of up to 100: steep
        // elastic parts pass, a gap between two pieces does not.
        for (int i = 1; i <= 2000; i++)
        {
            float v = Easing.Evaluate(ease, i / 2000f);
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps from {prev} to {v} at t = {i / 2000f}");
            prev = v;
        }
    }

    /// <summary>
    /// The values follow from the formulas: InOutQuad at 0.25 is half of InQuad at 0.5, so 0.25 / 2
    /// = 0.125, and InOutQuart at 0.75 is 1 - 8 * 0.25^4 = 0.96875. The Back and Elastic rows leave
    /// the range 0 to 1 on purpose.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397461f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.Punch, 0.075f, 0.59460354f)]
    public void Known_mid_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);
    }

    [Fact]
    public void Spring_overshoots_and_settles_and_punch_swings_to_both_sides()
    {
        // The extremes start at 0, so punchMin drops below it only if the curve really goes
        // negative.
        float springMax = 0f, punchMin = 0f, punchMax = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            springMax = MathF.Max(springMax, Easing.Evaluate(Ease.Spring, t));
            float p = Easing.Evaluate(Ease.Punch, t);
            punchMin = MathF.Min(punchMin, p);
            punchMax = MathF.Max(punchMax, p);
        }
        Assert.True(springMax > 1.01f, $"spring peaks at {springMax}");
        Assert.True(punchMax > 0.5f && punchMin < -0.2f, $"punch swings {punchMin}..{punchMax}");
    }

    [Fact]
    public void Start_and_end_values_scale_the_fraction_and_times_outside_are_clamped()
    {
        // OutQuad at 0.5 is 0.75, so 10 + 0.75 * (20 - 10) = 17.5. The next two times, -3 and 7,
        // lie outside 0 to 1 and must give exactly the start and the end value.
        Assert.Equal(17.5f, Easing.Evaluate(Ease.OutQuad, 10f, 20f, 0.5f), 5);
        Assert.Equal(10f, Easing.Evaluate(Ease.OutBack, 10f, 20f, -3f));
        Assert.Equal(20f, Easing.Evaluate(Ease.InElastic, 10f, 20f, 7f));
    }
}
