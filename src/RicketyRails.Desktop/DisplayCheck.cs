using System.Runtime.InteropServices;

namespace RicketyRails.Desktop;

/// <summary>
/// Finds out before the window opens whether it can: raylib goes on after its window system fails
/// to start and crashes in its first GL call, so a missing, stale or unreachable display must be
/// caught here. Its Linux build talks to X only (Wayland sessions reach it through their X server).
/// </summary>
internal static unsafe class DisplayCheck
{
    const string X_LIBRARY = "libX11.so.6";

    /// <summary>Null when a window can be opened; otherwise why not, for the player.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "only WAYLAND_DISPLAY is set, and the window needs an X display (DISPLAY, as its X server sets it)";
        }
        // Left loaded: the window library loads it next, and finds it ready.
        if (!NativeLibrary.TryLoad(X_LIBRARY, out nint lib)) return $"the X library ({X_LIBRARY}) is not installed";
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out nint close))
            return $"the X library ({X_LIBRARY}) is not usable";
        // The same connection the window library makes: the display named by DISPLAY.
        nint connection = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
        if (connection == 0) return $"the X display '{display}' (DISPLAY) cannot be opened";
        _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
        return null;
    }
}
