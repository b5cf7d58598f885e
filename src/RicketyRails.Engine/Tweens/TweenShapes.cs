using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>The offset shapes of punches and shakes: both start and end at zero.</summary>
internal static class TweenShapes
{
    /// <summary>Most waypoints a shake keeps (a long, fast shake is capped rather than growing without bound).</summary>
    public const int MAX_SHAKE_SEGMENTS = 512;

    /// <summary>
    /// Fraction of the punch at progress <paramref name="p"/>: <paramref name="vibrato"/> half-swings
    /// that alternate sides and die away linearly. Swings away from the punch direction are scaled by
    /// <paramref name="elasticity"/> (0: the value only ever moves toward the punch).
    /// </summary>
    public static float Punch(float p, int vibrato, float elasticity)
    {
        if (p <= 0f || p >= 1f) return 0f;
        float wave = MathF.Sin(MathF.PI * vibrato * p);
        if (wave < 0f) wave *= elasticity;
        return wave * (1f - p);
    }

    /// <summary>Number of straight segments of a shake: one direction change per 1/vibrato seconds, at least two.</summary>
    public static int ShakeSegments(float duration, int vibrato)
        => Math.Clamp((int)MathF.Round(vibrato * duration), 2, MAX_SHAKE_SEGMENTS);

    /// <summary>
    /// Fills waypoints 0..<paramref name="segments"/> of a shake: zero at both ends; in between, each
    /// direction is the opposite of the one before turned by up to <paramref name="randomness"/>
    /// degrees. A shake with no z strength stays in the x-y plane.
    /// </summary>
    public static void BuildShake(Span<Vector3> points, int segments, Vector3 strength, float randomness, bool fadeOut, RandomState random)
    {
        randomness = Math.Clamp(randomness, 0f, 180f);
        bool flat = strength.Z == 0f;
        points[0] = Vector3.Zero;
        points[segments] = Vector3.Zero;
        Vector3 dir;
        float angle = random.Range(0f, 360f);
        if (flat) dir = Planar(angle);
        else dir = RandomUnit(random);
        for (int k = 1; k < segments; k++)
        {
            if (k > 1)
            {
                if (flat)
                {
                    angle += 180f + random.Range(-randomness, randomness);
                    dir = Planar(angle);
                }
                else
                {
                    dir = Turn(-dir, random.Range(0f, randomness), random);
                }
            }
            float fade = fadeOut ? 1f - (float)k / segments : 1f;
            points[k] = dir * strength * fade;
        }
    }

    /// <summary>Offset at progress <paramref name="p"/> along the waypoints (straight between them).</summary>
    public static Vector3 SampleShake(ReadOnlySpan<Vector3> points, int segments, float p)
    {
        if (p <= 0f || p >= 1f) return Vector3.Zero;
        float x = p * segments;
        int k = Math.Min((int)x, segments - 1);
        float f = x - k;
        return points[k] * (1f - f) + points[k + 1] * f;
    }

    static Vector3 Planar(float degrees)
    {
        float r = degrees * Vec.Deg2Rad;
        return new Vector3(MathF.Cos(r), MathF.Sin(r), 0f);
    }

    static Vector3 RandomUnit(RandomState random)
    {
        // Uniform on the sphere: z uniform in -1..1, longitude uniform.
        float z = random.Range(-1f, 1f);
        float lon = random.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(lon), r * MathF.Sin(lon), z);
    }

    /// <summary>Turns unit <paramref name="d"/> by <paramref name="degrees"/> about a random axis at right angles to it.</summary>
    static Vector3 Turn(Vector3 d, float degrees, RandomState random)
    {
        Vector3 axis = Vector3.Cross(d, RandomUnit(random));
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(d, MathF.Abs(d.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        axis = Vector3.Normalize(axis);
        return Vector3.Normalize(Vector3.Transform(d, Quaternion.CreateFromAxisAngle(axis, degrees * Vec.Deg2Rad)));
    }
}
