using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The follow camera: eases toward a target position and rotation over a set duration on a smoothstep
/// curve, then sits exactly on the target, which the cart's states move every frame or physics step.
/// </summary>
public sealed class CameraControl : Component
{
    public static readonly string MAIN_CAM_TAG = "MainCamera";
    public static readonly string BLACK_SCREEN_START_TAG = "BlackScreenStart";

    public const float ALLOWED_CAM_HEIGHT_BELOW = 6.0f;
    public const float ALLOWED_CAM_HEIGHT_ABOVE = 0.0f;

    public Quaternion defaultCameraRotation = Quat.Euler(5f, 0f, 0f);
    public Vector3 cameraSpeed = new(5, 5, 5);
    public float cameraTotalTime;
    public float cameraTime;
    public Vector3 totalDifference;
    public Quaternion cameraFromRotation = Quaternion.Identity;
    public Quaternion cameraToRotation = Quat.Euler(5f, 0f, 0f);

    [Serialize] Vector3 _targetPos;
    [Serialize] Vector3 _velocity = Vector3.Zero; // kept for scene data; the follow uses the transition instead

    /// <summary>Radians per second of the shake's wobble: fast enough to read as a jolt, not a sway.</summary>
    const float SHAKE_FREQUENCY = 55f;

    float _shakeStrength, _shakeTotal, _shakeLeft;
    Vector3 _shakeOffset;

    public Vector3 TargetPosition => _targetPos;

    public void SetCameraTarget(Vector3 newPosition) => _targetPos = newPosition;

    public void SetCameraTarget(float newX, float newY, float newZ) => _targetPos = new Vector3(newX, newY, newZ);

    public void SetCameraTargetAndDuration(Vector3 newPosition, Quaternion newRotation, float totalDuration)
    {
        cameraToRotation = newRotation;
        _targetPos = newPosition;
        SetCameraDuration(totalDuration);
    }

    /// <summary>Starts a transition from the camera's current pose to the current target, cancelling any other.</summary>
    public void SetCameraDuration(float totalDuration)
    {
        cameraTime = 0f;
        cameraTotalTime = totalDuration;
        totalDifference = _targetPos - (transform.position - _shakeOffset);
        cameraFromRotation = transform.rotation;
    }

    public void SetInAirCameraTarget(Vector3 cartPos, Vector3 cartCamOffset) => _targetPos = GetTargetCamInAir(cartPos, cartCamOffset);

    public void SetInAirCameraTargetAndDuration(float totalDuration, Vector3 cartPos, Vector3 cartCamOffset)
    {
        _targetPos = GetTargetCamInAir(cartPos, cartCamOffset);
        cameraToRotation = defaultCameraRotation;
        SetCameraDuration(totalDuration);
    }

    /// <summary>Follows horizontally and down at once, but rises only when the cart climbs more than the band above the target.</summary>
    Vector3 GetTargetCamInAir(Vector3 cartPos, Vector3 cartCamOffset)
    {
        float h = cartPos.Y + cartCamOffset.Y;
        float y = Math.Clamp(_targetPos.Y, h - ALLOWED_CAM_HEIGHT_BELOW, h + ALLOWED_CAM_HEIGHT_ABOVE);
        return new Vector3(cartPos.X + cartCamOffset.X, y, cartCamOffset.Z);
    }

    /// <summary>
    /// Jolts the view for <paramref name="seconds"/>, fading out; strength is the largest offset in
    /// world units. A later, stronger shake takes over; a weaker one during a shake is ignored.
    /// </summary>
    public void Shake(float strength, float seconds)
    {
        if (seconds <= 0f || strength <= CurrentShake) return;
        _shakeStrength = strength;
        _shakeTotal = _shakeLeft = seconds;
    }

    public bool Shaking => _shakeLeft > 0f;

    float CurrentShake
    {
        get
        {
            if (_shakeLeft <= 0f) return 0f;
            float k = _shakeLeft / _shakeTotal;
            return _shakeStrength * k * k;
        }
    }

    protected override void LateUpdate()
    {
        var (position, rotation) = Follow();
        transform.SetPositionAndRotation(position + NextShakeOffset(), rotation);
    }

    (Vector3 position, Quaternion rotation) Follow()
    {
        float t = cameraTime + Time.deltaTime;
        if (t >= cameraTotalTime) return (_targetPos, cameraToRotation);
        cameraTime = t;
        float u = Mathx.Clamp01(t / cameraTotalTime);
        float s = u * u * (3f - 2f * u);
        return (_targetPos - (1f - s) * totalDifference, Quaternion.Lerp(cameraFromRotation, cameraToRotation, s));
    }

    /// <summary>
    /// A deterministic wobble (two unrelated sines per axis, no random draws, so a replay sees the
    /// same frames) whose size falls off with the square of the time left.
    /// </summary>
    Vector3 NextShakeOffset()
    {
        if (_shakeLeft <= 0f) return _shakeOffset = Vector3.Zero;
        _shakeLeft = MathF.Max(0f, _shakeLeft - Time.deltaTime);
        float a = CurrentShake;
        float p = (_shakeTotal - _shakeLeft) * SHAKE_FREQUENCY;
        _shakeOffset = a * new Vector3(MathF.Sin(p) * 0.8f + MathF.Sin(p * 2.3f + 1.1f) * 0.2f,
                                       MathF.Sin(p * 1.3f + 2.0f) * 0.8f + MathF.Sin(p * 2.9f) * 0.2f, 0f);
        return _shakeOffset;
    }
}
