/*
 * Checks when trigger overlaps begin and end, which objects are told, and which pairs are left
 * out. Most scenes put a trigger and a kinematic body together, change something (position,
 * enabled state, layer, trigger flag, size) and step, since reports come from the step and not
 * from the change itself. A ContactRecorder on each side shows what was heard. Several tests act
 * from inside a callback to check that the rest of the same step stays consistent. MakeShape and
 * HalfWidth belong together: the first builds a shape and the second gives its reach along x.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Engine.Tests.PhysicsFixture;

namespace RicketyRails.Engine.Tests;

public class PhysicsTriggerTests
{
    // Shapes whose farthest points along x lie on the x axis, so a shape sliding along that axis
    // first touches another exactly when their half-widths along x meet.
    public static readonly string[] Shapes = { "sphere", "box", "box45", "capsule", "capsule90", "capsuleX" };

    static Collider MakeShape(GameObject go, string shape, bool trigger)
    {
        switch (shape)
        {
            case "sphere": return Sphere(go, 0.5f, trigger);
            case "box": return Box(go, Vector3.One, trigger);
            // The turn goes on the object itself, so the caller must not set the rotation
            // afterwards.
            case "box45": go.transform.rotation = Quat.Euler(0, 0, 45); return Box(go, Vector3.One, trigger);
            case "capsule": return Capsule(go, 0.5f, 2f, 1, trigger);
            case "capsule90": go.transform.rotation = Quat.Euler(0, 0, 90); return Capsule(go, 0.5f, 2f, 1, trigger);
            case "capsuleX": return Capsule(go, 0.5f, 2f, 0, trigger);
            default: throw new ArgumentException(shape);
        }
    }

    /// <summary>
    /// Must agree with MakeShape. The turned box reaches half its diagonal, √0.5 = 0.707, and a
    /// lying capsule half its height. A name not listed falls through to 0.5, so a new shape of
    /// another width needs its own arm.
    /// </summary>
    static float HalfWidth(string shape) => shape switch
    {
        "box45" => MathF.Sqrt(0.5f),
        "capsule90" or "capsuleX" => 1f,
        _ => 0.5f,
    };

    /// <summary>
    /// Six shapes against six, each with the trigger on either side: 72 cases.
    /// </summary>
    public static IEnumerable<object[]> ShapePairs()
    {
        foreach (var a in Shapes)
            foreach (var b in Shapes)
                foreach (var moverIsTrigger in new[] { false, true })
                    yield return new object[] { a, b, moverIsTrigger };
    }

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void A_kinematic_shape_sliding_through_a_static_one_enters_once_when_they_first_touch_and_exits_once(string moverShape, string staticShape, bool moverIsTrigger)
    {
        using var t = new TestHost();
        var fixedObj = Spawn("fixed", Vector3.Zero);
        // Exactly one of the two is a trigger, so each case yields trigger callbacks and no
        // collision.
        var fixedCol = MakeShape(fixedObj, staticShape, trigger: !moverIsTrigger);
        var fixedRec = Recorder(fixedObj);
        var mover = Spawn("mover", Vector3.Zero);
        Body(mover, kinematic: true);
        var moverCol = MakeShape(mover, moverShape, trigger: moverIsTrigger);
        var moverRec = Recorder(mover);

        float reach = HalfWidth(moverShape) + HalfWidth(staticShape);
        // Starts with a gap of 0.45 and closes 0.1 per step: 0.05 is left at step 4 and they
        // overlap by 0.05 at step 5. The odd half step keeps each reading clear of the exact
        // touching point, where rounding would decide.
        float start = -reach - 0.45f;
        // First step at which the mover's centre lies beyond +reach. For two spheres reach is 1,
        // so floor(2.45 / 0.1) + 1 = 25, at x = 1.05; at step 24 it is still 0.95.
        int exitStep = (int)MathF.Floor((2f * reach + 0.45f) / 0.1f) + 1;
        // The second pass jumps back to the start. Both ends are clear of the fixed shape, so the
        // jump itself must report nothing, though it crosses it.
        for (int pass = 1; pass <= 2; pass++)
        {
            for (int k = 0; k <= exitStep; k++)
            {
                mover.transform.position = new Vector3(start + 0.1f * k, 0, 0);
                t.Step();
                // Counts add up over the passes, so a pass begins with the total of the one before
                // it.
                int expectedEnters = k >= 5 ? pass : pass - 1;
                int expectedExits = k >= exitStep ? pass : pass - 1;
                Assert.True(expectedEnters == moverRec.Enters, $"pass {pass} step {k}: {moverRec.Enters} enters");
                Assert.True(expectedExits == moverRec.Exits, $"pass {pass} step {k}: {moverRec.Exits} exits");
            }
        }
        Assert.All(moverRec.calls, c => Assert.Same(fixedCol, c.other));
        Assert.All(fixedRec.calls, c => Assert.Same(moverCol, c.other));
        // Both sides must hear the same kinds in the same order.
        Assert.Equal(moverRec.calls.Select(c => c.kind), fixedRec.calls.Select(c => c.kind));
        Assert.Equal(0, moverRec.Hits);
    }

    [Fact]
    public void A_dynamic_body_moved_by_its_velocity_meets_a_trigger()
    {
        using var t = new TestHost();
        var trigger = Spawn("trigger", new Vector3(3, 0, 0));
        Box(trigger, Vector3.One, trigger: true);
        var rec = Recorder(trigger);
        var cart = Spawn("cart", Vector3.Zero);
        var rb = Body(cart, kinematic: false);
        Sphere(cart, 0.5f);
        rb.velocity = new Vector3(10, 0, 0);
        t.Step(9); // at 1.8: still 0.2 short
        Assert.Equal(0, rec.Enters);
        // At step 10 the sphere's edge would just touch the trigger's face at 2.5, where rounding
        // decides; step 11 puts it 0.2 inside.
        t.Step(2);
        Assert.Equal(1, rec.Enters);
        Assert.Equal(new Vector3(10, 0, 0), rb.velocity); // triggers push nothing
    }

    /// <summary>
    /// Neither object has a Rigidbody. A pair needs a body on at least one side, even when one
    /// collider is a trigger.
    /// </summary>
    [Fact]
    public void Static_colliders_never_report_against_each_other_even_when_moved_into_one_another()
    {
        using var t = new TestHost();
        var a = Spawn("a", Vector3.Zero);
        Box(a, Vector3.One, trigger: true);
        var recA = Recorder(a);
        var b = Spawn("b", new Vector3(5, 0, 0));
        Sphere(b, 0.5f);
        var recB = Recorder(b);
        t.Step();
        b.transform.position = Vector3.Zero;
        t.Step(3);
        Assert.Empty(recA.calls);
        Assert.Empty(recB.calls);
    }

    [Fact]
    public void Colliders_of_one_body_do_not_meet_each_other()
    {
        using var t = new TestHost();
        var cart = Spawn("cart", Vector3.Zero);
        Body(cart, kinematic: false);
        Box(cart, Vector3.One);
        // The child's trigger covers exactly the same space as the cart's box, so the shared body
        // is the one thing that keeps the pair silent.
        var child = Spawn("sensor", Vector3.Zero);
        child.transform.SetParent(cart.transform);
        Box(child, Vector3.One, trigger: true);
        var rec = Recorder(cart);
        t.Step(3);
        Assert.Empty(rec.calls);
        // A solid push between the two would have moved the cart.
        Assert.Equal(Vector3.Zero, cart.transform.position);
    }

    [Fact]
    public void A_collider_on_a_child_of_the_body_reports_to_its_own_object_and_to_the_body_object()
    {
        using var t = new TestHost();
        var trigger = Spawn("trigger", new Vector3(0, 0, 0));
        var volume = Box(trigger, Vector3.One, trigger: true);
        var cart = Spawn("cart", new Vector3(-5, 0, 0));
        Body(cart, kinematic: true);
        var bodyRec = Recorder(cart);
        // Hangs half a unit below the cart, so once the cart is at the origin the wheel straddles
        // the volume's lower face.
        var wheel = Spawn("wheel", new Vector3(-5, -0.5f, 0));
        wheel.transform.SetParent(cart.transform);
        var wheelCol = Sphere(wheel, 0.25f);
        var wheelRec = Recorder(wheel);
        var volumeRec = Recorder(trigger);
        // A step with the two apart, so the enter seen later comes from the move.
        t.Step();
        Assert.Same(cart.GetComponent<Rigidbody>(), wheelCol.attachedRigidbody);
        cart.transform.position = Vector3.Zero;
        t.Step();
        Assert.Equal(new[] { ("enter", (Collider)volume) }, wheelRec.calls);
        // The body's object has no collider of its own, yet it hears of the contact made by its
        // child.
        Assert.Equal(new[] { ("enter", (Collider)volume) }, bodyRec.calls);
        // One entry although two objects on the cart's side were told; the other side is named by
        // the collider that touched, not by the body.
        Assert.Equal(new[] { ("enter", (Collider)wheelCol) }, volumeRec.calls);
    }

    [Fact]
    public void A_collider_rides_with_the_body_it_is_moved_under_and_becomes_static_when_the_body_goes()
    {
        using var t = new TestHost();
        var cart = Spawn("cart", Vector3.Zero);
        var rb = Body(cart, kinematic: true);
        var part = Spawn("part", Vector3.Zero);
        var col = Box(part, Vector3.One);
        Assert.Null(col.attachedRigidbody);
        part.transform.SetParent(cart.transform);
        // Reparenting changes the attached body at once, with no step in between.
        Assert.Same(rb, col.attachedRigidbody);
        EngineObject.Destroy(rb);
        // Destroy takes effect later in the frame, so a step has to pass before the body is gone.
        t.Step();
        Assert.Null(col.attachedRigidbody);
    }

    [Fact]
    public void Disabling_or_deactivating_a_collider_ends_its_overlap_and_coming_back_enters_again()
    {
        using var t = new TestHost();
        var trigger = Spawn("trigger", Vector3.Zero);
        var volume = Box(trigger, new Vector3(4, 4, 4), trigger: true);
        var volumeRec = Recorder(trigger);
        var cart = Spawn("cart", Vector3.Zero);
        Body(cart, kinematic: true);
        var cartCol = Sphere(cart, 0.5f);
        var cartRec = Recorder(cart);
        t.Step();
        Assert.Equal(1, volumeRec.Enters);

        // Nothing has moved; switching the collider off is itself enough to end the overlap, for
        // both sides.
        volume.enabled = false;
        t.Step(2);
        Assert.Equal(1, cartRec.Exits);
        Assert.Equal(1, volumeRec.Exits);
        volume.enabled = true;
        t.Step();
        Assert.Equal(2, cartRec.Enters);

        // Deactivating the whole object ends the overlap in the same way, so the count after it
        // returns is three enters.
        cart.SetActive(false);
        t.Step();
        cart.SetActive(true);
        t.Step();
        Assert.Equal(3, volumeRec.Enters);

        // Off and on again within one frame still starts a new overlap.
        cartCol.enabled = false;
        cartCol.enabled = true;
        // This single step delivers both the exit of the old overlap and the enter of the new one,
        // which brings the totals to 4 and 3.
        t.Step();
        Assert.Equal(4, volumeRec.Enters);
        Assert.Equal(3, volumeRec.Exits);
    }

    [Fact]
    public void A_trigger_enabled_while_already_overlapping_reports_on_the_next_step()
    {
        using var t = new TestHost();
        var trigger = Spawn("trigger", Vector3.Zero);
        var volume = Box(trigger, Vector3.One, trigger: true);
        volume.enabled = false;
        var rec = Recorder(trigger);
        var cart = Spawn("cart", Vector3.Zero);
        Body(cart, kinematic: true);
        Sphere(cart, 0.5f);
        t.Step(3);
        Assert.Equal(0, rec.Enters);
        volume.enabled = true;
        // Enabling calls nothing by itself; the overlap is found by the next step.
        Assert.Equal(0, rec.Enters);
        t.Step();
        Assert.Equal(1, rec.Enters);
        t.Step(3);
        // The overlap persists through these steps and is not announced again.
        Assert.Equal(1, rec.Enters);
    }

    [Fact]
    public void A_trigger_switched_to_solid_stops_reporting_and_enters_again_when_switched_back()
    {
        using var t = new TestHost();
        var trigger = Spawn("trigger", Vector3.Zero);
        var volume = Box(trigger, new Vector3(4, 4, 4), trigger: true);
        var rec = Recorder(trigger);
        var cart = Spawn("cart", Vector3.Zero);
        Body(cart, kinematic: true);
        Sphere(cart, 0.5f);
        t.Step();
        // The colliders still overlap, but as a solid without a body against a kinematic body the
        // pair no longer counts, so it ends with an exit and no collision.
        volume.isTrigger = false;
        t.Step(2);
        Assert.Equal(new[] { "enter", "exit" }, rec.calls.Select(c => c.kind));
        volume.isTrigger = true;
        t.Step();
        Assert.Equal(new[] { "enter", "exit", "enter" }, rec.calls.Select(c => c.kind));
    }

    [Fact]
    public void The_layer_matrix_decides_which_pairs_meet()
    {
        using var t = new TestHost();
        // The pair of layers is unordered: set as 8 and 13, it reads back as 13 and 8, and layer 8
        // against itself is untouched.
        Physics.IgnoreLayerCollision(8, 13);
        Assert.True(Physics.GetIgnoreLayerCollision(13, 8));
        Assert.False(Physics.GetIgnoreLayerCollision(8, 8));
        var trigger = Spawn("trigger", Vector3.Zero);
        trigger.layer = 13;
        Box(trigger, Vector3.One, trigger: true);
        var rec = Recorder(trigger);
        var ghost = Spawn("ghost", Vector3.Zero);
        ghost.layer = 8;
        Body(ghost, kinematic: true);
        Sphere(ghost, 0.5f);
        var cart = Spawn("cart", Vector3.Zero);
        cart.layer = 9;
        Body(cart, kinematic: true);
        var cartCol = Sphere(cart, 0.5f);
        t.Step(2);
        // Ghost and cart sit in the same place; layer 9 is free to meet 13, so the cart alone is
        // reported.
        Assert.Equal(new[] { ("enter", (Collider)cartCol) }, rec.calls);

        Physics.IgnoreLayerCollision(8, 13, false);
        // Nothing moves here either: lifting the rule makes the standing overlap begin on the next
        // step.
        t.Step();
        Assert.Equal(2, rec.Enters);
        // Layers run from 0 to 31, one bit each in a mask, so 32 is rejected by an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void A_body_with_collision_detection_off_touches_no_trigger()
    {
        using var t = new TestHost();
        var trigger = Spawn("trigger", Vector3.Zero);
        Box(trigger, Vector3.One, trigger: true);
        var rec = Recorder(trigger);
        var cart = Spawn("cart", Vector3.Zero);
        var rb = Body(cart, kinematic: true);
        rb.detectCollisions = false;
        Sphere(cart, 0.5f);
        t.Step(3);
        Assert.Empty(rec.calls);
        rb.detectCollisions = true;
        // Switching detection back on lets the standing overlap be found as if it were new.
        t.Step();
        Assert.Equal(1, rec.Enters);
    }

    [Fact]
    public void A_callback_that_destroys_the_other_object_stops_its_further_contacts_without_errors()
    {
        using var t = new TestHost();
        var trigger = Spawn("pickup", Vector3.Zero);
        Box(trigger, new Vector3(2, 2, 2), trigger: true);
        var rec = Recorder(trigger);
        // Destroys the whole cart from inside the first callback, while its second collider's pair
        // with the same trigger is still waiting in that step.
        rec.onEnter = (_, other) => EngineObject.Destroy(other.attachedRigidbody!.gameObject);
        var cart = Spawn("cart", new Vector3(-5, 0, 0));
        Body(cart, kinematic: true);
        Sphere(cart, 0.5f);
        // Overlaps the trigger together with the cart's own sphere, so two pairs begin in one
        // step.
        var second = Spawn("second", new Vector3(-5, 0.3f, 0));
        second.transform.SetParent(cart.transform);
        Sphere(second, 0.5f);
        var cartRec = Recorder(cart);
        t.Step();
        cart.transform.position = Vector3.Zero;
        t.Step();
        Assert.Equal(1, rec.Enters);
        Assert.True(cart.IsDestroyed);
        Assert.DoesNotContain(t.LogSink.Entries, e => e.Level == LogLevel.Error);
        // Zero or one, because whether the cart hears of the first pair depends on which side is
        // told first.
        Assert.True(cartRec.calls.Count <= 1);
        t.Step(3);
        // The pair it heard of ends with the cart; the one it never heard of says nothing.
        Assert.Equal(new[] { "enter", "exit" }, rec.calls.Select(c => c.kind));
    }

    [Fact]
    public void A_callback_that_switches_its_own_volume_off_gets_no_second_enter_from_another_collider_in_the_same_step()
    {
        using var t = new TestHost();
        var start = Spawn("start", Vector3.Zero);
        var volume = Box(start, new Vector3(2, 2, 2), trigger: true);
        var rec = Recorder(start);
        // Switches the volume off after the first enter, while the pair with the cart's other
        // collider is still due.
        rec.onEnter = (_, _) => volume.enabled = false;
        var cart = Spawn("cart", new Vector3(-5, 0, 0));
        Body(cart, kinematic: true);
        Sphere(cart, 0.4f);
        // A second collider on the same object, inside the volume at the same moment as the
        // sphere.
        Box(cart, new Vector3(0.5f, 0.5f, 0.5f));
        var cartRec = Recorder(cart);
        t.Step();
        cart.transform.position = Vector3.Zero;
        t.Step(3);
        Assert.Equal(1, rec.Enters);
        // At most the announced pair exits; the cart never hears of a pair it was not told began.
        Assert.True(cartRec.Exits <= cartRec.Enters, $"{cartRec.Enters} enters, {cartRec.Exits} exits");
        // The announced enter is matched by an exit although the volume was switched off by its
        // own callback.
        Assert.Equal(rec.Enters, rec.Exits);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_side_still_hears_of_the_contact()
    {
        using var t = new TestHost();
        var trigger = Spawn("trigger", Vector3.Zero);
        Box(trigger, Vector3.One, trigger: true);
        var rec = Recorder(trigger);
        // The recorder throws out of OnTriggerEnter; the engine has to catch it, log it and carry
        // on with the other side.
        rec.onEnter = (_, _) => throw new InvalidOperationException("boom");
        var cart = Spawn("cart", Vector3.Zero);
        Body(cart, kinematic: true);
        Sphere(cart, 0.5f);
        var cartRec = Recorder(cart);
        t.Step();
        Assert.Equal(1, cartRec.Enters);
        Assert.Contains(t.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Disabled_components_hear_nothing_and_paused_simulation_reports_nothing()
    {
        using var t = new TestHost();
        var trigger = Spawn("trigger", Vector3.Zero);
        Box(trigger, Vector3.One, trigger: true);
        var rec = Recorder(trigger);
        // Disables the listening component and not the collider, so the trigger still works and
        // the cart still hears of it.
        rec.enabled = false;
        var cart = Spawn("cart", new Vector3(-5, 0, 0));
        Body(cart, kinematic: true);
        Sphere(cart, 0.5f);
        var cartRec = Recorder(cart);
        Physics.autoSimulation = false;
        // The overlap begins while physics is paused. It is not lost: the first step after
        // resuming reports it.
        cart.transform.position = Vector3.Zero;
        t.Step(3);
        Assert.Empty(cartRec.calls);
        Physics.autoSimulation = true;
        t.Step();
        Assert.Equal(1, cartRec.Enters);
        // The same contact that reached the cart was withheld from the disabled recorder.
        Assert.Empty(rec.calls);
    }

    [Fact]
    public void A_cloned_body_with_colliders_is_simulated_on_its_own()
    {
        using var t = new TestHost();
        var trigger = Spawn("trigger", new Vector3(10, 0, 0));
        Box(trigger, Vector3.One, trigger: true);
        var rec = Recorder(trigger);
        var cart = Spawn("cart", Vector3.Zero);
        Body(cart, kinematic: true);
        Sphere(cart, 0.5f);
        t.Step();
        // Cloned after the original has been simulated, so the copy must get its own body and
        // collider entries and not share the original's.
        var clone = EngineObject.Instantiate(cart, new Vector3(10, 0, 0), Quaternion.Identity);
        t.Step();
        Assert.Equal(new[] { ("enter", (Collider)clone.GetComponent<SphereCollider>()!) }, rec.calls);
        Assert.Same(clone.GetComponent<Rigidbody>(), clone.GetComponent<SphereCollider>()!.attachedRigidbody);
        // The cart and its clone; the trigger has no body and is not counted.
        Assert.Equal(2, t.Host.Physics.BodyCount);
    }

    [Fact]
    public void A_static_volume_moved_with_its_parent_is_met_where_it_is_now()
    {
        using var t = new TestHost();
        var track = Spawn("track", new Vector3(0, -10, 0));
        var piece = Spawn("piece", new Vector3(0, -10, 0));
        // The trigger is moved through its parent alone, so the world must notice a change that
        // never touched the piece's own transform.
        piece.transform.SetParent(track.transform);
        Box(piece, Vector3.One, trigger: true);
        var rec = Recorder(piece);
        var cart = Spawn("cart", Vector3.Zero);
        Body(cart, kinematic: true);
        Sphere(cart, 0.5f);
        t.Step(2);
        Assert.Empty(rec.calls);
        for (int k = 1; k <= 10; k++)
        {
            // Raises the piece from -10 to 0 in unit steps. It reaches the cart near the end, and
            // staying in touch gives one enter.
            track.transform.position = new Vector3(0, -10 + k, 0);
            t.Step();
        }
        Assert.Equal(1, rec.Enters);
        track.transform.position = new Vector3(0, -10, 0);
        t.Step();
        Assert.Equal(1, rec.Exits);
    }

    [Fact]
    public void A_volume_sized_after_it_was_added_has_that_size_from_its_first_step_and_later_changes_count_too()
    {
        using var t = new TestHost();
        var start = Spawn("start", Vector3.Zero);
        var volume = start.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        // Set after the component was added but before a step; a collider measured at creation
        // would miss the cart, which stands 4.5 from the centre.
        volume.size = new Vector3(10, 10, 10);
        var rec = Recorder(start);
        var cart = Spawn("cart", new Vector3(-4.5f, 0, 0));
        Body(cart, kinematic: true);
        Sphere(cart, 0.25f);
        t.Step();
        Assert.Equal(1, rec.Enters);

        // Shrinking it later ends the overlap within a few steps.
        volume.size = new Vector3(1, 1, 1);
        // A generous wait, since a changed size need not be picked up on the very next step.
        t.Step(60);
        Assert.Equal(1, rec.Exits);
        // Moves the small box over the cart by its centre alone, covering x from -5 to -4, so
        // changes to the centre must be noticed as well as those to the size.
        volume.center = new Vector3(-4.5f, 0, 0);
        t.Step(60);
        Assert.Equal(2, rec.Enters);
    }

    [Fact]
    public void Two_kinematic_bodies_meet_through_a_trigger_on_either_but_not_as_solids()
    {
        using var t = new TestHost();
        var enemy = Spawn("enemy", Vector3.Zero);
        Body(enemy, kinematic: true);
        var underside = Box(enemy, Vector3.One, trigger: true);
        var enemyRec = Recorder(enemy);
        var player = Spawn("player", new Vector3(-5, 0, 0));
        Body(player, kinematic: true);
        var playerCol = Box(player, Vector3.One);
        var playerRec = Recorder(player);
        t.Step();
        // Half a unit apart, the two unit boxes overlap by half their width.
        player.transform.position = new Vector3(0.5f, 0, 0);
        t.Step();
        Assert.Equal(new[] { ("enter", (Collider)playerCol) }, enemyRec.calls);
        Assert.Equal(new[] { ("enter", (Collider)underside) }, playerRec.calls);

        // With both solid, two kinematic bodies neither collide nor push each other, so no hit is
        // counted and the player stays where it was put.
        underside.isTrigger = false;
        t.Step(2);
        Assert.Equal(0, enemyRec.Hits + playerRec.Hits);
        Assert.Equal(new Vector3(0.5f, 0, 0), player.transform.position);
    }
}
