using System.Diagnostics;

namespace RicketyRails.Engine;

/// <summary>
/// A node of the scene graph: a name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// An object lives either in a scene world (and gets callbacks) or detached as a template.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string UNTAGGED = "Untagged";

    readonly List<Component> _components = new();
    bool _activeSelf = true;
    int _layer;
    string _tag = UNTAGGED;

    /// <summary>The live world this object belongs to; null for a template.</summary>
    internal World? World { get; private set; }

    /// <summary>Set by the loader or cloner while an object tree is being built; suppresses callbacks.</summary>
    internal bool building;

    /// <summary>Survives scene loads (only meaningful on roots).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public Transform transform { get; }

    /// <summary>
    /// Creates an active object in the current host's live scene; while a code-made scene is being
    /// built, a detached one that the scene adopts (and wakes) once the whole build succeeded.
    /// </summary>
    public GameObject(string name = "GameObject") : this(name, GameHost.Current?.World is { IsBuildingDetached: false } w ? w : null)
    {
        if (World is null) GameHost.Current?.World.NoteDetached(this);
    }

    /// <summary>Creates an object with the given components (each added in order).</summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    internal GameObject(string name, World? world, bool building = false)
    {
        this.name = name;
        this.building = building;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        World = world;
        world?.AddRoot(this);
    }

    /// <summary>Makes a detached template object (no callbacks, not findable).</summary>
    public static GameObject CreateTemplate(string name) => new(name, (World?)null);

    /// <summary>Copies an object tree as a new detached template (no callbacks); references inside the tree point into the copy, and it is named like an instantiated clone. For building scene content before it goes live.</summary>
    public static GameObject CloneTemplate(GameObject original) => Cloner.CloneTree(original, null);

    public string tag
    {
        get => _tag;
        set
        {
            string v = string.IsNullOrEmpty(value) ? UNTAGGED : value;
            if (v == _tag) return;
            World?.TagChanged(this, _tag, v);
            _tag = v;
        }
    }

    public bool CompareTag(string t) => _tag == t;

    /// <summary>0..31; the physics layer matrix and camera culling masks read it.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"GameObject.layer - {value} is not in 0..31");
            _layer = value;
        }
    }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, in a live world.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (Transform? t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public bool IsTemplate => World is null;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool before = World is not null && !building && activeInHierarchy;
        _activeSelf = value;
        if (World is not null && !building)
        {
            bool after = activeInHierarchy;
            if (before != after) World.HierarchyActiveChanged(this, after);
        }
    }

    // ---- components ----

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"AddComponent - '{type.Name}' is not a concrete component type", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("AddComponent - an object has exactly one Transform", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Adds <paramref name="made"/>, a component made ahead with <c>new</c> and never added to an object,
    /// just as <see cref="AddComponent{T}()"/> would add one made now: it wakes at once on a live active
    /// object. Making it ahead (with the scene's load) only moves where its memory comes from.
    /// </summary>
    public T AddComponent<T>(T made) where T : Component
    {
        ArgumentNullException.ThrowIfNull(made);
        if (made is Transform) throw new ArgumentException("AddComponent - an object has exactly one Transform", nameof(made));
        if (made.IsAttached || made.IsDestroyed)
            throw new InvalidOperationException($"AddComponent - the {made.GetType().Name} given to '{name}' already belongs to an object");
        return (T)AddComponentInstance(made);
    }

    internal Component AddComponentInstance(Component c)
    {
        Debug.Assert(!IsDestroyed, "adding a component to a destroyed object");
        c.Attach(this);
        // Its type's hooks are looked up (by reflection, once per type) as it is added, mostly with the
        // scene: an object first woken in play, such as an enemy at its trigger, then finds them known.
        CallbackCache.For(c.GetType());
        _components.Add(c);
        if (World is not null && !building && activeInHierarchy) World.ActivateComponent(c);
        return c;
    }

    internal void RemoveComponentInstance(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in transform.children) child.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void OnParentChanged(bool wasRoot)
    {
        if (World is null || building) return;
        World.ParentChanged(this, wasRoot);
    }

    internal void SetWorld(World? world) => World = world;

    // ---- finding (active objects of the current host's world) ----

    public static GameObject? Find(string name) => GameHost.Require().World.FindByName(name);
    public static GameObject? FindWithTag(string tag) => GameHost.Require().World.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => GameHost.Require().World.FindAllWithTag(tag);
    public static T? FindObjectOfType<T>() where T : Component => GameHost.Require().World.FindObjectOfType<T>();
    public static T[] FindObjectsOfType<T>() where T : Component => GameHost.Require().World.FindObjectsOfType<T>();
}
