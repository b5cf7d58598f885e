using System.Text.Json;
using System.Text.Json.Nodes;

namespace RicketyRails.Engine;

/// <summary>
/// Turns one authoring entry of scene data, an object entry with a "kind", into plain object entries
/// (and, when it needs the built scene, a finishing step). Added to a host's content with <see cref="ContentCatalog.AddExpander"/>.
/// </summary>
public interface ISceneExpander
{
    /// <summary>The value of "kind" this expander reads ("track", "volume", ...).</summary>
    string Kind { get; }

    /// <summary>Reads <paramref name="entry"/> and adds what it stands for to <paramref name="output"/>; throws <see cref="SceneEntry.Error"/> on bad data.</summary>
    void Expand(SceneEntry entry, SceneExpansion output);
}

/// <summary>One authoring entry being expanded: its data, typed reads of its fields, and errors that name the file, the entry and the field.</summary>
public sealed class SceneEntry
{
    readonly SceneLoader.Ctx _ctx;

    internal SceneEntry(JsonElement json, string kind, string name, SceneLoader.Ctx ctx)
    {
        Json = json;
        Kind = kind;
        Name = name;
        _ctx = ctx;
    }

    public JsonElement Json { get; }
    public string Kind { get; }

    /// <summary>The entry's "name", else its "id", else "kind #n".</summary>
    public string Name { get; }

    public string File => _ctx.File;
    public GameHost Host => _ctx.Host;

    public bool Has(string field) => Json.TryGetProperty(field, out _);

    /// <summary>Fails on any field outside <paramref name="fields"/> ("kind" and "comment" are always allowed).</summary>
    public void AllowOnly(params string[] fields)
    {
        foreach (var p in Json.EnumerateObject())
            if (p.Name is not ("kind" or "comment") && Array.IndexOf(fields, p.Name) < 0)
                throw Error(p.Name, $"a \"{Kind}\" entry has no such field (it takes {string.Join(", ", fields)})");
    }

    /// <summary>A required field, converted as a component field of that type would be.</summary>
    public T Get<T>(string field)
    {
        if (!Json.TryGetProperty(field, out var e)) throw Error(field, "is missing");
        return (T)SceneLoader.Convert(e, typeof(T), _ctx, Name, field)!;
    }

    public T Get<T>(string field, T fallback)
        => Json.TryGetProperty(field, out var e) ? (T)SceneLoader.Convert(e, typeof(T), _ctx, Name, field)! : fallback;

    /// <summary>An error naming the file, this entry and <paramref name="field"/>.</summary>
    public SceneDataException Error(string field, string message) => new($"{File}: object '{Name}' field '{field}': {message}");

    /// <summary>The plain object entry keys that pass through unchanged ("id", "tag", "position", "components", ...).</summary>
    public static readonly string[] PlainKeys = { "name", "id", "tag", "layer", "active", "position", "rotation", "scale", "parent", "components", "children", "overrides", "template" };

    /// <summary>A plain object entry holding the given plain keys of this entry, copied.</summary>
    public JsonObject CopyPlain(params string[] keys)
    {
        var o = new JsonObject();
        foreach (var k in keys)
            if (Json.TryGetProperty(k, out var v)) o[k] = JsonNode.Parse(v.GetRawText());
        return o;
    }
}

/// <summary>What an expander produced: plain object entries, built like any others, and finishing steps.</summary>
public sealed class SceneExpansion
{
    internal readonly List<(JsonObject entry, ExpandedObject handle)> Entries = new();
    internal readonly List<(int stage, Action<SceneBuild> step)> Steps = new();

    /// <summary>Adds a plain object entry (as a scene file would write it); the handle gives the object once it is built.</summary>
    public ExpandedObject Add(JsonObject entry)
    {
        var h = new ExpandedObject();
        Entries.Add((entry, h));
        return h;
    }

    /// <summary>
    /// A step that runs once every object of the file is built and its after-load work done (tracks
    /// are measured), lower stages first, then in file order. Steps may move objects and add roots.
    /// </summary>
    public void Finish(int stage, Action<SceneBuild> step) => Steps.Add((stage, step));
}

/// <summary>An object made from an expanded entry.</summary>
public sealed class ExpandedObject
{
    GameObject? _object;

    public GameObject Object
    {
        get => _object ?? throw new InvalidOperationException("the object is built after the expansion");
        internal set => _object = value;
    }
}

/// <summary>The file's objects as finishing steps see them: still detached, adopted when the whole file succeeded.</summary>
public sealed class SceneBuild
{
    readonly SceneLoader.Ctx _ctx;
    readonly List<GameObject> _roots;

    internal SceneBuild(SceneLoader.Ctx ctx, List<GameObject> roots)
    {
        _ctx = ctx;
        _roots = roots;
    }

    public GameHost Host => _ctx.Host;
    public string File => _ctx.File;

    /// <summary>The file's whole text: what the scene is built from, so a step may key what it keeps between loads on it.</summary>
    public string Source => _ctx.Source;

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>The object with this id in the file, or null.</summary>
    public GameObject? FindById(string id) => _ctx.Ids.TryGetValue(id, out var go) ? go : null;

    /// <summary>Every component of type <typeparamref name="T"/> in the file's objects, in file order.</summary>
    public List<T> ComponentsOf<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var r in _roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive: true));
        return list;
    }

    /// <summary>Adds a detached object (made with <see cref="GameObject.CreateTemplate"/>) as a root of the scene.</summary>
    public void AddRoot(GameObject detached)
    {
        if (!detached.IsTemplate) throw new InvalidOperationException($"'{detached.name}' is live; a scene file builds detached objects");
        _roots.Add(detached);
    }
}

/// <summary>
/// "volume": a trigger box by centre and size, with the components that react to it.
/// <code>{ "kind": "volume", "name": "CameraVolume", "centre": [255, -10], "size": [2, 16, 6], "components": [ { "type": "CameraTrigger" } ] }</code>
/// </summary>
sealed class VolumeExpander : ISceneExpander
{
    public string Kind => "volume";

    public void Expand(SceneEntry entry, SceneExpansion output)
    {
        entry.AllowOnly([.. SceneEntry.PlainKeys.Where(k => k is not ("position" or "template")), "centre", "size"]);
        var centre = entry.Get<System.Numerics.Vector3>("centre");
        var size = entry.Get<System.Numerics.Vector3>("size");
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw entry.Error("size", $"every side must be above 0, got [{size.X}, {size.Y}, {size.Z}]");
        var o = entry.CopyPlain(SceneEntry.PlainKeys);
        o["name"] = entry.Name;
        o["position"] = new JsonArray(centre.X, centre.Y, centre.Z);
        var components = new JsonArray { new JsonObject { ["type"] = "BoxCollider", ["isTrigger"] = true, ["size"] = new JsonArray(size.X, size.Y, size.Z) } };
        if (o["components"] is JsonArray given)
            foreach (var c in given.ToArray()) { given.Remove(c); components.Add(c); }
        else if (o.ContainsKey("components")) throw entry.Error("components", "must be an array");
        o["components"] = components;
        output.Add(o);
    }
}
