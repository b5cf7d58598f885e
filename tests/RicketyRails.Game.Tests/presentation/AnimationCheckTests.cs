using System.Numerics;
using RicketyRails.Engine;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Game.Tests.presentation;

public class AnimationCheckTests
{
    [Fact]
    public void The_signals_events_walk_the_riders_through_their_states()
    {
        using var t = new TestHost();
        t.Host.Scenes.LoadNow(AnimationCheckScene.NAME);
        var driver = GameObject.FindObjectOfType<AnimationCheckDriver>()!;
        var girl = driver.carts[0].girl!;
        var seen = new List<string>();
        string[] names = [CharacterController.IN_CART_IDLE, CharacterController.IN_CART_JUMP, CharacterController.IN_CART_LAND, CharacterController.IN_CART_LOOK_AROUND];
        for (int frame = 0; frame < (int)(AnimationCheckScene.ROUND * 60) + 60; frame++)
        {
            t.Frames(1);
            var info = girl.animator!.GetCurrentStateInfo(0);
            string now = names.First(n => info.IsName("Girl." + n));
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
        }
        Assert.Equal(
            [CharacterController.IN_CART_IDLE, CharacterController.IN_CART_JUMP, CharacterController.IN_CART_LAND, CharacterController.IN_CART_IDLE,
             // The next round's jump comes before the long look is over.
             CharacterController.IN_CART_LOOK_AROUND, CharacterController.IN_CART_JUMP],
            seen);
        // The pump car pumped all along, except in the air.
        var pump = (PumpCar)driver.carts[1];
        Assert.True(pump.boy!.animator!.GetCurrentStateInfo(0).IsName("Boy." + CharacterController.PUMP_CART_PUMP));
        Assert.Empty(t.LogSink.Errors);
    }

    [DisplayFact]
    public void The_carts_are_the_most_saturated_things_in_the_picture()
    {
        var (code, output, px, w, h) = DesktopShot.Take(AnimationCheckScene.NAME, 60);
        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.Equal((1280, 720), (w, h));

        // Share of vivid pixels (strong colour, not dark) in a screen rectangle.
        float Vivid(int x0, int y0, int x1, int y1)
        {
            int n = 0, vivid = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    Vector3 p = px[y * w + x];
                    float max = MathF.Max(p.X, MathF.Max(p.Y, p.Z)), min = MathF.Min(p.X, MathF.Min(p.Y, p.Z));
                    if (max > 0.55f && (max - min) / max > 0.6f) vivid++;
                    n++;
                }
            return (float)vivid / n;
        }

        // The three carts stand left, middle and right at mid-height; the cave is around them.
        float mine = Vivid(70, 330, 310, 420), pumpCar = Vivid(540, 370, 740, 420), coaster = Vivid(980, 340, 1210, 420);
        float cave = Math.Max(Vivid(0, 0, 1280, 230), Vivid(0, 480, 1280, 720));
        Assert.True(mine > 0.4f && pumpCar > 0.4f && coaster > 0.4f, $"vivid share: mine cart {mine}, pump car {pumpCar}, coaster {coaster}");
        Assert.True(cave < 0.05f, $"vivid share of the cave {cave}");
    }
}
