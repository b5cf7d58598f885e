/*
 * Plays the animation check scene for one round and one second more, records each change of the
 * girl's animator state and compares the order with the expected one. The state is read after
 * every single frame, so that a short state such as the landing is not stepped over.
 */
using RicketyRails.Engine;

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
        // The extra 60 frames reach into the next round, whose jump ends the expected list.
        for (int frame = 0; frame < (int)(AnimationCheckScene.ROUND * 60) + 60; frame++)
        {
            t.Frames(1);
            var info = girl.animator!.GetCurrentStateInfo(0);
            // First throws when the girl is in none of the four named states, so an unexpected
            // state fails the test here.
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
}
