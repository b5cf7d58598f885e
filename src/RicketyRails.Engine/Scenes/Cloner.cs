using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace RicketyRails.Engine;

/// <summary>
/// Deep copies object trees: every object and component, with field values copied and references
/// that point inside the tree redirected to the clone's own parts. Assets are shared.
/// </summary>
internal static class Cloner
{
    sealed class Map
    {
        public readonly Dictionary<object, object> Objects = new(ReferenceEqualityComparer.Instance);
    }

    public static GameObject Instantiate(GameObject original, Transform? parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Instantiate - '{original.name}' has been destroyed");
        return Bring(CloneTree(original, null), parent, position, rotation);
    }

    /// <summary>
    /// A copy of <paramref name="original"/> made now, outside any world, for <see cref="Bring"/> to take
    /// into the scene later: its components make their storage and its animations bind to it here, so
    /// the frame that brings it in copies and allocates nothing of it.
    /// </summary>
    public static GameObject CopyAhead(GameObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"CopyAhead - '{original.name}' has been destroyed");
        var copy = CloneTree(original, null);
        PrepareTree(copy);
        return copy;
    }

    static void PrepareTree(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPreparesAhead p) p.PrepareAhead();
            if (comps[i] is AnimatedComponent a) a.Prepare();
        }
        foreach (var child in go.transform.children) PrepareTree(child.gameObject);
    }

    /// <summary>Takes a fresh copy (from <see cref="CloneTree"/> or <see cref="CopyAhead"/>) into the active scene and wakes it, as Instantiate does.</summary>
    public static GameObject Bring(GameObject clone, Transform? parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation)
    {
        var host = GameHost.Require();
        if (clone.World is not null) throw new InvalidOperationException($"Instantiate - '{clone.name}' is already in a scene");
        // Place before activation so Awake sees the final pose.
        if (parent is not null) clone.transform.SetParent(parent, false);
        if (position is { } p) clone.transform.position = p;
        if (rotation is { } r) clone.transform.rotation = r;
        if (host.World.IsBuildingDetached)
        {
            // A code-made scene is building: the clone joins it detached and wakes with it.
            if (parent is null) host.World.NoteDetached(clone);
            return clone;
        }
        host.World.Adopt(clone);
        host.World.Activate(clone);
        return clone;
    }

    /// <summary>Copies a tree into a world (or as a template when world is null) without activating it.</summary>
    public static GameObject CloneTree(GameObject original, World? world)
    {
        _ = world;
        var map = new Map();
        var root = CreateObjects(original, null, world, map);
        root.name = original.name + "(Clone)";
        CopyComponents(original, map);
        return root;
    }

    /// <summary>The clone's counterpart of a component of the original tree (same path, same index).</summary>
    public static Component Counterpart(Component original, GameObject cloneRoot)
    {
        var path = new List<int>();
        for (Transform t = original.transform; t.parent is not null && t != original.transform.root; t = t.parent)
            path.Add(t.parent.children.IndexOf(t));
        Transform ct = cloneRoot.transform;
        for (int i = path.Count - 1; i >= 0; i--) ct = ct.children[path[i]];
        int idx = original.gameObject.Components.ToList().IndexOf(original);
        return ct.gameObject.Components[idx];
    }

    static GameObject CreateObjects(GameObject src, Transform? parent, World? world, Map map)
    {
        var go = new GameObject(src.name, null, building: true);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.tag = src.tag;
        go.layer = src.layer;
        if (!src.activeSelf) go.SetActive(false);
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        map.Objects[src] = go;
        map.Objects[src.transform] = go.transform;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.enabled = c.enabled;
            go.AddComponentInstance(copy);
            map.Objects[c] = copy;
        }
        foreach (var child in src.transform.children)
            if (!child.gameObject.IsDestroyed) CreateObjects(child.gameObject, go.transform, world, map);
        return go;
    }

    static void CopyComponents(GameObject src, Map map)
    {
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)map.Objects[c];
            foreach (var f in TypeRegistry.AllFields(c.GetType()))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                object? v = f.GetValue(c);
                f.SetValue(copy, CopyValue(v, f.FieldType, map));
            }
            if (copy is ICloneCallback cb) cb.OnCloned(c);
        }
        foreach (var child in src.transform.children)
            if (!child.gameObject.IsDestroyed) CopyComponents(child.gameObject, map);
    }

    static object? CopyValue(object? v, Type declared, Map map)
    {
        if (v is null) return null;
        Type t = v.GetType();
        if (t.IsValueType || v is string || v is IAsset || v is Type) return v;
        if (v is EngineObject eo) return map.Objects.TryGetValue(eo, out var mapped) ? mapped : eo;
        if (v is Delegate) return null;
        if (map.Objects.TryGetValue(v, out var seen)) return seen;
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            map.Objects[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            map.Objects[v] = list;
            var et = t.GetGenericArguments()[0];
            foreach (var e in (IList)v) list.Add(CopyValue(e, et, map));
            return list;
        }
        if (v is IDictionary dict)
        {
            var d = (IDictionary)Activator.CreateInstance(t)!;
            map.Objects[v] = d;
            foreach (DictionaryEntry e in dict) d[CopyValue(e.Key, typeof(object), map)!] = CopyValue(e.Value, typeof(object), map);
            return d;
        }
        if (t.GetCustomAttribute<SerializableAttribute>() is not null && t.GetConstructor(Type.EmptyTypes) is not null)
        {
            var o = Activator.CreateInstance(t)!;
            map.Objects[v] = o;
            for (Type? x = t; x is not null && x != typeof(object); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsLiteral && !f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                        f.SetValue(o, CopyValue(f.GetValue(v), f.FieldType, map));
            if (o is IClonedValue fix) fix.OnCloned();
            return o;
        }
        // Anything else (runtime helpers, handles) is shared, as assets are.
        _ = declared;
        return v;
    }
}

/// <summary>A copied value (not a component) that fixes up what it derives from its fields once they are copied.</summary>
internal interface IClonedValue
{
    void OnCloned();
}

/// <summary>A component that must fix up its own state after being cloned (caches, owned native data).</summary>
public interface ICloneCallback
{
    void OnCloned(Component original);
}
