/*
 * Holds a scene object's pose relative to its parent and derives its world pose on demand. Writes
 * to world position or rotation are converted to local values through the parent, if there is one,
 * and the local setters then call MarkDirty, which flags the subtree. Reading a world position,
 * rotation or matrix runs Refresh, which brings the ancestors up to date first. All of this rests
 * on one rule: a clean transform has only clean ancestors, so a dirty one has only dirty
 * descendants. SetParent changes both sides of the parent-child link together, then tells the game
 * object.
 */
using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are cached
/// and recomputed lazily after a change anywhere up the chain.
/// </summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    internal readonly List<Transform> children = new();

    // Cached world state; valid while !_dirty.
    bool _dirty = true;
    Matrix4x4 _localToWorld;
    Quaternion _worldRotation;
    Vector3 _worldPosition;

    /// <summary>Bumped whenever this transform's world pose may have changed (renderers and physics cache on it).</summary>
    public int Version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    /// <summary>Makes room for <paramref name="count"/> children in all, so parenting up to that many here allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);
    public Transform GetChild(int index) => children[index];

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Wheel").</summary>
    public Transform? Find(string path)
    {
        // Walked a name at a time over the path itself: finding a child in play makes no strings.
        Transform t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            // Empty parts are stepped over, so "Body//Wheel" equals "Body/Wheel" and an empty path
            // returns this transform itself.
            if (part.Length > 0)
            {
                Transform? next = null;
                // Takes the first child of that name and does not come back to try a namesake if a
                // later part fails.
                foreach (var c in t.children) if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
                if (next is null) return null;
                t = next;
            }
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; SetParent relies on that to
        // refuse itself as parent.
        for (Transform? t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? gameObject.World?.RootIndex(gameObject) ?? 0;

    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        _parent.children.Remove(this);
        _parent.children.Add(this);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"SetParent - '{name}' cannot become a child of its own descendant '{newParent.name}'");
        // World values must be read before the link changes, as they are computed through the old
        // parent. The read also leaves this transform clean, so MarkDirty below reaches the
        // children.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        var go = gameObject;
        bool wasRoot = _parent is null;
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        // When false, the local values stay as they are and the object takes up that same offset
        // under the new parent.
        if (worldPositionStays)
        {
            if (newParent is null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = newParent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                Vector3 ps = newParent.lossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        go.OnParentChanged(wasRoot);
    }

    /// <summary>
    /// A zero divisor returns the value undivided instead of infinity or NaN: world scale (4, 3, 1)
    /// under parent scale (2, 0, 1) gives local (2, 3, 1).
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 localEulerAngles { get => Quat.ToEuler(_localRotation); set => localRotation = Quat.Euler(value); }

    public Vector3 position
    {
        get { if (_dirty) Refresh(); return _worldPosition; }
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { if (_dirty) Refresh(); return _worldRotation; }
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => Quat.ToEuler(rotation); set => rotation = Quat.Euler(value); }

    /// <summary>World scale ignoring shear (product of local scales up the chain).</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward { get => Vector3.Transform(Vec.Forward, rotation); set => rotation = Quat.LookRotation(value); }
    public Vector3 up { get => Vector3.Transform(Vec.Up, rotation); set => rotation = Quat.FromToRotation(Vec.Up, value); }
    public Vector3 right { get => Vector3.Transform(Vec.Right, rotation); set => rotation = Quat.FromToRotation(Vec.Right, value); }

    /// <summary>Local-to-world matrix (System.Numerics row-vector layout: v * M).</summary>
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    /// <summary>
    /// Rotation only, so the length is kept; TransformVector also applies scale, and TransformPoint
    /// position as well.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    /// <summary>
    /// With position (10, 0, 0), no rotation and scale 2, the point (14, 0, 0) becomes (4, 0, 0)
    /// and then (2, 0, 0).
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Rotation-scale inverse without building a matrix: undo translation, rotation, then scale.
        Vector3 local = Vector3.Transform(p - position, Quaternion.Inverse(rotation));
        Vector3 s = lossyScale;
        return new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
    }

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // Both branches measure in world units; Self only turns the offset to this transform's
        // axes and ignores its scale.
        if (relativeTo == Space.World) position += translation;
        else position += TransformDirection(translation);
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Quat.Euler(eulers);
        // Multiplying on the right turns about the transform's own axes; on the left, about the
        // world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quat.AngleAxis(angle, axis);
        else rotation = Quat.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quat.AngleAxis(angle, axis);
        // Swings the offset from the pivot: from (3, 0, 0) about point (1, 0, 0), a half turn on Y
        // maps offset 2 to -2 and lands on (-1, 0, 0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vec.Up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 d = worldPosition - position;
        // Compares squared length, so a target within about 0.000001 units gives no usable
        // direction and the rotation is kept.
        if (d.LengthSquared() > 1e-12f) rotation = Quat.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vec.Up);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }

    /// <summary>Static colliders on this object; the physics world wants to hear when they move.</summary>
    internal int staticColliders;

    internal void MarkDirty()
    {
        // The descendants are dirty already, so the walk ends here and only this Version moves.
        if (_dirty) { Version++; return; }
        _dirty = true;
        Version++;
        // A dirty transform's children are dirty too, so one notice per clean-to-dirty change is enough.
        if (staticColliders > 0) gameObject.World?.Host.Physics.OnStaticMoved(this);
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Row vectors apply the leftmost factor first. With scale 2 and position (5, 0, 0), the
        // point (1, 0, 0) goes to 2 and then 7; translating first would give 12.
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // The getter refreshes the parent first, recursing up to the nearest clean ancestor.
            _localToWorld = local * _parent.localToWorldMatrix;
            // Kept apart from the matrix, whose axes carry scale. Quaternions compose the other
            // way round, with the local turn on the right applied first.
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldPosition = _localToWorld.Translation;
        _dirty = false;
    }
}

public enum Space { World, Self }
