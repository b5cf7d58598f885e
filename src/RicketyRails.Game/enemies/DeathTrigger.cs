using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A kill zone (a pit): the player's cart dies after the short fallen wait; enemy carts die too.</summary>
public class DeathTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var player = CoasterCar.GetPlayerFromCollider(other);
        if (player is not null)
        {
            // A cart already crashing keeps its own death wait; its other colliders entering must not restart it.
            if (!Obstacle.IsCrashing(player)) player.StartDying(CoasterCar.FALLEN_DEATH_WAIT_TIME);
            return;
        }
        var enemy = EnemyCar.GetEnemyFromCollider(other);
        if (enemy is not null && enemy.currentAction != EnemyCar.action.dying) enemy.ChangeState(EnemyCar.action.dying);
    }
}
