using System.Numerics;

namespace RicketyRails.Desktop;

/// <summary>
/// The one place where the game's left-handed world (z away from the viewer) becomes raylib's
/// right-handed one: z is negated on the way out. The picture is the same either way, so a front
/// face that the game winds clockwise on screen is still clockwise after the flip; GL keeps
/// counter-clockwise fronts, so triangles are written with two corners swapped.
/// </summary>
internal static class Handedness
{
    /// <summary>A position, direction or normal.</summary>
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Triangle indices in raylib's winding (each triangle's second and third corners swapped).</summary>
    public static void ToRaylibWinding(ReadOnlySpan<ushort> src, Span<ushort> dst)
    {
        for (int i = 0; i + 2 < src.Length; i += 3)
        {
            dst[i] = src[i];
            dst[i + 1] = src[i + 2];
            dst[i + 2] = src[i + 1];
        }
    }

    /// <summary>A rotation.</summary>
    public static Quaternion ToRaylib(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>
    /// A local-to-world matrix (System.Numerics row-vector layout) as raylib's model matrix for
    /// vertices already converted with <see cref="ToRaylib(Vector3)"/>: F·M·F with F = diag(1, 1, -1),
    /// transposed into raylib's column-vector layout.
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);
}
