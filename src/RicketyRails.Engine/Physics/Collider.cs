using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Base of every collider shape. A collider takes part in contacts while it is enabled and its
/// object is active. It belongs to the nearest enabled <see cref="Rigidbody"/> on its own object
/// or an ancestor, and moves with it; without one it is static (it may still be moved through
/// its transform, as moving track pieces are). <see cref="isTrigger"/> and a body's colliders are
/// read every physics step. A static collider's <see cref="center"/> and size fields take effect at
/// the next step when set in the frame it was enabled, and otherwise within a few steps (at once
/// when a body comes near it).
/// </summary>
public abstract class Collider : Component, ICloneCallback
{
    /// <summary>A trigger volume reports overlaps and pushes nothing.</summary>
    public bool isTrigger;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 center;

    // Simulation state, owned by the physics world (reset on clone).
    internal PhysicsWorld? world;
    internal int physicsId;
    internal Transform? tf;
    internal Rigidbody? body;
    internal WorldShape shape;
    internal int listIndex = -1;
    internal int binLo, binHi;
    internal bool wide;
    internal int queryStamp;
    internal bool queued;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => world is not null ? body : PhysicsWorld.FindBody(this, null);

    /// <summary>The world-space axis-aligned box around the shape, from the current transform.</summary>
    public Bounds bounds
    {
        get
        {
            var s = ComputeShape();
            return Bounds.FromMinMax(s.min, s.max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => ComputeShape().ClosestPoint(position);

    /// <summary>The point of <see cref="bounds"/> nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone (enabled or not).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (ray.direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        if (!RayTests.Cast(ComputeShape(), ray.origin, ray.direction, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { collider = this, distance = t, point = ray.GetPoint(t), normal = n };
        return true;
    }

    internal WorldShape ComputeShape() => ComputeShape(transform.localToWorldMatrix);

    internal abstract WorldShape ComputeShape(in Matrix4x4 localToWorld);

    /// <summary>True when a shape field differs from the copy taken by <see cref="KeepShapeFields"/>.</summary>
    internal abstract bool ShapeFieldsChanged();

    internal abstract void KeepShapeFields();

    /// <summary>Recomputes the world shape from the transform.</summary>
    internal void RefreshShape()
    {
        var t = tf!;
        shape = ComputeShape(t.localToWorldMatrix);
    }

    protected sealed override void OnEnable() => gameObject.World?.Host.Physics.AddCollider(this);

    protected sealed override void OnDisable() => world?.RemoveCollider(this);

    void ICloneCallback.OnCloned(Component original)
    {
        world = null;
        body = null;
        tf = null;
        listIndex = -1;
        queued = false;
        wide = false;
        queryStamp = 0;
    }
}

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    Vector3 _keptCenter, _keptSize;

    internal override WorldShape ComputeShape(in Matrix4x4 localToWorld) => WorldShape.Box(localToWorld, center, size);
    internal override bool ShapeFieldsChanged() => center != _keptCenter || size != _keptSize;
    internal override void KeepShapeFields() { _keptCenter = center; _keptSize = size; }
}

/// <summary>A sphere of <see cref="radius"/>; scaled by the largest of its object's scale factors.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    Vector3 _keptCenter;
    float _keptRadius;

    internal override WorldShape ComputeShape(in Matrix4x4 localToWorld) => WorldShape.Sphere(localToWorld, center, radius);
    internal override bool ShapeFieldsChanged() => center != _keptCenter || radius != _keptRadius;
    internal override void KeepShapeFields() { _keptCenter = center; _keptRadius = radius; }
}

/// <summary>
/// A capsule of <see cref="radius"/> and total <see cref="height"/> (caps included) along the local
/// axis <see cref="direction"/>: 0 x, 1 y, 2 z. The height scales with that axis, the radius with
/// the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    Vector3 _keptCenter;
    float _keptRadius, _keptHeight;
    int _keptDirection;

    internal override WorldShape ComputeShape(in Matrix4x4 localToWorld) => WorldShape.Capsule(localToWorld, center, radius, height, direction is >= 0 and <= 2 ? direction : 1);
    internal override bool ShapeFieldsChanged() => center != _keptCenter || radius != _keptRadius || height != _keptHeight || direction != _keptDirection;

    internal override void KeepShapeFields()
    {
        if (direction is < 0 or > 2 && direction != _keptDirection)
            Log.Error($"CapsuleCollider - direction {direction} on '{gameObject.name}' is not 0 (x), 1 (y) or 2 (z); using 1");
        _keptCenter = center; _keptRadius = radius; _keptHeight = height; _keptDirection = direction;
    }
}
