/*
 * Gives the physics tests a shared way to build a scene, advance it and see what it reported. The
 * builders create an object and attach a body or collider with the properties a test cares about,
 * and Step runs frames of DT seconds. ContactRecorder goes on an object through Recorder and logs
 * the callbacks it gets, so tests can assert their order, count and partners.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>Records the contact callbacks its object receives, in order.</summary>
public sealed class ContactRecorder : Component
{
    /// <summary>
    /// All kinds share one list, so a test can check the order of enters against exits as well as
    /// their number.
    /// </summary>
    public readonly List<(string kind, Collider other)> calls = new();
    /// <summary>
    /// Index n matches the n-th "collision" entry in calls, not the n-th entry overall.
    /// </summary>
    public readonly List<Collision> collisions = new();
    /// <summary>
    /// Lets a test act from inside the callback, for example by destroying the other object or
    /// throwing.
    /// </summary>
    public Action<ContactRecorder, Collider>? onEnter;

    public int Enters => calls.Count(c => c.kind == "enter");
    public int Exits => calls.Count(c => c.kind == "exit");
    public int Hits => calls.Count(c => c.kind == "collision");

    protected override void OnTriggerEnter(Collider other)
    {
        // Recorded before the hook runs, so the entry survives even when the hook throws.
        calls.Add(("enter", other));
        onEnter?.Invoke(this, other);
    }

    protected override void OnTriggerExit(Collider other) => calls.Add(("exit", other));

    protected override void OnCollisionEnter(Collision collision)
    {
        calls.Add(("collision", collision.collider));
        collisions.Add(collision);
    }
}

/// <summary>Builders for physics scenes; one physics step per <see cref="Step"/>.</summary>
public static class PhysicsFixture
{
    /// <summary>
    /// One frame of this length is taken to run one physics step, so 50 steps make a second.
    /// </summary>
    public const float DT = 0.02f;

    public static void Step(this TestHost t, int steps = 1)
    {
        for (int i = 0; i < steps; i++) t.Host.Frame(DT);
    }

    public static GameObject Spawn(string name, Vector3 position, float zDegrees = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.rotation = Quat.Euler(0, 0, zDegrees);
        return go;
    }

    /// <summary>
    /// Gravity is off unless asked for, so a body stays where a test puts it.
    /// </summary>
    public static Rigidbody Body(GameObject go, bool kinematic, bool gravity = false)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        return rb;
    }

    public static ContactRecorder Recorder(GameObject go) => go.AddComponent<ContactRecorder>();

    public static BoxCollider Box(GameObject go, Vector3 size, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(GameObject go, float radius, bool trigger = false)
    {
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Direction 0, 1 or 2 lays the long axis along x, y or z. Height is the full length with both
    /// caps: height 2 reaches 1 from the centre.
    /// </summary>
    public static CapsuleCollider Capsule(GameObject go, float radius, float height, int direction, bool trigger = false)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.direction = direction;
        c.isTrigger = trigger;
        return c;
    }
}
