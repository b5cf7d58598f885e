/*
 * Rides the sandbox scene at a fixed step to check that its first gap can be jumped and cannot be
 * crossed without a jump. FrameWithin makes a first ride with no input to find the frame on which
 * the cart nears the end of the track. The jump test then repeats the ride in a new host with a
 * tap on that frame, which works because both rides use the same step.
 */
using System.Globalization;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>The sandbox's first gap: a tap shortly before the end of the first track clears it, riding on does not.</summary>
public class SandboxLayoutTests
{
    const float FRAME = 1f / 60f;
    /// <summary>
    /// Limits a ride to 720 frames, which is 12 seconds at 60 frames a second.
    /// </summary>
    const int GAP_REACHED_BY = 720;

    static float FirstTrackEndX => GameObject.Find("StartTrack")!.GetComponent<CoasterTrack>()!.nodes[^1].GetPos().X;

    /// <summary>
    /// Searches the scene on each call, so a restart that brings in another cart does not leave a
    /// test holding the old one.
    /// </summary>
    static CoasterCar Car() => GameObject.FindObjectOfType<CoasterCar>()!;

    /// <summary>The first frame on which the cart, riding with no input, is within <paramref name="units"/> of the first track's end.</summary>
    static int FrameWithin(float units)
    {
        using var t = new TestHost();
        t.Host.Scenes.LoadNow(SandboxScene.NAME);
        float endX = FirstTrackEndX;
        // The position is checked before the step, so a result of n means that n - 1 frames have
        // been run.
        for (int frame = 1; frame <= GAP_REACHED_BY; frame++)
        {
            if (Car().transform.position.X >= endX - units) return frame;
            t.Frames(1, FRAME);
        }
        throw new InvalidOperationException($"the cart never came within {units} units of the first track's end");
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(5.5f)]
    [InlineData(8f)]
    public void A_tap_a_few_units_before_the_end_of_the_first_track_lands_on_the_next(float units)
    {
        int frame = FrameWithin(units);
        using var t = new TestHost();
        // For frame 300 the script reads "300 down 1100 400" and "302 up", a tap held for two
        // frames. It is set before the scene loads, so the frame numbers match those of the
        // measuring ride.
        t.Host.Input.Source = ScriptedInputSource.Parse(string.Create(CultureInfo.InvariantCulture, $"{frame} down 1100 400\n{frame + 2} up\n"));
        t.Host.Scenes.LoadNow(SandboxScene.NAME);
        t.Frames(GAP_REACHED_BY, FRAME);
        var car = Car();
        Assert.True(car.track?.name == "AfterGap", $"tap on frame {frame} ({units} units before the end): the cart is on {car.track?.name ?? "no track"} at {car.transform.position}");
        Assert.Equal(1, car.JumpCount);
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void Riding_off_the_end_of_the_first_track_falls_into_the_pit_and_restarts()
    {
        using var t = new TestHost();
        t.Host.Scenes.LoadNow(SandboxScene.NAME);
        bool died = false;
        // Allows 180 frames, or three seconds, beyond the usual limit for the fall itself.
        for (int frame = 0; frame < GAP_REACHED_BY + 180 && !died; frame++)
        {
            t.Frames(1, FRAME);
            var car = Car();
            Assert.True(car.track is null || car.track.name == "StartTrack", $"the cart landed on {car.track?.name} without jumping");
            died = car.state!.Current is DyingAction;
        }
        Assert.True(died, $"the cart did not fall into the pit; it is at {Car().transform.position}");

        // Two and a half seconds for the death to play out and the ride to begin again near the
        // start.
        t.Frames(150, FRAME);
        var restarted = Car();
        Assert.Equal("StartTrack", restarted.track?.name);
        Assert.True(restarted.transform.position.X < 40f, $"after the fall the ride starts again: the cart is at {restarted.transform.position}");
    }
}
