using System.Numerics;
using System.Runtime.InteropServices;

namespace RicketyRails.Engine;

/// <summary>
/// The rigid-body simulation of one host. Each physics step: dynamic bodies are integrated and
/// written to their transforms; colliders take their world shapes from their transforms; pairs
/// are found (bodies against each other by a sweep along x, bodies against static colliders
/// through a grid of x bins; static pairs are never tested); dynamic bodies are pushed out of
/// solids and lose their velocity into them; then the changes in touching pairs become trigger
/// enter/exit and collision-enter events, delivered by <see cref="DeliverEvents"/>.
/// A pair meets only when the layer matrix allows it, neither side's body has collision
/// detection off, and at least one side has a body (a dynamic one for a solid pair).
/// Allocation-free once its lists have grown.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Solids this close count as touching, so a body resting or sliding on a surface keeps one contact.</summary>
    public const float CONTACT_OFFSET = 0.01f;

    readonly GameHost _host;
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _statics = new();
    readonly List<Collider> _movers = new();
    readonly StaticGrid _grid = new();
    readonly ContactTracker _contacts;
    readonly List<Collider> _candidates = new();
    readonly List<(Collider a, Collider b)> _solidPairs = new();
    readonly uint[] _layerMasks = new uint[32];
    int _nextId = 1;
    int _stamp;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        _contacts = new ContactTracker(host);
        Array.Fill(_layerMasks, uint.MaxValue);
    }

    public Vector3 gravity = new(0, -9.81f, 0);

    /// <summary>When false the host does not step the simulation (the pause menu turns it off).</summary>
    public bool autoSimulation = true;

    /// <summary>Whether ray casts meet trigger volumes unless a cast says otherwise.</summary>
    public bool queriesHitTriggers = true;

    public int ColliderCount => _statics.Count + _movers.Count;
    public int BodyCount => _bodies.Count;

    /// <summary>Collider pairs touching after the last step.</summary>
    public int TouchingPairs => _contacts.TouchingPairs;

    // ---- layers ----

    /// <summary>Makes objects on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or meet again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
        else
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_layerMasks[a] & (1u << b)) == 0;
    }

    static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, $"IgnoreLayerCollision - layer {layer} is not in 0..31");
    }

    // ---- membership ----

    /// <summary>The nearest body in the simulation on the collider's object or an ancestor (any body when the collider is not simulated).</summary>
    internal static Rigidbody? FindBody(Collider c, PhysicsWorld? world)
    {
        for (Transform? t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed && (world is null ? rb.enabled : rb.world == world)) return rb;
        }
        return null;
    }

    internal void AddCollider(Collider c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.physicsId = _nextId++;
        c.tf = c.transform;
        c.KeepShapeFields();
        c.RefreshShape();
        Attach(c, FindBody(c, this));
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        _contacts.Purge(c);
        Detach(c);
        c.world = null;
        c.body = null;
    }

    void Attach(Collider c, Rigidbody? body)
    {
        c.body = body;
        if (body is null)
        {
            c.listIndex = _statics.Count;
            _statics.Add(c);
            _grid.Insert(c);
        }
        else
        {
            body.colliders.Add(c);
            body.MarkMassDirty();
            _movers.Add(c);
        }
    }

    void Detach(Collider c)
    {
        if (c.body is null)
        {
            _grid.Remove(c);
            int last = _statics.Count - 1;
            var moved = _statics[last];
            _statics[c.listIndex] = moved;
            moved.listIndex = c.listIndex;
            _statics.RemoveAt(last);
            c.listIndex = -1;
        }
        else
        {
            c.body.colliders.Remove(c);
            c.body.MarkMassDirty();
            _movers.Remove(c);
        }
    }

    void Reattach(Collider c)
    {
        var body = FindBody(c, this);
        if (body == c.body) return;
        Detach(c);
        c.RefreshShape();
        Attach(c, body);
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.world is not null) return;
        b.world = this;
        _bodies.Add(b);
        ReattachTree(b.gameObject);
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.world != this) return;
        b.world = null;
        _bodies.Remove(b);
        while (b.colliders.Count > 0)
        {
            int before = b.colliders.Count;
            Reattach(b.colliders[^1]);
            if (b.colliders.Count == before) b.colliders.RemoveAt(before - 1);
        }
    }

    /// <summary>An object changed parent: its colliders may now belong to another body.</summary>
    internal void OnHierarchyChanged(GameObject go) => ReattachTree(go);

    void ReattachTree(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.world == this) Reattach(c);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) ReattachTree(children[i].gameObject);
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (c is Collider col) RemoveCollider(col);
        else if (c is Rigidbody rb) RemoveBody(rb);
    }

    // ---- stepping ----

    /// <summary>Runs one step of <paramref name="step"/> seconds now and delivers its events (for use with <see cref="autoSimulation"/> off).</summary>
    public void Simulate(float step)
    {
        Step(step);
        DeliverEvents();
    }

    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt, gravity);
        RefreshShapes();

        _contacts.BeginStep();
        _solidPairs.Clear();
        SortMovers();
        var movers = CollectionsMarshal.AsSpan(_movers);
        for (int i = 0; i < movers.Length; i++)
        {
            var a = movers[i];
            if (!a.body!.detectCollisions) continue;
            for (int j = i + 1; j < movers.Length; j++)
            {
                var b = movers[j];
                if (b.shape.min.X > a.shape.max.X + CONTACT_OFFSET) break;
                if (a.shape.BoundsOverlap(b.shape, CONTACT_OFFSET)) TestPair(a, b);
            }
            var margin = new Vector3(CONTACT_OFFSET);
            _candidates.Clear();
            _grid.Query(a.shape.min - margin, a.shape.max + margin, ++_stamp, _candidates);
            for (int k = 0; k < _candidates.Count; k++) TestPair(a, _candidates[k]);
        }
        // A second pass settles bodies that one push moved into another solid.
        foreach (var (a, b) in _solidPairs)
        {
            if (ContactTests.Test(a.shape, b.shape, 0f, out var n, out float depth, out _) && depth > 0f) Resolve(a, b, n, depth);
        }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].WriteBack();
        _contacts.EndStep();
    }

    void RefreshShapes()
    {
        foreach (var c in _movers)
        {
            c.RefreshShape();
            if (!c.ShapeFieldsChanged()) continue;
            c.KeepShapeFields();
            c.body!.MarkMassDirty();
        }
        var statics = CollectionsMarshal.AsSpan(_statics);
        for (int i = 0; i < statics.Length; i++)
        {
            var c = statics[i];
            if (c.tf!.Version == c.shapeVersion && !c.ShapeFieldsChanged()) continue;
            c.KeepShapeFields();
            c.RefreshShape();
            _grid.Update(c);
        }
    }

    /// <summary>Keeps the movers ordered by the left edge of their bounds (nearly sorted from step to step).</summary>
    void SortMovers()
    {
        var m = CollectionsMarshal.AsSpan(_movers);
        for (int i = 1; i < m.Length; i++)
        {
            var x = m[i];
            float key = x.shape.min.X;
            int k = i - 1;
            while (k >= 0 && m[k].shape.min.X > key) { m[k + 1] = m[k]; k--; }
            m[k + 1] = x;
        }
    }

    /// <summary>Tests a mover <paramref name="a"/> against any other collider.</summary>
    void TestPair(Collider a, Collider b)
    {
        var ba = a.body!;
        var bb = b.body;
        if (ba == bb) return;
        if (bb is not null && !bb.detectCollisions) return;
        if ((_layerMasks[a.gameObject.layer] & (1u << b.gameObject.layer)) == 0) return;
        bool trigger = a.isTrigger || b.isTrigger;
        bool dynA = ba.IsDynamic, dynB = bb is not null && bb.IsDynamic;
        if (!trigger && !dynA && !dynB) return;
        if (!ContactTests.Test(a.shape, b.shape, trigger ? 0f : CONTACT_OFFSET, out var n, out float depth, out var point)) return;
        if (trigger && depth < 0f) return;
        Vector3 rel = (bb is not null && dynB ? bb.velocity : Vector3.Zero) - (dynA ? ba.velocity : Vector3.Zero);
        if (!trigger)
        {
            Resolve(a, b, n, depth);
            _solidPairs.Add((a, b));
        }
        _contacts.Report(a, b, trigger, n, point, rel);
    }

    /// <summary>Pushes the dynamic side(s) apart along <paramref name="n"/> (from b toward a) and removes their closing velocity.</summary>
    static void Resolve(Collider a, Collider b, Vector3 n, float depth)
    {
        var ba = a.body;
        var bb = b.body;
        float ia = ba is { IsDynamic: true } ? ba.InverseMass : 0f;
        float ib = bb is { IsDynamic: true } ? bb.InverseMass : 0f;
        float sum = ia + ib;
        if (sum <= 0f) return;
        if (depth > 0f)
        {
            if (ia > 0f) ba!.Push(n * (depth * ia / sum));
            if (ib > 0f) bb!.Push(-n * (depth * ib / sum));
        }
        Vector3 va = ia > 0f ? ba!.velocity : Vector3.Zero;
        Vector3 vb = ib > 0f ? bb!.velocity : Vector3.Zero;
        float closing = Vector3.Dot(va - vb, n);
        if (closing >= 0f) return;
        float j = -closing / sum;
        if (ia > 0f) ba!.velocity = ba.FreezeLinear(ba.velocity + n * (j * ia));
        if (ib > 0f) bb!.velocity = bb.FreezeLinear(bb.velocity - n * (j * ib));
    }

    internal void DeliverEvents() => _contacts.Deliver();

    // ---- queries ----

    /// <summary>
    /// The nearest collider a ray meets within <paramref name="maxDistance"/>, among enabled colliders on
    /// the layers of <paramref name="layerMask"/>. Shapes are taken from the transforms as they are now.
    /// A ray that starts inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        Vector3 o = ray.origin, d = ray.direction;
        if (d == Vector3.Zero || !(maxDistance >= 0f) || !float.IsFinite(o.X + o.Y + o.Z)) return false;
        bool hitTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        RefreshShapes();

        float best = maxDistance;
        Collider? found = null;
        Vector3 foundNormal = default;
        int stamp = ++_stamp;
        foreach (var c in _movers) Consider(c, o, d, layerMask, hitTriggers, stamp, ref best, ref found, ref foundNormal);
        foreach (var c in _grid.Wide) Consider(c, o, d, layerMask, hitTriggers, stamp, ref best, ref found, ref foundNormal);

        // Walk the x bins in the ray's direction, stopping once a bin starts beyond the best hit.
        if (_grid.MinBin <= _grid.MaxBin)
        {
            int first = StaticGrid.BinOf(o.X);
            bool across = MathF.Abs(d.X) > 1e-9f;
            float far = float.IsFinite(best) ? o.X + d.X * best : (d.X >= 0 ? float.MaxValue : float.MinValue);
            int last = across ? StaticGrid.BinOf(far) : first;
            int step = d.X >= 0 ? 1 : -1;
            first = Math.Clamp(first, _grid.MinBin, _grid.MaxBin);
            last = Math.Clamp(last, _grid.MinBin, _grid.MaxBin);
            for (int i = first; step > 0 ? i <= last : i >= last; i += step)
            {
                if (across)
                {
                    float edge = (step > 0 ? i : i + 1) * StaticGrid.CELL;
                    float tEdge = (edge - o.X) / d.X;
                    if (tEdge > best) break;
                }
                var bin = _grid.BinAt(i);
                if (bin is null) continue;
                for (int k = 0; k < bin.count; k++) Consider(bin.items[k], o, d, layerMask, hitTriggers, stamp, ref best, ref found, ref foundNormal);
            }
        }
        if (found is null) return false;
        hit = new RaycastHit { collider = found, distance = best, point = o + d * best, normal = foundNormal };
        return true;
    }

    static void Consider(Collider c, Vector3 o, Vector3 d, int layerMask, bool hitTriggers, int stamp,
        ref float best, ref Collider? found, ref Vector3 normal)
    {
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        if (c.isTrigger && !hitTriggers) return;
        if ((layerMask & (1 << c.gameObject.layer)) == 0) return;
        if (c.body is { detectCollisions: false }) return;
        if (!RayTests.Cast(c.shape, o, d, best, out float t, out var n)) return;
        if (t < best || found is null)
        {
            best = t;
            found = c;
            normal = n;
        }
    }
}
