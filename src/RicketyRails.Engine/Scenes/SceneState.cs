namespace RicketyRails.Engine;

/// <summary>The active scene of a host: name and build index.</summary>
public readonly record struct SceneInfo(string name, int buildIndex);

/// <summary>
/// The scene names and loading of one host. A load asked for during a frame takes effect at the
/// end of that frame: the new scene is built and validated first, then the old one's objects are
/// destroyed (except survivors) and the new one's come to life. Files and code builders go the same
/// way: a builder's new objects and clones are detached until the whole build has succeeded, so
/// nothing wakes before its fields are set and a builder that throws leaves the old scene running.
/// </summary>
public sealed class SceneState
{
    readonly GameHost _host;
    readonly List<string> _names;
    string? _pending;

    public SceneInfo Active { get; private set; } = new("", -1);

    /// <summary>Raised after a scene has loaded and its objects are awake.</summary>
    public event Action<SceneInfo>? Loaded;

    internal SceneState(GameHost host)
    {
        _host = host;
        _names = new List<string>(host.Options.SceneNames);
    }

    // Scenes made in code come from the host's catalogue; one wins over a file of the same name.
    Action<GameHost>? Builder(string name) => _host.Content.SceneBuilder(name);

    public IReadOnlyList<string> Names => _names;

    public void AddSceneName(string name)
    {
        if (!_names.Contains(name)) _names.Add(name);
    }

    public int BuildIndexOf(string name) => _names.IndexOf(name);

    public bool Exists(string name) => Builder(name) is not null || _host.Content.SceneSource(name) is not null || File.Exists(ScenePath(name));

    public string ScenePath(string name) => Path.Combine(_host.ContentRoot, "scenes", name + ".json");

    /// <summary>Asks for a scene by name; it loads at the end of the frame.</summary>
    public void Load(string name)
    {
        if (!Exists(name))
        {
            Log.Error($"SceneManager.LoadScene - scene '{name}' is not known");
            return;
        }
        _pending = name;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _names.Count)
        {
            Log.Error($"SceneManager.LoadScene - build index {buildIndex} is not in 0..{_names.Count - 1}");
            return;
        }
        Load(_names[buildIndex]);
    }

    public bool LoadPending => _pending is not null;

    /// <summary>Scene loads so far, and the bytes they allocated on the loading thread: tools tell load costs from play with them.</summary>
    public int LoadCount { get; private set; }
    public long LoadAllocatedBytes { get; private set; }
    int _loadDepth;

    /// <summary>True while a scene is being loaded (what joins now is part of the scene's set-up).</summary>
    internal bool Loading => _loadDepth > 0;

    internal void ApplyPendingLoad()
    {
        if (_pending is null) return;
        string name = _pending;
        _pending = null;
        try { LoadNow(name); }
        catch (SceneDataException e) { Log.Error(e.Message); }
    }

    /// <summary>Loads a scene at once (tests and the program's start). Throws <see cref="SceneDataException"/> on bad data, leaving the old scene.</summary>
    public void LoadNow(string name)
    {
        var previous = GameHost.Current;
        _host.MakeCurrent();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _loadDepth++;
        try { Start(name, Build(name)); }
        finally { EndLoad(previous, allocatedBefore, 0); }
    }

    /// <summary>
    /// Builds a scene without starting it: <see cref="LoadNow(PreparedScene)"/> starts it later. Nothing
    /// wakes and the running scene is untouched, so this may run on another thread while the host
    /// runs no frame and loads nothing else (the program builds its first scene while its window
    /// opens). Throws <see cref="SceneDataException"/> on bad data.
    /// </summary>
    public PreparedScene Prepare(string name)
    {
        var previous = GameHost.Current;
        _host.MakeCurrent();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            var (roots, look) = Build(name);
            return new PreparedScene(_host, name, roots, look, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
        }
        finally
        {
            if (previous is not null) previous.MakeCurrent();
        }
    }

    /// <summary>Starts a scene built by <see cref="Prepare"/> as <see cref="LoadNow(string)"/> would; each prepared scene starts once.</summary>
    public void LoadNow(PreparedScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!ReferenceEquals(scene.Host, _host)) throw new InvalidOperationException($"SceneState - scene '{scene.Name}' was prepared for another host");
        if (scene.Started) throw new InvalidOperationException($"SceneState - scene '{scene.Name}' has already been started");
        scene.Started = true;
        var previous = GameHost.Current;
        _host.MakeCurrent();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _loadDepth++;
        try { Start(scene.Name, (scene.Roots, scene.Look)); }
        finally { EndLoad(previous, allocatedBefore, scene.AllocatedBytes); }
    }

    void EndLoad(GameHost? previous, long allocatedBefore, long allocatedElsewhere)
    {
        // A load started from inside a load is part of the outer one.
        if (--_loadDepth == 0)
        {
            LoadCount++;
            LoadAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore + allocatedElsewhere;
        }
        if (previous is not null) previous.MakeCurrent();
    }

    /// <summary>Makes a scene's objects, detached, and the look it sets (null for a file, which sets its own as it wakes).</summary>
    (List<GameObject> roots, RenderSettingsState? look) Build(string name)
    {
        var builder = Builder(name);
        var source = builder is null ? _host.Content.SceneSource(name) : null;
        if (builder is not null) return BuildInCode(name, () => { builder(_host); return null; });
        if (source is not null) return BuildInCode(name, () => source(_host, name));
        string path = ScenePath(name);
        if (!File.Exists(path)) throw new SceneDataException($"Scene '{name}' - no file at '{path}'");
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException($"Scene '{name}' - unable to read '{path}' - {e.Message}", e);
        }
        return (SceneLoader.Build(json, Path.GetFileName(path), _host), null);
    }

    /// <summary>Replaces the running scene with built objects: the old scene goes, the look is set, the new objects wake.</summary>
    void Start(string name, (List<GameObject> roots, RenderSettingsState? look) built)
    {
        var (roots, look) = built;
        _host.World.UnloadScene();
        _host.World.FlushDestroys();
        _host.Render.OnSceneLoading();
        if (look is not null) _host.Render.Settings.CopyFrom(look);
        Active = new SceneInfo(name, BuildIndexOf(name));
        _host.Time.levelLoadTime = _host.Time.time;
        // Every scene starts on a fresh physics step: a level rides the same whether it is the first
        // scene of a run or entered after any number of frames elsewhere, so recorded runs replay.
        _host.ResetPhysicsStep();
        foreach (var r in roots) _host.World.Adopt(r);
        foreach (var r in roots) _host.World.Activate(r);
        Loaded?.Invoke(Active);
    }

    /// <summary>
    /// Runs a code builder the way a file loads: its objects are made detached (nothing wakes before
    /// its fields are set) and the look it sets starts from the defaults. A builder that throws
    /// leaves the running scene and its look untouched.
    /// </summary>
    (List<GameObject> roots, RenderSettingsState look) BuildInCode(string name, Func<List<GameObject>?> build)
    {
        var running = new RenderSettingsState();
        running.CopyFrom(_host.Render.Settings);
        _host.Render.Settings.Reset();
        try
        {
            // A scene source hands back its detached roots; a builder's are the objects it made.
            List<GameObject>? given = null;
            var roots = _host.World.BuildDetached(() => given = build());
            if (given is not null) roots.AddRange(given);
            var look = new RenderSettingsState();
            look.CopyFrom(_host.Render.Settings);
            return (roots, look);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not SceneDataException)
        {
            throw new SceneDataException($"Scene '{name}' - its builder failed - {e.GetType().Name}: {e.Message}", e);
        }
        finally { _host.Render.Settings.CopyFrom(running); }
    }
}

/// <summary>A scene built by <see cref="SceneState.Prepare"/>, waiting to be started.</summary>
public sealed class PreparedScene
{
    internal PreparedScene(GameHost host, string name, List<GameObject> roots, RenderSettingsState? look, long allocatedBytes)
    {
        Host = host;
        Name = name;
        Roots = roots;
        Look = look;
        AllocatedBytes = allocatedBytes;
    }

    internal GameHost Host { get; }
    public string Name { get; }
    internal List<GameObject> Roots { get; }
    internal RenderSettingsState? Look { get; }
    /// <summary>Bytes the build allocated on the thread that made it.</summary>
    internal long AllocatedBytes { get; }
    internal bool Started { get; set; }
}

/// <summary>Class-wide face of the running host's scenes.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => GameHost.Require().Scenes.Load(name);
    public static void LoadScene(int buildIndex) => GameHost.Require().Scenes.Load(buildIndex);
    public static SceneInfo GetActiveScene() => GameHost.Require().Scenes.Active;
}
