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
/// Detection is at step positions: a body that moves further in one step than the two shapes are
/// thick can pass through without touching. Allocation-free once its lists have grown.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Solids this close count as touching, so a body resting or sliding on a surface keeps one contact.</summary>
    public const float CONTACT_OFFSET = 0.01f;

    /// <summary>Static colliders whose shape fields are looked at per step, in turn (their moves are reported at once).</summary>
    const int FIELD_SCAN_PER_STEP = 64;

    readonly GameHost _host;
    // Room for a level's moving things, so one woken in play does not grow the list.
    readonly List<Rigidbody> _bodies = new(64);
    readonly List<Collider> _statics = new();
    // Colliders on bodies: room for those a level's moving things carry, so one switched on in play
    // (a hazard woken by its trigger) does not grow the list.
    readonly List<Collider> _movers = new(64);
    readonly StaticGrid _grid = new();
    readonly ContactTracker _contacts;
    // A step's working lists, refilled every step: sized for a level's busiest step up front, so the
    // first pair of solids to touch or the first collider switched on in play does not grow them.
    const int STEP_LIST_ROOM = 64;
    readonly List<Collider> _candidates = new(STEP_LIST_ROOM);
    readonly List<(Collider a, Collider b)> _solidPairs = new(STEP_LIST_ROOM);
    readonly List<Collider> _movedStatics = new(STEP_LIST_ROOM);
    readonly List<Collider> _freshStatics = new(STEP_LIST_ROOM);
    int _scanCursor;
    // The scene loads counted at the last step: a step after a load still sets the scene up (sizes set after adding).
    int _loadsStepped;

    /// <summary>A scene is loading, or its first step is on: colliders filed now get room for others to come.</summary>
    bool SettingUp => _host.Scenes.Loading || _host.Scenes.LoadCount != _loadsStepped;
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
        _loadsStepped = _host.Scenes.LoadCount;
    }

    /// <summary>
    /// Movers every step; static colliders when their transforms moved, on their first step, when
    /// a body comes near (<see cref="TestPair"/>), and a few per step in turn for shape fields
    /// changed later on.
    /// </summary>
    void RefreshShapes()
    {
        foreach (var c in _movers)
        {
            c.RefreshShape();
            if (!c.ShapeFieldsChanged()) continue;
            c.KeepShapeFields();
            c.body!.MarkMassDirty();
        }
        foreach (var c in _movedStatics)
        {
            if (!c.queued) continue;
            c.queued = false;
            if (c.world == this && c.body is null) RefreshStatic(c);
        }
        _movedStatics.Clear();
        foreach (var c in _freshStatics) CheckStaticFields(c);
        _freshStatics.Clear();
        int n = Math.Min(FIELD_SCAN_PER_STEP, _statics.Count);
        for (int i = 0; i < n; i++)
        {
            if (_scanCursor >= _statics.Count) _scanCursor = 0;
            CheckStaticFields(_statics[_scanCursor++]);
        }
    }

    void CheckStaticFields(Collider c)
    {
        if (c.world == this && c.body is null && c.ShapeFieldsChanged()) RefreshStatic(c);
    }

    void RefreshStatic(Collider c)
    {
        c.KeepShapeFields();
        c.RefreshShape();
        _grid.Update(c, SettingUp);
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
        if (ba == bb || a.IsDestroyPending || b.IsDestroyPending) return;
        if (bb is null && b.ShapeFieldsChanged())
        {
            RefreshStatic(b);
            if (!a.shape.BoundsOverlap(b.shape, CONTACT_OFFSET)) return;
        }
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
}
