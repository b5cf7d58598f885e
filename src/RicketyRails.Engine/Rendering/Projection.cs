using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// The one perspective projection of the game (with <see cref="Ray"/> from the physics): the renderer draws with it, and game code, physics
/// picking and tests use it, so everything agrees on where a point lands. Screen coordinates are
/// pixels with the origin at the bottom-left, y up; the camera looks along its local +z (left-handed
/// world, +x to the right). Allocation-free.
/// </summary>
public readonly struct Projection
{
    public readonly Vector3 position;
    public readonly Vector3 right, up, forward;
    public readonly float width, height;
    public readonly float near, far;
    /// <summary>tan(vertical field of view / 2).</summary>
    public readonly float tanHalfFov;

    public Projection(Vector3 position, Quaternion rotation, float verticalFovDegrees, float screenWidth, float screenHeight, float near = 0.3f, float far = 1000f)
    {
        this.position = position;
        right = Vector3.Transform(Vec.Right, rotation);
        up = Vector3.Transform(Vec.Up, rotation);
        forward = Vector3.Transform(Vec.Forward, rotation);
        // Odd window sizes or settings must not give infinities.
        width = screenWidth >= 1f ? screenWidth : 1f;
        height = screenHeight >= 1f ? screenHeight : 1f;
        this.near = near;
        this.far = far;
        float fov = verticalFovDegrees > 0.01f ? MathF.Min(verticalFovDegrees, 179.9f) : 0.01f;
        tanHalfFov = MathF.Tan(fov * 0.5f * Vec.Deg2Rad);
    }

    public float aspect => width / height;

    // The same projection as plain functions of a camera pose (physics picking and tools use these).

    /// <summary>The screen point of <paramref name="world"/>: pixels (x, y) and depth z (negative behind the camera).</summary>
    public static Vector3 WorldToScreen(Vector3 position, Quaternion rotation, float fovDegrees, float width, float height, Vector3 world)
        => new Projection(position, rotation, fovDegrees, width, height).WorldToScreen(world);

    /// <summary>The world point at screen (x, y) and depth z along the view direction.</summary>
    public static Vector3 ScreenToWorld(Vector3 position, Quaternion rotation, float fovDegrees, float width, float height, Vector3 screen)
        => new Projection(position, rotation, fovDegrees, width, height).ScreenToWorld(screen);

    /// <summary>The ray from the camera through screen point (x, y), starting on the near plane.</summary>
    public static Ray ScreenToRay(Vector3 position, Quaternion rotation, float fovDegrees, float width, float height, float near, Vector2 screen)
        => new Projection(position, rotation, fovDegrees, width, height, MathF.Max(near, 0f)).ScreenPointToRay(screen);

    public static Ray ScreenToRay(Vector3 position, Quaternion rotation, float fovDegrees, float width, float height, float near, Vector3 screen)
        => ScreenToRay(position, rotation, fovDegrees, width, height, near, new Vector2(screen.X, screen.Y));

    /// <summary>The point in camera space: x right, y up, z the distance in front of the camera.</summary>
    public Vector3 ToView(Vector3 world)
    {
        Vector3 d = world - position;
        return new Vector3(Vector3.Dot(d, right), Vector3.Dot(d, up), Vector3.Dot(d, forward));
    }

    /// <summary>
    /// Pixel position (x, y from the bottom-left) and, in z, the distance in front of the camera.
    /// A point behind the camera gets a negative z (its x and y are then mirrored, as the usual engines do).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        Vector3 v = ToView(world);
        float z = MathF.Abs(v.Z) < 1e-6f ? (v.Z < 0 ? -1e-6f : 1e-6f) : v.Z;
        float nx = v.X / (z * tanHalfFov * aspect);
        float ny = v.Y / (z * tanHalfFov);
        return new Vector3((nx + 1f) * 0.5f * width, (ny + 1f) * 0.5f * height, v.Z);
    }

    /// <summary>Screen point to 0..1 viewport coordinates.</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        Vector3 s = WorldToScreen(world);
        return new Vector3(s.X / width, s.Y / height, s.Z);
    }

    /// <summary>The world point seen at pixel (x, y) at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        Vector3 dir = ViewDirection(screen.X, screen.Y);
        return position + dir * screen.Z;
    }

    /// <summary>The ray from the near plane through pixel (x, y).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        Vector3 d = ViewDirection(screen.X, screen.Y);
        Vector3 origin = position + d * near;
        return new Ray(origin, d);
    }

    // Unnormalised direction whose forward component is 1 (so a multiple gives depth directly).
    Vector3 ViewDirection(float sx, float sy)
    {
        float nx = sx / width * 2f - 1f;
        float ny = sy / height * 2f - 1f;
        return forward + right * (nx * tanHalfFov * aspect) + up * (ny * tanHalfFov);
    }

    /// <summary>
    /// The six planes of the view volume (normal pointing inward, as (n, d) with dot(n, p) + d >= 0
    /// inside), for culling.
    /// </summary>
    public void GetFrustumPlanes(Span<Vector4> planes)
    {
        float th = tanHalfFov, tw = tanHalfFov * aspect;
        // Side planes pass through the eye; their inward normals lie in the camera's basis.
        Vector3 l = Vector3.Normalize(right + forward * tw);
        Vector3 r = Vector3.Normalize(-right + forward * tw);
        Vector3 b = Vector3.Normalize(up + forward * th);
        Vector3 t = Vector3.Normalize(-up + forward * th);
        planes[0] = Plane(l, position);
        planes[1] = Plane(r, position);
        planes[2] = Plane(b, position);
        planes[3] = Plane(t, position);
        planes[4] = Plane(forward, position + forward * near);
        planes[5] = Plane(-forward, position + forward * far);
    }

    static Vector4 Plane(Vector3 n, Vector3 p) => new(n, -Vector3.Dot(n, p));

    /// <summary>True when a sphere touches the view volume described by <paramref name="planes"/>.</summary>
    public static bool SphereVisible(ReadOnlySpan<Vector4> planes, Vector3 center, float radius)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            Vector4 p = planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }
}
