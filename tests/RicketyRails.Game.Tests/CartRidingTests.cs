using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Tests.CartFixtures;

namespace RicketyRails.Game.Tests;

/// <summary>A cart's place on a track, segment crossing, the end of a track, and the player's cart riding it.</summary>
public class CartRidingTests
{
    /// <summary>A bare track rider that counts the end-of-track reports.</summary>
    sealed class CountingCart : CoasterCarBase
    {
        public int ends;
        protected override void EndOfTrack() => ends++;
    }

    static CountingCart Rider(CoasterTrack track, int node, float units, float speed)
    {
        var c = new GameObject("Rider").AddComponent<CountingCart>();
        c.track = track;
        c.currentNode = node;
        c.bezierUnits = units;
        c.speed = speed;
        return c;
    }

    // Four straight segments of 10 units along +x.
    [Theory]
    [InlineData(0, 5f, 3f, 0, 8f)]       // within the segment
    [InlineData(0, 5f, 22f, 2, 7f)]      // two segments crossed in one frame
    [InlineData(2, 5f, -8f, 1, 7f)]      // backward over a node
    [InlineData(3, 2f, -27f, 0, 5f)]     // backward over three nodes
    public void The_cart_crosses_as_many_segments_as_its_move_covers(int node, float units, float move, int expectNode, float expectUnits)
    {
        using var t = new TestHost();
        var track = Straight("Flat", Vector3.Zero, 0f, 10f, 4);
        var c = Rider(track, node, units, move);
        Assert.True(c.UpdatePositionOnTrack(1f));
        Assert.Equal(expectNode, c.currentNode);
        Near(expectUnits, c.bezierUnits, 1e-4f, "units");
        Near(new Vector3(expectNode * 10f + expectUnits, 0f, 0f), c.transform.position, 0.05f, "position");
        Near(Vector3.UnitX, c.currentTangent, 1e-4f, "tangent");
        Assert.Equal(0, c.ends);
    }

    [Theory]
    [InlineData(3, 9f, 1.5f)]     // just past the last node
    [InlineData(1, 5f, 40f)]      // over three nodes and past the last in one frame
    [InlineData(1, 2f, -15f)]     // backward past node 0
    [InlineData(0, 0.5f, -1f)]    // backward from the first segment
    public void Running_past_either_end_of_an_open_track_is_reported_once_and_the_frame_fails(int node, float units, float move)
    {
        using var t = new TestHost();
        var track = Straight("Flat", Vector3.Zero, 0f, 10f, 4);
        var c = Rider(track, node, units, move);
        Assert.False(c.UpdatePositionOnTrack(1f));
        Assert.Equal(1, c.ends);
    }

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, -5f)]
    public void On_a_circuit_the_cart_goes_on_over_the_closing_node_with_the_rest_of_its_distance(bool forward, float move)
    {
        using var t = new TestHost();
        var track = TrackFactory.Create("Loop", new[] { new Vector3(0, 0, 0), new Vector3(20, 0, 0), new Vector3(20, 20, 0), new Vector3(0, 20, 0) }, circuit: true);
        float last = track.GetNode(3).length;
        // Forward: 2 units before the end of the closing segment; backward: 2 units into the first one.
        var c = forward ? Rider(track, 3, last - 2f, move) : Rider(track, 0, 2f, move);
        Assert.True(c.UpdatePositionOnTrack(1f));
        Assert.Equal(forward ? 0 : 3, c.currentNode);
        Near(forward ? 3f : last - 3f, c.bezierUnits, 1e-3f, "units");
        Near(track.InterpolateUnits(c.currentNode, c.bezierUnits), c.transform.position, 1e-4f, "position");

        // Lap after lap without an end.
        c.speed = 37f;
        for (int i = 0; i < 20; i++) Assert.True(c.UpdatePositionOnTrack(1f));
        Assert.Equal(0, c.ends);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(-5f)]
    [InlineData(0f)]
    public void A_circuit_of_coincident_nodes_holds_the_cart_at_its_node_in_either_direction(float move)
    {
        using var t = new TestHost();
        // At the origin the curve evaluates to exactly zero, so every segment has no length at all.
        Vector3 p = Vector3.Zero;
        var track = PathFixtures.Cubic<CoasterTrack>(true, p, p, p);
        track.CalculateNodeLength();
        Assert.All(track.nodes, n => Assert.Equal(0f, n.length));
        var c = Rider(track, 1, 0f, move);
        // Every segment is empty, so no distance is ever used up: the frame must still end.
        Assert.True(c.UpdatePositionOnTrack(1f));
        Assert.Equal(0f, c.bezierUnits);
        Assert.Equal(p, c.transform.position);
        Assert.Equal(0, c.ends);
    }

    [Fact]
    public void Without_a_track_nothing_moves_and_the_error_names_the_cart()
    {
        using var t = new TestHost();
        var c = new GameObject("LostRider").AddComponent<CountingCart>();
        c.speed = 10f;
        c.transform.position = new Vector3(1, 2, 3);
        Assert.False(c.UpdatePositionOnTrack(1f));
        Assert.Equal(new Vector3(1, 2, 3), c.transform.position);
        Assert.True(t.LogSink.Has(LogLevel.Error, "track == null for LostRider"));
    }

    [Fact]
    public void The_cart_stands_ahead_of_its_track_point_by_its_offset()
    {
        using var t = new TestHost();
        var track = Straight("Slope", Vector3.Zero, 30f, 10f, 2);
        var c = Rider(track, 0, 4f, 0f);
        c.carOffset = 2f;
        Assert.True(c.UpdatePositionOnTrack(1f));
        Near(track.InterpolateUnits(0, 4f) + Direction(30f) * 2f, c.transform.position, 1e-4f);
    }

    // ---- the player's cart riding ----

    // Slope in degrees (negative: descending), start speed, frames at 60 per second, expected speed.
    [Theory]
    [InlineData(0f, 5f, 6, 14.9f)]      // below the minimum: +100 per second less friction
    [InlineData(0f, 5f, 7, 16f)]        // ... and it stops exactly at the minimum
    [InlineData(0f, 5f, 120, 16f)]      // and stays there on level track
    [InlineData(0f, 20f, 60, 19f)]      // friction alone above the minimum
    [InlineData(-10f, 16f, 30, 18.105f)] // a gentle descent speeds the cart up
    [InlineData(10f, 20f, 30, 16.895f)] // a gentle climb slows it
    [InlineData(-60f, 16f, 120, 22f)]   // a steep descent is capped at the maximum
    [InlineData(30f, 16f, 120, 16f)]    // a climb cannot take the cart below its minimum
    public void Slope_gravity_friction_and_the_speed_limits_set_the_track_speed(float slope, float speed, int frames, float expected)
    {
        using var t = new TestHost();
        var track = Straight("Slope", Vector3.Zero, slope, 50f, 4);
        var car = Cart(t, track, 0, 1f, speed, flat: true);
        t.Frames(frames, FRAME);
        Near(expected, car.speed, 0.02f, "speed");
        Assert.IsType<OnTrackAction>(car.Current());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    [InlineData(30f)]
    public void Braking_from_10_stops_the_cart_in_a_quarter_second_and_holds_it_even_on_a_slope(float slope)
    {
        using var t = new TestHost();
        var track = Straight("Slope", Vector3.Zero, slope, 50f, 4);
        var car = Cart(t, track, 1, 10f, 10f, flat: true);
        car.braking = true;
        t.Frames(14, FRAME);
        Near(10f - 40f * 14f / 60f, car.speed, 1e-3f, "speed before the stop");
        t.Frames(1, FRAME);
        Assert.True(car.speed < 1e-4f, $"stopped after 0.25 s, speed {car.speed}");
        t.Frames(1, FRAME);
        Vector3 rest = car.transform.position;
        t.Frames(60, FRAME);
        Assert.Equal(0f, car.speed);
        Assert.Equal(rest, car.transform.position);
    }

    // The cart stands level; the track runs at the given angle. At 60 frames per second it turns 9 degrees a frame.
    [Theory]
    [InlineData(40f, 0f, 5)]     // up: 9, 18, 27, 36, then 4 left: snap
    [InlineData(-40f, 0f, 5)]    // down, turning the short way (clockwise)
    [InlineData(30f, -10f, 5)]   // from nose-down to nose-up across zero
    [InlineData(5f, 0f, 1)]      // within one frame's turn: snaps at once
    public void After_a_landing_the_cart_turns_toward_the_track_at_540_degrees_a_second_then_snaps(float trackAngle, float cartAngle, int snapFrame)
    {
        using var t = new TestHost();
        var track = Straight("Slope", Vector3.Zero, trackAngle, 50f, 4);
        var car = Cart(t, track, 1, 1f, 16f);
        car.transform.rotation = Quat.Euler(0f, 0f, cartAngle);
        car.flatOnTrack = false;
        float turn = MathF.Sign(trackAngle - cartAngle) * 9f;
        for (int f = 1; f < snapFrame; f++)
        {
            t.Frames(1, FRAME);
            Assert.False(car.flatOnTrack, $"frame {f}");
            Near(0f, Mathx.DeltaAngle(cartAngle + f * turn, car.transform.eulerAngles.Z), 0.01f, $"angle at frame {f}");
        }
        t.Frames(1, FRAME);
        Assert.True(car.flatOnTrack);
        Near(0f, Mathx.DeltaAngle(trackAngle, car.transform.eulerAngles.Z), 0.01f, "snapped to the track");
        // Then it follows the track exactly.
        t.Frames(10, FRAME);
        Near(0f, Mathx.DeltaAngle(trackAngle, car.transform.eulerAngles.Z), 0.01f, "following the track");
        Assert.Equal(0f, car.transform.eulerAngles.X, 3);
        Assert.Equal(0f, car.transform.eulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-20f)]
    [InlineData(0f)]
    public void Running_off_the_end_leaves_horizontally_at_the_track_speed_and_falls(float slope)
    {
        using var t = new TestHost();
        var track = Straight("Ramp", Vector3.Zero, slope, 10f, 2);
        var car = Cart(t, track, 1, 8f, 18f, flat: true);
        Assert.True(t.Host.RunUntil(() => car.Current() is FallingAction, 30, FRAME));
        // Read before the next physics step works on the velocity.
        Assert.Equal(new Vector3(car.speed, 0f, 0f), car.Body().velocity);
        Assert.True(car.speed > 15f);
        Assert.Null(car.track);
        Assert.False(car.Body().isKinematic);
        t.Frames(5, FRAME);
        Assert.IsType<FallingAction>(car.Current());
        Assert.Empty(t.LogSink.Errors);
        Assert.Equal(0, car.JumpCount);
    }

    [Fact]
    public void While_the_game_is_paused_the_cart_does_not_ride()
    {
        using var t = new TestHost();
        var track = Straight("Flat", Vector3.Zero, 0f, 50f, 2);
        var car = Cart(t, track, 0, 5f, 16f, flat: true);
        Vector3 before = car.transform.position;
        MainGameControl.Paused = true;
        t.Frames(30, FRAME);
        Assert.Equal(before, car.transform.position);
        Assert.Equal(5f, car.bezierUnits);
        MainGameControl.Paused = false;
        t.Frames(30, FRAME);
        Near(5f + 16f * 0.5f, car.bezierUnits, 0.05f, "riding again");
    }

    [Fact]
    public void The_start_position_puts_the_cart_on_the_curve_under_automatic_control()
    {
        using var t = new TestHost();
        var track = Straight("Start", Vector3.Zero, 0f, 20f, 3);
        var car = Cart(t, at: new Vector3(0, 50, 0));
        car.SetStartPosition(track, 1, 0.5f);
        Assert.Same(track, car.track);
        Assert.Equal(1, car.currentNode);
        Assert.True(car.autoControl);
        Assert.IsType<OnTrackAction>(car.Current());
        Near(10f, car.bezierUnits, 1e-4f, "units from the curve time");
        Assert.Equal(track.Interpolate(0.5f, 1), car.transform.position);

        var other = Cart(t, at: new Vector3(0, 50, 0));
        other.SetStartPosition(null, 0, 0f);
        Assert.True(t.LogSink.Has(LogLevel.Error, "Not all save point information has been entered for this player"));
        Assert.Equal(new Vector3(0, 50, 0), other.transform.position);
        Assert.Null(other.track);
    }
}
