using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Draws the 3D objects below it (mesh renderers and particle systems) inside its rectangle, in
/// the canvas's drawing order, through a camera and light of its own: how a turning model stands
/// in a panel of the interface. The objects keep their place in canvas space (an object's world
/// position is a screen pixel), so what stands at the rectangle's plane is drawn pixel for pixel
/// at <see cref="zoom"/> 1; nearer objects (negative z) look bigger. The scene's own cameras
/// never draw these objects, and the rectangle clips them. The view is not a hit-test target.
/// </summary>
public sealed class UiModelView : Graphic
{
    /// <summary>Vertical field of view of the view's camera, in degrees (clamped to 1..150).</summary>
    public float fieldOfView = 25f;

    /// <summary>Magnification about the rectangle's centre; 2 shows half the rectangle's height at its plane.</summary>
    public float zoom = 1f;

    /// <summary>The direction the view's light travels, in world (canvas) axes.</summary>
    public Vector3 lightDirection = new(-0.45f, -0.6f, 0.65f);
    public Color lightColor = new(1f, 0.96f, 0.9f);
    public Color ambientColor = new(0.42f, 0.42f, 0.5f);

    readonly List<MeshRenderer> _meshes = new();
    readonly List<ParticleSystem> _particles = new();

    // Room for a cart and its riders from the start (a clone's lists start empty): the first model
    // shown in a scene makes nothing.
    protected override void Awake()
    {
        _meshes.Capacity = Math.Max(_meshes.Capacity, 64);
        _particles.Capacity = Math.Max(_particles.Capacity, 8);
    }

    public UiModelView() => raycastTarget = false;

    public override Vector2 preferredSize => rectTransform.rect.size;

    /// <summary>The mesh renderers found below the view at the last layout.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes;

    /// <summary>The particle systems found below the view at the last layout.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>Finds what to draw below the view and marks it as the view's for this layout.</summary>
    internal void Collect(int stamp)
    {
        _meshes.Clear();
        _particles.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++) CollectFrom(t.GetChild(i), stamp);
    }

    void CollectFrom(Transform t, int stamp)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer { enabled: true } m:
                    m.uiViewStamp = stamp;
                    _meshes.Add(m);
                    break;
                case ParticleSystem { enabled: true } p:
                    p.uiViewStamp = stamp;
                    _particles.Add(p);
                    break;
            }
        }
        for (int i = 0; i < t.childCount; i++) CollectFrom(t.GetChild(i), stamp);
    }

    /// <summary>The view's camera for a rectangle of <paramref name="screenRect"/> screen pixels at depth <paramref name="planeZ"/>.</summary>
    public ModelViewCamera CameraFor(Rect screenRect, float planeZ)
        => ModelViewCamera.Frame(screenRect, planeZ, fieldOfView, zoom);
}

/// <summary>
/// A perspective camera looking along +z at the centre of a screen rectangle, at the distance where
/// the rectangle's plane shows (its height / zoom) pixels across the view's height.
/// </summary>
public readonly struct ModelViewCamera
{
    public readonly Vector3 position;
    public readonly float fieldOfView;
    public readonly float aspect;
    public readonly float near;
    public readonly float far;
    /// <summary>Distance from the camera to the rectangle's plane.</summary>
    public readonly float distance;

    ModelViewCamera(Vector3 position, float fieldOfView, float aspect, float near, float far, float distance)
    {
        this.position = position;
        this.fieldOfView = fieldOfView;
        this.aspect = aspect;
        this.near = near;
        this.far = far;
        this.distance = distance;
    }

    public static ModelViewCamera Frame(Rect screenRect, float planeZ, float fieldOfView, float zoom)
    {
        float fov = Math.Clamp(float.IsFinite(fieldOfView) ? fieldOfView : 25f, 1f, 150f);
        float z = float.IsFinite(zoom) && zoom > 1e-3f ? zoom : 1f;
        float h = MathF.Max(1f, screenRect.height) / z;
        float d = h * 0.5f / MathF.Tan(fov * 0.5f * Vec.Deg2Rad);
        var centre = new Vector3(screenRect.x + screenRect.width * 0.5f, screenRect.y + screenRect.height * 0.5f, planeZ - d);
        // Near enough for models brought well in front of the plane, far enough for the ones behind it.
        return new ModelViewCamera(centre, fov, MathF.Max(1f, screenRect.width) / MathF.Max(1f, screenRect.height), d * 0.05f, d * 4f, d);
    }

    /// <summary>Where a world point lands on the screen (pixels, bottom-left origin) for the rectangle this camera frames.</summary>
    public Vector2 Project(Vector3 world, Rect screenRect)
    {
        float depth = world.Z - position.Z;
        if (depth <= 1e-6f) return new Vector2(float.NaN);
        float pixelsPerUnit = MathF.Max(1f, screenRect.height) * 0.5f / (depth * MathF.Tan(fieldOfView * 0.5f * Vec.Deg2Rad));
        return new Vector2(position.X + (world.X - position.X) * pixelsPerUnit, position.Y + (world.Y - position.Y) * pixelsPerUnit);
    }
}
