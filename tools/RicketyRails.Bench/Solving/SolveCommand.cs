using System.Diagnostics;
using System.Globalization;
using RicketyRails.Desktop;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// `solve LEVEL|--all [--write] [--threads N]`: finds a run through each level, each riding input's
/// timing window, and a run for every golden wheel the main run misses. A committed run in
/// content/levels/solutions/ is the starting point when there is one; --write records the results there.
/// </summary>
public sealed class SolveCommand : IBenchCommand
{
    public string Name => "solve";
    public string Help => "LEVEL|--all [--write] [--threads N] [--solutions DIR]: search a run through a level, timing windows, golden wheels";

    public sealed record LevelResult(string Level, bool Finished, double WindowMs, int Wheels, int WheelTotal, string Narrowest);

    public int Run(string[] args)
    {
        string? content = ContentFolder.Find(args);
        if (ContentFolder.Missing(content)) return 2;
        bool write = args.Contains("--write");
        int ti = Array.IndexOf(args, "--threads");
        int threads = ti >= 0 && ti + 1 < args.Length ? int.Parse(args[ti + 1], CultureInfo.InvariantCulture) : Math.Clamp(Environment.ProcessorCount / 3, 1, 6);
        var named = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || args[i - 1] is not ("--threads" or "--content" or "--solutions"))).ToList();
        var levels = args.Contains("--all") ? GameLevels(content!) : named;
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("solve: name a level or give --all");
            return 2;
        }
        var results = new List<LevelResult>();
        foreach (var level in levels)
        {
            if (!File.Exists(Path.Combine(content!, "levels", level + ".json")))
            {
                Console.Error.WriteLine($"solve: no level file content/levels/{level}.json");
                return 2;
            }
            results.Add(SolveLevel(level, SolutionsFolder(args, content!), write, threads));
        }
        var narrow = results.Where(r => r.Finished).OrderBy(r => r.WindowMs).FirstOrDefault();
        string narrowText = narrow is null ? "none" : double.IsPositiveInfinity(narrow.WindowMs) ? $"none needed ({narrow.Level})" : string.Create(CultureInfo.InvariantCulture, $"{narrow.WindowMs:F0} ms ({narrow.Level})");
        Console.WriteLine($"solve: {results.Count(r => r.Finished)}/{results.Count} finished, narrowest window {narrowText}, wheels {results.Sum(r => r.Wheels)}/{results.Sum(r => r.WheelTotal)} reached");
        return results.All(r => r.Finished) ? 0 : 1;
    }

    /// <summary>
    /// Where recorded runs are read and written: --solutions DIR, else content/levels/solutions. The
    /// runs load the levels from the same content folder (not the copy beside the tool), so an edited
    /// level is solved as it stands.
    /// </summary>
    public static string SolutionsFolder(string[] args, string content)
    {
        Environment.SetEnvironmentVariable("RICKETYRAILS_CONTENT_DIR", content);
        int i = Array.IndexOf(args, "--solutions");
        return i >= 0 && i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : Path.Combine(content, "levels", SolutionFile.FOLDER);
    }

    /// <summary>The game's levels in playing order, those with a file (test levels such as LevelCheck are solved by name).</summary>
    public static List<string> GameLevels(string content) =>
        LevelManager.Levels.Select(l => l.SceneName).Where(n => File.Exists(Path.Combine(content, "levels", n + ".json"))).ToList();

    public static List<string> LevelFiles(string content) =>
        Directory.GetFiles(Path.Combine(content, "levels"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).OrderBy(n => n, StringComparer.Ordinal).ToList();

    static double Ms(int frames) => frames * 1000.0 / 60.0;

    /// <summary>The riding inputs of a recorded run, up to its finish (the taps on the panels after it read like presses on the right half; a run answers those itself).</summary>
    static List<RideInput> Recorded(Solver solver, string path)
    {
        var plan = RideInput.FromEvents(ScriptedInputSource.Parse(File.ReadAllText(path), Path.GetFileName(path)).Events, 0);
        var first = solver.Play(plan);
        return first.FinishFrame > 0 ? plan.Where(r => r.Frame < first.FinishFrame).ToList() : plan;
    }

    static LevelResult SolveLevel(string level, string solutions, bool write, int threads)
    {
        var sw = Stopwatch.StartNew();
        var solver = new Solver(level, threads, s => Console.WriteLine(s));
        string solutionPath = Path.Combine(solutions, level + ".txt");
        var seed = new List<RideInput>();
        if (File.Exists(solutionPath))
        {
            seed = Recorded(solver, solutionPath);
            Console.WriteLine($"{level}: starting from {solutionPath} ({seed.Count} riding inputs)");
        }
        else Console.WriteLine($"{level}: searching from no input");
        var plan = solver.Solve(seed);
        if (plan is null)
        {
            Console.WriteLine($"{level}: no run to the end found ({solver.Runs} runs, {sw.Elapsed.TotalSeconds:F0} s)");
            return new LevelResult(level, false, 0, 0, 4, "");
        }
        plan = solver.Prune(plan);
        (plan, var windows) = solver.Centre(plan);
        (plan, windows) = solver.Widen(plan, windows);
        var run = solver.Play(plan);
        double narrowest = double.PositiveInfinity;
        string narrowName = "";
        for (int i = 0; i < plan.Count; i++)
        {
            var (e, l) = windows[i];
            double w = Ms(e + l + 1);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {plan[i]}: {Ms(e):F0} ms earlier, {Ms(l):F0} ms later, window {w:F0} ms"));
            if (w < narrowest) { narrowest = w; narrowName = plan[i].ToString(); }
        }
        var wheelRuns = new List<RunOutcome>();
        var reached = (bool[])run.Wheels.Clone();
        string WheelPath(int n) => Path.Combine(solutions, $"{level}.wheels{n.ToString(CultureInfo.InvariantCulture)}.txt");
        // Recorded wheel runs that still finish and add a wheel are kept; only the wheels none collects are searched for.
        for (int n = 1; File.Exists(WheelPath(n)); n++)
        {
            var wr = solver.Play(Recorded(solver, WheelPath(n)));
            if (!wr.Finished || !Enumerable.Range(0, reached.Length).Any(j => wr.Wheels[j] && !reached[j])) continue;
            for (int j = 0; j < reached.Length; j++) reached[j] |= wr.Wheels[j];
            wheelRuns.Add(wr);
            Console.WriteLine($"  wheels {SolutionFile.WheelList(wr.Wheels)}: the recorded run {Path.GetFileName(WheelPath(n))} still collects them");
        }
        for (int wheel = 0; wheel < reached.Length; wheel++)
        {
            if (reached[wheel]) continue;
            var wp = solver.SolveForWheel(plan, wheel);
            if (wp is null) { Console.WriteLine($"  wheel {wheel}: no run found that collects it"); continue; }
            var wr = solver.Play(wp);
            if (!wr.Finished || !wr.Wheels[wheel]) continue;
            for (int j = 0; j < reached.Length; j++) reached[j] |= wr.Wheels[j];
            wheelRuns.Add(wr);
            Console.WriteLine($"  wheel {wheel}: collected by a run with {wp.Count} riding inputs (wheels {SolutionFile.WheelList(wr.Wheels)})");
        }
        int wheels = reached.Count(w => w);
        if (write)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(solutionPath)!);
            File.WriteAllText(solutionPath, SolutionFile.Write(level, run, $"{level}: a run from the tap to start to the map, found by the bench tool's solve command"));
            for (int i = 0; i < wheelRuns.Count; i++)
                File.WriteAllText(WheelPath(i + 1), SolutionFile.Write(level, wheelRuns[i], $"{level}: a run that collects golden wheels {SolutionFile.WheelList(wheelRuns[i].Wheels)}, found by the bench tool's solve command"));
            // Older wheel runs past the new ones would replay a level they no longer fit.
            for (int n = wheelRuns.Count + 1; File.Exists(WheelPath(n)); n++) File.Delete(WheelPath(n));
        }
        string windowText = double.IsPositiveInfinity(narrowest) ? "no riding input needed" : string.Create(CultureInfo.InvariantCulture, $"narrowest window {narrowest:F0} ms ({narrowName})");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{level}: finished, {run.EndFrame / 60.0:F1} s of game time (finish at {run.FinishFrame / 60.0:F1} s), {plan.Count} riding inputs, {windowText}, wheels {wheels}/{reached.Length} ({SolutionFile.WheelList(reached)}), {solver.Runs} runs of {solver.FramesRun} frames in {sw.Elapsed.TotalSeconds:F0} s"));
        return new LevelResult(level, true, narrowest, wheels, reached.Length, narrowName);
    }
}
