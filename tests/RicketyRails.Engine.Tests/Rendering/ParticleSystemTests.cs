/*
 * Runs particle systems and trail renderers frame by frame on a TestHost and compares their
 * counts, positions, colours and allocations with values worked out by hand. A test makes its
 * TestHost first, builds its object through a static helper (Emitter, Trail or SleeperTemplate),
 * steps time with t.Frames and then reads the component. A frame lasts 1/60 second, so the
 * expected counts are rate times frames over 60. The last class measures allocated bytes instead,
 * to show that storage exists before an object is first switched on.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>
/// The helper's ten-second life outlasts the longest run here, so unless a test shortens it a
/// particle count equals the number born.
/// </summary>
public class ParticleSystemTests
{
    /// <summary>
    /// Builds the system on an inactive object and switches it on only after setup has run, so that
    /// settings such as playOnAwake and bursts at time 0 are in place when it starts. Emission is 0
    /// unless setup raises it, which lets a test that calls Emit count just its own particles.
    /// </summary>
    static ParticleSystem Emitter(Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.startLifetime = 10f;
        ps.emission.rateOverTime = 0f;
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Expected is rate * frames / 60: 30 per second over 30 frames is half a second, hence 15.
    /// </summary>
    [Theory]
    [InlineData(10f, 60, 10)]
    [InlineData(30f, 30, 15)]
    [InlineData(0f, 60, 0)]
    public void The_rate_over_time_sets_how_many_are_born(float rate, int frames, int expected)
    {
        using var t = new TestHost();
        var ps = Emitter(p => p.emission.rateOverTime = rate);
        t.Frames(frames);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void The_rate_can_change_while_playing()
    {
        using var t = new TestHost();
        var ps = Emitter(p => p.emission.rateOverTime = 0f);
        t.Frames(30);
        Assert.Equal(0, ps.particleCount);
        // Writing through this local must reach the running system. The 30 idle frames must leave
        // no backlog either: 60 per second over the next 30 frames gives exactly 30.
        var em = ps.emission;
        em.rateOverTime = 60f;
        t.Frames(30);
        Assert.Equal(30, ps.particleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_life_and_a_stopped_system_ends()
    {
        using var t = new TestHost();
        var ps = Emitter(p => { p.startLifetime = 0.5f; p.emission.rateOverTime = 60f; });
        t.Frames(60);
        int steady = ps.particleCount;
        // Births balance deaths at rate times life, 60 * 0.5 = 30; the range leaves room for a
        // particle born or dying on the edge of a frame.
        Assert.InRange(steady, 28, 31);
        ps.Stop();
        Assert.False(ps.isEmitting);
        // Stop ends births but leaves the living to age out. 40 frames are about 0.67 s, longer
        // than the 0.5 s life, so the system is empty and no longer counts as playing.
        t.Frames(40);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Bursts_and_Emit_add_particles_at_once_up_to_the_maximum()
    {
        using var t = new TestHost();
        var ps = Emitter(p => { p.maxParticles = 50; p.emission.bursts = new[] { new ParticleBurst { time = 0f, count = 20 }, new ParticleBurst { time = 0.5f, count = 5 } }; });
        t.Frames(1);
        Assert.Equal(20, ps.particleCount);
        // Frame 31 ends at about 0.517 s, just past the second burst at 0.5 s, so 20 + 5 = 25.
        t.Frames(30);
        Assert.Equal(25, ps.particleCount);
        // Only 25 of the 100 fit under maxParticles = 50; the rest are dropped without an error.
        ps.Emit(100);
        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void Emit_works_on_a_system_that_is_not_playing()
    {
        using var t = new TestHost();
        var ps = Emitter(p => p.playOnAwake = false);
        Assert.False(ps.isPlaying);
        ps.Emit(3);
        Assert.Equal(3, ps.particleCount);
        // Particles emitted by hand must still be simulated on a system that isn't playing, so one
        // frame has to give them an age.
        t.Frames(1);
        Assert.Equal(3, ps.particleCount);
        Assert.True(ps.GetParticle(0).age > 0f);
    }

    [Fact]
    public void Gravity_and_speed_move_particles_as_expected()
    {
        using var t = new TestHost();
        var ps = Emitter(p =>
        {
            p.gravityModifier = 1f;
            p.startSpeed = 2f;
            // With no angle and no radius the shape leaves nothing to chance: the particle starts
            // at the emitter's position and heads along +z.
            p.shape.angle = 0f;
            p.shape.radius = 0f;
            p.transform.position = new Vector3(0, 10, 0);
        });
        ps.Emit(1);
        t.Frames(60);
        var q = ps.GetParticle(0);
        // One second: along +z at 2 units/s, falling under 9.81 (semi-implicit steps land close).
        Assert.Equal(2f, q.position.Z, 1);
        // The exact fall is 4.905. Sixty steps that update velocity before position fall 9.81 *
        // 1830 / 3600 = 4.987, about 0.08 lower, which is why the range reaches further down than
        // up.
        Assert.InRange(q.position.Y, 10f - 9.81f / 2f - 0.2f, 10f - 9.81f / 2f + 0.01f);
        Assert.Equal(-9.81f, q.velocity.Y, 1);
    }

    [Fact]
    public void Colour_and_size_follow_their_curves_over_life()
    {
        using var t = new TestHost();
        var ps = Emitter(p =>
        {
            p.startLifetime = 1f;
            p.startSize = 2f;
            p.startColor = new Color(1, 0.5f, 0, 1);
            p.sizeOverLifetime = new Vector2(1f, 0f);
            p.colorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        });
        ps.Emit(1);
        // Half of the one-second life. Size is 2 * 0.5 = 1 and alpha 1 * 0.5, while green keeps
        // its starting 0.5 because the gradient is white throughout and multiplies the start
        // colour.
        t.Frames(30);
        var q = ps.GetParticle(0);
        Assert.Equal(0.5f, q.normalizedAge, 2);
        Assert.Equal(1f, q.size, 1);
        Assert.Equal(0.5f, q.color.a, 1);
        Assert.Equal(0.5f, q.color.g, 3);
    }

    [Fact]
    public void A_non_looping_system_stops_emitting_after_its_duration()
    {
        using var t = new TestHost();
        var ps = Emitter(p => { p.looping = false; p.duration = 0.5f; p.emission.rateOverTime = 60f; });
        // Emission covers 0.5 s at 60 per second, so 30 are born. The run lasts twice the duration
        // to show that no more follow, and the ten-second life keeps those 30 alive to be counted.
        t.Frames(60);
        Assert.Equal(30, ps.particleCount);
        Assert.False(ps.isEmitting);
    }

    [Fact]
    public void Shapes_emit_from_where_they_say()
    {
        using var t = new TestHost();
        var sphere = Emitter(p => { p.shape.shapeType = ParticleSystemShapeType.Sphere; p.shape.radius = 2f; p.startSpeed = 1f; });
        var cone = Emitter(p => { p.shape.shapeType = ParticleSystemShapeType.Cone; p.shape.angle = 30f; p.shape.radius = 0f; p.startSpeed = 1f; });
        // No frame runs after Emit, so the particles are read as they were born, from an emitter
        // at the origin. Directions are random, hence 200 samples, and the limits carry a little
        // slack for float rounding.
        sphere.Emit(200);
        cone.Emit(200);
        for (int i = 0; i < 200; i++)
        {
            var s = sphere.GetParticle(i);
            Assert.True(s.position.Length() <= 2.0001f);
            var c = cone.GetParticle(i);
            Assert.True(Vec.Angle(c.velocity, Vec.Forward) <= 30.01f, $"angle {Vec.Angle(c.velocity, Vec.Forward)}");
        }
    }

    [Fact]
    public void The_same_seed_and_frames_give_the_same_particles_without_touching_the_game_random()
    {
        // Plays the same setup on a new host and returns the particles' x positions. It also hands
        // out the host's next random number, drawn after the frames so that a draw made by the
        // particles would shift it.
        float[] Run(out uint gameRandom)
        {
            using var t = new TestHost();
            var ps = Emitter(p => { p.emission.rateOverTime = 50f; p.startSpeed = 1f; p.startSpeedMax = 4f; p.shape.shapeType = ParticleSystemShapeType.Sphere; });
            t.Frames(40);
            gameRandom = t.Host.Random.NextUInt();
            var r = new float[ps.particleCount];
            for (int i = 0; i < r.Length; i++) r[i] = ps.GetParticle(i).position.X;
            return r;
        }
        var a = Run(out uint ga);
        var b = Run(out uint gb);
        // Compares the arrays element by element with no tolerance, so equal seeds must give
        // identical floats.
        Assert.Equal(a, b);
        using var fresh = new TestHost();
        // A host that ran no particles gives the same first number, so the 40 frames took nothing
        // from the game's generator.
        Assert.Equal(fresh.Host.Random.NextUInt(), ga);
        Assert.Equal(ga, gb);
    }

    [Fact]
    public void Reactivating_restarts_a_play_on_awake_system_and_clones_start_empty()
    {
        using var t = new TestHost();
        var ps = Emitter(p => p.emission.rateOverTime = 60f);
        t.Frames(30);
        // The source holds 30 particles here; the clone copies its settings but not its particles,
        // and is already playing.
        var copy = EngineObject.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.particleCount);
        Assert.True(copy.isPlaying);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        ps.gameObject.SetActive(true);
        // Switching off cleared the particles, so six frames at 60 per second count up from zero
        // to 6.
        t.Frames(6);
        Assert.Equal(6, ps.particleCount);
        // The original and its clone. Going off and on again must not list the original twice.
        Assert.Equal(2, t.Host.Render.ParticleSystems.Count);
    }

    [Fact]
    public void Unscaled_systems_run_while_time_stands_still()
    {
        using var t = new TestHost();
        var scaled = Emitter(p => p.emission.rateOverTime = 60f);
        var unscaled = Emitter(p => { p.emission.rateOverTime = 60f; p.useUnscaledTime = true; });
        // The frames still pass, but scaled time gains nothing from them. The unscaled system gets
        // its 10 / 60 s and bears 10.
        t.Host.Time.timeScale = 0f;
        t.Frames(10);
        Assert.Equal(0, scaled.particleCount);
        Assert.Equal(10, unscaled.particleCount);
    }
}

public class TrailRendererTests
{
    /// <summary>
    /// Setup runs on a trail that is already on an active object, so values such as maxPositions
    /// must still take effect when set after adding but before the first frame.
    /// </summary>
    static TrailRenderer Trail(Action<TrailRenderer>? setup = null)
    {
        var go = new GameObject("trail");
        var tr = go.AddComponent<TrailRenderer>();
        setup?.Invoke(tr);
        return tr;
    }

    [Fact]
    public void Points_are_kept_as_the_object_moves_and_expire_after_the_time()
    {
        using var t = new TestHost();
        var tr = Trail(x => { x.time = 0.5f; x.minVertexDistance = 0.1f; });
        // A move of 0.5 exceeds the 0.1 spacing, so a frame adds one point. The newest sits at the
        // last index, here at x = 59 * 0.5 = 29.5.
        for (int i = 0; i < 60; i++) { tr.transform.position = new Vector3(i * 0.5f, 0, 0); t.Frames(1); }
        // Half a second of points at 60 frames per second.
        Assert.InRange(tr.positionCount, 30, 31);
        Assert.Equal(new Vector3(29.5f, 0, 0), tr.GetPosition(tr.positionCount - 1));
        t.Frames(40);
        Assert.Equal(1, tr.positionCount); // the object stood still: one point, then it faded away, then the head again
        Assert.True(tr.GetAge(0) < 0.5f);
    }

    [Fact]
    public void Small_moves_add_no_point()
    {
        using var t = new TestHost();
        var tr = Trail(x => x.minVertexDistance = 1f);
        // The object travels from 0 to 1.8. With a spacing of 1 that allows the starting point and
        // one more; a third would need about another full unit.
        for (int i = 0; i < 10; i++) { tr.transform.position = new Vector3(i * 0.2f, 0, 0); t.Frames(1); }
        Assert.Equal(2, tr.positionCount);
    }

    [Fact]
    public void Emitting_off_stops_new_points_and_Clear_forgets_them()
    {
        using var t = new TestHost();
        var tr = Trail(x => x.time = 10f);
        for (int i = 0; i < 5; i++) { tr.transform.position = new Vector3(i, 0, 0); t.Frames(1); }
        Assert.Equal(5, tr.positionCount);
        tr.emitting = false;
        // The object keeps moving far enough for new points, and the ten-second time lets none
        // expire, so an unchanged count can only come from emitting being off.
        for (int i = 5; i < 10; i++) { tr.transform.position = new Vector3(i, 0, 0); t.Frames(1); }
        Assert.Equal(5, tr.positionCount);
        tr.Clear();
        Assert.Equal(0, tr.positionCount);
    }

    [Fact]
    public void The_oldest_points_go_first_when_storage_is_full()
    {
        using var t = new TestHost();
        var tr = Trail(x => { x.time = 100f; x.maxPositions = 8; });
        for (int i = 0; i < 20; i++) { tr.transform.position = new Vector3(i, 0, 0); t.Frames(1); }
        Assert.Equal(8, tr.positionCount);
        // Twenty points at x = 0 to 19 go into room for 8, leaving 12 to 19. Index 0 is the oldest
        // one kept.
        Assert.Equal(new Vector3(12, 0, 0), tr.GetPosition(0));
        Assert.Equal(new Vector3(19, 0, 0), tr.GetPosition(7));
    }

    /// <summary>
    /// Along is 0 at the head, where the start values apply, and 1 at the tail, where the end
    /// values do; halfway gives the mean of both.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0f)]
    public void Width_and_colour_run_from_head_to_tail(float along, float width, float alpha)
    {
        using var t = new TestHost();
        var tr = Trail(x => { x.startWidth = 1f; x.endWidth = 0f; x.startColor = Color.White; x.endColor = Color.White.WithAlpha(0f); });
        Assert.Equal(width, tr.WidthAt(along), 4);
        Assert.Equal(alpha, tr.ColorAt(along).a, 4);
    }

    [Fact]
    public void An_autodestruct_trail_removes_its_object_once_empty()
    {
        using var t = new TestHost();
        var tr = Trail(x => { x.time = 0.1f; x.autodestruct = true; });
        t.Frames(2);
        // An object standing still would get a fresh head point and not stay empty, so emitting
        // must go off first. The 20 frames, 0.33 s, then outlast the 0.1 s life of the points.
        tr.emitting = false;
        t.Frames(20);
        Assert.True(tr.gameObject.IsDestroyed);
    }
}

public class StorageAheadTests
{
    // A template like a woken enemy: its dust and trail sit on a child that is off until play switches it on.
    static GameObject SleeperTemplate()
    {
        var root = GameObject.CreateTemplate("Sleeper");
        var child = GameObject.CreateTemplate("Dust");
        child.transform.SetParent(root.transform, false);
        child.SetActive(false);
        var ps = child.AddComponent<ParticleSystem>();
        ps.startLifetime = 1f;
        ps.maxParticles = 40;
        ps.reserveParticles = 40;
        // Set in play from the speed: the settings alone would reserve room for one.
        ps.emission.rateOverTime = 0f;
        var trail = child.AddComponent<TrailRenderer>();
        // Ten seconds outlast the ride and a step of 0.1 beats the spacing, so the 60 frames
        // overfill the 32 places and the measured run includes dropping old points.
        trail.time = 10f;
        trail.minVertexDistance = 0.01f;
        trail.maxPositions = 32;
        return root;
    }

    /// <summary>
    /// Clones the template, switches its child on and moves it for 60 frames, returning the counts
    /// and the bytes this thread allocated from just before the switch to the end of the ride.
    /// </summary>
    static (int particles, int points, long grew) WakeAndRide(TestHost t, GameObject template)
    {
        var clone = EngineObject.Instantiate(template);
        var dust = clone.transform.GetChild(0).gameObject;
        var ps = dust.GetComponent<ParticleSystem>()!;
        var trail = dust.GetComponent<TrailRenderer>()!;
        // The clone settles with its child still off, so the cost of cloning and waking the root
        // falls outside the measurement.
        t.Frames(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        dust.SetActive(true);
        ps.emission.rateOverTime = 40f;
        for (int i = 0; i < 60; i++)
        {
            dust.transform.position = new Vector3(i * 0.1f, 0f, 0f);
            t.Frames(1);
        }
        long grew = GC.GetAllocatedBytesForCurrentThread() - before;
        // Read before the child goes off, because switching off clears the particles.
        var seen = (ps.particleCount, trail.positionCount, grew);
        dust.SetActive(false);
        return seen;
    }

    [Fact]
    public void An_object_first_switched_on_in_play_allocates_nothing_its_storage_was_made_as_it_was_cloned()
    {
        using var t = new TestHost();
        var template = SleeperTemplate();
        // The first clone runs the code once and sizes the host's own lists.
        WakeAndRide(t, template);
        // This is a new clone, so storage made only at its first activation would show up in grew.
        // One second at 40 per second nearly fills the 40 reserved places, and the trail must
        // reach its full 32.
        var (particles, points, grew) = WakeAndRide(t, template);
        Assert.InRange(particles, 30, 40);
        Assert.Equal(32, points);
        Assert.Equal(0, grew);
    }
}
