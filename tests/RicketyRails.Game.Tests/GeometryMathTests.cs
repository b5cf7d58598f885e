/*
 * Pins down the numeric behaviour of the MathHelper geometry functions: curve points and tangents,
 * perpendiculars, rotations, angles, closest points and line intersections. Most checks pass
 * literal points straight to a static function and compare the result with a value worked out by
 * hand, within a small tolerance. Much of the weight is on degenerate input, where a function
 * returns a fixed fallback, and those that also log are run under a TestHost so that the message
 * can be read. The last part is a table of named helper checks, which one theory runs by name.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class GeometryMathTests
{
    const float Eps = 1e-5f;

    /// <summary>
    /// The distance between the points is compared, not each component, and the bound is inclusive,
    /// so a tolerance of 0 still accepts an exact match.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
        => Assert.True((expected - actual).Length() <= eps, $"expected {expected}, got {actual}");

    static void Near(Vector2 expected, Vector2 actual, float eps = Eps)
        => Assert.True((expected - actual).Length() <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// No two of these points share a component and they do not lie on one line, so swapped
    /// arguments or axes would change the results.
    /// </summary>
    static readonly Vector3 S = new(1, 2, 3), C = new(4, 7, -1), E = new(9, 1, 2);

    [Fact]
    public void Quadratic_point_hits_its_ends_exactly_and_extrapolates_past_them()
    {
        // The ends are compared without tolerance: at 0 and 1 the other weights must vanish
        // completely.
        Assert.Equal(S, MathHelper.Interpolate(0f, S, C, E));
        Assert.Equal(E, MathHelper.Interpolate(1f, S, C, E));
        // a = -1, b = -4: -4C + S + 4E
        Near(-4f * C + S + 4f * E, MathHelper.Interpolate(2f, S, C, E));
        // At 0.5 the weights are 0.25, 0.5 and 0.25: 0.5 * (1, 1, 0) + 0.25 * (3, 0, 0) = (1.25,
        // 0.5, 0).
        Near(new Vector3(1.25f, 0.5f, 0f), MathHelper.Interpolate(0.5f, Vector3.Zero, new Vector3(1, 1, 0), new Vector3(3, 0, 0)));
    }

    [Fact]
    public void Arc_point_and_tangent_clamp_their_time()
    {
        // Unlike Interpolate, which extrapolates at 2, the arc functions stop at 1. NaN ends up at
        // 0, so a bad time gives the start point instead of spreading through the result.
        Assert.Equal(MathHelper.InterpolateCirc(1f, S, C, E), MathHelper.InterpolateCirc(2f, S, C, E));
        Assert.Equal(MathHelper.InterpolateCirc(0f, S, C, E), MathHelper.InterpolateCirc(float.NaN, S, C, E));
        Assert.Equal(MathHelper.GetTangent(1f, S, C, E), MathHelper.GetTangent(2f, S, C, E));
        Near(E, MathHelper.InterpolateCirc(1f, S, C, E));
        // At the end the tangent points from the control point to the end point and has unit
        // length.
        Near((E - C).Normalized(), MathHelper.GetTangent(1f, S, C, E));
        // The arc's middle lies on the cubic with control points 0.6 of the way to the corner.
        Vector3 c1 = S + (C - S) * 0.6f, c2 = E + (C - E) * 0.6f;
        // A cubic at 0.5 weighs its points 1/8, 3/8, 3/8 and 1/8.
        Near(0.125f * S + 0.375f * c1 + 0.375f * c2 + 0.125f * E, MathHelper.InterpolateCirc(0.5f, S, C, E));
    }

    /// <summary>
    /// The control point is half of the end point, so the curve is straight and, in the second row,
    /// only 5e-6 long. Zero is expected there instead of a division by a tiny length.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]          // all three points coincide
    [InlineData(5e-6f, 0f, 0f)]       // length at most 1e-5 normalizes to zero
    public void Tangent_of_a_degenerate_quadratic_is_zero(float dx, float dy, float dz)
        => Assert.Equal(Vector3.Zero, MathHelper.GetTangent(0.5f, Vector3.Zero, new Vector3(dx, dy, dz) / 2f, new Vector3(dx, dy, dz)));

    /// <summary>
    /// For a tangent (x, y, z) the result is (-z, 0, x) normalized, so y plays no part: (0, 2, -4)
    /// gives (4, 0, 0) and then (1, 0, 0). When x and z are both about zero nothing is left to
    /// normalize, and (-1, 0, 0) is returned.
    /// </summary>
    public static TheoryData<Vector3, Vector3> PerpLeftCases => new()
    {
        { new Vector3(1, 0, 0), new Vector3(0, 0, 1) },
        { new Vector3(0, 1, 0), new Vector3(-1, 0, 0) },          // vertical: the default direction
        { new Vector3(0, -3, 0), new Vector3(-1, 0, 0) },
        { Vector3.Zero, new Vector3(-1, 0, 0) },
        { new Vector3(1e-6f, 5, 0), new Vector3(-1, 0, 0) },       // (0, 0, 1e-6) counts as zero by the equality rule
        { new Vector3(2e-5f, 5, 0), new Vector3(0, 0, 1) },        // (0, 0, 2e-5) is just long enough to normalize
        { new Vector3(0, 2, -4), new Vector3(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(PerpLeftCases))]
    public void Left_perpendicular_is_horizontal_and_falls_back_for_vertical_tangents(Vector3 tangent, Vector3 expected)
        => Near(expected, MathHelper.GetPerpLeft(tangent));

    [Fact]
    public void Up_perpendiculars()
    {
        Near(new Vector3(0, 1, 0), MathHelper.GetPerpUp(new Vector3(1, 0, 0)));
        // A vertical tangent has no horizontal part, so its left is the fallback (-1, 0, 0), and
        // crossing that with (0, 1, 0) gives (0, 0, -1).
        Near(new Vector3(0, 0, -1), MathHelper.GetPerpUp(new Vector3(0, 1, 0)));
        Near(new Vector3(-1, 1, 0).Normalized(), MathHelper.GetPerpUp(new Vector3(3, 3, 0)));
        // This variant does not normalize: the result keeps the length of its input.
        Assert.Equal(new Vector3(-1, 1, -2), MathHelper.GetPerpUpIgnoreZ(new Vector3(1, 1, 2)));
        Near(-MathHelper.GetPerpLeft(new Vector3(1, 0, 1)), MathHelper.GetPerpRight(new Vector3(1, 0, 1)));
        // The WithY pair keeps the length too. Right of (1, 2, 3) swaps x and z, negates the new z
        // and carries y over, while left is the exact opposite, y included.
        Assert.Equal(new Vector3(3, 2, -1), MathHelper.GetPerpRightWithY(new Vector3(1, 2, 3)));
        Assert.Equal(new Vector3(-3, -2, 1), MathHelper.GetPerpLeftWithY(new Vector3(1, 2, 3)));
    }

    [Fact]
    public void Rotations_return_unit_vectors()
    {
        // Neither the vector nor the axis has to be unit length: inputs of length 2, 5 and 3 still
        // give a result of length 1. A positive quarter turn about +z takes +x to +y.
        Near(new Vector3(0, 1, 0), MathHelper.RotateVector(new Vector3(2, 0, 0), new Vector3(0, 0, 1), 90f));
        Near(new Vector3(0, 0, -1), MathHelper.RotateVector(new Vector3(0, 0, 5), new Vector3(0, 3, 0), 180f));
        Near(new Vector3(0, 1, 0), MathHelper.RotateVectorByRadians(new Vector3(1, 0, 0), new Vector3(0, 0, 1), MathF.PI / 2f));
        Near(new Vector2(0, 1), MathHelper.Rotate2DVector(new Vector2(3, 0), 90f));
        Near(new Vector2(0, -1), MathHelper.Rotate2DVector(new Vector2(1, 0), -90f));
        // A vector of length 5e-6 is too short to normalize and comes back as zero, whatever the
        // angle.
        Assert.Equal(Vector2.Zero, MathHelper.Rotate2DVector(new Vector2(5e-6f, 0), 30f));
    }

    /// <summary>
    /// The sign is that of the cross product of the two directions measured along the given up
    /// vector, here +z: x cross y is +z, which gives 1, and the reverse order gives -1. Parallel
    /// and opposite directions have no cross product and cannot be told apart here.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 1)]
    [InlineData(0, 1, 0, 1, 0, 0, -1)]
    [InlineData(1, 0, 0, 3, 0, 0, 0)]      // parallel
    [InlineData(1, 0, 0, -2, 0, 0, 0)]     // opposite
    public void Side_of_a_turn(float fx, float fy, float fz, float tx, float ty, float tz, int expected)
        => Assert.Equal(expected, MathHelper.AngleDirection(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), new Vector3(0, 0, 1)));

    /// <summary>
    /// The angle is in degrees and has no sign. The last row is perpendicular, yet 1e-8 * 1e-8 =
    /// 1e-16 falls under the limit, so it gives 0, not 90.
    /// </summary>
    [Theory]
    [InlineData(1, 0, -1, 0, 180f)]
    [InlineData(1, 0, 0, 2, 90f)]
    [InlineData(1, 1, 2, 2, 0f)]
    [InlineData(0, 0, 1, 0, 0f)]                 // a zero vector
    [InlineData(1e-8f, 0, 0, 1e-8f, 0f)]         // product of lengths below 1e-15
    public void Unsigned_angle_between_2_vectors(float ax, float ay, float bx, float by, float expected)
        => Assert.Equal(expected, MathHelper.GetAngleBetweenVectors(new Vector2(ax, ay), new Vector2(bx, by)), 3);

    /// <summary>
    /// The z values 50 and -3 would pull the angle away from 90 if they took part.
    /// </summary>
    [Fact]
    public void Angle_ignoring_z_uses_the_x_y_parts()
        => Assert.Equal(90f, MathHelper.GetAngleBetweenVectorsIgnoreZ(new Vector3(1, 0, 50), new Vector3(0, 1, -3)), 3);

    /// <summary>
    /// The segment runs from (0, 0, 0) to (0, 10, 0), so x and z do not change along it. The query
    /// (0, 5, 0) lies on the segment and still gets the first point, so the height of the query has
    /// no effect.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 0)]
    [InlineData(-4, 20, 7)]
    [InlineData(0, 5, 0)]
    public void A_vertical_segment_always_gives_its_first_point(float qx, float qy, float qz)
        => Assert.Equal(Vector3.Zero, MathHelper.ClosestPointOnLineClamped(Vector3.Zero, new Vector3(0, 10, 0), new Vector3(qx, qy, qz)));

    /// <summary>
    /// The rows cover a foot inside the segment, one clamped to each end, and a slanted segment.
    /// For the slanted one the share is (2 * -3 + 10 * 10) / (4 + 100) = 94 / 104, about 0.9038,
    /// and that times (2, 10, 0) is the expected point.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> SegmentCases => new()
    {
        { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(4, 3, 0), new Vector3(4, 0, 0) },
        { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(-2, 3, 0), new Vector3(0, 0, 0) },
        { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(12, 3, 0), new Vector3(10, 0, 0) },
        { new Vector3(0, 0, 0), new Vector3(2, 10, 0), new Vector3(-3, 10, 0), new Vector3(1.8076923f, 9.038462f, 0) },
        // Shorter than the equality tolerance: the first point.
        { new Vector3(1, 1, 1), new Vector3(1, 1, 1.000005f), new Vector3(5, 5, 5), new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(SegmentCases))]
    public void Closest_point_on_a_segment(Vector3 p1, Vector3 p2, Vector3 q, Vector3 expected)
        => Near(expected, MathHelper.ClosestPointOnLineClamped(p1, p2, q), 1e-4f);

    /// <summary>
    /// Control points at the thirds make the cubic a straight line on which x is 10 times the curve
    /// time, so a distance along it can be read directly as x.
    /// </summary>
    static readonly Vector3 A0 = Vector3.Zero, A1 = new(10f / 3f, 0, 0), A2 = new(20f / 3f, 0, 0), A3 = new(10, 0, 0);

    [Fact]
    public void Closest_point_on_a_cubic_in_units()
    {
        // The return value is a distance along the chords, not a curve time: 3.5 units, and the
        // out parameter holds the matching point.
        float u = MathHelper.ClosestPointOnCubicBezierInUnits(A0, A1, A2, A3, new Vector3(3.5f, 5, 0), out Vector3 c, 10);
        Assert.Equal(3.5f, u, 4);
        Near(new Vector3(3.5f, 0, 0), c, 1e-4f);
        // Past the end: the whole polyline.
        u = MathHelper.ClosestPointOnCubicBezierInUnits(A0, A1, A2, A3, new Vector3(14, 1, 0), out c, 4);
        Assert.Equal(10f, u, 4);
        Near(A3, c, 1e-4f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Closest_point_searches_without_chords_give_minus_one(int count)
    {
        // With no chord to test, the out point stays at the curve's start and -1 marks the missing
        // answer. A caller must check for it before using the result as a distance or time.
        float u = MathHelper.ClosestPointOnCubicBezierInUnits(new Vector3(1, 2, 3), A1, A2, A3, new Vector3(3, 3, 0), out Vector3 c, count);
        Assert.Equal(-1f, u);
        Assert.Equal(new Vector3(1, 2, 3), c);
        Assert.Equal(-1f, MathHelper.ClosestPointOnBezier(A0, A1, A3, new Vector3(3, 3, 0), count));
    }

    [Fact]
    public void On_a_tie_the_earlier_chord_wins()
    {
        // A cubic that runs out to x = 10 and back: both chords pass (4, 0, 0).
        Vector3 c = new(40f / 3f, 0, 0);
        float u = MathHelper.ClosestPointOnCubicBezierInUnits(Vector3.Zero, c, c, Vector3.Zero, new Vector3(4, 3, 0), out Vector3 p, 2);
        Assert.Equal(4f, u, 4);
        Near(new Vector3(4, 0, 0), p, 1e-4f);
    }

    [Fact]
    public void Closest_point_on_a_quadratic_as_curve_time()
    {
        Vector3 s = Vector3.Zero, k = new(5, 0, 0), e = new(10, 0, 0);
        // This search returns a curve time from 0 to 1, so queries beyond either end give exactly
        // the end times.
        Assert.Equal(1f, MathHelper.ClosestPointOnBezier(s, k, e, new Vector3(12, 1, 0), 10), 4);
        Assert.Equal(0f, MathHelper.ClosestPointOnBezier(s, k, e, new Vector3(-5, 0, 0), 10), 4);
        // Halfway along the chord from the sample at t = 0.4 to the one at t = 0.5.
        Vector3 p4 = MathHelper.InterpolateCirc(0.4f, s, k, e), p5 = MathHelper.InterpolateCirc(0.5f, s, k, e);
        // The offset (0, 2, 0) is at right angles to the straight curve, so the foot stays in the
        // middle of the chord. The time is then interpolated between the chord's ends: 0.4 + 0.5 *
        // 0.1 = 0.45.
        Assert.Equal(0.45f, MathHelper.ClosestPointOnBezier(s, k, e, (p4 + p5) / 2f + new Vector3(0, 2, 0), 10), 4);
    }

    [Fact]
    public void Parallel_lines_log_the_delta_and_give_not_a_number()
    {
        using var t = new TestHost();
        // Both lines are horizontal and one unit apart, so the determinant is zero. A caller has
        // to test the result for NaN, since nothing is thrown.
        Vector2 r = MathHelper.LineIntersectionPoint(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1));
        Assert.True(float.IsNaN(r.X) && float.IsNaN(r.Y));
        Assert.True(t.LogSink.Has(LogLevel.Error, "delta is zero, a1=0b2=-1a2=0b1=-1"), string.Join("\n", t.LogSink.Entries));
        // The lines y = x and x + y = 4 meet at (2, 2).
        Near(new Vector2(2, 2), MathHelper.LineIntersectionPoint(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 4), new Vector2(4, 0)));
    }

    [Fact]
    public void Intersections_in_the_horizontal_plane()
    {
        using var t = new TestHost();
        Vector3 p1 = new(0, 1, 0), pDir = new(1, 0, 0), q1 = new(5, 1, -5), qDir = new(0, 0, 1);
        // The 2D result holds x and z; height is left out. The first line runs along z = 0 and the
        // second along x = 5, hence (5, 0).
        Near(new Vector2(5, 0), MathHelper.LineIntersectionPoint(p1, pDir, q1, qDir));
        Assert.True(MathHelper.LineIntersectionPoint3D(p1, pDir, q1, qDir, out Vector3 pos));
        Near(new Vector3(5, 1, 0), pos);

        // The meeting point lies behind q1.
        Assert.False(MathHelper.LineIntersectionPoint3D(p1, pDir, new Vector3(5, 1, 5), qDir, out pos));
        Assert.True(t.LogSink.HasPrefix(LogLevel.Warning, "The intersect point is behind one of the points. NewPos p1 Direction = (1.0, 0.0, 0.0), p1 = (0.0, 1.0, 0.0) q1 = (5.0, 1.0, 5.0)"));

        // Parallel: halfway between the two points.
        Assert.False(MathHelper.LineIntersectionPoint3D(p1, pDir, new Vector3(0, 5, 4), pDir, out pos));
        Near(new Vector3(0, 3, 2), pos);
        Near(new Vector3(0, 3, 2), MathHelper.LineIntersectionPoint3D(p1, pDir, new Vector3(0, 5, 4), pDir));

        // Meeting at p1 itself.
        Assert.False(MathHelper.LineIntersectionPoint3D(p1, pDir, new Vector3(0, 0, -3), qDir, out pos));
        Assert.True(t.LogSink.HasPrefix(LogLevel.Warning, "The control point is p1 or p2. Direction = (0.0, 0.0, 0.0), p1 = (0.0, 1.0, 0.0) p2 = (100.0, 1.0, 0.0)"));
    }

    [Fact]
    public void Height_intersection_and_quarter_circle_tangent_report_their_dead_ends()
    {
        using var t = new TestHost();
        // The second argument is a direction: reaching height 10 with a y step of 5 takes two
        // steps, (1, 0, 2) + 2 * (1, 5, 2) = (3, 10, 6). With a y step of 0 the start point is
        // returned unchanged.
        Assert.Equal(new Vector3(3, 10, 6), MathHelper.LineIntersectionPointY(new Vector3(1, 0, 2), new Vector3(1, 5, 2), 10f));
        Assert.Equal(new Vector3(1, 0, 2), MathHelper.LineIntersectionPointY(new Vector3(1, 0, 2), new Vector3(1, 0, 0), 10f));
        Assert.True(t.LogSink.Has(LogLevel.Error, "Line is horizontal so will never reach target Y"));

        Assert.Equal(0f, MathHelper.IntersectQuarterCircTangent(2f, new Vector2(0, 0)));
        Assert.True(t.LogSink.Has(LogLevel.Warning, "Lines will not intersect. radius: 2 pointOnCircle: (0.0, 0.0)"));
        // The tangent at the top of the circle is horizontal: it crosses the y axis at the radius.
        Assert.Equal(2f, MathHelper.IntersectQuarterCircTangent(2f, new Vector2(2, 2)), 4);
    }

    /// <summary>
    /// Points shared by the helper rows below. M is the middle of O and X10, so a quadratic through
    /// them is straight and 10 long. In the PercentAlong3DLine rows the share is taken on x if the
    /// line extends in x, otherwise on y, otherwise on z: 1 / 4 = 0.25, 2 / 4 = 0.5 and 4 / 2 = 2,
    /// which also shows that it is not clamped.
    /// </summary>
    static readonly Vector3 O = Vector3.Zero, B = new(6, 3, 0), K = new(3, 3, 0), M = new(5, 0, 0), X10 = new(10, 0, 0);

    /// <summary>Helpers kept for tools, one row each: (what it gives, what it should, how close).</summary>
    static readonly Dictionary<string, Func<(object actual, object expected, float tolerance)>> Helpers = new()
    {
        ["closest point on a line, inside"] = () => (MathHelper.ClosestPointOnLine(O, X10, new Vector3(4, 7, 0)), new Vector3(4, 0, 0), Eps),
        ["closest point on a line, at its end"] = () => (MathHelper.ClosestPointOnLine(O, X10, new Vector3(10, -7, 0)), X10, Eps),
        ["closest point on a line of no length"] = () => (MathHelper.ClosestPointOnLine(O, O, B), O, 0f),
        ["quadratic as cubic with weights 1"] = () => (MathHelper.InterpolateQuadToCubic(0.3f, O, K, B, 1f, 1f), MathHelper.InterpolateCubic(0.3f, O, K, K, B), Eps),
        ["cubic past its end"] = () => (MathHelper.InterpolateCubic(2f, O, K, K, B), B, Eps),
        // A straight quadratic: no bend, so the old arc uses weights of 1.
        ["old arc of a straight quadratic"] = () => (MathHelper.InterpolateCircOld(0.25f, O, M, X10), MathHelper.InterpolateQuadToCubic(0.25f, O, M, X10, 1f, 1f), Eps),
        ["length of a straight quadratic"] = () => (MathHelper.BezierLength(O, M, X10, 1f), 10f, 5e-4f),
        ["length with weight 0"] = () => (MathHelper.BezierLength(O, M, X10, 0f), 0f, 0f),
        ["percent along a line"] = () => (MathHelper.PercentAlong3DLine(O, new Vector3(4, 9, 9), new Vector3(1, 0, 0)), 0.25f, 0f),
        ["percent along a vertical line"] = () => (MathHelper.PercentAlong3DLine(new Vector3(2, 0, 0), new Vector3(2, 4, 0), new Vector3(7, 2, 9)), 0.5f, 0f),
        ["percent along a line of no length"] = () => (MathHelper.PercentAlong3DLine(B, B, O), 0.5f, 0f),
        ["percent along a line in depth"] = () => (MathHelper.PercentAlong3DLine(O, new Vector3(0, 0, 2), new Vector3(0, 0, 4)), 2f, 0f),
        ["y from x on a circle"] = () => (MathHelper.GetYFromXOnCircle(1f, 1f), 1f, 5e-6f),
        ["x from y on a circle"] = () => (MathHelper.GetXFromYOnCircle(1f, 1f), 1f, 5e-6f),
        ["mirror a point"] = () => (MathHelper.MirrorPoint(new Vector3(2, 0, 0), new Vector3(3, 0, 0)), new Vector3(4, 0, 0), Eps),
        ["mirror a point keeping y"] = () => (MathHelper.MirrorPointIgnoreY(new Vector3(2, 5, 0), new Vector3(3, -1, 0)), new Vector3(4, 5, 0), Eps),
        ["curve side length"] = () => (MathHelper.CurveSideLength(2f, 2f), 2f, 5e-5f),
        // Forward along +x: right is -z (toward the viewer), up is +y.
        ["reposition relative to a direction"] = () => (MathHelper.RepositionRelative(O, new Vector3(1, 2, 3), new Vector3(1, 0, 0)), new Vector3(3, 2, -1), Eps),
        ["in front of a direction"] = () => (MathF.Sign(MathHelper.IsInFrontOfDirection(O, new Vector3(1, 0, 0), new Vector3(5, 0, 1))), 1, 0f),
        ["behind a direction"] = () => (MathF.Sign(MathHelper.IsInFrontOfDirection(O, new Vector3(1, 0, 0), new Vector3(-5, 0, 1))), -1, 0f),
        ["on a line is neither left nor right"] = () => (MathHelper.IsLeft(O, new Vector3(1, 0, 0), new Vector3(7, 3, 0)), 0f, 0f),
        ["left of a direction is left of the line"] = () => (MathHelper.IsLeftOfDirection(O, new Vector3(1, 0, 1), B), MathHelper.IsLeft(O, new Vector3(1, 0, 1), B), 0f),
    };

    /// <summary>
    /// Only the names go to the test runner; each row's function runs inside its own test, so a
    /// helper that throws fails just that case.
    /// </summary>
    public static TheoryData<string> HelperNames => new(Helpers.Keys);

    [Theory]
    [MemberData(nameof(HelperNames))]
    public void Helpers_kept_for_tools(string name)
    {
        var (actual, expected, tolerance) = Helpers[name]();
        // The type of the expected value picks the comparison. The Sign rows hold boxed integers,
        // so they reach the default branch and must match exactly, with their tolerance unused.
        // The casts throw if a helper's result has a different type from the expected value.
        switch (expected)
        {
            case Vector3 v: Near(v, (Vector3)actual, tolerance); break;
            case float f: Assert.True(MathF.Abs(f - (float)actual) <= tolerance, $"expected {f}, got {actual}"); break;
            default: Assert.Equal(expected, actual); break;
        }
    }
}
