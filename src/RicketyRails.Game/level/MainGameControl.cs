using System.Collections;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The level's controller: the start, the wait for the first tap, the run, the pause menu, the
/// continue screen after a crash (and the shop opened from it), the restart and the finish. It
/// keeps the working counts of lives and crystals and writes them, with the level's collected
/// items and the death count, at every point where the level may end.
/// </summary>
public partial class MainGameControl : ShopControl, IPreparesAhead
{
    public const float WAIT_FOR_SHOW_RETRY_BTN = 0.25f;
    public const float FADE_DURATION = 3.0f;
    // Overlapping sounds of the level's own source: a row of crystals taken at speed rings many at once.
    const int ONE_SHOTS = 32;

    /// <summary>Per-host home of the class-wide flag, so parallel hosts never share it.</summary>
    sealed class Flags
    {
        public bool paused;
    }

    static Flags State => GameHost.Require().Singleton(static () => new Flags());

    /// <summary>Stops the per-frame motion of carts, enemies, movers and pickups while set.</summary>
    public static bool Paused
    {
        get => State.paused;
        set => State.paused = value;
    }

    public GameObject? pauseMenuGui;
    public GameObject? tapToStartButton;
    [Serialize] CoasterCar? _player;
    [Serialize] GameObject? _levelClearGui;
    public Image? blackScreenFade;
    public AudioSource? audioSource;
    /// <summary>The fanfare played once when the finish is first reached; the music ducks under it.</summary>
    public AudioClip? levelClearAudio;
    public GameObject? newPauseButton;
    public GoldWheelControl? goldWheelControl;
    public HeartsControl? heartsControl;
    public AnimatedButton? restartButton;
    public AnimatedButton? getHeartsButton;
    public AnimatedButton? homeButton;
    public StartLevelTutorial? startLevelTutorial;
    /// <summary>The level's records and run recording (they only watch the run).</summary>
    public LevelRecords? records;

    Ray ray;
    RaycastHit hit;
    GameObject? _tapToStart;
    StartLevel? _startLevel;
    CameraControl? _cameraControl;
    Camera? _mainCamera;
    string _currentLevelName = "";
    MainGameControlState _currentState = MainGameControlState.None;
    MainGameControlState _prevState = MainGameControlState.None;
    PlayerData _playerData = new(0);
    bool _continueWhenLivesBought;
    // The best time as the level opened; the level-clear sign writes it out only if it is not beaten.
    float? _bestAtStart;
    bool _finishEntered;
    [Serialize] Trigger[] _enemyTriggers = Array.Empty<Trigger>();

    public MainGameControlState CurrentState => _currentState;
    public MainGameControlState PrevState => _prevState;
    public CoasterCar? Player { get => _player; set => _player = value; }
    public GameObject? LevelClearGui { get => _levelClearGui; set => _levelClearGui = value; }
    public PlayerData PlayerData => _playerData;
    public IReadOnlyList<Trigger> EnemyTriggers => _enemyTriggers;

    /// <summary>Automatic physics off and <see cref="Paused"/> set.</summary>
    public static void PauseGameMotion()
    {
        Physics.autoSimulation = false;
        Paused = true;
    }

    /// <summary>Physics on and <see cref="Paused"/> cleared.</summary>
    public static void ResumeGameMotion()
    {
        Physics.autoSimulation = true;
        Paused = false;
    }

    protected override void Awake()
    {
        // The flag outlives scene loads; a new level starts with the game moving and heard.
        Physics.autoSimulation = true;
        Paused = false;
        AudioListener.pause = false;
        // Pickups, the finish and the interface all sound through this source, often several at once:
        // room for them is made with the level's load.
        audioSource?.ReserveOneShots(ONE_SHOTS);
    }

    protected override void Start()
    {
        _ = GameOptions.Current; // the saved bindings and volumes, in a host that started straight in a level
        ConnectShopButtons();
        if (_player is null)
        {
            var playerObject = GameObject.FindWithTag(Constants.PLAYER_CAR_TAG);
            _player = playerObject?.GetComponent<CoasterCar>();
            if (_player is null) Log.Error("Unable to get _player from " + (playerObject?.name ?? "null"));
        }
        _startLevel = GameObject.FindWithTag(Constants.START_LEVEL_TAG)?.GetComponent<StartLevel>();
        _tapToStart = GameObject.Find("TapToStart");
        _cameraControl = GameObject.FindWithTag(CameraControl.MAIN_CAM_TAG)?.GetComponent<CameraControl>();
        _mainCamera = Camera.main;

        _playerData = SaveLoad.FindPlayerData() ?? TakeFreshPlayerData();
        _numCrystals = SaveLoad.GetNumCrystals();
        _numLives = SaveLoad.GetNumLives();
        lifeAndShop?.SetCrystalsQuantity(_numCrystals, false);

        _currentLevelName = SceneManager.GetActiveScene().name;
        // A level never saved has no record: its flags start empty in the controls.
        var levelData = SaveLoad.FindLevelData(_currentLevelName);
        goldWheelControl?.SetupGoldWheels(levelData?.GoldWheels);
        heartsControl?.SetupHearts(levelData?.Hearts, _playerData.NumDeaths);
        // The best to beat, for the level-clear sign: it cannot change before the finish unless beaten.
        _bestAtStart = records?.Record.BestTime;
        ChangeState(MainGameControlState.StartingLevel);
    }

    protected override void Update()
    {
        // The back key closes the pause menu when it is open: entering it again would make the menu
        // its own previous state, and resuming could then never leave it.
        // While the shop is open, the back key closes the shop rather than pausing.
        // A window that loses the focus, or a pad plugged in or pulled out, would leave the cart
        // riding unwatched or uncontrolled.
        var input = GameHost.Require().Input;
        if (_currentState == MainGameControlState.Running && (input.FocusLost || input.PadChanged))
            ChangeState(MainGameControlState.PausedMenu);
        if ((Input.BackPressed || Input.PausePressed) && lifeAndShop?.TakesBackKey != true && !OptionsScreen.IsOpen)
        {
            if (_currentState == MainGameControlState.PausedMenu) ResumeFromPauseMenu();
            else if (OpenRatingPrompt() is { } prompt) prompt.CloseButton_Clicked(); // the back key closes a pop-up first
            else ChangeState(MainGameControlState.PausedMenu);
        }
        if (Input.GetMouseButtonDown(0) && _mainCamera is not null)
        {
            ray = _mainCamera.ScreenPointToRay(Input.mousePosition);
            if (Physics.Raycast(ray, out hit) && hit.collider is { } c && c.gameObject.name == "LevelClearGui")
            {
                _levelClearGui?.SetActive(false);
                GameObject.Find("ReachFinish")?.GetComponent<ReachFinish>()?.Continue();
            }
        }
    }

    public void ChangeState(MainGameControlState newState)
    {
        switch (_currentState)
        {
            case MainGameControlState.ReadyToStart: tapToStartButton?.SetActive(false); break;
            case MainGameControlState.Running: HideGameUI(); break;
            case MainGameControlState.PausedMenu: Exit_PausedMenu(); break;
            case MainGameControlState.ContinueScreen: Exit_ContinueScreen(); break;
        }
        _prevState = _currentState;
        _currentState = newState;
        switch (newState)
        {
            case MainGameControlState.StartingLevel: Enter_StartingLevel(); break;
            case MainGameControlState.ReadyToStart: Enter_ReadyToStart(); break;
            case MainGameControlState.Running: ShowGameUI(); break;
            case MainGameControlState.PausedMenu: Enter_PausedMenu(); break;
            case MainGameControlState.StartLevelNoLives: Enter_StartLevelNoLives(); break;
            case MainGameControlState.ContinueScreen: Enter_ContinueScreen(); break;
            case MainGameControlState.RestartingLevel:
            case MainGameControlState.ContinueScreenShop:
                break;
            case MainGameControlState.ReachedFinish: Enter_ReachFinish(); break;
            default: throw new NotImplementedException(newState.ToString());
        }
    }

    // ---- state actions ----

    void Enter_StartingLevel()
    {
        lifeAndShop?.SetLivesQuantity(_numLives, false);
        // The cart first, so its states are set up before the level start places it.
        // Each list is taken whole before any is switched on (what comes on may add more), into one
        // list sized with the level.
        var list = _setUpList;
        if (_player is not null)
        {
            _player.gameObject.GetComponents(list);
            foreach (var c in list)
                if (c is not Transform) c.enabled = true;
            list.Clear();
            _player.gameObject.GetComponentsInChildren(list, true);
            foreach (var c in list)
                if (c is Collider) c.enabled = true;
            list.Clear();
        }
        if (_startLevel is not null)
        {
            _startLevel.gameObject.GetComponents(list);
            foreach (var c in list)
                if (c is not Transform and not Collider) c.enabled = true;
            list.Clear();
        }
    }

    void Enter_ReadyToStart()
    {
        ShowGameUI();
        tapToStartButton?.SetActive(true);
        if (_player is null) return;
        _player.minTrackSpeed = CoasterCar.DEFAULT_MIN_TRACK_SPEED;
        _player.maxTrackSpeed = CoasterCar.DEFAULT_MAX_TRACK_SPEED;
    }

    void Enter_PausedMenu()
    {
        newPauseButton?.SetActive(false);
        AudioListener.pause = true;
        Physics.autoSimulation = false;
        Paused = true;
        Time.timeScale = 0f;
        Screen.sleepTimeout = Screen.SystemSetting;
        pauseMenuGui?.SetActive(true);
    }

    void Exit_PausedMenu()
    {
        Screen.sleepTimeout = Screen.NeverSleep;
        AudioListener.pause = false;
        Time.timeScale = 1f;
        Physics.autoSimulation = true;
        Paused = false;
        if (_player is not null) _player.lastUnpauseTime = Time.timeSinceLevelLoad;
    }

    public void Enter_StartLevelNoLives()
    {
        lifeAndShop?.SetLivesQuantity(_numLives, false);
        ChangeState(MainGameControlState.ContinueScreen);
    }

    void Enter_ContinueScreen()
    {
        popupUI?.gameObject.SetActive(true);
        if (lifeAndShop is not null)
        {
            lifeAndShop.gameObject.SetActive(true);
            lifeAndShop.ShowMainItemsDisplay();
        }
        popupUI?.ShowMenuBackground();
        goldWheelControl?.Show();
        StartCoroutine(ShowRestartAndContinueButtons());
    }

    void Exit_ContinueScreen()
    {
        popupUI?.gameObject.SetActive(false);
        lifeAndShop?.HideMainItemsDisplay();
        HideRestartAndContinueButtons();
        popupUI?.HideMenuBackground();
        goldWheelControl?.Hide();
    }

    void Enter_ReachFinish()
    {
        newPauseButton?.SetActive(false);
        // Back from the pause menu: the finish was saved, recorded and shown already. Recording it
        // again would turn a first completion into a replay for the map.
        if (_finishEntered) return;
        _finishEntered = true;
        SaveItems();
        bool newBest = records?.FinishReached() ?? false;
        if (levelClearAudio is not null && audioSource is not null)
        {
            audioSource.PlayOneShot(levelClearAudio);
            MusicPlayer.Duck(levelClearAudio.length);
        }
        // A test level outside the catalogue has no progression to record.
        if (!Practice.Active && LevelManager.Instance.IsCatalogueLevel(_currentLevelName)) LevelManager.Instance.LevelCompleted();
        if (_levelClearGui is null) return;
        _levelClearGui.SetActive(true);
        ShowClearNote(newBest);
        var cont = _levelClearGui.transform.Find("Continue");
        cont?.TweenMoveBy(new Vector3(0f, 0f, -0.2f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }

    static RatingPrompt? OpenRatingPrompt()
    {
        var prompt = GameObject.FindObjectOfType<RatingPrompt>();
        return prompt is not null && prompt.gameObject.activeInHierarchy ? prompt : null;
    }

    IEnumerator ShowRestartAndContinueButtons()
    {
        homeButton?.ShowAndPunchScale();
        restartButton?.ShowAndPunchScale();
        yield return new WaitForSeconds(WAIT_FOR_SHOW_RETRY_BTN);
        getHeartsButton?.ShowAndPunchScale();
        lifeAndShop?.EnableOpenShopButtons();
    }

    void HideRestartAndContinueButtons()
    {
        homeButton?.Hide();
        restartButton?.Hide();
        getHeartsButton?.Hide();
    }

    // ---- controls ----

    public void TapToStartButton_Clicked()
    {
        startLevelTutorial?.Hide();
        if (_player is not null)
        {
            if (_cameraControl is not null)
                _cameraControl.SetCameraTargetAndDuration(_player.GetTargetCamOnTrack(), _cameraControl.defaultCameraRotation, 1.0f);
            _player.autoControl = false;
            if (_player.braking) _player.moveOnTrackAudioSource?.Play();
            _player.braking = false;
            _player.lastUnpauseTime = Time.timeSinceLevelLoad;
        }
        _tapToStart?.SetActive(false);
        records?.RunStarted();
        foreach (var t in _enemyTriggers) t?.EnableTrigger();
        ChangeState(MainGameControlState.Running);
    }

    public void OptionsButton_Clicked() => OptionsScreen.Open();

    public void PauseMenu()
    {
        if (_currentState != MainGameControlState.PausedMenu) ChangeState(MainGameControlState.PausedMenu);
    }

    public void ResumeFromPauseMenu()
    {
        pauseMenuGui?.SetActive(false);
        newPauseButton?.SetActive(true);
        if (_prevState != MainGameControlState.ReadyToStart && _prevState != MainGameControlState.Running)
            Log.Warning("_prevState not handled : - " + _prevState);
        ChangeState(_prevState);
    }

    public void LevelsMenuButton_Clicked()
    {
        SaveItems();
        Time.timeScale = 1f;
        // Left from the pause menu or a crash: the map must not inherit stopped physics or muted sound.
        ResumeGameMotion();
        AudioListener.pause = false;
        Practice.End();
        SaveLoad.SetMidPointReached(0);
        SceneManager.LoadScene(LevelManager.LEVELS_MENU);
    }

    public void RestartButton_Clicked() => RestartLevel();

    public void ContinueButton_Clicked()
    {
        if (_numLives > 0) RestartFromCheckPoint();
        else
        {
            _continueWhenLivesBought = true;
            OpenHeartsShop();
        }
    }

    /// <summary>A crash: called once by the player's cart when its death wait has run out.</summary>
    public virtual void ShowDeathScreen()
    {
        PauseGameMotion();
        records?.Crashed();
        if (Practice.Active)
        {
            PracticeAgain();
            return;
        }
        _playerData.NumDeaths++;
        SavePlayerData();
        SaveItems();
        if (SaveLoad.GetMidPointReached() > 1) ChangeState(MainGameControlState.ContinueScreen);
        else RestartLevel();
    }

    public void ReachFinish() => ChangeState(MainGameControlState.ReachedFinish);

    // ---- pickups ----

    public void PickedUpLife(int heartIndex)
    {
        _numLives++;
        lifeAndShop?.SetLivesQuantity(_numLives, true);
        heartsControl?.PickedUpHeart(heartIndex);
        SaveIfPastFinish();
    }

    public void PickedUpCrystal()
    {
        _numCrystals++;
        lifeAndShop?.SetCrystalsQuantity(_numCrystals, true);
        SaveIfPastFinish();
    }

    public void PickedUpGoldWheel(int wheelIndex)
    {
        goldWheelControl?.PickedUpGoldWheel(wheelIndex);
        SaveIfPastFinish();
    }

    // A pickup still flying to its counter when the cart crosses the finish arrives after the finish
    // was saved, and nothing saves again before the map loads: save it on arrival so it is not lost.
    void SaveIfPastFinish()
    {
        if (_finishEntered) SaveItems();
    }

    public Vector3 GetMainLivesTargetScreenPoint() => ToScreenPoint(lifeAndShop?.GetMainLivesTargetRectPos());

    public Vector3 GetMainCrystalsTargetScreenPoint() => ToScreenPoint(lifeAndShop?.GetMainCrystalsTargetRectPos());

    public Vector3 GetGoldWheelScreenPoint(int wheelIndex) => ToScreenPoint(goldWheelControl?.GetImageRectPos(wheelIndex));

    // Interface elements sit on screen-space canvases, where a world position already is the screen point.
    static Vector3 ToScreenPoint(Vector3? rectPos) => rectPos is { } p ? new Vector3(p.X, p.Y, 0f) : Vector3.Zero;

    // ---- interface ----

    public void FadeIn()
    {
        if (blackScreenFade is null) return;
        var fade = blackScreenFade;
        fade.gameObject.SetActive(true);
        fade.alpha = 1f;
        var tween = fade.TweenAlpha(0f, FADE_DURATION);
        if (_fadeHide is { } made && ReferenceEquals(made.image, fade)) tween.OnComplete(made.hide);
        else HideAtEnd(tween, fade);
    }

    // Apart from FadeIn: a lambda there would have its captured image's holder made on every call.
    static void HideAtEnd(Tween tween, Image fade) => tween.OnComplete(() => fade.gameObject.SetActive(false));

    public void HideGameUI()
    {
        lifeAndShop?.gameObject.SetActive(false);
        newPauseButton?.SetActive(false);
        goldWheelControl?.Hide();
    }

    public void ShowGameUI()
    {
        popupUI?.Show();
        newPauseButton?.SetActive(true);
        if (lifeAndShop is not null)
        {
            lifeAndShop.gameObject.SetActive(true);
            lifeAndShop.ShowMainItemsDisplay();
        }
        goldWheelControl?.Show();
    }

    // ---- saving ----

    void SaveLives()
    {
        if (!Practice.Active) SaveLoad.SetNumLives(_numLives);
    }

    void SaveItems()
    {
        if (Practice.Active) return;
        SaveLoad.SetLivesAndCrystals(_numLives, _numCrystals);
        SaveLoad.SaveLevel(_currentLevelName, heartsControl?.GetSaveData(), goldWheelControl?.GetSaveData());
    }

    void SavePlayerData()
    {
        if (!Practice.Active) SaveLoad.SavePlayer(_playerData);
    }

    void RestartLevel()
    {
        if (Practice.Active)
        {
            LeavePracticeAndRestart();
            return;
        }
        SaveItems();
        ChangeState(MainGameControlState.RestartingLevel);
        SaveLoad.SetMidPointReached(1);
        LevelManager.Instance.ReloadCurrentLevel();
    }

    void RestartFromCheckPoint()
    {
        _numLives--;
        if (_numLives < 0)
        {
            Log.Error("RestartFromCheckPoint _numLives < 0 " + _numLives);
            _numLives = 0;
        }
        SaveLives();
        LevelManager.Instance.ReloadCurrentLevel();
    }

    // ---- level set-up ----

    public void SetEnemyTriggers()
    {
        var objects = GameObject.FindGameObjectsWithTag(Constants.ENEMY_TRIGGER_TAG);
        _enemyTriggers = new Trigger[objects.Length];
        for (int i = 0; i < objects.Length; i++) _enemyTriggers[i] = objects[i].GetComponent<Trigger>()!;
    }

    /// <summary>Sets the triggers directly (the level loader, which builds them before they are live).</summary>
    public void SetEnemyTriggers(Trigger[] triggers) => _enemyTriggers = triggers;

    public void ValidateEditorSetup()
    {
        if (_enemyTriggers.Length == 0)
        {
            Log.Error("MainGameControl ValidateEditorSetup _enemyTriggers == null");
            return;
        }
        var objects = GameObject.FindGameObjectsWithTag(Constants.ENEMY_TRIGGER_TAG);
        if (objects.Length != _enemyTriggers.Length)
            Log.Error("MainGameControl ValidateEditorSetup enemyTriggersGameObjects.Length != _enemyTriggers.Length \n enemyTriggersGameObjects.Length:"
                + objects.Length + " _enemyTriggers.Length:" + _enemyTriggers.Length);
    }
}
