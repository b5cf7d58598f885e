using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A rideable track. When its scene loads it is made ready for play: missing control points are
/// placed by <see cref="Bezier.Smoothen"/>, missing arc-length tables built, and the rails,
/// sleepers, solid colliders and trigger volumes built under it. At run time it only passes the
/// colliders that enter its trigger volumes on to the cart they belong to.
/// </summary>
public sealed class CoasterTrack : Bezier, IAfterLoad
{
    public const float AVG_COLLIDER_LENGTH = 2.0f;
    public const float RAIL_OFFSET_X = 0.9f;
    public const float RAIL_OFFSET_Y = -1.0f;
    public const string COLLDER_CAPSULE = "TrackColliderCapsule";
    public const string COLLDER_CUBE = "TrackColliderBox";
    public const string TRACK_ENDS_COLLIDER_SPHERE = "TrackEndsColliderSphere";
    public const string TRACK_TRIGGER_TAG = "TrackTrigger";
    public const string TRACK_COLLIDER_TAG = "TrackCollider";
    public const string TRACK_SLEEPER_TAG = "TrackSleeper";
    public const string TRACK_TRIGGERS_FOLDER = "TrackTriggers";
    public const string TRACK_COLLIDERS_FOLDER = "TrackColliders";
    public const string TRACK_SLEEPERS_FOLDER = "TrackSleepers";

    public CoasterTrackType type = CoasterTrackType.Wooden;
    public bool isStatic = true;

    public GameObject? capsuleCollider;
    public GameObject? trackTriggerCapsuleCollider;
    public GameObject? boxCollider;
    public GameObject? endsSphereCollider;

    [Serialize] BezierMesh? _bezierMesh;

    public Material? trackMaterial;
    public GameObject? Sleeper;
    public List<GameObject> Sleepers = new();
    public float distBetweenSleepers = 5f;
    public float sleeperOffset = 1.35f;
    public float railWidth = 0.06f;
    public float railHeight = 0.25f;
    public float upperRailWidth = 0.12f;
    public float upperRailHeight = 0.06f;
    public float trackEndsOffset = 1.5f;
    public float triggerOffset = 1f;
    public float triggerHalfHeight = 0.125f;
    public float triggerWidth = 2f;
    public float colliderOffset = 1.5f;
    public float colliderCapsuleDiameter = 0.5f;
    public float colliderWidth = 2f;

    [Serialize] GameObject? _trackTriggersFolder;
    [Serialize] GameObject? _trackCollidersFolder;
    [Serialize] GameObject? _sleepersFolder;

    [Serialize] bool _prepared;

    public BezierMesh? RailMesh => _bezierMesh;
    public GameObject? TrackTriggersFolder => _trackTriggersFolder;
    public GameObject? TrackCollidersFolder => _trackCollidersFolder;
    public GameObject? SleepersFolder => _sleepersFolder;

    /// <summary>True once the track has been made ready for play (it is then never rebuilt, also not in clones).</summary>
    public bool IsPrepared => _prepared;

    void IAfterLoad.OnAfterLoad() => PrepareForPlay();

    /// <summary>
    /// Makes the track ready for carts: takes its nodes from its children when none are listed,
    /// places missing control points, builds missing arc-length tables, and builds the rails,
    /// sleepers, colliders and trigger volumes. Scene files call this as they load; tracks made in
    /// code call it once their nodes are in place. Calling it again does nothing.
    /// </summary>
    public void PrepareForPlay()
    {
        if (_prepared) return;
        CoasterTrackLoader.Prepare(this);
        CoasterTrackBuilder.Build(this);
        _prepared = true;
    }

    /// <summary>
    /// Sets <see cref="isStatic"/> and the static flag of every renderer built under the track. A
    /// track that moves in play must be marked not static, or its rails could be merged into the
    /// scenery and stay behind.
    /// </summary>
    public void SetStatic(bool value)
    {
        isStatic = value;
        SetRenderersStatic(gameObject, value);
    }

    /// <summary>One host's list for walking a track's renderers: a track switched on in play (one that sinks) makes no array.</summary>
    sealed class RendererScratch
    {
        public readonly List<Renderer> list = new(64);
    }

    /// <summary>Marks every renderer under <paramref name="root"/>, inactive ones too, as fixed or moving scenery.</summary>
    internal static void SetRenderersStatic(GameObject root, bool value)
    {
        var list = GameHost.Require().Singleton(static () => new RendererScratch()).list;
        list.Clear();
        root.GetComponentsInChildren(list, includeInactive: true);
        foreach (var r in list) r.isStatic = value;
        list.Clear();
    }

    internal void SetBuiltParts(BezierMesh? rails, GameObject? triggers, GameObject? colliders, GameObject? sleepers)
    {
        _bezierMesh = rails;
        _trackTriggersFolder = triggers;
        _trackCollidersFolder = colliders;
        _sleepersFolder = sleepers;
    }

    /// <summary>
    /// A collider entered one of the track's trigger volumes: the player's cart or an enemy cart it
    /// belongs to is offered the track; anything else changes nothing.
    /// </summary>
    public void OnTrackTriggerEnter(Collider collider)
    {
        CoasterCar? player = CoasterCar.GetPlayerFromCollider(collider);
        if (player is not null)
        {
            player.CheckTrackCollision(this);
            return;
        }
        EnemyCar? enemy = EnemyCar.GetEnemyFromCollider(collider);
        enemy?.CheckTrackCollision(this);
    }

    /// <summary>The track a collider of its own belongs to (a piece under it or the track object itself), or none.</summary>
    public static CoasterTrack? GetTrackFromCollider(Collider collider) => collider.GetComponentInParent<CoasterTrack>();
}
