using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>A slow cart that drops off a track end onto the corner of a track must not hang there.</summary>
public class CartStallTests
{
    // A flat run ending over a lower shelf, with a catch track further down: the shape that once held a
    // braking cart on a corner for good.
    const string LEDGE_LEVEL = """
    { "world": "Cave",
      "tracks": [
        { "name": "Main", "nodes": [ [0, 0], [40, 0], [80, 0], [120, 0], [162, 0], [200, 0] ] },
        { "name": "Shelf", "nodes": [ [203.5, -4], [250, -4], [290, -4] ] },
        { "name": "Sump", "nodes": [ [196, -16], [240, -16], [284, -16], [330, -16] ] } ],
      "start": { "intro": { "track": "Main", "at": 1 }, "at": { "track": "Main", "at": 12 }, "cameraTime": 1 },
      "checkpoints": [ { "track": "Main", "at": 40 } ],
      "finish": { "track": "Sump", "at": 120 },
      "end": { "track": "Sump", "at": 130 } }
    """;

    [Theory]
    [InlineData(196.5f)]
    [InlineData(197.6f)]
    [InlineData(198.5f)]
    public void A_cart_braking_off_a_track_end_lands_or_falls_instead_of_hanging_on_its_corner(float brakeFromX)
    {
        using var run = new LevelRun(null, ("Ledge", LEDGE_LEVEL));
        run.LoadAndStart("Ledge", 1);
        var cart = run.Cart;
        Assert.True(run.RunUntil(() => cart.transform.position.X >= brakeFromX, 1200), "the cart never rode to the brake point");
        // The brake caught just before the end and held on into the air: the air brake soon stops the cart
        // going forward, right over the end of the track it left.
        run.Input("0 key space\n40 keyup space");
        Assert.True(run.RunUntil(() => cart.track is null && cart.transform.position.X > 199f, 1200), "the cart never left the end of Main");
        // Whatever it meets, within a few seconds it is on a track below or gone past them: never hung in the air.
        Assert.True(run.RunUntil(() => cart.track is not null || cart.transform.position.Y < -20f, 300),
            $"the cart hangs at {cart.transform.position} in {cart.state!.Current.GetType().Name}");
    }
}
