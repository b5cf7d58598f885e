/*
 * Runs the desktop program as a separate process, has it save one picture of a scene, and turns
 * that file into an array of colours a test can examine. One call goes through it all in order:
 * command line, wait for exit, load the picture, delete the temporary folder. A new GUID in the
 * folder name keeps runs side by side from sharing files.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace RicketyRails.Game.Tests;

/// <summary>Runs the desktop program to take a screenshot and reads the picture back (row 0 at the top).</summary>
internal static class DesktopShot
{
    public static (int exitCode, string output, Vector3[] pixels, int width, int height) Take(string scene, int frames)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rr-game-tests", "shot-" + Guid.NewGuid().ToString("N"));
        string png = Path.Combine(dir, "picture.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RicketyRails.Desktop.dll"));
        foreach (var a in new[] { "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png }) psi.ArgumentList.Add(a);
        psi.Environment["RICKETYRAILS_DATA_DIR"] = Path.Combine(dir, "data");
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the program runs; one that filled up unread would block it
        // until the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the desktop program did not finish in 120 s"); }
        string output = stdout.Result + stderr.Result;
        // Exit code 0 without a file also ends here, so a caller has to check the picture's size
        // as well as the code.
        if (p.ExitCode != 0 || !File.Exists(png)) return (p.ExitCode, output, Array.Empty<Vector3>(), 0, 0);
        var img = Raylib.LoadImage(png);
        try
        {
            var px = new Vector3[img.Width * img.Height];
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    // Row by row: in a picture 4 wide, x 1 and y 2 land at index 9.
                    px[y * img.Width + x] = new Vector3(c.R, c.G, c.B) / 255f;
                }
            return (0, output, px, img.Width, img.Height);
        }
        finally
        {
            Raylib.UnloadImage(img);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
