using System.Collections;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The level start: reads the saved checkpoint index, puts the player's cart at the matching stored
/// position, lights the checkpoints already passed, runs the intro (from the map) or the quick
/// restart, and hands the level controller to the wait for the first tap once the cart has arrived.
/// </summary>
public class StartLevel : Component, IPreparesAhead
{
    public const float TUTORIAL_WAIT_AT_START_TIME = 1.7f;
    public const float START_LEVEL_TUTORIAL_WAIT_TO_SHOW_TIME = 0.5f;
    public const float START_LEVEL_TUTORIAL_WAIT_FOR_ENABLE_START_TIME = 0.5f;

    public float startTrackSpeed = 10.0f;
    public float camMoveToTime = 5.0f;
    public bool hasTutorial;
    [Serialize] CheckPointPosition[] _checkPointPositions = Array.Empty<CheckPointPosition>();
    public AudioClip? introAudio;
    [Serialize] MidPoint?[] _midPointObjects = Array.Empty<MidPoint?>();
    public StartLevelTutorial? startLevelTutorial;

    MainGameControl? _mainGameControl;
    CoasterCar? _player;
    GameObject? _tapToStart;
    Transform? camMoveTo;
    CameraControl? _camera;
    bool _playTutorial;
    bool _playStartLevelTutorial;
    IEnumerator? _waitAtStart;
    BoxCollider? _startPoint;
    // The start point's volume and the intro's wait at the start, made with the level; the intro's
    // first frame adds and keeps them as it would ones made then.
    BoxCollider? _startPointAhead;
    IEnumerator? _tutorialWaitAhead, _startTutorialWaitAhead;

    /// <summary>Set once the cart has reached its start point.</summary>
    public bool ArrivedAtStart { get; private set; }

    /// <summary>The index the level was entered with (after clamping to the stored positions); -1 until the start's first frame.</summary>
    public int StartIndex { get; private set; } = -1;

    /// <summary>
    /// The index the level is entered with: <see cref="StartIndex"/> once the start has set up, and
    /// before that the one it will take (practice's checkpoint or the saved one, clamped as the start clamps it).
    /// </summary>
    public int EntryIndex
    {
        get
        {
            if (StartIndex >= 0) return StartIndex;
            int index = Practice.Active ? Practice.CheckPoint : SaveLoad.GetMidPointReached();
            return Math.Max(0, Math.Min(index, _checkPointPositions.Length - 1));
        }
    }

    public IReadOnlyList<CheckPointPosition> CheckPointPositions => _checkPointPositions;
    public IReadOnlyList<MidPoint?> MidPointObjects => _midPointObjects;

    /// <summary>Level set-up: the stored positions and their markers (entries 0 and 1 of the markers are unused).</summary>
    public void SetCheckPoints(CheckPointPosition[] positions, MidPoint?[] markers)
    {
        _checkPointPositions = positions;
        _midPointObjects = markers;
    }

    // Set afresh as each object joins the world: a copy of the start must not use the original's. Both
    // waits are made: a level's help panel is handed over only as the level wakes, after this.
    void IPreparesAhead.PrepareAhead()
    {
        _startPointAhead = new BoxCollider();
        _tutorialWaitAhead = WaitToBeReadyCoroutine();
        _startTutorialWaitAhead = WaitForStartLevelTutorialCoroutine();
    }

    protected override void Start()
    {
        _camera = GameObject.FindWithTag(CameraControl.MAIN_CAM_TAG)?.GetComponent<CameraControl>();
        _tapToStart = GameObject.Find("TapToStart");
        _player = GameObject.FindWithTag(Constants.PLAYER_CAR_TAG)?.GetComponent<CoasterCar>();
        _mainGameControl = GameObject.FindWithTag(Constants.MAIN_GAME_CONTROL_TAG)?.GetComponent<MainGameControl>();
        if (_player is null || _checkPointPositions.Length == 0)
        {
            Log.Warning("StartLevel - no player cart or no stored start positions in the scene");
            return;
        }

        // Practice starts where it was asked to and leaves the saved checkpoint as it was.
        int index = Practice.Active ? Practice.CheckPoint : SaveLoad.GetMidPointReached();
        if (index >= _checkPointPositions.Length)
        {
            Log.Warning("StartLevel midPoint >= _checkPointPositions.Length");
            index = _checkPointPositions.Length - 1;
        }
        if (index < 0) index = 0;
        StartIndex = index;
        var start = _checkPointPositions[index];
        _player.SetStartPosition(start.coasterTrack, start.node, start.nodeT);

        for (int i = 2; i < _midPointObjects.Length; i++) _midPointObjects[i]?.Setup(_player, i, _mainGameControl?.audioSource);

        if (index < 2) { if (!Practice.Active) SaveLoad.SetMidPointReached(1); }
        else if (index < _midPointObjects.Length && _midPointObjects[index] is { } reached) reached.SetReached();
        else Log.Error("StartLevel checkPointIndex >= _midPointObjects.Length checkPointIndex:" + index + " _midPointObjects.Length:" + _midPointObjects.Length);

        if (_tapToStart is not null)
        {
            var t = _tapToStart.transform;
            for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(true);
            _tapToStart.SetActive(false);
        }

        var blackScreen = GameObject.FindWithTag(CameraControl.BLACK_SCREEN_START_TAG);
        var blackRenderer = blackScreen?.GetComponent<Renderer>();
        if (index == 0) StartIntro(blackRenderer);
        else StartQuickRestart(blackScreen, blackRenderer);
    }

    void StartIntro(Renderer? blackRenderer)
    {
        if (blackRenderer is not null) blackRenderer.enabled = false;
        _mainGameControl?.FadeIn();
        if (introAudio is not null) AudioSource.PlayClipAtPoint(introAudio, transform.position);
        camMoveTo = transform.Find("CamMoveTo");
        if (camMoveTo is not null) _camera?.SetCameraTargetAndDuration(camMoveTo.position, camMoveTo.rotation, camMoveToTime);
        _player!.minTrackSpeed = startTrackSpeed;
        _player.maxTrackSpeed = startTrackSpeed;
        _startPoint = gameObject.AddComponent(_startPointAhead ?? new BoxCollider());
        _startPointAhead = null;
        _startPoint.isTrigger = true;
        _startPoint.size = new Vector3(1f, 6f, 6f);
        _playTutorial = hasTutorial;
        _playStartLevelTutorial = startLevelTutorial is not null;
        // Made with the level, so arriving at the start makes no garbage in play.
        if (_playTutorial) _waitAtStart = _tutorialWaitAhead ?? WaitToBeReadyCoroutine();
        else if (_playStartLevelTutorial) _waitAtStart = _startTutorialWaitAhead ?? WaitForStartLevelTutorialCoroutine();
        _tutorialWaitAhead = _startTutorialWaitAhead = null;
    }

    void StartQuickRestart(GameObject? blackScreen, Renderer? blackRenderer)
    {
        if (blackRenderer is not null) blackRenderer.enabled = true;
        var slide = blackScreen?.GetComponent<MoveUpdateDestroy>();
        if (slide is not null) slide.enabled = true;
        else ArrivedAtStartPoint(); // without the slide nothing else would bring the cart to its start
        _player!.Brake();
        if (_camera is not null)
        {
            Vector3 p = _player.transform.position, o = _player.AdjustedCamOffset;
            var rot = _camera.defaultCameraRotation;
            _camera.transform.SetPositionAndRotation(new Vector3(p.X - 3.0f, p.Y + o.Y + 3.0f, o.Z * 0.75f), rot);
            _camera.SetCameraTargetAndDuration(new Vector3(p.X, p.Y + o.Y, o.Z * 0.75f), rot, 1.5f);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_startPoint is null || !_startPoint.enabled || !CoasterCar.IsColliderPlayer(other)) return;
        _startPoint.enabled = false;
        ArrivedAtStartPoint();
    }

    public void ArrivedAtStartPoint()
    {
        if (ArrivedAtStart) return;
        ArrivedAtStart = true;
        _player?.Brake();
        if (_waitAtStart is not null) RunCoroutine(_waitAtStart);
        else ReadyToStart();
    }

    static readonly WaitForSeconds s_tutorialWait = new(TUTORIAL_WAIT_AT_START_TIME);
    static readonly WaitForSeconds s_startTutorialShowWait = new(START_LEVEL_TUTORIAL_WAIT_TO_SHOW_TIME);
    static readonly WaitForSeconds s_startTutorialEnableWait = new(START_LEVEL_TUTORIAL_WAIT_FOR_ENABLE_START_TIME);

    IEnumerator WaitToBeReadyCoroutine()
    {
        yield return s_tutorialWait;
        ReadyToStart();
    }

    IEnumerator WaitForStartLevelTutorialCoroutine()
    {
        yield return s_startTutorialShowWait;
        startLevelTutorial?.Show();
        yield return s_startTutorialEnableWait;
        ReadyToStart();
    }

    void ReadyToStart()
    {
        if (_tapToStart is not null)
        {
            _tapToStart.SetActive(true);
            _tapToStart.transform.Find("ButtonText")?.TweenMoveBy(new Vector3(0f, 0f, -0.2f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        _mainGameControl?.ChangeState(MainGameControlState.ReadyToStart);
        if (_playTutorial) _player?.SetTutorialSpeedLimits();
    }
}
