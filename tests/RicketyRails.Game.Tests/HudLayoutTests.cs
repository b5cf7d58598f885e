/*
 * Checks that the level display's pieces, the lives, crystals, wheel slots and pause button, stay
 * on screen and clear of one another at various window sizes. LayOut builds the canvas at a given
 * size and returns the pieces' screen rectangles with the layout object; the tests compare those
 * rectangles and read whether the wheels are centred.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class HudLayoutTests
{
    /// <summary>The level display's four corners-and-centre pieces at a window size, in screen pixels.</summary>
    internal static (Rect lives, Rect crystals, Rect wheels, Rect pause, HudLayout layout) LayOut(TestHost t, int width, int height, float pauseSize = 76f)
    {
        t.Host.Screen.SetSize(width, height);
        var canvas = UiBuild.Canvas("HudCanvas", new Vector2(1280f, 720f));
        var pause = UiBuild.Button(canvas.transform, "PauseButton", "", Vector2.Zero, new Vector2(pauseSize, pauseSize), sprite: HudArt.Load(HudArt.PAUSE));
        var hud = LevelHud.Build(canvas.transform, pause.GetComponent<RectTransform>());
        hud.lives.Show();
        hud.crystals.Show();
        // The rectangles are read after two frames, so the layout has had time to place the
        // pieces; read earlier they could still hold their initial places.
        t.Frames(2);
        return (hud.lives.GetComponent<RectTransform>()!.GetScreenRect(), hud.crystals.GetComponent<RectTransform>()!.GetScreenRect(),
            hud.wheels.GetComponent<RectTransform>()!.GetScreenRect(), pause.GetComponent<RectTransform>()!.GetScreenRect(), hud.layout);
    }

    /// <summary>
    /// Strict comparisons let pieces touch: one ending at x = 100 and another starting at 100 do
    /// not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1280, 720, true, 92f)]
    [InlineData(720, 1280, false, 92f)]
    [InlineData(360, 800, false, 120f)]
    [InlineData(1920, 1080, true)]
    [InlineData(1024, 768, true)]
    [InlineData(2560, 1080, true)]
    [InlineData(720, 1280, false)]
    [InlineData(360, 800, false)]
    [InlineData(320, 200, true)]
    public void The_counters_wheel_slots_and_pause_button_fit_on_screen_without_overlapping(int width, int height, bool centred, float pauseSize = 76f)
    {
        using var t = new TestHost();
        var (lives, crystals, wheels, pause, layout) = LayOut(t, width, height, pauseSize);
        Rect[] all = [lives, crystals, wheels, pause];
        foreach (var r in all)
        {
            // An empty rectangle would pass the bounds and overlap checks below, so a real size is
            // required first.
            Assert.True(r.width > 1 && r.height > 1, $"{r} has a size");
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{r} is inside {width}x{height}");
        }
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
                Assert.False(Overlap(all[i], all[j]), $"{all[i]} and {all[j]} overlap at {width}x{height}");
        Assert.Equal(centred, layout.WheelsCentred);
        // Screen y grows upward here, so the upper piece has the larger yMin.
        Assert.True(lives.yMin > crystals.yMin && lives.xMin < width * 0.1f, "lives above crystals in the left corner");
    }

    [Fact]
    public void A_window_resized_in_play_moves_the_pieces_apart_again()
    {
        using var t = new TestHost();
        var (_, _, wheels, _, layout) = LayOut(t, 1280, 720);
        Assert.True(layout.WheelsCentred);
        // Changes the size under the existing canvas, from wide to tall, so the layout has to
        // notice it while running.
        t.Host.Screen.SetSize(600, 1000);
        t.Frames(2);
        Assert.False(layout.WheelsCentred);
        var moved = layout.wheels!.GetScreenRect();
        Assert.NotEqual(wheels, moved);
        Assert.False(Overlap(moved, layout.pause!.GetScreenRect()));
        Assert.False(Overlap(moved, layout.lives!.GetScreenRect()));
    }
}
