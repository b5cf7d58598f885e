using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Overlap tests between world shapes. Each answers whether <c>a</c> and <c>b</c> overlap or lie
/// within <c>tolerance</c> of each other, with the normal pointing from <c>b</c> toward <c>a</c>
/// (the way to push <c>a</c> out), the depth (positive when they penetrate) and a contact point.
/// </summary>
internal static class ContactTests
{
    public static bool Test(in WorldShape a, in WorldShape b, float tolerance, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a.kind == ShapeKind.Rounded)
        {
            return b.kind == ShapeKind.Rounded
                ? RoundedRounded(a, b, tolerance, out normal, out depth, out point)
                : RoundedBox(a, b, tolerance, out normal, out depth, out point);
        }
        if (b.kind == ShapeKind.Box) return BoxBox(a, b, tolerance, out normal, out depth, out point);
        bool hit = RoundedBox(b, a, tolerance, out normal, out depth, out point);
        normal = -normal;
        return hit;
    }

    static bool RoundedRounded(in WorldShape a, in WorldShape b, float tolerance, out Vector3 normal, out float depth, out Vector3 point)
    {
        Geometry.ClosestSegmentSegment(a.p0, a.p1, b.p0, b.p1, out var ca, out var cb);
        Vector3 diff = ca - cb;
        float d2 = diff.LengthSquared();
        float reach = a.radius + b.radius + tolerance;
        if (d2 > reach * reach)
        {
            normal = default; depth = 0; point = default;
            return false;
        }
        float d = MathF.Sqrt(d2);
        normal = d > 1e-6f ? diff / d : Perpendicular(a.p1 - a.p0);
        depth = a.radius + b.radius - d;
        point = cb + normal * b.radius;
        return true;
    }

    /// <summary>A unit vector across a capsule's axis (up when that is free) for shapes whose cores meet.</summary>
    static Vector3 Perpendicular(Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return Vec.Up;
        Vector3 u = Vector3.Normalize(axis);
        Vector3 n = Vec.Up - u * Vector3.Dot(Vec.Up, u);
        if (n.LengthSquared() < 1e-6f) n = Vec.Right - u * Vector3.Dot(Vec.Right, u);
        return Vector3.Normalize(n);
    }

    /// <summary>Rounded shape <paramref name="s"/> against box <paramref name="box"/>; the normal points from the box to the shape.</summary>
    static bool RoundedBox(in WorldShape s, in WorldShape box, float tolerance, out Vector3 normal, out float depth, out Vector3 point)
    {
        Vector3 la = box.ToLocal(s.p0), lb = box.ToLocal(s.p1);
        Vector3 h = box.half;
        float t = Geometry.SegmentBoxClosestT(la, lb, h);
        Vector3 ls = Vector3.Lerp(la, lb, t);
        Vector3 lq = Vector3.Clamp(ls, -h, h);
        Vector3 diff = ls - lq;
        float d2 = diff.LengthSquared();
        if (d2 > 1e-12f)
        {
            float reach = s.radius + tolerance;
            if (d2 > reach * reach)
            {
                normal = default; depth = 0; point = default;
                return false;
            }
            float d = MathF.Sqrt(d2);
            normal = box.ToWorldDirection(diff / d);
            depth = s.radius - d;
            point = box.ToWorld(lq);
            return true;
        }
        SegmentBoxPenetration(la, lb, h, s.radius, out var ln, out depth);
        normal = box.ToWorldDirection(ln);
        point = box.ToWorld(lq);
        return true;
    }

    /// <summary>
    /// Least push that frees a segment (swept by radius r) whose core reaches into the box, over the
    /// box's face axes and the crossings of the segment with the box's edges.
    /// </summary>
    static void SegmentBoxPenetration(Vector3 a, Vector3 b, Vector3 h, float r, out Vector3 bestAxis, out float best)
    {
        best = float.MaxValue;
        bestAxis = Vec.Up;
        float bestScore = float.MaxValue;
        Vector3 d = b - a;
        bool hasDir = d.LengthSquared() > 1e-12f;
        for (int i = 0; i < 6; i++)
        {
            Vector3 axis;
            if (i < 3) axis = i == 0 ? Vec.Right : i == 1 ? Vec.Up : Vec.Forward;
            else
            {
                if (!hasDir) break;
                axis = Vector3.Cross(d, i == 3 ? Vec.Right : i == 4 ? Vec.Up : Vec.Forward);
                float len = axis.Length();
                if (len < 1e-6f * d.Length()) continue;
                axis /= len;
            }
            float extent = h.X * MathF.Abs(axis.X) + h.Y * MathF.Abs(axis.Y) + h.Z * MathF.Abs(axis.Z);
            float pa = Vector3.Dot(a, axis), pb = Vector3.Dot(b, axis);
            float s0 = MathF.Min(pa, pb), s1 = MathF.Max(pa, pb);
            float up = extent + r - s0, down = s1 + r + extent;
            float push = MathF.Min(up, down);
            // Edge crossings win only when clearly shallower, which keeps face contacts steady.
            float score = i < 3 ? push : push + MathF.Abs(push) * 0.05f + 1e-4f;
            if (score < bestScore)
            {
                bestScore = score;
                best = push;
                bestAxis = up <= down ? axis : -axis;
            }
        }
    }

    static bool BoxBox(in WorldShape a, in WorldShape b, float tolerance, out Vector3 normal, out float depth, out Vector3 point)
    {
        Vector3 t = a.center - b.center;
        float best = float.MaxValue, bestScore = float.MaxValue;
        Vector3 bestAxis = Vec.Up;
        normal = default; depth = 0; point = default;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            bool edge = i >= 6;
            if (i < 3) axis = Axis(a, i);
            else if (i < 6) axis = Axis(b, i - 3);
            else
            {
                axis = Vector3.Cross(Axis(a, (i - 6) / 3), Axis(b, (i - 6) % 3));
                float len = axis.Length();
                if (len < 1e-4f) continue;
                axis /= len;
            }
            float ra = a.half.X * MathF.Abs(Vector3.Dot(a.axisX, axis)) + a.half.Y * MathF.Abs(Vector3.Dot(a.axisY, axis)) + a.half.Z * MathF.Abs(Vector3.Dot(a.axisZ, axis));
            float rb = b.half.X * MathF.Abs(Vector3.Dot(b.axisX, axis)) + b.half.Y * MathF.Abs(Vector3.Dot(b.axisY, axis)) + b.half.Z * MathF.Abs(Vector3.Dot(b.axisZ, axis));
            float dist = Vector3.Dot(t, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap < -tolerance) return false;
            // Negative overlaps (near misses) must not be scaled toward the edge axes.
            float score = edge ? overlap + MathF.Abs(overlap) * 0.05f + 1e-4f : overlap;
            if (score < bestScore)
            {
                bestScore = score;
                best = overlap;
                bestAxis = dist >= 0 ? axis : -axis;
            }
        }
        normal = bestAxis;
        depth = best;
        // A point in the touching region: the point of b nearest to a's point nearest b's centre.
        point = b.ClosestPoint(a.ClosestPoint(b.center));
        return true;
    }

    static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.axisX : i == 1 ? s.axisY : s.axisZ;
}
