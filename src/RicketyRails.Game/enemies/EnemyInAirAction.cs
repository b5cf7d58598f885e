using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Jumping and falling: a body under this code's own gravity, its underside solid so it lands on tracks.</summary>
public class EnemyInAirAction : EnemyCartActionState
{
    public override void StartAction()
    {
        if (_rigidbody is not null) _rigidbody.isKinematic = false;
        SetUndersideTriggers(false);
    }
}

/// <summary>In the air after a jump off a track end.</summary>
public class EnemyJumpingAction : EnemyInAirAction
{
    public override void UpdateAction() => _enemyCart!.UpdateJumping();
}

/// <summary>In the air after falling off a track end (or starting without a track).</summary>
public class EnemyFallingAction : EnemyInAirAction
{
    public override void UpdateAction() => _enemyCart!.UpdateFalling();
}
