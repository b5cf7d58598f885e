using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// The perspective projection of every camera, defined once: drawing, picking and screen-space
/// effects all go through it. The camera looks along its local +z with +y up and +x to the right
/// (the world is left-handed). Screen points are in pixels with the origin at the bottom-left and
/// y up; their z is the depth along the camera's view direction in world units. The field of view
/// is vertical, in degrees; the aspect ratio is width / height. Pure functions, no allocation.
/// </summary>
public static class Projection
{
    /// <summary>The screen point of <paramref name="world"/>: pixels (x, y) and depth z (negative behind the camera).</summary>
    public static Vector3 WorldToScreen(Vector3 position, Quaternion rotation, float fovDegrees, float width, float height, Vector3 world)
    {
        Sanitize(ref fovDegrees, ref width, ref height);
        Vector3 c = Vector3.Transform(world - position, Quaternion.Conjugate(rotation));
        float tanHalf = MathF.Tan(fovDegrees * 0.5f * Vec.Deg2Rad);
        float aspect = width / height;
        // Points on the camera plane have no screen position; keep them finite.
        float z = MathF.Abs(c.Z) < 1e-6f ? (c.Z < 0 ? -1e-6f : 1e-6f) : c.Z;
        float ndcX = c.X / (z * tanHalf * aspect);
        float ndcY = c.Y / (z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height, c.Z);
    }

    /// <summary>The world point at screen (x, y) and depth z along the view direction.</summary>
    public static Vector3 ScreenToWorld(Vector3 position, Quaternion rotation, float fovDegrees, float width, float height, Vector3 screen)
        => position + Vector3.Transform(CameraDirection(fovDegrees, width, height, screen.X, screen.Y) * screen.Z, rotation);

    /// <summary>The ray from the camera through screen point (x, y), starting on the near plane.</summary>
    public static Ray ScreenToRay(Vector3 position, Quaternion rotation, float fovDegrees, float width, float height, float near, Vector2 screen)
    {
        Vector3 d = CameraDirection(fovDegrees, width, height, screen.X, screen.Y);
        Vector3 origin = position + Vector3.Transform(d * MathF.Max(near, 0f), rotation);
        return new Ray(origin, Vector3.Transform(d, rotation));
    }

    public static Ray ScreenToRay(Vector3 position, Quaternion rotation, float fovDegrees, float width, float height, float near, Vector3 screen)
        => ScreenToRay(position, rotation, fovDegrees, width, height, near, new Vector2(screen.X, screen.Y));

    /// <summary>Camera-space direction through a pixel, scaled so its z is 1.</summary>
    static Vector3 CameraDirection(float fovDegrees, float width, float height, float x, float y)
    {
        Sanitize(ref fovDegrees, ref width, ref height);
        float tanHalf = MathF.Tan(fovDegrees * 0.5f * Vec.Deg2Rad);
        float ndcX = x / width * 2f - 1f, ndcY = y / height * 2f - 1f;
        return new Vector3(ndcX * tanHalf * (width / height), ndcY * tanHalf, 1f);
    }

    // Odd window sizes or settings must not give infinities.
    static void Sanitize(ref float fovDegrees, ref float width, ref float height)
    {
        if (!(width >= 1f)) width = 1f;
        if (!(height >= 1f)) height = 1f;
        if (!(fovDegrees > 0.01f)) fovDegrees = 0.01f;
        else if (fovDegrees > 179.9f) fovDegrees = 179.9f;
    }
}
