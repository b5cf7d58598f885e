#pragma warning disable CS8981 // the state and behaviour names are part of the game's scene data
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// An enemy cart: rides its own track, leaves it at an end by falling, jumping or reversing,
/// falls under its own gravity and lands on the tracks it meets. Touching it crashes the player;
/// a stomp on its top kills it. It sleeps until a level trigger wakes it and is removed once the
/// player is far past it or a while after it died.
/// </summary>
public class EnemyCar : CoasterCarBase, IJumpableObstacle
{
    public enum action { onTrack = 0, jumping = 1, falling = 2, dying = 3, landing = 4 }

    public enum behaviour { fall = 0, jump = 1, reverse = 2 }

    /// <summary>Landing samples at or beyond this distance from the cart are never chosen.</summary>
    public const float MAX_LANDING_DISTANCE = 100.0f;

    public float gravity = -50.0f;
    public action currentAction = action.onTrack;
    public EnemyCartActionFSM? State;
    public int distanceToDestroy = 75;
    public behaviour endTrackBehaviour = behaviour.fall;
    public float initialJumpForce = 60.0f;
    public bool roller;
    public GameObject? cartLandAudio;
    public GameObject? cartJumpAudio;
    public AudioClip? jumpedOnByPlayerAudio;
    public AudioClip[]? jumpedOnByPlayerScreamsAudio;
    AudioSource? _audioSource;
    MainGameControl? _mainGameControl;
    public GameObject? playerCar;
    public Obstacle? enemyObstacle;
    public List<Collider>? undersideColliders;
    Rigidbody? _rigidbody;

    int _turnedBackFrame = -1;

    /// <summary>The enemy cart a collider belongs to (its own object or its parent is tagged "EnemyCar"), or none.</summary>
    public static EnemyCar? GetEnemyFromCollider(Collider collider) => TaggedOwner.Find<EnemyCar>(collider, Constants.ENEMY_CAR_TAG,
        "EnemyCar GetEnemyFromCollider parentTransform.tag == Constants.ENEMY_CAR_TAG player == null {0}",
        "EnemyCar GetEnemyFromCollider collider.transform.tag == Constants.ENEMY_CAR_TAG player == null {0}");

    protected override void Awake()
    {
        // Placed in a level, the cart waits for its trigger. One that is first woken later (by that
        // trigger, or made during play) must ride at once, not put itself back to sleep.
        if (Time.timeSinceLevelLoad <= 0f) gameObject.SetActive(false);
    }

    protected override void Start()
    {
        _audioSource = GetComponent<AudioSource>();
        // Its screams when stomped on sound over its engine.
        _audioSource?.ReserveOneShots(4);
        _mainGameControl ??= GameObject.FindWithTag(Constants.MAIN_GAME_CONTROL_TAG)?.GetComponent<MainGameControl>();
        if (enemyObstacle is null) Log.Error("No enemyObstacle for " + gameObject.name);
        playerCar = GameObject.FindWithTag(Constants.PLAYER_CAR_TAG);
        if (playerCar is null) Log.Error("Could not find the player from the enemycar. Check the tag is set properly");
        _rigidbody = GetComponent<Rigidbody>();
        if (undersideColliders is null || undersideColliders.Count <= 0) Log.Error("undersideColliders == null || undersideColliders.Count <= 0");
        if (undersideColliders is not null) foreach (var c in undersideColliders) if (c.Alive()) c.enabled = true;
        State ??= GetComponent<EnemyCartActionFSM>();
        State?.Setup(this, _rigidbody);
        if (currentAction == action.onTrack && track is null)
        {
            Log.Error("This enemyCar is set to onTrack but has no track set");
            currentAction = action.falling;
        }
        ChangeState(currentAction);
        _audioSource?.Play();
    }

    protected override void Update()
    {
        if (MainGameControl.Paused) return;
        // Without a player there is nothing to be left behind by; the cart simply rides on.
        if (playerCar.Alive() && playerCar!.transform.position.X - transform.position.X > distanceToDestroy) Destroy(gameObject);
        State?.Current?.UpdateAction();
    }

    public void ChangeState(action newState)
    {
        currentAction = newState;
        EnemyCartActionState? s = newState switch
        {
            action.onTrack => State?.onTrackAction,
            action.jumping => State?.jumpingAction,
            action.falling => State?.fallingAction,
            action.dying => State?.dyingAction,
            _ => null,
        };
        if (newState is not (action.onTrack or action.jumping or action.falling or action.dying))
        {
            Log.Error("Enemy Car state not implemented");
            return;
        }
        if (State is null)
        {
            Log.Error("EnemyCar - '" + gameObject.name + "' has no EnemyCartActionFSM");
            return;
        }
        State.ChangeState(s);
    }

    bool CanKillPlayer() => currentAction != action.dying;

    /// <summary>Runs back along the track. Several colliders of two carts meet in one step; the cart turns once, not once per pair.</summary>
    public void TurnBack()
    {
        int frame = Time.frameCount;
        if (_turnedBackFrame == frame) return;
        _turnedBackFrame = frame;
        speed = -speed;
    }

    protected override void EndOfTrack()
    {
        switch (endTrackBehaviour)
        {
            case behaviour.fall: LeaveTrackFalling(); break;
            case behaviour.jump: Jump(); break;
            case behaviour.reverse: speed = -speed; break;
            default: throw new NotImplementedException("EnemyCar.EndOfTrack - behaviour " + endTrackBehaviour + " is not handled");
        }
    }

    void LeaveTrackFalling()
    {
        _audioSource?.Pause();
        track = null;
        float a = transform.eulerAngles.X;
        speed *= MathF.Cos(a * Vec.Deg2Rad);
        float signed = a > 180f ? a - 360f : a;
        if (_rigidbody is not null) _rigidbody.velocity = new Vector3(speed, speed * MathF.Sin(-signed * Vec.Deg2Rad), 0f);
        ChangeState(action.falling);
    }

    public void Jump()
    {
        if (track is null) return;
        OneShot.Play(cartJumpAudio, transform.position);
        _audioSource?.Pause();
        track = null;
        transform.position += transform.up * 0.5f;
        if (_rigidbody is not null) _rigidbody.velocity = new Vector3(speed, initialJumpForce, 0f);
        ChangeState(action.jumping);
    }

    public void UpdateJumping() => ApplyGravity();

    public void UpdateFalling() => ApplyGravity();

    void ApplyGravity()
    {
        if (_rigidbody is null) return;
        Vector3 v = _rigidbody.velocity;
        float vy = v.Y + gravity * Time.deltaTime;
        _rigidbody.velocity = new Vector3(v.X, gravity <= vy ? vy : gravity, 0f);
    }

    /// <summary>A track's trigger volume met one of the cart's colliders: land on its nearest sample, unless riding or just off it.</summary>
    public virtual void CheckTrackCollision(CoasterTrack newTrack)
    {
        if (currentAction == action.onTrack) return;
        if (State?.onTrackAction is not { } onTrack || !onTrack.CanJoinTrack(newTrack)) return;
        if (!FindLandingPoint(newTrack, transform.position, out int bestNode, out int bestSample))
        {
            // Nothing near enough to stand on: keep flying rather than snap across the level.
            return;
        }
        OneShot.Play(cartLandAudio, transform.position);
        _audioSource?.Play();
        var node = newTrack.GetNode(bestNode);
        bezierUnits = bestSample / (float)newTrack.NUM_CALC_SEGS * node.length;
        bezierTime = node.uTable[bestSample];
        track = newTrack;
        currentNode = bestNode;
        ChangeState(action.onTrack);
        PlayLandingEffects();
    }

    /// <summary>
    /// The arc-length sample of <paramref name="track"/> nearest to <paramref name="p"/>, closer than
    /// <see cref="MAX_LANDING_DISTANCE"/>. A segment is searched only when its middle is nearer than
    /// its length; ties keep the first found (lower segment, then lower sample).
    /// </summary>
    public static bool FindLandingPoint(CoasterTrack track, Vector3 p, out int bestNode, out int bestSample)
    {
        bestNode = -1;
        bestSample = -1;
        if (track.nodes is null) return false;
        float best = MAX_LANDING_DISTANCE;
        int segments = track.GetNodeCount();
        for (int d = 0; d < segments; d++)
        {
            var node = track.GetNode(d);
            var table = node.uTable;
            if (table is null || table.Length == 0) continue;
            int mid = Math.Min(track.NUM_CALC_SEGS / 2, table.Length - 1);
            if (!(Vector3.Distance(p, track.Interpolate(table[mid], d)) < node.length)) continue;
            for (int i = 0; i < table.Length; i++)
            {
                float dist = Vector3.Distance(p, track.Interpolate(table[i], d));
                if (dist < best)
                {
                    best = dist;
                    bestNode = d;
                    bestSample = i;
                }
            }
        }
        return bestNode >= 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = CoasterCar.GetPlayerFromCollider(other);
        if (player is not null)
        {
            if (CanKillPlayer()) enemyObstacle?.HitPlayer(player);
            return;
        }
        var enemy = GetEnemyFromCollider(other);
        if (enemy is not null && enemy != this) TurnBack();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var player = CoasterCar.GetPlayerFromCollider(collision.collider);
        if (player is null) return;
        Log.Error("EnemyCar - '" + gameObject.name + "' met the player's cart in a physical collision where only trigger contacts were expected; state " + currentAction);
        if (CanKillPlayer()) enemyObstacle?.HitPlayer(player);
    }

    public bool IsStompFromPlayerValid(CoasterCar coasterCar, Vector3 obstacleUpVector)
    {
        if (currentAction == action.dying || coasterCar.state is not { HasState: true }) return false;
        return coasterCar.IsStompOnObstacleValid(obstacleUpVector, currentAction == action.onTrack);
    }

    public void StompedOnByPlayer(CoasterCar coasterCar)
    {
        enemyObstacle?.KilledByPlayer();
        _audioSource?.Stop();
        if (undersideColliders is not null) foreach (var c in undersideColliders) Destroy(c);
        transform.position += transform.forward * -1.5f;
        if (_rigidbody is not null)
        {
            _rigidbody.detectCollisions = false;
            _rigidbody.isKinematic = false;
            _rigidbody.constraints = RigidbodyConstraints.None;
            _rigidbody.useGravity = true;
        }
        float v = coasterCar.speed;
        Vector3 pp = coasterCar.transform.position, ep = transform.position;
        float k = pp.X > ep.X || pp.Y > ep.Y ? -(v * v) - 20f : v * v + 20f;
        if (_rigidbody is not null)
        {
            _rigidbody.velocity = new Vector3(v * 0.5f, 16f, -2f);
            _rigidbody.AddTorque(new Vector3(-500f, 0f, k));
        }
        if (jumpedOnByPlayerAudio is not null)
        {
            Log.Info("EnemyCar - PlayOneShot jumpedOnByPlayerAudio at volume 2");
            _mainGameControl?.audioSource?.PlayOneShot(jumpedOnByPlayerAudio, 1.0f);
        }
        if (jumpedOnByPlayerScreamsAudio is { Length: > 0 } screams)
            _audioSource?.PlayOneShot(screams[Rand.Range(0, screams.Length)], 3.0f);
        ChangeState(action.dying);
    }

    public void HitPlayer(CoasterCar player)
    {
        if (CanKillPlayer()) enemyObstacle?.HitPlayer(player);
    }
}
