using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Base of the enemy cart's states; every operation does nothing here.</summary>
public abstract class EnemyCartActionState : Component
{
    public EnemyCartActionFSM? state;
    protected EnemyCar? _enemyCart;
    protected Rigidbody? _rigidbody;

    public void Setup(EnemyCartActionFSM stateMachine, EnemyCar cart, Rigidbody? rigidBody)
    {
        state = stateMachine;
        _enemyCart = cart;
        _rigidbody = rigidBody;
    }

    public virtual void StartAction() { }
    public virtual void EndAction() { }
    public virtual void UpdateAction() { }
    public virtual void FixedUpdateAction() { }

    /// <summary>Underside colliders as triggers (riding: they only meet track volumes) or solid (in the air).</summary>
    protected void SetUndersideTriggers(bool trigger)
    {
        var list = _enemyCart?.undersideColliders;
        if (list is null) return;
        foreach (var c in list) if (c.Alive()) c.isTrigger = trigger;
    }
}
