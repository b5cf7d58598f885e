using System.Diagnostics;
using System.Globalization;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>A level loaded from its file: parse, expand, build tracks, meshes and scenery, adopt.</summary>
public sealed class LevelLoadBench : IBenchCommand
{
    public string Name => "levelload";
    public string Help => "[LEVEL|--all]: a level (LevelCheck) loaded from its file, ms per load, best of five after a warm-up; --all times each of the game's levels, the load that builds the scenery (the first from the map, the figure of the last line) and a restart's, which copies it";

    public int Run(string[] args)
    {
        List<string> levels;
        if (args.Contains("--all"))
        {
            string? content = ContentFolder.Find(args);
            if (ContentFolder.Missing(content)) return 2;
            levels = SolveCommand.GameLevels(content!);
        }
        else levels = new List<string> { args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? LevelContent.LEVEL_CHECK };
        string dir = Path.Combine(Path.GetTempPath(), "rr-bench-levelload-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = dir });
            host.MakeCurrent();
            foreach (var level in levels)
            {
                if (host.Scenes.Exists(level)) continue;
                Console.Error.WriteLine($"levelload: no level named '{level}'");
                return 2;
            }
            // A player has been through the title and the map before the first level, and the code
            // every level shares is compiled by then: one load of each first, so the first level
            // timed is not charged for it.
            foreach (var level in levels)
            {
                SceneryCache.Forget();
                host.Scenes.LoadNow(level);
            }
            double slowest = 0;
            string slowestName = "";
            foreach (var level in levels)
            {
                double best = double.MaxValue, building = double.MaxValue;
                var sw = new Stopwatch();
                // A warm-up, five loads as a restart makes them (the scenery copied from the last
                // load), then three that build the scenery afresh as the first entry from the map does.
                for (int i = 0; i < 9; i++)
                {
                    bool fresh = i >= 6;
                    if (fresh) SceneryCache.Forget();
                    sw.Restart();
                    host.Scenes.LoadNow(level);
                    sw.Stop();
                    if (GameObject.FindObjectOfType<MainGameControl>() is null)
                    {
                        Console.Error.WriteLine($"levelload: {level} did not load (see the log)");
                        return 1;
                    }
                    if (fresh) building = Math.Min(building, sw.Elapsed.TotalMilliseconds);
                    else if (i > 0) best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
                }
                if (!args.Contains("--all"))
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"levelload: {best:F1} ms"));
                    return 0;
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level}: {best:F1} ms (building its scenery {building:F1} ms)"));
                // The first entry from the map builds the scenery: that is the wait a player sees.
                if (building > slowest) { slowest = building; slowestName = level; }
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"levelload: {levels.Count} levels, slowest {slowest:F1} ms ({slowestName})"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>
/// LevelCheck played headless to its finish by a script (tap to start, the jump over the gap, the
/// tap on the level-clear sign), twice in one session: the first ride fills pools and caches, the
/// second is measured - time per frame of the ride to the finish, and bytes allocated per frame
/// from the tap to start through the finish and the sign up to the map's load, with checkpoints,
/// pickups and the state changes inside the measured stretch.
/// </summary>
public sealed class LevelBench : IBenchCommand
{
    public string Name => "level";
    public string Help => "LevelCheck played to its finish (twice, the second measured): us per frame, bytes per frame ('trace' lists the frames that allocate)";

    /// <summary>Frames count from the level's load: tap to start, the jump over the gap, the tap on the level-clear sign.</summary>
    public static readonly (int frame, string line)[] SCRIPT = { (620, "tap 640 360"), (1138, "down 1100 400"), (1150, "up"), (2200, "tap 640 520") };

    readonly record struct Ride(double us, long bytesPerFrame, int frames, int allocating, string summary, double finishMs, double closeMs);

    public int Run(string[] args)
    {
        bool trace = args.Contains("trace");
        int rounds = trace ? 1 : args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        Ride best = new(double.MaxValue, long.MaxValue, 0, 0, "", 0, 0);
        Ride first = best;
        var finishes = new List<(double finish, double close)>();
        for (int r = 0; r < rounds; r++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "rr-bench-level-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + r.ToString(CultureInfo.InvariantCulture));
            using (var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = dir, Platform = RuntimePlatform.LinuxPlayer }))
            {
                host.MakeCurrent();
                SaveLoad.SetRatingPrompted();
                first = Play(host, false);
                var second = Play(host, trace);
                finishes.Add((second.finishMs, second.closeMs));
                if (second.us < best.us) best = second with { bytesPerFrame = Math.Min(second.bytesPerFrame, best.bytesPerFrame) };
                else best = best with { bytesPerFrame = Math.Min(second.bytesPerFrame, best.bytesPerFrame) };
            }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first ride of a session: {first.bytesPerFrame} B allocated per frame, {first.allocating} of {first.frames} frames allocating"));
        Console.WriteLine(best.summary);
        // The finish saves progress, records and the run; the frame the map loads closes the level (its replay).
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"finish frame: {string.Join(", ", finishes.Select(f => f.finish.ToString("F2", CultureInfo.InvariantCulture)))} ms; the map's loading frame: {string.Join(", ", finishes.Select(f => f.close.ToString("F2", CultureInfo.InvariantCulture)))} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level: {best.us:F1} us per frame, {best.bytesPerFrame} B allocated per frame"));
        return 0;
    }

    static Ride Play(GameHost host, bool trace)
    {
        SaveLoad.SetMidPointReached(0);
        host.Scenes.LoadNow(LevelContent.LEVEL_CHECK);
        int loaded = host.Time.frameCount;
        host.Input.Source = ScriptedInputSource.Parse(string.Join('\n', SCRIPT.Select(e => string.Create(CultureInfo.InvariantCulture, $"{loaded + e.frame} {e.line}"))), "level-bench");
        // The intro and the wait for the tap settle; the measured stretch is the ride.
        host.RunFrames(640);
        GC.Collect();
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        int frames = 0, allocating = 0;
        var control = GameObject.FindObjectOfType<MainGameControl>()!;
        double slowest = 0;
        int slowestFrame = 0;
        var frameClock = new Stopwatch();
        void Traced(long grew)
        {
            if (frameClock.Elapsed.TotalMilliseconds > slowest) { slowest = frameClock.Elapsed.TotalMilliseconds; slowestFrame = host.Time.frameCount - loaded; }
            if (trace && frameClock.Elapsed.TotalMilliseconds > 2.0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {host.Time.frameCount - loaded}: {frameClock.Elapsed.TotalMilliseconds:F2} ms, {control.CurrentState}"));
            if (grew > 0) allocating++;
            if (trace && grew > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {host.Time.frameCount - loaded}: {grew} B, {control.CurrentState}, checkpoint {SaveLoad.GetMidPointReached()}, crystals {control.NumCrystals}"));
        }
        double finishMs = 0, closeMs = 0;
        while (frames < 2000 && control.CurrentState != MainGameControlState.ReachedFinish)
        {
            long at = GC.GetAllocatedBytesForCurrentThread();
            frameClock.Restart();
            host.Frame(1f / 60f);
            frameClock.Stop();
            frames++;
            finishMs = frameClock.Elapsed.TotalMilliseconds;
            Traced(GC.GetAllocatedBytesForCurrentThread() - at);
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        string summary = string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames to the finish ({allocating} of them allocated), state {control.CurrentState}, checkpoint {SaveLoad.GetMidPointReached()}, crystals {control.NumCrystals}, lives {control.NumLives}");
        // The finish goes on to the map: the sign, its tap, the roll out. The frame the map loads is the map's.
        string scene = host.Scenes.Active.name;
        int after = 0, allocatingBefore = allocating;
        while (after < 900)
        {
            long at = GC.GetAllocatedBytesForCurrentThread();
            frameClock.Restart();
            host.Frame(1f / 60f);
            frameClock.Stop();
            long grew = GC.GetAllocatedBytesForCurrentThread() - at;
            if (host.Scenes.Active.name != scene)
            {
                closeMs = frameClock.Elapsed.TotalMilliseconds;
                break;
            }
            after++;
            bytes += grew;
            Traced(grew);
        }
        host.RunFrames(900 - after);
        summary += string.Create(CultureInfo.InvariantCulture, $", then {after} frames on to the map ({allocating - allocatingBefore} allocated), slowest frame {slowest:F2} ms (frame {slowestFrame}), then scene {host.Scenes.Active.name}");
        frames += after;
        return new Ride(sw.Elapsed.TotalMilliseconds * 1000.0 / (frames - after), bytes / frames, frames, allocating, summary, finishMs, closeMs);
    }
}
