/*
 * Checks what happens when a player's cart meets something dangerous or bouncy: crash velocity and
 * torque, death and its wait, stomps on enemy carts, bounce pads and the crusher's cycle. Most
 * tests build a straight track, place a cart on it or in the air, and step the host until the
 * cart's current action changes. Others call HitPlayer or StompedOnByPlayer directly, to test a
 * reaction without depending on the collision. Since stompable sections ignore the player early in
 * a level, tests that need a stomp by contact let some steps pass first.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Tests.CartFixtures;
using static RicketyRails.Game.Tests.EnemyFixtures;

namespace RicketyRails.Game.Tests;

/// <summary>Stomps, crashes and the simple hazards.</summary>
public class HazardTests
{
    // ---- the crash ----

    // Player position relative to the hazard, the crash velocity and torque expected.
    [Theory]
    [InlineData(0f, 5f, 0f, 20f, 3000f, 5000f)]       // exactly above: equal x keeps the torque's sign
    [InlineData(0f, -5f, 0f, 4f, 3000f, 5000f)]       // exactly below
    [InlineData(0f, 0f, 0f, 12f, 3000f, 5000f)]       // at the hazard itself: no direction
    [InlineData(3f, 4f, 4.8f, 18.4f, -3000f, -5000f)] // upper right: the torque turns over
    [InlineData(-3f, 4f, -4.8f, 18.4f, 3000f, 5000f)] // upper left
    [InlineData(-3f, -4f, -4.8f, 5.6f, -3000f, -5000f)] // lower left
    [InlineData(3f, -4f, 4.8f, 5.6f, 3000f, 5000f)]   // lower right
    public void A_hit_throws_the_cart_away_from_the_hazard_with_a_tumble_by_quarter(float dx, float dy, float vx, float vy, float ty, float tz)
    {
        // The hazard sits away from the world origin, so a result computed from absolute positions
        // instead of the difference would fail.
        var o = new Vector3(10f, 20f, 0f);
        var p = o + new Vector3(dx, dy, 0f);
        // The expected velocity is 8 times the unit direction away from the hazard, plus 12 upward
        // and -2 in z. For the offset (3, 4) the length is 5 and the direction (0.6, 0.8), which
        // gives x = 4.8 and y = 12 + 6.4 = 18.4. With no direction at all just the 12 and the -2
        // remain.
        Near(new Vector3(vx, vy, -2f), Obstacle.CrashVelocity(p, o), 1e-4f, "velocity");
        // The torque is negative when both offsets have the same sign, as in (3, 4) and (-3, -4),
        // and positive otherwise, zero offsets included.
        Assert.Equal(new Vector3(0f, ty, tz), Obstacle.CrashTorque(p, o));
    }

    /// <summary>
    /// Pairs a hazard template with an offset from the point 4 units ahead of the cart, which
    /// brings the hazard to a height where the cart meets it.
    /// </summary>
    public static TheoryData<string, Vector3> Hazards => new()
    {
        { HazardTemplates.SPIKES, new Vector3(0f, -0.5f, 0f) },
        { HazardTemplates.CRUSHER, new Vector3(0f, 0f, 0f) },
        { HazardTemplates.DRILL, new Vector3(0f, 0f, 0f) },
        { HazardTemplates.SPINNING_BLADE, new Vector3(0f, 1f, 0f) },
        { LavaTemplates.BOUNCING_LAVA_BALL, new Vector3(0f, -1f, 0f) },   // it rises at once
    };

    [Theory]
    [MemberData(nameof(Hazards))]
    public void Each_deadly_hazard_crashes_a_cart_that_rides_into_it_once_with_its_obstacles_velocity(string path, Vector3 offset)
    {
        using var t = new TestHost();
        var track = Straight("Ground", new Vector3(-40, 0, 0), 0f, 40f, 2);
        var car = Cart(t, track, 0, 30f, 16f, flat: true);
        car.cartHitAudio = SoundTemplate("OwnHit");
        // Close ahead, so even the crusher and the drill have not yet pulled back out of the way.
        var hazard = Hazard(t, path, car.transform.position + new Vector3(4f, 0f, 0f) + offset);
        var obstacle = hazard.GetComponentInChildren<Obstacle>()!;
        Vector3 at = default, velocity = default;
        // The predicate runs between steps, so it keeps the last position before the crash and the
        // first velocity after it. Both are needed to recompute the throw below.
        bool hit = t.Host.RunUntil(() =>
        {
            if (car.Current() is not DyingAction) { at = car.transform.position; return false; }
            velocity = car.Body().velocity;
            return true;
        }, 120, STEP);
        Assert.True(hit, "crashed");
        // The hazard may have moved in the step of the hit (the crusher, the blade spins in place).
        Vector3 o = obstacle.transform.position;
        // The -2 in z is compared exactly, because the crash sets it outright; y depends on the
        // hazard's height and just has to point upward or level.
        Assert.True(velocity.Z == -2f && velocity.Y >= 0f, $"thrown toward the viewer and not down: {velocity}");
        // Positions are read a step apart from the hit itself, and the fire ball moves fast.
        Near(Obstacle.CrashVelocity(at, o), velocity, 2f, "velocity from the obstacle");
        Assert.True(velocity.X < 0f, "thrown back, away from the hazard ahead");
        // Keeps running after the crash, with the hazard still nearby, so a repeated hit would
        // show up as a second sound or a changed state.
        t.Frames(60, STEP);
        Assert.IsType<DyingAction>(car.Current());
        // The hazards with their own hit sound play that one, not the cart's.
        Assert.Equal(obstacle.hitAudio is null ? 1 : 0, CountAlive("OwnHit"));
    }

    [Fact]
    public void A_second_hazard_touched_while_the_cart_is_already_crashing_changes_nothing()
    {
        using var t = new TestHost();
        var car = Falling(t, new Vector3(10f, -20f, 0f));
        car.cartHitAudio = SoundTemplate("OwnHit");
        var first = new GameObject("First").AddComponent<Obstacle>();
        // The two obstacles sit on opposite corners so that a second throw could not go unnoticed.
        // By the crash rule the first sends the cart up and right at about (5.7, 17.7), while the
        // second would send it down the other way at about (-5.7, 6.3).
        first.transform.position = car.transform.position + new Vector3(-2, -2, 0);
        var second = new GameObject("Second").AddComponent<Obstacle>();
        second.transform.position = car.transform.position + new Vector3(2, 2, 0);
        first.HitPlayer(car);
        // Taken with no frame run between the two hits, so gravity cannot change the values and
        // exact equality holds.
        Vector3 v = car.Body().velocity, p = car.transform.position;
        second.HitPlayer(car);
        Assert.Equal(v, car.Body().velocity);
        Assert.Equal(p, car.transform.position);   // not pushed toward the viewer twice
        Assert.Equal(1, CountAlive("OwnHit"));
    }

    [Fact]
    public void A_death_volume_starts_the_short_fallen_wait_and_kills_enemy_carts_too()
    {
        using var t = new TestHost();
        // Carries the main game control tag and counts ShowDeathScreen calls, which makes the end
        // of the death wait visible to the test.
        var level = new GameObject("Level") { tag = Constants.MAIN_GAME_CONTROL_TAG }.AddComponent<CountingLevel>();
        var car = Falling(t, new Vector3(0f, -30f, 0f));
        // Falls beside the player into the same volume. Its state is read after the player's wait
        // has ended, by when it must have been killed too.
        var enemy = Enemy(t, at: car.transform.position + new Vector3(6, 0, 0), start: EnemyCar.action.falling);
        Hazard(t, HazardTemplates.DEATH_VOLUME, car.transform.position + new Vector3(0, -6, 0));
        Assert.True(t.Host.RunUntil(() => car.Current() is DyingAction, 60, STEP));
        float start = Time.timeSinceLevelLoad;
        Assert.True(t.Host.RunUntil(() => level.calls > 0, 120, FRAME));
        // The start time is read up to a step after the hit and the end up to a frame after the
        // call, hence the tolerance of two steps.
        Near(CoasterCar.FALLEN_DEATH_WAIT_TIME, Time.timeSinceLevelLoad - start, 2 * STEP, "fallen wait");
        Assert.Equal(EnemyCar.action.dying, enemy.currentAction);
    }

    /// <summary>
    /// Stands in for the level's main control. Start and Update are emptied so that none of the
    /// normal level logic runs, and the death screen is replaced by a counter.
    /// </summary>
    sealed class CountingLevel : MainGameControl
    {
        public int calls;
        protected override void Start() { }
        protected override void Update() { }
        public override void ShowDeathScreen() => calls++;
    }

    // ---- stomps on enemy carts ----

    // Enemy state, player velocity (null: riding a track), whether it is a stomp.
    public static TheoryData<EnemyCar.action, Vector3?, bool> Stomps => new()
    {
        { EnemyCar.action.onTrack, new Vector3(8f, -10f, 0f), true },    // coming down onto it
        { EnemyCar.action.onTrack, new Vector3(10f, 0f, 0f), true },     // level: exactly 90 degrees
        { EnemyCar.action.onTrack, new Vector3(10f, 0.5f, 0f), false },  // rising ever so little
        { EnemyCar.action.onTrack, null, false },                        // a riding player never stomps
        { EnemyCar.action.falling, new Vector3(0f, 10f, 0f), true },     // an enemy in the air: any direction
        { EnemyCar.action.jumping, new Vector3(-5f, 20f, 0f), true },
        { EnemyCar.action.dying, new Vector3(0f, -10f, 0f), false },     // a dying enemy cannot be stomped
    };

    [Theory]
    [MemberData(nameof(Stomps))]
    public void The_stomp_test_follows_the_enemys_state_and_the_players_motion(EnemyCar.action enemyState, Vector3? playerVelocity, bool stomp)
    {
        using var t = new TestHost();
        var track = Straight("Ground", new Vector3(-40, 0, 0), 0f, 40f, 2);
        // A null velocity means a player riding the track; otherwise the player is in the air with
        // the given velocity.
        var car = playerVelocity is { } v ? Falling(t, v) : Cart(t, track, 0, 10f, 16f, flat: true);
        var enemy = Enemy(t, track, 1, 20f, 5f);
        // The enemy begins on the track, so the state is changed just for the other rows, and the
        // onTrack rows test it as built.
        if (enemyState != EnemyCar.action.onTrack) enemy.ChangeState(enemyState);
        // With straight up as the direction, the onTrack rows hang on the player's vertical speed:
        // -10 and 0 count as a stomp, 0.5 does not. For the airborne and dying rows the enemy's
        // state decides, whatever the velocity.
        Assert.Equal(stomp, enemy.IsStompFromPlayerValid(car, Vector3.UnitY));
    }

    [Fact]
    public void A_player_falling_onto_an_enemy_stomps_it_bounces_up_and_the_enemy_tumbles_away()
    {
        using var t = new TestHost();
        var level = Level();
        var track = Straight("Ground", new Vector3(-40, 0, 0), 0f, 40f, 2);
        var enemy = Enemy(t, track, 1, 5f, 0f);
        t.Frames(12, STEP);   // past the section's first 0.2 s of the level
        var car = Falling(t, new Vector3(0f, -12f, 0f));
        // Moved above the enemy only after the waiting steps, so the contact falls outside the
        // time in which the section ignores the player.
        car.transform.position = enemy.transform.position + new Vector3(0f, 4f, 0f);
        car.speed = 6f;
        Assert.True(t.Host.RunUntil(() => car.Current() is BounceAction or JumpingAction, 60, STEP), "bounced");
        Assert.Equal(EnemyCar.action.dying, enemy.currentAction);
        var body = enemy.Body();
        // The dying body is handed to gravity with its collisions off, so it drops through the
        // track and cannot touch the player again.
        Assert.True(body.useGravity && !body.isKinematic && !body.detectCollisions);
        Assert.All(enemy.undersideColliders!, c => Assert.False(c.Alive()));
        Assert.Equal(1, level.audioSource!.oneShotCount);              // the stomp, on the level's source
        Assert.Equal(1, enemy.GetComponent<AudioSource>()!.oneShotCount); // the squeak, on its own
        Assert.True(t.LogSink.Has(LogLevel.Info, "EnemyCar - PlayOneShot jumpedOnByPlayerAudio at volume 2"));
        Assert.True(car.Body().velocity.Y > 15f, $"bounce {car.Body().velocity}");
        // Dead five seconds later, without having hurt the player.
        t.Frames(240, STEP);
        Assert.True(enemy.Alive());
        // The 240 steps above end just short of the five seconds and these 20 pass them, which
        // pins the removal time from both sides.
        t.Frames(20, STEP);
        Assert.False(enemy.Alive());
        Assert.IsNotType<DyingAction>(car.Current());
    }

    [Fact]
    public void A_player_riding_into_an_enemy_crashes_and_a_dying_enemy_hurts_no_one()
    {
        using var t = new TestHost();
        var track = Straight("Ground", new Vector3(-40, 0, 0), 0f, 40f, 2);
        var car = Cart(t, track, 0, 20f, 16f, flat: true);
        var dead = Enemy(t, track, 0, 28f, 0f);
        dead.ChangeState(EnemyCar.action.dying);
        // Called directly, so the outcome rests on the enemy's dying state and not on whether the
        // two colliders happen to meet.
        dead.HitPlayer(car);
        Assert.IsType<OnTrackAction>(car.Current());
        var enemy = Enemy(t, track, 1, 5f, 0f);
        Assert.True(t.Host.RunUntil(() => car.Current() is DyingAction, 120, STEP), "crashed into the riding enemy");
        // The crash is one-sided: the enemy that was run into keeps riding.
        Assert.Equal(EnemyCar.action.onTrack, enemy.currentAction);
    }

    [Fact]
    public void An_enemy_destroyed_while_it_is_being_stomped_leaves_no_error_and_no_stray_effects()
    {
        using var t = new TestHost();
        Level();
        var track = Straight("Ground", new Vector3(-40, 0, 0), 0f, 40f, 2);
        var car = Falling(t, new Vector3(0f, -12f, 0f));
        var enemy = Enemy(t, track, 1, 5f, 0f);
        enemy.StompedOnByPlayer(car);
        // Destroyed before a single frame has run since the stomp, so whatever the stomp left for
        // later frames has to cope with the enemy being gone.
        EngineObject.Destroy(enemy.gameObject);
        t.Frames(120, FRAME);
        Assert.False(enemy.Alive());
        Assert.Empty(t.LogSink.Errors);
        // The kill effects were spawned before it went and end on their own.
        t.Frames(200, FRAME);
        // Zero busy clones means the effects went back to the pool; one that stayed behind would
        // count here.
        Assert.Equal(0, ClonePool.Instance.BusyCount);
    }

    // ---- the stompable section ----

    [Fact]
    public void A_section_ignores_the_player_for_0_2_s_after_the_level_starts_and_after_each_handled_contact()
    {
        using var t = new TestHost();
        var pad = Hazard(t, HazardTemplates.MUSHROOM_BOUNCE, Vector3.Zero);
        var car = Falling(t, new Vector3(0f, -20f, 0f));
        // High enough to fall into the pad's volume within the first few steps, while contacts are
        // still ignored.
        car.transform.position = new Vector3(0f, 4.5f, 0f);
        t.Frames(4, STEP);   // 0.1 s into the level: the contact is ignored
        Assert.IsType<FallingAction>(car.Current());
        // A stranger in the volume does not restart the wait.
        var stranger = new GameObject("Rock");
        stranger.AddComponent<Rigidbody>().isKinematic = true;
        stranger.AddComponent<SphereCollider>();
        stranger.transform.position = new Vector3(0f, 1f, 0f);
        // Out and in again after the wait: the bounce now counts, over and over (the mushroom is not single use).
        for (int i = 0; i < 2; i++)
        {
            car.transform.position = new Vector3(0f, 12f, 0f);
            // Puts the cart back into falling. In the second pass it is still in the bounce from
            // the first, which would satisfy the check below without a new contact.
            car.Fsm().falling!.StartFallingFromTrack(true, new Vector3(0f, -20f, 0f));
            // Lets the 0.2 s since the last handled contact run out while the cart is still high
            // above the pad.
            t.Frames(12, STEP);
            Assert.True(t.Host.RunUntil(() => car.Current() is BounceAction, 40, STEP), $"bounce {i}");
        }
        _ = pad;
    }

    [Fact]
    public void A_single_use_section_loses_its_colliders_after_one_stomp()
    {
        using var t = new TestHost();
        Level();
        var track = Straight("Ground", new Vector3(-40, 0, 0), 0f, 40f, 2);
        var enemy = Enemy(t, track, 1, 5f, 0f);
        var section = enemy.GetComponentInChildren<EnemyJumpableSection>()!;
        // A copy of the list, so the colliders can still be inspected whatever the section does
        // with its own list.
        var colliders = section.jumpableColliders!.ToList();
        t.Frames(12, STEP);
        var car = Falling(t, new Vector3(0f, -12f, 0f));
        car.transform.position = enemy.transform.position + new Vector3(0f, 4f, 0f);
        Assert.True(t.Host.RunUntil(() => enemy.currentAction == EnemyCar.action.dying, 60, STEP));
        // Destroyed objects are looked at a frame later, once the destruction has taken effect.
        t.Frames(1);
        Assert.All(colliders, c => Assert.False(c.Alive()));
    }

    // ---- bouncy obstacles ----

    [Fact]
    public void A_player_in_the_air_bounces_on_a_bouncy_obstacle_and_one_on_the_track_is_thrown_back_and_survives()
    {
        using var t = new TestHost();
        Level();
        var track = Straight("Ground", new Vector3(-40, 0, 0), 0f, 40f, 2);
        var pad = Hazard(t, HazardTemplates.SPRING_BOUNCE, new Vector3(8f, -0.6f, 0f));
        var bounce = pad.GetComponent<BounceObstacle>()!;
        var car = Cart(t, track, 0, 34f, 16f, flat: true);
        // Uses up the wait at the start of the level while the cart is still short of the pad; a
        // contact during it would be ignored.
        t.Frames(12, STEP);
        Assert.True(t.Host.RunUntil(() => car.Current() is FallingAction, 60, STEP), "thrown back");
        Assert.True(car.Body().velocity.X < 0f, "away from the obstacle");
        // The same call is made twice with opposite answers: true while the cart is in the air,
        // false once it has landed and rides again.
        Assert.True(bounce.IsStompFromPlayerValid(car, Vector3.UnitY), "in the air any contact is a bounce");
        Assert.True(t.Host.RunUntil(() => car.Current() is OnTrackAction, 120, STEP), "landed again");
        Assert.False(bounce.IsStompFromPlayerValid(car, Vector3.UnitY));
        Assert.False(Obstacle.IsCrashing(car));
    }

    [Fact]
    public void A_bounce_punches_the_model_and_it_settles_back_to_its_own_scale()
    {
        using var t = new TestHost();
        Level();
        var pad = Hazard(t, HazardTemplates.MUSHROOM_BOUNCE, Vector3.Zero);
        var bounce = pad.GetComponent<BounceObstacle>()!;
        var car = Falling(t, new Vector3(0f, -10f, 0f));
        var model = bounce.punchScaleTransform!;
        bounce.StompedOnByPlayer(car);
        t.Frames(3);
        Assert.NotEqual(Vector3.One, model.localScale);
        // Starts while the scale is already off its rest value. If the punch took the current
        // scale as its rest, the model would settle at the wrong size.
        bounce.HitPlayer(car);   // a second punch while the first still shakes
        t.Frames(30);
        Near(Vector3.One, model.localScale, 1e-4f, "settled");
    }

    // ---- the crusher ----

    [Fact]
    public void The_crusher_pulls_back_slowly_slams_in_a_quarter_second_and_starts_over()
    {
        using var t = new TestHost();
        var go = Hazard(t, HazardTemplates.CRUSHER, new Vector3(0f, 2f, 0f));
        var crusher = go.GetComponent<FlattenEnemy>()!;
        crusher.flattenAudio = SoundTemplate("TestThud");
        Vector3 start = crusher.startPos, end = crusher.endPos;
        Assert.Equal(new Vector3(0f, 2f, 0f), start);
        Assert.Equal(start + crusher.translate, end);
        float back = crusher.timeBack;
        // Enough 0.01 s frames to cover timeBack, plus one for rounding, so the check comes right
        // at the turn.
        t.Frames((int)MathF.Round(back / 0.01f) + 1, 0.01f);
        Near(end, go.transform.position, 0.05f, "pulled back");
        t.Frames(13, 0.01f);
        Assert.True(go.transform.position.Y > start.Y + 1f, "still coming down after 0.13 s");
        // Makes 0.26 s in total, just past the quarter second of the slam. The crusher may already
        // be a hundredth into the next pull-back, which the 0.05 tolerance absorbs.
        t.Frames(13, 0.01f);
        Near(start, go.transform.position, 0.05f, "slammed");
        Assert.Equal(1, CountAlive("TestThud"));   // the next pull-back sounds the slam
        t.Frames(20, 0.01f);
        Assert.True(go.transform.position.Y > start.Y, "pulling back again");
    }

    [Fact]
    public void A_hazard_without_its_obstacle_is_logged_and_stays()
    {
        using var t = new TestHost();
        var go = new GameObject("Bare");
        // Two different hazard components share the object and log the same message, so the
        // expected count is 2.
        go.AddComponent<FlattenEnemy>();
        go.AddComponent<Enemy>();
        t.Frames(2);
        Assert.Equal(2, t.LogSink.Errors.Count(e => e.Message == "No enemyObstacle for Bare"));
        Assert.True(go.Alive());
    }
}
