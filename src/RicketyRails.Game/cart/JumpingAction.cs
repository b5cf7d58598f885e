/*
 * Starts a jump from a track, from a bounce or by a plain call, and lengthens it while the input
 * stays held. Each start refills _jumpKeyTime; FixedUpdateAction spends it and passes control to
 * the falling state once the input is released or the time is gone.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The jump: a take-off of 22 units/s upward, extended while the jump input is held for up to 0.3 s.</summary>
public sealed class JumpingAction : InAirAction
{
    public const float INITIAL_JUMP_FORCE = 22.0f;
    public const float MAX_JUMP_KEY_TIME = 0.3f;

    internal float _jumpKeyTime;

    public void StartJumpingFromTrack(float xDirection)
    {
        Vector3 tangent = _cart.track is { } track
            ? track.GetTangent(_cart.bezierTime, _cart.currentNode).Normalized()
            : Vector3.Zero;
        // The slope changes the take-off in proportion to the cart's speed; without a track the
        // zero tangent leaves exactly 22 upward.
        Velocity = new Vector3(_cart.speed * xDirection, INITIAL_JUMP_FORCE + tangent.Y * _cart.speed * JUMP_FORCE_SPEED_MULTIPLIER, 0f);
        _jumpKeyTime = MAX_JUMP_KEY_TIME;
        StartJumpingFromSurface(false);
        Machine.ChangeState(action.jumping);
        _camera?.SetInAirCameraTargetAndDuration(IN_AIR_CAMERA_TOTAL_CORRECTION_TIME, _cart.transform.position, _cart.AdjustedCamOffset);
    }

    public void StartJumping()
    {
        _jumpKeyTime = MAX_JUMP_KEY_TIME;
        StartJumpingFromSurface(false);
        Machine.ChangeState(action.jumping);
    }

    public void StartJumpingFromBounce(float timeSinceBounce)
    {
        _ = timeSinceBounce;
        _jumpKeyTime = MAX_JUMP_KEY_TIME;
        Machine.ChangeState(action.jumping);
        // The first step runs at once and may already end in falling if the input is no longer
        // held.
        FixedUpdateAction();
    }

    /// <summary>The take-off of a jump, for a bounce that turns into one.</summary>
    internal void TakeOff() => StartJumpingFromSurface(false);

    public override void FixedUpdateAction()
    {
        bool held = _inputControl.IsJumpPressed();
        if (held && _jumpKeyTime > 0f)
        {
            UpdateJumpingMovement(_jumpKeyTime, MAX_JUMP_KEY_TIME);
            _jumpKeyTime -= Time.fixedDeltaTime;
            return;
        }
        var falling = Machine.falling!;
        // Only a released input arms the jet pack here; holding through the whole window leaves it
        // unarmed.
        falling._readyForJetPack = !held && falling._hasJetPack;
        Machine.ChangeState(action.falling);
        falling.FixedUpdateAction();
    }

    public override void OnTrackCollisionEnter()
    {
        base.OnTrackCollisionEnter();
        Machine.ChangeState(action.falling);
    }
}
