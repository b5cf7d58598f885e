/*
 * Gives the cart's states their shared references and a set of events that do little or nothing
 * unless overridden. CartActionFSM calls Setup on its states before it enters the first one; after
 * that the cart forwards updates, collisions, braking and the finish to the current state. A state
 * switches to another through Machine.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Base of the six action states; its virtuals are the events the cart and the world deliver to the current state.</summary>
public abstract class CartActionState : Component
{
    public CartActionFSM? state;

    protected CoasterCar _cart = null!;
    protected CameraControl? _camera;
    protected IInputControl _inputControl = null!;
    protected Rigidbody? _rigidbody;

    public CoasterCar Cart => _cart;

    public void Setup(CoasterCar cart, CameraControl? cameraControl, IInputControl inputControl)
    {
        _cart = cart;
        _camera = cameraControl;
        _inputControl = inputControl;
        _rigidbody = GetComponent<Rigidbody>();
    }

    /// <summary>The machine, from scene data, else the one on this object.</summary>
    protected CartActionFSM Machine => state ??= GetComponent<CartActionFSM>() ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' has no CartActionFSM");

    public virtual void StartAction() { }
    public virtual void EndAction() { }
    public virtual void UpdateAction() { }
    public virtual void FixedUpdateAction() { }
    public virtual void ChangeCameraOffsetAndDuration(Vector3 newOffset, float newTime) { }
    public virtual void OnTrackCollisionEnter() { }
    public virtual void CheckTrackCollision(CoasterTrack newTrack) { }
    public virtual void Brake() { }
    public virtual bool CanHitCheckpoint() => true;

    /// <summary>
    /// Sets the flags directly instead of calling Brake, so CoasterCar.ReachFinish, which tests
    /// braking afterwards, does not call the state's Brake after this version.
    /// </summary>
    public virtual void ReachFinish()
    {
        _cart.autoControl = true;
        _cart.braking = true;
    }

    public virtual bool IsStompOnObstacleValid(Vector3 obstacleUpVector, bool mustJumpFromUpVector) => false;
    public virtual void BounceBackOffObstacle(Vector3 obstaclePosition) { }

    /// <summary>
    /// Without a rigidbody this reads as zero and drops writes, so states can use it with no null
    /// check.
    /// </summary>
    protected Vector3 Velocity
    {
        get => _rigidbody?.velocity ?? Vector3.Zero;
        set { if (_rigidbody is not null) _rigidbody.velocity = value; }
    }
}
