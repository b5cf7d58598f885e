using System.Diagnostics;
using System.Globalization;
using RicketyRails.Desktop;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// What a kept best run costs a level's opening, headless: each level's solution is ridden once to
/// keep a best, then the level is opened in a new game (the player's next session, the ghost's run
/// read and its cart merged) and again in it (a restart after a crash), beside a new game that has
/// no best; bytes and milliseconds of the opening's first frames.
/// </summary>
public sealed class GhostStartBench : IBenchCommand
{
    public string Name => "ghoststart";
    public string Help => "[LEVEL ...]: a level's first frames with a kept best run (Cave1 Lava1 LevelCheck): without a best, the first ride with one and a restart, B and ms";

    // The frames the opening is measured over: the ghost's start is on the first.
    const int FRAMES = 2;

    public int Run(string[] args)
    {
        string content = ContentFolder.Find(Array.Empty<string>()) ?? "content";
        var levels = args.Length > 0 ? args : new[] { "Cave1", "Lava1", LevelContent.LEVEL_CHECK };
        string root = Path.Combine(Path.GetTempPath(), "rr-bench-ghoststart-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            foreach (string level in levels)
            {
                string file = Path.Combine(content, "levels", SolutionFile.FOLDER, level + ".txt");
                if (!File.Exists(file)) { Console.Error.WriteLine($"ghoststart: no solution for '{level}' ({file})"); return 2; }
                var solution = SolutionFile.Parse(File.ReadAllText(file), level + ".txt");
                string kept = Path.Combine(root, level, "kept"), none = Path.Combine(root, level, "none");
                Ride(solution, kept);
                if (!File.Exists(Path.Combine(kept, ReplayStore.FOLDER, level + ReplayStore.BEST)))
                {
                    Console.Error.WriteLine($"ghoststart: {level}'s solution left no best run");
                    return 1;
                }
                // A first opening of each kind warms the code, as the map's first visit does.
                using (var warm = Host(kept)) Open(warm, level);
                using (var warm = Host(none)) Open(warm, level);
                long withoutBytes, firstBytes, againBytes;
                double withoutMs, firstMs, againMs;
                using (var host = Host(none)) (withoutBytes, withoutMs) = Open(host, level);
                int samples;
                using (var host = Host(kept))
                {
                    (firstBytes, firstMs) = Open(host, level);
                    (againBytes, againMs) = Open(host, level);
                    host.MakeCurrent();
                    samples = GameObject.FindObjectOfType<GhostCart>()?.Samples ?? 0;
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{level}: first {FRAMES} frames without a best {withoutBytes} B {withoutMs:F2} ms; with a best of {samples} samples, first ride {firstBytes} B {firstMs:F2} ms, restart {againBytes} B {againMs:F2} ms"));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static GameHost Host(string dir) => new(new HostOptions { Content = GameContent.Catalog(), DataFolder = dir, Platform = RuntimePlatform.LinuxPlayer });

    static void Ride(SolutionFile solution, string dir)
    {
        using var host = Host(dir);
        host.MakeCurrent();
        host.Input.Source = ScriptedInputSource.Parse(solution.Script, solution.Level);
        host.Scenes.LoadNow(solution.Level);
        host.RunUntil(() => host.Scenes.Active.name != solution.Level, solution.Frames + 600);
        host.Files.Flush();
    }

    /// <summary>Opens the level from its start, as the map and a restart after a crash do, and measures its first frames.</summary>
    static (long bytes, double ms) Open(GameHost host, string level)
    {
        host.MakeCurrent();
        SaveLoad.SetMidPointReached(0);
        host.Scenes.LoadNow(level);
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < FRAMES; i++) host.Frame(HeadlessRunner.FRAME_TIME);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Files.Flush();
        return (bytes, sw.Elapsed.TotalMilliseconds);
    }
}
