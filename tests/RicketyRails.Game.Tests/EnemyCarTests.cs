/*
 * Runs enemy carts frame by frame on straight tracks and checks their track, speed, currentAction
 * and the state object that Current() returns. A riding cart that passes a track end jumps, falls
 * or reverses according to its behaviour; one in the air looks for a track through
 * CheckTrackCollision and FindLandingPoint and rides again. The fixtures supply the carts, tracks
 * and hazards, and each test steps its own host. The later classes wake enemies through a trigger
 * in scene data and check which way the cart's model faces.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Tests.CartFixtures;
using static RicketyRails.Game.Tests.EnemyFixtures;

namespace RicketyRails.Game.Tests;

/// <summary>Enemy carts: waking, riding off track ends, flying, landing, meeting, being left behind.</summary>
public class EnemyCarTests
{
    [Fact]
    public void A_placed_enemy_sleeps_until_woken_and_then_rides()
    {
        using var t = new TestHost();
        var track = Straight("T", Vector3.Zero, 0f, 50f, 2);
        var go = EngineObject.Instantiate(t.Host.Resources.Load<GameObject>(EnemyCartTemplates.RAT_CART)!, Vector3.Zero, Quaternion.Identity);
        var car = go.GetComponent<EnemyCar>()!;
        car.track = track;
        car.speed = 10f;
        // The clone has put itself to sleep, so the ten frames below must not move it even though
        // it has a track and a speed.
        Assert.False(go.activeSelf);
        t.Frames(10);
        Assert.Equal(0f, car.bezierUnits);
        go.SetActive(true);
        t.Frames(30);
        Assert.IsType<EnemyOnTrackAction>(car.Current());
        // Thirty frames are run but 29 are counted: 10 * 29 / 60 is about 4.83. The tolerance of
        // 0.2 is a little more than one frame's 0.167, so a frame either way still passes.
        Near(10f * 29f / 60f, car.bezierUnits, 0.2f, "ridden");
        // Once the level runs, a cart woken for the first time stays awake.
        var later = EngineObject.Instantiate(t.Host.Resources.Load<GameObject>(EnemyCartTemplates.RAT_CART)!, Vector3.Zero, Quaternion.Identity);
        Assert.True(later.activeSelf);
    }

    [Theory]
    [InlineData(75f, true)]     // exactly the distance: it stays
    [InlineData(75.5f, false)]
    [InlineData(-200f, true)]   // the player behind it: never
    public void An_enemy_is_removed_once_the_player_is_more_than_its_distance_ahead(float ahead, bool stays)
    {
        using var t = new TestHost();
        // The player is 500 higher, yet the enemy must stay at 75, so only the lead along the X
        // axis counts and not the straight distance.
        var player = Cart(t, at: new Vector3(ahead, 500f, 0f));
        var car = Enemy(t, at: Vector3.Zero, start: EnemyCar.action.falling);
        // Without gravity the enemy hangs at its start, so the distance under test is the one
        // given.
        car.gravity = 0f;
        t.Frames(2);
        Assert.Equal(stays, car.Alive());
        _ = player;
    }

    [Fact]
    public void In_the_air_gravity_comes_from_the_cart_and_the_fall_speed_never_passes_it()
    {
        using var t = new TestHost();
        var car = Enemy(t, at: new Vector3(0, 500, 0), start: EnemyCar.action.falling);
        car.Body().velocity = new Vector3(5f, 60f, 0f);
        t.Frames(1, 0.1f);
        // Upward speed drops from 60 to 55 in 0.1 s, which is a gravity of 50 per second squared.
        Near(new Vector3(5f, 55f, 0f), car.Body().velocity, 1e-3f, "one tenth of a second up");
        // Three more seconds would take 55 down to -95 if nothing held it; the fall stops gaining
        // at -50, the same number as the gravity.
        t.Frames(30, 0.1f);
        Assert.Equal(-50f, car.Body().velocity.Y);
        Assert.Equal(5f, car.Body().velocity.X);
        Assert.IsType<EnemyFallingAction>(car.Current());
    }

    /// <summary>
    /// The take-off keeps the riding speed and its sign along X. A jump sets 60 upwards in either
    /// direction, a fall sets nothing upwards.
    /// </summary>
    public static TheoryData<EnemyCar.behaviour, float, Type, Vector3> TrackEnds => new()
    {
        { EnemyCar.behaviour.jump, 12f, typeof(EnemyJumpingAction), new Vector3(12f, 60f, 0f) },
        { EnemyCar.behaviour.fall, 12f, typeof(EnemyFallingAction), new Vector3(12f, 0f, 0f) },
        { EnemyCar.behaviour.jump, -12f, typeof(EnemyJumpingAction), new Vector3(-12f, 60f, 0f) },
    };

    [Theory]
    [MemberData(nameof(TrackEnds))]
    public void At_a_track_end_the_cart_jumps_or_falls_off(EnemyCar.behaviour end, float speed, Type state, Vector3 velocity)
    {
        using var t = new TestHost();
        var track = Straight("T", Vector3.Zero, 0f, 10f, 2);
        // The cart starts 0.1 short of the end it runs towards. One frame at speed 12 covers 12 /
        // 60 = 0.2, so 9.9 becomes 10.1 on the last segment, or 0.1 becomes -0.1 on the first, and
        // the end is passed in that single frame.
        var car = Enemy(t, track, speed > 0 ? 1 : 0, speed > 0 ? 9.9f : 0.1f, speed, end);
        car.cartJumpAudio = SoundTemplate("TestJump");
        Vector3 before = car.transform.position;
        t.Frames(1);
        Assert.IsType(state, car.Current());
        Assert.Null(car.track);
        Near(velocity, car.Body().velocity, 1e-3f, "take-off");
        Assert.False(car.Body().isKinematic);
        // In the air the body is moved by physics and the underside colliders are solid; on a
        // track the body is kinematic and they are triggers. Both have to switch together with the
        // state.
        Assert.All(car.undersideColliders!, c => Assert.False(c.isTrigger));
        if (end == EnemyCar.behaviour.jump)
        {
            Near(before.Y + 0.5f, car.transform.position.Y, 1e-3f, "lifted along its up");
            Assert.Equal(1, CountAlive("TestJump"));
        }
    }

    [Fact]
    public void At_a_track_end_a_reversing_cart_runs_back_from_the_next_frame()
    {
        using var t = new TestHost();
        var track = Straight("T", Vector3.Zero, 0f, 10f, 2);
        var car = Enemy(t, track, 1, 9.9f, 12f, EnemyCar.behaviour.reverse);
        t.Frames(1);
        // The sign flips in the frame that reaches the end, while the cart stays in its riding
        // state and keeps its track.
        Assert.Equal(-12f, car.speed);
        Assert.IsType<EnemyOnTrackAction>(car.Current());
        t.Frames(1);
        float x = car.transform.position.X;
        t.Frames(1);
        // One frame at speed 12 covers 0.2, now towards smaller X.
        Near(x - 12f / 60f, car.transform.position.X, 0.03f, "running back");
        Assert.Same(track, car.track);
    }

    [Fact]
    public void A_cart_on_a_track_without_one_starts_falling_with_an_error()
    {
        using var t = new TestHost();
        var car = Enemy(t, track: null, at: new Vector3(0, 50, 0));
        // The field and the running state object must agree after the fallback, so both are
        // checked.
        Assert.Equal(EnemyCar.action.falling, car.currentAction);
        Assert.IsType<EnemyFallingAction>(car.Current());
        Assert.True(t.LogSink.Has(LogLevel.Error, "This enemyCar is set to onTrack but has no track set"));
    }

    [Fact]
    public void Asking_for_the_landing_state_is_an_error_that_changes_no_state()
    {
        using var t = new TestHost();
        var car = Enemy(t, at: new Vector3(0, 50, 0), start: EnemyCar.action.falling);
        car.ChangeState(EnemyCar.action.landing);
        Assert.True(t.LogSink.Has(LogLevel.Error, "Enemy Car state not implemented"));
        // The field takes the value asked for while the state object stays as it was, so
        // currentAction alone does not tell which state is running.
        Assert.Equal(EnemyCar.action.landing, car.currentAction);
        Assert.IsType<EnemyFallingAction>(car.Current());
    }

    // ---- landing ----

    [Fact]
    public void A_falling_cart_lands_on_the_nearest_sample_of_a_track_it_meets_through_its_trigger_volumes()
    {
        using var t = new TestHost();
        var track = Straight("Ground", new Vector3(-20, 0, 0), 0f, 20f, 2);
        var car = Enemy(t, at: new Vector3(3.1f, 4f, 0), start: EnemyCar.action.falling);
        car.cartLandAudio = SoundTemplate("TestLand");
        // The cart is only stepped, with no direct call to CheckTrackCollision, so this covers the
        // whole way from the overlap of the volumes to the ride.
        Assert.True(t.Host.RunUntil(() => car.currentAction == EnemyCar.action.onTrack, 120, STEP), "landed");
        Assert.Same(track, car.track);
        // Segment 0 runs from x -20 to 0 and segment 1 from 0 to 20, so 3.1 falls in segment 1.
        Assert.Equal(1, car.currentNode);
        // The samples are 2 units apart on a 20-unit segment: 3.1 is nearest to 4.
        Near(4f, car.bezierUnits, 1e-3f, "sample");
        Assert.True(car.Body().isKinematic);
        Assert.All(car.undersideColliders!, c => Assert.True(c.isTrigger));
        Assert.Equal(1, CountAlive("TestLand"));
    }

    [Theory]
    [InlineData(99.5f, true)]
    [InlineData(100f, false)]    // a sample 100 units away or more is never chosen
    [InlineData(150f, false)]
    public void The_landing_search_accepts_only_samples_closer_than_100_units(float height, bool found)
    {
        using var t = new TestHost();
        // One 400-unit segment: its middle is near enough for the segment to be searched at all.
        var track = Straight("Long", new Vector3(-200, 0, 0), 0f, 400f, 1);
        // The segment runs from -200 to 200, so its middle sample is at x 0, straight below the
        // point, and the height is the distance. The limit itself is out: 99.5 is found, 100 is
        // not. Node and sample are compared only when something was found.
        Assert.Equal(found, EnemyCar.FindLandingPoint(track, new Vector3(0f, height, 0f), out int node, out int sample));
        if (found) Assert.Equal((0, track.NUM_CALC_SEGS / 2), (node, sample));
    }

    [Fact]
    public void Of_two_equally_near_samples_the_one_found_first_wins()
    {
        using var t = new TestHost();
        // The end of segment 0 and the start of segment 1 are the same point.
        var track = Straight("Ground", Vector3.Zero, 0f, 10f, 2);
        // The shared point at x 10 is the last sample of segment 0 and sample 0 of segment 1. A
        // later sample has to be strictly nearer to replace the first; accepting equal distances
        // would give (1, 0).
        Assert.True(EnemyCar.FindLandingPoint(track, new Vector3(10f, 3f, 0f), out int node, out int sample));
        Assert.Equal((0, track.NUM_CALC_SEGS), (node, sample));
        // Two tracks at the same distance: whichever volume is met first is the one landed on.
        var upper = Straight("Upper", new Vector3(-10, 6, 0), 0f, 20f, 1);
        // Upper ends at (10, 6), which is 3 from the point, just as Ground is. Each call searches
        // one track and knows nothing of the other, so the order of the calls decides between
        // them.
        Assert.True(EnemyCar.FindLandingPoint(upper, new Vector3(10f, 3f, 0f), out int un, out int us));
        Assert.Equal((0, track.NUM_CALC_SEGS), (un, us));
    }

    [Fact]
    public void A_cart_that_just_left_a_track_waits_real_time_before_landing_on_it_again_but_not_for_another()
    {
        using var t = new TestHost();
        var a = Straight("A", Vector3.Zero, 0f, 10f, 2);
        var b = Straight("B", new Vector3(0, -3, 0), 0f, 10f, 2);
        var car = Enemy(t, a, 1, 9.9f, 12f, EnemyCar.behaviour.fall);
        t.Frames(1);
        Assert.Equal(EnemyCar.action.falling, car.currentAction);
        // Called in the same frame as the take-off: without the wait the cart would be caught
        // again by the track it has just left.
        car.CheckTrackCollision(a);
        Assert.Equal(EnemyCar.action.falling, car.currentAction);

        // Time stands still for the game but not for the real-time clock.
        Time.timeScale = 0f;
        // The wait has to end between 0.04 s and 0.06 s. Counted in game time it would never end
        // here, as timeScale is 0.
        t.Frames(2, 0.02f);   // 0.04 s
        car.CheckTrackCollision(a);
        Assert.Equal(EnemyCar.action.falling, car.currentAction);
        t.Frames(1, 0.02f);   // 0.06 s
        car.CheckTrackCollision(a);
        Assert.Same(a, car.track);

        // Off again: the other track takes it at once.
        car.ChangeState(EnemyCar.action.falling);
        car.track = null;
        // No frame passes between leaving A and this call, so a wait that applied to other tracks
        // as well would refuse B.
        car.CheckTrackCollision(b);
        Assert.Same(b, car.track);
        Assert.Equal(EnemyCar.action.onTrack, car.currentAction);
    }

    [Fact]
    public void A_riding_cart_ignores_track_volumes()
    {
        using var t = new TestHost();
        var a = Straight("A", Vector3.Zero, 0f, 10f, 2);
        var b = Straight("B", new Vector3(0, 1, 0), 0f, 10f, 2);
        var car = Enemy(t, a, 0, 5f, 5f);
        // No frame is run, so bezierUnits could change only through this call.
        car.CheckTrackCollision(b);
        Assert.Same(a, car.track);
        Assert.Equal(5f, car.bezierUnits);
    }

    // ---- meeting ----

    [Fact]
    public void Two_enemy_carts_that_meet_each_turn_back_once()
    {
        using var t = new TestHost();
        var track = Straight("T", new Vector3(-30, 0, 0), 0f, 30f, 2);
        // The carts start at x -10 and x 10 and close the gap of 20 at 16 per second.
        var left = Enemy(t, track, 0, 20f, 8f);
        var right = Enemy(t, track, 1, 10f, -8f);
        // Several colliders of each overlap in the step they meet; each cart must turn exactly once.
        Assert.True(t.Host.RunUntil(() => left.speed < 0f, 120, STEP), "met");
        // A second turn would put the speeds back to 8 and -8, which a check at the moment of
        // meeting could miss.
        t.Frames(3, STEP);
        Assert.Equal(-8f, left.speed);
        Assert.Equal(8f, right.speed);
        t.Frames(20, STEP);
        Assert.True(right.transform.position.X - left.transform.position.X > 4f, "apart again");
    }

    [Fact]
    public void A_static_enemy_turns_an_enemy_cart_back()
    {
        using var t = new TestHost();
        var track = Straight("T", new Vector3(-30, 0, 0), 0f, 30f, 2);
        Hazard(t, HazardTemplates.SPIKES, new Vector3(8f, -0.9f, 0f));
        var car = Enemy(t, track, 1, 0f, 8f);
        Assert.True(t.Host.RunUntil(() => car.speed < 0f, 120, STEP), "turned back at the spikes");
        // The steps after the turn show that the spikes do not turn the cart a second time while
        // it is still close to them.
        t.Frames(10, STEP);
        Assert.Equal(-8f, car.speed);
    }
}

/// <summary>Enemies in a level's trigger, as scene files place them.</summary>
public class EnemyWakeTests
{
    /// <summary>
    /// Both enemies ride Far and are placed where their ride starts: 10 units into segment 0 is x
    /// 50, and 10 units into segment 1 is x 90. They differ in how they come to sleep: Asleep is
    /// inactive in the data, Placed is not.
    /// </summary>
    const string SCENE = """
    { "objects": [
      { "kind": "track", "name": "Ground", "circuit": false, "nodes": [[-20, 0], [20, 0], [60, 0]] },
      { "kind": "track", "name": "Far", "circuit": false, "nodes": [[40, 10], [80, 10], [120, 10]] },
      { "name": "Trigger", "id": "trigger", "position": [5, 0],
        "components": [ { "type": "BoxCollider", "id": "box", "isTrigger": true, "size": [2, 20, 6] },
                        { "type": "Trigger", "boxCollider": { "component": "box" } } ],
        "children": [
          { "name": "Asleep", "template": "Enemies/RatCart", "active": false, "position": [50, 10],
            "overrides": { "": { "EnemyCar": { "track": { "ref": "Far" }, "currentNode": 0, "bezierUnits": 10, "speed": 5 } } } },
          { "name": "Placed", "template": "Enemies/RatCartGreen", "position": [90, 10],
            "overrides": { "": { "EnemyCar": { "track": { "ref": "Far" }, "currentNode": 1, "bezierUnits": 10, "speed": -5 } } } }
        ] }
    ] }
    """;

    [Fact]
    public void Enemies_placed_asleep_or_awake_under_a_trigger_both_ride_once_the_cart_passes_it()
    {
        using var s = new SceneFileHost(SCENE);
        var t = s.Test;
        var asleep = GameObject.Find("Asleep");
        Assert.Null(asleep);   // inactive objects are not found by name
        var enemies = GameObject.FindObjectsOfType<EnemyCar>();
        Assert.Empty(enemies);   // the placed one has put itself to sleep
        var ground = GameObject.Find("Ground")!.GetComponent<CoasterTrack>()!;
        GameObject.Find("Trigger")!.GetComponent<Trigger>()!.EnableTrigger();
        // The cart starts 15 units into a track that begins at x -20, so at x -5, and runs at 16
        // into the trigger box, which spans x 4 to 6.
        CartFixtures.Cart(t, ground, 0, 15f, 16f, flat: true);
        // Only active enemies are returned, so a count of 2 means that both have been woken.
        Assert.True(t.Host.RunUntil(() => GameObject.FindObjectsOfType<EnemyCar>().Length == 2, 120, CartFixtures.STEP), "woken");
        var woken = GameObject.FindObjectsOfType<EnemyCar>();
        var units = woken.Select(e => e.bezierUnits).ToArray();
        t.Frames(30);
        Assert.All(woken, e => Assert.IsType<EnemyOnTrackAction>(e.State!.Current));
        Assert.NotEqual(units, woken.Select(e => e.bezierUnits).ToArray());
    }
}

/// <summary>
/// The turn is made on the child named Model alone: its local Y angle is 180 at a negative speed
/// and 0 at a positive one, while the cart's root stays at the track's heading.
/// </summary>
public class EnemyCarFacingTests
{
    [Fact]
    public void A_rat_cart_faces_the_way_it_runs_while_the_cart_keeps_the_tracks_heading()
    {
        using var t = new TestHost();
        var track = CartFixtures.Straight("T", Vector3.Zero, 0f, 30f, 2);
        var car = EnemyFixtures.Enemy(t, track, 1, 10f, -6f);
        var model = car.transform.Find("Model")!;
        t.Frames(2);
        CartFixtures.Near(180f, model.localEulerAngles.Y, 1e-3f, "running back");
        Assert.Equal(0f, car.transform.eulerAngles.Y, 3);
        // Speed is set directly, with no track end or meeting involved, and the model has to
        // follow in the next frame.
        car.speed = 6f;
        t.Frames(1);
        CartFixtures.Near(0f, model.localEulerAngles.Y, 1e-3f, "running on");
    }
}
