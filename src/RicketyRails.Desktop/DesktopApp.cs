using Raylib_cs;
using RicketyRails.Engine;
using RicketyRails.Game;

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

    /// <summary>Runs the program with the content its hosts may name, made by <paramref name="makeContent"/> when first needed.</summary>
    public static int Run(string[] args, Func<ContentCatalog> makeContent)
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
        if (cl.Headless) return HeadlessRunner.Run(cl, makeContent());
        bool titleFirst = cl.ReplayPath is null && (cl.Scene ?? DEFAULT_SCENE) == DEFAULT_SCENE;
        // Started the usual way, nothing that making the host finds can stop the program (a missing title
        // only falls back to the sandbox), so the host is made on the start-up thread while the window
        // opens. A named scene or a replay is checked first, so a bad one stops the program before any window.
        bool hostMeanwhile = cl.ReplayPath is null && cl.Scene is null;
        ContentCatalog? content = hostMeanwhile ? null : Content(makeContent, titleFirst);
        ReplayFile? replay = null;
        if (cl.ReplayPath is not null && LoadCheckedReplay(cl, content!, out replay) is { } failed) return failed;
        if (replay is not null) cl.UseSize(replay.ScreenWidth, replay.ScreenHeight);
        // A given balance is for looking at the shop, a replay puts back the progress it started from:
        // neither may reach the player's own progress.
        using var scratch = (cl.Crystals is not null && cl.DataDir is null) || replay is not null ? new ScratchFolder("rr-check-") : null;
        string? dataDir = replay is not null ? scratch!.Path : cl.DataDir ?? scratch?.Path;
        string dataFolder = DataFolder.Resolve(dataDir);
        if (!CanKeepProgress(dataFolder, cl.DataDir)) return 2;
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"Rickety Rails needs a display: {noDisplay}.");
            return 2;
        }

        using var made = new MadeHost();
        int quality;
        Func<(GameHost host, string scene)?> make;
        if (hostMeanwhile)
        {
            // The window's multisampling follows the saved quality, so that one value is read before the host reads the file.
            quality = cl.Quality ?? SavedQuality(PreferenceStore.Peek(dataFolder, new DiskFileStore()));
            make = () => MakeHost(cl, Content(makeContent, titleFirst), replay, dataDir, dataFolder, quality, made);
        }
        else
        {
            if (MakeHost(cl, content!, replay, dataDir, dataFolder, null, made) is not { } ready) return 2;
            quality = ready.host.Render.QualityLevel;
            make = () => ready;
        }

        var textures = new GpuTextures();
        var subsystems = DesktopSubsystems.Create(cl, textures);
        // Set before the sound device opens on the start-up thread, which lowers it while it probes.
        Raylib.SetTraceLogLevel(DesktopWindow.RAYLIB_LOG_LEVEL);
        // Opening the window is the longest wait of the start: the sound device and the first scene are made meanwhile.
        var early = WhileWindowOpens.Begin(make, cl, subsystems);
        using var window = DesktopWindow.Open(cl, quality);
        early.WindowOpened();
        if (window is null)
        {
            early.Wait();
            foreach (var s in subsystems) s.Dispose();
            textures.Dispose();
            Console.Error.WriteLine("Rickety Rails: the window could not be opened (no usable OpenGL 3.3 display?)");
            return 3;
        }
        return RunLoop(cl, window, early, subsystems, textures, replay, titleFirst);
    }

    /// <summary>The content; when the title comes first, its pictures and sounds start being made on other threads at once.</summary>
    static ContentCatalog Content(Func<ContentCatalog> make, bool titleFirst)
    {
        var content = make();
        // Pictures and sounds made in code are painted and synthesised on other threads, not on the
        // main thread when they are first needed: the title's while the window opens, the rest once
        // the first frame is up (see RunLoop).
        if (titleFirst) ContentWarmUp.Start(content.WarmUpsFirst, ContentWarmUp.DefaultThreads);
        return content;
    }

    /// <summary>
    /// Makes the run's host, with its log, the progress it opens with and its quality (<paramref name="quality"/>
    /// when read ahead), and names the scene it starts in; null, after saying why, when the program must stop.
    /// </summary>
    static (GameHost host, string scene)? MakeHost(CommandLine cl, ContentCatalog content, ReplayFile? replay, string? dataDir, string dataFolder, int? quality, MadeHost made)
    {
        var options = replay is not null ? ReplayPlayer.Options(replay, dataDir!, content)
            : new HostOptions { Platform = Application.CurrentDesktopPlatform(), ScreenWidth = cl.Width, ScreenHeight = cl.Height, DataFolder = dataDir, Content = content };
        options.LogSinks.Add(new TextSink(Console.Error));
        var logFile = made.LogFile = new FileSink(Path.Combine(dataFolder, LOG_FILE_NAME), options.WallClock);
        options.LogSinks.Add(logFile);
        // Temporary files of writes cut off by a crash; safe because only one game runs per data folder at a time.
        AtomicFile.CleanStaleTemporaries(dataFolder);
        var host = made.Host = new GameHost(options, realClock: !cl.Scripted);
        if (replay is not null) ReplayPlayer.Prepare(host, replay);
        host.Render.QualityLevel = quality ?? cl.Quality ?? SavedQuality(host.Prefs);
        _ = RicketyRails.Game.GameOptions.Current; // volumes, bindings and a saved full screen from the start
        ScratchFolder.ApplyBalance(host, cl);

        string scene = replay?.Level ?? cl.Scene ?? DEFAULT_SCENE;
        if (!host.Scenes.Exists(scene))
        {
            if (cl.Scene is not null)
            {
                Console.Error.WriteLine($"Rickety Rails: --scene: no scene named '{scene}'");
                return null;
            }
            Log.Warning($"DesktopApp - scene '{scene}' is not there yet; showing '{FALLBACK_SCENE}'");
            scene = FALLBACK_SCENE;
        }
        return (host, scene);
    }

    /// <summary>The run's host and its log file, made on whichever thread; closed in that order when the run ends.</summary>
    sealed class MadeHost : IDisposable
    {
        public GameHost? Host;
        public FileSink? LogFile;

        public void Dispose()
        {
            Host?.Dispose();
            LogFile?.Dispose();
        }
    }

    /// <summary>Reads the replay and plays it headless first: one that no longer plays as recorded is reported, not shown.</summary>
    static int? LoadCheckedReplay(CommandLine cl, ContentCatalog content, out ReplayFile? replay)
    {
        replay = null;
        if (cl.DataDir is not null)
        {
            Console.Error.WriteLine("Rickety Rails: --replay plays in a scratch folder, so your progress is never touched; leave out --data-dir");
            return 2;
        }
        try { replay = ReplayPlayer.Load(cl.ReplayPath!); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Rickety Rails: --replay: {e.Message}");
            return 2;
        }
        if (ReplayPlayer.Play(replay, content).Problem is { } problem)
        {
            Console.Error.WriteLine($"Rickety Rails: --replay: '{cl.ReplayPath}': {problem}");
            return 1;
        }
        return null;
    }

    static int RunLoop(CommandLine cl, DesktopWindow window, WhileWindowOpens early, List<IDesktopSubsystem> subsystems,
        GpuTextures textures, ReplayFile? replay, bool titleWarmedUp)
    {
        SceneRenderer? renderer = null;
        RaylibInputSource? input = null;
        RenderTexture2D target = default;
        try
        {
            // What needs the window is made while the start-up thread may still be building the scene.
            renderer = new SceneRenderer(textures, early.Batches);
            foreach (var s in subsystems)
                if (s is UiRenderer ui) ui.ModelPass = renderer;
            if (cl.ScreenshotPath is not null) target = Raylib.LoadRenderTexture(cl.Width, cl.Height);
            // Between frames the window's input is sampled (see FramePacer); a script needs none of that.
            input = cl.InputPath is null ? new RaylibInputSource() : null;
            IInputSource? source = null;
            try { if (replay is null) source = (IInputSource?)input ?? ScriptedInputSource.Parse(File.ReadAllText(cl.InputPath!), Path.GetFileName(cl.InputPath!)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Rickety Rails: --input: {e.Message}");
                return 2;
            }
            var faulty = early.Finish();
            // Made on the start-up thread; none means making it said why the program stops.
            if (early.Host is not { } host) return 2;
            host.MakeCurrent();
            if (faulty is null)
            {
                try { early.Start(host); }
                catch (SceneDataException e) { faulty = e; }
            }
            if (faulty is not null)
            {
                Console.Error.WriteLine($"Rickety Rails: {faulty.Message}");
                return 2;
            }
            host.Input.Source = replay is not null ? new ReplayInputSource(host.Input.Source, replay.Frames, input!) : source!;

            // Scripted runs go as fast as they can; --no-vsync asks for no waiting at all.
            bool capped = !cl.Scripted && cl.VSync;
            Action sample = input is null ? Raylib.PollInputEvents : input.Sample;
            var pacer = new FramePacer(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double lastStart = -1.0 / 60.0;
            int frame = 0;
            while (!Raylib.WindowShouldClose() && !host.QuitRequested)
            {
                double start = clock.Elapsed.TotalSeconds;
                // A replay's frames last as long as they did when it was recorded.
                float dt = replay is not null && frame < replay.Frames ? replay.FrameTime(frame + 1)
                    : cl.Scripted ? 1f / 60f : (float)(start - lastStart);
                lastStart = start;
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                if (target.Id != 0) { w = target.Texture.Width; h = target.Texture.Height; }
                host.Screen.SetSize(w, h);
                foreach (var s in subsystems) s.BeforeFrame(host);
                host.Frame(dt);
                foreach (var s in subsystems) s.AfterFrame(host);
                window.HandleFullScreenKeys(host);

                bool last = cl.Frames is { } n && frame + 1 >= n;
                // A minimised or hidden window draws nothing (a scripted run's hidden window still renders its pictures).
                bool drawn = cl.Scripted || window.Visible;
                if (drawn) Draw(host, renderer, subsystems, textures, target, w, h);
                frame++;
                // The rest of the warm-up waits for the first frame, so the title gets every core until
                // it shows. Scripted runs (checks, pictures, tests) are short and go without it.
                if (frame == 1 && !cl.Scripted)
                    ContentWarmUp.Start(titleWarmedUp ? host.Content.WarmUpsLater : host.Content.WarmUps, ContentWarmUp.DefaultThreads);
                if (last)
                {
                    if (cl.ScreenshotPath is not null && !Screenshot.Save(target, cl.ScreenshotPath)) return 1;
                    break;
                }
                if (!drawn) pacer.Idle(HIDDEN_FRAME_SECONDS, sample);
                else if (capped) pacer.Wait(sample);
            }
            return 0;
        }
        finally
        {
            early.Wait();
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            foreach (var s in subsystems) s.Dispose();
            input?.Dispose();
            renderer?.Dispose();
            textures.Dispose();
        }
    }

    /// <summary>
    /// False (after saying why) when a folder named by --data-dir or the environment cannot hold
    /// progress: playing on would lose it. The platform's own folder failing is only a warning.
    /// </summary>
    internal static bool CanKeepProgress(string folder, string? commandLine)
    {
        if (DataFolder.Problem(folder) is not { } why) return true;
        if (DataFolder.Source(commandLine) is { } source)
        {
            Console.Error.WriteLine($"Rickety Rails: {source}: progress cannot be saved in '{folder}' - {why}");
            return false;
        }
        Console.Error.WriteLine($"Rickety Rails: warning: progress cannot be saved in '{folder}' - {why}");
        return true;
    }

    /// <summary>How long a frame of a hidden window sleeps: the game goes on slowly and wakes soon when shown.</summary>
    const double HIDDEN_FRAME_SECONDS = 0.05;

    static void Draw(GameHost host, SceneRenderer renderer, List<IDesktopSubsystem> subsystems, GpuTextures textures, RenderTexture2D target, int w, int h)
    {
        if (target.Id != 0) Raylib.BeginTextureMode(target); else Raylib.BeginDrawing();
        renderer.Render(host, Math.Max(1, w), Math.Max(1, h));
        foreach (var s in subsystems) s.Draw(host, w, h);
        textures.EndFrame();
        if (target.Id != 0)
        {
            Raylib.EndTextureMode();
            // Keep the window's event queue alive while drawing off screen.
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        else Raylib.EndDrawing();
    }

    static int SavedQuality(PreferenceStore prefs)
    {
        // The game's settings keep the chosen level under "Quality"; without one, the best look.
        return prefs.HasKey("Quality") ? prefs.GetInt("Quality") : QualitySettings.FANTASTIC;
    }
}
