using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The deadly volume of a lava pool: the cart crashes into it and a splash rises where it went in.</summary>
public class LavaTrigger : Component, IPreparesAhead
{
    public const float SPLASH_Y_OFFSET_ABOVE_BOUNDING_BOX = 0.05f;

    public static readonly Vector3 LAVA_HIT_VELOCITY = new(0f, -15f, 0f);
    public static readonly Vector3 LAVA_HIT_TORQUE = new(5f, 3f, 8f);

    /// <summary>A splash clone's longest life before it goes back to the pool (it normally ends itself sooner).</summary>
    const float SPLASH_LIFETIME = 2f;

    public GameObject? lavaSplash;
    public Collider? lavaCollider;
    public bool drawGizmos;

    // The crash's splash, copied with the level.
    void IPreparesAhead.PrepareAhead()
    {
        ClonePool.Instance.Ready(lavaSplash, 1);
        ClonePool.Instance.Ready(lavaSplash?.GetComponent<LavaSplash>()?.splashAudio, 1);
    }

    protected override void Start()
    {
        if (lavaCollider is null) Log.Error("Lava trigger " + gameObject.name + " does not have it's collider set");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = CoasterCar.GetPlayerFromCollider(other);
        // Each collider of the cart enters the lava; only the first makes the crash and the splash.
        if (player is null || Obstacle.IsCrashing(player)) return;
        Vector3 at = player.transform.position;
        player.Hit(LAVA_HIT_VELOCITY, LAVA_HIT_TORQUE, false);
        if (lavaCollider is null || lavaSplash is null) return;
        Vector3 surface = lavaCollider.ClosestPointOnBounds(at) + new Vector3(0f, SPLASH_Y_OFFSET_ABOVE_BOUNDING_BOX, 0f);
        ClonePool.Instance.Spawn(lavaSplash, surface, Quaternion.Identity, SPLASH_LIFETIME);
    }
}
