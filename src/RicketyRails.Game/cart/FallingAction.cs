using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Free fall at 110 units/s² to a terminal 55 units/s, with drag and the air brake.</summary>
public sealed class FallingAction : InAirAction
{
    const float FALL_ACCELERATION = 110f;
    const float TERMINAL_FALL_SPEED = 55f;

    internal bool _hasJetPack;
    internal bool _readyForJetPack;

    public void StartFallingFromTrack(bool autoControl, Vector3 newVelocity)
    {
        _cart.track = null;
        _cart.rotateTime = 0f;
        if (_rigidbody is not null)
        {
            _rigidbody.isKinematic = false;
            _rigidbody.velocity = newVelocity;
        }
        if (!autoControl)
            _camera?.SetInAirCameraTargetAndDuration(IN_AIR_CAMERA_TOTAL_CORRECTION_TIME, _cart.transform.position, _cart.AdjustedCamOffset);
        Machine.ChangeState(action.falling);
    }

    public void StartFallingFromAir(bool jumpKeyStillPressed)
    {
        _readyForJetPack = _hasJetPack && !jumpKeyStillPressed;
        Machine.ChangeState(action.falling);
        FixedUpdateAction();
    }

    public override void FixedUpdateAction()
    {
        float dt = Time.fixedDeltaTime;
        float vx = GetXMovement();
        float vy = Velocity.Y;
        vy = vy - TERMINAL_FALL_SPEED * dt >= -TERMINAL_FALL_SPEED ? vy - FALL_ACCELERATION * dt : -TERMINAL_FALL_SPEED;
        Velocity = new Vector3(vx, vy, 0f);
        RotateCar(25f);
        UpdateCameraTarget();
    }

    public override void UpdateAction()
    {
        if (_hasJetPack && !_readyForJetPack && _inputControl.HasJumpPressedJustEnded()) _readyForJetPack = true;
        if (_readyForJetPack && _inputControl.HasJumpPressedJustStarted()) Machine.jetPack!.StartJetPackFromFalling();
    }
}
