using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A pickup lying on the track, spinning in place. When the player's cart touches it, it plays its
/// sound, flashes a ring, switches its trail on and flies across the screen into its counter; it is
/// counted only on arrival, then removes itself. The flight is worked out in screen space and put
/// back into the world at the pickup's distance from the camera, so it keeps its path on screen
/// while the camera follows the cart. Paused games freeze idle and flying items alike.
/// </summary>
public abstract class Item : Component
{
    Camera? _camera;
    public GameObject? mainObject;
    public MainGameControl? mainGameControl;
    public GameObject? hollowCircleEffect;
    public TrailRenderer? trailRenderer;
    public GameObject? glowEffect;
    public float hollowCircleTime = 0.05f;
    public float hollowCircleEndScale = 1.0f;
    protected ItemPickupState _currentState;
    protected float _timeInCurrentState;
    protected float _rayDistance;
    public float idleRotationsPerSec;
    public Vector3 rotationAxis = new(0f, 0f, -1f);
    protected Vector3 _finalScreenPoint;
    protected Vector3 _movingToFinalPosInitialScreenPoint;
    public float timeToMoveToFinalPos = 1.0f;
    public AudioClip? pickedUpAudio;

    /// <summary>Optional: a short particle burst left where the item was taken (a pooled clone).</summary>
    public GameObject? collectBurst;
    public float collectBurstTime = 0.6f;

    // The screen the flight was planned on; a resize mid-flight re-plans it for the new one.
    int _flightScreenWidth, _flightScreenHeight;
    Action? _hideRing;

    public ItemPickupState CurrentState => _currentState;
    public float TimeInCurrentState => _timeInCurrentState;
    protected Camera? MainCamera => _camera;

    // Made when the item wakes, with the scene, so a pickup in play allocates nothing.
    protected override void Awake() => _hideRing = HideRing;

    protected override void Start()
    {
        if (mainGameControl is null)
        {
            mainGameControl = GameObject.FindWithTag(Constants.MAIN_GAME_CONTROL_TAG)?.GetComponent<MainGameControl>();
            if (mainGameControl is null) Log.Error($"Item {gameObject.name} mainGameControl is null");
        }
        _camera = GameObject.FindWithTag(Camera.MAIN_CAMERA_TAG)?.GetComponent<Camera>();
        if (_camera is null) Log.Error($"Item {gameObject.name} cameraObj is null");
        _currentState = ItemPickupState.Idle;
    }

    protected override void LateUpdate()
    {
        if (MainGameControl.Paused) return;
        UpdateItem(Time.deltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_currentState != ItemPickupState.Idle) return;
        if (CoasterCar.GetPlayerFromCollider(other) is null) return;
        StartJustCollected();
    }

    public abstract void UpdateItem(float timeSinceLastFrame);

    public virtual void UpdateMovingToFinalPosition(float timeSinceLastFrame)
    {
        _timeInCurrentState += timeSinceLastFrame;
        // Written as "not below" so a flight time that is not a number ends at once instead of never.
        if (!(_timeInCurrentState < timeToMoveToFinalPos))
        {
            ReachedFinalPos();
            Destroy(gameObject);
            return;
        }
        if (_camera is null) return;
        if (_camera.pixelWidth != _flightScreenWidth || _camera.pixelHeight != _flightScreenHeight) ReplanFlightForScreen();
        Vector3 p = InterpolateToFinalPos(_timeInCurrentState / timeToMoveToFinalPos);
        Ray ray = _camera.ScreenPointToRay(new Vector2(p.X, p.Y));
        // The ray starts on the near plane; the distance was taken from the camera itself.
        transform.position = _camera.transform.position + ray.direction * _rayDistance;
    }

    public abstract Vector3 InterpolateToFinalPos(float time);

    public virtual void StartJustCollected()
    {
        if (glowEffect is not null) glowEffect.SetActive(false);
        if (pickedUpAudio is not null) mainGameControl?.audioSource?.PlayOneShot(pickedUpAudio);
        _timeInCurrentState = 0f;
        _rayDistance = _camera is null ? 0f : Vector3.Distance(transform.position, _camera.transform.position);
        if (trailRenderer is not null)
        {
            trailRenderer.Clear();
            trailRenderer.enabled = true;
        }
        if (hollowCircleEffect is not null)
        {
            hollowCircleEffect.SetActive(true);
            hollowCircleEffect.transform.TweenScale(new Vector3(hollowCircleEndScale, hollowCircleEndScale, 1f), hollowCircleTime).OnComplete(_hideRing);
        }
        if (collectBurst is not null) ClonePool.Instance.Spawn(collectBurst, transform.position, Quaternion.Identity, collectBurstTime);
    }

    void HideRing()
    {
        if (hollowCircleEffect.Alive()) hollowCircleEffect!.SetActive(false);
    }

    public virtual void StartMovingToFinalPos()
    {
        _flightScreenWidth = _camera?.pixelWidth ?? 0;
        _flightScreenHeight = _camera?.pixelHeight ?? 0;
    }

    public abstract Vector3 GetFinalPos();

    public abstract void ReachedFinalPos();

    public void Rotate(float timeSinceLastFrame, float rotationSpeed)
    {
        if (mainObject is null) return;
        mainObject.transform.Rotate(rotationAxis, timeSinceLastFrame * rotationSpeed * 360f);
    }

    /// <summary>The window changed size during the flight: re-plan it so the item still lands on its counter.</summary>
    protected virtual void ReplanFlight(Vector2 scale) { }

    void ReplanFlightForScreen()
    {
        var scale = _flightScreenWidth > 0 && _flightScreenHeight > 0
            ? new Vector2((float)_camera!.pixelWidth / _flightScreenWidth, (float)_camera.pixelHeight / _flightScreenHeight)
            : Vector2.One;
        _flightScreenWidth = _camera!.pixelWidth;
        _flightScreenHeight = _camera.pixelHeight;
        _movingToFinalPosInitialScreenPoint = new Vector3(_movingToFinalPosInitialScreenPoint.X * scale.X, _movingToFinalPosInitialScreenPoint.Y * scale.Y, _movingToFinalPosInitialScreenPoint.Z);
        _finalScreenPoint = GetFinalPos();
        ReplanFlight(scale);
    }
}
