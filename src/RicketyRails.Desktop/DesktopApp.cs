using Raylib_cs;
using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>Opens the window and runs the engine's frame loop with real frame times.</summary>
public static class DesktopApp
{
    public static int Run(string[] args)
    {
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Rickety Rails needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set.");
            return 2;
        }
        var options = new HostOptions { Platform = Application.CurrentDesktopPlatform() };
        options.LogSinks.Add(new TextSink(Console.Error));
        using var host = new GameHost(options, realClock: true);

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Rickety Rails");
        host.Audio.AttachBackend(RaylibAudioBackend.Open());
        try
        {
            while (!Raylib.WindowShouldClose() && !host.QuitRequested)
            {
                host.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                host.Frame(Raylib.GetFrameTime());
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(30, 24, 20, 255));
                Raylib.EndDrawing();
            }
        }
        finally
        {
            host.Audio.Shutdown();
            Raylib.CloseWindow();
        }
        return 0;
    }
}
