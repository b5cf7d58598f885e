namespace RicketyRails.Engine;

/// <summary>
/// Templates and assets by path ("DefaultMineCart", "ShopItemImages/1Heart"): made by code builders
/// in the host's catalogue, or read from content/templates/PATH.json. Built once per host.
/// </summary>
public sealed class ResourceState
{
    readonly GameHost _host;
    readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);

    internal ResourceState(GameHost host) => _host = host;

    public string TemplatePath(string path) => Path.Combine(_host.ContentRoot, "templates", path + ".json");

    /// <summary>The resource at <paramref name="path"/>, or null (logged as an error) when there is none.</summary>
    public T? Load<T>(string path) where T : class
    {
        object? o = LoadAny(path);
        if (o is null) return null;
        if (o is T t) return t;
        Log.Error($"Resources.Load - '{path}' is a {o.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    object? LoadAny(string path)
    {
        if (_cache.TryGetValue(path, out var cached)) return cached;
        var builder = _host.Content.ResourceBuilder(path);
        object? result = null;
        var previous = GameHost.Current;
        _host.MakeCurrent();
        var building = _host.World.SuspendDetached();
        try
        {
            if (builder is not null) result = builder();
            else if (File.Exists(TemplatePath(path)))
            {
                // A bad template is logged once and remembered as missing, like an unknown path.
                try
                {
                    var roots = SceneLoader.Build(File.ReadAllText(TemplatePath(path)), path + ".json", _host);
                    if (roots.Count != 1) throw new SceneDataException($"{path}.json - a template must have exactly one root object, found {roots.Count}");
                    result = roots[0];
                }
                catch (SceneDataException e) { Log.Error($"Resources.Load - {e.Message}"); }
                catch (IOException e) { Log.Error($"Resources.Load - '{path}' could not be read - {e.Message}"); }
            }
            else Log.Error($"Resources.Load - no resource at path '{path}'");
        }
        finally
        {
            _host.World.ResumeDetached(building);
            previous?.MakeCurrent();
        }
        _cache[path] = result;
        return result;
    }
}

/// <summary>Class-wide face of the running host's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => GameHost.Require().Resources.Load<T>(path);
    public static GameObject? Load(string path) => GameHost.Require().Resources.Load<GameObject>(path);
}
