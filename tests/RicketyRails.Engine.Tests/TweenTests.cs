/*
 * Tests tweens, which move a value to its end over time as the host's frames advance, on
 * transforms, materials and values reached through getters and setters. A test starts a tween,
 * runs a known number of frames and compares the value with one worked out by hand, so frame
 * counts and durations must be changed together. Completion, looping, killing, destroyed targets
 * and failures are covered as well. A second class checks that running tweens from the pool
 * allocates no managed memory.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class TweenTests
{
    // A power of two, so frame times add up exactly.
    const float DT = 1f / 16f;

    /// <summary>
    /// For values reached by arithmetic along the way. Where a tween must land exactly on its end,
    /// the tests use Assert.Equal instead.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_move_reaches_its_end_exactly_on_time_then_completes_once()
    {
        using var t = new TestHost();
        var tf = new GameObject("o").transform;
        tf.position = new Vector3(1, 0, 0);
        int completed = 0;
        var tw = tf.TweenMove(new Vector3(3, 4, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        // Eight frames of 1/16 s are half of the 1 s move, so linear easing stands midway between
        // (1, 0, 0) and (3, 4, 0), at (2, 2, 0).
        t.Frames(8, DT);
        Near(new Vector3(2, 2, 0), tf.position);
        Assert.True(tw.IsPlaying);
        t.Frames(8, DT);
        Assert.Equal(new Vector3(3, 4, 0), tf.position);
        Assert.Equal(1, completed);
        Assert.False(tw.IsPlaying);
        // Frames past the end show that the completion action does not run again.
        t.Frames(4, DT);
        Assert.Equal(1, completed);
        Assert.Equal(0, t.Host.Tweens.ActiveCount);
    }

    /// <summary>
    /// 0.1f is not exactly a tenth, so ten of them need not sum to exactly 1. The tween must still
    /// finish on the tenth frame, neither one later nor short of its target.
    /// </summary>
    [Fact]
    public void Frame_times_that_do_not_add_up_exactly_still_end_on_the_expected_frame()
    {
        using var t = new TestHost();
        var tf = new GameObject("o").transform;
        var tw = tf.TweenMove(new Vector3(1, 0, 0), 1f);
        t.Frames(10, 0.1f);
        Assert.False(tw.IsPlaying);
        Assert.Equal(new Vector3(1, 0, 0), tf.position);
    }

    [Fact]
    public void Local_moves_scales_and_relative_moves_work_in_their_own_spaces()
    {
        using var t = new TestHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        var child = new GameObject("c").transform;
        // With false the child keeps its local position of zero and so stands at x = 10 in the
        // world. That is why a local end of (0, 2, 0) is (10, 2, 0) in world space.
        child.SetParent(parent, false);

        child.TweenLocalMove(new Vector3(0, 2, 0), 0.5f);
        child.TweenScale(new Vector3(2, 3, 4), 0.5f);
        var other = new GameObject("b").transform;
        // InBack first swings behind the start, so some steps of this relative move are negative;
        // together they must still add up to 5.
        other.TweenMoveBy(new Vector3(0, 5, 0), 0.5f).SetEase(Ease.InBack);
        t.Frames(8, DT);
        Assert.Equal(new Vector3(0, 2, 0), child.localPosition);
        Assert.Equal(new Vector3(10, 2, 0), child.position);
        Assert.Equal(new Vector3(2, 3, 4), child.localScale);
        Near(new Vector3(0, 5, 0), other.position);

        // A relative move adds its steps, so motion from elsewhere is kept.
        other.TweenMoveBy(new Vector3(0, -5, 0), 0.5f);
        // Outside code adds 1 along x before each of the eight frames while the tween takes y from
        // 5 back to 0. A tween that wrote absolute positions would wipe out the 8 gained along x.
        for (int i = 0; i < 8; i++)
        {
            other.position += new Vector3(1, 0, 0);
            t.Host.Frame(DT);
        }
        Near(new Vector3(8, 0, 0), other.position);
    }

    [Fact]
    public void Single_axis_scales_leave_the_other_axes_to_others()
    {
        using var t = new TestHost();
        var tf = new GameObject("o").transform;
        tf.localScale = new Vector3(1, 2, 3);
        // Both tweens run on the same scale at once. If either wrote the whole vector, it would
        // undo the other's axis or disturb z, which must stay 3.
        tf.TweenScaleX(0f, 0.25f);
        tf.TweenScaleY(4f, 0.25f);
        t.Frames(4, DT);
        Assert.Equal(new Vector3(0, 4, 3), tf.localScale);
    }

    /// <summary>
    /// With Yoyo, an even number of passes ends at the start and an odd number at the target. The
    /// long endless case runs 804 frames, which is 100.5 passes: after 100 the value is back at 0,
    /// and half a forward pass gives 0.5. The last case runs 58 frames, seven passes and a quarter,
    /// so 0.25.
    /// </summary>
    public static TheoryData<LoopType, int, int, float, bool> LoopCases() => new()
    {
        // loop type, loops, frames of 1/16 s (a pass is 0.5 s = 8 frames), expected x, still playing
        { LoopType.Yoyo, 2, 4, 0.5f, true },
        { LoopType.Yoyo, 2, 12, 0.5f, true },
        { LoopType.Yoyo, 2, 16, 0f, false },
        { LoopType.Yoyo, 3, 24, 1f, false },
        { LoopType.Yoyo, -1, 12, 0.5f, true },
        { LoopType.Yoyo, -1, 16 * 50 + 4, 0.5f, true },
        { LoopType.Restart, 2, 12, 0.5f, true },
        { LoopType.Restart, 2, 16, 1f, false },
        { LoopType.Restart, -1, 8 * 7 + 2, 0.25f, true },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_or_go_back_and_forth_and_endless_ones_never_complete(LoopType type, int loops, int frames, float x, bool playing)
    {
        using var t = new TestHost();
        var tf = new GameObject("o").transform;
        bool completed = false;
        // A loop count of -1 means endless, so the completion action must not run in those cases.
        var tw = tf.TweenMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed = true);
        t.Frames(frames, DT);
        Assert.Equal(x, tf.position.X, 4);
        Assert.Equal(playing, tw.IsPlaying);
        Assert.Equal(!playing, completed);
    }

    [Fact]
    public void A_back_and_forth_pass_plays_the_curve_backwards()
    {
        using var t = new TestHost();
        var tf = new GameObject("o").transform;
        tf.TweenMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);
        // Twenty frames are 1.25 passes. Easing the way back afresh would give 1 - 0.25 * 0.25 =
        // 0.9375, so the expected value tells the two readings apart.
        t.Frames(16 + 4, DT);
        // A quarter of the way back: the value of in-quadratic at 0.75.
        Assert.Equal(0.5625f, tf.position.X, 4);
    }

    [Fact]
    public void Unscaled_tweens_advance_while_the_time_scale_is_zero_and_scaled_ones_wait()
    {
        using var t = new TestHost();
        var scaled = new GameObject("s").transform;
        var unscaled = new GameObject("u").transform;
        scaled.TweenMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear);
        unscaled.TweenMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).SetUnscaled();
        t.Host.Time.timeScale = 0f;
        t.Frames(4, DT);
        Assert.Equal(0f, scaled.position.X);
        Assert.Equal(0.5f, unscaled.position.X, 5);
        // Four frames at half speed are 0.125 s of scaled time, a quarter of the 0.5 s move. The
        // unscaled tween gets its full 0.25 s again and finishes.
        t.Host.Time.timeScale = 0.5f;
        t.Frames(4, DT);
        Assert.Equal(0.25f, scaled.position.X, 5);
        Assert.Equal(1f, unscaled.position.X);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_is_read_when_it_ends()
    {
        using var t = new TestHost();
        var tf = new GameObject("o").transform;
        // The delay lasts four frames. The object is moved after two of them, so a start read at
        // creation would be 0 and not 6.
        var tw = tf.TweenMove(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);
        t.Frames(2, DT);
        tf.position = new Vector3(6, 0, 0); // moved by someone else during the wait
        t.Frames(2, DT);
        Assert.Equal(6f, tf.position.X);
        Assert.True(tw.IsPlaying);
        // Half of the move from 6 to 10 gives 8; from a start of 0 it would be 5.
        t.Frames(4, DT);
        Assert.Equal(8f, tf.position.X, 4);
        t.Frames(4, DT);
        Assert.Equal(10f, tf.position.X);
        Assert.False(tw.IsPlaying);
    }

    /// <summary>
    /// Two moves that start each other from their completion actions, the pattern that needs a
    /// tween to be startable while another is just ending.
    /// </summary>
    sealed class Crusher : Component
    {
        public Vector3 startPos, endPos;
        public int pullBacks, slams;
        /// <summary>
        /// Start runs in the first frame, after the test has placed the object at y = 1, so the
        /// moves go between y = 1 and y = 5.
        /// </summary>
        protected override void Start()
        {
            startPos = transform.position;
            endPos = startPos + new Vector3(0, 4, 0);
            PullBack();
        }
        void PullBack() { pullBacks++; transform.TweenMove(endPos, 0.5f).SetEase(Ease.InOutQuad).OnComplete(Slam); }
        void Slam() { slams++; transform.TweenMove(startPos, 0.25f).SetEase(Ease.InQuad).OnComplete(PullBack); }
    }

    [Fact]
    public void Completion_actions_can_chain_tweens_forever_without_growing_the_pool()
    {
        using var t = new TestHost();
        var c = new GameObject("crusher").AddComponent<Crusher>();
        c.transform.position = new Vector3(0, 1, 0);
        t.Frames(1, DT); // Start runs and the first pull-back begins
        // Each move starts in the frame the previous one ends: 8 frames of pull-back, 4 of slam.
        t.Frames(8, DT);
        Assert.Equal(5f, c.transform.position.Y);
        Assert.Equal(1, c.slams);
        t.Frames(4, DT);
        Assert.Equal(1f, c.transform.position.Y);
        Assert.Equal(2, c.pullBacks);
        // Twenty rounds of 12 frames add 20 pull-backs to the 2 counted so far, which makes 22.
        // Just one tween is active at the end, so finished ones have been given back.
        t.Frames(12 * 20, DT);
        Assert.Equal(22, c.pullBacks);
        Assert.Equal(1, t.Host.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completing_and_kill_with_complete_jumps_to_the_end()
    {
        using var t = new TestHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        // The two actions add 1 and 10, so the sum tells which of them ran: 10 means b's alone.
        int done = 0;
        var ta = a.TweenMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        var tb = b.TweenMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done += 10);
        t.Frames(4, DT);
        ta.Kill();
        tb.Kill(complete: true);
        Assert.Equal(0.25f, a.position.X, 5);
        Assert.Equal(1f, b.position.X);
        Assert.Equal(10, done);
        // Runs past the 1 s both tweens would have lasted, to show that neither moves on nor
        // completes afterwards.
        t.Frames(20, DT);
        Assert.Equal(0.25f, a.position.X, 5);
        Assert.Equal(10, done);
        Assert.False(ta.IsPlaying);
        ta.Kill(); // a second kill is harmless
    }

    [Fact]
    public void KillAll_ends_the_tweens_of_a_target_or_of_any_component_of_an_object()
    {
        using var t = new TestHost();
        var go = new GameObject("cam");
        var other = new GameObject("other").transform;
        var m = new Material();
        var move = go.transform.TweenMove(new Vector3(1, 0, 0), 1f);
        var turn = go.transform.TweenRotate(new Vector3(0, 90, 0), 1f);
        var keep = other.TweenMove(new Vector3(1, 0, 0), 1f);
        var fade = m.TweenAlpha(0f, 1f);
        Assert.True(Tween.IsTweening(go));
        // The tweens target the transform, yet passing its game object finds them too. The result
        // is the number of tweens ended, so the same call gives 0 further down.
        Assert.Equal(2, Tween.KillAll(go));
        Assert.False(move.IsPlaying || turn.IsPlaying);
        Assert.True(keep.IsPlaying && fade.IsPlaying);
        Assert.Equal(1, Tween.KillAll(m));
        Assert.Equal(0, Tween.KillAll(go));
        // The target is the transform the tween was started on, not the game object that owns it.
        Assert.Same(other, keep.Target);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly()
    {
        using var t = new TestHost();
        var go = new GameObject("o");
        bool completed = false;
        var tw = go.transform.TweenScale(3f, 0.5f).OnComplete(() => completed = true);
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material();
        var fade = r.TweenAlpha(0f, 0.5f).OnComplete(() => completed = true);
        t.Frames(2, DT);
        // Covers both ways a target can go: here the whole object, below just the renderer
        // component. In both cases the tween ends without its completion action and without a
        // logged error.
        EngineObject.Destroy(go);
        EngineObject.Destroy(r);
        t.Frames(1, DT);
        Assert.False(tw.IsPlaying);
        Assert.False(fade.IsPlaying);
        // Runs beyond both durations, so a completion that was merely late would show up.
        t.Frames(20, DT);
        Assert.False(completed);
        Assert.Equal(0, t.Host.Tweens.ActiveCount);
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void A_kept_handle_stays_ended_when_its_pooled_tween_is_reused()
    {
        using var t = new TestHost();
        var tf = new GameObject("o").transform;
        var first = tf.TweenMove(new Vector3(1, 0, 0), 0.125f);
        t.Frames(3, DT);
        Assert.False(first.IsPlaying);
        // May take over the pooled state that the first tween has released. The old handle must
        // notice this, or its Kill and its throwing completion action would land on the second
        // tween.
        var second = tf.TweenMove(new Vector3(2, 0, 0), 1f);
        first.Kill();
        first.SetLoops(-1).OnComplete(() => throw new InvalidOperationException("never"));
        Assert.True(second.IsPlaying);
        Assert.False(first.IsPlaying);
        Assert.Null(first.Target);
        // A handle that was never given a tween can be asked too, and answers that it is not
        // playing.
        Assert.False(default(Tween).IsPlaying);
    }

    /// <summary>
    /// The elasticity decides whether the punch swings back past the start: with 1 the scale must
    /// dip below 1.8, with 0 it must not fall below 2 at all.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_scale_punch_swings_and_returns_exactly_to_the_start(float elasticity)
    {
        using var t = new TestHost();
        var tf = new GameObject("o").transform;
        tf.localScale = new Vector3(2, 2, 2);
        var tw = tf.TweenPunchScale(new Vector3(0, 0.4f, 0), 0.5f, 10, elasticity);
        float min = 2f, max = 2f;
        // 64 frames of 1/128 s cover the 0.5 s exactly, in steps fine enough to catch the peaks.
        // The punch of 0.4 could lift y to 2.4, and the test asks for more than 2.3.
        for (int i = 0; i < 64; i++)
        {
            t.Host.Frame(1f / 128f);
            min = MathF.Min(min, tf.localScale.Y);
            max = MathF.Max(max, tf.localScale.Y);
            // The punch is zero along x, so this axis must hold its exact value in every frame.
            Assert.Equal(2f, tf.localScale.X);
        }
        Assert.False(tw.IsPlaying);
        Assert.Equal(new Vector3(2, 2, 2), tf.localScale);
        Assert.True(max > 2.3f, $"peak {max}");
        if (elasticity == 0f) Assert.Equal(2f, min);
        else Assert.True(min < 1.8f, $"trough {min}");
    }

    /// <summary>
    /// The strength is given per axis: x may stray by 2, y by 1, and z not at all. The small excess
    /// in the limits allows for rounding.
    /// </summary>
    [Fact]
    public void A_shake_stays_within_its_strength_in_its_plane_and_returns_exactly_to_the_start()
    {
        using var t = new TestHost();
        var tf = new GameObject("o").transform;
        var start = new Vector3(5, 5, 1);
        tf.localPosition = start;
        var tw = tf.TweenShakePosition(1f, new Vector3(2, 1, 0), vibrato: 10, randomness: 90f);
        float moved = 0f;
        for (int i = 0; i < 16; i++)
        {
            t.Host.Frame(DT);
            var off = tf.localPosition - start;
            moved = MathF.Max(moved, off.Length());
            Assert.True(MathF.Abs(off.X) <= 2.0001f && MathF.Abs(off.Y) <= 1.0001f, $"offset {off}");
            Assert.Equal(1f, tf.localPosition.Z);
        }
        // Keeps a shake that never moved from passing the limit checks above.
        Assert.True(moved > 0.3f);
        Assert.False(tw.IsPlaying);
        Assert.Equal(start, tf.localPosition);
    }

    [Fact]
    public void A_fading_shake_shrinks_toward_its_end()
    {
        using var t = new TestHost();
        var tf = new GameObject("o").transform;
        tf.TweenShakePosition(2f, 1f, vibrato: 20, randomness: 30f);
        float early = 0f, late = 0f;
        for (int i = 0; i < 32; i++)
        {
            t.Host.Frame(DT);
            float d = tf.localPosition.Length();
            // Compares the furthest offset in the first quarter of the 32 frames with that in the
            // last. Single frames would not do, since a shake also passes near its centre while it
            // is still strong.
            if (i < 8) early = MathF.Max(early, d); else if (i >= 24) late = MathF.Max(late, d);
        }
        Assert.True(late < early * 0.5f, $"early {early}, late {late}");
        Assert.Equal(Vector3.Zero, tf.localPosition);
    }

    [Fact]
    public void Rotations_take_the_shortest_way_in_world_and_local_space()
    {
        using var t = new TestHost();
        var tf = new GameObject("o").transform;
        // The short way from 0 to 350 degrees is 10 degrees backwards, so halfway is -5, read as
        // 355. The long way would pass 175.
        tf.TweenRotate(new Vector3(0, 350, 0), 1f).SetEase(Ease.Linear);
        t.Frames(8, DT);
        Assert.Equal(355f, tf.eulerAngles.Y, 2);
        t.Frames(8, DT);
        Assert.Equal(350f, tf.eulerAngles.Y, 2);
        // From 350 to 10 degrees the short way passes 0, whatever sign the stored rotations have.
        tf.TweenRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        t.Frames(8, DT);
        Assert.True(Quat.Angle(Quaternion.Identity, tf.rotation) < 0.01f, $"at {tf.eulerAngles}");
        // With the 8 frames before, this makes 32, two full passes, so the rotation is back at
        // 350. Angles between rotations are compared because 0 and 360 degrees are the same turn.
        t.Frames(24, DT);
        Assert.True(Quat.Angle(Quat.Euler(0, 350, 0), tf.rotation) < 0.01f, $"at {tf.eulerAngles}");

        var parent = new GameObject("p").transform;
        parent.rotation = Quat.Euler(0, 0, 45);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.TweenLocalRotate(new Vector3(30, 0, 0), 0.5f);
        t.Frames(8, DT);
        Assert.True(Quat.Angle(Quat.Euler(30, 0, 0), child.localRotation) < 0.01f);
        // The parent's rotation stands on the left of the product. Turns about different axes do
        // not commute, so swapping the two would give another result.
        Assert.True(Quat.Angle(Quat.Euler(0, 0, 45) * Quat.Euler(30, 0, 0), child.rotation) < 0.01f);
    }

    [Fact]
    public void Material_and_renderer_fades_change_only_their_own_material()
    {
        using var t = new TestHost();
        var shared = new Material(new Color(1, 0, 0, 1));
        var r1 = new GameObject("r1").AddComponent<MeshRenderer>();
        var r2 = new GameObject("r2").AddComponent<MeshRenderer>();
        r1.sharedMaterial = shared;
        r2.sharedMaterial = shared;
        // The fade must work on a material of r1's own, since r2 uses the same shared one. The
        // test therefore reads r1.sharedMaterial again after the frames and does not keep the
        // first reference.
        r1.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        var solo = new Material(Color.White);
        // A tween started on the material itself changes that very material, in contrast to the
        // renderer's fade.
        solo.TweenColor(new Color(0, 0, 1, 0.5f), 0.5f);
        t.Frames(4, DT);
        Assert.Equal(0.5f, r1.sharedMaterial!.color.a, 5);
        Assert.Equal(1f, r1.sharedMaterial.color.r);
        t.Frames(4, DT);
        Assert.Equal(0f, r1.sharedMaterial.color.a);
        Assert.Equal(new Color(1, 0, 0, 1), shared.color);
        Assert.Same(shared, r2.sharedMaterial);
        Assert.Equal(new Color(0, 0, 1, 0.5f), solo.color);
    }

    /// <summary>
    /// A plain class unknown to the engine, so tweens can reach its fields only through getters and
    /// setters.
    /// </summary>
    sealed class Panel
    {
        public float width = 10f;
        public Vector2 pos;
        public Color tint = Color.White;
        public Vector3 scale = Vector3.One;
    }

    [Fact]
    public void Getter_setter_tweens_drive_any_value_and_are_killed_by_their_target()
    {
        using var t = new TestHost();
        var p = new Panel();
        var owner = new GameObject("ui");
        // The last argument does not take part in the motion; it is the target by which KillAll
        // finds the tween later.
        Tween.To(() => p.width, v => p.width = v, 20f, 0.5f, p).SetEase(Ease.Linear);
        Tween.To(() => p.pos, v => p.pos = v, new Vector2(4, 8), 0.5f, p);
        Tween.To(() => p.tint, v => p.tint = v, Color.Clear, 0.5f, p);
        // Lasts four frames, so by the first check the scale must be back at exactly one, and the
        // shake below starts from there.
        var punch = Tween.Punch(() => p.scale, v => p.scale = v, new Vector3(0.5f, 0.5f, 1f), 0.25f, 3, 0f, owner);
        t.Frames(4, DT);
        Assert.Equal(15f, p.width, 4);
        Assert.Equal(Vector3.One, p.scale);
        Assert.False(punch.IsPlaying);
        // The shake writes to the panel but is linked to the owner object, so destroying the owner
        // ends it well before its 1 s is over.
        var shake = Tween.Shake(() => p.scale, v => p.scale = v, 1f, Vector3.One).LinkTo(owner);
        t.Frames(4, DT);
        Assert.Equal(new Vector2(4, 8), p.pos);
        Assert.Equal(Color.Clear, p.tint);
        Assert.Equal(20f, p.width);
        EngineObject.Destroy(owner);
        t.Frames(2, DT);
        Assert.False(shake.IsPlaying);

        var again = Tween.To(() => p.width, v => p.width = v, 0f, 1f, p);
        Assert.Equal(1, Tween.KillAll(p));
        Assert.False(again.IsPlaying);
    }

    [Fact]
    public void Failures_are_logged_and_the_other_tweens_go_on()
    {
        using var t = new TestHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.TweenMove(Vector3.One, 0.125f).OnComplete(() => throw new InvalidOperationException("boom"));
        // Fails in its first setter call. It has no target, so the log names 'no target'; it is
        // stopped, while the tweens around it go on.
        Tween.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 0.5f);
        var tb = b.TweenMove(Vector3.One, 0.5f);
        // A negative duration is logged and counted as 0, and the tween still reaches its end
        // value.
        var neg = a.TweenScale(2f, -1f);
        t.Frames(8, DT);
        Assert.Equal(Vector3.One, b.position);
        Assert.False(tb.IsPlaying || neg.IsPlaying);
        Assert.Equal(new Vector3(2, 2, 2), a.localScale);
        var errors = t.LogSink.Errors.Select(e => e.Message).ToList();
        Assert.Contains(errors, m => m.StartsWith("Tween - the completion action of a tween of 'a' failed - InvalidOperationException: boom", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.StartsWith("Tween - a tween of 'no target' failed and was stopped - InvalidOperationException: bad setter", StringComparison.Ordinal));
        Assert.Contains("Tween - duration -1 is not a length of time; 0 is used", errors);
    }

    sealed class Starter : Component
    {
        public Tween tween;
        protected override void Update()
        {
            // The test on x keeps the tween from being started again once it has arrived at 1.
            if (!tween.IsPlaying && transform.position.X == 0f) tween = transform.TweenMove(new Vector3(1, 0, 0), 0.25f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void A_tween_started_during_a_frame_counts_its_time_from_the_next_frame()
    {
        using var t = new TestHost();
        var s = new GameObject("s").AddComponent<Starter>();
        t.Frames(1, DT);
        Assert.True(s.tween.IsPlaying);
        Assert.Equal(0f, s.transform.position.X);
        // Two frames are half of the 0.25 s. Had the starting frame counted as well, x would be
        // 0.75 here.
        t.Frames(2, DT);
        Assert.Equal(0.5f, s.transform.position.X, 5);
    }
}

/// <summary>
/// Both tests read the thread's count of allocated bytes before and after the measured work. Setup
/// and assertions must stay outside those two readings, since they can allocate themselves and
/// would spoil the expected difference of zero.
/// </summary>
public class TweenStorageTests
{
    [Fact]
    public void A_fresh_host_runs_its_first_crowd_of_tweens_without_allocating_their_states_were_made_with_it()
    {
        using var t = new TestHost();
        var movers = new Transform[48];
        for (int i = 0; i < movers.Length; i++) movers[i] = new GameObject("m" + i).transform;
        // One tween through first, so the code has run once.
        movers[0].TweenMove(System.Numerics.Vector3.One, 0.05f);
        t.Frames(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var m in movers) m.TweenMove(new System.Numerics.Vector3(3f, 0f, 0f), 0.2f);
        t.Frames(5);
        int playing = t.Host.Tweens.ActiveCount;
        long grew = GC.GetAllocatedBytesForCurrentThread() - before;

        // Proves that all 48 tweens were running when the bytes were read, so the zero below
        // speaks for a real crowd.
        Assert.Equal(movers.Length, playing);
        Assert.Equal(0, grew);
    }

    [Fact]
    public void A_shake_after_others_have_ended_takes_their_waypoints_whichever_pooled_state_it_draws()
    {
        using var t = new TestHost();
        var shaken = new GameObject("s").transform;
        var mover = new GameObject("m").transform;
        // A shake and a move that end together: the state on top of the pool then is the move's, which never shook.
        shaken.TweenShakePosition(0.5f, 1f, vibrato: 10, randomness: 90f);
        mover.TweenMove(System.Numerics.Vector3.One, 0.5f);
        t.Frames(40);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = shaken.TweenShakePosition(0.5f, 1f, vibrato: 10, randomness: 90f);
        // Tracks the largest offset, because a shake that had found no waypoints and stood still
        // would allocate nothing either.
        float furthest = 0f;
        for (int i = 0; i < 40; i++)
        {
            t.Frames(1);
            furthest = MathF.Max(furthest, shaken.localPosition.Length());
        }
        long grew = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(furthest > 0.1f, $"shook {furthest}");
        Assert.False(again.IsPlaying);
        Assert.Equal(System.Numerics.Vector3.Zero, shaken.localPosition);
        Assert.Equal(0, grew);
    }
}
