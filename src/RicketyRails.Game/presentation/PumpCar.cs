using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The pump car: both riders work a handle whose pace follows the cart's speed; in the air the pump stands still.</summary>
public class PumpCar : PlayerCart
{
    /// <summary>The track speed at which the pump animation plays at normal speed.</summary>
    public const float FULL_ANIMATION_SPEED = 14.0f;
    public const float UP_ROTATION_X = 45.0f;
    public const float DOWN_ROTATION_X = -45.0f;
    public const float ROTATION_X_DIFFERENCE = 90.0f;

    public GameObject? pumpHandle;

    protected override void Start()
    {
        base.Start();
        if (pumpHandle is null) Log.Error("PumpCar '" + gameObject.name + "' is missing pumpHandle");
    }

    public override void OnTrack(float speed) => UpdatePump(speed / FULL_ANIMATION_SPEED);

    // The riders' own jump and landing are not played on the pump car: the pump freezes in its pose.
    public override void Land() => UpdatePump(0f);
    public override void Jump() => UpdatePump(0f);
    public override void ExitTrack() => UpdatePump(0f);

    void PausePump() => UpdatePump(0f);

    void UpdatePump(float animationSpeed)
    {
        if (boy.Alive()) boy!.PumpCartPump(animationSpeed);
        if (girl.Alive()) girl!.PumpCartPump(animationSpeed);
        float t = boy.Alive() ? boy!.GetClipTime() : 0f;
        // A triangle wave over the boy's loop: 0 at its start, 1 half-way, 0 at its end.
        float u = 2f * t;
        if (u > 1f) u = 2f - u;
        float angle = UP_ROTATION_X - u * ROTATION_X_DIFFERENCE;
        if (pumpHandle.Alive()) pumpHandle!.transform.localRotation = Quat.Euler(0, angle, 0);
    }
}
