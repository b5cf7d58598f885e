using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The stompable top of an enemy or bouncy obstacle (a child of it). A player coming down onto it
/// stomps the obstacle and bounces up; any other contact with the player is the obstacle's hit.
/// </summary>
public class EnemyJumpableSection : Component
{
    public const float MIN_TIME_BETWEEN_HITS = 0.2f;

    IJumpableObstacle? _jumpableObstacle;
    public List<Collider>? jumpableColliders;
    public float bounceJumpForce = 12.0f;
    public float bounceJumpBoostForce = 12.0f;
    public bool singlePlayerCollisionOnly = true;
    float _timeSinceLastPlayerCollision;

    protected override void Start()
    {
        _jumpableObstacle = transform.parent?.gameObject.GetComponent<IJumpableObstacle>();
        if (jumpableColliders is null || jumpableColliders.Count <= 0) Log.Error("jumpableColliders == null || jumpableColliders.Count <= 0");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        float now = Time.timeSinceLevelLoad;
        if (!(now > _timeSinceLastPlayerCollision + MIN_TIME_BETWEEN_HITS)) return;
        var player = CoasterCar.GetPlayerFromCollider(other);
        if (player is null) return;
        _timeSinceLastPlayerCollision = now;
        if (_jumpableObstacle is null)
        {
            Log.Error("EnemyJumpableSection - '" + gameObject.name + "' has no IJumpableObstacle on its parent");
            return;
        }
        if (_jumpableObstacle.IsStompFromPlayerValid(player, transform.up))
        {
            _jumpableObstacle.StompedOnByPlayer(player);
            player.Bounce(transform.up, bounceJumpForce, bounceJumpBoostForce);
            if (singlePlayerCollisionOnly && jumpableColliders is not null)
                foreach (var c in jumpableColliders) Destroy(c);
        }
        else _jumpableObstacle.HitPlayer(player);
    }
}
