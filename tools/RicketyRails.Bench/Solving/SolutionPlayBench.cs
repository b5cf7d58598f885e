using System.Globalization;
using RicketyRails.Desktop;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// The recorded runs under content/levels/solutions/ played as the headless program plays them, each
/// twice in one session (the first fills pools and caches): bytes allocated per frame over every frame
/// of the second run from its first frame to the frame before the map loads, over its ride (the tap to
/// start to the finish) and over its first frames apart, and how many frames allocated. Per-frame
/// figures are rounded up, so any allocation shows.
/// </summary>
public sealed class SolutionPlayBench : IBenchCommand
{
    public string Name => "solution-play";
    public string Help => "[LEVEL|--all]: a level's recorded run played to the map (twice, the second measured): bytes per frame ('trace' lists the frames that allocate)";

    public int Run(string[] args)
    {
        string? content = ContentFolder.Find(args);
        if (ContentFolder.Missing(content)) return 2;
        bool trace = args.Contains("trace");
        var named = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && a != "trace" && (i == 0 || args[i - 1] is not ("--content" or "--solutions"))).ToList();
        var levels = args.Contains("--all") || named.Count == 0 ? SolveCommand.LevelFiles(content!) : named;
        long worstRide = 0, worstWhole = 0, worstAfterStart = 0;
        string worstName = "";
        int played = 0;
        foreach (var level in levels)
        {
            string path = Path.Combine(SolveCommand.SolutionsFolder(args, content!), level + ".txt");
            if (!File.Exists(path)) { Console.WriteLine($"{level}: no recorded run (solve {level} --write)"); continue; }
            var solution = SolutionFile.Parse(File.ReadAllText(path), Path.GetFileName(path));
            string dir = Path.Combine(Path.GetTempPath(), "rr-bench-solution-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            try
            {
                using var host = new GameHost(new HostOptions { Platform = Application.CurrentDesktopPlatform(), ScreenWidth = 1280, ScreenHeight = 720, DataFolder = dir, Content = GameContent.Catalog() });
                Play(host, solution, false);
                var (whole, ride, frames, rideFrames, allocating, start, afterStart) = Play(host, solution, trace);
                // Each run starts from an empty save, as the run was recorded, so it should leave the level on its recorded frame.
                string drift = frames == solution.Frames ? "" : $" (left the level after {frames} of its {solution.Frames} recorded frames: the run did not go as recorded)";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{level}: {frames} frames, {whole} B allocated per frame over the run ({allocating} frames allocating), {start} B in its first {START_FRAMES} frames, {afterStart} B per frame after them, {ride} B per frame over the ride of {rideFrames} frames{drift}"));
                if (whole >= worstWhole) { worstWhole = whole; worstName = level; }
                worstRide = Math.Max(worstRide, ride);
                worstAfterStart = Math.Max(worstAfterStart, afterStart);
                played++;
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"solution-play: {played} runs, {worstWhole} B allocated per frame over a whole run at most ({worstName}), {worstRide} B while riding, {worstAfterStart} B after the first {START_FRAMES} frames"));
        return played > 0 ? 0 : 1;
    }

    /// <summary>
    /// Empties the save, as the headless run that recorded the solution began: otherwise the second
    /// run skips the first-finish question, finds its pickups already taken and plays another run.
    /// The records and kept replays go too: a best run would bring a ghost and the finish its own work.
    /// </summary>
    static void FreshSave(GameHost host)
    {
        // The files go behind the store's back: what the last run handed to the writer lands first.
        host.Files.Flush();
        Prefs.DeleteAll();
        Prefs.Save();
        foreach (var file in Directory.GetFiles(host.DataFolder))
            if (file.EndsWith(SaveLoadBinary.LEVEL_SAVE_EXTENSION, StringComparison.Ordinal) || Path.GetFileName(file) == SaveLoadBinary.PLAYER_DATA_SAVE)
                File.Delete(file);
        File.Delete(Path.Combine(host.DataFolder, RecordBook.FILE_NAME));
        string replays = Path.Combine(host.DataFolder, ReplayStore.FOLDER);
        if (Directory.Exists(replays)) Directory.Delete(replays, true);
    }

    /// <summary>A scene's first frames finish setting it up (its objects' first frames and first physics step); shown apart, and counted in the run.</summary>
    const int START_FRAMES = 2;

    static (long whole, long ride, int frames, int rideFrames, int allocating, long start, long afterStart) Play(GameHost host, SolutionFile solution, bool trace)
    {
        host.MakeCurrent();
        FreshSave(host);
        host.Scenes.LoadNow(solution.Level);
        int loaded = host.Time.frameCount;
        // Frames of the script count from the level's load.
        var script = ScriptedInputSource.Parse(solution.Script, solution.Level);
        host.Input.Source = new ScriptedInputSource(script.Events.Select(e => e with { Frame = e.Frame + loaded }));
        var control = GameObject.FindObjectOfType<MainGameControl>()!;
        GC.Collect();
        long total = 0, ride = 0, start = 0;
        int rideFrames = 0, allocating = 0, frames = 0;
        string scene = host.Scenes.Active.name;
        for (int f = 1; f <= solution.Frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(HeadlessRunner.FRAME_TIME);
            long grew = GC.GetAllocatedBytesForCurrentThread() - before;
            // The load of the map is not the level's.
            if (host.Scenes.Active.name != scene) break;
            frames++;
            total += grew;
            if (frames <= START_FRAMES) start += grew;
            if (grew > 0) allocating++;
            if (control.CurrentState == MainGameControlState.Running) { ride += grew; rideFrames++; }
            if (trace && grew > 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {f}: {grew} B, {control.CurrentState}"));
        }
        host.RunFrames(30);
        return (PerFrame(total, frames), PerFrame(ride, rideFrames), frames, rideFrames, allocating, start, PerFrame(total - start, frames - START_FRAMES));
    }

    // Rounded up: one allocation anywhere in the run shows as 1 B per frame, never as 0.
    static long PerFrame(long bytes, int frames) => bytes <= 0 ? 0 : (bytes + Math.Max(1, frames) - 1) / Math.Max(1, frames);
}
