using System.Numerics;
using RicketyRails.Game;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Desktop.Tests;

public class OptionsPictureTests
{
    static Picture Shot(params string[] extra)
    {
        string png = Path.Combine(Path.GetTempPath(), "rr-tests", "options-" + Guid.NewGuid().ToString("N") + ".png");
        var (code, output) = DesktopRun.Run(["--scene", OptionsCheckScene.NAME, "--frames", "20", "--screenshot", png, .. extra]);
        Assert.True(code == 0, $"exit {code}: {output}");
        var pic = DesktopRun.Load(png);
        File.Delete(png);
        return pic;
    }

    static int Count(Picture pic, int x0, int y0, int x1, int y1, Func<Vector3, bool> test) => pic.CountIn(x0, y0, x1, y1, test);

    static bool Parchment(Vector3 p) => p.X > 0.9f && p.Y > 0.82f && p.Z > 0.6f && p.Z < 0.85f;
    static bool FocusRed(Vector3 p) => p.X > 0.8f && p.Y < 0.45f && p.Z < 0.4f;
    static bool ButtonBlue(Vector3 p) => p.Z > 0.75f && p.X < 0.45f;

    [DisplayFact]
    public void The_options_panel_shows_its_rows_the_focused_one_and_the_binding_buttons()
    {
        var pic = Shot();
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        // Top-left pixels: the parchment face fills the middle, the backdrop shows at the sides.
        Assert.True(Count(pic, 300, 340, 980, 400, Parchment) > 20000, "parchment face in the middle");
        Assert.Equal(0, Count(pic, 0, 300, 200, 420, Parchment));
        // The first row ("Music volume") is focused, in red, on the left of the panel; the rows below are not.
        Assert.True(Count(pic, 262, 96, 440, 124, FocusRed) > 300, "the focused row's red label");
        Assert.True(Count(pic, 262, 140, 440, 168, FocusRed) < 20, "an unfocused row stays dark");
        // The pad column of bindings: four blue buttons on the right.
        Assert.True(Count(pic, 800, 445, 980, 595, ButtonBlue) > 4000, "the pad binding buttons");
    }

    [DisplayFact]
    public void The_options_panel_fits_a_small_window()
    {
        var pic = Shot("--size", "640x480");
        Assert.Equal((640, 480), (pic.Width, pic.Height));
        // Scaled to fit: the panel's parchment is in the middle and the Done button's green near the bottom.
        Assert.True(Count(pic, 200, 200, 440, 280, Parchment) > 5000);
        Assert.True(Count(pic, 250, 400, 390, 470, p => p.Y > 0.6f && p.X < 0.5f && p.Z < 0.45f) > 300, "the Done button");
    }
}
