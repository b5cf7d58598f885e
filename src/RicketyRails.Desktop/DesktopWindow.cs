using Raylib_cs;
using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>The game window: opened resizable with vsync, full screen on F11 or Alt+Enter, closed at dispose.</summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>raylib reports warnings and errors only; its information lines are noise to a player.</summary>
    public const TraceLogLevel RAYLIB_LOG_LEVEL = TraceLogLevel.Warning;

    bool _closed;

    DesktopWindow() { }

    /// <summary>Opens the window (hidden for scripted runs); null when raylib could not. Set <see cref="RAYLIB_LOG_LEVEL"/> first.</summary>
    public static DesktopWindow? Open(CommandLine cl, int quality)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (cl.VSync) flags |= ConfigFlags.VSyncHint;
        // Multisampling costs most on software renderers; the fast level goes without.
        if (quality >= QualitySettings.FANTASTIC) flags |= ConfigFlags.Msaa4xHint;
        if (cl.Scripted) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(cl.Width, cl.Height, DesktopApp.TITLE);
        if (!Raylib.IsWindowReady()) return null;
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        return new DesktopWindow();
    }

    /// <summary>False while minimised or hidden: nothing on screen to draw for.</summary>
    public bool Visible => !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden();

    /// <summary>F11 or Alt+Enter toggle full screen; so does game code setting <see cref="Screen.fullScreen"/>.</summary>
    public void HandleFullScreenKeys(GameHost host)
    {
        var input = host.Input;
        bool altEnter = input.Source is RaylibInputSource raylib && raylib.TakeAltEnter();
        bool toggle = input.GetKeyDown("f11") || altEnter;
        bool current = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        bool wanted = toggle ? !current : host.Screen.fullScreen;
        if (wanted != current) Raylib.ToggleBorderlessWindowed();
        host.Screen.fullScreen = wanted;
        // A key toggle is the player's choice too: keep it for the next start, not only once the options open.
        if (toggle) RicketyRails.Game.GameOptions.Current.Follow(wanted);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Raylib.CloseWindow();
    }
}
