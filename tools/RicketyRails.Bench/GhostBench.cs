using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RicketyRails.Desktop;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// What the ghost costs to draw: LevelCheck's recorded run played and drawn in a hidden window from
/// the tap on, the ghost of the same run drawn beside the cart and not drawn by turns; milliseconds,
/// draw calls and bytes per frame of each.
/// </summary>
public sealed class GhostBench : IBenchCommand
{
    public string Name => "ghost";
    public string Help => "[--frames N]: the ghost's drawing: N frames (400) of LevelCheck's run drawn with and without its ghost, ms, draw calls and bytes per frame (needs a display)";

    readonly record struct Ride(int frames, double ms, long calls, long bytes);

    public int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("ghost: needs a display (DISPLAY is not set); run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        int measured = 400;
        int at = Array.IndexOf(args, "--frames");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out measured) || measured < 1))
        {
            Console.Error.WriteLine("ghost: --frames needs a whole number of 1 or more");
            return 2;
        }
        string root = Path.Combine(Path.GetTempPath(), "rr-bench-ghost-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            var best = RecordBest(Path.Combine(root, "record"));
            if (best is null) { Console.Error.WriteLine("ghost: LevelCheck's recorded run left no best run"); return 1; }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(best.ScreenWidth, best.ScreenHeight, "Rickety Rails - ghost bench");
            if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("ghost: the window could not be opened"); return 3; }
            Raylib.SetTargetFPS(0);
            try
            {
                using var textures = new GpuTextures();
                using var renderer = new SceneRenderer(textures);
                // A short first ride warms the shaders and caches. Then one ride, the ghost drawn and not
                // drawn by turns of 20 frames, so the machine's changing load falls on both alike.
                Draw(best, Path.Combine(root, "warm"), renderer, textures, 60);
                var (with, without) = Draw(best, Path.Combine(root, "ride"), renderer, textures, measured);
                foreach (var (name, r) in new[] { ("with the ghost", with), ("without", without) })
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {r.frames} frames, {r.ms / r.frames:F2} ms, {r.calls / r.frames} draw calls, {r.bytes / r.frames} B allocated per frame"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"ghost: {(with.ms / with.frames) - (without.ms / without.frames):+0.00;-0.00} ms and {(with.calls / with.frames) - (without.calls / without.frames):+0;-0} draw calls per frame, {with.bytes / with.frames} B allocated per frame"));
                return 0;
            }
            finally { Raylib.CloseWindow(); }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static ReplayFile? RecordBest(string dir)
    {
        string content = ContentFolder.Find(Array.Empty<string>()) ?? "content";
        string script = File.ReadAllText(Path.Combine(content, "levels", "solutions", LevelContent.LEVEL_CHECK + ".txt"));
        using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = dir, Platform = RuntimePlatform.LinuxPlayer });
        host.Input.Source = ScriptedInputSource.Parse(script);
        host.Scenes.LoadNow(LevelContent.LEVEL_CHECK);
        host.RunUntil(() => host.Scenes.Active.name != LevelContent.LEVEL_CHECK, 4000);
        host.MakeCurrent();
        return ReplayStore.LoadBest(LevelContent.LEVEL_CHECK);
    }

    static (Ride with, Ride without) Draw(ReplayFile best, string dir, SceneRenderer renderer, GpuTextures textures, int measured)
    {
        using var host = new GameHost(ReplayPlayer.Options(best, dir, GameContent.Catalog()));
        ReplayPlayer.Prepare(host, best);
        host.Files.WriteAtomic(Path.Combine(dir, ReplayStore.FOLDER, LevelContent.LEVEL_CHECK + ReplayStore.BEST), System.Text.Encoding.UTF8.GetBytes(best.Write()));
        host.Scenes.LoadNow(best.Level);
        host.MakeCurrent();
        var records = GameObject.FindObjectOfType<LevelRecords>()!;
        int f = 0;
        // Headless up to the tap: only the ride is drawn.
        while (!records.Running && f < best.Frames) host.Frame(best.FrameTime(++f));
        host.Frame(best.FrameTime(++f));
        host.MakeCurrent();
        var ghost = GameObject.FindObjectOfType<GhostCart>()!;
        // A few frames drawn first: the ghost's mesh goes to the graphics card on the first.
        for (int i = 0; i < 5; i++)
        {
            host.Frame(best.FrameTime(++f));
            Raylib.BeginDrawing();
            renderer.Render(host, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            textures.EndFrame();
            Raylib.EndDrawing();
        }
        long[] ticks = new long[2], calls = new long[2], bytes = new long[2];
        int[] frames = new int[2];
        var sw = new Stopwatch();
        for (int n = 0; records.Running && f < best.Frames && n < 2 * measured; n++)
        {
            int way = n / 20 % 2; // 0 with the ghost, 1 without
            long at = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Frame(best.FrameTime(++f));
            // Not drawn: moved out of sight after its frame placed it (turning it off would rebuild the renderer's lists).
            if (way == 1) ghost.transform.position += new System.Numerics.Vector3(0f, 0f, -100000f);
            Raylib.BeginDrawing();
            renderer.Render(host, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            textures.EndFrame();
            Raylib.EndDrawing();
            sw.Stop();
            ticks[way] += sw.ElapsedTicks;
            bytes[way] += GC.GetAllocatedBytesForCurrentThread() - at;
            calls[way] += renderer.DrawCalls;
            frames[way]++;
        }
        Ride Of(int w) => new(Math.Max(1, frames[w]), ticks[w] * 1000.0 / Stopwatch.Frequency, calls[w], bytes[w]);
        return (Of(0), Of(1));
    }
}
