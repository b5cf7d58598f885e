using System.Collections.Concurrent;
using System.Reflection;

namespace RicketyRails.Engine;

/// <summary>Finds parameterless operations by name (invoke-by-name, animation events, button bindings); cached per type.</summary>
public static class MethodCache
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        for (Type? t = key.Item1; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    });

    /// <summary>Finds an operation taking one argument of a type assignable from <paramref name="argType"/>, or none.</summary>
    public static MethodInfo? Find(Type type, string name, Type argType)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType)) return m;
            }
        }
        return null;
    }

    /// <summary>Calls <paramref name="name"/> on the first component of <paramref name="go"/> that has it; false when none does.</summary>
    public static bool SendMessage(GameObject go, string name, object? arg = null)
    {
        bool any = false;
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            MethodInfo? m = arg is null ? Find(c.GetType(), name) : Find(c.GetType(), name, arg.GetType()) ?? Find(c.GetType(), name);
            if (m is null) continue;
            any = true;
            m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { arg });
        }
        return any;
    }
}
