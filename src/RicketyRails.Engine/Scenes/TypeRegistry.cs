using System.Collections.Concurrent;
using System.Reflection;

namespace RicketyRails.Engine;

/// <summary>Resolves type names used in scene data (through the current host's catalogue) and lists the fields scene data and clones use.</summary>
public static class TypeRegistry
{
    /// <summary>The type by simple or full name in the current host's content, or null when none or several match.</summary>
    public static Type? Find(string name) => GameHost.Require().Content.FindType(name);

    /// <summary>Instance fields that scene data may set and clones copy: public fields and [Serialize] ones, base classes first.</summary>
    public static IReadOnlyList<FieldInfo> TuningFields(Type t) => Fields.GetOrAdd(t, static type =>
    {
        var chain = new List<Type>();
        for (Type? x = type; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType) chain.Add(x);
        chain.Reverse();
        var list = new List<FieldInfo>();
        foreach (var x in chain)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                bool tuning = (f.IsPublic && f.GetCustomAttribute<NonSerializedFieldAttribute>() is null) || f.GetCustomAttribute<SerializeAttribute>() is not null;
                if (tuning) list.Add(f);
            }
        return list;
    });

    /// <summary>Every instance field a clone copies (tuning fields plus private state), base classes first.</summary>
    public static IReadOnlyList<FieldInfo> AllFields(Type t) => All.GetOrAdd(t, static type =>
    {
        var chain = new List<Type>();
        for (Type? x = type; x is not null && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType) chain.Add(x);
        chain.Reverse();
        var list = new List<FieldInfo>();
        foreach (var x in chain)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral) list.Add(f);
        return list;
    });

    static readonly ConcurrentDictionary<Type, IReadOnlyList<FieldInfo>> Fields = new();
    static readonly ConcurrentDictionary<Type, IReadOnlyList<FieldInfo>> All = new();

    public static FieldInfo? TuningField(Type t, string name)
    {
        foreach (var f in TuningFields(t)) if (f.Name == name) return f;
        return null;
    }
}
