/*
 * Checks that a cart touching a track's trigger plates is offered that track, and that colliders
 * can be traced back to their track. FlatTrack builds a track of length 20, Body makes a tagged
 * moving object, and Drop puts it into a plate and runs frames. Carts that only record what
 * CheckTrackCollision receives take the place of the real ones, so the result is read from their
 * offered lists.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Tests.PathFixtures;

namespace RicketyRails.Game.Tests;

public class GeometryTrackTriggerTests
{
    sealed class RecordingCar : CoasterCar
    {
        /// <summary>
        /// Keeps repeats too, so comparing it with a single track also proves that the offer came
        /// just once.
        /// </summary>
        public readonly List<CoasterTrack> offered = new();
        // A bare body without the cart's states: skip the cart's own set-up.
        protected override void Start() { }
        public override void CheckTrackCollision(CoasterTrack newTrack) => offered.Add(newTrack);
    }

    sealed class RecordingEnemy : EnemyCar
    {
        public readonly List<CoasterTrack> offered = new();
        // A bare body: neither waits for a trigger nor sets up states it does not have.
        protected override void Awake() { }
        protected override void Start() { }
        public override void CheckTrackCollision(CoasterTrack newTrack) => offered.Add(newTrack);
    }

    /// <summary>A moving body with a small box collider, high above the track; the collider sits on a child when asked.</summary>
    static (GameObject root, Collider collider) Body(string tag, bool colliderOnChild)
    {
        // Only the root carries the tag. With the collider on a child, the cart is found only by
        // going up from the collider.
        var root = new GameObject(tag + "Body") { tag = tag };
        root.transform.position = new Vector3(10, 5, 0);
        var rb = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body stays exactly where a test puts it.
        rb.isKinematic = true;
        rb.useGravity = false;
        GameObject holder = root;
        if (colliderOnChild)
        {
            holder = new GameObject("Wheels");
            // Passing false keeps the local position at zero, so the box sits at the root's
            // position.
            holder.transform.SetParent(root.transform, false);
        }
        var box = holder.AddComponent<BoxCollider>();
        // At height -1 the box spans -1.1 to -0.9, which fits inside a plate's -1.125 to -0.875.
        box.size = new Vector3(0.2f, 0.2f, 0.2f);
        return (root, box);
    }

    static CoasterTrack FlatTrack()
    {
        CoasterTrack track = Cubic<CoasterTrack>(false, Vector3.Zero, new Vector3(20, 0, 0));
        // Measuring comes first, because the plates are placed by distance along the track.
        track.CalculateNodeLength();
        track.PrepareForPlay();
        return track;
    }

    static void Drop(TestHost t, GameObject body)
    {
        // Let the body settle outside the plates first, so that the move counts as an entry.
        t.Frames(3);
        // Into the middle of one trigger plate at rail height, above the solid pieces.
        body.transform.position = new Vector3(9, -1f, 0);
        t.Frames(3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_players_collider_entering_a_trigger_volume_offers_the_track_to_the_cart(bool colliderOnChild)
    {
        using var t = new TestHost();
        CoasterTrack track = FlatTrack();
        var (player, _) = Body(Constants.PLAYER_CAR_TAG, colliderOnChild);
        var car = player.AddComponent<RecordingCar>();
        Drop(t, player);
        Assert.Equal(new[] { track }, car.offered);
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void An_enemy_carts_collider_offers_the_track_to_the_enemy()
    {
        using var t = new TestHost();
        CoasterTrack track = FlatTrack();
        var (enemy, _) = Body(Constants.ENEMY_CAR_TAG, colliderOnChild: true);
        var car = enemy.AddComponent<RecordingEnemy>();
        Drop(t, enemy);
        Assert.Equal(new[] { track }, car.offered);
    }

    [Fact]
    public void Any_other_collider_changes_nothing()
    {
        using var t = new TestHost();
        CoasterTrack track = FlatTrack();
        var (player, _) = Body(Constants.PLAYER_CAR_TAG, false);
        var car = player.AddComponent<RecordingCar>();
        var (rock, _) = Body("Untagged", false);
        // The rock has a cart component but not the tag, which shows that the tag decides and not
        // the component.
        var rockCar = rock.AddComponent<RecordingCar>();
        Drop(t, rock);
        Assert.Empty(car.offered);
        Assert.Empty(rockCar.offered);
        Assert.Empty(t.LogSink.Errors);
        // The exact position shows that the plate did not push the rock.
        Assert.Equal(new Vector3(9, -1f, 0), rock.transform.position);
    }

    [Fact]
    public void A_player_tagged_object_without_its_cart_is_logged_and_ignored()
    {
        using var t = new TestHost();
        FlatTrack();
        var (player, _) = Body(Constants.PLAYER_CAR_TAG, colliderOnChild: true);
        Drop(t, player);
        // The message ends with the name of the touching collider's object, Wheels, and not with
        // that of the tagged root.
        Assert.True(t.LogSink.Has(LogLevel.Error, "CoasterCar GetPlayerFromCollider parentTransform.tag == Constants.PLAYER_CAR_TAG player == null Wheels"),
            string.Join("\n", t.LogSink.Entries));
    }

    [Fact]
    public void A_collider_of_the_track_leads_back_to_it()
    {
        using var t = new TestHost();
        CoasterTrack track = FlatTrack();
        // The folder holds the boxes and the two end spheres, and each of them must lead to the
        // same track.
        foreach (var c in track.TrackCollidersFolder!.GetComponentsInChildren<Collider>())
            Assert.Same(track, CoasterTrack.GetTrackFromCollider(c));
        var (rock, box) = Body("Untagged", false);
        Assert.Null(CoasterTrack.GetTrackFromCollider(box));
        _ = rock;
    }
}
