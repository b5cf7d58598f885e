using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A volume that changes the follow camera's offset, with a transition of its own, on every entry of the player's cart.</summary>
public sealed class CameraTrigger : Component
{
    public Vector3 newCameraOffset = new(7, 0, -20);
    public float totalMoveTime;

    protected override void OnTriggerEnter(Collider other)
    {
        var player = CoasterCar.GetPlayerFromCollider(other);
        if (player?.state is { HasState: true } fsm) fsm.Current.ChangeCameraOffsetAndDuration(newCameraOffset, totalMoveTime);
    }
}

/// <summary>A volume that restores the cart's default camera offset.</summary>
public sealed class CameraTriggerDefault : Component
{
    public float totalMoveTime;

    protected override void OnTriggerEnter(Collider other)
    {
        var player = CoasterCar.GetPlayerFromCollider(other);
        if (player?.state is { HasState: true } fsm) fsm.Current.ChangeCameraOffsetAndDuration(CoasterCar.DEFAULT_CAM_OFFSET, totalMoveTime);
    }
}

/// <summary>A volume that restores the default speed limits on the player's first entry, then removes itself.</summary>
public sealed class CartSpeedControl : Component
{
    public bool setToDefault = true;

    protected override void OnTriggerEnter(Collider other)
    {
        var player = CoasterCar.GetPlayerFromCollider(other);
        if (player is null) return;
        player.minTrackSpeed = CoasterCar.DEFAULT_MIN_TRACK_SPEED;
        player.maxTrackSpeed = CoasterCar.DEFAULT_MAX_TRACK_SPEED;
        Destroy(gameObject);
    }
}
