/*
 * Runs the desktop program on the animation check scene for 60 frames and measures its screenshot.
 * The share of vivid pixels around each cart is compared with that of the cave above and below.
 * The rectangles are fixed pixel positions, so the picture size is asserted before they are used.
 */
using System.Numerics;
using RicketyRails.Engine;
using RicketyRails.Game;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Desktop.Tests;

public class AnimationCheckPictureTests
{
    [DisplayFact]
    public void The_carts_are_the_most_saturated_things_in_the_picture()
    {
        string png = Path.Combine(Path.GetTempPath(), "rr-tests", "anim-" + Guid.NewGuid().ToString("N") + ".png");
        var (code, output) = DesktopRun.Run("--scene", AnimationCheckScene.NAME, "--frames", "60", "--screenshot", png);
        Assert.True(code == 0, $"exit {code}: {output}");
        var pic = DesktopRun.Load(png);
        // Deleted once loaded, so a failed assertion below leaves no picture behind.
        File.Delete(png);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        int w = pic.Width;
        var px = pic.Pixels;

        // Share of vivid pixels (strong colour, not dark) in a screen rectangle.
        float Vivid(int x0, int y0, int x1, int y1)
        {
            int n = 0, vivid = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    Vector3 p = px[y * w + x];
                    float max = MathF.Max(p.X, MathF.Max(p.Y, p.Z)), min = MathF.Min(p.X, MathF.Min(p.Y, p.Z));
                    // A pixel of (0.8, 0.2, 0.2) has saturation 0.75 and counts; a grey one has 0.
                    // Testing max first keeps black from reaching the division.
                    if (max > 0.55f && (max - min) / max > 0.6f) vivid++;
                    n++;
                }
            return (float)vivid / n;
        }

        // The three carts stand left, middle and right at mid-height; the cave is around them.
        float mine = Vivid(70, 330, 310, 420), pumpCar = Vivid(540, 370, 740, 420), coaster = Vivid(980, 340, 1210, 420);
        // The larger of the two bands is taken, so colour in one cannot be averaged away by the
        // other.
        float cave = Math.Max(Vivid(0, 0, 1280, 230), Vivid(0, 480, 1280, 720));
        Assert.True(mine > 0.4f && pumpCar > 0.4f && coaster > 0.4f, $"vivid share: mine cart {mine}, pump car {pumpCar}, coaster {coaster}");
        Assert.True(cave < 0.05f, $"vivid share of the cave {cave}");
    }
}
