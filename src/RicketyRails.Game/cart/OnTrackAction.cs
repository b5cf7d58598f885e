using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Riding a track: touch input (and the keys on a desktop), braking, landing speed, bouncing back off obstacles, the finish.</summary>
public sealed class OnTrackAction : CartActionState
{
    public const float LANDED_CAM_OFFSET_TIME = 0.5f;
    public const float BOUNCE_BACK_START_DIST = 1.0f;
    public const float SLOPED_LANDING_BOOST = 0.75f;
    public const float MIN_BOUNCE_BACK_SPEED_MULTIPLER = 1.5f;

    /// <summary>A jump touch that begins this soon after play resumes does not count.</summary>
    const float UNPAUSE_JUMP_GUARD = 0.1f;

    public void SetupOnTrack(CameraControl? cameraControl) => _camera = cameraControl;

    public void StartOnTrack(bool autoControl)
    {
        if (!autoControl)
        {
            _cart.braking = false;
            GetComponent<AudioSource>()?.Play();
            if (_camera is not null)
            {
                _camera.SetCameraTarget(_cart.GetTargetCamOnTrack());
                _camera.cameraToRotation = _camera.defaultCameraRotation;
                _camera.SetCameraDuration(LANDED_CAM_OFFSET_TIME);
            }
        }
        Machine.ChangeState(action.onTrack);
    }

    public void StartLandedOnTrack(bool autoControl, float lastVelocityX)
    {
        Vector3 t = _cart.GetTrackPosTangent();
        float v = lastVelocityX;
        if (t.Y < 0f) v += MathF.Abs(t.Y) / SLOPED_LANDING_BOOST * v;
        if (v > _cart.maxTrackSpeed) v = _cart.maxTrackSpeed;
        _cart.speed = v;
        StartOnTrack(autoControl);
    }

    public override void StartAction()
    {
        // Every stay on a track refills the jet pack.
        Machine.jetPack?.ResetJetPackTime();
    }

    public override void UpdateAction()
    {
        if (!_cart.autoControl)
        {
            TouchInput();
            // A desktop player has both hands free for both devices: the keys work on the track too.
            if (Machine.Current == this && _inputControl is WindowsInputControl) KeyInput();
            // A jump taken this frame has already left the track; riding on would report a missing track.
            if (Machine.Current != this) return;
        }
        if (!_cart.UpdateOnTrack() || _cart.autoControl) return;
        UpdateCameraTarget();
    }

    void UpdateCameraTarget() => _camera?.SetCameraTarget(_cart.GetTargetCamOnTrack());

    /// <summary>The track reads the touch screen directly: right half jumps, a held left half brakes.</summary>
    void TouchInput()
    {
        int half = Screen.width / 2;
        var touches = Input.touches;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch touch = touches[i];
            if (touch.position.X > half)
            {
                if (touch.phase != TouchPhase.Began) continue;
                if (Time.timeSinceLevelLoad > _cart.lastUnpauseTime + UNPAUSE_JUMP_GUARD)
                    Machine.jumping!.StartJumpingFromTrack(1.0f);
                return;
            }
            switch (touch.phase)
            {
                case TouchPhase.Ended:
                    if (_cart.braking) _cart.moveOnTrackAudioSource?.Play();
                    _cart.braking = false;
                    break;
                case TouchPhase.Canceled:
                    break;
                default:
                    if (!_cart.braking) Machine.Current.Brake();
                    _cart.braking = true;
                    break;
            }
        }
    }

    /// <summary>Return jumps (with the same guard after a pause as a touch); Space held brakes, and its release lets go unless the left half is still held.</summary>
    void KeyInput()
    {
        if (Input.GetActionDown(WindowsInputControl.JUMP_KEY))
        {
            if (Time.timeSinceLevelLoad > _cart.lastUnpauseTime + UNPAUSE_JUMP_GUARD)
                Machine.jumping!.StartJumpingFromTrack(1.0f);
            return;
        }
        if (Input.GetAction(WindowsInputControl.BRAKE_KEY))
        {
            if (!_cart.braking) Machine.Current.Brake();
            _cart.braking = true;
        }
        else if (Input.GetActionUp(WindowsInputControl.BRAKE_KEY) && _cart.braking && !_inputControl.IsBrakePressed())
        {
            _cart.moveOnTrackAudioSource?.Play();
            _cart.braking = false;
        }
    }

    public override void Brake()
    {
        GetComponent<AudioSource>()?.Pause();
        if (_cart.speed > 0f) OneShot.Play(_cart.cartBrakeAudio, _cart.transform.position);
    }

    public override void ReachFinish()
    {
        if (!_cart.braking) Brake();
        _cart.autoControl = true;
        _cart.braking = true;
    }

    public override void ChangeCameraOffsetAndDuration(Vector3 newOffset, float newTime)
    {
        _cart.AdjustedCamOffset = newOffset;
        if (_camera is null) return;
        _camera.SetCameraTarget(_cart.GetTargetCamOnTrack());
        _camera.cameraToRotation = _camera.defaultCameraRotation;
        _camera.SetCameraDuration(newTime);
    }

    public override void BounceBackOffObstacle(Vector3 obstaclePosition)
    {
        Vector3 t = _cart.GetTrackPosTangent();
        float x = _cart.transform.position.X;
        float s = MathF.Abs(_cart.speed);
        if (s < MIN_BOUNCE_BACK_SPEED_MULTIPLER * _cart.minTrackSpeed) s = MIN_BOUNCE_BACK_SPEED_MULTIPLER * _cart.minTrackSpeed;
        _cart.transform.position += _cart.GetTrackPosUpVector() * BOUNCE_BACK_START_DIST;
        Vector3 d = x < obstaclePosition.X ? -t : t;
        Machine.falling!.StartFallingFromTrack(_cart.autoControl, s * d);
    }
}
