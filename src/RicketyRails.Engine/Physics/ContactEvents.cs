using System.Numerics;

namespace RicketyRails.Engine;

internal enum ContactKind : byte { TriggerEnter, TriggerExit, CollisionEnter }

/// <summary>
/// Remembers which collider pairs touch, turns the changes of each step into enter and exit
/// events, and delivers them. Pairs are keyed by the two colliders' ids and by whether the pair is
/// a trigger pair, so a collider switched between trigger and solid starts new overlaps.
/// </summary>
internal sealed class ContactTracker
{
    struct Pair
    {
        public ulong key;
        public Collider a, b;
        public Rigidbody? bodyA, bodyB;
        public bool trigger;
        // Which sides have been told the pair began (1: a, 2: b); only they hear that it ended.
        public byte told;
        public Vector3 normal, point, relativeVelocity;
    }

    struct Event
    {
        public ContactKind kind;
        public ulong key;
        public byte told;
        public Collider a, b;
        public Rigidbody? bodyA, bodyB;
        public Vector3 normal, point, relativeVelocity;
    }

    readonly GameHost _host;
    Pair[] _prev = new Pair[64], _cur = new Pair[64], _next = new Pair[64];
    ulong[] _keys = new ulong[64];
    int[] _order = new int[64];
    int _prevCount, _curCount;
    // Room for a busy step made up front, so a crowded frame in play does not grow them.
    List<Event> _pending = new(64), _delivering = new(64);
    bool _inDelivery;

    public ContactTracker(GameHost host)
    {
        _host = host;
        // The runtime makes its sorter for these key and item types (some 2 KB) at its first use, the
        // first step with two pairs to order: made here, with the host, on the fresh arrays' zeros.
        Array.Sort(_keys, _order, 0, 2);
    }

    public int TouchingPairs => _prevCount;

    public void BeginStep() => _curCount = 0;

    /// <summary>Records that <paramref name="a"/> and <paramref name="b"/> touch; the normal points from b toward a.</summary>
    public void Report(Collider a, Collider b, bool trigger, Vector3 normal, Vector3 point, Vector3 relativeVelocity)
    {
        if (a.physicsId > b.physicsId)
        {
            (a, b) = (b, a);
            normal = -normal;
            relativeVelocity = -relativeVelocity;
        }
        if (_curCount == _cur.Length) Array.Resize(ref _cur, _cur.Length * 2);
        _cur[_curCount++] = new Pair
        {
            key = Key(a, b, trigger),
            a = a, b = b, bodyA = a.body, bodyB = b.body,
            trigger = trigger, normal = normal, point = point, relativeVelocity = relativeVelocity,
        };
    }

    static ulong Key(Collider a, Collider b, bool trigger) => ((ulong)(uint)a.physicsId << 33) | ((ulong)(uint)b.physicsId << 1) | (trigger ? 1UL : 0UL);

    /// <summary>Compares this step's pairs with the last step's: new ones enter, missing trigger pairs exit.</summary>
    public void EndStep()
    {
        int n = _curCount;
        if (_keys.Length < _cur.Length) { _keys = new ulong[_cur.Length]; _order = new int[_cur.Length]; }
        if (_next.Length < _cur.Length) _next = new Pair[_cur.Length];
        for (int k = 0; k < n; k++) { _keys[k] = _cur[k].key; _order[k] = k; }
        Array.Sort(_keys, _order, 0, n);
        int i = 0, j = 0, w = 0;
        while (i < _prevCount || j < n)
        {
            if (j >= n || (i < _prevCount && _prev[i].key < _keys[j]))
            {
                if (_prev[i].trigger && _prev[i].told != 0) Queue(ContactKind.TriggerExit, _prev[i]);
                i++;
                continue;
            }
            ref var cur = ref _cur[_order[j]];
            if (i >= _prevCount || _keys[j] < _prev[i].key)
            {
                Queue(cur.trigger ? ContactKind.TriggerEnter : ContactKind.CollisionEnter, cur);
                j++;
            }
            else
            {
                cur.told = _prev[i].told;
                i++; j++;
            }
            _next[w++] = cur;
        }
        Array.Clear(_prev, 0, _prevCount);
        Array.Clear(_cur, 0, n);
        (_prev, _next) = (_next, _prev);
        _prevCount = w;
        _curCount = 0;
    }

    /// <summary>Ends every pair of a collider that left the simulation; its trigger pairs report an exit.</summary>
    public void Purge(Collider c)
    {
        int w = 0;
        for (int r = 0; r < _prevCount; r++)
        {
            ref var p = ref _prev[r];
            if (p.a == c || p.b == c)
            {
                if (p.trigger && p.told != 0) Queue(ContactKind.TriggerExit, p);
                continue;
            }
            _prev[w++] = p;
        }
        Array.Clear(_prev, w, _prevCount - w);
        _prevCount = w;
    }

    void Queue(ContactKind kind, in Pair p) => _pending.Add(new Event
    {
        kind = kind, key = p.key, told = p.told, a = p.a, b = p.b, bodyA = p.bodyA, bodyB = p.bodyB,
        normal = p.normal, point = p.point, relativeVelocity = p.relativeVelocity,
    });

    /// <summary>
    /// Delivers the queued events. The list is taken first, so callbacks may destroy objects,
    /// switch colliders off or change anything; an enter is skipped once either collider has
    /// left the simulation or is being destroyed, nothing is delivered to objects being destroyed,
    /// and an exit goes only to the sides that heard the enter.
    /// </summary>
    public void Deliver()
    {
        // A callback that steps the world by hand leaves its events for the next delivery.
        if (_pending.Count == 0 || _inDelivery) return;
        _inDelivery = true;
        try { DeliverCore(); }
        finally { _inDelivery = false; }
    }

    void DeliverCore()
    {
        (_pending, _delivering) = (_delivering, _pending);
        bool rethrow = _host.Options.RethrowCallbackExceptions;
        for (int i = 0; i < _delivering.Count; i++)
        {
            var e = _delivering[i];
            switch (e.kind)
            {
                case ContactKind.TriggerEnter:
                case ContactKind.CollisionEnter:
                {
                    int at = Find(e.key);
                    if (!Live(e.a) || !Live(e.b))
                    {
                        // Never announced, so it must not exit later; if it still touches it enters anew.
                        if (at >= 0) RemovePrev(at);
                        break;
                    }
                    // Marked before the call: a callback that ends the pair must send this side its exit.
                    if (at >= 0) _prev[at].told |= 1;
                    Side(e.kind, e.a, e.bodyA, e.b, e.normal, e.point, e.relativeVelocity, rethrow);
                    if (!Live(e.a) || !Live(e.b)) break;
                    at = Find(e.key);
                    if (at >= 0) _prev[at].told |= 2;
                    Side(e.kind, e.b, e.bodyB, e.a, -e.normal, e.point, -e.relativeVelocity, rethrow);
                    break;
                }
                case ContactKind.TriggerExit:
                    if ((e.told & 1) != 0 && !Doomed(e.a.gameObject)) Side(e.kind, e.a, e.bodyA, e.b, default, default, default, rethrow);
                    if ((e.told & 2) != 0 && !Doomed(e.b.gameObject)) Side(e.kind, e.b, e.bodyB, e.a, default, default, default, rethrow);
                    break;
                default: throw new NotImplementedException(e.kind.ToString());
            }
        }
        _delivering.Clear();
    }

    int Find(ulong key)
    {
        int lo = 0, hi = _prevCount - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            ulong k = _prev[mid].key;
            if (k == key) return mid;
            if (k < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    void RemovePrev(int at)
    {
        Array.Copy(_prev, at + 1, _prev, at, _prevCount - at - 1);
        _prev[--_prevCount] = default;
    }

    static bool Live(Collider c) => c.world is not null && !c.IsDestroyPending && !Doomed(c.gameObject);

    static bool Doomed(GameObject go)
    {
        for (Transform? t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.IsDestroyPending || t.gameObject.IsDestroyed) return true;
        return false;
    }

    void Side(ContactKind kind, Collider self, Rigidbody? body, Collider other, Vector3 normal, Vector3 point, Vector3 relativeVelocity, bool rethrow)
    {
        var go = self.gameObject;
        Send(kind, go, other, normal, point, relativeVelocity, rethrow);
        if (body is not null && !body.IsDestroyed && body.gameObject != go && !Doomed(body.gameObject))
            Send(kind, body.gameObject, other, normal, point, relativeVelocity, rethrow);
    }

    void Send(ContactKind kind, GameObject go, Collider other, Vector3 normal, Vector3 point, Vector3 relativeVelocity, bool rethrow)
    {
        var comps = go.Components;
        // Components added by these callbacks did not exist when the contact happened.
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled || c.IsDestroyPending) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: c.CallOnTriggerEnter(other); break;
                    case ContactKind.TriggerExit: c.CallOnTriggerExit(other); break;
                    default: c.CallOnCollisionEnter(new Collision(other, normal, point, relativeVelocity)); break;
                }
            }
            catch (Exception ex) when (!rethrow)
            {
                Log.Error($"{c.GetType().Name} on '{go.name}' - {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }
}
