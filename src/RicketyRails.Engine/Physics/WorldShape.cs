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
    /// <paramref name="h"/>. Distance to a convex set is convex along a segment, so a golden-section
    /// search finds the minimum.
    /// </summary>
    public static float SegmentBoxClosestT(Vector3 a, Vector3 b, Vector3 h)
    {
        if ((b - a).LengthSquared() < 1e-20f) return 0f;
        const float INV_PHI = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - INV_PHI, x2 = lo + INV_PHI;
        float f1 = DistSq(a, b, x1, h), f2 = DistSq(a, b, x2, h);
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - INV_PHI * (hi - lo); f1 = DistSq(a, b, x1, h); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + INV_PHI * (hi - lo); f2 = DistSq(a, b, x2, h); }
        }
        float t = (lo + hi) * 0.5f;
        // The ends are the most common answers; the search only comes near them.
        float ft = DistSq(a, b, t, h), f0 = DistSq(a, b, 0f, h), fe = DistSq(a, b, 1f, h);
        if (f0 <= ft && f0 <= fe) return 0f;
        return fe <= ft ? 1f : t;
    }

    static float DistSq(Vector3 a, Vector3 b, float t, Vector3 h)
    {
        Vector3 p = Vector3.Lerp(a, b, t);
        return (p - Vector3.Clamp(p, -h, h)).LengthSquared();
    }
}
