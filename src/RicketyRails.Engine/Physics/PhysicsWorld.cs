using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>The rigid-body simulation of one host. (Filled in by the physics module.)</summary>
public sealed class PhysicsWorld
{
    readonly GameHost _host;

    internal PhysicsWorld(GameHost host) => _host = host;

    public Vector3 gravity = new(0, -9.81f, 0);

    /// <summary>When false the host does not step the simulation (the pause menu turns it off).</summary>
    public bool autoSimulation = true;

    internal void Step(float dt) { _ = _host; _ = dt; }
    internal void DeliverEvents() { }
    internal void OnComponentDestroyed(Component c) { _ = c; }
}

/// <summary>Base of every collider shape. (Filled in by the physics module.)</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}

/// <summary>A contact reported to collision-enter callbacks.</summary>
public sealed class Collision
{
    public required Collider collider;
    public Vector3 normal;
    public Vector3 point;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}

/// <summary>Class-wide face of the running host's physics.</summary>
public static class Physics
{
    public static Vector3 gravity { get => GameHost.Require().Physics.gravity; set => GameHost.Require().Physics.gravity = value; }
    public static bool autoSimulation { get => GameHost.Require().Physics.autoSimulation; set => GameHost.Require().Physics.autoSimulation = value; }
}
