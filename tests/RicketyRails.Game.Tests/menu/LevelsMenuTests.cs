/*
 * Drives the level map through MapFixture, which saves the given progress, loads the map scene,
 * runs its first frame and hands out the menu. Levels count from 0 in the menu's arrays and focus,
 * but from 1 in MapFixture.Note, so note 2 means index 1. Tests press buttons by method call or
 * scripted keys, advance frames, then read markers, track nodes, buttons and the pointer. A note
 * about the last played level starts the return show, whose steps are checked just before and just
 * after their times.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>The level map: what progress opens, moving the focus, the return show, the notice, the keys.</summary>
public class LevelsMenuTests
{
    const int L = LevelsMenu.LEFT, R = LevelsMenu.RIGHT, P = LevelsMenu.PLAY;

    /// <summary>
    /// Completing level n opens n + 1 markers and n stretches of track, up to 13 and 12: Cave3 is
    /// level 3, so markers 0 to 3 and nodes 0 to 2 show. The white marker is the one reached but
    /// not yet completed, which is why there is none after Lava2, the last level; there the focus
    /// goes back to the first marker and only the right button joins Play.
    /// </summary>
    public static TheoryData<string?, int, int, int, bool, bool> Progress => new()
    {
        // highest completed, markers shown, focus, white marker (-1 none), left shown, right shown
        { null, 1, 0, 0, false, false },
        { "Cave3", 4, 3, 3, true, false },
        { "Lava2", 13, 0, -1, false, true },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Progress_decides_the_markers_track_focus_and_buttons(string? highest, int shown, int focus, int white, bool left, bool right)
    {
        using var m = new MapFixture(highest);
        for (int i = 0; i < 13; i++)
        {
            Assert.True(m.MarkerShown(i) == i < shown, $"marker {i}");
            Assert.True(m.IsWhite(i) == (i == white), $"marker {i} white");
            // A level not reached shows its locked stump instead.
            var locked = m.Menu.levels[i].parent!.Find("Locked")!.GetChild(0).gameObject;
            Assert.True(locked.activeSelf == i >= shown, $"locked stump {i}");
        }
        // Node i carries the track from marker i to marker i + 1, so it shows only when the marker
        // at its far end does.
        for (int i = 0; i < 12; i++) Assert.True(m.NodeShown(i) == i < shown - 1, $"track node {i}");
        Assert.Equal(focus, m.Menu.FocusLevel);
        Assert.Equal((left, right, true), (m.ButtonShown(L), m.ButtonShown(R), m.ButtonShown(P)));
        Assert.Equal(m.Menu.GetCamPos(focus), m.Menu.transform.position);
        Assert.Equal(m.Menu.levels[focus].position, m.Pointer);
    }

    [Fact]
    public void The_camera_sits_halfway_between_the_world_camera_point_and_the_marker_at_the_fixed_depth()
    {
        using var m = new MapFixture("Cave3");
        var marker = m.Menu.levels[2];
        var cam = marker.parent!.Find("CamPos")!.position;
        // Only x and y are averaged; the depth is the menu's own zPosition, whatever the z of the
        // two points.
        var expected = new Vector3((cam.X + marker.position.X) / 2f, (cam.Y + marker.position.Y) / 2f, m.Menu.zPosition);
        Assert.True(Vector3.Distance(expected, m.Menu.GetCamPos(2)) < 1e-4f);
    }

    [Fact]
    public void Moving_left_and_back_right_travels_the_track_gently_and_shows_the_right_button_below_the_highest()
    {
        using var m = new MapFixture("Cave3");
        m.Menu.LeftButton();
        Assert.Equal(2, m.Menu.FocusLevel);
        Assert.Equal(2, m.Menu.CurrentNode);
        // The sign of Velocity is the direction of travel. Focus and velocity change as soon as
        // the button is pressed, before the pointer has moved.
        Assert.True(m.Menu.Velocity < 0f);
        Assert.True(m.ButtonShown(R));
        Assert.True(m.ButtonShown(L));

        // Smoothstep: the pointer creeps off, runs fastest halfway and creeps in.
        var steps = new List<float>();
        var last = m.Pointer;
        while (m.Menu.Velocity != 0f)
        {
            m.T.Frames(1);
            steps.Add(Vector3.Distance(last, m.Pointer));
            last = m.Pointer;
            // Turns a pointer that never stops into a failure instead of an endless loop.
            Assert.True(steps.Count < 400, "the pointer never arrived");
        }
        float mid = steps[steps.Count / 2];
        // Smoothstep's speed relative to its peak is 4t(1 - t), which is under 0.2 only for t
        // below about 0.053 or above about 0.947, so the second and the second-last step must fall
        // in those outer parts. Steady motion would give a ratio of 1 and fail.
        Assert.True(steps[1] < mid * 0.2f && steps[^2] < mid * 0.2f, $"first {steps[1]}, middle {mid}, last {steps[^2]}");
        Assert.True(Vector3.Distance(m.Menu.levels[2].position, m.Pointer) < 1e-3f, $"pointer at {m.Pointer}");

        m.Menu.RightButton();
        Assert.True(m.Menu.Velocity > 0f);
        Assert.False(m.ButtonShown(R));
        m.RunUntilAtRest();
        Assert.Equal(3, m.Menu.FocusLevel);
        Assert.True(Vector3.Distance(m.Menu.levels[3].position, m.Pointer) < 1e-3f);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("Lava2", true)]
    public void A_focus_change_past_either_end_is_clamped_and_leaves_the_pointer_at_rest(string? highest, bool toTheEnd)
    {
        using var m = new MapFixture(highest);
        if (toTheEnd)
        {
            // With everything completed the map opens at focus 0, so twelve moves, each run to
            // rest, reach the last level at index 12.
            for (int i = 0; i < 12; i++)
            {
                m.Menu.RightButton();
                m.RunUntilAtRest();
            }
            Assert.Equal(12, m.Menu.FocusLevel);
            Assert.True(Vector3.Distance(m.Menu.levels[12].position, m.Pointer) < 1e-3f, $"pointer at {m.Pointer}");
            Assert.False(m.ButtonShown(R));
            m.Menu.RightButton();
        }
        else m.Menu.LeftButton();
        int end = toTheEnd ? 12 : 0;
        // The press past the end has been made by now, so the pointer has to stay exactly here for
        // the next half second.
        var before = m.Pointer;
        Assert.Equal(end, m.Menu.FocusLevel);
        Assert.Equal(0f, m.Menu.Velocity);
        m.T.Frames(30);
        Assert.Equal(before, m.Pointer);
        Assert.Equal(end, m.Menu.FocusLevel);
    }

    [Fact]
    public void After_a_first_completion_the_next_marker_grows_the_track_is_laid_and_the_pointer_travels_to_it()
    {
        // Note 2 is Cave2, index 1. The progress already counts it as completed, yet marker 2 and
        // node 1 start hidden, because the show brings them in.
        using var m = new MapFixture("Cave2", MapFixture.Note(LevelExitType.FinishedLevelForFirstTime, 2));
        Assert.Equal(1, m.Menu.FocusLevel);
        Assert.Equal(m.Menu.GetCamPos(1), m.Menu.transform.position);
        Assert.False(m.MarkerShown(2));
        Assert.False(m.NodeShown(1));
        Assert.True(m.NodeShown(0));
        Assert.False(m.ButtonShown(L) || m.ButtonShown(R) || m.ButtonShown(P) || m.Menu.cartsShopButton!.activeSelf);
        Assert.False(m.Menu.NormalPointer);
        Assert.True(m.Menu.NewLevelReached);

        // The show's steps are bracketed by time since the load: the marker starts to grow at
        // about 2.5 s, the track is laid at about 4.5 s and the pointer sets off at about 5 s.
        // RunTo runs only the difference, here 147 frames and then 9 more to reach frame 156.
        m.RunTo(2.45f);
        Assert.False(m.MarkerShown(2));
        m.RunTo(2.6f);
        Assert.True(m.MarkerShown(2));
        Assert.True(m.Menu.levels[2].localScale.X < 0.5f, "the marker grows in from flat");
        Assert.True(m.IsWhite(2));

        m.RunTo(4.45f);
        Assert.False(m.NodeShown(1));
        Assert.Empty(GameObject.FindObjectsOfType<MapTrackSpark>());
        m.RunTo(4.55f);
        Assert.True(m.NodeShown(1));
        Assert.Equal(6, GameObject.FindObjectsOfType<MapTrackSpark>().Length);
        Assert.Equal(Vector3.One, m.Menu.levels[2].localScale);

        m.RunTo(4.95f);
        Assert.Equal(0f, m.Menu.Velocity);
        m.RunTo(5.05f);
        Assert.True(m.Menu.Velocity > 0f);
        Assert.Equal(2, m.Menu.FocusLevel);
        Assert.False(m.ButtonShown(P));

        m.RunUntilAtRest();
        Assert.True(Vector3.Distance(m.Menu.levels[2].position, m.Pointer) < 1e-3f);
        Assert.True(m.Menu.NormalPointer);
        Assert.False(m.Menu.NewLevelReached);
        Assert.True(m.ButtonShown(P) && m.ButtonShown(L) && !m.ButtonShown(R));
        Assert.True(m.Menu.cartsShopButton!.activeSelf);
        // Gives the returning buttons time to grow to full size. These frames are run on the host
        // directly, so the fixture does not count them, and a later RunTo on this map would end 30
        // frames late.
        m.T.Frames(30);
        Assert.Equal(Vector3.One, m.Menu.buttons[P].transform.localScale);
        Assert.Empty(GameObject.FindObjectsOfType<MapTrackSpark>());
    }

    [Fact]
    public void The_next_show_lays_its_track_with_the_same_sparks_each_starting_afresh()
    {
        using var m = new MapFixture("Cave2", MapFixture.Note(LevelExitType.FinishedLevelForFirstTime, 2));
        m.RunTo(4.55f);
        var first = GameObject.FindObjectsOfType<MapTrackSpark>();
        // Taken just after the laying, while the sparks are near their starting size. Vector3 is a
        // value type, so what the spark does later leaves this copy alone.
        var scale = first[0].transform.localScale;
        m.RunUntilAtRest();
        m.T.Frames(60);
        // The sparks must be gone from the map before the second show, or the comparison below
        // could pass on sparks that were merely left over.
        Assert.Empty(GameObject.FindObjectsOfType<MapTrackSpark>());

        // Reload keeps the saved progress as it is, so the new highest level has to be saved
        // first. Note 3 then makes the show lay node 2.
        SaveLoad.SetHighestLevelName("Cave3");
        m.Reload(MapFixture.Note(LevelExitType.FinishedLevelForFirstTime, 3));
        m.RunTo(4.55f);
        var again = GameObject.FindObjectsOfType<MapTrackSpark>();
        // Compared as sets, because the order of the search does not matter; equal sets mean that
        // the same objects outlived the reload of the scene.
        Assert.Equal(first.ToHashSet(), again.ToHashSet());
        var track = m.Menu.track!;
        // The sparks start at fifths of the segment: k * 0.2 gives 0, 0.2 and so on up to 1 for
        // the six of them.
        var starts = Enumerable.Range(0, LevelsMenu.TRACK_SPARKS).Select(k => track.Interpolate(k * 0.2f, 2)).ToArray();
        // Each sits at its point of the new segment (risen for one frame at most) at about the template's size.
        Assert.All(again, s => Assert.Contains(starts, p => Vector3.Distance(p, s.transform.position) < 0.1f));
        Assert.All(again, s => Assert.True(s.transform.localScale.X < scale.X * 1.2f, "a reused spark starts small again"));
    }

    [Fact]
    public void The_caption_names_the_focused_level_and_its_wheels_and_hearts_and_moving_clears_the_details()
    {
        // The first array holds the hearts and the second the golden wheels, so Cave2 is saved
        // with 2 of 3 and 3 of 4. Passing the save as beforeLoad puts it in place before the map
        // scene loads.
        using var m = new MapFixture("Cave3", null, () => SaveLoad.SaveLevel("Cave2", new[] { true, false, true }, new[] { true, false, true, true }));
        var ui = m.T.Find<MapInterface>();
        m.Menu.LeftButton();
        m.T.Frames(2);
        Assert.Equal("", ui.captionDetail!.text);
        m.RunUntilAtRest();
        m.Menu.LeftButton();
        m.RunUntilAtRest();
        Assert.Equal(1, m.Menu.FocusLevel);
        Assert.Equal("2  The Cave", ui.caption!.text);
        Assert.Equal("Golden wheels 3/4    Hearts 2/3", ui.captionDetail.text);
        m.Menu.RightButton();
        m.RunUntilAtRest();
        // Cave3 has no saved details here, so the caption counts 0 wheels of 4 and leaves the
        // hearts out instead of showing 0/0.
        Assert.Equal(("3  The Cave", "Golden wheels 0/4"), (ui.caption.text, ui.captionDetail.text));
    }

    [Theory]
    [InlineData("Cave3", 1, 1)]
    // The last level replayed cannot move on: the show ends where it is and the buttons still come back.
    [InlineData("Lava2", 13, 12)]
    public void After_a_replay_the_pointer_travels_to_the_next_level_and_the_buttons_come_back(string highest, int replayed, int endFocus)
    {
        using var m = new MapFixture(highest, MapFixture.Note(LevelExitType.FinishedAlreadyCompletedLevel, replayed));
        Assert.Equal(replayed - 1, m.Menu.FocusLevel);
        Assert.False(m.ButtonShown(P));
        // A replay has no marker to grow and no track to lay, so the pointer sets off at about 2.5
        // s, not at 5 s as after a first completion.
        m.RunTo(2.45f);
        Assert.Equal(0f, m.Menu.Velocity);
        Assert.False(m.ButtonShown(P));
        m.RunTo(2.55f);
        // Level 1 moves on from index 0 to index 1, while level 13 is already at the last index,
        // 12, and stays there.
        Assert.Equal(endFocus, m.Menu.FocusLevel);
        m.RunUntilAtRest();
        m.T.Frames(30);
        Assert.True(m.Menu.NormalPointer);
        Assert.True(m.ButtonShown(P));
        Assert.True(Vector3.Distance(m.Menu.levels[endFocus].position, m.Pointer) < 1e-3f);
    }

    [Fact]
    public void The_new_carts_notice_shows_once_when_a_cart_unlocks()
    {
        using var m = new MapFixture("Cave3");
        var notice = m.Menu.newCartsExclamation!;
        Assert.True(notice.activeSelf);
        // The notice is due because completing Cave3 unlocks the pump car; with Cave2 as the
        // highest level no notice appears.
        Assert.Equal(EquipmentPurchaseStatus.Unlocked, PlayerCartManager.Instance.GetCart(PlayerCartManager.PUMP_CAR).CurrentPurchaseStatus);
        m.T.Frames(20);
        Assert.NotEqual(Vector3.One, notice.transform.localScale);

        // Gone when the buttons come back after the shop, and not shown on the next visit.
        m.Menu.CartsShopButton_Clicked();
        Assert.True(m.Menu.lifeAndShop!.IsShopOpen);
        Assert.False(m.ButtonShown(P));
        m.Menu.lifeAndShop.CancelShop_Clicked();
        m.T.Frames(2);
        Assert.False(notice.activeSelf);
        Assert.True(m.ButtonShown(P));
        // The progress is unchanged, so the notice stays away because it has been shown before,
        // not because the cart is locked again.
        m.Reload();
        Assert.False(m.Menu.newCartsExclamation!.activeSelf);
    }

    [Fact]
    public void No_notice_while_no_cart_is_due()
    {
        using var m = new MapFixture("Cave2");
        Assert.False(m.Menu.newCartsExclamation!.activeSelf);
    }

    [Fact]
    public void Each_marker_shows_the_golden_wheels_found_and_the_hearts_collected()
    {
        using var m = new MapFixture("Cave3", null, () => SaveLoad.SaveLevel("Cave2", new[] { true, false, true }, new[] { true, false, true, true }));
        m.T.Frames(1);
        var status = m.Menu.levels[1].GetComponent<LevelMarkerStatus>()!;
        Assert.Equal((3, 2, 3), (status.WheelsFound, status.HeartsCollected, status.HeartGroups));
        // Compared wheel by wheel, so the places of the found wheels must match the save as well
        // as their number.
        var mats = status.wheels.Select(w => w.sharedMaterial == status.wheelFound).ToArray();
        Assert.Equal(new[] { true, false, true, true }, mats);
        var hearts = Enumerable.Range(0, 3).Select(i => m.Menu.levels[1].Find("Heart" + i)!.GetComponent<MeshRenderer>()!.sharedMaterial != status.heartMissing).ToArray();
        Assert.Equal(new[] { true, false, true }, hearts);
        // A level never played has no hearts to show and no wheels found.
        var fresh = m.Menu.levels[3].GetComponent<LevelMarkerStatus>()!;
        Assert.Equal((0, 0, 0), (fresh.WheelsFound, fresh.HeartsCollected, fresh.HeartGroups));
    }

    [Theory]
    [InlineData("30 key left\n31 keyup left\n200 key right\n201 keyup right\n400 key left\n401 keyup left\n600 key return\n601 keyup return")]
    [InlineData("1 padplug\n30 pad left\n31 padup left\n200 pad right\n201 padup right\n400 pad left\n401 padup left\n600 pad a\n601 padup a")]
    public void Keys_or_the_pad_move_the_focus_and_Return_or_A_enters_the_focused_level_from_its_intro(string script)
    {
        using var m = new MapFixture("Cave3");
        // Stands for a point reached in an earlier run. Entering from the map must put it back to
        // 0, or the level would not begin at its intro.
        SaveLoad.SetMidPointReached(3);
        // The buttons grow for 0.3 s first; a key counts only for a button that is shown.
        m.Keys(script);
        // Script frames count from the call to Keys: 31 frames pass the left press at 30, 170 more
        // reach 201 and pass the right press at 200, and 200 more reach 401 and pass the left
        // press at 400. That leaves the focus on index 2, Cave3, for the Return or A at frame 600.
        m.T.Frames(31);
        Assert.Equal(2, m.Menu.FocusLevel);
        m.T.Frames(170);
        Assert.Equal(3, m.Menu.FocusLevel);
        m.T.Frames(200);
        Assert.Equal(2, m.Menu.FocusLevel);
        // Checked as the level opens: Cave3 now has a file, and its cart soon reaches the start point.
        m.T.Host.MakeCurrent();
        Assert.True(m.T.Host.RunUntil(() => m.T.Active() == LevelManager.CAVE_3, 240), $"the map led to {m.T.Active()}");
        Assert.Equal(0, SaveLoad.GetMidPointReached());
    }

    [Fact]
    public void Escape_quits_from_the_map_but_first_closes_the_shop_or_the_credits()
    {
        using var m = new MapFixture("Cave3");
        m.Menu.CartsShopButton_Clicked();
        // Keys counts from the moment it is called, so the same script can be used again each
        // time; the three frames that follow cover both press and release.
        m.Keys("1 key escape\n2 keyup escape");
        m.T.Frames(3);
        Assert.False(m.T.Host.QuitRequested);
        Assert.False(m.Menu.lifeAndShop!.IsShopOpen);

        m.Menu.CreditsButton_Clicked();
        Assert.True(m.Menu.CreditsShowing);
        Assert.False(m.ButtonShown(P));
        m.Keys("1 key escape\n2 keyup escape");
        m.T.Frames(3);
        Assert.False(m.T.Host.QuitRequested);
        Assert.False(m.Menu.CreditsShowing);
        Assert.True(m.ButtonShown(P));

        // The pad's B closes panels but never quits the program.
        m.Keys("1 padpress b");
        m.T.Frames(3);
        Assert.False(m.T.Host.QuitRequested);

        // With shop and credits closed there is nothing left to close, so the same key now asks to
        // quit.
        m.Keys("1 key escape\n2 keyup escape");
        m.T.Frames(3);
        Assert.True(m.T.Host.QuitRequested);
    }
}
