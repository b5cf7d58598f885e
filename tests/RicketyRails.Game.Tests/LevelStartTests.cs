using RicketyRails.Engine;
using Xunit;

namespace RicketyRails.Game.Tests;

/// <summary>The level start's choice of position and markers, the tutorial start, and checkpoints.</summary>
public class LevelStartTests
{
    const string SMALL = "Small";

    [Theory]
    [InlineData(9, 3)]   // past the stored positions: the last one, after a warning
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    public void The_saved_index_picks_the_position_and_lights_its_marker(int saved, int used)
    {
        using var run = new LevelRun(null, (SMALL, LevelRun.SMALL_LEVEL));
        run.Load(SMALL, saved);
        run.WaitFor(MainGameControlState.ReadyToStart, 120);
        var start = GameObject.FindObjectOfType<StartLevel>()!;
        Assert.Equal(used, start.StartIndex);
        Assert.Equal(saved > used, run.T.LogSink.Has(LogLevel.Warning, "StartLevel midPoint >= _checkPointPositions.Length"));
        for (int i = 2; i < start.MidPointObjects.Count; i++) Assert.Equal(i == used, start.MidPointObjects[i]!.Reached);
        Assert.Equal(saved, SaveLoad.GetMidPointReached());
    }

    [Fact]
    public void A_checkpoint_passed_by_a_dying_cart_is_not_recorded_and_stays_armed()
    {
        using var run = new LevelRun(null, (SMALL, LevelRun.SMALL_LEVEL));
        run.Load(SMALL, 1);
        run.WaitFor(MainGameControlState.ReadyToStart);
        run.Control.TapToStartButton_Clicked();
        var marker = GameObject.FindObjectOfType<StartLevel>()!.MidPointObjects[2]!;
        run.Cart.StartDying(10f);
        Assert.False(run.Cart.CanHitCheckPoint());
        // The dying cart is thrown clear of the track; put it through the marker's volume by hand.
        run.Cart.transform.position = marker.transform.position;
        run.Frames(3);
        Assert.False(marker.Reached);
        Assert.True(marker.triggerCollider!.enabled);
        Assert.Equal(1, SaveLoad.GetMidPointReached());
    }

    [Fact]
    public void The_last_checkpoint_reached_wins_even_with_a_lower_index()
    {
        using var run = new LevelRun(null, (SMALL, LevelRun.SMALL_LEVEL));
        run.Load(SMALL, 1);
        run.WaitFor(MainGameControlState.ReadyToStart);
        var markers = GameObject.FindObjectOfType<StartLevel>()!.MidPointObjects;
        markers[3]!.JustReachedCheckPoint();
        markers[2]!.JustReachedCheckPoint();
        Assert.Equal(2, SaveLoad.GetMidPointReached());
        Assert.True(markers[2]!.lightBulb!.activeSelf);
        Assert.True(markers[2]!.flash!.activeSelf);
    }

    [Fact]
    public void Riding_past_a_checkpoint_records_it_and_lights_its_lamp()
    {
        using var run = new LevelRun(null, (SMALL, LevelRun.SMALL_LEVEL));
        run.Load(SMALL, 1);
        run.WaitFor(MainGameControlState.ReadyToStart);
        run.Control.TapToStartButton_Clicked();
        var marker = GameObject.FindObjectOfType<StartLevel>()!.MidPointObjects[2]!;
        Assert.True(run.RunUntil(() => marker.Reached, 300), "the cart never passed the first checkpoint");
        Assert.Equal(2, SaveLoad.GetMidPointReached());
        Assert.True(marker.lightBulb!.activeSelf);
        Assert.False(marker.triggerCollider!.enabled);
    }

    [Fact]
    public void A_tutorial_level_waits_at_the_start_then_rides_slowly()
    {
        string tutorial = LevelRun.SMALL_LEVEL.Replace("\"cameraTime\": 1 }", "\"cameraTime\": 1, \"tutorial\": true }", StringComparison.Ordinal);
        using var run = new LevelRun(null, (SMALL, tutorial));
        run.Load(SMALL, 0);
        var start = GameObject.FindObjectOfType<StartLevel>()!;
        Assert.True(run.RunUntil(() => start.ArrivedAtStart, 900));
        run.Frames(95);
        Assert.Equal(MainGameControlState.StartingLevel, run.State);
        run.WaitFor(MainGameControlState.ReadyToStart, 20);
        Assert.Equal(CoasterCar.TUTORIAL_MIN_TRACK_SPEED, run.Cart.minTrackSpeed);
        Assert.Equal(CoasterCar.TUTORIAL_MAX_TRACK_SPEED, run.Cart.maxTrackSpeed);
    }

    [Theory]
    [InlineData(0)] // from the map: the intro flight, the fade and the start point's volume
    [InlineData(1)] // after a crash: the quick restart
    [InlineData(2)] // from a checkpoint
    public void A_level_opened_again_sets_itself_up_in_its_first_frames_without_allocating(int midPoint)
    {
        using var run = new LevelRun();
        // The first opening runs the set-up's code once and fills the host's pools, as the map's first visit does.
        run.Load(LevelContent.LEVEL_CHECK, midPoint);
        run.Frames(60);
        run.Load(LevelContent.LEVEL_CHECK, midPoint);
        // The test's capture keeps each logged line as a string; the game's own sinks write lines in place, as this one does.
        run.H.Log.RemoveSink(run.T.LogSink);
        run.H.Log.AddSink(new TextSink(TextWriter.Null));

        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Frames(2);
        long grew = GC.GetAllocatedBytesForCurrentThread() - before;

        // The set-up did run: the cart's states are entered and the controller waits at the start.
        Assert.True(run.Cart.state is { HasState: true });
        Assert.Equal(MainGameControlState.StartingLevel, run.State);
        Assert.Equal(0, grew);
    }
}
