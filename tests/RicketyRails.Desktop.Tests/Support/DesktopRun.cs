using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RicketyRails.Engine;

namespace RicketyRails.Desktop.Tests;

/// <summary>Runs the desktop program as its own process (raylib holds one window per process) and reads back PNGs.</summary>
internal static class DesktopRun
{
    public static (int exitCode, string output) Run(params string[] args) => RunIn(null, args);

    /// <summary>Runs with scenes and templates read from <paramref name="contentRoot"/> (null: the program's own).</summary>
    public static (int exitCode, string output) RunIn(string? contentRoot, params string[] args)
    {
        var psi = Program(args);
        if (contentRoot is not null) psi.Environment["RICKETYRAILS_CONTENT_DIR"] = contentRoot;
        return Exec(psi, TimeSpan.FromSeconds(120));
    }

    /// <summary>How to start the program with <paramref name="args"/> and a fresh data folder; callers may change its environment.</summary>
    public static ProcessStartInfo Program(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "RicketyRails.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["RICKETYRAILS_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "rr-tests", "desktop-" + Guid.NewGuid().ToString("N"));
        return psi;
    }

    /// <summary>
    /// Runs a process to its end and returns its exit code with stdout then stderr. Both streams are
    /// read at once (a child that fills one pipe while we wait on the other would hang); a process
    /// still running after <paramref name="timeout"/> is killed with its children and reported.
    /// </summary>
    public static (int exitCode, string output) Exec(ProcessStartInfo psi, TimeSpan timeout)
    {
        var (code, stdout, stderr) = ExecSplit(psi, timeout);
        return (code, stdout + stderr);
    }

    /// <summary>Runs the program with <paramref name="args"/>, keeping its standard output apart from its log on standard error.</summary>
    public static (int exitCode, string stdout, string stderr) RunSplit(params string[] args) => ExecSplit(Program(args), TimeSpan.FromSeconds(120));

    /// <summary>As <see cref="Exec"/>, with the two streams apart.</summary>
    public static (int exitCode, string stdout, string stderr) ExecSplit(ProcessStartInfo psi, TimeSpan timeout)
    {
        // A loaded machine's virtual X server now and then refuses a connection while many windowed
        // tests start at once; that is the test machine's failure, not the program's, so a child that
        // could not reach the display this run itself uses is started again (a test that points the
        // child at a missing display on purpose is not retried).
        for (int attempt = 1; ; attempt++)
        {
            var result = ExecOnce(psi, timeout);
            psi.Environment.TryGetValue("DISPLAY", out var used);
            // The program names the display on its log (standard error); raylib's own warnings go to standard output.
            if (attempt == 3 || !MissedOwnDisplay(Environment.GetEnvironmentVariable("DISPLAY"), used, result.stdout + result.stderr)) return result;
            Thread.Sleep(TimeSpan.FromSeconds(attempt));
        }
    }

    /// <summary>Whether a child given display <paramref name="used"/> failed to reach <paramref name="own"/>, the display this run has.</summary>
    internal static bool MissedOwnDisplay(string? own, string? used, string output)
    {
        if (string.IsNullOrEmpty(own) || used != own) return false;
        return output.Contains($"the X display '{own}' (DISPLAY) cannot be opened", StringComparison.Ordinal)
            || output.Contains($"Failed to open display {own}", StringComparison.Ordinal);
    }

    static (int exitCode, string stdout, string stderr) ExecOnce(ProcessStartInfo psi, TimeSpan timeout)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            p.WaitForExit();
            throw new TimeoutException($"'{psi.FileName} {string.Join(' ', psi.ArgumentList)}' did not finish in {timeout.TotalSeconds:0} s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The picture's pixels as colours in 0..1, row 0 at the top (as in the file).</summary>
    public static Picture Load(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            if (img.Width == 0) throw new InvalidDataException($"could not read '{path}'");
            var px = new Vector3[img.Width * img.Height];
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    px[y * img.Width + x] = new Vector3(c.R, c.G, c.B) / 255f;
                }
            return new Picture(img.Width, img.Height, px);
        }
        finally { Raylib.UnloadImage(img); }
    }
}

internal sealed record Picture(int Width, int Height, Vector3[] Pixels)
{
    /// <summary>Mean colour of a square of side 2r+1 around (x, y), y from the top.</summary>
    public Vector3 Mean(int x, int y, int r = 4)
    {
        Vector3 sum = Vector3.Zero;
        int n = 0;
        for (int j = Math.Max(0, y - r); j <= Math.Min(Height - 1, y + r); j++)
            for (int i = Math.Max(0, x - r); i <= Math.Min(Width - 1, x + r); i++) { sum += Pixels[j * Width + i]; n++; }
        return sum / n;
    }

    public int CountWhere(Func<Vector3, bool> test) => Pixels.Count(test);

    /// <summary>Pixels passing <paramref name="test"/> in the rectangle [x0, x1) x [y0, y1), y from the top.</summary>
    public int CountIn(int x0, int y0, int x1, int y1, Func<Vector3, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(Pixels[y * Width + x])) n++;
        return n;
    }
}
