using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The finish line: the cart brakes to a stop, the level controller saves and shows the level-clear
/// panel, and a tap on the panel lets the cart roll on slowly while the camera swings aside (after
/// the rating prompt, the first time ever).
/// </summary>
public class ReachFinish : Component
{
    [Serialize] CoasterCar? _playerCar;
    [Serialize] CameraControl? _cameraControl;
    public GameObject? ratingPromptPrefab;
    public Transform? ratingPromptParent;
    public PopupUI? popupUI;
    bool _isColliding;
    // The prompt is made with the level while it is still due, so the finish only shows it.
    GameObject? _prompt;
    Action? _continueMoving;

    public bool IsColliding => _isColliding;

    protected override void Awake()
    {
        _continueMoving = ContinueMovingCartToEnd;
        if (ratingPromptPrefab is null || ratingPromptParent is null || popupUI is null || SaveLoad.GetRatingPrompted()) return;
        _prompt = Instantiate(ratingPromptPrefab, ratingPromptParent);
        _prompt.SetActive(false);
    }

    protected override void Start()
    {
        if (_playerCar is null || _cameraControl is null) SetReferences();
        if (_playerCar is null) Log.Error("ReachFinish _playerCar == null");
        if (_cameraControl is null) Log.Error("ReachFinish _cameraControl == null");
    }

    /// <summary>Level set-up with the references already known (the level loader, before anything is live).</summary>
    public void SetReferences(CoasterCar? playerCar, CameraControl? cameraControl)
    {
        _playerCar = playerCar;
        _cameraControl = cameraControl;
    }

    public void SetReferences()
    {
        _cameraControl = GameObject.FindWithTag(CameraControl.MAIN_CAM_TAG)?.GetComponent<CameraControl>();
        _playerCar = GameObject.FindWithTag(Constants.PLAYER_CAR_TAG)?.GetComponent<CoasterCar>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isColliding || !CoasterCar.IsColliderPlayer(other)) return;
        _isColliding = true;
        _playerCar?.ReachFinish();
        var control = GameObject.FindWithTag(Constants.MAIN_GAME_CONTROL_TAG)?.GetComponent<MainGameControl>();
        if (control is not null) control.ReachFinish();
        else Log.Error("InputControl not found in ReachFinish");
    }

    public void Continue()
    {
        gameObject.SetActive(false);
        if (ratingPromptPrefab is not null && ratingPromptParent is not null && popupUI is not null && !SaveLoad.GetRatingPrompted())
        {
            SaveLoad.SetRatingPrompted();
            var prompt = _prompt.Alive() ? _prompt! : Instantiate(ratingPromptPrefab, ratingPromptParent);
            _prompt = null;
            popupUI.ShowMenuBackground();
            var rating = prompt.GetComponent<RatingPrompt>();
            if (rating is not null) rating.Show(_continueMoving ??= ContinueMovingCartToEnd);
            else ContinueMovingCartToEnd();
            return;
        }
        ContinueMovingCartToEnd();
    }

    void ContinueMovingCartToEnd()
    {
        popupUI?.HideMenuBackground();
        if (_playerCar is not null)
        {
            _playerCar.UnBrake();
            _playerCar.minTrackSpeed = 10.0f;
            _playerCar.maxTrackSpeed = 12.0f;
        }
        if (_cameraControl is null) return;
        Vector3 c = _cameraControl.transform.position;
        _cameraControl.SetCameraTargetAndDuration(new Vector3(c.X + 5.0f, c.Y, c.Z + 10.0f), Quat.Euler(0f, 50f, 0f), 3.0f);
    }
}
