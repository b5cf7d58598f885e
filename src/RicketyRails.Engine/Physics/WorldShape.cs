using System.Numerics;

namespace RicketyRails.Engine;

internal enum ShapeKind : byte
{
    /// <summary>A segment swept by a sphere: a sphere when both ends meet, else a capsule.</summary>
    Rounded,
    /// <summary>An oriented box.</summary>
    Box,
}

/// <summary>
/// A collider's shape in world space, with scale applied, and its axis-aligned bounds.
/// Spheres and capsules share one form (a segment and a radius) so that every pair reduces
/// to segment-segment, segment-box or box-box.
/// </summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 center;
    public Vector3 axisX, axisY, axisZ;
    public Vector3 half;
    public Vector3 p0, p1;
    public float radius;
    public Vector3 min, max;

    public void Translate(Vector3 d)
    {
        center += d;
        p0 += d;
        p1 += d;
        min += d;
        max += d;
    }

    public static WorldShape Box(in Matrix4x4 m, Vector3 localCenter, Vector3 size)
    {
        Vector3 rx = new(m.M11, m.M12, m.M13), ry = new(m.M21, m.M22, m.M23), rz = new(m.M31, m.M32, m.M33);
        float sx = rx.Length(), sy = ry.Length(), sz = rz.Length();
        var s = new WorldShape
        {
            kind = ShapeKind.Box,
            center = Vector3.Transform(localCenter, m),
            axisX = sx > 1e-12f ? rx / sx : Vec.Right,
            axisY = sy > 1e-12f ? ry / sy : Vec.Up,
            axisZ = sz > 1e-12f ? rz / sz : Vec.Forward,
            half = Vector3.Abs(size) * 0.5f * new Vector3(sx, sy, sz),
        };
        s.p0 = s.p1 = s.center;
        Vector3 e = Vector3.Abs(s.axisX) * s.half.X + Vector3.Abs(s.axisY) * s.half.Y + Vector3.Abs(s.axisZ) * s.half.Z;
        s.min = s.center - e;
        s.max = s.center + e;
        return s;
    }

    public static WorldShape Sphere(in Matrix4x4 m, Vector3 localCenter, float radius)
    {
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        Vector3 c = Vector3.Transform(localCenter, m);
        return Rounded(c, c, MathF.Abs(radius) * scale);
    }

    /// <summary>A capsule along local axis <paramref name="direction"/> (0 x, 1 y, 2 z); the height includes both caps.</summary>
    public static WorldShape Capsule(in Matrix4x4 m, Vector3 localCenter, float radius, float height, int direction)
    {
        Vector3 rx = new(m.M11, m.M12, m.M13), ry = new(m.M21, m.M22, m.M23), rz = new(m.M31, m.M32, m.M33);
        Vector3 axis = direction == 0 ? rx : direction == 2 ? rz : ry;
        float along = axis.Length();
        float across = direction == 0 ? MathF.Max(ry.Length(), rz.Length())
            : direction == 2 ? MathF.Max(rx.Length(), ry.Length())
            : MathF.Max(rx.Length(), rz.Length());
        float r = MathF.Abs(radius) * across;
        float halfSegment = MathF.Max(MathF.Abs(height) * along * 0.5f - r, 0f);
        Vector3 c = Vector3.Transform(localCenter, m);
        Vector3 u = along > 1e-12f ? axis / along : Vector3.Zero;
        return Rounded(c - u * halfSegment, c + u * halfSegment, r);
    }

    public static WorldShape Rounded(Vector3 a, Vector3 b, float r)
    {
        var s = new WorldShape
        {
            kind = ShapeKind.Rounded,
            center = (a + b) * 0.5f,
            p0 = a,
            p1 = b,
            radius = r,
            axisX = Vec.Right,
            axisY = Vec.Up,
            axisZ = Vec.Forward,
        };
        var rr = new Vector3(r);
        s.min = Vector3.Min(a, b) - rr;
        s.max = Vector3.Max(a, b) + rr;
        return s;
    }

    public readonly Vector3 ToLocal(Vector3 p)
    {
        Vector3 d = p - center;
        return new Vector3(Vector3.Dot(d, axisX), Vector3.Dot(d, axisY), Vector3.Dot(d, axisZ));
    }

    public readonly Vector3 ToWorldDirection(Vector3 l) => axisX * l.X + axisY * l.Y + axisZ * l.Z;

    public readonly Vector3 ToWorld(Vector3 l) => center + ToWorldDirection(l);

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (kind == ShapeKind.Box) return ToWorld(Vector3.Clamp(ToLocal(p), -half, half));
        Vector3 c = Geometry.ClosestOnSegment(p0, p1, p);
        Vector3 d = p - c;
        float len = d.Length();
        return len <= radius ? p : c + d * (radius / len);
    }

    public readonly bool BoundsOverlap(in WorldShape o, float margin)
        => min.X <= o.max.X + margin && max.X + margin >= o.min.X
        && min.Y <= o.max.Y + margin && max.Y + margin >= o.min.Y
        && min.Z <= o.max.Z + margin && max.Z + margin >= o.min.Z;
}

/// <summary>Closest-point helpers shared by the contact and ray tests.</summary>
internal static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-20f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        const float EPS = 1e-12f;
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= EPS && e <= EPS) { s = 0; t = 0; }
        else if (a <= EPS) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= EPS) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > EPS ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Parameter along a-b (box-local coordinates) of the point nearest the box of half extents
    /// <paramref name="h"/>. The squared distance is a convex, piecewise quadratic function of the
    /// parameter whose slope is continuous and piecewise linear, with breaks where the point
    /// crosses a face plane; the minimum is where the slope changes sign.
    /// </summary>
    public static float SegmentBoxClosestT(Vector3 a, Vector3 b, Vector3 h)
    {
        Vector3 d = b - a;
        if (d.LengthSquared() < 1e-20f) return 0f;
        if (Slope(a, d, h, 0f) >= 0f) return 0f;
        if (Slope(a, d, h, 1f) <= 0f) return 1f;
        Span<float> breaks = stackalloc float[8];
        int n = 0;
        breaks[n++] = 0f;
        for (int i = 0; i < 3; i++)
        {
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            if (MathF.Abs(di) < 1e-12f) continue;
            float ai = i == 0 ? a.X : i == 1 ? a.Y : a.Z, hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            float t1 = (-hi - ai) / di, t2 = (hi - ai) / di;
            if (t1 > 0f && t1 < 1f) breaks[n++] = t1;
            if (t2 > 0f && t2 < 1f) breaks[n++] = t2;
        }
        breaks[n++] = 1f;
        var span = breaks[..n];
        span.Sort();
        float prevT = 0f, prevS = Slope(a, d, h, 0f);
        for (int k = 1; k < n; k++)
        {
            float t = span[k], slope = Slope(a, d, h, t);
            if (slope >= 0f)
            {
                float run = slope - prevS;
                return run > 1e-20f ? prevT - prevS * (t - prevT) / run : t;
            }
            prevT = t;
            prevS = slope;
        }
        return 1f;
    }

    /// <summary>Half the derivative of the squared distance from a + t d to the box.</summary>
    static float Slope(Vector3 a, Vector3 d, Vector3 h, float t)
    {
        Vector3 p = a + d * t;
        return Vector3.Dot(p - Vector3.Clamp(p, -h, h), d);
    }
}
