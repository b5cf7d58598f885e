/*
 * Checks the level display in a real screenshot at a wide and a tall window size. Layout runs the
 * same scene in a headless host of the same size and returns the screen rectangles of the pieces,
 * which tell the test where to look in the program's picture. The rectangles count y from the
 * bottom and the picture's rows count from the top, so each look-up subtracts y from the height.
 * Colours are judged by loose thresholds and pixel counts, not by exact values.
 */
using System.Numerics;
using RicketyRails.Engine;
using RicketyRails.Game;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Desktop.Tests;

public class HudScreenshotTests
{
    /// <summary>Where the level display's pieces lie at a window size, as the headless host lays them out (screen pixels, y up).</summary>
    static Dictionary<string, Rect> Layout(int width, int height)
    {
        using var t = new TestHost();
        t.Host.Screen.SetSize(width, height);
        t.Host.Scenes.Load(PickupCheckScene.NAME);
        t.Frames(3);
        var rects = new Dictionary<string, Rect>();
        foreach (var name in (string[])["LivesDisplay", "CrystalsDisplay", "GoldWheels", "PauseButton"])
            rects[name] = GameObject.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();
        // Both counters have a child called Icon, so each is found through its own parent and
        // stored under a separate key.
        rects["LivesIcon"] = GameObject.Find("LivesDisplay")!.transform.Find("Icon")!.GetComponent<RectTransform>()!.GetScreenRect();
        rects["CrystalsIcon"] = GameObject.Find("CrystalsDisplay")!.transform.Find("Icon")!.GetComponent<RectTransform>()!.GetScreenRect();
        for (int i = 0; i < 4; i++) rects["Slot " + i] = GameObject.Find("Slot " + i)!.GetComponent<RectTransform>()!.GetScreenRect();
        return rects;
    }

    /// <summary>
    /// The comparisons are strict, so pieces that only touch do not overlap: spans 0 to 10 and 10
    /// to 20 are apart.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_level_display_shows_its_counters_slots_and_pause_button_apart_on_screen(int width, int height)
    {
        var rects = Layout(width, height);
        string[] pieces = ["LivesDisplay", "CrystalsDisplay", "GoldWheels", "PauseButton"];
        // The ordinal comparison in the inner loop takes each pair once and skips a piece against
        // itself, which leaves 6 pairs of the 4 pieces.
        foreach (var a in pieces)
        {
            var r = rects[a];
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{a} {r} is on the {width}x{height} screen");
            foreach (var b in pieces)
                if (string.CompareOrdinal(a, b) < 0) Assert.False(Overlap(r, rects[b]), $"{a} and {b} overlap");
        }

        string png = Path.Combine(Path.GetTempPath(), "rr-tests", "hud-shot-" + Guid.NewGuid().ToString("N"), "picture.png");
        var (code, output) = DesktopRun.Run("--scene", PickupCheckScene.NAME, "--frames", "4", "--size", $"{width}x{height}", "--screenshot", png);
        Assert.True(code == 0, $"exit {code}: {output}");
        var pic = DesktopRun.Load(png);
        // This must hold before pixels are read, since the loops below index them with width and
        // height.
        Assert.Equal((width, height), (pic.Width, pic.Height));
        // fx and fy are fractions from the left and bottom edges. At height 720, a piece with yMin
        // 600 and height 100 read at fy 0.25 gives row 720 - 625 = 95 from the top.
        Vector3 At(string name, float fx = 0.5f, float fy = 0.5f)
        {
            var r = rects[name];
            return pic.Mean((int)(r.xMin + r.width * fx), (int)(height - (r.yMin + r.height * fy)), 2);
        }

        var heart = At("LivesIcon", 0.45f, 0.4f);
        Assert.True(heart.X > 0.7f && heart.Y < 0.35f, $"the heart icon is red, got {heart}");
        var gem = At("CrystalsIcon", 0.5f, 0.45f);
        Assert.True(gem.Z > 0.55f && gem.Y > 0.4f && gem.X < 0.5f, $"the crystal icon is teal, got {gem}");
        // Slots: how many of their pixels are bright gold (found now) or a calmer gold (found before).
        (int bright, int calm) Gold(string name)
        {
            var r = rects[name];
            int bright = 0, calm = 0;
            for (int y = (int)(height - r.yMax); y < height - r.yMin; y++)
                for (int x = (int)r.xMin; x < r.xMax; x++)
                {
                    // Inside the slot's disc only, not the wooden panel around it.
                    if (Vector2.Distance(new Vector2(x, height - y), r.center) > r.width * 0.36f) continue;
                    var p = pic.Pixels[y * width + x];
                    // Bright is tried first, so a pixel counts in one group at most: (0.95, 0.8,
                    // 0.2) is bright, and (0.8, 0.6, 0.3) is calm.
                    if (p.X > 0.9f && p.Y > 0.7f && p.Z < 0.35f) bright++;
                    else if (p.X > 0.6f && p.X - p.Z > 0.3f && p.Y > 0.42f) calm++;
                }
            return (bright, calm);
        }
        var before = Gold("Slot 0");
        var empty = Gold("Slot 1");
        var now = Gold("Slot 2");
        // Up to 19 bright pixels are allowed, so a few highlights on the calmer wheel do not make
        // it count as found now.
        Assert.True(before.calm > 100 && before.bright < 20, $"slot 0 holds a wheel found before, got {before}");
        Assert.True(empty.calm + empty.bright < 20, $"slot 1 is an empty recess, got {empty}");
        Assert.True(now.bright > 100, $"slot 2 holds a bright wheel found now, got {now}");
        var pause = At("PauseButton", 0.5f, 0.25f);
        Assert.True(pause.X > 0.75f && pause.Z < 0.4f, $"the pause button is orange, got {pause}");

        // Digits: light pixels in the counters' number boxes.
        var lives = rects["LivesDisplay"];
        // The loop reads only the columns from 35% to 70% of the display's width: with xMin 20 and
        // width 200, x runs from 90 up to 160.
        int light = 0;
        for (int y = (int)(height - lives.yMax); y < height - lives.yMin; y++)
            for (int x = (int)(lives.xMin + lives.width * 0.35f); x < lives.xMin + lives.width * 0.7f; x++)
                if (pic.Pixels[y * width + x] is { X: > 0.85f, Y: > 0.85f, Z: > 0.7f }) light++;
        // This shows that something light is drawn there, not which number it is.
        Assert.True(light > 30, $"the lives number is drawn ({light} light pixels)");
    }
}
