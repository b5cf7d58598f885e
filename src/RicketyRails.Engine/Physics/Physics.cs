using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>Class-wide face of the running host's physics (<see cref="PhysicsWorld"/>).</summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = AllLayers;

    static PhysicsWorld W => GameHost.Require().Physics;

    public static Vector3 gravity { get => W.gravity; set => W.gravity = value; }
    public static bool autoSimulation { get => W.autoSimulation; set => W.autoSimulation = value; }
    public static bool queriesHitTriggers { get => W.queriesHitTriggers; set => W.queriesHitTriggers = value; }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(new Ray(origin, direction), out _, maxDistance, layerMask, triggers);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Steps the simulation by hand (with <see cref="autoSimulation"/> off) and delivers its events.</summary>
    public static void Simulate(float step) => W.Simulate(step);
}

/// <summary>A solid contact reported to collision-enter callbacks. A value: keeping it after the callback is safe.</summary>
public readonly struct Collision
{
    public Collision(Collider collider, Vector3 normal, Vector3 point, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.normal = normal;
        this.point = point;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>Unit normal of the contact, pointing from the other collider toward the receiver.</summary>
    public Vector3 normal { get; }

    /// <summary>A point of the touching region, in world space.</summary>
    public Vector3 point { get; }

    /// <summary>The other body's velocity less the receiver's at the moment of contact.</summary>
    public Vector3 relativeVelocity { get; }

    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
