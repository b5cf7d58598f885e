using System.Diagnostics;

namespace RicketyRails.Engine;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. Callback order, as the host calls them:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in a live scene (not before);</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled and its object active;</item>
/// <item><see cref="Start"/> once, before the component's first <see cref="Update"/>;</item>
/// <item><see cref="FixedUpdate"/> each physics step, then the contact callbacks
/// (<see cref="OnTriggerEnter"/>, <see cref="OnCollisionEnter"/>);</item>
/// <item><see cref="Update"/> each frame, then sequences, invokes and tweens advance, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated; <see cref="OnDestroy"/> when destroyed (if awoken).</item>
/// </list>
/// Inactive objects and disabled components get no frame or physics callbacks. Each hook is an
/// empty virtual; the host only schedules the ones a type overrides.
/// </summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;
    bool _enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1, startSlot = -1;
    internal CallbackMask callbacks;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;

    internal void Attach(GameObject go) { _gameObject = go; name = go.name; }

    internal bool IsAttached => _gameObject is not null;

    /// <summary>Enabled components on active objects receive callbacks.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            CallOnEnabledFlagChanged();
            _gameObject?.World?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Called when <see cref="enabled"/> flips, before lifecycle callbacks (colliders use it).</summary>
    protected virtual void OnEnabledFlagChanged() { }

    /// <summary>Enabled and on an object active in its hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && _gameObject is { activeInHierarchy: true } && !IsDestroyed;

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    // ---- lifecycle hooks (empty virtuals) ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }


    // Trampolines: the host calls the protected hooks through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnEnabledFlagChanged() => OnEnabledFlagChanged();

    // ---- invoke by name and timed sequences ----

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> of this component after <paramref name="delay"/> scaled seconds. An unknown name is logged as an error.</summary>
    public void Invoke(string methodName, float delay) => GameHost.Require().World.Invokes.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => GameHost.Require().World.Invokes.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke() => GameHost.Require().World.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => GameHost.Require().World.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => GameHost.Require().World.Invokes.IsPending(this, methodName);

    /// <summary>Starts a timed sequence owned by this component; it runs to its first yield at once.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine)
    {
        Debug.Assert(routine is not null);
        return GameHost.Require().World.Coroutines.Start(this, routine);
    }

    /// <summary>
    /// Starts a timed sequence that is never waited on or stopped by handle (<see cref="StopAllCoroutines"/>
    /// still ends it); its bookkeeping is reused, so a sequence made ahead starts in play with no garbage.
    /// </summary>
    public void RunCoroutine(System.Collections.IEnumerator routine)
    {
        Debug.Assert(routine is not null);
        GameHost.Require().World.Coroutines.Run(this, routine);
    }

    /// <summary>Starts a sequence by the name of an operation returning an enumerator.</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var m = MethodCache.Find(GetType(), methodName);
        if (m is null || m.Invoke(this, null) is not System.Collections.IEnumerator e)
        {
            Log.Error($"StartCoroutine - '{methodName}' is not a sequence of {GetType().Name}");
            return null;
        }
        return StartCoroutine(e);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) GameHost.Require().World.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => GameHost.Require().World.Coroutines.StopAll(this);
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
}
