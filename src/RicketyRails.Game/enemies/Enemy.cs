using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A static enemy: touching it crashes the player; enemy carts that run into it turn back.</summary>
public class Enemy : Component
{
    public GameObject? hitEffect;
    public GameObject? hitAudio;
    public bool hitEffectAtCart;
    public Obstacle? enemyObstacle;

    protected override void Start()
    {
        if (enemyObstacle is null) Log.Error("No enemyObstacle for " + gameObject.name);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = CoasterCar.GetPlayerFromCollider(other);
        if (player is not null)
        {
            enemyObstacle?.HitPlayer(player);
            return;
        }
        EnemyCar.GetEnemyFromCollider(other)?.TurnBack();
    }
}
