/*
 * Compares a copy made early with CopyAhead and brought in by InstantiateCopy against a clone made
 * on the spot by Instantiate. Model builds the template both tests use: a Waker that counts its
 * calls, a looping animation that lifts the Rider child, and particles on that child. The order is
 * CopyAhead, then any frames in which the copy sleeps, then one InstantiateCopy that puts it under
 * its parent and wakes it.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>Copies made at a scene's load and brought in later, as a cart's model is.</summary>
public class CopyAheadTests
{
    sealed class Waker : Component
    {
        public int awakes, starts;
        /// <summary>
        /// Position as seen inside Awake, which shows whether the parent was set before the copy
        /// woke. With the holder at (5, 2, 0) and no offset of its own, the copy must read (5, 2,
        /// 0).
        /// </summary>
        public Vector3 awakeAt;
        protected override void Awake() { awakes++; awakeAt = transform.position; }
        protected override void Start() => starts++;
    }

    static GameObject Model()
    {
        var root = GameObject.CreateTemplate("Model");
        root.AddComponent<Waker>();
        var rider = GameObject.CreateTemplate("Rider");
        rider.transform.SetParent(root.transform, false);
        var clip = new AnimationClip("Bob", 1f, WrapMode.Loop);
        // The track finds its target by child name, so the child must stay named Rider.
        clip.Track("Rider", "position.y", KeyInterpolation.Linear).Key(0, 0).Key(1, 1);
        var player = root.AddComponent<AnimationPlayer>();
        player.clip = clip;
        player.playAutomatically = true;
        var dust = rider.AddComponent<ParticleSystem>();
        dust.startLifetime = 1f;
        // At 20 a second with a 1 second life about 20 particles live at once, so room for 24
        // means the storage need not grow while they play.
        dust.reserveParticles = 24;
        dust.emission.rateOverTime = 20f;
        return root;
    }

    [Fact]
    public void A_copy_made_ahead_sleeps_until_brought_in_then_wakes_there_as_a_fresh_clone_would()
    {
        using var t = new TestHost();
        var holder = new GameObject("Cart");
        holder.transform.position = new Vector3(5f, 2f, 0f);
        var copy = EngineObject.CopyAhead(Model());
        var waker = copy.GetComponent<Waker>()!;
        t.Frames(3);
        Assert.Equal(0, waker.awakes);

        var brought = EngineObject.InstantiateCopy(copy, holder.transform);
        var fresh = EngineObject.Instantiate(Model(), holder.transform);
        t.Frames(20);

        Assert.Same(copy, brought);
        Assert.Same(holder.transform, brought.transform.parent);
        Assert.Equal(fresh.name, brought.name);
        Assert.Equal((1, 1), (waker.awakes, waker.starts));
        Assert.Equal(new Vector3(5f, 2f, 0f), waker.awakeAt);
        Assert.True(brought.GetComponent<AnimationPlayer>()!.IsPlaying);
        Assert.Equal(fresh.transform.GetChild(0).localPosition, brought.transform.GetChild(0).localPosition);
        Assert.Equal(fresh.transform.GetChild(0).GetComponent<ParticleSystem>()!.particleCount, brought.transform.GetChild(0).GetComponent<ParticleSystem>()!.particleCount);
        // A copy is brought in once; the second time would put one object in the scene twice.
        Assert.Throws<InvalidOperationException>(() => EngineObject.InstantiateCopy(copy, holder.transform));
    }

    [Fact]
    public void Bringing_a_copy_in_allocates_nothing_of_it_its_storage_and_bindings_were_made_with_it()
    {
        using var t = new TestHost();
        var holder = new GameObject("Cart");
        var template = Model();
        // One copy through first: the code runs once and the host's own lists take their size.
        EngineObject.Destroy(EngineObject.InstantiateCopy(EngineObject.CopyAhead(template), holder.transform));
        t.Frames(3);
        var copy = EngineObject.CopyAhead(template);
        t.Frames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        EngineObject.InstantiateCopy(copy, holder.transform);
        // 30 frames are about half a second: near 10 particles and a rider about 0.5 up, so the
        // zero below is measured with both systems at work.
        t.Frames(30);
        long grew = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(copy.transform.GetChild(0).GetComponent<ParticleSystem>()!.particleCount > 5);
        Assert.True(copy.transform.GetChild(0).localPosition.Y > 0.2f, "the rider bobs");
        Assert.Equal(0, grew);
    }
}
