/*
 * Supplies the shared vector constants, tolerances and geometry helpers as pure static functions.
 * Degenerate input gets a defined answer instead of NaN: a tiny vector normalizes to zero, an
 * angle with a zero vector is 0, and projecting onto zero gives zero. Callers build on this, as
 * Quat does when it tests a normalized axis against zero to fall back to the identity rotation.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace RicketyRails.Engine;

/// <summary>
/// The vector rules every game system relies on: normalizing a vector of length at most 1e-5
/// gives zero, equality below a squared difference of 9.9999994e-11, the unsigned angle is 0
/// when the product of the lengths is below 1e-15. Allocation-free.
/// </summary>
public static class Vec
{
    public const float NORMALIZE_EPSILON = 1e-5f;
    /// <summary>
    /// Compared with a squared length, so it stands for a distance of about 1e-5.
    /// </summary>
    public const float EQUALITY_SQR_EPSILON = 9.9999994e-11f;
    public const float Rad2Deg = 57.29578f;
    public const float Deg2Rad = 0.017453292f;

    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Normalized(this Vector3 v)
    {
        float len = v.Length();
        // Dividing by a near-zero length would give NaN or a direction made of rounding noise.
        return len > NORMALIZE_EPSILON ? v / len : Vector3.Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Normalized(this Vector2 v)
    {
        float len = v.Length();
        return len > NORMALIZE_EPSILON ? v / len : Vector2.Zero;
    }

    /// <summary>
    /// Not transitive: a chain of close vectors can end far apart, so don't use it for grouping or
    /// hashing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ApproxEquals(this Vector3 a, Vector3 b) => (a - b).LengthSquared() < EQUALITY_SQR_EPSILON;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ApproxEquals(this Vector2 a, Vector2 b) => (a - b).LengthSquared() < EQUALITY_SQR_EPSILON;

    /// <summary>Unsigned angle in degrees, 0..180.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the quotient of parallel vectors just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Signed angle from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float unsigned = Angle(from, to);
        // Forward to Right about Up has cross product (0, 1, 0), giving +90; the reverse gives
        // -90. A sign of 0, as for opposite vectors, keeps the angle positive.
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return sign < 0 ? -unsigned : unsigned;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        // The root is taken only when the vector is too long: (3, 4, 0) with max 2 has 25 > 4 and
        // becomes (1.2, 1.6, 0).
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float sq = d.LengthSquared();
        // Returning the target avoids overshoot and a division by zero. A negative maxDelta skips
        // the distance test and moves away: from 0 toward (10, 0, 0) by -2 gives (-2, 0, 0).
        if (sq == 0f || (maxDelta >= 0 && sq <= maxDelta * maxDelta)) return target;
        return current + d / MathF.Sqrt(sq) * maxDelta;
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        // Dividing by the squared length lets onNormal have any length: (3, 4, 0) onto (2, 0, 0)
        // is 6 / 4 = 1.5 times it, or (3, 0, 0).
        return sq < float.Epsilon ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);
    public static Vector2 Xy(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 ToVector3(this Vector2 v, float z = 0) => new(v.X, v.Y, z);

    /// <summary>The default text form of a vector in messages: "(x.x, y.y, z.z)" with one decimal.</summary>
    public static string Format(Vector3 v) => FormattableString.Invariant($"({v.X:F1}, {v.Y:F1}, {v.Z:F1})");
    public static string Format(Vector2 v) => FormattableString.Invariant($"({v.X:F1}, {v.Y:F1})");
}
