/*
 * Checks the flight of a collected item from the place where it was picked up to its counter on
 * the HUD. PickupStage builds the camera, HUD and game control; a test spawns an item, calls
 * StartJustCollected or lets a cart touch it, and then steps frames of a chosen length. Elapsed
 * time decides when the item arrives, is counted and is destroyed, so the step lengths are picked
 * to add up to known points of the flight. The remaining tests cover pausing, a resized window, a
 * missing camera and states the item does not use.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class PickupFlightTests
{
    /// <summary>
    /// Raises the limit on a frame's length to one second, so the long steps used below, from 0.25
    /// to 1 second, fit under it.
    /// </summary>
    static TestHost Host() => new(o => o.MaxFrameTime = 1f);

    /// <summary>
    /// Compares by straight-line distance, with the tolerance itself still allowed, and names the
    /// checked point in the failure message.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, float eps, string what)
        => Assert.True(Vector2.Distance(expected, actual) <= eps, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void A_crystal_is_counted_on_the_frame_its_flight_time_runs_out_and_is_gone_afterwards()
    {
        using var t = Host();
        var stage = PickupStage.Build(t);
        var crystal = PickupStage.Spawn<Crystal>(t, PickupTemplates.CRYSTAL, new Vector3(2f, -1f, 0f));
        crystal.timeToMoveToFinalPos = 1.0f;
        crystal.StartJustCollected();
        Assert.Equal(ItemPickupState.MovingToFinalPos, crystal.CurrentState);
        // After these frames the elapsed time is 0.25, 0.5 and 0.75 of a one-second flight. The
        // fourth step reaches exactly 1, since quarters add up without rounding in a float, and
        // the crystal is counted on that frame.
        for (int frame = 1; frame <= 3; frame++)
        {
            t.Frames(1, 0.25f);
            Assert.Equal(0, stage.control.NumCrystals);
            Assert.True(crystal.Alive(), $"frame {frame}");
        }
        t.Frames(1, 0.25f);
        Assert.Equal(1, stage.control.NumCrystals);
        Assert.Equal("1", stage.hud.crystals.quantityText!.text);
        Assert.True(crystal.gameObject.IsDestroyed);
        // Another full second shows that an item which has arrived is not counted again.
        t.Frames(4, 0.25f);
        Assert.Equal(1, stage.control.NumCrystals);
    }

    /// <summary>
    /// Zero and a negative time have run out before the first step. NaN is the awkward row: each
    /// ordered comparison with it is false, so a plain "elapsed &gt;= time" check would keep the
    /// item in flight for ever.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_flight_time_of_nothing_or_no_number_counts_the_item_on_the_next_frame(float flightTime)
    {
        using var t = Host();
        var stage = PickupStage.Build(t);
        var crystal = PickupStage.Spawn<Crystal>(t, PickupTemplates.CRYSTAL, new Vector3(2f, -1f, 0f));
        crystal.timeToMoveToFinalPos = flightTime;
        crystal.StartJustCollected();
        t.Frames(1);
        Assert.Equal(1, stage.control.NumCrystals);
        Assert.True(crystal.gameObject.IsDestroyed);
    }

    [Fact]
    public void The_flight_follows_its_screen_curve_at_the_pickup_distance_from_the_camera()
    {
        using var t = Host();
        var stage = PickupStage.Build(t);
        var start = new Vector3(3f, -2f, 4f);
        var crystal = PickupStage.Spawn<Crystal>(t, PickupTemplates.CRYSTAL, start);
        // Measured before the flight starts, because the crystal has to keep this distance from
        // the camera while it moves across the screen.
        float distance = Vector3.Distance(start, stage.camera.transform.position);
        crystal.StartJustCollected();

        // A step of zero seconds places the item on its curve without advancing it. It must land
        // where it already was, which shows that going to screen coordinates and back does not
        // make it jump.
        t.Frames(1, 0f);
        Assert.True(Vector3.Distance(start, crystal.transform.position) < 1e-3f, $"at elapsed 0 the crystal stays put, got {crystal.transform.position}");

        var i = crystal.InitialScreenPoint;
        var c = crystal.ControlScreenPoint;
        var f = crystal.FinalScreenPoint;
        // The control point takes its X from the start plus an offset and its Y from the end, and
        // that gives the path its bend.
        Assert.Equal(i.X + crystal.ctrlPointXOffset, c.X);
        Assert.Equal(f.Y, c.Y);
        var target = stage.control.GetMainCrystalsTargetScreenPoint();
        Near(new Vector2(target.X, target.Y), new Vector2(f.X, f.Y), 1e-3f, "the flight ends on the crystals counter");

        t.Frames(1, 0.5f);
        // Half way along a quadratic curve the weights are (1-t)², 2t(1-t) and t², so t = 0.5
        // gives 0.25, 0.5 and 0.25.
        var expected = 0.25f * i + 0.5f * c + 0.25f * f;
        Near(new Vector2(expected.X, expected.Y), stage.ScreenOf(crystal.transform.position), 0.05f, "half way");
        Assert.Equal(distance, Vector3.Distance(crystal.transform.position, stage.camera.transform.position), 3);
    }

    [Fact]
    public void Paused_items_hold_still_and_go_on_from_the_same_elapsed_time()
    {
        using var t = Host();
        var stage = PickupStage.Build(t);
        var idle = PickupStage.Spawn<Crystal>(t, PickupTemplates.CRYSTAL, new Vector3(-3f, 0f, 0f));
        var flying = PickupStage.Spawn<Crystal>(t, PickupTemplates.CRYSTAL, new Vector3(3f, 0f, 0f));
        flying.StartJustCollected();
        t.Frames(1, 0.25f);

        MainGameControl.Paused = true;
        var spin = idle.mainObject!.transform.rotation;
        var where = flying.transform.position;
        // Twenty steps of 0.25 are five seconds, far more than the flight needs, so an item that
        // ignored the pause would have been counted by now.
        t.Frames(20, 0.25f);
        Assert.Equal(spin, idle.mainObject.transform.rotation);
        Assert.Equal(where, flying.transform.position);
        Assert.Equal(0.25f, flying.TimeInCurrentState);
        Assert.Equal(0, stage.control.NumCrystals);

        MainGameControl.Paused = false;
        // The flight goes on from 0.25 and stands at 0.75 after two steps, still uncounted; the
        // third step brings it to 1.
        t.Frames(2, 0.25f);
        Assert.NotEqual(spin, idle.mainObject.transform.rotation);
        Assert.Equal(0, stage.control.NumCrystals);
        t.Frames(1, 0.25f);
        Assert.Equal(1, stage.control.NumCrystals);
    }

    [Fact]
    public void Only_the_players_cart_collects_and_only_once_however_often_it_touches()
    {
        using var t = Host();
        var stage = PickupStage.Build(t);
        var crystal = PickupStage.Spawn<Crystal>(t, PickupTemplates.CRYSTAL, new Vector3(0f, 0f, 0f));

        // A body that is not the player's passes through without taking it.
        var stranger = new GameObject("Rock");
        // A kinematic body is not moved by forces, so the rock stays on top of the crystal while
        // the frames pass.
        stranger.AddComponent<Rigidbody>().isKinematic = true;
        stranger.AddComponent<BoxCollider>().size = Vector3.One;
        t.Frames(3);
        Assert.Equal(ItemPickupState.Idle, crystal.CurrentState);
        // Removed before the cart arrives, so that the pickup which follows can only come from the
        // cart.
        EngineObject.Destroy(stranger);

        var cart = CartFixtures.Cart(t, at: new Vector3(0f, 0f, 0f));
        t.Frames(2);
        Assert.Equal(ItemPickupState.MovingToFinalPos, crystal.CurrentState);
        float elapsed = crystal.TimeInCurrentState;
        // Moving the cart 30 units off and back makes it meet the crystal anew on each pass. A
        // restarted flight would show as elapsed time that fails to grow; a crystal that is gone
        // is excused from that check.
        for (int i = 0; i < 10 && crystal.Alive(); i++)
        {
            // The cart keeps meeting the crystal on its way: no second pickup, no restart of the flight.
            cart.transform.position = crystal.transform.position + new Vector3(30f, 0f, 0f);
            t.Frames(1);
            cart.transform.position = crystal.transform.position;
            t.Frames(1);
            Assert.True(crystal.TimeInCurrentState > elapsed || !crystal.Alive());
            elapsed = crystal.TimeInCurrentState;
        }
        // Leaves time for the flight to finish, so a second count would have shown up.
        t.Frames(90);
        Assert.Equal(1, stage.control.NumCrystals);
    }

    [Fact]
    public void A_heart_and_a_wheel_report_their_own_index_on_arrival()
    {
        using var t = Host();
        var stage = PickupStage.Build(t, hearts: 3);
        var heart = PickupStage.Spawn<HeartLife>(t, PickupTemplates.HEART, new Vector3(-2f, 0f, 0f));
        heart.Index = 2;
        var wheel = PickupStage.Spawn<GoldWheel>(t, PickupTemplates.GOLD_WHEEL, new Vector3(2f, 0f, 0f));
        // Four empty entries and no saved data give four wheel slots, none of them found. This has
        // to come before the wheel is collected, because the wheel aims at the slot of its index.
        stage.hud.wheels.goldWheelPickupItems = [null, null, null, null];
        stage.hud.wheels.SetupGoldWheels(null);
        wheel.Index = 1;

        heart.StartJustCollected();
        wheel.StartJustCollected();
        var slot1 = stage.hud.wheels.goldWheelImages[1]!.rectTransform.screenPoint;
        Near(slot1, new Vector2(wheel.FinalScreenPoint.X, wheel.FinalScreenPoint.Y), 1e-3f, "the wheel aims at its own slot");
        var lives = stage.control.GetMainLivesTargetScreenPoint();
        Near(new Vector2(lives.X, lives.Y), new Vector2(heart.FinalScreenPoint.X, heart.FinalScreenPoint.Y), 1e-3f, "the heart aims at the lives counter");

        // Half a second is not enough for either item to arrive, so both records are still all
        // false. Three more such steps take the total to two seconds, after which just heart 2 and
        // wheel 1 are set.
        t.Frames(1, 0.5f);
        Assert.Equal([false, false, false, false], stage.hud.wheels.GetSaveData()!);
        Assert.Equal([false, false, false], stage.hearts.GetSaveData());
        t.Frames(3, 0.5f);
        Assert.Equal([false, true, false, false], stage.hud.wheels.GetSaveData()!);
        Assert.Equal([false, false, true], stage.hearts.GetSaveData());
        Assert.Equal(1, stage.control.NumLives);
        // Assert.Same asks for the same sprite object, so this relies on HudArt.Load giving back
        // one shared instance for a name.
        Assert.Same(HudArt.Load(HudArt.WHEEL_FOUND_NOW), stage.hud.wheels.goldWheelImages[1]!.sprite);
    }

    [Fact]
    public void A_window_resized_during_the_flight_still_brings_the_item_into_its_counter_on_time()
    {
        using var t = Host();
        var stage = PickupStage.Build(t);
        var crystal = PickupStage.Spawn<Crystal>(t, PickupTemplates.CRYSTAL, new Vector3(4f, -3f, 0f));
        crystal.StartJustCollected();
        t.Frames(1, 0.25f);
        // The resize falls between two steps of the flight. On the next frame the end point has to
        // follow the counter and the start point has to lie within the new width of 720.
        t.Host.Screen.SetSize(720, 1280);
        t.Frames(1, 0.25f);
        var target = stage.control.GetMainCrystalsTargetScreenPoint();
        var icon = new Vector2(target.X, target.Y);
        Assert.True(icon.Y > 1000f, "the counter moved with the taller window");
        Near(icon, new Vector2(crystal.FinalScreenPoint.X, crystal.FinalScreenPoint.Y), 1e-3f, "re-aimed at the counter's new place");
        Assert.InRange(crystal.InitialScreenPoint.X, 0f, 720f);
        // Brings the elapsed time to 0.99 of one second, so the item is close to the icon but not
        // yet counted; the last 0.01 completes the flight.
        t.Frames(1, 0.49f);
        // Just before the end it is all but on the icon.
        Near(icon, stage.ScreenOf(crystal.transform.position), 12f, "nearly home");
        t.Frames(1, 0.01f);
        Assert.Equal(1, stage.control.NumCrystals);
    }

    [Fact]
    public void Without_a_camera_an_item_logs_it_and_is_still_counted()
    {
        using var t = Host();
        var go = new GameObject("MainGameControl") { tag = Constants.MAIN_GAME_CONTROL_TAG };
        var control = go.AddComponent<MainGameControl>();
        // The control is disabled and has no stage around it. It still takes the count, since the
        // item calls it directly.
        control.enabled = false;
        var crystal = PickupStage.Spawn<Crystal>(t, PickupTemplates.CRYSTAL, Vector3.Zero);
        Assert.True(t.LogSink.Has(LogLevel.Error, "Item Crystal(Clone) cameraObj is null"));
        crystal.StartJustCollected();
        // One step as long as the whole flight: with no camera there is no path to follow, but the
        // time still runs out and the crystal counts.
        t.Frames(1, 1f);
        Assert.Equal(1, control.NumCrystals);
    }

    /// <summary>
    /// Opens the protected state field to the test, so that an item can be put into states which a
    /// curve flight does not handle.
    /// </summary>
    sealed class StuckCrystal : Crystal
    {
        public void Stick(ItemPickupState s) => _currentState = s;
    }

    [Theory]
    [InlineData(ItemPickupState.JustCollected)]
    [InlineData(ItemPickupState.WaitingAbovePickupPoint)]
    public void A_curve_item_in_a_state_it_does_not_use_logs_the_state_and_does_nothing(ItemPickupState state)
    {
        using var t = Host();
        PickupStage.Build(t);
        var go = new GameObject("Odd");
        var item = go.AddComponent<StuckCrystal>();
        // Lets the item go through its first frame in a normal state before the odd one is forced
        // on it.
        t.Frames(1);
        item.Stick(state);
        var before = go.transform.position;
        t.Frames(1);
        Assert.True(t.LogSink.Has(LogLevel.Error, "ItemPickCurve has no state for " + state));
        Assert.Equal(before, go.transform.position);
    }
}
