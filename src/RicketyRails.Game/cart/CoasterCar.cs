/*
 * Moves the player's cart along its track and connects it to the state machine, camera, input,
 * sounds and model. Awake copies the equipped model early; Start finds the scene objects, sets up
 * the machine and enters the on-track state. From then on Update, FixedUpdate and collisions go to
 * the current state, while UpdateOnTrack does one frame of riding. EndOfTrack hands the cart to
 * falling and LandedOnTrack brings it back, and Hit turns it into a loose physics body and enters
 * dying. Most public actions need a machine that has already entered a state.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The player's cart: rides its track with slope gravity, friction, speed limits and braking,
/// hands frame and physics-step work to its current action state, and takes hits, bounces and the finish.
/// </summary>
public class CoasterCar : CoasterCarBase, ICloneCallback
{
    public const float DEFAULT_MIN_TRACK_SPEED = 16.0f;
    public const float DEFAULT_MAX_TRACK_SPEED = 25.0f;
    public const float TUTORIAL_MIN_TRACK_SPEED = 9.0f;
    public const float TUTORIAL_MAX_TRACK_SPEED = 9.5f;
    public const float ACCELERATION_TO_MIN_SPEED = 100.0f;
    public const float HIT_DEATH_WAIT_TIME = 1.5f;
    /// <summary>The jolt of the view when the cart is hit: world units at its start, and how long it fades.</summary>
    public const float HIT_SHAKE_STRENGTH = 0.35f, HIT_SHAKE_SECONDS = 0.45f;
    public const float FALLEN_DEATH_WAIT_TIME = 0.5f;
    public const float GRAVITY = -55.0f;
    public const float SMOKE_SPEED_MULTIPLIER = 2.5f;

    public static readonly Vector3 DEFAULT_CAM_OFFSET = new(3.5f, 5f, -30f);
    public static readonly Vector3 FULL_NARROW_SCREEN_OFFSET = new(4f, 0f, -7.5f);
    public const float MIN_ASPECT_RATIO_FOR_OFFSET = 0.46f;
    public const float MAX_ASPECT_RATIO_FOR_OFFSET = 0.75f;
    /// <summary>
    /// Must stay equal to the maximum ratio less the minimum (0.75 - 0.46), or the narrow-screen
    /// share no longer reaches exactly 1 at the maximum.
    /// </summary>
    public const float ASPECT_RATIO_OFFSET_DIFFERENCE = 0.29f;

    const string DEFAULT_CART_NAME = "DefaultMineCart";

    /// <summary>The most of each of the cart's sounds the recorded runs have playing at once (a crash's is heard once).</summary>
    const int LAND_SOUNDS_READY = 3, BUMP_SOUNDS_READY = 2, JUMP_SOUNDS_READY = 2, BRAKE_SOUNDS_READY = 1, HIT_SOUNDS_READY = 1;

    /// <summary>The models rest their wheels on their own y = 0; the path runs this far above the rail tops.</summary>
    internal const float MODEL_WHEEL_HEIGHT = -0.875f;
    const float HIT_PUSH_TOWARD_VIEWER = 1.5f;

    MainGameControl? _mainGameControl;
    public CartActionFSM? state;
    public bool autoControl;
    public float trackGravity = -30f;
    public float minTrackSpeed = 16f;
    public float maxTrackSpeed = 22f;
    public bool braking;
    public float brakeForce = -40f;
    public float trackFriction = -1f;
    public float rotateSpeed = 540f;
    /// <summary>
    /// True once the cart's roll has caught up with the track; from then on UpdateOnTrack copies
    /// the track's angle directly. Landing clears it.
    /// </summary>
    public bool flatOnTrack;
    public bool facingRight = true;
    CameraControl? _camera;
    public Vector3 cameraSpeed = new(5, 5, 5);
    public float cameraTime;
    public Vector3 cameraCatchup;
    public Quaternion cameraFromRotation = Quaternion.Identity;
    public Quaternion cameraToRotation = Quaternion.Identity;
    Vector3 _adjustedCamOffset = DEFAULT_CAM_OFFSET;
    public float camLeadTargetY;
    public StartLevel? startLevel;
    public bool Generating;
    IInputControl _inputControl = new WindowsInputControl();
    public float rotateTime;
    public AudioSource? moveOnTrackAudioSource;
    public AudioClip? cartLand, cartJump, cartHit, cartBraking, cartMove;
    public GameObject? cartJumpAudio, cartBrakeAudio, cartHitAudio, cartHit2Audio;
    public GameObject?[] cartLandAudio = Array.Empty<GameObject?>();
    public GameObject?[] jumpGaspBoyAudio = Array.Empty<GameObject?>();
    public GameObject?[] jumpGaspGirlAudio = Array.Empty<GameObject?>();
    public GameObject?[] savePoints = Array.Empty<GameObject?>();
    public CoasterTrack? loadPointTrack;
    public int loadPointNode;
    public PlayerCart? playerCart;
    public TrailRenderer? trail;
    public List<Collider> bodyColliders = new();
    public List<Collider> trackColliders = new();
    public List<Collider> enemyTriggerColliders = new();
    public float lastUnpauseTime;

    Rigidbody? _rigidbody;

    /// <summary>Take-offs and landings since the cart was made (reports and replays compare them).</summary>
    public int JumpCount { get; internal set; }
    public int LandingCount { get; private set; }

    public CameraControl? CameraControl => _camera;
    public IInputControl InputControl => _inputControl;

    /// <summary>The camera offset in use, already corrected for the screen's aspect ratio; writing corrects the value.</summary>
    public Vector3 AdjustedCamOffset
    {
        get => _adjustedCamOffset;
        // Give this an uncorrected offset: writing back a value read from here would add the
        // aspect correction a second time.
        set => _adjustedCamOffset = GetCameraOffsetWithAspectRatio(value);
    }

    protected override void ReadyClones(ClonePool pool)
    {
        base.ReadyClones(pool);
        foreach (var land in cartLandAudio) pool.ReadyAtLeast(land, LAND_SOUNDS_READY);
        pool.ReadyAtLeast(cartHit2Audio, BUMP_SOUNDS_READY);
        pool.ReadyAtLeast(cartJumpAudio, JUMP_SOUNDS_READY);
        // A gasp goes with each jump.
        foreach (var gasp in jumpGaspBoyAudio) pool.ReadyAtLeast(gasp, JUMP_SOUNDS_READY);
        pool.ReadyAtLeast(cartBrakeAudio, BRAKE_SOUNDS_READY);
        pool.ReadyAtLeast(cartHitAudio, HIT_SOUNDS_READY);
    }

    protected override void Start()
    {
        // The controls keep no state, so the one made with the cart serves unless the platform wants the other.
        if (Application.isMobilePlatform != _inputControl is TouchInputControl)
            _inputControl = Application.isMobilePlatform ? new TouchInputControl() : new WindowsInputControl();
        _mainGameControl = GameObject.FindWithTag(Constants.MAIN_GAME_CONTROL_TAG)?.GetComponent<MainGameControl>();
        var cam = GameObject.FindWithTag(CameraControl.MAIN_CAM_TAG);
        // The start level is looked up only when a camera exists and the cart is not Generating.
        // Without a camera, _camera stays null, which Setup and Hit accept.
        if (cam is not null)
        {
            _camera = cam.GetComponent<CameraControl>();
            if (!Generating)
            {
                startLevel = GameObject.FindWithTag(Constants.START_LEVEL_TAG)?.GetComponent<StartLevel>();
                if (startLevel is null) Log.Error("StartLevel is not set! set this on the coastercar in the inspector");
            }
        }
        // Done before Setup, which enters the on-track state at once, so that state's start finds
        // the offset, camera and rigidbody in place.
        _adjustedCamOffset = GetCameraOffsetWithAspectRatio(DEFAULT_CAM_OFFSET);
        _rigidbody = GetComponent<Rigidbody>();
        state ??= GetComponent<CartActionFSM>();
        // Without a machine the rest of Start is skipped, so no model is loaded, and Update and
        // FixedUpdate do nothing.
        if (state is null)
        {
            Log.Error("CoasterCar - '" + gameObject.name + "' has no CartActionFSM; it cannot ride");
            return;
        }
        state.Setup(action.onTrack, this, _camera, _inputControl);
        if (moveOnTrackAudioSource is not null) moveOnTrackAudioSource.clip = cartMove;
        Screen.sleepTimeout = Screen.NeverSleep;
        // Sets gravity for the whole physics world, not just the cart. Riding does not use it: the
        // slope pull on a track comes from trackGravity.
        Physics.gravity = new Vector3(0f, GRAVITY, 0f);
        LoadCartModel();
    }

    // The equipped cart's model copied with the level (see PrepareCartModel), and the template it copies.
    GameObject? _modelAhead, _modelAheadOf;

    /// <summary>
    /// Finds the prefab of the equipped cart, taking the default cart when the saved name is blank.
    /// A name the manager does not know gives null, as the missing key is caught here. Awake asks
    /// without logging, so a bad name is reported once, by LoadCartModel.
    /// </summary>
    static GameObject? EquippedModelTemplate(bool log)
    {
        string? name = SaveLoad.GetEquippedCart();
        if (string.IsNullOrWhiteSpace(name)) name = DEFAULT_CART_NAME;
        PlayerCartInfo? info;
        try { info = PlayerCartManager.Instance.GetCart(name); }
        catch (KeyNotFoundException) { info = null; }
        if (info is null)
        {
            if (log) Log.Error("CoasterCart.Start equippedCartInfo == null");
            return null;
        }
        return Resources.Load(info.PrefabName);
    }

    // The cart wakes with its level's load (its components are off until the level starts): the
    // equipped cart's model is copied then, so the cart's first frame only brings it in. That frame
    // still checks which cart is equipped and copies anew if it changed.
    protected override void Awake()
    {
        var template = EquippedModelTemplate(false);
        if (template is null) return;
        _modelAheadOf = template;
        _modelAhead = CopyAhead(template);
        // The model joins the cart's children on its first frame: room for it now.
        transform.EnsureChildCapacity(transform.childCount + 1);
    }

    // A copy of the cart must not take up this cart's model copy: it makes its own.
    void ICloneCallback.OnCloned(Component original) => _modelAhead = _modelAheadOf = null;

    /// <summary>
    /// Uses the copy made in Awake only if the equipped cart still has the same template, else
    /// instantiates the new one. Both fields are then cleared, so the early copy cannot be used
    /// twice. With no template the cart goes on without a model and playerCart is left as it was.
    /// </summary>
    void LoadCartModel()
    {
        var template = EquippedModelTemplate(true);
        if (template is null) return;
        var model = _modelAhead is not null && _modelAheadOf == template ? InstantiateCopy(_modelAhead, transform) : Instantiate(template, transform);
        _modelAhead = _modelAheadOf = null;
        model.transform.localPosition = new Vector3(0f, MODEL_WHEEL_HEIGHT, 0f);
        playerCart = model.GetComponent<PlayerCart>();
    }

    protected override void Update()
    {
        // Current throws before a state has been entered, so this guard also covers the time
        // before Start has run Setup.
        if (MainGameControl.Paused || state is not { HasState: true }) return;
        state.Current.UpdateAction();
    }

    protected override void FixedUpdate()
    {
        if (MainGameControl.Paused || state is not { HasState: true }) return;
        state.Current.FixedUpdateAction();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (state is not { HasState: true }) return;
        // The search goes up through the parents because the piece that was hit may be a child of
        // the track object.
        if (collision.gameObject.GetComponentInParent<CoasterTrack>() is not null) state.Current.OnTrackCollisionEnter();
    }

    /// <summary>A track's trigger volume offers its track; only the in-air states land on it.</summary>
    public virtual void CheckTrackCollision(CoasterTrack newTrack)
    {
        if (state is { HasState: true }) state.Current.CheckTrackCollision(newTrack);
    }

    /// <summary>
    /// False without a machine. With one, a state must have been entered, since Current throws
    /// otherwise.
    /// </summary>
    public bool CanHitCheckPoint() => state?.Current.CanHitCheckpoint() ?? false;

    /// <summary>One frame of riding; false when the cart is no longer on a track.</summary>
    public bool UpdateOnTrack()
    {
        float dt = Time.deltaTime;
        // The move comes first, so the tangent read below belongs to the new position. Off the
        // track, this frame's turn and speed change are skipped.
        if (!UpdatePositionOnTrack(dt)) return false;
        float a = MathF.Atan2(currentTangent.Y, currentTangent.X) * Vec.Rad2Deg;
        if (flatOnTrack) transform.rotation = Quat.Euler(0f, 0f, a);
        else
        {
            // Atan2 gives -180 to 180; this brings the angle into the 0 to 360 range so it can be
            // compared with the cart's own roll.
            if (a < 0f) a += 360f;
            float c = transform.eulerAngles.Z;
            // Whole degrees to turn upward, from 0 to 359; above 180 the shorter way is down. From
            // 350 to 10, 10 - 350 = -340 becomes 20, so the cart turns up. At 540 degrees a second
            // and 60 frames a second a step is 9 degrees, so it passes 359 and 8, then snaps to 10
            // on the third frame.
            int diff = (int)a - (int)c;
            if (diff < 0) diff += 360;
            float step = dt * rotateSpeed;
            if (diff <= 180)
            {
                if (diff <= step) { flatOnTrack = true; transform.rotation = Quat.Euler(0f, 0f, a); }
                else transform.rotation = Quat.Euler(0f, 0f, c + step);
            }
            else
            {
                if (360 - diff <= step) { flatOnTrack = true; transform.rotation = Quat.Euler(0f, 0f, a); }
                else transform.rotation = Quat.Euler(0f, 0f, c - step);
            }
        }

        if (braking)
        {
            // brakeForce is negative. At -40 a cart doing 16 stops in 0.4 s, and the clamp keeps
            // it from rolling backwards. Slope, friction and speed limits do not apply while
            // braking.
            speed += dt * brakeForce;
            if (speed < 0f) speed = 0f;
        }
        else
        {
            float z = transform.eulerAngles.Z;
            if (z > 180f) z -= 360f;
            // Both factors are negative downhill, so the cart gains speed: at -30 degrees, -30 *
            // -0.5 gives +15 a second, less 1 for friction. Uphill the same term slows it.
            speed += trackGravity * dt * MathF.Sin(z * Vec.Deg2Rad) + dt * trackFriction;
            float cap;
            // Below the minimum the cart is pushed up hard but capped at the minimum, so the push
            // cannot overshoot: 15.5 plus 1.67 in a 1/60 s frame becomes 16. At or above the
            // minimum only the maximum caps it.
            if (speed < minTrackSpeed)
            {
                speed += dt * ACCELERATION_TO_MIN_SPEED;
                cap = minTrackSpeed;
            }
            else cap = maxTrackSpeed;
            if (speed > cap) speed = cap;
        }
        SetSmokeEmission(speed * SMOKE_SPEED_MULTIPLIER);
        // The pitch runs from 0.75 at rest to 1.1 at a speed of 25, the default maximum.
        if (moveOnTrackAudioSource is not null) moveOnTrackAudioSource.pitch = 0.75f + speed / DEFAULT_MAX_TRACK_SPEED * 0.35f;
        playerCart?.OnTrack(speed);
        return true;
    }

    /// <summary>
    /// Puts the cart on a track at a given node and curve time, under automatic control. The
    /// parameters hide the fields of the same name, which this call does not change. A null track
    /// is logged and leaves the cart untouched.
    /// </summary>
    public void SetStartPosition(CoasterTrack? loadPointTrack, int loadPointNode, float loadBezierT)
    {
        if (loadPointTrack is null)
        {
            Log.Error("Not all save point information has been entered for this player");
            return;
        }
        bezierTime = loadBezierT;
        track = loadPointTrack;
        currentNode = loadPointNode;
        autoControl = true;
        // Takes the curve time as an even share of the node's length: 0.5 on a length of 8 gives 4
        // units.
        bezierUnits = track.GetNode(currentNode).length * loadBezierT;
        state!.onTrack!.StartOnTrack(true);
        transform.position = track.Interpolate(bezierTime, currentNode);
    }

    /// <summary>
    /// Takes effect on the next unbraked riding frame. A lower maximum cuts the speed at once: a
    /// cart at 16 drops to 9.5 under the tutorial limits.
    /// </summary>
    public void SetTrackSpeedLimits(float min, float max)
    {
        minTrackSpeed = min;
        maxTrackSpeed = max;
    }

    public void SetTutorialSpeedLimits() => SetTrackSpeedLimits(TUTORIAL_MIN_TRACK_SPEED, TUTORIAL_MAX_TRACK_SPEED);

    public void StartAutoControlOnTrack()
    {
        // Set before the change because ChangeState runs the state's start at once, and does so
        // even when the cart is already on a track.
        autoControl = true;
        state!.ChangeState(action.onTrack);
    }

    public void StartPlayerControlOnTrack()
    {
        autoControl = false;
        state!.ChangeState(action.onTrack);
    }

    public void StartFalling() => state!.ChangeState(action.falling);

    protected override void EndOfTrack()
    {
        moveOnTrackAudioSource?.Stop();
        // The riding speed becomes purely horizontal whatever the slope: 20 on a climb leaves as
        // (20, 0, 0).
        var v = new Vector3(speed, 0f, 0f);
        state!.falling!.StartFallingFromTrack(autoControl, v);
        StopSmokeEmission();
    }

    /// <summary>
    /// Puts the cart back on a track at the point the caller found, with closestUnits as the
    /// distance along closestNode. The curve time is worked out from that distance, and the cart is
    /// moved there before the on-track state starts.
    /// </summary>
    public void LandedOnTrack(float closestUnits, CoasterTrack newTrack, int closestNode)
    {
        bezierUnits = closestUnits;
        bezierTime = newTrack.GetBezierTime(closestNode, closestUnits);
        track = newTrack;
        currentNode = closestNode;
        transform.position = newTrack.Interpolate(bezierTime, currentNode);
        PlayLandingEffects();
        // Read while the body still has its flight velocity, before it turns kinematic; the
        // on-track state gets it as the landing speed, or 0 without a body.
        float lastVelocityX = _rigidbody?.velocity.X ?? 0f;
        if (_rigidbody is not null) _rigidbody.isKinematic = true;
        // Makes the cart turn from its flight angle to the track's at rotateSpeed instead of
        // snapping.
        flatOnTrack = false;
        LandingCount++;
        state!.onTrack!.StartLandedOnTrack(autoControl, lastVelocityX);
        playerCart?.Land();
    }

    // ---- identification ----

    public static bool IsColliderPlayer(Collider collider) => TaggedOwner.Is(collider, Constants.PLAYER_CAR_TAG);

    /// <summary>
    /// Trigger volumes also meet colliders that are not the player's, so callers must check for
    /// null.
    /// </summary>
    public static CoasterCar? GetPlayerFromCollider(Collider collider) => TaggedOwner.Find<CoasterCar>(collider, Constants.PLAYER_CAR_TAG,
        "CoasterCar GetPlayerFromCollider parentTransform.tag == Constants.PLAYER_CAR_TAG player == null {0}",
        "CoasterCar GetPlayerFromCollider collider.transform.tag == Constants.PLAYER_CAR_TAG player == null {0}");

    /// <summary>Body, track and enemy-trigger colliders in that order, as a new list (the body list itself is left as it is).</summary>
    public List<Collider> GetAllColliders()
    {
        var all = new List<Collider>(bodyColliders.Count + trackColliders.Count + enemyTriggerColliders.Count);
        all.AddRange(bodyColliders);
        all.AddRange(trackColliders);
        all.AddRange(enemyTriggerColliders);
        return all;
    }

    public void DestroyAllColliders()
    {
        // Goes through a fresh combined list, and the three source lists keep their entries.
        foreach (var c in GetAllColliders()) Destroy(c);
    }

    // ---- hits, bounces, the finish ----

    public void Bounce(Vector3 obstacleUpVector, float bounceForce, float bounceBoostForce)
        => state!.bounce!.StartBounce(facingRight, obstacleUpVector, bounceForce, bounceBoostForce);

    public void Hit(Vector3 newVelocity, Vector3 newTorque) => Hit(newVelocity, newTorque, true);

    /// <summary>
    /// Takes the cart off its track for good: it loses its track and colliders, is pushed toward
    /// the viewer and tumbles under gravity until dying ends the run.
    /// </summary>
    public void Hit(Vector3 newVelocity, Vector3 newTorque, bool playSound)
    {
        moveOnTrackAudioSource?.Stop();
        if (playSound) OneShot.Play(cartHitAudio, transform.position);
        // The player's shake option scales the strength; at 0, Shake returns without starting.
        _camera?.Shake(HIT_SHAKE_STRENGTH * GameOptions.Current.ShakeScale, HIT_SHAKE_SECONDS);
        track = null;
        DestroyAllColliders();
        transform.position -= transform.forward * HIT_PUSH_TOWARD_VIEWER;
        if (_rigidbody is not null)
        {
            _rigidbody.detectCollisions = false;
            // Riding leaves the body kinematic, so it is released, freed of its constraints and
            // given gravity before the velocity and torque are set.
            _rigidbody.isKinematic = false;
            _rigidbody.constraints = RigidbodyConstraints.None;
            _rigidbody.useGravity = true;
            _rigidbody.velocity = newVelocity;
            _rigidbody.AddTorque(newTorque);
        }
        // Set before the change, because ChangeState runs the dying state's start at once.
        state!.dying!.SetDeathWaitTime(HIT_DEATH_WAIT_TIME);
        state.ChangeState(action.dying);
        StopSmokeEmission();
    }

    /// <summary>
    /// Unlike Hit, this leaves the track, colliders and rigidbody as they are and only enters dying
    /// with the given wait.
    /// </summary>
    public void StartDying(float waitTime)
    {
        state!.dying!.SetDeathWaitTime(waitTime);
        state.ChangeState(action.dying);
    }

    public void Die()
    {
        // With a game control the death screen takes over; without one the active scene is loaded
        // again, so a test scene can still restart.
        if (_mainGameControl is not null) _mainGameControl.ShowDeathScreen();
        else Log.Warning("CoasterCar.Die - no MainGameControl in the scene; restarting it");
        if (_mainGameControl is null) SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    public void ReachFinish()
    {
        // The state goes first and may set braking itself, as the base one does; its Brake is
        // called only if it left the flag false.
        state!.Current.ReachFinish();
        autoControl = true;
        if (!braking) state.Current.Brake();
        braking = true;
    }

    public void Brake()
    {
        // The state hears of braking only when it begins, so repeated calls while braking do
        // nothing more.
        if (!braking) state!.Current.Brake();
        braking = true;
    }

    public void UnBrake()
    {
        // Restarts the riding sound only if the cart was braking, so an extra call does not start
        // it over.
        if (braking) moveOnTrackAudioSource?.Play();
        braking = false;
    }

    public bool IsStompOnObstacleValid(Vector3 obstacleUpVector, bool mustJumpFromUpVector)
        => state!.Current.IsStompOnObstacleValid(obstacleUpVector, mustJumpFromUpVector);

    // ---- camera ----

    public Vector3 GetCameraOffsetWithAspectRatio(Vector3 camOffset)
    {
        float r = Screen.height / (float)Screen.width;
        // Share of the narrow-screen offset, 0 below the minimum ratio and 1 from the maximum up.
        // A 1920 by 1080 screen gives 0.5625 and a share of about 0.35, which moves the default
        // offset from (3.5, 5, -30) to about (4.9, 5, -32.7).
        float f = r < MIN_ASPECT_RATIO_FOR_OFFSET ? 0f : (MathF.Min(r, MAX_ASPECT_RATIO_FOR_OFFSET) - MIN_ASPECT_RATIO_FOR_OFFSET) / ASPECT_RATIO_OFFSET_DIFFERENCE;
        return camOffset + FULL_NARROW_SCREEN_OFFSET * f;
    }

    public Vector3 GetTargetCamOnTrack()
    {
        camLeadTargetY = 0f;
        Vector3 p = transform.position, adj = _adjustedCamOffset;
        // X and Y follow the cart, but Z is the offset's own and ignores the cart's depth. A cart
        // at (10, 2) with offset (3.5, 5, -30) gives (13.5, 7, -30).
        return new Vector3(p.X + adj.X, p.Y + adj.Y + camLeadTargetY, adj.Z);
    }

    /// <summary>
    /// The current state decides what happens: the base version ignores the call, so the camera
    /// changes only in states that override it.
    /// </summary>
    public void SetCameraOffsetAndDuration(Vector3 newOffset, float newTime) => state!.Current.ChangeCameraOffsetAndDuration(newOffset, newTime);

    public void SetDefaultCameraOffsetAndDuration(float newTime) => SetCameraOffsetAndDuration(DEFAULT_CAM_OFFSET, newTime);
}
