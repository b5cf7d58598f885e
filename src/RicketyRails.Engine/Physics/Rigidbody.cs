using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>Axes along which a body may not move or turn (world axes). <see cref="None"/> releases all.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a force or torque is applied: over the step (scaled by mass or not) or at once.</summary>
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>
/// Makes its object a rigid body. A dynamic body is integrated each physics step (gravity,
/// forces, velocity, spin) and pushed out of solids it penetrates; a kinematic one goes where its
/// transform is put, meets trigger volumes and pushes dynamic bodies, but is never moved by the
/// simulation. Colliders on the object and its children (up to a nested body) move with it.
/// Position and rotation are read from the transform at the start of each step, so code may move
/// the object directly at any time. A disabled body leaves the simulation and its colliders become
/// static (or ride on the next body up) until it is enabled again.
/// </summary>
public sealed class Rigidbody : Component, ICloneCallback
{
    public float mass = 1f;

    /// <summary>Linear damping per second.</summary>
    public float drag;

    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;

    /// <summary>Spin is clamped to this many radians per second (0 or less: no limit).</summary>
    public float maxAngularVelocity = 7f;

    public bool useGravity = true;
    public bool isKinematic;

    /// <summary>When false the body's colliders touch nothing: no contacts, no triggers, no ray hits.</summary>
    public bool detectCollisions = true;

    public RigidbodyConstraints constraints;

    /// <summary>World units per second.</summary>
    public Vector3 velocity;

    /// <summary>World radians per second about each axis.</summary>
    public Vector3 angularVelocity;

    // Simulation state (reset on clone).
    internal PhysicsWorld? world;
    // Room for a few, so a body switched on in play (a panel shown at the finish) takes its colliders without growing.
    internal List<Collider> colliders = new(4);
    internal Vector3 stepPosition;
    internal bool pushed;
    Vector3 _force, _impulse, _acceleration, _velocityChange;
    Vector3 _torque, _angularImpulse, _angularAcceleration, _angularVelocityChange;
    bool _hasMovePosition, _hasMoveRotation;
    Vector3 _movePosition;
    Quaternion _moveRotation;
    bool _massDirty = true, _inertiaSet, _centerSet;
    Vector3 _inertia = Vector3.One, _center;

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    /// <summary>Inertia about the principal axes (the body's local axes), from its solid colliders as a box around them unless set.</summary>
    public Vector3 inertiaTensor
    {
        get { EnsureMassProperties(); return _inertia; }
        set { _inertia = Vector3.Max(value, new Vector3(1e-7f)); _inertiaSet = true; }
    }

    /// <summary>The centre of mass along the object's local axes, in world units from its origin (the centre of its solid colliders unless set).</summary>
    public Vector3 centerOfMass
    {
        get { EnsureMassProperties(); return _center; }
        set { _center = value; _centerSet = true; }
    }

    public Vector3 worldCenterOfMass => transform.position + Vector3.Transform(centerOfMass, transform.rotation);

    /// <summary>Goes back to the inertia computed from the colliders.</summary>
    public void ResetInertiaTensor() { _inertiaSet = false; _massDirty = true; }

    public void ResetCenterOfMass() { _centerSet = false; _massDirty = true; }

    internal float InverseMass => mass > 1e-7f ? 1f / mass : 1e7f;

    internal bool IsDynamic => !isKinematic;

    /// <summary>Adds a force at the centre of mass, applied at the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force, "AddForce")) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            case ForceMode.VelocityChange: _velocityChange += force; break;
            default: throw new NotImplementedException(mode.ToString());
        }
    }

    /// <summary>Adds a world-space torque, applied at the next physics step through the body's inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque, "AddTorque")) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            case ForceMode.VelocityChange: _angularVelocityChange += torque; break;
            default: throw new NotImplementedException(mode.ToString());
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>Puts the body at <paramref name="target"/> at the next physics step.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!Finite(target, "MovePosition")) return;
        _movePosition = target;
        _hasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="target"/> at the next physics step.</summary>
    public void MoveRotation(Quaternion target)
    {
        _moveRotation = Quaternion.Normalize(target);
        _hasMoveRotation = true;
    }

    bool Finite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Log.Error($"Rigidbody.{what} - {Vec.Format(v)} on '{name}' is not a finite vector; ignored");
        return false;
    }

    internal void MarkMassDirty() => _massDirty = true;

    /// <summary>Advances the body by one step (or, when kinematic, only applies a pending move).</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        var t = transform;
        pushed = false;
        if (isKinematic)
        {
            if (_hasMovePosition) t.position = _movePosition;
            if (_hasMoveRotation) t.rotation = _moveRotation;
            ClearAccumulators();
            stepPosition = t.position;
            return;
        }
        Vector3 pos = _hasMovePosition ? _movePosition : t.position;
        Quaternion rot = _hasMoveRotation ? _moveRotation : t.rotation;
        EnsureMassProperties();
        float invMass = InverseMass;
        Vector3 v = velocity;
        if (useGravity) v += gravity * dt;
        v += (_force * invMass + _acceleration) * dt + _impulse * invMass + _velocityChange;
        Vector3 w = angularVelocity;
        w += ApplyInverseInertia(_torque * dt + _angularImpulse, rot) + _angularAcceleration * dt + _angularVelocityChange;
        if (drag > 0f) v *= MathF.Max(0f, 1f - drag * dt);
        if (angularDrag > 0f) w *= MathF.Max(0f, 1f - angularDrag * dt);
        if (maxAngularVelocity > 0f && w.LengthSquared() > maxAngularVelocity * maxAngularVelocity) w = Vector3.Normalize(w) * maxAngularVelocity;
        v = FreezeLinear(v);
        w = FreezeAngular(w);
        velocity = v;
        angularVelocity = w;
        ClearAccumulators();

        // Turn about the centre of mass, then carry it along.
        Vector3 com = pos + Vector3.Transform(_center, rot) + v * dt;
        if (w != Vector3.Zero)
        {
            var spin = new Quaternion(w * (0.5f * dt), 0f) * rot;
            rot = Quaternion.Normalize(new Quaternion(rot.X + spin.X, rot.Y + spin.Y, rot.Z + spin.Z, rot.W + spin.W));
        }
        pos = com - Vector3.Transform(_center, rot);
        t.SetPositionAndRotation(pos, rot);
        stepPosition = t.position;
    }

    /// <summary>Moves the body out of a solid by <paramref name="delta"/> (less frozen axes), carrying its colliders' shapes.</summary>
    internal void Push(Vector3 delta)
    {
        delta = FreezeLinear(delta);
        if (delta == Vector3.Zero) return;
        stepPosition += delta;
        pushed = true;
        foreach (var c in colliders) c.shape.Translate(delta);
    }

    internal void WriteBack()
    {
        if (pushed) transform.position = stepPosition;
        pushed = false;
    }

    internal Vector3 FreezeLinear(Vector3 v)
    {
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezePosition) == 0) return v;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    Vector3 FreezeAngular(Vector3 w)
    {
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezeRotation) == 0) return w;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        return w;
    }

    Vector3 ApplyInverseInertia(Vector3 torque, Quaternion rot)
    {
        if (torque == Vector3.Zero) return Vector3.Zero;
        Vector3 local = Vector3.Transform(torque, Quaternion.Conjugate(rot)) / _inertia;
        return Vector3.Transform(local, rot);
    }

    void ClearAccumulators()
    {
        _force = _impulse = _acceleration = _velocityChange = Vector3.Zero;
        _torque = _angularImpulse = _angularAcceleration = _angularVelocityChange = Vector3.Zero;
        _hasMovePosition = _hasMoveRotation = false;
    }

    /// <summary>
    /// Centre and inertia of a solid box of the body's mass around its solid colliders (all of
    /// them when every one is a trigger; a unit cube when it has none); a lone sphere is a ball.
    /// </summary>
    void EnsureMassProperties()
    {
        if (!_massDirty) return;
        _massDirty = false;
        var t = transform;
        Quaternion inv = Quaternion.Conjugate(t.rotation);
        Vector3 origin = t.position;
        var list = colliders.Count > 0 ? colliders : null;
        if (list is null)
        {
            // Not simulated yet: look at the colliders it will carry.
            list = new List<Collider>();
            t.gameObject.GetComponentsInChildren(list);
        }
        bool anySolid = false;
        foreach (var c in list) if (!c.isTrigger) { anySolid = true; break; }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        int count = 0;
        WorldShape lone = default;
        foreach (var c in list)
        {
            if (anySolid && c.isTrigger) continue;
            var s = c.ComputeShape();
            lone = s;
            count++;
            if (s.kind == ShapeKind.Box)
            {
                for (int i = 0; i < 8; i++)
                {
                    Vector3 corner = s.center + s.axisX * ((i & 1) != 0 ? s.half.X : -s.half.X)
                        + s.axisY * ((i & 2) != 0 ? s.half.Y : -s.half.Y) + s.axisZ * ((i & 4) != 0 ? s.half.Z : -s.half.Z);
                    Include(Vector3.Transform(corner - origin, inv), ref min, ref max);
                }
            }
            else
            {
                var r = new Vector3(s.radius);
                Vector3 a = Vector3.Transform(s.p0 - origin, inv), b = Vector3.Transform(s.p1 - origin, inv);
                Include(a - r, ref min, ref max); Include(a + r, ref min, ref max);
                Include(b - r, ref min, ref max); Include(b + r, ref min, ref max);
            }
        }
        float m = MathF.Max(mass, 1e-7f);
        Vector3 centre, inertia;
        if (count == 0) { centre = Vector3.Zero; inertia = new Vector3(m / 6f); }
        else if (count == 1 && lone.kind == ShapeKind.Rounded && lone.p0 == lone.p1)
        {
            centre = Vector3.Transform(lone.center - origin, inv);
            inertia = new Vector3(0.4f * m * lone.radius * lone.radius);
        }
        else
        {
            centre = (min + max) * 0.5f;
            Vector3 s = max - min;
            inertia = m / 12f * new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y);
        }
        if (!_centerSet) _center = centre;
        if (!_inertiaSet) _inertia = Vector3.Max(inertia, new Vector3(1e-7f));
    }

    static void Include(Vector3 p, ref Vector3 min, ref Vector3 max)
    {
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }

    protected override void OnEnable() => gameObject.World?.Host.Physics.AddBody(this);

    protected override void OnDisable() => world?.RemoveBody(this);

    void ICloneCallback.OnCloned(Component original)
    {
        world = null;
        colliders = new List<Collider>(4);
        pushed = false;
        _massDirty = true;
    }
}
