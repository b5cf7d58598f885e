using System.Runtime.ExceptionServices;
using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>
/// The start's work that needs no window, done on another thread while the main thread opens it
/// (the longest wait of the start): the subsystems' set-up, in their order (the sound device takes a
/// while to open), then the first scene's build. The host is left alone until <see cref="Finish"/>
/// hands it back; the scene is started on the main thread, where its objects wake. Text measured as
/// the scene is built has its face loaded by the main thread (see <see cref="WindowThread"/>) once
/// the window is up.
/// </summary>
internal sealed class WhileWindowOpens
{
    // As much as the main thread gets: a scene build may recurse as deep as it would there.
    const int STACK_BYTES = 8 * 1024 * 1024;

    readonly Thread _thread;
    readonly WindowThread? _window;
    volatile bool _done;
    ExceptionDispatchInfo? _setUpFailed;
    SceneDataException? _sceneFailed;
    PreparedScene? _scene;

    WhileWindowOpens(GameHost host, CommandLine options, IReadOnlyList<IDesktopSubsystem> subsystems, string scene)
    {
        _window = subsystems.OfType<UiRenderer>().FirstOrDefault()?.Window;
        _thread = new Thread(() => Run(host, options, subsystems, scene), STACK_BYTES) { IsBackground = true, Name = "Start-up" };
    }

    public static WhileWindowOpens Begin(GameHost host, CommandLine options, IReadOnlyList<IDesktopSubsystem> subsystems, string scene)
    {
        var w = new WhileWindowOpens(host, options, subsystems, scene);
        w._window?.Accept();
        w._thread.Start();
        return w;
    }

    void Run(GameHost host, CommandLine options, IReadOnlyList<IDesktopSubsystem> subsystems, string scene)
    {
        try { Work(host, options, subsystems, scene); }
        finally
        {
            _done = true;
            _window?.Wake();
        }
    }

    void Work(GameHost host, CommandLine options, IReadOnlyList<IDesktopSubsystem> subsystems, string scene)
    {
        try
        {
            foreach (var s in subsystems) s.Init(host, options);
        }
        catch (Exception e)
        {
            _setUpFailed = ExceptionDispatchInfo.Capture(e);
            return;
        }
        try { _scene = host.Scenes.Prepare(scene); }
        catch (SceneDataException e) { _sceneFailed = e; }
        catch (Exception e) { _setUpFailed = ExceptionDispatchInfo.Capture(e); }
    }

    /// <summary>
    /// On the main thread, once the window is open: waits for the work, doing what it asks of the
    /// window's thread meanwhile; a subsystem or build that failed throws here as it would have on
    /// the main thread. Returns the scene ready to start, or null with <paramref name="problem"/> when
    /// its data is faulty.
    /// </summary>
    public PreparedScene? Finish(out SceneDataException? problem)
    {
        _window?.Serve(() => _done);
        Wait();
        _setUpFailed?.Throw();
        problem = _sceneFailed;
        return _scene;
    }

    /// <summary>Only waits for the work (before the subsystems it set up are disposed); what it still asks of the window's thread fails.</summary>
    public void Wait()
    {
        _window?.Close();
        _thread.Join();
    }
}
