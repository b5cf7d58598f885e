using System.Runtime.ExceptionServices;
using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>
/// The start's work that needs no window, done on another thread while the main thread opens it
/// (the longest wait of the start): the host, when it is made here, then the subsystems' set-up, in
/// their order (the sound device takes a while to open), then the first scene's build. While the window is still opening, it goes on to
/// start the scene and merge its static scenery for drawing; once the window is up the main thread
/// does those itself (<see cref="Start"/>), so this thread never holds up what it could do. The host
/// is left alone until <see cref="Finish"/> hands it back. Text measured meanwhile has its face
/// loaded by the main thread (see <see cref="WindowThread"/>) once the window is up.
/// </summary>
internal sealed class WhileWindowOpens
{
    // As much as the main thread gets: a scene build may recurse as deep as it would there.
    const int STACK_BYTES = 8 * 1024 * 1024;

    readonly Thread _thread;
    readonly Func<(GameHost host, string scene)?> _make;
    readonly WindowThread? _window;
    volatile bool _done, _windowOpen;
    PreparedScene? _scene;
    bool _started;
    ExceptionDispatchInfo? _setUpFailed;
    SceneDataException? _sceneFailed;

    /// <summary>The first scene's static scenery, merged for drawing: the renderer takes it over.</summary>
    public StaticBatches Batches { get; } = new();

    /// <summary>
    /// The host, once <see cref="Finish"/> or <see cref="Wait"/> has returned; null when making it
    /// failed or found that the program must stop.
    /// </summary>
    public GameHost? Host { get; private set; }

    WhileWindowOpens(Func<(GameHost host, string scene)?> make, CommandLine options, IReadOnlyList<IDesktopSubsystem> subsystems)
    {
        _make = make;
        _window = subsystems.OfType<UiRenderer>().FirstOrDefault()?.Window;
        _thread = new Thread(() => Run(options, subsystems), STACK_BYTES) { IsBackground = true, Name = "Start-up" };
    }

    /// <summary>Starts the work for a host already made.</summary>
    public static WhileWindowOpens Begin(GameHost host, CommandLine options, IReadOnlyList<IDesktopSubsystem> subsystems, string scene)
        => Begin(() => (host, scene), options, subsystems);

    /// <summary>
    /// Starts the work with the host <paramref name="make"/> makes on the start-up thread, with the
    /// scene to start in; it returns null (after saying why) when the program must stop.
    /// </summary>
    public static WhileWindowOpens Begin(Func<(GameHost host, string scene)?> make, CommandLine options, IReadOnlyList<IDesktopSubsystem> subsystems)
    {
        var w = new WhileWindowOpens(make, options, subsystems);
        w._window?.Accept();
        w._thread.Start();
        return w;
    }

    void Run(CommandLine options, IReadOnlyList<IDesktopSubsystem> subsystems)
    {
        try { Work(options, subsystems); }
        finally
        {
            _done = true;
            _window?.Wake();
        }
    }

    void Work(CommandLine options, IReadOnlyList<IDesktopSubsystem> subsystems)
    {
        GameHost host;
        string scene;
        try
        {
            if (_make() is not { } made) return;
            (host, scene) = made;
            Host = host;
            // The subsystems' set-up makes objects through the class-wide faces, which read this thread's host.
            host.MakeCurrent();
            foreach (var s in subsystems) s.Init(host, options);
        }
        catch (Exception e)
        {
            _setUpFailed = ExceptionDispatchInfo.Capture(e);
            return;
        }
        try
        {
            _scene = host.Scenes.Prepare(scene);
            if (_windowOpen) return;
            host.Scenes.LoadNow(_scene);
            _started = true;
            if (_windowOpen) return;
            // As the first draw would, so that it finds them merged.
            host.Render.RefreshStaticFlags();
            Batches.Update(host.Render, null);
        }
        catch (SceneDataException e) { _sceneFailed = e; }
        catch (Exception e) { _setUpFailed = ExceptionDispatchInfo.Capture(e); }
    }

    /// <summary>Tells the start-up thread the window is up: what is left of the start is the main thread's from here.</summary>
    public void WindowOpened() => _windowOpen = true;

    /// <summary>
    /// On the main thread, once the window is open: waits for the work, doing what it asks of the
    /// window's thread meanwhile; a subsystem or scene that failed throws here as it would have on
    /// the main thread. Returns the first scene's problem when its data is faulty, else null.
    /// </summary>
    public SceneDataException? Finish()
    {
        _windowOpen = true;
        _window?.Serve(() => _done);
        Wait();
        _setUpFailed?.Throw();
        return _sceneFailed;
    }

    /// <summary>After <see cref="Finish"/>: starts the first scene unless the start-up thread has (what it has not merged, the first draw does).</summary>
    public void Start(GameHost host)
    {
        if (!_started && _scene is not null) host.Scenes.LoadNow(_scene);
        _started = true;
    }

    /// <summary>Only waits for the work (before the subsystems it set up are disposed); what it still asks of the window's thread fails.</summary>
    public void Wait()
    {
        _window?.Close();
        _thread.Join();
    }
}
