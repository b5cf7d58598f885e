using System.Collections.Concurrent;
using System.Reflection;

namespace RicketyRails.Engine;

/// <summary>
/// What one host's scene data and code may name: the assemblies whose component types scene files
/// use, the scenes made in code and the code-made resources. A new catalogue holds the engine's own
/// (its types, the built-in shapes, the check scenes); the game adds its areas to it. Each host
/// reads the catalogue of its options, so a test can give a host exactly the content it needs.
/// Safe to share between hosts on several threads.
/// </summary>
public sealed class ContentCatalog
{
    readonly List<Assembly> _assemblies = new();
    readonly Dictionary<string, Action<GameHost>> _scenes = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<object>> _resources = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, Type?> _types = new(StringComparer.Ordinal);
    readonly Dictionary<string, ISceneExpander> _expanders = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<GameHost, string, List<GameObject>>> _sources = new(StringComparer.Ordinal);
    readonly List<(Action work, bool soon)> _warmUps = new();
    readonly object _lock = new();

    /// <summary>A catalogue holding the engine's own content.</summary>
    public ContentCatalog()
    {
        AddAssembly(typeof(ContentCatalog).Assembly);
        BuiltinShapes.Register(this);
        RenderCheckScene.Register(this);
        InterfaceCheckScene.Register(this);
        AddExpander(new VolumeExpander());
        AddWarmUp(() => SceneDataWarmUp.Run(this), soon: true);
    }

    /// <summary>Adds an assembly whose component types scene data may name.</summary>
    public ContentCatalog AddAssembly(Assembly asm)
    {
        lock (_lock)
        {
            if (_assemblies.Contains(asm)) return this;
            _assemblies.Add(asm);
            _types.Clear();
        }
        return this;
    }

    /// <summary>Adds a scene made in code; it wins over a scene file of the same name. A second one under a name replaces the first.</summary>
    public ContentCatalog AddScene(string name, Action<GameHost> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        lock (_lock) _scenes[name] = build;
        return this;
    }

    /// <summary>Adds a code-made resource; its builder runs once per host that loads it, inside that host.</summary>
    public ContentCatalog AddResource(string path, Func<object> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(build);
        lock (_lock) _resources[path] = build;
        return this;
    }

    /// <summary>
    /// Adds work that makes a process-wide result ahead of its first use (a picture, a sound, a piece
    /// of music written in code), so that use finds it made instead of making it on the main thread.
    /// It runs on a background thread (see <see cref="ContentWarmUp"/>): it must touch no host and hand
    /// its result over through something thread-safe, such as a <see cref="Lazy{T}"/> that publishes
    /// once, whose first user takes the result or waits for it. <paramref name="soon"/> puts it ahead
    /// of the rest: the first scene shown needs it.
    /// </summary>
    public ContentCatalog AddWarmUp(Action work, bool soon = false)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_lock) _warmUps.Add((work, soon));
        return this;
    }

    /// <summary>The warm-up work in the order to run it: the first scene's first, each group as added.</summary>
    public IReadOnlyList<Action> WarmUps => WarmUpsFirst.Concat(WarmUpsLater).ToArray();

    /// <summary>The warm-up work the first scene needs, in the order added.</summary>
    public IReadOnlyList<Action> WarmUpsFirst
    {
        get { lock (_lock) return _warmUps.Where(w => w.soon).Select(w => w.work).ToArray(); }
    }

    /// <summary>The rest of the warm-up work, in the order added.</summary>
    public IReadOnlyList<Action> WarmUpsLater
    {
        get { lock (_lock) return _warmUps.Where(w => !w.soon).Select(w => w.work).ToArray(); }
    }

    /// <summary>Adds the expander of scene data entries with its "kind"; a second one of a kind replaces the first.</summary>
    public ContentCatalog AddExpander(ISceneExpander expander)
    {
        ArgumentNullException.ThrowIfNull(expander);
        ArgumentException.ThrowIfNullOrWhiteSpace(expander.Kind);
        lock (_lock) _expanders[expander.Kind] = expander;
        return this;
    }

    public ISceneExpander? Expander(string kind)
    {
        lock (_lock) return _expanders.TryGetValue(kind, out var e) ? e : null;
    }

    /// <summary>The kinds of authoring entries scene data may use, sorted.</summary>
    public IReadOnlyList<string> ExpanderKinds
    {
        get { lock (_lock) return _expanders.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    /// <summary>
    /// Adds a scene whose objects another reader makes from data (a level file): it returns the
    /// scene's roots detached, fully built, and they are adopted as a scene file's are; it throws
    /// <see cref="SceneDataException"/> to leave the running scene.
    /// </summary>
    public ContentCatalog AddSceneSource(string name, Func<GameHost, string, List<GameObject>> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        lock (_lock) _sources[name] = build;
        return this;
    }

    public Func<GameHost, string, List<GameObject>>? SceneSource(string name)
    {
        lock (_lock) return _sources.TryGetValue(name, out var b) ? b : null;
    }

    public Action<GameHost>? SceneBuilder(string name)
    {
        lock (_lock) return _scenes.TryGetValue(name, out var b) ? b : null;
    }

    public Func<object>? ResourceBuilder(string path)
    {
        lock (_lock) return _resources.TryGetValue(path, out var b) ? b : null;
    }

    public bool HasResource(string path) => ResourceBuilder(path) is not null;

    public bool HasAssembly(Assembly asm)
    {
        lock (_lock) return _assemblies.Contains(asm);
    }

    /// <summary>Names of the scenes made in code, sorted.</summary>
    public IReadOnlyList<string> SceneNames
    {
        get { lock (_lock) return _scenes.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    /// <summary>Paths of the code-made resources, sorted.</summary>
    public IReadOnlyList<string> ResourcePaths
    {
        get { lock (_lock) return _resources.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    /// <summary>The type by simple or full name in this catalogue's assemblies, or null when none or several match.</summary>
    public Type? FindType(string name) => _types.GetOrAdd(name, Resolve);

    Type? Resolve(string name)
    {
        Assembly[] asms;
        lock (_lock) asms = _assemblies.ToArray();
        Type? found = null;
        foreach (var a in asms)
        {
            foreach (var t in TypeIndex.Named(a, name))
            {
                // A nested helper type is found by its full name only; nested components by either.
                if (t.IsNested && t.FullName != name && !typeof(Component).IsAssignableFrom(t)) continue;
                if (found is not null && found != t) return null; // ambiguous
                found = t;
            }
        }
        return found;
    }

    /// <summary>Each assembly's types by simple and full name, built once per process (reflection only, no content).</summary>
    static class TypeIndex
    {
        static readonly ConcurrentDictionary<Assembly, ILookup<string, Type>> ByAssembly = new();

        public static IEnumerable<Type> Named(Assembly a, string name) => ByAssembly.GetOrAdd(a, Build)[name];

        static ILookup<string, Type> Build(Assembly a) => a.GetTypes()
            .SelectMany(t => t.FullName is null || t.FullName == t.Name ? new[] { (t.Name, t) } : new[] { (t.Name, t), (t.FullName, t) })
            .ToLookup(p => p.Item1, p => p.Item2, StringComparer.Ordinal);
    }
}
