/*
 * Runs the real program for a fixed number of frames, loads its screenshot and judges the front
 * screens by colour. Shoot returns the pixels, and Share and the picture's Mean turn fixed areas
 * into numbers that are held against thresholds. Those areas fit only a 1280 by 720 picture, so
 * Shoot checks the size before a test reads anything. The last test runs without a window and
 * reads the report text instead.
 */
using System.Numerics;
using RicketyRails.Game;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Desktop.Tests;

public class FrontScreenshotTests
{
    static Picture Shoot(string scene, int frames)
    {
        string png = Path.Combine(Path.GetTempPath(), "rr-tests", "front-" + Guid.NewGuid().ToString("N") + ".png");
        var args = new List<string> { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png };
        // An empty name leaves out --scene altogether, so the program chooses its own first scene.
        if (scene.Length > 0) args.InsertRange(0, ["--scene", scene]);
        var (code, output) = DesktopRun.Run([.. args]);
        Assert.True(code == 0, $"exit {code}: {output}");
        var pic = DesktopRun.Load(png);
        File.Delete(png);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        return pic;
    }

    /// <summary>Share of the pixels in a rectangle (y from the top) that pass a test.</summary>
    static float Share(Picture pic, int x0, int y0, int x1, int y1, Func<Vector3, bool> test)
    {
        // x1 and y1 are exclusive, and the rectangle must lie inside the picture. An empty one
        // gives 0/0, which is NaN and fails either kind of threshold check.
        int n = 0, hits = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, n++)
                if (test(pic.Pixels[y * pic.Width + x])) hits++;
        return (float)hits / n;
    }

    static bool Gold(Vector3 p) => p.X > 0.85f && p.Y > 0.62f && p.Z < 0.4f;
    /// <summary>
    /// The ratios keep pale pixels out: (0.3, 0.6, 0.2) passes because 0.6 is above 0.39 and 0.3,
    /// while white fails both ratios.
    /// </summary>
    static bool Green(Vector3 p) => p.Y > 0.55f && p.Y > p.X * 1.3f && p.Y > p.Z * 1.5f;

    [DisplayFact]
    public void The_program_opens_on_the_title_with_the_logo_landed_and_the_play_button_under_it()
    {
        // No --scene: where the program starts.
        var pic = Shoot("", 150);
        // The area is 700 by 310, or 217000 pixels, so the 12% limit asks for more than 26040 gold
        // ones.
        float logoGold = Share(pic, 290, 70, 990, 380, Gold);
        float lowerGold = Share(pic, 0, 420, 1280, 720, Gold);
        Assert.True(logoGold > 0.12f, $"the lettering: {logoGold:P1} gold in the logo's area");
        Assert.True(lowerGold < 0.01f, $"and little gold elsewhere: {lowerGold:P1}");
        // The pulsing play image sits in the middle below the logo.
        float green = Share(pic, 590, 470, 690, 570, Green);
        Assert.True(green > 0.4f, $"play button: {green:P1} green");
        // The wooden backing shows at the ends of its planks, left and right of the words.
        var wood = pic.Mean(285, 215, 3);
        Assert.True(wood.X > wood.Z * 1.6f && wood.X > 0.45f, $"wood backing is {wood}");
    }

    [DisplayFact]
    public void Before_the_drop_only_the_wooden_backing_is_there()
    {
        var pic = Shoot(LevelManager.START_SCREEN, 20);
        float logoGold = Share(pic, 290, 70, 990, 380, Gold);
        Assert.True(logoGold < 0.01f, $"no lettering yet: {logoGold:P1} gold");
        // Sampled in the middle of the logo area, which can show wood only while the lettering is
        // absent.
        var wood = pic.Mean(640, 215, 3);
        Assert.True(wood.X > wood.Z * 1.6f && wood.X > 0.45f, $"wood backing is {wood}");
        Assert.True(Share(pic, 590, 470, 690, 570, Green) < 0.05f, "no play button yet");
    }

    [DisplayFact]
    public void The_cut_scene_shows_the_cart_on_the_bridge_close_up_with_the_skip_hint()
    {
        // Braked on the bridge, seen from camera A, the riders looking around.
        var pic = Shoot(LevelManager.CAVE_1_CUTSCENE, 660);
        static bool Vivid(Vector3 p)
        {
            float max = MathF.Max(p.X, MathF.Max(p.Y, p.Z)), min = MathF.Min(p.X, MathF.Min(p.Y, p.Z));
            // The first test also keeps the division away from zero. The second is saturation:
            // (0.9, 0.3, 0.2) gives 0.7 / 0.9 = 0.78 and passes, while a grey gives 0.
            return max > 0.7f && (max - min) / max > 0.72f;
        }
        float cart = Share(pic, 400, 200, 880, 460, Vivid);
        float edges = Share(pic, 0, 0, 1280, 140, Vivid);
        Assert.True(cart > 0.08f, $"the cart in the middle: {cart:P1} vivid");
        Assert.True(cart > edges * 4f, $"brighter than the cave wall above: {cart:P1} against {edges:P1}");
        // The hint in the bottom-right corner: light letters.
        float hint = Share(pic, 880, 650, 1250, 694, p => p.X > 0.85f && p.Y > 0.85f && p.Z > 0.7f);
        Assert.True(hint > 0.03f, $"skip hint: {hint:P1} light pixels");
    }

    [DisplayFact]
    public void The_cut_scene_opens_from_black()
    {
        var pic = Shoot(LevelManager.CAVE_1_CUTSCENE, 2);
        // Length is taken over the three channels together: a grey of 0.04 gives about 0.069 and
        // passes, one of 0.05 gives about 0.087 and fails.
        Assert.True(pic.Mean(640, 360, 20).Length() < 0.08f, $"dark at the start: {pic.Mean(640, 360, 20)}");
    }

    [Fact]
    public void A_headless_run_without_a_scene_starts_where_the_program_starts()
    {
        var (code, output) = DesktopRun.Run("--headless", "--frames", "30", "--report");
        Assert.True(code == 0, $"exit {code}: {output}");
        // Matched as raw text, so the report must begin with scene and then frames, without spaces
        // between them.
        Assert.Contains("{\"scene\":\"StartScreen\",\"frames\":30", output, StringComparison.Ordinal);
    }
}
