using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// "Sandbox": a test ground for the cart (not one of the levels). Open tracks with hills and
/// descents, gaps to jump, a track above another, a closed loop, a camera volume, a speed-limit
/// volume and a bounce pad, dressed as a cave (<see cref="SandboxCave"/>). The cart rides at once
/// under player control.
/// </summary>
public static class SandboxScene
{
    public const string NAME = "Sandbox";

    public static void Register(ContentCatalog c) => c.AddScene(NAME, Build);

    /// <summary>The tracks, by name, in the order the cart meets them.</summary>
    public static readonly (string name, Vector3[] points, bool circuit, CoasterTrackType type)[] Tracks =
    {
        // The first track droops over the chasm at its end, so a cart that does not jump dives under the
        // next track while a tap a few units before the end carries it across.
        ("StartTrack", P((0, 0), (30, 0), (60, 6), (85, 9), (110, 3), (140, -7), (170, -7), (192, -7.8f), (197, -12)), false, CoasterTrackType.Wooden),
        ("AfterGap", P((200, -9), (250, -13), (280, -6), (310, -12), (345, -12), (372, -16)), false, CoasterTrackType.Wooden),
        ("LowerTrack", P((366, -34), (410, -34), (450, -28), (500, -36), (560, -36), (600, -40)), false, CoasterTrackType.Steel),
        ("UpperTrack", P((430, -20), (470, -17), (520, -19), (545, -23)), false, CoasterTrackType.Wooden),
        ("Loop", Ellipse(new Vector2(660, -30), 34f, 16f, 12), true, CoasterTrackType.Steel),
    };

    static Vector3[] P(params (float x, float y)[] pts) => pts.Select(p => new Vector3(p.x, p.y, 0f)).ToArray();

    static Vector3[] Ellipse(Vector2 c, float rx, float ry, int n)
    {
        // Clockwise from the bottom so the cart enters riding toward +x.
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = -MathF.PI / 2f + i * 2f * MathF.PI / n;
            pts[i] = new Vector3(c.X + rx * MathF.Cos(a), c.Y + ry * MathF.Sin(a), 0f);
        }
        return pts;
    }

    static void Build(GameHost host)
    {
        var s = host.Render.Settings;
        // Warm and dim; the fog is the colour of the cave's depths, so each wall further back is darker.
        s.ambientLight = new Color(0.46f, 0.37f, 0.3f);
        s.fog = true;
        s.fogColor = new Color(0.17f, 0.115f, 0.08f);
        s.fogStartDistance = 36f;
        s.fogEndDistance = 170f;
        s.skyTopColor = new Color(0.05f, 0.035f, 0.028f);
        s.skyHorizonColor = new Color(0.16f, 0.108f, 0.076f);

        var camGo = new GameObject("Main Camera") { tag = CameraControl.MAIN_CAM_TAG };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.farClipPlane = 400f;
        cam.clearFlags = CameraClearFlags.Skybox;
        var follow = camGo.AddComponent<CameraControl>();
        camGo.transform.position = new Vector3(3.5f, 5f, -32f);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.color = new Color(1f, 0.86f, 0.66f);
        sun.intensity = 1.0f;
        sun.transform.rotation = Quat.LookRotation(new Vector3(0.35f, -0.75f, 0.55f));

        var tracks = new Dictionary<string, CoasterTrack>();
        // Pale rails over dark sleepers read well against the brown rock behind.
        var woodRail = new Material(new Color(0.9f, 0.7f, 0.44f)) { name = "CaveWoodRail" };
        var steelRail = new Material(new Color(0.66f, 0.68f, 0.72f)) { name = "CaveSteelRail" };
        foreach (var (name, points, circuit, type) in Tracks)
        {
            var track = TrackFactory.Create(name, points, circuit, type, build: false);
            track.trackMaterial = type == CoasterTrackType.Steel ? steelRail : woodRail;
            track.distBetweenSleepers = 3.2f;
            track.PrepareForPlay();
            tracks[name] = track;
        }

        Volume<CartSpeedControl>("SpeedLimitVolume", new Vector3(90f, 9f, 0f), new Vector3(2f, 14f, 6f));
        var camVolume = Volume<CameraTrigger>("CameraVolume", new Vector3(255f, -10f, 0f), new Vector3(2f, 16f, 6f));
        camVolume.newCameraOffset = new Vector3(7f, 4f, -42f);
        camVolume.totalMoveTime = 1.2f;
        Volume<CameraTriggerDefault>("CameraDefaultVolume", new Vector3(330f, -9f, 0f), new Vector3(2f, 16f, 6f)).totalMoveTime = 1f;

        Volume<SandboxPit>("Pit", new Vector3(340f, -90f, 0f), new Vector3(1000f, 6f, 8f));

        var pad = Volume<BouncePad>("BouncePad", new Vector3(475f, -26f, 0f), new Vector3(5f, 0.8f, 3f));
        var padMesh = pad.gameObject.AddComponent<MeshFilter>();
        padMesh.sharedMesh = Shapes.BevelledBox(new Vector3(5f, 0.8f, 3f), 0.2f);
        pad.gameObject.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(0.95f, 0.3f, 0.55f)) { name = "BouncePad" };

        SandboxCave.Build(tracks, camGo.transform, (pad.transform.position, new Vector3(5f, 0.8f, 3f)));

        var template = host.Resources.Load<GameObject>(PlayerCartTemplate.PATH)!;
        var cart = EngineObject.Instantiate(template, tracks["StartTrack"].nodes[0].GetPos(), Quaternion.Identity);
        cart.name = "PlayerCart";
        var car = cart.GetComponent<CoasterCar>()!;
        car.Generating = true;
        // On the track from the first frame; the starter hands it to the player.
        car.track = tracks["StartTrack"];
        car.currentNode = 0;
        car.bezierUnits = 0f;

        var starter = new GameObject("SandboxStart").AddComponent<SandboxStart>();
        starter.car = car;
        starter.track = tracks["StartTrack"];
        starter.follow = follow;
        new GameObject("Music").AddComponent<MusicPlayer>();
    }

    static T Volume<T>(string name, Vector3 position, Vector3 size) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return go.AddComponent<T>();
    }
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
