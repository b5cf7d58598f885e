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

    /// <summary>
    /// Separating-axis test over the 15 axes of two boxes, with the projections taken from the
    /// matrix of dot products between their axes. Crossed-edge axes are scaled to unit length so
    /// that their overlaps compare with the face axes'; they win only when clearly shallower.
    /// </summary>
    static bool BoxBox(in WorldShape a, in WorldShape b, float tolerance, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = default; depth = 0; point = default;
        const float EPS = 1e-6f;
        Vector3 t0 = a.center - b.center;
        Vector3 ea = a.half, eb = b.half;
        // r[i, j] = a.axis(i) · b.axis(j)
        float r00 = Vector3.Dot(a.axisX, b.axisX), r01 = Vector3.Dot(a.axisX, b.axisY), r02 = Vector3.Dot(a.axisX, b.axisZ);
        float r10 = Vector3.Dot(a.axisY, b.axisX), r11 = Vector3.Dot(a.axisY, b.axisY), r12 = Vector3.Dot(a.axisY, b.axisZ);
        float r20 = Vector3.Dot(a.axisZ, b.axisX), r21 = Vector3.Dot(a.axisZ, b.axisY), r22 = Vector3.Dot(a.axisZ, b.axisZ);
        float q00 = MathF.Abs(r00) + EPS, q01 = MathF.Abs(r01) + EPS, q02 = MathF.Abs(r02) + EPS;
        float q10 = MathF.Abs(r10) + EPS, q11 = MathF.Abs(r11) + EPS, q12 = MathF.Abs(r12) + EPS;
        float q20 = MathF.Abs(r20) + EPS, q21 = MathF.Abs(r21) + EPS, q22 = MathF.Abs(r22) + EPS;
        // Centre offset in a's frame.
        float t0a = Vector3.Dot(t0, a.axisX), t1a = Vector3.Dot(t0, a.axisY), t2a = Vector3.Dot(t0, a.axisZ);

        float bestScore = float.MaxValue, best = 0;
        int bestAxis = -1;

        // Faces of a.
        if (!Axis(ea.X + eb.X * q00 + eb.Y * q01 + eb.Z * q02, t0a, 0, ref best, ref bestScore, ref bestAxis, tolerance, false)) return false;
        if (!Axis(ea.Y + eb.X * q10 + eb.Y * q11 + eb.Z * q12, t1a, 1, ref best, ref bestScore, ref bestAxis, tolerance, false)) return false;
        if (!Axis(ea.Z + eb.X * q20 + eb.Y * q21 + eb.Z * q22, t2a, 2, ref best, ref bestScore, ref bestAxis, tolerance, false)) return false;
        // Faces of b.
        if (!Axis(ea.X * q00 + ea.Y * q10 + ea.Z * q20 + eb.X, t0a * r00 + t1a * r10 + t2a * r20, 3, ref best, ref bestScore, ref bestAxis, tolerance, false)) return false;
        if (!Axis(ea.X * q01 + ea.Y * q11 + ea.Z * q21 + eb.Y, t0a * r01 + t1a * r11 + t2a * r21, 4, ref best, ref bestScore, ref bestAxis, tolerance, false)) return false;
        if (!Axis(ea.X * q02 + ea.Y * q12 + ea.Z * q22 + eb.Z, t0a * r02 + t1a * r12 + t2a * r22, 5, ref best, ref bestScore, ref bestAxis, tolerance, false)) return false;
        // Crossed edges a(i) x b(j); the length of the cross product is sqrt(1 - r[i, j]^2).
        if (!Edge(ea.Y * q20 + ea.Z * q10 + eb.Y * q02 + eb.Z * q01, t2a * r10 - t1a * r20, r00, 6, ref best, ref bestScore, ref bestAxis, tolerance)) return false;
        if (!Edge(ea.Y * q21 + ea.Z * q11 + eb.X * q02 + eb.Z * q00, t2a * r11 - t1a * r21, r01, 7, ref best, ref bestScore, ref bestAxis, tolerance)) return false;
        if (!Edge(ea.Y * q22 + ea.Z * q12 + eb.X * q01 + eb.Y * q00, t2a * r12 - t1a * r22, r02, 8, ref best, ref bestScore, ref bestAxis, tolerance)) return false;
        if (!Edge(ea.X * q20 + ea.Z * q00 + eb.Y * q12 + eb.Z * q11, t0a * r20 - t2a * r00, r10, 9, ref best, ref bestScore, ref bestAxis, tolerance)) return false;
        if (!Edge(ea.X * q21 + ea.Z * q01 + eb.X * q12 + eb.Z * q10, t0a * r21 - t2a * r01, r11, 10, ref best, ref bestScore, ref bestAxis, tolerance)) return false;
        if (!Edge(ea.X * q22 + ea.Z * q02 + eb.X * q11 + eb.Y * q10, t0a * r22 - t2a * r02, r12, 11, ref best, ref bestScore, ref bestAxis, tolerance)) return false;
        if (!Edge(ea.X * q10 + ea.Y * q00 + eb.Y * q22 + eb.Z * q21, t1a * r00 - t0a * r10, r20, 12, ref best, ref bestScore, ref bestAxis, tolerance)) return false;
        if (!Edge(ea.X * q11 + ea.Y * q01 + eb.X * q22 + eb.Z * q20, t1a * r01 - t0a * r11, r21, 13, ref best, ref bestScore, ref bestAxis, tolerance)) return false;
        if (!Edge(ea.X * q12 + ea.Y * q02 + eb.X * q21 + eb.Y * q20, t1a * r02 - t0a * r12, r22, 14, ref best, ref bestScore, ref bestAxis, tolerance)) return false;

        Vector3 n = bestAxis switch
        {
            0 => a.axisX, 1 => a.axisY, 2 => a.axisZ,
            3 => b.axisX, 4 => b.axisY, 5 => b.axisZ,
            _ => Vector3.Normalize(Vector3.Cross(AxisOf(a, (bestAxis - 6) / 3), AxisOf(b, (bestAxis - 6) % 3))),
        };
        // Point from b toward a.
        if (Vector3.Dot(n, t0) < 0) n = -n;
        normal = n;
        depth = best;
        // A point in the touching region: the point of b nearest to a's point nearest b's centre.
        point = b.ClosestPoint(a.ClosestPoint(b.center));
        return true;
    }

    static bool Axis(float reach, float dist, int index, ref float best, ref float bestScore, ref int bestAxis, float tolerance, bool edge)
    {
        float overlap = reach - MathF.Abs(dist);
        if (overlap < -tolerance) return false;
        float score = edge ? overlap + MathF.Abs(overlap) * 0.05f + 1e-4f : overlap;
        if (score < bestScore)
        {
            bestScore = score;
            best = overlap;
            bestAxis = index;
        }
        return true;
    }

    static bool Edge(float reach, float dist, float rij, int index, ref float best, ref float bestScore, ref int bestAxis, float tolerance)
    {
        float len2 = 1f - rij * rij;
        // Parallel edges give no axis of their own; the face axes cover them.
        if (len2 < 1e-6f) return true;
        float inv = 1f / MathF.Sqrt(len2);
        return Axis(reach * inv, dist * inv, index, ref best, ref bestScore, ref bestAxis, tolerance, true);
    }

    static Vector3 AxisOf(in WorldShape s, int i) => i == 0 ? s.axisX : i == 1 ? s.axisY : s.axisZ;
}
