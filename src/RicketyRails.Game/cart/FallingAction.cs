using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Free fall at 110 units/s² to a terminal 55 units/s, with drag and the air brake.</summary>
public sealed class FallingAction : InAirAction
{
    const float FALL_ACCELERATION = 110f;
    const float TERMINAL_FALL_SPEED = 55f;

    /// <summary>
    /// A slow cart dropping off a track end with the brake held can come down on the very corner of a
    /// track and rest there, held up by its collider with nothing to slide it off. After this many
    /// physics steps without moving it is eased off in the way it faces, so it lands or falls.
    /// </summary>
    const int STALL_STEPS = 15;
    const float STALL_DISTANCE = 0.002f;
    const float STALL_ESCAPE_SPEED = 3f;

    internal bool _hasJetPack;
    internal bool _readyForJetPack;

    Vector3 _lastStepPosition;
    int _stalledSteps;

    public override void StartAction()
    {
        _lastStepPosition = _cart.transform.position;
        _stalledSteps = 0;
    }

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
        Vector3 p = _cart.transform.position;
        _stalledSteps = Vector3.DistanceSquared(p, _lastStepPosition) < STALL_DISTANCE * STALL_DISTANCE ? _stalledSteps + 1 : 0;
        _lastStepPosition = p;
        if (_stalledSteps >= STALL_STEPS) vx = _cart.facingRight ? STALL_ESCAPE_SPEED : -STALL_ESCAPE_SPEED;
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
