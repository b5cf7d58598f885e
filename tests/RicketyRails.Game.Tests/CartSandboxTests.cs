/*
 * Checks that the sandbox scene is deterministic. Play loads it into a fresh TestHost, feeds it
 * scripted input for a number of fixed frames and sums up the player's cart in an Outcome. The
 * test compares two equal runs, then one with a single event moved.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Tests.CartFixtures;

namespace RicketyRails.Game.Tests;

/// <summary>The sandbox played headless: the same input gives the same ride.</summary>
public class CartSandboxTests
{
    /// <summary>
    /// Records compare by value, so Assert.Equal on two outcomes demands identical floats, with no
    /// tolerance for drift.
    /// </summary>
    record Outcome(Vector3 Position, Quaternion Rotation, float Speed, string State, string? Track, int Jumps, int Landings, int Errors);

    const string PLAY = """
        40 tap 1000 400
        41 key return
        52 keyup return
        100 down 200 300
        130 up
        160 tap 1000 400
        230 tap 1100 500
        231 key space
        250 keyup space
        320 tap 900 200
        321 key return
        330 keyup return
        420 tap 1000 400
        """;

    static Outcome Play(string input, int frames)
    {
        using var t = new TestHost();
        t.Host.Input.Source = ScriptedInputSource.Parse(input);
        t.Host.Scenes.LoadNow(SandboxScene.NAME);
        t.Frames(frames, FRAME);
        var car = GameObject.FindObjectOfType<CoasterCar>()!;
        string state = car.Current().GetType().Name;
        return new Outcome(car.transform.position, car.transform.rotation, car.speed, state, car.track?.name,
            car.JumpCount, car.LandingCount, t.LogSink.Errors.Count());
    }

    [Fact]
    public void Two_runs_with_the_same_input_end_in_the_same_state()
    {
        var a = Play(PLAY, 600);
        var b = Play(PLAY, 600);
        Assert.Equal(a, b);
        Assert.True(a.Jumps >= 3 && a.Landings >= 2, $"the run jumped and landed: {a}");
        Assert.Equal(0, a.Errors);

        // The comparison can tell runs apart: the same script a frame later ends elsewhere.
        var shifted = Play(PLAY.Replace("40 tap", "41 tap"), 600);
        // Only the first tap matches the replaced text, so moving that one event from frame 40 to
        // 41 must be enough to change the final position.
        Assert.NotEqual(a.Position, shifted.Position);
    }
}
