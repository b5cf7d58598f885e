/*
 * Checks the lava hazards, the rolling and bouncing enemies, the tracks that move or sink, and the
 * trigger that wakes an object. Most tests set the component's values or read them from its
 * template, advance the host by a fixed number of frames of known length, and compare the result
 * with simple arithmetic. Frame counts and tolerances therefore belong together: changing a step
 * length means working out the expected numbers again. Clones from the pool are also checked on
 * reuse, as they must start afresh.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Tests.CartFixtures;
using static RicketyRails.Game.Tests.EnemyFixtures;

namespace RicketyRails.Game.Tests;

/// <summary>Lava, fire balls, rollers, moving and sinking track.</summary>
public class LavaAndMoverTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]   // a pool turned on its side: the splash still sits on top of its bounding box
    public void A_cart_falling_into_lava_crashes_without_its_own_sound_and_splashes_on_the_surface_above_it(float poolAngle)
    {
        using var t = new TestHost();
        var pool = Hazard(t, LavaTemplates.LAVA_POOL, new Vector3(0f, 0f, 0f));
        pool.transform.rotation = Quat.Euler(0f, 0f, poolAngle);
        var trigger = pool.GetComponent<LavaTrigger>()!;
        var car = Falling(t, new Vector3(2f, -20f, 0f));
        car.cartHitAudio = SoundTemplate("OwnHit");
        car.transform.position = new Vector3(3f, 3f, 0f);
        Vector3 at = default;
        Assert.True(t.Host.RunUntil(() =>
        {
            if (car.Current() is DyingAction) return true;
            at = car.transform.position;
            return false;
        }, 60, STEP), "crashed");
        // The lava throw is a fixed velocity, whatever side the cart came from, unlike an ordinary
        // crash that points away from the hazard.
        Assert.Equal(LavaTrigger.LAVA_HIT_VELOCITY, car.Body().velocity);
        Assert.Equal(0, CountAlive("OwnHit"));
        // The cart was where the hit found it: one step on from the last place seen, then pushed to the viewer.
        Vector3 hitAt = car.transform.position + new Vector3(0f, 0f, 1.5f);
        var splash = GameObject.FindObjectsOfType<LavaSplash>().Single();
        // Works on the collider's axis-aligned bounding box, so for the turned pool the splash
        // height follows the box and not the tilted surface.
        var expected = trigger.lavaCollider!.bounds.ClosestPoint(hitAt) + new Vector3(0f, LavaTrigger.SPLASH_Y_OFFSET_ABOVE_BOUNDING_BOX, 0f);
        Near(expected, splash.transform.position, 1e-4f, "splash");
        // Coming down from above, the nearest point of the box is on its top.
        if (poolAngle == 0f) Assert.Equal(trigger.lavaCollider.bounds.max.Y + 0.05f, splash.transform.position.Y, 4);
        _ = at;
    }

    [Fact]
    public void A_lava_trigger_without_its_collider_says_so_and_stays()
    {
        using var t = new TestHost();
        var go = new GameObject("Pool");
        go.AddComponent<LavaTrigger>();
        t.Frames(1);
        Assert.True(t.LogSink.Has(LogLevel.Error, "Lava trigger Pool does not have it's collider set"));
        Assert.True(go.Alive());
    }

    [Fact]
    public void A_fire_ball_rises_for_half_a_second_falls_back_splashes_and_leaps_again_after_its_interval()
    {
        using var t = new TestHost();
        var go = EngineObject.Instantiate(t.Host.Resources.Load<GameObject>(LavaTemplates.LEAPING_LAVA_BALL)!, new Vector3(0, -5, 0), Quaternion.Identity);
        var ball = go.GetComponent<LavaBall>()!;
        // With these values the flight can be worked out by hand: it rises for 20 / 40 = 0.5 s,
        // climbs 20 * 20 / (2 * 40) = 5 units from -5 to 0, and is back after 1 s.
        ball.startSpeed = 20f;
        ball.gravity = -40f;
        ball.timeBetweenJumps = 0.5f;
        var renderer = go.GetComponent<Renderer>()!;
        const float dt = 0.01f;
        t.Frames(1, dt);   // the first frame leaps
        Assert.True(ball.jumping && renderer.enabled);
        float peakAt = 0f, peak = float.MinValue;
        int frames = 1;
        // The limit of 400 frames ends the loop if the ball does not come down; the time check
        // below then fails.
        while (ball.jumping && frames < 400)
        {
            t.Frames(1, dt);
            frames++;
            if (go.transform.position.Y > peak) { peak = go.transform.position.Y; peakAt = frames * dt; }
            Assert.True(go.transform.position.Y >= -5f, "never below its start");
        }
        Near(0.5f, peakAt, 0.02f, "rising time");
        Near(-5f + 5f, peak, 0.15f, "height");
        Near(1.0f, frames * dt, 0.03f, "back in the lava");
        // Back in the lava the ball is hidden, cannot be touched and gives off no fire, but its
        // object stays active to time the next leap.
        Assert.False(renderer.enabled);
        Assert.False(go.GetComponent<Collider>()!.enabled);
        Assert.False(ball.fireParticleSystem!.emission.enabled);
        Assert.Equal(0f, ball.timeSinceLastJump);
        Assert.Contains(GameObject.FindObjectsOfType<LavaSplash>(), s => s.transform.position == ball.startPosition);
        // The interval is 0.5 s: after 0.49 s the ball still rests, and after 0.51 s it has leapt.
        t.Frames(49, dt);
        Assert.False(ball.jumping);
        t.Frames(2, dt);
        Assert.True(ball.jumping && renderer.enabled);
        Assert.Contains(GameObject.FindObjectsOfType<LavaSplash>(), s => s.transform.position == ball.startPosition);
    }

    [Fact]
    public void A_splash_grows_for_its_time_shrinks_for_its_time_and_is_gone()
    {
        using var t = new TestHost();
        var template = t.Host.Resources.Load<GameObject>(LavaTemplates.LAVA_SPLASH)!;
        var splash = ClonePool.Instance.Spawn(template, Vector3.Zero, Quaternion.Identity, 5f);
        float time = splash.GetComponent<LavaSplash>()!.time;
        t.Frames(1, 0.01f);   // its first frame
        // Height zero with full width: the splash starts flat and grows along y.
        Assert.Equal(new Vector3(1f, 0f, 1f), splash.transform.localScale);
        int half = (int)MathF.Round(time / 0.01f);
        // Growing and shrinking take the same time, so the same frame count serves both. The last
        // frame is held back to show that the splash is still active just before its end.
        t.Frames(half, 0.01f);
        Near(template.transform.localScale, splash.transform.localScale, 1e-3f, "grown");
        t.Frames(half - 1, 0.01f);
        Assert.True(splash.activeSelf);
        t.Frames(1, 0.01f);
        Assert.False(splash.activeSelf);
        // Back in the pool: the next splash reuses it and grows from flat again.
        var again = ClonePool.Instance.Spawn(template, Vector3.One, Quaternion.Identity, 5f);
        Assert.Same(splash, again);
        Assert.Equal(new Vector3(1f, 0f, 1f), again.transform.localScale);   // a reused one starts again at once
    }

    [Fact]
    public void The_lava_surface_scrolls_by_its_speed()
    {
        using var t = new TestHost();
        var go = new GameObject("Lava");
        go.AddComponent<MeshFilter>().sharedMesh = Shapes.Box(Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Color.White);
        var lava = go.AddComponent<LavaMain>();
        // Sixty frames make one second, so the expected offset of 0.5 is the scroll per second.
        // The first frame has to count as well, or the result would fall short by a sixtieth of
        // that.
        t.Frames(60);   // the first frame takes the material and already scrolls
        Near(0.5f, lava.mainOffset.Y, 1e-3f, "a second");
        Assert.Equal(lava.mainOffset, r.sharedMaterial!.mainTextureOffset);
    }

    [Fact]
    public void A_ripple_spreads_fades_and_ends()
    {
        using var t = new TestHost();
        var template = t.Host.Resources.Load<GameObject>(LavaTemplates.LAVA_RIPPLE)!;
        var ripple = ClonePool.Instance.Spawn(template, Vector3.Zero, template.transform.rotation, 10f);
        float time = ripple.GetComponent<LavaRipple>()!.time;
        t.Frames(1);
        Near(new Vector3(0.1f, 0.1f, 0.1f), ripple.transform.localScale, 1e-4f, "starts small");
        // Converts the lifetime to frames at sixty a second, with two extra for rounding down and
        // for the last step.
        t.Frames((int)(time * 60f) + 2);
        Assert.False(ripple.activeSelf);
        // The scale can still be read after the ripple is switched off, and shows that it had
        // reached the template's size.
        Near(template.transform.localScale, ripple.transform.localScale, 1e-3f, "spread to its own size");
    }

    // ---- the roller and the bouncing fire ball ----

    // Slope (degrees, the direction of travel is +x), track gravity, start speed, frames, speed expected.
    [Theory]
    [InlineData(-30f, -30f, 10f, 60, 25f)]    // downhill: speeds up by 15 a second, capped at 25
    [InlineData(-30f, -30f, 5f, 30, 12.5f)]
    [InlineData(30f, -30f, 10f, 60, -5f)]     // uphill: slows and turns back
    [InlineData(30f, 0f, 10f, 60, 10f)]       // no track gravity: it only spins
    public void A_roller_feels_the_slope_within_its_speed_limits(float slope, float gravity, float speed, int frames, float expected)
    {
        using var t = new TestHost();
        var track = Straight("Slope", Vector3.Zero, slope, 100f, 2);
        var car = Enemy(t, track, 0, 50f, speed, path: EnemyCartTemplates.BALL_ROLLER);
        var roller = car.GetComponentInChildren<EnemyRoller>()!;
        // The pull along the slope is 30 * sin(30) = 15 a second. Starting at 10, a second
        // downhill gives 25 and a second uphill gives -5; starting at 5, half a second downhill
        // gives 12.5.
        roller.trackGravity = gravity;
        var ball = roller.transform;
        float spinBefore = ball.eulerAngles.Z;
        t.Frames(frames);
        Near(expected, car.speed, 0.3f, "speed");
        Assert.NotEqual(spinBefore, ball.eulerAngles.Z);
        // Holds on the uphill run too, where the speed turns negative, so the lower limit has to
        // allow rolling backward.
        Assert.InRange(car.speed, roller.minSpeed, roller.maxSpeed);
    }

    [Fact]
    public void A_bouncing_fire_ball_goes_up_again_when_it_comes_down_on_a_track()
    {
        using var t = new TestHost();
        Straight("Ground", new Vector3(-20, 0, 0), 0f, 20f, 2);
        var go = EngineObject.Instantiate(t.Host.Resources.Load<GameObject>(LavaTemplates.BOUNCING_LAVA_BALL)!, new Vector3(0, 4, 0), Quaternion.Identity);
        var ball = go.GetComponent<EnemyLavaBallBouncing>()!;
        float lowest = float.MaxValue;
        int bounces = 0;
        float last = ball.speed;
        for (int i = 0; i < 300; i++)
        {
            t.Frames(1, STEP);
            lowest = MathF.Min(lowest, go.transform.position.Y);
            // Gravity lowers the speed from step to step, so a rise of more than 1 can be counted
            // as a bounce.
            if (ball.speed > last + 1f) bounces++;
            last = ball.speed;
        }
        Assert.True(bounces >= 2, $"bounces {bounces}");
        // The track lies at height 0. Dipping a little below it between steps is allowed, falling
        // through is not.
        Assert.True(lowest > -1.5f, $"fell through to {lowest}");
    }

    // ---- moving and sinking track ----

    [Fact]
    public void A_moving_track_goes_to_its_offset_and_back_over_and_over_with_z_kept_at_0()
    {
        using var t = new TestHost();
        var track = Straight("Mover", new Vector3(0, 0, 0), 0f, 10f, 1);
        // Starts at z = 5 and is given a z offset of 3 below, so a mover that used either would
        // fail the zero check.
        track.transform.position = new Vector3(0f, 0f, 5f);
        var move = track.gameObject.AddComponent<MoveTrack>();
        move.translate = new Vector3(10f, 0f, 3f);
        var xs = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            t.Frames(1, 0.05f);
            xs.Add(track.transform.position.X);
            Assert.Equal(0f, track.transform.position.Z);
        }
        // 2 path fractions a second: the far end about half a second in, back at the start a second in.
        // Each end is overshot by at most one step (0.1 of the way).
        Assert.InRange(xs.Max(), 10f, 11f + 1e-4f);
        Assert.InRange(xs.Min(), -1f - 1e-4f, 0f);
        // At 0.1 of the way per step the far end is reached on the tenth step and overshot on the
        // eleventh. Rounding decides which step is the highest, so the index may vary by one.
        Assert.InRange(xs.IndexOf(xs.Max()), 9, 11);
        Assert.False(track.isStatic);
    }

    [Fact]
    public void A_moving_track_turns_only_after_passing_an_end()
    {
        using var t = new TestHost();
        var go = new GameObject("Mover");
        var move = go.AddComponent<MoveTrack>();
        move.translate = new Vector3(8f, 4f, 0f);
        // Moves 2.5 * 0.1 = 0.25 of the way per frame, which floats hold exactly, so the times can
        // be compared without a tolerance.
        move.speed = 2.5f;
        var times = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            t.Frames(1, 0.1f);
            times.Add(move.positionTime);
        }
        // 1.0 exactly does not yet turn; 1.25 does, a step later.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1.0f, 1.25f, 1.0f }, times);
        // The sixth frame has come back from 1.25 to 1.0, which is the full offset from the
        // origin.
        Assert.Equal(new Vector3(8f, 4f, 0f), go.transform.position);
    }

    [Fact]
    public void A_cart_on_a_moving_track_piece_is_carried_with_it()
    {
        using var t = new TestHost();
        var piece = Hazard(t, TrackPieceTemplates.MOVING_TRACK, new Vector3(0f, 10f, 0f));
        var track = piece.GetComponent<CoasterTrack>()!;
        Assert.All(piece.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.isStatic));
        var car = Cart(t, track, 0, 1f, 0f, flat: true);
        // Equal limits hold the cart at a crawl of 0.5, so it stays on the moving piece for the
        // whole second.
        car.minTrackSpeed = car.maxTrackSpeed = 0.5f;
        float y0 = car.transform.position.Y;
        t.Frames(60);
        float rise = piece.transform.position.Y - 10f;
        // Makes sure the piece has really moved; otherwise the carried check would pass with both
        // standing still.
        Assert.True(rise > 1f, $"moved {rise}");
        Near(y0 + rise, car.transform.position.Y, 0.05f, "carried");
        Assert.IsType<OnTrackAction>(car.Current());
    }

    [Fact]
    public void A_sinking_track_waits_for_its_trigger_then_sinks_to_its_depth_and_stays()
    {
        using var t = new TestHost();
        var track = Straight("Sinker", new Vector3(0, 3, 0), 0f, 10f, 1);
        var controllerGo = new GameObject(SinkingTrackController.OBJECT_NAME);
        controllerGo.transform.SetParent(track.transform, false);
        // Switched off before the controller is added, so the track must stay put until the object
        // is woken.
        controllerGo.SetActive(false);
        var controller = controllerGo.AddComponent<SinkingTrackController>();
        t.Frames(60);
        Assert.Equal(0f, track.transform.position.Y);
        // The track object sits at 0 with its nodes at 3: sinking moves the object by the depth.
        controllerGo.SetActive(true);
        t.Frames(300);
        float y = track.transform.position.Y;
        // The sinking stops in the first frame past the depth, so it may overshoot by one frame's
        // travel: 5 / 60, about 0.083.
        Assert.InRange(y, -20f - 5f / 60f - 1e-3f, -20f);
        Assert.True(y < controller.sinkDepthY);
        // A node that began at 3 ends near 3 - 20 = -17. Rounding to whole numbers hides the small
        // overshoot.
        Assert.Equal(-17f, track.nodes[0].GetPos().Y + 0f, 0);
        t.Frames(60);
        Assert.Equal(y, track.transform.position.Y);
    }

    // ---- the woken things and their triggers ----

    [Fact]
    public void A_trigger_wakes_its_object_when_the_player_passes_not_an_enemy()
    {
        using var t = new TestHost();
        var target = new GameObject("Target");
        target.SetActive(false);
        var trigger = new GameObject("Trigger");
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centred at x = 4, the volume reaches 5 up and 5 down, so it holds the enemy at height 4
        // as well as a cart on the track.
        box.size = new Vector3(2f, 10f, 4f);
        trigger.AddComponent<EnableObjectTrigger>().targetObject = target;
        trigger.transform.position = new Vector3(4f, 0f, 0f);
        var enemy = Enemy(t, at: new Vector3(4f, 4f, 0f), start: EnemyCar.action.falling);   // in the volume, above the track
        // Without gravity the enemy hangs inside the volume for the whole check, so the target
        // staying asleep cannot come from it having fallen out.
        enemy.gravity = 0f;
        t.Frames(5, STEP);
        Assert.False(target.activeSelf);
        var track = Straight("Ground", new Vector3(-20, 0, 0), 0f, 20f, 2);
        Cart(t, track, 0, 15f, 16f, flat: true);
        Assert.True(t.Host.RunUntil(() => target.activeSelf, 60, STEP));
        // The trigger serves once: after waking its target it is gone by the next frame.
        t.Frames(1);
        Assert.False(trigger.Alive());
    }
}
