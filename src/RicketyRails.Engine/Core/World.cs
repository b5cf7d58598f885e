using System.Diagnostics;
using System.Reflection;

namespace RicketyRails.Engine;

/// <summary>
/// The live scene graph of one host: its root objects, the callback schedules, the destroy queue,
/// delayed invokes and timed sequences. Adds and removes during a pass are applied safely:
/// schedules null out removed slots and compact after the pass.
/// </summary>
internal sealed class World
{
    readonly GameHost _host;
    readonly List<GameObject> _roots = new();
    readonly Dictionary<string, TagSet> _byTag = new();

    readonly CallbackList _update = new(0);
    readonly CallbackList _fixed = new(1);
    readonly CallbackList _late = new(2);
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _startBatch = new();

    readonly List<(EngineObject obj, double at)> _delayedDestroy = new();
    readonly List<EngineObject> _destroyQueue = new();
    readonly List<EngineObject> _destroyBatch = new();

    internal readonly InvokeScheduler Invokes;
    internal readonly CoroutineScheduler Coroutines;

    public World(GameHost host)
    {
        _host = host;
        Invokes = new InvokeScheduler(host);
        Coroutines = new CoroutineScheduler(host);
    }

    public IReadOnlyList<GameObject> Roots => _roots;

    internal GameHost Host => _host;

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    List<GameObject>? _detached;

    /// <summary>True while a code-made scene builds: new objects and clones are detached until it is adopted.</summary>
    internal bool IsBuildingDetached => _detached is not null;

    internal void NoteDetached(GameObject go) => _detached?.Add(go);

    /// <summary>
    /// Runs <paramref name="build"/> with new objects and clones made detached, and returns the roots
    /// it made (those still without a parent). Nothing is adopted, so a build that throws leaves the
    /// live scene as it was.
    /// </summary>
    internal List<GameObject> BuildDetached(Action build)
    {
        var outer = _detached;
        var made = _detached = new List<GameObject>();
        try { build(); }
        finally { _detached = outer; }
        return made.Where(g => g.transform.parent is null && !g.IsDestroyed).ToList();
    }

    /// <summary>Lets work that is not part of the scene being built (a resource's builder) make live objects as usual.</summary>
    internal List<GameObject>? SuspendDetached()
    {
        var outer = _detached;
        _detached = null;
        return outer;
    }

    internal void ResumeDetached(List<GameObject>? outer) => _detached = outer;

    internal void AddRoot(GameObject go)
    {
        _roots.Add(go);
        TagChanged(go, null, go.tag);
    }

    // ---- tags ----

    internal void TagChanged(GameObject go, string? oldTag, string newTag)
    {
        if (oldTag is not null && _byTag.TryGetValue(oldTag, out var oldSet)) oldSet.Remove(go);
        if (newTag == GameObject.UNTAGGED) return;
        if (!_byTag.TryGetValue(newTag, out var set)) _byTag[newTag] = set = new TagSet();
        set.Add(go);
    }

    /// <summary>
    /// The objects of one tag in the order they got it. Membership is a hash lookup and removals are
    /// swept out lazily, so scenes with thousands of tagged pieces load and unload in linear time.
    /// </summary>
    sealed class TagSet
    {
        readonly List<GameObject> _order = new();
        readonly HashSet<GameObject> _members = new(ReferenceEqualityComparer.Instance);
        int _removed;

        public void Add(GameObject go)
        {
            if (_members.Contains(go)) return;
            Sweep();
            _members.Add(go);
            _order.Add(go);
        }

        public void Remove(GameObject go)
        {
            if (_members.Remove(go)) _removed++;
        }

        public List<GameObject> Ordered
        {
            get
            {
                Sweep();
                return _order;
            }
        }

        void Sweep()
        {
            if (_removed == 0) return;
            _order.RemoveAll(g => !_members.Contains(g));
            _removed = 0;
        }
    }

    /// <summary>Takes a detached, fully built tree into this world (as a root unless it has a live parent).</summary>
    internal void Adopt(GameObject go)
    {
        if (go.transform.parent is null) _roots.Add(go);
        RegisterTree(go);
    }

    /// <summary>Registers every object of a subtree that joined this world, and lets its components make their storage.</summary>
    internal void RegisterTree(GameObject go)
    {
        go.SetWorld(this);
        if (go.tag != GameObject.UNTAGGED) TagChanged(go, null, go.tag);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPreparesAhead p) p.PrepareAhead();
        foreach (var c in go.transform.children) RegisterTree(c.gameObject);
    }

    internal void ParentChanged(GameObject go, bool wasRoot)
    {
        bool isRoot = go.transform.parent is null;
        if (wasRoot && !isRoot) _roots.Remove(go);
        else if (!wasRoot && isRoot) _roots.Add(go);
        // Reparenting can change whether the subtree is active, and which body its colliders ride on.
        RefreshActivation(go);
        _host.Physics.OnHierarchyChanged(go);
    }

    void RefreshActivation(GameObject go)
    {
        bool active = go.activeInHierarchy;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            bool shouldRun = active && c.enabled && !c.IsDestroyed;
            if (active && !c.awoken) ActivateComponent(c);
            else if (shouldRun && !c.enableCalled) ActivateComponent(c);
            else if (!shouldRun && c.enableCalled) DeactivateComponent(c);
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) RefreshActivation(kids[i].gameObject);
    }

    public GameObject? FindByName(string name)
    {
        foreach (var r in _roots)
        {
            var f = FindByName(r, name);
            if (f is not null) return f;
        }
        return null;
    }

    static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.activeSelf || go.IsDestroyed) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindByName(c.gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var set)) return null;
        foreach (var go in set.Ordered) if (!go.IsDestroyed && go.activeInHierarchy) return go;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var set)) return Array.Empty<GameObject>();
        return set.Ordered.Where(go => !go.IsDestroyed && go.activeInHierarchy).ToArray();
    }

    public T? FindObjectOfType<T>() where T : Component
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var r in _roots) r.GetComponentsInChildren(list);
        return list.ToArray();
    }

    // ---- activation ----

    /// <summary>Brings a component to life on an active object: Awake once, then OnEnable and scheduling if enabled.</summary>
    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || c.IsDestroyPending && c.awoken) return;
        if (!c.awoken)
        {
            c.awoken = true;
            c.callbacks = CallbackCache.For(c.GetType());
            Safe(c, static x => x.CallAwake());
            // Awake may deactivate its own object (enemy carts do); stop there.
            if (c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled && !c.enableCalled)
        {
            c.enableCalled = true;
            ScheduleComponent(c);
            Safe(c, static x => x.CallOnEnable());
        }
    }

    internal void DeactivateComponent(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        Unschedule(c);
        Safe(c, static x => x.CallOnDisable());
    }

    void ScheduleComponent(Component c)
    {
        var m = c.callbacks;
        if (!c.started && (m & CallbackMask.Start) != 0)
        {
            c.startSlot = _pendingStart.Count;
            _pendingStart.Add(c);
            // The first frames take the waiting list whole into the batch: it grows with the list (as a
            // scene loads), so a scene's first frame makes no room for its many first frames.
            if (_startBatch.Capacity < _pendingStart.Capacity) _startBatch.Capacity = _pendingStart.Capacity;
        }
        else if (!c.started) c.started = true;
        if ((m & CallbackMask.Update) != 0) _update.Add(c, ref c.updateSlot);
        if ((m & CallbackMask.FixedUpdate) != 0) _fixed.Add(c, ref c.fixedSlot);
        if ((m & CallbackMask.LateUpdate) != 0) _late.Add(c, ref c.lateSlot);
    }

    void Unschedule(Component c)
    {
        _update.Remove(c, ref c.updateSlot);
        _fixed.Remove(c, ref c.fixedSlot);
        _late.Remove(c, ref c.lateSlot);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (c.gameObject.building || c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        if (c.enabled) ActivateComponent(c);
        else DeactivateComponent(c);
    }

    internal void HierarchyActiveChanged(GameObject go, bool active)
    {
        // Index loops: callbacks may add components or children, and pooled objects flip often.
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (active) ActivateComponent(comps[i]);
            else DeactivateComponent(comps[i]);
        }
        if (!active) Coroutines.StopAllOn(go);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].gameObject.activeSelf) HierarchyActiveChanged(kids[i].gameObject, active);
    }

    /// <summary>Activates a freshly built subtree (scene load or clone): Awake and OnEnable per object, in tree order.</summary>
    internal void Activate(GameObject go)
    {
        go.building = false;
        if (!go.activeInHierarchy) { foreach (var child in go.transform.children) ClearBuilding(child.gameObject); return; }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) ActivateComponent(comps[i]);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) Activate(kids[i].gameObject);
    }

    static void ClearBuilding(GameObject go)
    {
        go.building = false;
        foreach (var child in go.transform.children) ClearBuilding(child.gameObject);
    }

    // ---- frame passes ----

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startBatch)
        {
            c.startSlot = -1;
            if (c.started || c.IsDestroyed) continue;
            if (!c.enableCalled) { _pendingStart.Add(c); continue; } // disabled before its first frame: start later
            c.started = true;
            Safe(c, static x => x.CallStart());
        }
        _startBatch.Clear();
    }

    internal void RunUpdate() => _update.Run(this);
    internal void RunFixedUpdate() => _fixed.Run(this);
    internal void RunLateUpdate() => _late.Run(this);

    /// <summary>Number of scheduled per-frame callbacks (diagnostics and benchmarks).</summary>
    internal int UpdateCount => _update.Count;

    // ---- destruction ----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (!float.IsFinite(delay)) delay = float.IsPositiveInfinity(delay) ? float.MaxValue : 0f;
        if (delay > 0f) { _delayedDestroy.Add((obj, _host.Time.time + delay)); return; }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Carries out the destructions asked for this frame (and delayed ones that are due).</summary>
    internal void FlushDestroys()
    {
        double now = _host.Time.time;
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroy[i];
            if (at <= now + 1e-6)
            {
                _delayedDestroy.RemoveAt(i);
                if (!obj.IsDestroyed) ScheduleDestroy(obj, 0f);
            }
        }
        // OnDestroy callbacks may destroy more; loop until quiet.
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroyBatch) DestroyNow(o);
            _destroyBatch.Clear();
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go, true); break;
            case Transform t: Log.Error($"Destroy - the Transform of '{t.gameObject.name}' cannot be destroyed alone"); t.IsDestroyPending = false; break;
            case Component c: DestroyComponent(c); break;
        }
    }

    readonly Stack<List<Transform>> _scratchChildren = new();
    readonly Stack<List<Component>> _scratchComponents = new();

    void DestroyObject(GameObject go, bool detach)
    {
        go.IsDestroyPending = true;
        // Copies of the lists (callbacks may change them), from reused buffers: destroying in play makes no garbage.
        var kids = _scratchChildren.Count > 0 ? _scratchChildren.Pop() : new List<Transform>();
        kids.AddRange(go.transform.children);
        foreach (var child in kids) DestroyObject(child.gameObject, false);
        kids.Clear();
        _scratchChildren.Push(kids);
        var comps = _scratchComponents.Count > 0 ? _scratchComponents.Pop() : new List<Component>();
        comps.AddRange(go.Components);
        foreach (var c in comps) DestroyComponentCore(c);
        comps.Clear();
        _scratchComponents.Push(comps);
        Coroutines.StopAllOn(go);
        go.IsDestroyed = true;
        TagChanged(go, go.tag, GameObject.UNTAGGED);
        if (detach)
        {
            if (go.transform.parent is { } p) p.children.Remove(go.transform);
            else _roots.Remove(go);
        }
    }

    void DestroyComponent(Component c)
    {
        DestroyComponentCore(c);
        c.gameObject.RemoveComponentInstance(c);
    }

    void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyPending = true;
        if (c.enableCalled) DeactivateComponent(c);
        if (c.awoken) Safe(c, static x => x.CallOnDestroy());
        Invokes.Cancel(c, null);
        Coroutines.StopAll(c);
        _host.NotifyComponentDestroyed(c);
        c.IsDestroyed = true;
    }

    /// <summary>Destroys every root that does not survive scene loads.</summary>
    internal void UnloadScene()
    {
        foreach (var r in _roots.ToArray()) if (!r.SurvivesSceneLoad) DestroyObject(r, true);
        _pendingStart.RemoveAll(c => c.IsDestroyed);
        _delayedDestroy.RemoveAll(d => d.obj.IsDestroyed);
        Coroutines.StopAllExceptSurvivors();
        Invokes.CancelDestroyed();
    }

    /// <summary>Runs a callback, logging (not propagating) an exception so one faulty component cannot stop the frame.</summary>
    internal void Safe(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (!_host.Options.RethrowCallbackExceptions)
        {
            Log.Error($"{c.GetType().Name} on '{c.gameObject.name}' - {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>The components of one callback kind, in the order they were scheduled.</summary>
    sealed class CallbackList(int kind)
    {
        readonly SlotList<Component> _list = new(kind switch
        {
            0 => static (c, w) => c.updateSlot = w,
            1 => static (c, w) => c.fixedSlot = w,
            _ => static (c, w) => c.lateSlot = w,
        });

        public int Count => _list.Count;

        public void Add(Component c, ref int slot) => _list.Add(c, ref slot);

        public void Remove(Component c, ref int slot) => _list.Remove(c, ref slot);

        public void Run(World world)
        {
            int n = _list.BeginWalk();
            int i = 0;
            bool rethrow = world._host.Options.RethrowCallbackExceptions;
            try
            {
                while (i < n)
                {
                    // One try block around the whole pass; a throwing component is logged and skipped.
                    try
                    {
                        switch (kind)
                        {
                            case 0: for (; i < n; i++) { var c = _list.At(i); if (c is not null && c.started) c.CallUpdate(); } break;
                            case 1: for (; i < n; i++) { var c = _list.At(i); if (c is not null && c.started) c.CallFixedUpdate(); } break;
                            default: for (; i < n; i++) { var c = _list.At(i); if (c is not null && c.started) c.CallLateUpdate(); } break;
                        }
                    }
                    catch (Exception e) when (!rethrow)
                    {
                        var c = _list.At(i);
                        Log.Error($"{c?.GetType().Name} on '{c?.gameObject.name}' - {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                        i++;
                    }
                }
            }
            finally { _list.EndWalk(); }
        }
    }
}

/// <summary>Which lifecycle hooks a component type overrides (looked up once per type).</summary>
internal static class CallbackCache
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask For(Type t) => Cache.GetOrAdd(t, static type =>
    {
        CallbackMask m = CallbackMask.None;
        if (Overrides(type, "Update")) m |= CallbackMask.Update;
        if (Overrides(type, "FixedUpdate")) m |= CallbackMask.FixedUpdate;
        if (Overrides(type, "LateUpdate")) m |= CallbackMask.LateUpdate;
        if (Overrides(type, "Start")) m |= CallbackMask.Start;
        return m;
    });

    static bool Overrides(Type type, string method)
    {
        var mi = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        Debug.Assert(mi is not null);
        return mi!.GetBaseDefinition().DeclaringType != mi.DeclaringType || mi.DeclaringType != typeof(Component);
    }
}
