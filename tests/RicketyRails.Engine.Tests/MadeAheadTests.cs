/*
 * Checks that components and materials built with a plain constructor, then handed to the engine
 * during play, end up the same as ones the engine makes on the spot. The component and trigger
 * tests run a made-ahead instance beside a fresh twin under identical steps and compare their
 * logs, so they need no fixed list of callbacks. The others cover the components AddComponent
 * refuses, and how TakeOwnMaterial fills a spare material from the shared one.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>Components and materials made with a scene's load and taken into play later, in place of ones made then.</summary>
public class MadeAheadTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> log = new();
        protected override void Awake() => log.Add("Awake");
        protected override void OnEnable() => log.Add("OnEnable");
        protected override void Start() => log.Add("Start");
        protected override void Update() => log.Add("Update");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_made_ahead_and_added_later_lives_as_one_made_then(bool objectActive)
    {
        using var t = new TestHost();
        var ahead = new Recorder();
        var go = new GameObject("Start");
        go.SetActive(objectActive);
        var twin = new GameObject("Twin");
        twin.SetActive(objectActive);
        t.Frames(2);
        // Frames pass while the instance belongs to no object, and it must hear nothing of them.
        Assert.Empty(ahead.log);

        var added = go.AddComponent(ahead);
        var fresh = twin.AddComponent<Recorder>();
        t.Frames(2);
        // This matters to the inactive case, where both objects wake here; in the active case they
        // already were.
        go.SetActive(true);
        twin.SetActive(true);
        t.Frames(1);

        Assert.Same(ahead, added);
        Assert.Same(go, added.gameObject);
        Assert.Same(added, go.GetComponent<Recorder>());
        // Comparing with the twin covers order and counts together: a missed Start or a second
        // Awake would make the lists differ.
        Assert.Equal(fresh.log, added.log);
        Assert.Contains("Start", added.log);
    }

    [Fact]
    public void A_component_already_on_an_object_cannot_be_added_as_one_made_ahead()
    {
        using var t = new TestHost();
        var owner = new GameObject("Owner");
        var taken = owner.AddComponent<Recorder>();
        var other = new GameObject("Other");
        var gone = new Recorder();
        owner.AddComponent(gone);
        // A component destroyed after use counts as spent: once the frame has ended, it can no
        // more be added than one that still has an owner.
        EngineObject.Destroy(gone);
        t.Frames(1);

        Assert.Throws<InvalidOperationException>(() => other.AddComponent(taken));
        Assert.Throws<InvalidOperationException>(() => other.AddComponent(gone));
        Assert.Throws<ArgumentException>(() => other.AddComponent(new Transform()));
        // The refused calls must leave nothing behind on the object.
        Assert.Null(other.GetComponent<Recorder>());
    }

    [Fact]
    public void A_trigger_made_ahead_and_added_in_play_sees_a_body_come_in_as_one_made_then()
    {
        using var t = new TestHost();
        var (aheadHits, freshHits) = (new List<string>(), new List<string>());
        // Adds either the given collider or a new one, then sets both up through the same lines,
        // so that the only difference left is when the instance was made.
        BoxCollider Add(GameObject go, BoxCollider? made)
        {
            var box = made is null ? go.AddComponent<BoxCollider>() : go.AddComponent(made);
            box.isTrigger = true;
            box.size = new Vector3(1f, 6f, 6f);
            return box;
        }
        var aheadVolume = new GameObject("Ahead");
        aheadVolume.AddComponent<Hits>().log = aheadHits;
        var freshVolume = new GameObject("Fresh");
        // The boxes reach 3 units each way in z, so 20 units of distance keeps each ball clear of
        // the other volume.
        freshVolume.transform.position = new Vector3(0f, 0f, 20f);
        freshVolume.AddComponent<Hits>().log = freshHits;
        var made = new BoxCollider();
        t.Frames(2);
        Add(aheadVolume, made);
        Add(freshVolume, null);
        foreach (var z in new[] { 0f, 20f })
        {
            var ball = new GameObject("Ball");
            ball.transform.position = new Vector3(-3f, 0f, z);
            ball.AddComponent<SphereCollider>().radius = 0.25f;
            var body = ball.AddComponent<Rigidbody>();
            body.useGravity = false;
            // From x = -3 at 6 units a second, the ball (radius 0.25) meets the box face at -0.5
            // after 2.25 / 6 = 0.375 s and is through after 0.625 s, well within the 60 frames.
            body.velocity = new Vector3(6f, 0f, 0f);
        }
        t.Frames(60);

        // Exactly one entry: a body that stays inside for many steps must not be reported as
        // entering again.
        Assert.Equal(new[] { "Ball" }, aheadHits);
        Assert.Equal(freshHits, aheadHits);
    }

    sealed class Hits : Component
    {
        public List<string> log = new();
        protected override void OnTriggerEnter(Collider other) => log.Add(other.gameObject.name);
    }

    [Fact]
    public void A_material_made_ahead_becomes_the_renderers_own_copy_with_the_shared_ones_values_at_that_moment()
    {
        using var t = new TestHost();
        var shared = new Material(Color.White) { name = "Lava", mainTextureScale = new Vector2(2f, 3f) };
        var go = new GameObject("Surface");
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = shared;
        var made = new Material();
        // Changed after the copy was made and before it is taken: the copy must show it, as one made then would.
        shared.color = new Color(1f, 0.5f, 0f, 1f);

        // The shared values are copied into the given instance during this call, and that same
        // instance comes back as the renderer's own.
        var own = renderer.TakeOwnMaterial(made);
        own!.mainTextureOffset = new Vector2(0f, 0.25f);

        Assert.Same(made, own);
        Assert.Same(made, renderer.material);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), own.color);
        Assert.Equal(("Lava", new Vector2(2f, 3f)), (own.name, own.mainTextureScale));
        // The offset was set on the own copy only, so the shared material still has its zero
        // offset.
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);
        // Once it has its own, another made copy is left as it was.
        var spare = new Material(Color.Black);
        Assert.Same(made, renderer.TakeOwnMaterial(spare));
        Assert.Equal(Color.Black, spare.color);
    }
}
