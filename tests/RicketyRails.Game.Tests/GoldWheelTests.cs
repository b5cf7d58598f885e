/*
 * Checks how the gold wheel control ties a level's four wheels to their HUD slots and to the saved
 * flags. Build spawns the wheels under numbered groups and has the control find them there; the
 * tests then pass flags or null to SetupGoldWheels and read back the slot sprites, the wheel
 * materials and GetSaveData. References have to be found before SetupGoldWheels runs, because it
 * writes an index and a material to the wheels it was given. The failure cases look for the logged
 * error and for the state left behind.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class GoldWheelTests
{
    /// <summary>
    /// Keeps what a test needs after Build: the control under test, the spawned wheels in index
    /// order, and the material a wheel wears before any flags are applied.
    /// </summary>
    sealed class Level
    {
        public required GoldWheelControl control;
        public required GoldWheel[] wheels;
        public required Material normal;
    }

    static Level Build(TestHost t)
    {
        var stage = PickupStage.Build(t);
        var wheels = new GoldWheel[GoldWheelControl.NUM_WHEELS_PER_LEVEL];
        // Spaces the wheels 3 apart around the origin, at x = -4.5, -1.5, 1.5 and 4.5. The group
        // name ends in the index, which is how the control later matches a wheel to its slot.
        for (int i = 0; i < wheels.Length; i++)
        {
            var group = new GameObject(GoldWheelControl.GOLD_WHEEL_GROUP_PREFIX + i);
            wheels[i] = PickupStage.Spawn<GoldWheel>(t, PickupTemplates.GOLD_WHEEL, new Vector3(i * 3f - 4.5f, 0f, 0f));
            wheels[i].transform.SetParent(group.transform, true);
        }
        stage.hud.wheels.SetupGoldWheelReferences();
        // Reads the normal material before SetupGoldWheels can swap it for the uncollected one, so
        // later comparisons have a clean reference.
        return new Level { control = stage.hud.wheels, wheels = wheels, normal = wheels[0].WheelMeshRenderer!.sharedMaterial! };
    }

    static Sprite? Slot(GoldWheelControl c, int i) => c.goldWheelImages[i]!.sprite;

    [Theory]
    [InlineData(null)]
    [InlineData(new[] { false, true, false, true })]
    public void Saved_flags_fill_their_slots_and_mark_their_wheels_which_stay_collectable(bool[]? saved)
    {
        using var t = new TestHost();
        var level = Build(t);
        level.control.SetupGoldWheels(saved);
        for (int i = 0; i < 4; i++)
        {
            // A null save counts as four false flags, so the same loop covers a new game and a
            // saved one.
            bool before = saved?[i] ?? false;
            Assert.Equal(i, level.wheels[i].Index);
            Assert.Same(HudArt.Load(before ? HudArt.WHEEL_FOUND_BEFORE : HudArt.WHEEL_EMPTY), Slot(level.control, i));
            var material = level.wheels[i].WheelMeshRenderer!.sharedMaterial;
            if (before) Assert.Same(level.control.uncollectedWheelMaterial, material);
            else Assert.Same(level.normal, material);
            Assert.Equal(ItemPickupState.Idle, level.wheels[i].CurrentState);
        }
        Assert.Equal(saved ?? new bool[4], level.control.GetSaveData()!);
    }

    [Fact]
    public void A_wheel_fills_its_slot_when_it_arrives_not_when_it_is_touched_and_its_flag_stays_set()
    {
        // Raises the frame time limit to 1 s so the half-second frames below pass at full length.
        using var t = new TestHost(o => o.MaxFrameTime = 1f);
        var level = Build(t);
        level.control.SetupGoldWheels([false, true, false, false]);
        // Holds the control's own array, not a snapshot: the pickup shows up in it, and the Same
        // check further down relies on that.
        var flags = level.control.GetSaveData()!;
        level.wheels[2].StartJustCollected();
        // Half a second after the touch the wheel is still on its way, so slot and flag are
        // unchanged; at 1.5 s it has arrived.
        t.Frames(1, 0.5f);
        Assert.Same(HudArt.Load(HudArt.WHEEL_EMPTY), Slot(level.control, 2));
        Assert.False(flags[2]);
        t.Frames(2, 0.5f);
        Assert.Same(HudArt.Load(HudArt.WHEEL_FOUND_NOW), Slot(level.control, 2));
        Assert.Equal([false, true, true, false], level.control.GetSaveData()!);
        Assert.Same(flags, level.control.GetSaveData());

        // A wheel found before can be taken again; it stays collected.
        level.wheels[1].StartJustCollected();
        t.Frames(3, 0.5f);
        Assert.Equal([false, true, true, false], level.control.GetSaveData()!);
    }

    [Fact]
    public void A_level_file_with_three_flags_is_logged_and_leaves_the_slots_as_they_were()
    {
        using var t = new TestHost();
        var level = Build(t);
        var before = Enumerable.Range(0, 4).Select(i => Slot(level.control, i)).ToArray();
        // A marker value. Had the setup gone on despite the wrong length, this index would have
        // been overwritten with 3.
        level.wheels[3].Index = 7;
        level.control.SetupGoldWheels([true, true, true]);
        Assert.True(t.LogSink.Has(LogLevel.Error, "SetupGoldWheels _collectedWheels.Length != goldWheelImages.Length"));
        Assert.Equal(before, Enumerable.Range(0, 4).Select(i => Slot(level.control, i)).ToArray());
        Assert.Equal(7, level.wheels[3].Index);
        Assert.Same(level.normal, level.wheels[0].WheelMeshRenderer!.sharedMaterial);

        // Trips the other length check: null flags pass, but three pickup entries do not match the
        // four wheels of a level.
        level.control.goldWheelPickupItems = new GoldWheel?[3];
        level.control.SetupGoldWheels(null);
        Assert.True(t.LogSink.Has(LogLevel.Error, "SetupGoldWheels goldWheelPickupItems.Length != NUM_WHEELS_PER_LEVEL"));
    }

    [Fact]
    public void Slot_lookups_outside_the_display_or_on_a_missing_image_are_logged_and_harmless()
    {
        using var t = new TestHost();
        var level = Build(t);
        level.control.SetupGoldWheels(null);
        Assert.Equal(Vector3.Zero, level.control.GetImageRectPos(4));
        Assert.True(t.LogSink.Has(LogLevel.Error, "GoldWheelControl wheelIndex >= goldWheelImages.Count"));
        var slot = level.control.goldWheelImages[1]!;
        Assert.Equal(slot.rectTransform.position, level.control.GetImageRectPos(1));

        level.control.goldWheelImages[1] = null;
        Assert.Equal(Vector3.Zero, level.control.GetImageRectPos(1));
        Assert.True(t.LogSink.Has(LogLevel.Error, "image == null"));
        Assert.Null(level.control.GetGoldWheelImage(1));
        Assert.True(t.LogSink.Has(LogLevel.Error, "GetGoldWheelImage GoldWheelControl image == null"));
        // The slot image is still null here, yet the flag must be set: a display fault may not
        // cost the player the wheel.
        level.control.PickedUpGoldWheel(1);
        Assert.True(level.control.GetSaveData()![1]);
        level.control.PickedUpGoldWheel(9);
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "PickedUpGoldWheel - wheel 9"));
    }

    [Fact]
    public void Wheel_references_come_from_the_groups_and_stop_at_the_first_missing_one()
    {
        using var t = new TestHost();
        var level = Build(t);
        Assert.Equal(level.wheels, level.control.goldWheelPickupItems);

        // Leaves group 1 standing but empty and removes group 3 whole, giving two different
        // failures to meet in index order.
        EngineObject.Destroy(level.wheels[1].gameObject);
        EngineObject.Destroy(GameObject.Find(GoldWheelControl.GOLD_WHEEL_GROUP_PREFIX + 3));
        t.Frames(1);
        // A fresh array, so that entries found by Build cannot pass for new ones. The search stops
        // at group 1, leaving entry 2 null although its wheel exists.
        level.control.goldWheelPickupItems = new GoldWheel?[4];
        level.control.SetupGoldWheelReferences();
        Assert.True(t.LogSink.Has(LogLevel.Error, "SetupGoldWheelReferences - Can't find wheel in child of GoldWheelGroup 1"));
        Assert.Same(level.wheels[0], level.control.goldWheelPickupItems[0]);
        Assert.Null(level.control.goldWheelPickupItems[2]);

        var group1 = GameObject.Find(GoldWheelControl.GOLD_WHEEL_GROUP_PREFIX + 1)!;
        // Fills group 1 again so the search gets past it, finds wheel 2, and stops at the absent
        // group 3.
        EngineObject.Instantiate(t.Host.Resources.Load<GameObject>(PickupTemplates.GOLD_WHEEL)!, group1.transform);
        level.control.SetupGoldWheelReferences();
        Assert.True(t.LogSink.Has(LogLevel.Error, "SetupGoldWheelReferences - Can't find GoldWheelGroup 3"));
        Assert.Same(level.wheels[2], level.control.goldWheelPickupItems[2]);
    }
}
