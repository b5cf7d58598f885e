using System.Diagnostics;

namespace RicketyRails.Engine;

/// <summary>
/// One running game: its world, clock, input, physics, tweens, log, preferences and scenes. The
/// class-wide faces (<see cref="Time"/>, <see cref="Input"/>, <see cref="Log"/>, ...) read the host
/// that is current on this thread, so two hosts in two tests never share state.
/// Frame order: input, physics steps, starts and updates, sequences/invokes/tweens, late updates,
/// destruction and scene change. Drawing is the backend's, after <see cref="Frame"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] static GameHost? _current;

    // While exactly one host is alive in the process (the game, a benchmark) the faces read it
    // without a thread-local lookup; with several (parallel tests) each thread's own is used.
    static GameHost? _sole;
    static int _live;
    static readonly object LiveLock = new();
    bool _disposed;

    /// <summary>The host running on this thread, or null.</summary>
    public static GameHost? Current => _sole ?? _current;

    /// <summary>The current host; throws a clear error outside of one.</summary>
    public static GameHost Require() => _sole ?? _current ?? throw new InvalidOperationException("No game host is running on this thread (create a GameHost or call MakeCurrent)");

    public HostOptions Options { get; }

    /// <summary>The types, code-made scenes and resources this host may name (its options' catalogue).</summary>
    public ContentCatalog Content => Options.Content;
    public TimeState Time { get; } = new();
    public RandomState Random { get; }
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();
    public LogState Log { get; } = new();
    public PhysicsWorld Physics { get; }
    public TweenEngine Tweens { get; }
    public UiSystem Ui { get; }
    public AnimationSystem Animation { get; }
    public RenderSystem Render { get; }
    public AudioSystem Audio { get; }
    public SceneState Scenes { get; }
    public ResourceState Resources { get; }
    /// <summary>Progress files: the options' store (the disk by default), with saves that can wait for a writer thread.</summary>
    public FileWriter Files { get; }
    public string DataFolder { get; }
    public string ContentRoot { get; }
    internal World World { get; }

    /// <summary>Set by <see cref="Application.Quit"/>; the loop stops after the frame.</summary>
    public bool QuitRequested { get; set; }

    PreferenceStore? _prefs;
    public PreferenceStore Prefs => _prefs ??= new PreferenceStore(DataFolder, Files, Options.WallClock);

    /// <summary>Per-host state of game-side singletons (catalogues, class-wide flags), keyed by type.</summary>
    readonly Dictionary<Type, object> _singletons = new();

    float _accumulator;
    const int MAX_STEPS_PER_FRAME = 10;

    /// <summary>Scaled time not yet taken by a physics step: where the frames stand in the step cycle.</summary>
    public float PendingPhysicsTime => _accumulator;

    internal void ResetPhysicsStep() => _accumulator = 0f;
    readonly Stopwatch? _realClock;

    public GameHost(HostOptions? options = null, bool realClock = false)
    {
        Options = options ?? new HostOptions();
        foreach (var s in Options.LogSinks) Log.AddSink(s);
        Random = new RandomState(Options.Seed);
        Screen.SetSize(Options.ScreenWidth, Options.ScreenHeight);
        DataFolder = Engine.DataFolder.Resolve(Options.DataFolder);
        ContentRoot = Options.ContentRoot ?? FindContentRoot();
        Files = new FileWriter(Options.Files ?? new DiskFileStore(), Log);
        // Counted and published under one lock, so two hosts made at once never leave the first as "sole".
        lock (LiveLock)
        {
            _live++;
            _sole = _live == 1 ? this : null;
        }
        MakeCurrent();
        World = new World(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenEngine(this);
        Ui = new UiSystem(this);
        Animation = new AnimationSystem(this);
        Render = new RenderSystem(this);
        Audio = new AudioSystem(this);
        Scenes = new SceneState(this);
        Resources = new ResourceState(this);
        if (realClock) _realClock = Stopwatch.StartNew();
    }

    /// <summary>Makes this host the current one on the calling thread.</summary>
    public GameHost MakeCurrent()
    {
        _current = this;
        return this;
    }

    /// <summary>The per-host instance of a class-wide singleton, created on first use.</summary>
    public T Singleton<T>(Func<T> create) where T : class
    {
        if (_singletons.TryGetValue(typeof(T), out var o)) return (T)o;
        var v = create();
        _singletons[typeof(T)] = v;
        return v;
    }

    /// <summary>Drops a singleton so the next use builds it anew.</summary>
    public void ResetSingleton<T>() => _singletons.Remove(typeof(T));

    static string FindContentRoot()
    {
        string? env = Environment.GetEnvironmentVariable("RICKETYRAILS_CONTENT_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        string baseDir = AppContext.BaseDirectory;
        string candidate = Path.Combine(baseDir, "content");
        if (Directory.Exists(candidate)) return candidate;
        for (var d = new DirectoryInfo(baseDir); d is not null; d = d.Parent)
        {
            string c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "scenes"))) return c;
        }
        return candidate;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> unscaled seconds (clamped to the option's maximum).</summary>
    public void Frame(float dt)
    {
        var previous = _current;
        _current = this;
        try { FrameCore(dt); }
        finally { _current = previous ?? this; }
    }

    void FrameCore(float dt)
    {
        dt = Math.Clamp(dt, 0f, Options.MaxFrameTime);
        var t = Time;
        t.frameCount++;
        t.unscaledDeltaTime = dt;
        float scaled = dt * t.timeScale;
        t.deltaTimeFrame = scaled;
        t.time += scaled;
        t.unscaledTime += dt;
        t.realtimeSinceStartup = _realClock is null ? t.realtimeSinceStartup + dt : _realClock.Elapsed.TotalSeconds;
        // Saves that failed on the writer thread since the last frame are logged here, on the host's own.
        Files.ReportFailures();

        // 1. Input, then the interface layer takes the presses that land on it.
        Input.Poll(t.frameCount, dt);
        Ui.RoutePointers(Input);

        // 2. Physics steps in scaled time.
        if (scaled > 0f)
        {
            _accumulator += scaled;
            float step = t.fixedDeltaTime;
            int guard = 0;
            while (_accumulator >= step - 1e-6f && guard++ < MAX_STEPS_PER_FRAME)
            {
                _accumulator -= step;
                // First frames come before a component's first physics step too.
                World.RunStarts();
                t.inFixedStep = true;
                try
                {
                    World.RunFixedUpdate();
                    World.Coroutines.Advance(fixedStep: true);
                    if (Physics.autoSimulation) Physics.Step(step);
                    Physics.DeliverEvents();
                }
                finally { t.inFixedStep = false; }
            }
            // Time the steps could not catch up with is dropped, so a slow stretch never snowballs.
            if (_accumulator > step) _accumulator = step;
        }

        // 3. First frames, then frames.
        World.RunStarts();
        World.RunUpdate();

        // 4. Sequences, invokes, tweens, animation and effects.
        World.Coroutines.Advance();
        World.Invokes.Advance();
        Tweens.Advance(scaled, dt);
        Animation.Advance(scaled, dt);
        Ui.Advance(dt);
        Render.Advance(scaled, dt);
        Audio.Advance(dt);

        // 5. After-frame work (the camera).
        World.RunLateUpdate();

        // 6. Destruction and the scene change.
        World.FlushDestroys();
        Input.EndFrame();
        Scenes.ApplyPendingLoad();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Frame(dt);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            MakeCurrent();
            if (condition()) return true;
            Frame(dt);
        }
        MakeCurrent();
        return condition();
    }

    internal void NotifyComponentDestroyed(Component c)
    {
        Physics.OnComponentDestroyed(c);
        Tweens.OnComponentDestroyed(c);
    }

    /// <summary>Waits for pending saves and writes unsaved preferences (at quit); a failure is logged.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (LiveLock)
        {
            _live--;
            _sole = null;
        }
        var previous = _current;
        _current = this;
        try
        {
            // Nothing handed to the writer may be lost at exit; a preference file it failed to write is tried once more.
            Files.Flush();
            if (_prefs is { } prefs && (prefs.Dirty || Files.LastWriteFailed(prefs.FilePath)))
            {
                try { _prefs.Save(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Engine.Log.Error($"GameHost - Unable to save preferences at exit - {e.Message}");
                }
            }
        }
        finally { _current = previous == this ? null : previous; }
    }
}
