using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// "Sandbox" (content/scenes/Sandbox.json): a test ground for the cart, not one of the levels. Open
/// tracks with hills and descents, a gap to jump, a track above another, a closed loop, a camera
/// volume, a speed-limit volume and a bounce pad, dressed by the Cave kit. The cart rides at once
/// under player control. Here: the resources the file names and its small components.
/// </summary>
public static class SandboxScene
{
    public const string NAME = "Sandbox";

    /// <summary>Pale rails over dark sleepers read well against the brown rock behind.</summary>
    public const string WOOD_RAIL = "Materials/CaveWoodRail";
    public const string STEEL_RAIL = "Materials/CaveSteelRail";
    public const string PAD_MESH = "Sandbox/BouncePadMesh";
    public const string PAD_MATERIAL = "Sandbox/BouncePadMaterial";

    public static void Register(ContentCatalog c) => c
        .AddResource(WOOD_RAIL, () => new Material(new Color(0.9f, 0.7f, 0.44f)) { name = "CaveWoodRail" })
        .AddResource(STEEL_RAIL, () => new Material(new Color(0.66f, 0.68f, 0.72f)) { name = "CaveSteelRail" })
        .AddResource(PAD_MESH, () => Shapes.BevelledBox(new Vector3(5f, 0.8f, 3f), 0.2f))
        .AddResource(PAD_MATERIAL, () => new Material(new Color(0.95f, 0.3f, 0.55f)) { name = "BouncePad" });
}

/// <summary>Hands the sandbox cart, already on its first track, to the player on the first frame.</summary>
public sealed class SandboxStart : Component
{
    public CoasterCar? car;
    public CoasterTrack? track;
    public CameraControl? follow;
    bool _done;

    protected override void Update()
    {
        if (_done || car is null || car.state is not { HasState: true }) return;
        _done = true;
        car.autoControl = false;
        car.state.onTrack!.StartOnTrack(false);
        follow?.SetCameraTargetAndDuration(car.GetTargetCamOnTrack(), follow.defaultCameraRotation, 0f);
        enabled = false;
    }
}

/// <summary>The bottom of the sandbox: a cart that falls in dies after the fallen wait, and the scene restarts.</summary>
public sealed class SandboxPit : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var player = CoasterCar.GetPlayerFromCollider(other);
        if (player is null || other.isTrigger || player.state is not { HasState: true }) return;
        if (player.state.Current is DyingAction) return;
        player.StartDying(CoasterCar.FALLEN_DEATH_WAIT_TIME);
    }
}

/// <summary>A stompable stand-in: a valid stomp bounces the cart; anything else throws it back.</summary>
public sealed class BouncePad : Component
{
    public float bounceForce = 30f;
    public float bounceBoostForce = 12f;

    protected override void OnTriggerEnter(Collider other)
    {
        var player = CoasterCar.GetPlayerFromCollider(other);
        if (other.isTrigger) return; // the body, not the sensors, stomps
        if (player is null || player.state is not { HasState: true }) return;
        if (player.IsStompOnObstacleValid(transform.up, true)) player.Bounce(transform.up, bounceForce, bounceBoostForce);
        else player.state.Current.BounceBackOffObstacle(transform.position);
    }
}
