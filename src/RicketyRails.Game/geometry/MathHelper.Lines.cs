using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

// Line intersections and the helpers kept for tools and later content.
public static partial class MathHelper
{
    /// <summary>Intersection of the line through p1, p2 with the line through q1, q2; (NaN, NaN) and an error for parallel lines.</summary>
    public static Vector2 LineIntersectionPoint(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float a1 = p2.Y - p1.Y, b1 = p1.X - p2.X, c1 = a1 * p1.X + b1 * p1.Y;
        float a2 = q2.Y - q1.Y, b2 = q1.X - q2.X, c2 = a2 * q1.X + b2 * q1.Y;
        float delta = a1 * b2 - a2 * b1;
        if (delta == 0f)
        {
            Log.Error("delta is zero, a1=" + Mathx.Format(a1) + "b2=" + Mathx.Format(b2) + "a2=" + Mathx.Format(a2) + "b1=" + Mathx.Format(b1));
            return new Vector2(float.NaN, float.NaN);
        }
        return new Vector2((b2 * c1 - b1 * c2) / delta, (a1 * c2 - a2 * c1) / delta);
    }

    /// <summary>Horizontal intersection of two lines given by a point and a direction; the result's y is a z coordinate.</summary>
    public static Vector2 LineIntersectionPoint(Vector3 p1, Vector3 pDir, Vector3 q1, Vector3 qDir)
        => LineIntersectionPoint(
            new Vector2(p1.X, p1.Z), new Vector2(p1.X + 100f * pDir.X, p1.Z + 100f * pDir.Z),
            new Vector2(q1.X, q1.Z), new Vector2(q1.X + 100f * qDir.X, q1.Z + 100f * qDir.Z));

    /// <summary>
    /// Where the two lines meet seen from above, with the height taken along the first line. True only
    /// when the meeting point lies ahead of both points along their (unit) directions.
    /// </summary>
    public static bool LineIntersectionPoint3D(Vector3 p1, Vector3 pDir, Vector3 q1, Vector3 qDir, out Vector3 newPos)
    {
        Vector2 i = LineIntersectionPoint(p1, pDir, q1, qDir);
        if (float.IsNaN(i.X))
        {
            newPos = Lerp(p1, q1, 0.5f);
            return false;
        }
        float k;
        if (pDir.X != 0f) k = (i.X - p1.X) / pDir.X;
        else if (pDir.Z == 0f)
        {
            Log.Warning("prevDirection is zero for z and x (must be vertical)");
            newPos = p1;
            return false;
        }
        else k = (i.Y - p1.Z) / pDir.Z;

        newPos = new Vector3(i.X, p1.Y + k * pDir.Y, i.Y);
        Vector3 p2 = p1 + 100f * pDir;
        Vector3 fromP1 = (newPos - p1).Normalized();
        if (newPos.ApproxEquals(p1) || newPos.ApproxEquals(p2))
        {
            Log.Warning("The control point is p1 or p2. Direction = " + Vec.Format(fromP1) + ", p1 = " + Vec.Format(p1) + " p2 = " + Vec.Format(p2));
            return false;
        }
        if (fromP1.ApproxEquals(pDir) && (newPos - q1).Normalized().ApproxEquals(qDir)) return true;
        Log.Warning("The intersect point is behind one of the points. NewPos p1 Direction = " + Vec.Format(fromP1)
            + ", p1 = " + Vec.Format(p1) + " q1 = " + Vec.Format(q1) + " pDir = " + Vec.Format(pDir)
            + " qDir = " + Vec.Format(qDir) + " newPos = " + Vec.Format(newPos));
        return false;
    }

    /// <summary>The meeting point of <see cref="LineIntersectionPoint3D(Vector3, Vector3, Vector3, Vector3, out Vector3)"/>, whatever its verdict.</summary>
    public static Vector3 LineIntersectionPoint3D(Vector3 p1, Vector3 pDir, Vector3 q1, Vector3 qDir)
    {
        LineIntersectionPoint3D(p1, pDir, q1, qDir, out Vector3 newPos);
        return newPos;
    }

    public static Vector3 InterpolateCubic(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
        => Cubic(p0, p1, p2, p3, Clamp01(t));

    /// <summary>The quadratic as a cubic whose control points lie the given fractions of the way toward its control point.</summary>
    public static Vector3 InterpolateQuadToCubic(float t, Vector3 startP, Vector3 controlP, Vector3 endP, float startWeight, float endWeight)
    {
        Vector3 c1 = Lerp(startP, controlP, Clamp01(startWeight));
        Vector3 c2 = Lerp(endP, controlP, Clamp01(endWeight));
        return Cubic(startP, c1, c2, endP, Clamp01(t));
    }

    /// <summary>An earlier arc approximation whose weights follow the angle of the bend.</summary>
    public static Vector3 InterpolateCircOld(float t, Vector3 startP, Vector3 controlP, Vector3 endP)
    {
        float a = Angle((controlP - startP).Normalized(), (endP - controlP).Normalized());
        float w = 1f + (QTR_CIRC_CUBIC - 1f) * Clamp01(a / 90f);
        return InterpolateQuadToCubic(t, startP, controlP, endP, w, w);
    }

    /// <summary>Projection of q on the infinite line through p1 and p2 (p1 when they coincide).</summary>
    public static Vector3 ClosestPointOnLine(Vector3 p1, Vector3 p2, Vector3 q)
    {
        if (p1.ApproxEquals(p2)) return p1;
        Vector3 d = p2 - p1;
        return p1 + d * (Vector3.Dot(d, q - p1) / d.LengthSquared());
    }

    /// <summary>Approximate length of the quadratic, with about <paramref name="segmentRate"/> chords per unit of its control polygon.</summary>
    public static float BezierLength(Vector3 startP, Vector3 controlP, Vector3 endP, float segmentRate)
    {
        float n = ((startP - controlP).Length() + (controlP - endP).Length()) * segmentRate;
        if (n > 0f && n < 1f) n = 1f;
        // An unbounded count would never finish.
        if (!float.IsFinite(n)) return 0f;
        float total = 0f;
        Vector3 prev = startP;
        for (int k = 1; k <= n && k < int.MaxValue; k++)
        {
            Vector3 p = Interpolate(k / n, startP, controlP, endP);
            total += (p - prev).Length();
            prev = p;
        }
        return total;
    }

    public static Vector3 GetPerpRight(Vector3 tangent) => -GetPerpLeft(tangent);

    public static Vector3 GetPerpRightWithY(Vector3 forward) => new(forward.Z, forward.Y, -forward.X);

    public static Vector3 GetPerpLeftWithY(Vector3 forward) => new(-forward.Z, -forward.Y, forward.X);

    public static Vector3 RotateVectorByRadians(Vector3 initialVector, Vector3 axis, float angleInRadians)
        => RotateVector(initialVector, axis, angleInRadians * Vec.Rad2Deg);

    /// <summary>How far along the line testP lies, judged on the first axis along which the line has extent.</summary>
    public static float PercentAlong3DLine(Vector3 lineStartP, Vector3 lineEndP, Vector3 testP)
    {
        if (lineStartP.X != lineEndP.X) return (testP.X - lineStartP.X) / (lineEndP.X - lineStartP.X);
        if (lineStartP.Y != lineEndP.Y) return (testP.Y - lineStartP.Y) / (lineEndP.Y - lineStartP.Y);
        if (lineStartP.Z == lineEndP.Z) return 0.5f;
        return (testP.Z - lineStartP.Z) / (lineEndP.Z - lineStartP.Z);
    }

    public static float GetYFromXOnCircle(float radius, float x) => MathF.Sqrt(radius * radius - (radius - x) * (radius - x));

    public static float GetXFromYOnCircle(float radius, float y) => radius - MathF.Sqrt(radius * radius - y * y);

    /// <summary>Where the tangent of a quarter circle (centre (radius, 0)) at a point crosses the y axis; 0 with a warning when it runs parallel to it.</summary>
    public static float IntersectQuarterCircTangent(float radius, Vector2 pointOnCircle)
    {
        Vector2 n = (new Vector2(radius, 0f) - pointOnCircle).Normalized();
        var tangent = new Vector2(n.Y, -n.X);
        if (tangent.ApproxEquals(new Vector2(0f, 1f)) || tangent.ApproxEquals(new Vector2(0f, -1f)))
        {
            Log.Warning("Lines will not intersect. radius: " + Mathx.Format(radius) + " pointOnCircle: " + Vec.Format(pointOnCircle));
            return 0f;
        }
        return LineIntersectionPoint(pointOnCircle, pointOnCircle + tangent * radius, Vector2.Zero, new Vector2(0f, 1f)).Y;
    }

    /// <summary>startPoint reflected through mirrorPoint.</summary>
    public static Vector3 MirrorPoint(Vector3 startPoint, Vector3 mirrorPoint)
        => mirrorPoint + (mirrorPoint - startPoint).Normalized() * (startPoint - mirrorPoint).Length();

    public static Vector3 MirrorPointIgnoreY(Vector3 startPoint, Vector3 mirrorPoint)
        => MirrorPoint(startPoint, new Vector3(mirrorPoint.X, startPoint.Y, mirrorPoint.Z));

    public static float CurveSideLength(float strengthA, float strengthB) => MathF.Pow(strengthA * strengthB * strengthA, 0.33333334f);

    /// <summary>Where the line reaches height <paramref name="targetY"/>; the line's point and an error when it is horizontal.</summary>
    public static Vector3 LineIntersectionPointY(Vector3 linePoint, Vector3 lineDirection, float targetY)
    {
        if (lineDirection.Y == 0f)
        {
            Log.Error("Line is horizontal so will never reach target Y");
            return linePoint;
        }
        float k = (targetY - linePoint.Y) / lineDirection.Y;
        return new Vector3(linePoint.X + k * lineDirection.X, targetY, linePoint.Z + k * lineDirection.Z);
    }

    /// <summary>Moves a point by an amount given in the frame of a direction (x across to the right, y up, z along).</summary>
    public static Vector3 RepositionRelative(Vector3 point, Vector3 repositionAmount, Vector3 relativeDirection)
        => point + relativeDirection * repositionAmount.Z
            - GetPerpLeft(relativeDirection) * repositionAmount.X
            + GetPerpUp(relativeDirection) * repositionAmount.Y;

    /// <summary>Horizontal cross product: positive on one side of the line, negative on the other, 0 on it.</summary>
    public static float IsLeft(Vector3 lineStart3D, Vector3 lineEnd3D, Vector3 targetPoint3D)
        => (lineEnd3D.X - lineStart3D.X) * (targetPoint3D.Z - lineStart3D.Z) - (lineEnd3D.Z - lineStart3D.Z) * (targetPoint3D.X - lineStart3D.X);

    public static float IsLeftOfDirection(Vector3 lineStart3D, Vector3 lineDirection, Vector3 targetPoint3D)
        => IsLeft(lineStart3D, lineStart3D + lineDirection, targetPoint3D);

    /// <summary>Positive when the target lies ahead of lineStart3D along the horizontal direction, negative behind.</summary>
    public static float IsInFrontOfDirection(Vector3 lineStart3D, Vector3 lineDirection, Vector3 targetPoint3D)
        => IsLeftOfDirection(lineStart3D, GetPerpRight(lineDirection), targetPoint3D);
}
