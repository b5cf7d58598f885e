using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The enemy cart's state machine: on a track, jumping, falling, dying.</summary>
public class EnemyCartActionFSM : Component
{
    EnemyCartActionState? _current;

    public EnemyOnTrackAction? onTrackAction;
    public EnemyJumpingAction? jumpingAction;
    public EnemyFallingAction? fallingAction;
    public EnemyDyingAction? dyingAction;

    /// <summary>The active state; none before the cart's first frame.</summary>
    public EnemyCartActionState? Current => _current;

    /// <summary>Gives each state this machine, the cart and its rigid body.</summary>
    public void Setup(EnemyCar cart, Rigidbody? rigidBody)
    {
        onTrackAction?.Setup(this, cart, rigidBody);
        jumpingAction?.Setup(this, cart, rigidBody);
        fallingAction?.Setup(this, cart, rigidBody);
        dyingAction?.Setup(this, cart, rigidBody);
    }

    /// <summary>Ends the current state (unless it is the new one), then starts the new one.</summary>
    public void ChangeState(EnemyCartActionState? newState)
    {
        if (newState is null)
        {
            Log.Error("EnemyCartActionFSM - '" + gameObject.name + "' is missing a state component");
            return;
        }
        if (_current is not null && _current != newState) _current.EndAction();
        _current = newState;
        newState.StartAction();
    }
}
