using Raylib_cs;
using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>
/// Opens the window and runs the engine's frame loop: real frame times (fixed 1/60 s steps for
/// --frames and --screenshot), input from raylib, the scene drawn by <see cref="SceneRenderer"/>,
/// F11 or Alt+Enter for full screen, clean quit on closing the window.
/// </summary>
public static class DesktopApp
{
    public const string TITLE = "Rickety Rails";
    public const string DEFAULT_SCENE = "StartScreen";
    public const string FALLBACK_SCENE = "Sandbox"; // the playable test ground, until the title screen exists
    public const string LOG_FILE_NAME = "game.log";

    /// <summary>Runs the program with the content its hosts may name.</summary>
    public static int Run(string[] args, ContentCatalog content)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"Rickety Rails: {e.Message}");
            Console.Error.WriteLine(CommandLine.USAGE);
            return 2;
        }
        if (cl.Help) { Console.WriteLine(CommandLine.USAGE); return 0; }
        if (cl.Headless) return HeadlessRunner.Run(cl, content);
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"Rickety Rails needs a display: {noDisplay}.");
            return 2;
        }

        // A given balance is for looking at the shop: it must not reach the player's own progress.
        using var scratch = cl.Crystals is not null && cl.DataDir is null ? new ScratchFolder("rr-check-") : null;
        string? dataDir = cl.DataDir ?? scratch?.Path;
        var options = new HostOptions { Platform = Application.CurrentDesktopPlatform(), ScreenWidth = cl.Width, ScreenHeight = cl.Height, DataFolder = dataDir, Content = content };
        options.LogSinks.Add(new TextSink(Console.Error));
        string dataFolder = DataFolder.Resolve(dataDir);
        using var logFile = new FileSink(Path.Combine(dataFolder, LOG_FILE_NAME));
        options.LogSinks.Add(logFile);
        // Temporary files of writes cut off by a crash; safe because only one game runs per data folder at a time.
        AtomicFile.CleanStaleTemporaries(dataFolder);
        using var host = new GameHost(options, realClock: !cl.Scripted);
        host.Render.QualityLevel = cl.Quality ?? SavedQuality(host);
        ScratchFolder.ApplyBalance(host, cl);

        string scene = cl.Scene ?? DEFAULT_SCENE;
        if (!host.Scenes.Exists(scene))
        {
            if (cl.Scene is not null)
            {
                Console.Error.WriteLine($"Rickety Rails: --scene: no scene named '{scene}'");
                return 2;
            }
            Log.Warning($"DesktopApp - scene '{scene}' is not there yet; showing '{FALLBACK_SCENE}'");
            scene = FALLBACK_SCENE;
        }

        using var window = DesktopWindow.Open(cl, host.Render.QualityLevel);
        if (window is null)
        {
            Console.Error.WriteLine("Rickety Rails: the window could not be opened (no usable OpenGL 3.3 display?)");
            return 3;
        }
        return RunLoop(host, cl, window, scene);
    }

    static int RunLoop(GameHost host, CommandLine cl, DesktopWindow window, string scene)
    {
        using var textures = new GpuTextures();
        var subsystems = DesktopSubsystems.Create(cl, textures);
        using var renderer = new SceneRenderer(textures);
        RenderTexture2D target = default;
        try
        {
            foreach (var s in subsystems)
            {
                s.Init(host, cl);
                if (s is UiRenderer ui) ui.ModelPass = renderer;
            }
            try { host.Input.Source = cl.InputPath is null ? new RaylibInputSource() : ScriptedInputSource.Parse(File.ReadAllText(cl.InputPath), Path.GetFileName(cl.InputPath)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Rickety Rails: --input: {e.Message}");
                return 2;
            }
            try { host.Scenes.LoadNow(scene); }
            catch (SceneDataException e)
            {
                Console.Error.WriteLine($"Rickety Rails: {e.Message}");
                return 2;
            }

            if (cl.ScreenshotPath is not null) target = Raylib.LoadRenderTexture(cl.Width, cl.Height);
            int frame = 0;
            while (!Raylib.WindowShouldClose() && !host.QuitRequested)
            {
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                if (target.Id != 0) { w = target.Texture.Width; h = target.Texture.Height; }
                host.Screen.SetSize(w, h);
                float dt = cl.Scripted ? 1f / 60f : Raylib.GetFrameTime();
                foreach (var s in subsystems) s.BeforeFrame(host);
                host.Frame(dt);
                foreach (var s in subsystems) s.AfterFrame(host);
                window.HandleFullScreenKeys(host);

                bool last = cl.Frames is { } n && frame + 1 >= n;
                if (target.Id != 0) Raylib.BeginTextureMode(target); else Raylib.BeginDrawing();
                if (!window.Minimized)
                {
                    renderer.Render(host, Math.Max(1, w), Math.Max(1, h));
                    foreach (var s in subsystems) s.Draw(host, w, h);
                    textures.EndFrame();
                }
                if (target.Id != 0)
                {
                    Raylib.EndTextureMode();
                    // Keep the window's event queue alive while drawing off screen.
                    Raylib.BeginDrawing();
                    Raylib.EndDrawing();
                }
                else Raylib.EndDrawing();
                if (window.Minimized) Thread.Sleep(10);
                frame++;
                if (last)
                {
                    if (cl.ScreenshotPath is not null && !Screenshot.Save(target, cl.ScreenshotPath)) return 1;
                    break;
                }
            }
            return 0;
        }
        finally
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            foreach (var s in subsystems) s.Dispose();
        }
    }

    static int SavedQuality(GameHost host)
    {
        // The game's settings keep the chosen level under "Quality"; without one, the best look.
        var prefs = host.Prefs;
        return prefs.HasKey("Quality") ? prefs.GetInt("Quality") : QualitySettings.FANTASTIC;
    }
}
