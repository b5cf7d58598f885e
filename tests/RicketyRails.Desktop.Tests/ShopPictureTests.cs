using System.Numerics;
using RicketyRails.Game;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Desktop.Tests;

public class ShopPictureTests
{
    /// <summary>The selection panel's model view on a 1280x720 screen, in pixels from the top-left.</summary>
    const int VIEW_X0 = 170, VIEW_X1 = 520, VIEW_Y0 = 327, VIEW_Y1 = 553;

    static Picture Shot(int frames, params string[] extra)
    {
        string png = Path.Combine(Path.GetTempPath(), "rr-tests", "shop-" + Guid.NewGuid().ToString("N") + ".png");
        var args = new List<string> { "--scene", ShopCheckScene.NAME, "--crystals", "1200", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png };
        args.AddRange(extra);
        var (code, output) = DesktopRun.Run(args.ToArray());
        Assert.True(code == 0, $"exit {code}: {output}");
        var pic = DesktopRun.Load(png);
        File.Delete(png);
        return pic;
    }

    // Pixels of the mine cart's red paint.
    static bool CartRed(Vector3 p) => p.X > 0.55f && p.Y < 0.3f && p.Z < 0.3f;

    [DisplayFact]
    public void The_equipped_cart_turns_inside_the_selection_panel()
    {
        // After the rows' show (their pops end by frame 60), 45 frames apart: the model turns 45 degrees.
        var a = Shot(60);
        var b = Shot(105);
        Assert.Equal((1280, 720), (a.Width, a.Height));

        int InView(Picture pic, Func<Vector3, bool> test)
        {
            int n = 0;
            for (int y = VIEW_Y0; y < VIEW_Y1; y++)
                for (int x = VIEW_X0; x < VIEW_X1; x++)
                    if (test(pic.Pixels[y * pic.Width + x])) n++;
            return n;
        }

        int redA = InView(a, CartRed), redB = InView(b, CartRed);
        Assert.True(redA > 2000 && redB > 2000, $"cart pixels in the panel: {redA} and {redB}");
        // Nothing of the model leaks out of the panel: just below and left of it is the panel's wood and cream.
        int below = 0;
        for (int y = VIEW_Y1 + 60; y < VIEW_Y1 + 100; y++)
            for (int x = VIEW_X0; x < VIEW_X1; x++)
                if (CartRed(a.Pixels[y * a.Width + x])) below++;
        Assert.True(below < 50, $"cart-red pixels below the panel: {below}");

        // Turning: the two pictures of the panel differ a good deal, the rest of the screen hardly.
        int changed = 0, changedElsewhere = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                float d = Vector3.Distance(a.Pixels[y * a.Width + x], b.Pixels[y * b.Width + x]);
                if (d < 0.15f) continue;
                bool inView = x >= VIEW_X0 && x < VIEW_X1 && y >= VIEW_Y0 && y < VIEW_Y1;
                if (inView) changed++;
                else if (y > 340 && y < 600 && x > 600 && x < 1040) changedElsewhere++;
            }
        Assert.True(changed > 1500, $"pixels that changed in the panel: {changed}");
        Assert.True(changedElsewhere < 500, $"pixels that changed among the rows: {changedElsewhere}");
    }

    [DisplayFact]
    public void The_shop_fits_a_tall_narrow_window()
    {
        var pic = Shot(30, "--size", "600x900");
        Assert.Equal((600, 900), (pic.Width, pic.Height));
        // The close button's red stays on screen at the panel's top-right, inside the window.
        int red = 0;
        for (int y = 0; y < pic.Height; y++)
            for (int x = pic.Width * 3 / 4; x < pic.Width; x++)
            {
                var p = pic.Pixels[y * pic.Width + x];
                if (p.X > 0.8f && p.Y < 0.35f && p.Z < 0.3f) red++;
            }
        Assert.True(red > 300, $"close-button pixels in the right quarter: {red}");
    }

    [DisplayFact]
    public void A_check_balance_never_reaches_the_players_own_progress()
    {
        string data = Path.Combine(Path.GetTempPath(), "rr-tests", "shop-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        string prefs = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefs, "{ \"ints\": { \"NumCrystals\": 5 }, \"strings\": {} }");
        try
        {
            var psi = DesktopRun.Program("--scene", ShopCheckScene.NAME, "--crystals", "999", "--frames", "5");
            psi.Environment["RICKETYRAILS_DATA_DIR"] = data;
            var (code, output) = DesktopRun.Exec(psi, TimeSpan.FromSeconds(120));
            Assert.True(code == 0, $"exit {code}: {output}");
            Assert.Contains("\"NumCrystals\": 5", File.ReadAllText(prefs));
            Assert.False(File.Exists(Path.Combine(data, "game.log")), "the check run wrote its log into the player's folder");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
