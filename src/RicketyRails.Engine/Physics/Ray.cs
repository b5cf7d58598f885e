/*
 * Turns an origin and a direction into the nearest surface crossing on one collider shape.
 * PhysicsWorld.Raycast builds on these types: it hands a ray's origin and unit direction to
 * RayTests.Cast for each candidate collider, with the best distance so far as the limit, and
 * copies the winner into a RaycastHit. Cast solves boxes by slabs and other shapes as a segment
 * with a radius. The tests hold no state.
 */
using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>A half-line: an origin and a unit direction (a zero direction stays zero).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // Unit length makes every ray parameter t a distance in world units, and SphereHit's
        // quadratic relies on it.
        this.direction = direction.Normalized();
    }

    public Vector3 origin { get; }
    public Vector3 direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Origin: {Vec.Format(origin)}, Dir: {Vec.Format(direction)}";
}

/// <summary>What a ray cast met: the collider, the point, its distance along the ray and the surface normal there.</summary>
public struct RaycastHit
{
    /// <summary>
    /// Null after a miss, when Raycast leaves the struct at its default; the two properties below
    /// then return null too.
    /// </summary>
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.transform;
}

/// <summary>Whether a query meets trigger volumes: as <see cref="Physics.queriesHitTriggers"/> says, never, or always.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

/// <summary>Ray against world shapes. A ray that starts inside a shape does not hit it.</summary>
internal static class RayTests
{
    /// <summary>
    /// The limit is inclusive. After false, t may hold a leftover value, so read it only on true.
    /// </summary>
    public static bool Cast(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
        => s.kind == ShapeKind.Box ? Box(s, o, d, maxDistance, out t, out normal) : Rounded(s, o, d, maxDistance, out t, out normal);

    static bool Box(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        Vector3 lo = s.ToLocal(o);
        Vector3 ld = new(Vector3.Dot(d, s.axisX), Vector3.Dot(d, s.axisY), Vector3.Dot(d, s.axisZ));
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int entryAxis = -1;
        float entrySign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? s.half.X : i == 1 ? s.half.Y : s.half.Z;
            // Parallel to this pair of faces: the ray misses if it starts outside them, otherwise
            // this axis sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) { t = 0; normal = default; return false; }
                continue;
            }
            // With half size 1, origin -5 and direction +1, t1 is 4 and t2 is 6, entering by the
            // negative face. From +5 with direction -1 they come out 6 and 4, so the swap flips
            // the sign.
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; entryAxis = i; entrySign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) { t = 0; normal = default; return false; }
        }
        t = tMin;
        // A negative entry means the origin is inside the box or the box lies behind.
        if (entryAxis < 0 || tMin < 0f || tMin > maxDistance) { normal = default; return false; }
        Vector3 ln = entryAxis == 0 ? Vec.Right : entryAxis == 1 ? Vec.Up : Vec.Forward;
        normal = s.ToWorldDirection(ln * entrySign);
        return true;
    }

    static bool Rounded(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        float r = s.radius;
        t = float.PositiveInfinity;
        normal = default;
        if ((o - Geometry.ClosestOnSegment(s.p0, s.p1, o)).LengthSquared() <= r * r) return false;
        SphereHit(s.p0, r, o, d, ref t);
        Vector3 axis = s.p1 - s.p0;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            SphereHit(s.p1, r, o, d, ref t);
            Vector3 u = axis / len;
            Vector3 m = o - s.p0;
            Vector3 dp = d - u * Vector3.Dot(d, u), mp = m - u * Vector3.Dot(m, u);
            float a = Vector3.Dot(dp, dp), b = 2f * Vector3.Dot(mp, dp), c = Vector3.Dot(mp, mp) - r * r;
            // A ray parallel to the axis can only enter through the end spheres.
            if (a > 1e-12f)
            {
                float disc = b * b - 4f * a * c;
                if (disc >= 0f)
                {
                    // Radius 0.5, axis (0,0,0) to (0,2,0), ray from (-3,1,0) along +X: a=1, b=-6,
                    // c=8.75, so tc=2.5 and along=1, within the length.
                    float tc = (-b - MathF.Sqrt(disc)) / (2f * a);
                    float along = Vector3.Dot(m + d * tc, u);
                    if (tc >= 0f && along >= 0f && along <= len && tc < t) t = tc;
                }
            }
        }
        // Nothing met leaves t infinite, which an unlimited ray's maximum does not exclude.
        if (float.IsPositiveInfinity(t) || t > maxDistance) return false;
        Vector3 p = o + d * t;
        // Measuring from the nearest axis point gives the right normal on side and ends alike.
        normal = (p - Geometry.ClosestOnSegment(s.p0, s.p1, p)).Normalized();
        return true;
    }

    static void SphereHit(Vector3 c, float r, Vector3 o, Vector3 d, ref float best)
    {
        Vector3 m = o - c;
        float b = Vector3.Dot(m, d), cc = Vector3.Dot(m, m) - r * r;
        // Outside and heading away, so no crossing lies ahead.
        if (cc > 0f && b > 0f) return;
        float disc = b * b - cc;
        if (disc < 0f) return;
        float t = -b - MathF.Sqrt(disc);
        if (t >= 0f && t < best) best = t;
    }
}
