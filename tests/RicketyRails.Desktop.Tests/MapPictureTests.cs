using System.Numerics;
using RicketyRails.Game;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Desktop.Tests;

public class MapPictureTests
{
    static Picture Shot(int frames)
    {
        string png = Path.Combine(Path.GetTempPath(), "rr-tests", "map-" + Guid.NewGuid().ToString("N") + ".png");
        var (code, output) = DesktopRun.Run("--scene", MapShowCheck.NAME, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png);
        Assert.True(code == 0, $"exit {code}: {output}");
        var pic = DesktopRun.Load(png);
        File.Delete(png);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        return pic;
    }

    static int Count(Picture pic, int x0, int y0, int x1, int y1, Func<Vector3, bool> test) => pic.CountIn(x0, y0, x1, y1, test);

    // The pointer cart's red paint, the white sphere of the next level's marker, the blue of a level played.
    static bool CartRed(Vector3 p) => p.X > 0.6f && p.Y < 0.3f && p.Z < 0.25f;
    static bool MarkerWhite(Vector3 p) => p.X > 0.88f && p.Y > 0.86f && p.Z > 0.78f;
    static bool MarkerBlue(Vector3 p) => p.Z > 0.75f && p.X < 0.45f && p.Y > 0.4f;

    // The middle of the screen, where the camera holds the focused level: the cart on the rails and its marker above.
    const int X0 = 560, X1 = 720, Y0 = 230, Y1 = 400;

    [DisplayFact]
    public void After_a_first_completion_the_pointer_ends_the_show_at_the_new_level()
    {
        // Before the show moves on (1.6 s): the pointer at the level just finished, whose marker is blue.
        var before = Shot(100);
        // After it (8 s): marker grown at 2.5 s, track laid at 4.5 s, travel from 5 s to 7 s, buttons grown.
        var after = Shot(480);

        Assert.True(Count(before, X0, Y0, X1, Y1, CartRed) > 300, "the pointer cart in the middle before the show");
        Assert.True(Count(before, X0, Y0, X1, Y1, MarkerBlue) > 300, "the finished level's blue marker behind it");
        Assert.True(Count(before, X0, Y0, X1, Y1, MarkerWhite) < 50, "no next-level marker yet");

        Assert.True(Count(after, X0, Y0, X1, Y1, CartRed) > 300, "the pointer cart in the middle after the show");
        int white = Count(after, X0, Y0, X1, Y1, MarkerWhite);
        Assert.True(white > 300, $"the new level's white marker behind the pointer ({white} pixels)");
        // The play button is back, bright green at the bottom.
        Assert.True(Count(after, 500, 590, 780, 670, p => p.Y > 0.6f && p.Y > p.X * 1.3f) > 3000, "the play button after the show");
        Assert.True(Count(before, 500, 590, 780, 670, p => p.Y > 0.6f && p.Y > p.X * 1.3f) < 500, "no play button during the show");
    }
}

/// <summary>The map in the real program: Escape ends the run and the progress stays in the data folder.</summary>
public class MapProgramTests
{
    [Fact]
    public void Escape_on_the_map_quits_and_the_progress_is_kept()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rr-tests", "map-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ \"ints\": { \"NumLives\": 4 }, \"strings\": { \"HighestLevelName\": \"Cave3\" } }");
            string input = Path.Combine(dir, "escape.txt");
            File.WriteAllText(input, "30 key escape\n31 keyup escape\n");
            var (code, output, err) = DesktopRun.RunSplit("--headless", "--scene", "LevelsMenu", "--frames", "600", "--input", input, "--report", "--data-dir", dir);
            Assert.True(code == 0, err);
            using var report = System.Text.Json.JsonDocument.Parse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1]);
            Assert.Equal(30, report.RootElement.GetProperty("frames").GetInt32());
            string prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
            Assert.Contains("\"HighestLevelName\": \"Cave3\"", prefs, StringComparison.Ordinal);
            Assert.Contains("\"NumLives\": 4", prefs, StringComparison.Ordinal);
            // The cart that finishing the third level unlocks was recorded as the map opened.
            Assert.Contains("\"PumpCar\": 2", prefs, StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
