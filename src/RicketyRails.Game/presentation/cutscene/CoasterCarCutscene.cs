using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The cut-scene's cart: rolls along its track on its own under slope gravity and friction,
/// speeding up to at least <see cref="minTrackSpeed"/>, until it brakes or its track ends. Its
/// rolling sound rises with speed and its riders ride along.
/// </summary>
public class CoasterCarCutscene : CoasterCarBase
{
    /// <summary>The cut-scene cart's own physics layer, which track trigger volumes ignore (they offer tracks to the player's cart only).</summary>
    public const int CUTSCENE_CAR_LAYER = 14;

    public bool _running = true;
    public bool _braking;
    public float trackGravity = -30.0f;
    public float minTrackSpeed = 16.0f;
    public float maxTrackSpeed = 22.0f;
    public float brakeForce = -100.0f;
    public float trackFriction = -1.0f;
    public AudioSource? moveOnTrackAudioSource;
    public GameObject? cartBrakeAudio;
    public PlayerCart? playerCart;

    protected override void Awake()
    {
        Physics.IgnoreLayerCollision(CUTSCENE_CAR_LAYER, Constants.TRACK_TRIGGER_LAYER);
    }

    protected override void Update()
    {
        if (_running) UpdateOnTrack(Time.deltaTime);
    }

    public void StopRunning() => _running = false;

    protected override void EndOfTrack() => _running = false;

    public bool UpdateOnTrack(float timeSinceLastFrame)
    {
        float dt = timeSinceLastFrame;
        if (!UpdatePositionOnTrack(dt)) return false;
        float a = MathF.Atan2(currentTangent.Y, currentTangent.X) * 57.29578f;
        transform.eulerAngles = new System.Numerics.Vector3(0f, 0f, a);
        if (_braking) speed = MathF.Max(0f, speed + brakeForce * dt);
        else
        {
            float z = transform.eulerAngles.Z;
            if (z > 180f) z -= 360f;
            speed += trackGravity * MathF.Sin(z * 0.017453292f) * dt + trackFriction * dt;
            speed = speed < minTrackSpeed ? MathF.Min(speed + 100.0f * dt, minTrackSpeed) : MathF.Min(speed, maxTrackSpeed);
        }
        SetSmokeEmission(speed * 2.5f);
        if (moveOnTrackAudioSource is not null) moveOnTrackAudioSource.pitch = RollingPitch(speed);
        playerCart?.OnTrack(speed);
        return true;
    }

    /// <summary>The rolling sound's pitch at a speed: 0.75 at rest, 1.1 at 25.</summary>
    public static float RollingPitch(float speed) => 0.75f + (speed / 25.0f) * 0.35f;

    public void Brake()
    {
        _braking = true;
        GetComponent<AudioSource>()?.Pause();
        if (speed > 0f) OneShot.Play(cartBrakeAudio, transform.position);
    }

    public void LookAround() => playerCart?.girl?.InCartLookAround();

    public static CoasterCarCutscene? GetPlayerFromCollider(Collider collider) => TaggedOwner.Find<CoasterCarCutscene>(collider, Constants.PLAYER_CAR_TAG,
        "CoasterCarCutscene GetPlayerFromCollider parentTransform.tag == Constants.PLAYER_CAR_TAG player == null {0}",
        "CoasterCarCutscene GetPlayerFromCollider collider.transform.tag == Constants.PLAYER_CAR_TAG player == null {0}");
}
