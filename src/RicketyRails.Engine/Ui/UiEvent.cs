using System.Reflection;

namespace RicketyRails.Engine;

/// <summary>
/// An operation named in scene data: the parameterless operation <see cref="method"/> of a component
/// of <see cref="target"/> (of type <see cref="component"/> when several have one of that name).
/// Resolved when its scene file loads; an unknown name is logged then.
/// </summary>
[Serializable]
public sealed class UiHandler : IClonedValue
{
    public GameObject? target;
    public string method = "";
    public string? component;

    Component? _resolved;
    MethodInfo? _method;
    // Bound once when resolved (at scene load): a call through reflection builds its invoker on a later click.
    Action? _call;

    public UiHandler() { }
    public UiHandler(GameObject target, string method, string? component = null)
    {
        this.target = target;
        this.method = method;
        this.component = component;
    }

    /// <summary>Finds the operation; on failure returns false with a message naming what is missing.</summary>
    public bool TryResolve(out string error)
    {
        error = "";
        if (_resolved is { IsDestroyed: false } && _method is not null && _resolved.gameObject == target)
        {
            if (_call is null || !ReferenceEquals(_call.Target, _resolved)) Bind();
            return true;
        }
        _resolved = null;
        _method = null;
        _call = null;
        if (target is null) { error = $"handler '{method}' has no target object"; return false; }
        if (string.IsNullOrWhiteSpace(method)) { error = $"handler on '{target.name}' names no operation"; return false; }
        Type? only = null;
        if (!string.IsNullOrEmpty(component))
        {
            only = TypeRegistry.Find(component);
            if (only is null) { error = $"handler '{method}': unknown component type '{component}'"; return false; }
        }
        foreach (var c in target.Components)
        {
            if (c.IsDestroyed || (only is not null && !only.IsInstanceOfType(c))) continue;
            var m = MethodCache.Find(c.GetType(), method);
            if (m is null) continue;
            _resolved = c;
            _method = m;
            Bind();
            return true;
        }
        error = only is null
            ? $"no operation '{method}' on any component of '{target.name}'"
            : $"no operation '{method}' on {component} of '{target.name}'";
        return false;
    }

    void Bind()
    {
        _call = _method!.ReturnType == typeof(void) ? (Action)Delegate.CreateDelegate(typeof(Action), _resolved, _method) : null;
    }

    // A clone points at the clone's own component: bind it now (the object is being built) rather than on its first click.
    void IClonedValue.OnCloned()
    {
        if (_resolved is not null && _method is not null) Bind();
    }

    internal void Invoke()
    {
        if (!TryResolve(out string error))
        {
            Log.Error($"UiEvent - {error}");
            return;
        }
        if (_call is not null)
        {
            _call();
            return;
        }
        try { _method!.Invoke(_resolved, null); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    public override string ToString() => $"{target?.name ?? "?"}.{method}";
}

/// <summary>
/// A click (or pointer) event: handlers bound by name in scene data, written there as an array
/// <c>"onClick": [ { "target": { "ref": "controller" }, "method": "StartButton_Clicked" } ]</c>,
/// plus listeners added by code. Invoking runs the handlers, then the listeners, in the order
/// added; a failing one is logged and the rest still run. Clones copy the handlers (pointing at
/// the clone's own objects where they lie inside it) but not the code listeners.
/// </summary>
[Serializable]
public sealed class UiEvent : ISceneList, ISceneBound
{
    public List<UiHandler> handlers = new();

    // A delegate field: clones start without code listeners, and removal while invoking is safe.
    Action? _listeners;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners += listener;
    }

    public void RemoveListener(Action listener) => _listeners -= listener;

    /// <summary>Removes every listener, the scene data's handlers included.</summary>
    public void RemoveAllListeners()
    {
        _listeners = null;
        handlers.Clear();
    }

    /// <summary>Binds an operation by name, as scene data does; an unknown name is logged at once.</summary>
    public void AddHandler(GameObject target, string method, string? component = null)
    {
        var h = new UiHandler(target, method, component);
        if (!h.TryResolve(out string error)) Log.Error($"UiEvent.AddHandler - {error}");
        handlers.Add(h);
    }

    /// <summary>Handlers plus code listeners.</summary>
    public int listenerCount => handlers.Count + (_listeners?.GetInvocationList().Length ?? 0);

    public void Invoke()
    {
        bool rethrow = GameHost.Current?.Options.RethrowCallbackExceptions ?? false;
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            try { h.Invoke(); }
            catch (Exception e) when (!rethrow) { Log.Error($"UiEvent - {h} failed - {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        var listeners = _listeners;
        if (listeners is null) return;
        if (listeners.HasSingleTarget)
        {
            Call(listeners, rethrow);
            return;
        }
        foreach (var d in listeners.GetInvocationList()) Call((Action)d, rethrow);
    }

    static void Call(Action a, bool rethrow)
    {
        try { a(); }
        catch (Exception e) when (!rethrow) { Log.Error($"UiEvent - a listener failed - {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    Type ISceneList.EntryType => typeof(UiHandler);
    void ISceneList.AddEntry(object? entry)
    {
        if (entry is UiHandler h) handlers.Add(h);
    }

    void ISceneBound.OnSceneBuilt(Action<string> error)
    {
        foreach (var h in handlers)
            if (!h.TryResolve(out string message)) error(message);
    }
}
