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
        totalDifference = _targetPos - transform.position;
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

    protected override void LateUpdate()
    {
        float t = cameraTime + Time.deltaTime;
        if (t >= cameraTotalTime)
        {
            transform.SetPositionAndRotation(_targetPos, cameraToRotation);
            return;
        }
        cameraTime = t;
        float u = Mathx.Clamp01(t / cameraTotalTime);
        float s = u * u * (3f - 2f * u);
        transform.SetPositionAndRotation(_targetPos - (1f - s) * totalDifference, Quaternion.Lerp(cameraFromRotation, cameraToRotation, s));
    }
}
