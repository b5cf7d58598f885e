using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace RicketyRails.Bench;

/// <summary>
/// Launch to first frame: the game drawing the title screen's first frame into a screenshot against
/// a minimal raylib program opening the same window and writing the same screenshot. Runs alternate
/// so the machine's load falls on both alike; each figure is the median of its runs. By default both
/// are published first as a release is (self-contained, precompiled) into a scratch folder: that is
/// the program a player starts. `--build` times the plain Release builds instead (what `dotnet run`
/// starts, compiled as it goes); `--game EXE` and `--minimal EXE` time the programs given.
/// `startup [--runs N] [--build] [--game EXE] [--minimal EXE]`.
/// </summary>
public sealed class StartupBench : IBenchCommand
{
    public string Name => "startup";
    public string Help => "ms from launch to the title's first drawn frame, against a minimal raylib window program (needs a display)";

    public int Run(string[] args)
    {
        int runs = IntArg(args, "--runs") ?? 5;
        bool build = args.Contains("--build");
        string? root = RepoRoot();
        string work = Path.Combine(Path.GetTempPath(), "rr-bench-startup-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(work);
        try
        {
            string? game = StringArg(args, "--game"), minimal = StringArg(args, "--minimal");
            if (root is not null && (game is null || minimal is null))
            {
                if (build)
                {
                    game ??= Built(root, "src/RicketyRails.Desktop", "RicketyRails.Desktop");
                    minimal ??= Built(root, "tools/RicketyRails.MinimalWindow", "RicketyRails.MinimalWindow");
                }
                else
                {
                    game ??= Published(root, "src/RicketyRails.Desktop", "RicketyRails.Desktop", Path.Combine(work, "game"));
                    minimal ??= Published(root, "tools/RicketyRails.MinimalWindow", "RicketyRails.MinimalWindow", Path.Combine(work, "minimal"));
                    if (game is null || minimal is null) return 2;
                }
            }
            if (game is null || !File.Exists(game) || minimal is null || !File.Exists(minimal))
            {
                Console.Error.WriteLine($"startup: build first (dotnet build -c Release); game '{game}', minimal program '{minimal}'");
                return 2;
            }
            Console.WriteLine($"timing {(build ? "the Release builds" : game.StartsWith(work, StringComparison.Ordinal) ? "release publishes" : "the programs given")}: '{game}' against '{minimal}'");
            var gameMs = new List<double>();
            var minimalMs = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                // A fresh data folder each time: a first start, and the player's own progress never touched.
                string data = Path.Combine(work, "data" + i.ToString(CultureInfo.InvariantCulture));
                double? g = TimeToScreenshot(game, Path.Combine(work, $"game{i}.png"), "--frames", "1", "--data-dir", data);
                double? m = TimeToScreenshot(minimal, Path.Combine(work, $"minimal{i}.png"));
                if (g is null || m is null) return 1;
                gameMs.Add(g.Value);
                minimalMs.Add(m.Value);
                Console.WriteLine($"run {i + 1}: game {g:F0} ms, minimal {m:F0} ms (load {LoadAverage()})");
            }
            double gm = Median(gameMs), mm = Median(minimalMs);
            Console.WriteLine($"minimal window program {mm:F0} ms; the game's own work before its first frame {gm - mm:F0} ms; load average {LoadAverage()}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: {gm:F0} ms to first frame, {gm / mm:F2}x a minimal window program"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Milliseconds from starting the program until its screenshot file appears; null (after saying why) when it never does.</summary>
    static double? TimeToScreenshot(string exe, string png, params string[] extra)
    {
        var psi = Launch(exe);
        psi.ArgumentList.Add("--screenshot");
        psi.ArgumentList.Add(png);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        double? seen = null;
        while (seen is null && sw.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (File.Exists(png)) { seen = sw.Elapsed.TotalMilliseconds; break; }
            if (p.HasExited) break;
            Thread.Sleep(1);
        }
        if (!p.WaitForExit(60_000)) p.Kill(true);
        if (seen is null && File.Exists(png)) seen = sw.Elapsed.TotalMilliseconds;
        if (seen is null || p.ExitCode != 0)
        {
            Console.Error.WriteLine($"startup: '{exe}' did not write its screenshot (exit {(p.HasExited ? p.ExitCode : -1)}): {errors.Result.Trim()}");
            return null;
        }
        return seen;
    }

    /// <summary>An apphost runs as it is; a bare .dll through the dotnet host.</summary>
    static ProcessStartInfo Launch(string exe)
    {
        if (!exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) return new ProcessStartInfo(exe) { UseShellExecute = false };
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        return psi;
    }

    /// <summary>Publishes a project as the release is made (self-contained, precompiled) and returns its program; null (after saying why) on failure.</summary>
    static string? Published(string root, string project, string name, string output)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(root, project), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
                     "--self-contained", "-p:PublishReadyToRun=true", "-o", output, "-nologo", "-v", "quiet" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        string exe = Path.Combine(output, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (p.ExitCode == 0 && File.Exists(exe)) return exe;
        Console.Error.WriteLine($"startup: publishing {project} failed (exit {p.ExitCode}): {stdout.Result.Trim()} {stderr.Result.Trim()}");
        return null;
    }

    static string? Built(string root, string project, string name)
    {
        string bin = Path.Combine(root, project, "bin", "Release", "net10.0");
        string host = Path.Combine(bin, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (File.Exists(host)) return host;
        string dll = Path.Combine(bin, name + ".dll");
        return File.Exists(dll) ? dll : null;
    }

    static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RicketyRails.sln"))) return d.FullName;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RicketyRails.sln"))) return d.FullName;
        return null;
    }

    internal static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : null;
    }

    static int? IntArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;
    }
}
