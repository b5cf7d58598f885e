using System.Numerics;
using System.Runtime.CompilerServices;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Curve and vector helpers shared by the tracks, the swept meshes, the landing search and the
/// flying pickups. Everything is a pure function of its arguments and allocates nothing except
/// the text of the few warnings. The world is y-up, seen from the side along z.
/// </summary>
public static partial class MathHelper
{
    public const float ALMOST_ZERO = 0.001f;
    public const float ERR_MARGIN = 0.001f;

    /// <summary>Where the two control points of the cubic that imitates a quarter circle sit, as a fraction of the way to the quadratic's control point.</summary>
    public const float QTR_CIRC_CUBIC = 0.6f;

    /// <summary>The perpendicular used when a direction has no horizontal part at all.</summary>
    public static readonly Vector3 DEFAULT_DIRECTION = new(-1f, 0f, 0f);

    const float LARGEST_FLOAT = 3.4028235e38f;

    /// <summary>0 below 0 (and for NaN), 1 above 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Clamp01(float x) => x > 1f ? 1f : x >= 0f ? x : 0f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 Lerp(Vector3 a, Vector3 b, float s) => a + (b - a) * s;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float s)
    {
        Vector3 a = Lerp(p0, p1, s), b = Lerp(p1, p2, s), c = Lerp(p2, p3, s);
        Vector3 d = Lerp(a, b, s), e = Lerp(b, c, s);
        return Lerp(d, e, s);
    }

    /// <summary>Point of the quadratic segment at <paramref name="t"/>; not clamped, so t outside 0..1 extrapolates.</summary>
    public static Vector3 Interpolate(float t, Vector3 startP, Vector3 controlP, Vector3 endP)
    {
        float a = 1f - t;
        float b = 2f * a * t;
        return b * controlP + a * a * startP + t * t * endP;
    }

    /// <summary>The quadratic segment drawn as the cubic that approximates a circular arc.</summary>
    public static Vector3 InterpolateCirc(float t, Vector3 startP, Vector3 controlP, Vector3 endP)
    {
        Vector3 c1 = startP + (controlP - startP) * QTR_CIRC_CUBIC;
        Vector3 c2 = endP + (controlP - endP) * QTR_CIRC_CUBIC;
        return Cubic(startP, c1, c2, endP, Clamp01(t));
    }

    /// <summary>Unit tangent of the quadratic segment; zero where it has no direction.</summary>
    public static Vector3 GetTangent(float t, Vector3 startP, Vector3 controlP, Vector3 endP)
    {
        float s = Clamp01(t);
        return (Lerp(controlP, endP, s) - Lerp(startP, controlP, s)).Normalized();
    }

    /// <summary>The unit horizontal perpendicular to the left; <see cref="DEFAULT_DIRECTION"/> for a vertical or zero tangent.</summary>
    public static Vector3 GetPerpLeft(Vector3 tangent)
    {
        var v = new Vector3(-tangent.Z, 0f, tangent.X);
        return v.ApproxEquals(Vector3.Zero) ? DEFAULT_DIRECTION : v.Normalized();
    }

    /// <summary>The unit perpendicular that points as far up as it can: up for a horizontal tangent.</summary>
    public static Vector3 GetPerpUp(Vector3 tangent)
    {
        Vector3 l = GetPerpLeft(tangent);
        var c = new Vector3(
            l.Y * tangent.Z - l.Z * tangent.Y,
            l.Z * tangent.X - l.X * tangent.Z,
            l.X * tangent.Y - l.Y * tangent.X);
        return c.Normalized();
    }

    /// <summary>The tangent turned a quarter turn counter-clockwise in the x-y plane, z negated, not normalized.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 GetPerpUpIgnoreZ(Vector3 tangent) => new(-tangent.Y, tangent.X, -tangent.Z);

    /// <summary>Rotates about <paramref name="axis"/>; the result always has unit length.</summary>
    public static Vector3 RotateVector(Vector3 initialVector, Vector3 axis, float angleInDegrees)
        => Vector3.Transform(initialVector, Quat.AngleAxis(angleInDegrees, axis)).Normalized();

    /// <summary>Turns a 2-vector counter-clockwise (+x toward +y) and normalizes it.</summary>
    public static Vector2 Rotate2DVector(Vector2 initialVector, float angleInDegrees)
    {
        Vector3 r = Vector3.Transform(new Vector3(initialVector, 0f), Quat.AngleAxis(angleInDegrees, Vec.Forward));
        float len = r.Length();
        return len > Vec.NORMALIZE_EPSILON ? new Vector2(r.X / len, r.Y / len) : Vector2.Zero;
    }

    /// <summary>1 when <paramref name="targetDir"/> turns from <paramref name="fwd"/> one way about <paramref name="up"/>, -1 the other, 0 when parallel.</summary>
    public static int AngleDirection(Vector3 fwd, Vector3 targetDir, Vector3 up)
    {
        float s = Vector3.Dot(Vector3.Cross(fwd, targetDir), up);
        return s > 0f ? 1 : s < 0f ? -1 : 0;
    }

    /// <summary>Unsigned angle in degrees, 0..180; 0 when either vector is zero.</summary>
    public static float GetAngleBetweenVectors(Vector2 fromAngle, Vector2 toAngle)
    {
        float d = MathF.Sqrt(fromAngle.LengthSquared() * toAngle.LengthSquared());
        if (d < 1e-15f) return 0f;
        float c = Math.Clamp(Vector2.Dot(fromAngle, toAngle) / d, -1f, 1f);
        return (float)Math.Acos(c) * Vec.Rad2Deg;
    }

    public static float GetAngleBetweenVectorsIgnoreZ(Vector3 fromAngle, Vector3 toAngle)
        => GetAngleBetweenVectors(new Vector2(fromAngle.X, fromAngle.Y), new Vector2(toAngle.X, toAngle.Y));

    /// <summary>Unsigned angle in degrees between two 3-vectors, by the same rule.</summary>
    internal static float Angle(Vector3 from, Vector3 to)
    {
        float d = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (d < 1e-15f) return 0f;
        float c = Math.Clamp(Vector3.Dot(from, to) / d, -1f, 1f);
        return (float)Math.Acos(c) * Vec.Rad2Deg;
    }

    /// <summary>
    /// The point of segment p1-p2 nearest to q. The clamp to the ends looks at x and z only, so a
    /// segment with no horizontal extent always gives p1.
    /// </summary>
    public static Vector3 ClosestPointOnLineClamped(Vector3 p1, Vector3 p2, Vector3 q)
    {
        Vector3 d = p2 - p1;
        Vector3 proj;
        if (p1.ApproxEquals(p2)) proj = p1;
        else
        {
            Vector3 fromStart = q - p1;
            float s = Vector3.Dot(d, fromStart) / d.LengthSquared();
            proj = q - (fromStart - d * s);
        }
        Vector3 n = d.Normalized();
        if (n.X * (proj.X - p1.X) + n.Z * (proj.Z - p1.Z) <= 0f) return p1;
        if (n.X * (proj.X - p2.X) + n.Z * (proj.Z - p2.Z) >= 0f) return p2;
        return proj;
    }

    /// <summary>
    /// Distance along the cubic, measured on a polyline of <paramref name="numOfSubSections"/> chords,
    /// of its point nearest to <paramref name="arbitraryPoint"/>; -1 when no chord is searched. On ties the earlier chord wins.
    /// </summary>
    public static float ClosestPointOnCubicBezierInUnits(Vector3 startP, Vector3 ctrlP1, Vector3 ctrlP2, Vector3 endP,
        Vector3 arbitraryPoint, out Vector3 closestP, int numOfSubSections)
    {
        closestP = startP;
        if (numOfSubSections < 1) return -1f;
        float best = LARGEST_FLOAT;
        float result = -1f;
        float travelled = 0f;
        Vector3 prev = startP;
        float step = 1f / numOfSubSections;
        for (int i = 1; i <= numOfSubSections; i++)
        {
            float s = Clamp01(i * step);
            Vector3 p = Cubic(startP, ctrlP1, ctrlP2, endP, s);
            Vector3 c = ClosestPointOnLineClamped(prev, p, arbitraryPoint);
            float dist = (c - arbitraryPoint).Length();
            if (dist < best)
            {
                result = travelled + (prev - c).Length();
                closestP = c;
                best = dist;
            }
            travelled += (prev - p).Length();
            prev = p;
        }
        return result;
    }

    /// <summary>Curve time of the point of the arc-shaped quadratic nearest to <paramref name="arbitraryPoint"/>; -1 when no chord is searched.</summary>
    public static float ClosestPointOnBezier(Vector3 startP, Vector3 ctrlP, Vector3 endP, Vector3 arbitraryPoint, int numOfSubSections)
    {
        // Without a chord the formula below would divide zero by zero.
        if (numOfSubSections < 1) return -1f;
        float best = LARGEST_FLOAT;
        float result = -1f;
        Vector3 prev = startP;
        float prevT = 0f;
        Vector3 chordStart = Vector3.Zero, chordEnd = Vector3.Zero, bestPoint = Vector3.Zero;
        float step = 1f / numOfSubSections;
        for (int i = 1; i <= numOfSubSections; i++)
        {
            float ti = step * i;
            Vector3 p = InterpolateCirc(ti, startP, ctrlP, endP);
            Vector3 c = ClosestPointOnLineClamped(prev, p, arbitraryPoint);
            float dist = (c - arbitraryPoint).Length();
            if (dist < best)
            {
                chordStart = prev;
                chordEnd = p;
                bestPoint = c;
                result = prevT;
                best = dist;
            }
            prev = p;
            prevT = ti;
        }
        float len = (chordEnd - chordStart).Length();
        float f = len > 0f ? (bestPoint - chordStart).Length() / len : 0f;
        return result + f / numOfSubSections;
    }
}
