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

    static readonly ConcurrentDictionary<(Type, string), MethodCall?> Calls = new();

    /// <summary>
    /// The operation <see cref="Find(Type, string)"/> finds, ready to call through a delegate made
    /// once per type and name: the calls made in play (invokes, animation events) then neither go
    /// through reflection nor make garbage.
    /// </summary>
    public static MethodCall? FindCall(Type type, string name) => Calls.GetOrAdd((type, name), static key =>
        Find(key.Item1, key.Item2) is { } m ? new MethodCall(m) : null);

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

/// <summary>A parameterless operation and the delegate that calls it on any object of its type.</summary>
public sealed class MethodCall
{
    public readonly MethodInfo Method;
    readonly Action<object>? _call;

    internal MethodCall(MethodInfo method)
    {
        Method = method;
        _call = Open(method);
    }

    /// <summary>
    /// Calls the operation on <paramref name="target"/>; what it throws comes wrapped in a
    /// <see cref="TargetInvocationException"/>, as a reflected call would give it.
    /// </summary>
    public void Invoke(object target)
    {
        if (_call is null)
        {
            Method.Invoke(target, null);
            return;
        }
        try { _call(target); }
        catch (Exception e) { throw new TargetInvocationException(e); }
    }

    // Operations of classes that return nothing get a delegate; any other keeps the reflected call.
    static Action<object>? Open(MethodInfo m)
    {
        var owner = m.DeclaringType;
        if (owner is null || owner.IsValueType || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition || owner.ContainsGenericParameters) return null;
        var make = typeof(MethodCall).GetMethod(nameof(OpenFor), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(owner);
        return (Action<object>)make.Invoke(null, new object[] { m })!;
    }

    static Action<object> OpenFor<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return target => call((T)target);
    }
}
