using System.Runtime.ExceptionServices;
using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>
/// The start's work that needs no window, done on another thread while the main thread opens it
/// (the longest wait of the start): the subsystems' set-up, in their order (the sound device takes a
/// while to open), then the first scene's build. The host is left alone until <see cref="Finish"/>
/// hands it back; the scene is started on the main thread, where its objects wake.
/// </summary>
internal sealed class WhileWindowOpens
{
    // As much as the main thread gets: a scene build may recurse as deep as it would there.
    const int STACK_BYTES = 8 * 1024 * 1024;

    readonly Thread _thread;
    ExceptionDispatchInfo? _setUpFailed;
    SceneDataException? _sceneFailed;
    PreparedScene? _scene;

    WhileWindowOpens(GameHost host, CommandLine options, IReadOnlyList<IDesktopSubsystem> subsystems, string scene)
    {
        _thread = new Thread(() => Run(host, options, subsystems, scene), STACK_BYTES) { IsBackground = true, Name = "Start-up" };
    }

    public static WhileWindowOpens Begin(GameHost host, CommandLine options, IReadOnlyList<IDesktopSubsystem> subsystems, string scene)
    {
        var w = new WhileWindowOpens(host, options, subsystems, scene);
        w._thread.Start();
        return w;
    }

    void Run(GameHost host, CommandLine options, IReadOnlyList<IDesktopSubsystem> subsystems, string scene)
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
    /// Waits for the work; a subsystem or build that failed throws here as it would have on the main
    /// thread. Returns the scene ready to start, or null with <paramref name="problem"/> when its data is
    /// faulty.
    /// </summary>
    public PreparedScene? Finish(out SceneDataException? problem)
    {
        _thread.Join();
        _setUpFailed?.Throw();
        problem = _sceneFailed;
        return _scene;
    }

    /// <summary>Only waits for the work (before the subsystems it set up are disposed).</summary>
    public void Wait() => _thread.Join();
}
