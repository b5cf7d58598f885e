using System.Globalization;
using System.Text.Json;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Desktop;

/// <summary>
/// Runs a scene in the headless host (fixed 1/60 s frames, no window, no sound) with no input or a
/// scripted input file, and optionally prints a JSON report of the player's cart as the last line.
/// Progress goes to a fresh temporary folder unless --data-dir names one, so runs repeat exactly.
/// </summary>
public static class HeadlessRunner
{
    public const float FRAME_TIME = 1f / 60f;

    public static int Run(CommandLine cl, ContentCatalog content)
    {
        if (cl.ReplayPath is not null) return RunReplay(cl.ReplayPath, cl.Report, content);
        string scene = cl.Scene ?? DesktopApp.DEFAULT_SCENE;
        string dataDir = cl.DataDir is null
            ? Path.Combine(Path.GetTempPath(), "rr-headless-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture))
            : Path.GetFullPath(cl.DataDir);
        if (cl.DataDir is not null && !DesktopApp.CanKeepProgress(dataDir, cl.DataDir)) return 2;
        var options = new HostOptions { Platform = Application.CurrentDesktopPlatform(), ScreenWidth = cl.Width, ScreenHeight = cl.Height, DataFolder = dataDir, Content = content };
        options.LogSinks.Add(new TextSink(Console.Error));
        using var host = new GameHost(options);
        ScratchFolder.ApplyBalance(host, cl);
        _ = RicketyRails.Game.GameOptions.Current; // the saved bindings drive a scripted run as they would the window
        if (cl.InputPath is not null)
        {
            try { host.Input.Source = ScriptedInputSource.Parse(File.ReadAllText(cl.InputPath), Path.GetFileName(cl.InputPath)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Rickety Rails: --input: {e.Message}");
                return 2;
            }
        }
        if (!host.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"Rickety Rails: --scene: no scene named '{scene}'");
            return 2;
        }
        try { host.Scenes.LoadNow(scene); }
        catch (SceneDataException e)
        {
            Console.Error.WriteLine($"Rickety Rails: {e.Message}");
            return 2;
        }
        var stats = CartStats.Attach(host);
        host.RunFrames(cl.Frames ?? 1, FRAME_TIME);
        // Saves still on their way to the scratch folder would make it again behind the removal.
        host.Files.Flush();
        if (cl.DataDir is null) TryDelete(dataDir);
        if (cl.Report) Console.WriteLine(Report(host, stats));
        return 0;
    }

    /// <summary>Plays a replay in a scratch folder; an out-of-date one is named on the error stream and exits 1.</summary>
    static int RunReplay(string path, bool report, ContentCatalog content)
    {
        ReplayFile replay;
        try { replay = ReplayPlayer.Load(path); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Rickety Rails: --replay: {e.Message}");
            return 2;
        }
        var outcome = ReplayPlayer.Play(replay, content);
        if (report && outcome.Report.Length > 0) Console.WriteLine(outcome.Report);
        if (outcome.Problem is { } problem)
        {
            Console.Error.WriteLine($"Rickety Rails: --replay: '{path}': {problem}");
            return 1;
        }
        return 0;
    }

    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>One JSON object: the scene, frames run, and the cart's position, speed, state, jumps and landings.</summary>
    public static string Report(GameHost host, CartStats stats)
    {
        host.MakeCurrent();
        var car = GameObject.FindObjectOfType<CoasterCar>();
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("scene", host.Scenes.Active.name);
            w.WriteNumber("frames", host.Time.frameCount);
            if (car is null) w.WriteNull("cart");
            else
            {
                var p = car.transform.position;
                w.WriteStartArray("position");
                w.WriteNumberValue(Math.Round(p.X, 4)); w.WriteNumberValue(Math.Round(p.Y, 4)); w.WriteNumberValue(Math.Round(p.Z, 4));
                w.WriteEndArray();
                w.WriteNumber("speed", Math.Round(car.speed, 4));
                w.WriteString("state", car.state is { HasState: true } fsm ? StateName(fsm) : "none");
                w.WriteString("track", car.track?.gameObject.name);
                w.WriteNumber("jumps", car.JumpCount);
                w.WriteNumber("landings", car.LandingCount);
            }
            // A level also reports its controller: the state, the working counts and the checkpoint reached.
            var level = GameObject.FindObjectOfType<MainGameControl>();
            if (level is not null)
            {
                w.WriteString("levelState", level.CurrentState.ToString());
                w.WriteNumber("lives", level.NumLives);
                w.WriteNumber("crystals", level.NumCrystals);
                w.WriteNumber("checkpoint", SaveLoad.GetMidPointReached());
            }
            w.WriteNumber("errors", stats.Errors);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static string StateName(CartActionFSM fsm) => fsm.Current switch
    {
        OnTrackAction => nameof(action.onTrack),
        JumpingAction => nameof(action.jumping),
        BounceAction => nameof(action.bounce),
        FallingAction => nameof(action.falling),
        DyingAction => nameof(action.dying),
        JetPackAction => nameof(action.jetPack),
        _ => fsm.Current.GetType().Name,
    };

    /// <summary>Counts logged errors during the run.</summary>
    public sealed class CartStats : ILogSink
    {
        public int Errors { get; private set; }
        public static CartStats Attach(GameHost host)
        {
            var s = new CartStats();
            host.Log.AddSink(s);
            return s;
        }
        public void Write(LogLevel level, string message) { if (level == LogLevel.Error) Errors++; }
        public void Write(LogLevel level, ReadOnlySpan<char> message) { if (level == LogLevel.Error) Errors++; }
    }
}
