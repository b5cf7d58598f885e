namespace RicketyRails.Engine;

/// <summary>The drawing surface of one host: size in pixels and the platform's screen settings.</summary>
public sealed class ScreenState
{
    public int width { get; internal set; } = 1280;
    public int height { get; internal set; } = 720;
    public float dpi { get; set; } = 96f;
    public bool fullScreen { get; set; }

    /// <summary>Seconds before the screen dims; <see cref="Screen.NeverSleep"/> keeps it on.</summary>
    public int sleepTimeout { get; set; } = -2;

    /// <summary>Sets the size (the backend calls this when the window changes; tests call it for odd sizes).</summary>
    public void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}

public static class Screen
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    static ScreenState S => GameHost.Require().Screen;
    public static int width => S.width;
    public static int height => S.height;
    public static float dpi => S.dpi;
    public static bool fullScreen { get => S.fullScreen; set => S.fullScreen = value; }
    public static int sleepTimeout { get => S.sleepTimeout; set => S.sleepTimeout = value; }
}

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, Headless }

/// <summary>The running platform and quitting.</summary>
public static class Application
{
    public static RuntimePlatform platform => GameHost.Require().Options.Platform;

    /// <summary>Touch platforms get touch input; keyboards get the keyboard input.</summary>
    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static string persistentDataPath => GameHost.Require().DataFolder;

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => GameHost.Require().QuitRequested = true;

    public static RuntimePlatform CurrentDesktopPlatform()
        => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
         : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
         : RuntimePlatform.LinuxPlayer;
}
