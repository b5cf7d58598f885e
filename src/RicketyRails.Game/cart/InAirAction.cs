/*
 * Carries a cart from leaving a surface to touching a track. StartJumpingFromSurface must come
 * first, since it detaches the cart from its track and resets the rotation timer and the InAirData
 * that the later boost depends on. A jumping state then calls UpdateJumpingMovement each physics
 * step, while FallingAction builds its own step from GetXMovement, RotateCar and
 * UpdateCameraTarget. Both paths rewrite Velocity rather than moving the transform.
 * CheckTrackCollision ends the flight by handing the cart a segment index and a distance along it.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Common flight behaviour: take-off, the velocity written every physics step, air brake, the one-off
/// boost after a slow take-off, nosing up, the camera's in-air target, and landing on any track whose
/// trigger volume a cart collider enters.
/// </summary>
public abstract class InAirAction : CartActionState
{
    public const float JUMP_FORCE_SPEED_MULTIPLIER = 0.5f;
    public const float UNBRAKE_BOOST_BOUNCE_MULTIPLIER = 0.5f;
    /// <summary>
    /// Negative because it is added to the absolute speed, which it therefore shrinks.
    /// </summary>
    public const float AIR_BRAKE_FORCE = -30.0f;
    public const float ALLOWED_CAM_HEIGHT_BELOW = 5.25f;
    public const float ALLOWED_CAM_HEIGHT_ABOVE = 0.0f;
    public const float IN_AIR_CAMERA_TOTAL_CORRECTION_TIME = 0.5f;

    /// <summary>Horizontal speed lost per second in free fall.</summary>
    const float AIR_DRAG = 5f;

    const int LANDING_SEARCH_CHORDS = 4;

    public InAirData InAirData { get; set; } = new();

    protected void StartJumpingFromSurface(bool fromBounce)
    {
        _cart.track = null;
        _cart.rotateTime = 0f;
        _cart.JumpCount++;
        InAirData.HadUnbrakeVelocityXBoost = false;
        // Measured here, so Velocity must already hold the take-off speed when this method is
        // called.
        InAirData.InitialVelocityXAbs = MathF.Abs(Velocity.X);
        InAirData.InitiatedFromBounce = fromBounce;
        if (_rigidbody is not null) _rigidbody.isKinematic = false;
        // The lift comes before the position is read, so the sounds play from the raised spot.
        _cart.transform.position += _cart.transform.up;
        Vector3 at = _cart.transform.position;
        OneShot.Play(_cart.cartJumpAudio, at);
        OneShot.PlayRandom(_cart.jumpGaspBoyAudio, at, 1.0f, 1.1f);
        GetComponent<AudioSource>()?.Stop();
        _cart.playerCart?.Jump();
        _cart.StopSmokeEmission();
    }

    protected void UpdateJumpingMovement(float remainingJumpTime, float maxJumpTime)
    {
        float p = remainingJumpTime / maxJumpTime;
        float dt = Time.fixedDeltaTime;
        // The last step counts only the time left: with 0.005 s remaining and a 0.02 s step, s is
        // 0.005.
        float s = remainingJumpTime - dt < 0f ? remainingJumpTime : dt;
        float vx = GetVelocityXAndProcessBrakeOrUnBrake(dt, p);
        Vector3 v = Velocity;
        Velocity = new Vector3(vx, v.Y + p * p * s, 0f);
        float vy = Velocity.Y + CoasterCar.GRAVITY * s;
        // The rise stops at zero and never turns into a descent here; downward speed comes from
        // the falling state.
        if (vy < 0f) vy = 0f;
        Velocity = new Vector3(Velocity.X, vy, 0f);
        RotateCar(25f);
        UpdateCameraTarget();
    }

    float GetVelocityXAndProcessBrakeOrUnBrake(float timeSinceLastFrame, float percentJumpTimeRemaining)
    {
        // Returning before the flag is set keeps the boost available while the brake is held,
        // though it shrinks as jump time runs out.
        if (_inputControl.IsBrakePressed()) return GetVelocityXWithAirBrake(timeSinceLastFrame);
        float vx = Velocity.X;
        if (InAirData.HadUnbrakeVelocityXBoost || InAirData.InitialVelocityXAbs >= _cart.minTrackSpeed) return vx;
        InAirData.HadUnbrakeVelocityXBoost = true;
        // With a minimum speed of 20, a take-off at 12 and 75% of the jump left, the boost is 8 *
        // 0.75 = 6, or 3 after a bounce.
        float boost = (_cart.minTrackSpeed - InAirData.InitialVelocityXAbs) * percentJumpTimeRemaining;
        if (InAirData.InitiatedFromBounce) boost *= UNBRAKE_BOOST_BOUNCE_MULTIPLIER;
        if (!_cart.facingRight) boost = -boost;
        return vx + boost;
    }

    protected float GetVelocityXWithAirBrake(float timeSinceLastFrame)
    {
        float vx = Velocity.X;
        float sign = vx >= 0f ? 1f : -1f;
        // Works on the magnitude and restores the sign, so braking stops at zero instead of
        // reversing: -10 over 0.02 s becomes -9.4.
        return sign * MathF.Max(MathF.Abs(vx) + AIR_BRAKE_FORCE * timeSinceLastFrame, 0f);
    }

    protected float GetXMovement()
    {
        float dt = Time.fixedDeltaTime;
        float vx = Velocity.X;
        // Drag still applies after the brake, so a braked fall loses 35 units/s each second.
        if (_inputControl.IsBrakePressed()) vx = GetVelocityXWithAirBrake(dt);
        if (vx > 0f) return MathF.Max(vx - AIR_DRAG * dt, 0f);
        if (vx < 0f) return MathF.Min(vx + AIR_DRAG * dt, 0f);
        return 0f;
    }

    protected void RotateCar(float zAngle)
    {
        _cart.rotateTime += Time.fixedDeltaTime;
        Quaternion target = Quat.Euler(0f, 0f, zAngle);
        // Each step blends from the rotation just reached by a growing fraction, so the turn
        // speeds up and lands exactly on the target after one second.
        _cart.transform.rotation = _cart.rotateTime >= 1f
            ? target
            : Quaternion.Lerp(_cart.transform.rotation, target, _cart.rotateTime);
    }

    protected void UpdateCameraTarget()
    {
        if (_cart.autoControl || _camera is null) return;
        _camera.SetInAirCameraTarget(_cart.transform.position, _cart.AdjustedCamOffset);
    }

    public override void CheckTrackCollision(CoasterTrack newTrack)
    {
        Vector3 cartPos = _cart.transform.position;
        OneShot.PlayRandom(_cart.cartLandAudio, cartPos, 0.9f, 1.1f);
        var nodes = newTrack.nodes;
        if (nodes is null || nodes.Length < 2)
        {
            Log.Error("newTrack.nodes.Length <= 1 New track:" + newTrack.gameObject.name);
            return;
        }
        float best = float.MaxValue;
        int closestNode = -1;
        float closestUnits = -1f;
        // Every segment, the closing one of a circuit included: a cart that comes down on it must
        // be put where it touched, not at the nearest point of some other segment.
        int segments = newTrack.GetNodeCount();
        for (int i = 0; i < segments; i++)
        {
            // A segment's curve leaves node a by its second control point and reaches node b by
            // b's first.
            Node a = nodes[i], b = nodes[newTrack.NextNode(i)];
            float u = MathHelper.ClosestPointOnCubicBezierInUnits(
                a.GetPos(), a.controlPoints[1].transform.position, b.controlPoints[0].transform.position, b.GetPos(),
                cartPos, out Vector3 c, LANDING_SEARCH_CHORDS);
            float d = Vector3.Distance(cartPos, c);
            // On a tie the earlier segment wins.
            if (d < best)
            {
                best = d;
                closestNode = i;
                closestUnits = u;
            }
        }
        Log.Warning($"closestUnits {closestUnits} closestNode {closestNode}");
        _cart.LandedOnTrack(closestUnits, newTrack, closestNode);
    }

    public override void OnTrackCollisionEnter() => OneShot.Play(_cart.cartHit2Audio, _cart.transform.position);

    public override void ChangeCameraOffsetAndDuration(Vector3 newOffset, float newTime)
    {
        // Stored even without a camera, because later UpdateCameraTarget calls read it.
        _cart.AdjustedCamOffset = newOffset;
        _camera?.SetInAirCameraTargetAndDuration(newTime, _cart.transform.position, _cart.AdjustedCamOffset);
    }

    public override bool IsStompOnObstacleValid(Vector3 obstacleUpVector, bool mustJumpFromUpVector)
    {
        if (!mustJumpFromUpVector) return true;
        Vector3 d = Velocity.Normalized();
        // Compares the surface's up with the reversed travel direction: over an upright obstacle,
        // falling diagonally gives 45 degrees and counts, rising diagonally gives 135 and does
        // not.
        return MathHelper.GetAngleBetweenVectors(new Vector2(obstacleUpVector.X, obstacleUpVector.Y), new Vector2(-d.X, -d.Y)) <= 90f;
    }
}
