/*
 * Throws the cart off an obstacle's top and decides whether that bounce becomes a jump.
 * StartBounce goes straight to jumping when jump is already pressed; otherwise it enters the
 * bounce state with its timer at zero. FixedUpdateAction then runs the timer until a press hands
 * over to jumping or the window ends in falling, and hitting a track also leads to falling.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The bounce off a stompable top, with a short window in which a jump press turns it into a boosted held jump.</summary>
public sealed class BounceAction : InAirAction
{
    public float MAX_TIME_TO_BOOST = 0.1f;

    internal float _bounceForce;
    internal float _boostForce;
    internal float _timeSinceBounce;

    public void StartBounce(bool facingRight, Vector3 obstacleUpVector, float bounceForce, float bounceBoostForce)
    {
        _ = facingRight;
        _ = obstacleUpVector;
        var jumping = Machine.jumping!;
        if (_inputControl.IsJumpPressed())
        {
            Velocity = new Vector3(Velocity.X, bounceForce + bounceBoostForce, 0f);
            jumping._jumpKeyTime = JumpingAction.MAX_JUMP_KEY_TIME;
            jumping.TakeOff();
            Machine.ChangeState(action.jumping);
            return;
        }
        _timeSinceBounce = 0f;
        _bounceForce = bounceForce;
        _boostForce = bounceBoostForce;
        Velocity = new Vector3(Velocity.X, bounceForce, 0f);
        StartJumpingFromSurface(true);
        Machine.ChangeState(action.bounce);
    }

    public override void FixedUpdateAction()
    {
        // Tested before the press, so a late press gets no boost. With a 0.03 s step the timer
        // reads 0, 0.03, 0.06 and 0.09 inside the window, then 0.12, and that step is handed to
        // falling at once so it still moves the cart.
        if (_timeSinceBounce > MAX_TIME_TO_BOOST)
        {
            var falling = Machine.falling!;
            falling._readyForJetPack = falling._hasJetPack;
            Machine.ChangeState(action.falling);
            falling.FixedUpdateAction();
            return;
        }
        if (!_inputControl.IsJumpPressed())
        {
            UpdateJumpingMovement(JumpingAction.MAX_JUMP_KEY_TIME - _timeSinceBounce, JumpingAction.MAX_JUMP_KEY_TIME);
            _timeSinceBounce += Time.fixedDeltaTime;
            return;
        }
        // The boost adds to the vertical speed the cart has at this step, not to the force the
        // bounce began with.
        Vector3 v = Velocity;
        Velocity = new Vector3(v.X, v.Y + _boostForce, v.Z);
        var jumping = Machine.jumping!;
        jumping._jumpKeyTime = JumpingAction.MAX_JUMP_KEY_TIME;
        Machine.ChangeState(action.jumping);
        jumping.FixedUpdateAction();
    }

    public override void OnTrackCollisionEnter()
    {
        base.OnTrackCollisionEnter();
        Machine.ChangeState(action.falling);
    }
}
