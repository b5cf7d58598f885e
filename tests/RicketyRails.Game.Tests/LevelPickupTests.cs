/*
 * Plays the check level frame by frame through LevelRun and checks that what the cart picks up
 * ends in three places alike: the live controller, the HUD sprites and the save. Whole rides are
 * driven by input scripts, while the later tests call StartJustCollected, PickedUpCrystal or
 * ReachFinish directly to reach one moment without riding to it. Scene objects are looked up only
 * after Load, because the level creates them. Wheels are matched by slot index, 0 to 3, in the
 * pickups, the HUD images and the saved flags.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class LevelPickupTests
{
    // Tap to start and the jump over the gap: the cart takes what lies on its way and on the jump's arc.
    const string RIDE = "620 tap 640 360\n1138 down 1100 400\n1150 up\n";

    // The same with a jump timed on the crest, which takes the wheel above it.
    const string RIDE_AND_CREST = "620 tap 640 360\n876 down 1100 400\n880 up\n1138 down 1100 400\n1150 up\n";

    // And a held jump on the climb out of the last dip, up the rise of crystals to the hidden wheel.
    const string RIDE_CREST_AND_CLIMB = RIDE_AND_CREST + "1831 down 1100 400\n1849 up\n";

    // A tap there instead rises short of it: the hidden wheel needs the held jump.
    const string RIDE_AND_TAP_ON_THE_CLIMB = RIDE + "1831 down 1100 400\n1834 up\n";

    /// <summary>
    /// Searches the scene anew on each call, so it follows whichever level is loaded; with no
    /// controller in the scene it fails with a null reference.
    /// </summary>
    static GoldWheelControl Wheels() => GameObject.FindObjectOfType<MainGameControl>()!.goldWheelControl!;

    /// <summary>
    /// The flags are in slot order. Slots 0 and 2 come with the plain ride and slot 1 with the
    /// crest jump. Slot 3 needs the press held from 1831 to 1849; released at 1834, it stays false.
    /// </summary>
    [Theory]
    [InlineData(RIDE, new[] { true, false, true, false })]
    [InlineData(RIDE_AND_CREST, new[] { true, true, true, false })]
    [InlineData(RIDE_CREST_AND_CLIMB, new[] { true, true, true, true })]
    [InlineData(RIDE_AND_TAP_ON_THE_CLIMB, new[] { true, false, true, false })]
    public void Riding_the_check_level_collects_what_the_cart_meets_and_saves_it_at_the_finish(string script, bool[] wheels)
    {
        using var run = new LevelRun();
        run.Load(midPoint: 0);
        // Counted before the ride, since collected crystals leave the scene and the total could
        // not be found afterwards.
        int crystals = GameObject.FindObjectsOfType<Crystal>().Length;
        Assert.True(crystals >= 30, $"{crystals} crystals in the level");
        Assert.Equal(4, GameObject.FindObjectsOfType<GoldWheel>().Length);
        run.H.Input.Source = ScriptedInputSource.Parse(script);
        run.WaitFor(MainGameControlState.ReachedFinish, 2150);

        int counted = run.Control.NumCrystals;
        // Up to four crystals may be missed: of 30, a count of 26 passes, and the next check then
        // wants exactly 4 still lying in the level.
        Assert.True(counted >= crystals - 4, $"{counted} of {crystals} crystals counted");
        Assert.Equal(crystals - counted, GameObject.FindObjectsOfType<Crystal>().Length);
        Assert.Equal(counted, SaveLoad.GetNumCrystals());
        Assert.Equal(NumberText.Of(counted), run.Control.lifeAndShop!.mainCrystalsDisplay!.quantityText!.text);
        Assert.Equal(2, run.Control.NumLives);
        Assert.Equal(2, SaveLoad.GetNumLives());

        var saved = SaveLoad.GetCurrentLevelData(LevelContent.LEVEL_CHECK).GoldWheels;
        Assert.Equal(wheels, saved!);
        // A wheel taken in this run shows a different sprite from one saved by an earlier run, so
        // a mix-up of the two fails here.
        var looks = wheels.Select(w => HudArt.Load(w ? HudArt.WHEEL_FOUND_NOW : HudArt.WHEEL_EMPTY)).ToArray();
        Assert.Equal(looks, Wheels().goldWheelImages.Select(i => i!.sprite).ToArray());
        Assert.Empty(run.T.LogSink.Errors);
    }

    [Fact]
    public void Wheels_found_in_an_earlier_run_fill_their_slots_and_still_lie_in_the_level()
    {
        // The save has to hold wheels 1 and 3 before the level loads, because the slots and
        // materials are set up from it.
        using var run = new LevelRun(() => SaveLoad.SaveLevel(LevelContent.LEVEL_CHECK, null, [false, true, false, true]));
        run.Load(midPoint: 0);
        run.Frames(3);
        var wheels = Wheels();
        var before = HudArt.Load(HudArt.WHEEL_FOUND_BEFORE);
        var empty = HudArt.Load(HudArt.WHEEL_EMPTY);
        Assert.Equal([empty, before, empty, before], wheels.goldWheelImages.Select(i => i!.sprite).ToArray());
        for (int i = 0; i < 4; i++)
        {
            var wheel = wheels.goldWheelPickupItems[i]!;
            Assert.Equal(i, wheel.Index);
            Assert.True(wheel.Alive());
            bool found = i is 1 or 3;
            // Mind the name: wheels 1 and 3, found earlier, are the ones that must wear
            // uncollectedWheelMaterial, and 0 and 2 must not.
            Assert.Equal(found, ReferenceEquals(wheels.uncollectedWheelMaterial, wheel.WheelMeshRenderer!.sharedMaterial));
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void The_level_display_keeps_its_pieces_apart_on_the_level_template(int width, int height)
    {
        using var run = new LevelRun();
        // Set before Load, so the level is laid out for this size from the start rather than
        // resized later.
        run.H.Screen.SetSize(width, height);
        run.Load(midPoint: 1);
        run.WaitFor(MainGameControlState.ReadyToStart);
        run.Frames(2);
        var c = run.Control;
        Rect[] rects =
        [
            c.lifeAndShop!.mainLivesDisplay!.GetComponent<RectTransform>()!.GetScreenRect(),
            c.lifeAndShop.mainCrystalsDisplay!.GetComponent<RectTransform>()!.GetScreenRect(),
            c.goldWheelControl!.GetComponent<RectTransform>()!.GetScreenRect(),
            c.newPauseButton!.GetComponent<RectTransform>()!.GetScreenRect(),
        ];
        // The minimum width catches a collapsed rectangle, which would otherwise pass both the
        // bounds and the overlap checks.
        foreach (var r in rects)
            Assert.True(r.width > 20 && r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{r} on {width}x{height}");
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
            {
                Rect a = rects[i], b = rects[j];
                // Two rectangles overlap only if their spans cross on both axes. The comparisons
                // are strict, so pieces that merely touch, one ending at x 100 and the next
                // starting there, pass.
                Assert.False(a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax, $"{a} and {b} overlap on {width}x{height}");
            }
    }

    [Fact]
    public void A_wheel_in_flight_when_the_window_turns_tall_lands_on_its_slot_in_the_new_layout()
    {
        using var run = new LevelRun();
        run.Load(midPoint: 1);
        run.WaitFor(MainGameControlState.ReadyToStart);
        run.Control.TapToStartButton_Clicked();
        run.Frames(2);
        var wheel = Wheels().goldWheelPickupItems[3]!;
        wheel.StartJustCollected();
        var wide = run.Control.GetGoldWheelScreenPoint(3);
        run.Frames(10);
        run.H.Screen.SetSize(720, 1280);
        run.Frames(1);
        var tall = run.Control.GetGoldWheelScreenPoint(3);
        // Guards the next check: had the slot hardly moved, a wheel still flying to its old target
        // could pass too.
        Assert.True(System.Numerics.Vector3.Distance(wide, tall) > 100f, $"the slot moved from {wide} to {tall}");
        Assert.Equal(tall, wheel.FinalScreenPoint);
        // The slot's flag turns true on arrival, not at the pickup, so it serves as the signal
        // that the flight has ended.
        Assert.True(run.RunUntil(() => Wheels().GetSaveData()![3], 120), "the wheel arrived");
    }
    [Fact]
    public void A_pickup_that_arrives_after_the_finish_is_saved_too()
    {
        using var run = new LevelRun();
        run.Load(midPoint: 1);
        run.WaitFor(MainGameControlState.ReadyToStart);
        run.Control.TapToStartButton_Clicked();
        run.Frames(2);
        var wheel = Wheels().goldWheelPickupItems[2]!;
        wheel.StartJustCollected();
        // Finishing while the wheel is still in flight makes the first save miss it, which the
        // false flag below confirms before the late arrival is tested.
        run.Control.ReachFinish();
        int crystalsAtFinish = SaveLoad.GetNumCrystals();
        Assert.False(SaveLoad.GetCurrentLevelData(LevelContent.LEVEL_CHECK).GoldWheels![2]);

        // Comes after the finish has already saved, so the total rises by one only if this pickup
        // writes to the save again.
        run.Control.PickedUpCrystal();
        Assert.True(run.RunUntil(() => Wheels().GetSaveData()![2], 120), "the wheel arrived");

        Assert.Equal(crystalsAtFinish + 1, SaveLoad.GetNumCrystals());
        Assert.True(SaveLoad.GetCurrentLevelData(LevelContent.LEVEL_CHECK).GoldWheels![2]);
    }
}
