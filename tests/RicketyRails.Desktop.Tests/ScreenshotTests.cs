/*
 * Runs the desktop program through DesktopRun and judges it by its exit code, its output and the
 * picture it saves, while the option tests call the command-line parser directly. The picture
 * tests pass a fresh path from TempPng, demand exit code 0 and only then load the PNG. Expected
 * places on the picture come from the same camera values as the scene, so moving the camera moves
 * the sample points too. The tests share no state, so their order does not matter.
 */
using System.Numerics;
using RicketyRails.Engine;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Desktop.Tests;

public class ScreenshotTests
{
    /// <summary>
    /// The GUID goes into the folder name, so two runs never meet on one picture. Nothing here
    /// creates that folder; it has to come into being during the run for the load to succeed.
    /// </summary>
    static string TempPng() => Path.Combine(Path.GetTempPath(), "rr-tests", "shot-" + Guid.NewGuid().ToString("N"), "picture.png");

    [DisplayFact]
    public void The_render_check_scene_shows_its_colours_where_they_belong()
    {
        string png = TempPng();
        var (code, output) = DesktopRun.Run("--scene", "RenderCheck", "--frames", "30", "--screenshot", png);
        Assert.True(code == 0, $"exit {code}: {output}");
        var pic = DesktopRun.Load(png);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));

        // Not blank: many distinct shades.
        var shades = pic.Pixels.Select(p => (int)(p.X * 15) * 256 + (int)(p.Y * 15) * 16 + (int)(p.Z * 15)).Distinct().Count();
        // Each channel is cut to a whole step from 0 to 15 and the three are packed into one
        // number: (1, 0.5, 0) gives 15*256 + 7*16 + 0 = 3952. Tiny differences fall together, and
        // a flat picture counts as one shade.
        Assert.True(shades > 40, $"only {shades} shades");

        // Left: the red block (at -x); middle: the yellow barrel (below its wooden ring); right: the
        // teal ball (at +x). Each is looked for where the engine's projection puts it.
        var proj = new Projection(RenderCheckScene.CameraPosition, Quat.Euler(RenderCheckScene.CameraEuler), RenderCheckScene.FIELD_OF_VIEW, 1280, 720);
        // The projection counts y from the bottom and the picture counts rows from the top, so a
        // screen y of 500 is read at row 220. The 720 must stay equal to the height given to the
        // projection.
        Vector3 At(Vector3 world)
        {
            Vector3 s = proj.WorldToScreen(world);
            return pic.Mean((int)s.X, 720 - (int)s.Y);
        }
        Vector3 red = At(RenderCheckScene.RedBlockCenter), yellow = At(RenderCheckScene.BarrelCenter + new Vector3(0, -0.6f, 0)), teal = At(RenderCheckScene.TealBallCenter);
        // The colour checks use this same projection, so they could still pass if it and the
        // renderer were both mirrored. This pins +x to the right of 640, half the width.
        Assert.True(proj.WorldToScreen(RenderCheckScene.TealBallCenter).X > 640f, "the ball at +x must be right of centre");
        // Ratios and loose limits leave room for lighting and fog: a red of 0.6 passes only with
        // green and blue both under 0.3.
        Assert.True(red.X > 0.5f && red.X > 2f * red.Y && red.X > 2f * red.Z, $"left is {red}");
        Assert.True(yellow.X > 0.6f && yellow.Y > 0.45f && yellow.Z < 0.4f, $"middle is {yellow}");
        Assert.True(teal.Y > 0.35f && teal.Z > 0.3f && teal.X < 0.35f, $"right is {teal}");
        // Sky above is bluer than it is red; the ground below is warm.
        Vector3 sky = pic.Mean(640, 20), ground = pic.Mean(640, 650);
        Assert.True(sky.Z > sky.X, $"sky is {sky}");
        Assert.True(ground.X > ground.Z + 0.15f, $"ground is {ground}");
        // Fog: the far hills are closer to the fog colour than the near red block is.
        Vector3 fog = new(0.88f, 0.76f, 0.6f);
        Vector3 hill = pic.Mean(250, 270);
        Assert.True((hill - fog).Length() < (red - fog).Length(), $"hill {hill}, red {red}");
        // Sparks and trail: bright warm particles above the barrel, a pale ribbon up left.
        int sparks = 0;
        // The box holds 100 by 100 pixels, stored row by row, and just over 0.3% of them must
        // match. The cap on blue keeps near-white pixels out of the count.
        for (int y = 220; y < 320; y++) for (int x = 590; x < 690; x++) { var p = pic.Pixels[y * pic.Width + x]; if (p.X > 0.85f && p.Y > 0.6f && p.Z < 0.75f) sparks++; }
        Assert.True(sparks > 30, $"{sparks} spark pixels");
    }

    /// <summary>
    /// Only the exit code and the exact picture size are checked, down to a single pixel; what is
    /// drawn is not judged.
    /// </summary>
    [DisplayTheory]
    [InlineData(40, 700)]
    [InlineData(1900, 60)]
    [InlineData(1, 1)]
    public void Odd_window_sizes_still_draw(int w, int h)
    {
        string png = TempPng();
        var (code, output) = DesktopRun.Run("--scene", "RenderCheck", "--frames", "3", "--size", $"{w}x{h}", "--screenshot", png);
        Assert.True(code == 0, $"exit {code}: {output}");
        var pic = DesktopRun.Load(png);
        Assert.Equal((w, h), (pic.Width, pic.Height));
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_fails()
    {
        var (code, output) = DesktopRunWithoutDisplay();
        Assert.NotEqual(0, code);
        Assert.Contains("needs a display", output);
    }

    [Theory]
    [InlineData(":9731", null, "the X display ':9731' (DISPLAY) cannot be opened")]
    [InlineData(null, "wayland-9731", "only WAYLAND_DISPLAY is set")]
    public void A_display_that_cannot_be_used_is_named_instead_of_crashing(string? display, string? wayland, string reason)
    {
        // An X server for display N listens on the socket XN in this folder. If 9731 were taken,
        // the program might open it and the expected refusal would never come.
        Assert.False(File.Exists("/tmp/.X11-unix/X9731"), "the test needs display 9731 to be free");
        var (code, output) = DesktopRunWithoutDisplay(display, wayland);
        Assert.True(code == 2, $"exit {code}: {output}");
        Assert.Contains("needs a display: " + reason, output);
    }

    /// <summary>
    /// The child would otherwise inherit this process's display variables, so both are removed
    /// first and only the non-null ones are set again. With no arguments the program sees neither.
    /// </summary>
    static (int, string) DesktopRunWithoutDisplay(string? display = null, string? wayland = null)
    {
        var psi = DesktopRun.Program("--frames", "1");
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        if (wayland is not null) psi.Environment["WAYLAND_DISPLAY"] = wayland;
        return DesktopRun.Exec(psi, TimeSpan.FromSeconds(120));
    }

    /// <summary>
    /// Messages are compared whole, so rewording one in the parser means changing its row here. A
    /// null value passes the option alone, which is how the missing value of --scene is tested.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames: '0' is not a whole number of at least 1")]
    [InlineData("--quality", "ultra", "--quality: 'ultra' is not 0, 1, Fast or Fantastic")]
    [InlineData("--bogus", null, "unknown option '--bogus'")]
    [InlineData("--screenshot", "out.jpg", "--screenshot: 'out.jpg' must end in .png")]
    [InlineData("--size", "12x", "--size: '12x' is not WIDTHxHEIGHT (for example 1280x720)")]
    [InlineData("--scene", null, "--scene needs a value")]
    [InlineData("--crystals", "-5", "--crystals: '-5' is not a whole number of 0 or more")]
    [InlineData("--crystals", "lots", "--crystals: 'lots' is not a whole number of 0 or more")]
    [InlineData("--input", "play.txt", "--input needs --headless or --frames")]
    [InlineData("--report", null, "--report needs --headless")]
    public void A_bad_option_is_named(string option, string? value, string message)
    {
        var args = value is null ? new[] { option } : new[] { option, value };
        var e = Assert.Throws<Desktop.CommandLineException>(() => Desktop.CommandLine.Parse(args));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Options_are_read()
    {
        // Frames is left out on purpose to show its default, and the relative picture path must
        // come back as a full one, resolved against the current directory.
        var c = Desktop.CommandLine.Parse(new[] { "--scene", "Cave1", "--screenshot", "a/b.png", "--quality", "Fast", "--size", "640x480" });
        Assert.Equal("Cave1", c.Scene);
        Assert.Equal(1, c.Frames); // a screenshot alone takes one frame
        Assert.Equal(Path.GetFullPath("a/b.png"), c.ScreenshotPath);
        Assert.Equal(0, c.Quality);
        Assert.Equal((640, 480), (c.Width, c.Height));
        Assert.True(c.Scripted);
        Assert.False(Desktop.CommandLine.Parse(Array.Empty<string>()).Scripted);
    }
}
