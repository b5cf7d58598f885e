using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The level map: the camera rig sits in front of the focused level, the pointer cart marks it, and
/// the left, right and play buttons move among the levels reached or enter one. Coming back from a
/// finished level it plays a short show toward the next level (see LevelsMenu.Show.cs). Hosts the
/// shop, like a level does.
/// </summary>
public partial class LevelsMenu : ShopControl
{
    public const float BUTTON_GROW_TIME = 0.3f;
    public const float BUTTON_SHRINK_TIME = 0.3f;
    public const float MOVE_TO_LEVEL_TIME = 1.0f;
    public const int LEFT = 0, RIGHT = 1, PLAY = 2;

    public Transform[] levels = Array.Empty<Transform>();
    public int zPosition = -23;
    public GameObject[] buttons = Array.Empty<GameObject>();
    public GameObject? cartsShopButton;
    public GameObject? mapPointer;
    public GameObject? creditsButton;
    public GameObject? creditsCloseButton;
    public GameObject? creditsText;
    public AudioClip? tapButton;
    public AudioClip? slideButtons;
    public AudioClip? newTrackAudio;
    public AudioClip? newLevelAudio;
    public AudioClip? playerMove;
    public AudioClip? playerArrive;
    public GameObject? audioEnterLevel;
    public GameObject? newCartsExclamation;
    public float newCartsAnimateScale = 1.25f;
    public float newCartsAnimateDuration = 0.6f;
    public MapTrack? track;
    public float bezierTime;
    public float speed = 0.5f;
    public GameObject? mapTrackEffect;

    int yOffset = 0;
    int focusLevel;
    int pointerZOffset = 0;
    int highestActiveButton;
    float velocity;
    int currentNode;
    bool normalPointer = true;
    bool newLevelReached;
    bool _cartsUnlockChecked;
    bool _gameFinished;
    Vector3[] _buttonScales = Array.Empty<Vector3>();
    Vector3 _exclamationScale = Vector3.One;

    public int FocusLevel => focusLevel;
    public int HighestActiveButton => highestActiveButton;
    public int CurrentNode => currentNode;
    public float Velocity => velocity;
    public bool NormalPointer => normalPointer;
    public bool NewLevelReached => newLevelReached;
    public bool CreditsShowing => creditsText is not null && creditsText.activeSelf;

    protected override void Start()
    {
        AudioListener.pause = false;
        // A level left through its pause menu may have stopped time and the game's motion.
        Time.timeScale = 1f;
        MainGameControl.ResumeGameMotion();
        var highest = LevelManager.Instance.GetHighestCompletedLevel();

        ConnectShopButtons();
        // Made with the set-up, not on the show's first sound.
        Sounds();
        // The shop's rows and models too, so opening it and turning its pages makes nothing.
        lifeAndShop?.PreparePages();
        _numLives = SaveLoad.GetNumLives();
        _numCrystals = SaveLoad.GetNumCrystals();
        lifeAndShop?.SetLivesQuantity(_numLives, false);
        lifeAndShop?.SetCrystalsQuantity(_numCrystals, false);
        lifeAndShop?.ShowMainItemsDisplay();

        _buttonScales = new Vector3[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is null) continue;
            _buttonScales[i] = buttons[i].transform.localScale;
            buttons[i].SetActive(false);
        }
        // The carts and credits buttons come with the others, so nothing opens over the return show.
        cartsShopButton?.SetActive(false);
        creditsButton?.SetActive(false);
        if (newCartsExclamation is not null)
        {
            _exclamationScale = newCartsExclamation.transform.localScale;
            newCartsExclamation.SetActive(false);
        }

        int count = LevelManager.Instance.LastLevelNumber;
        if (highest is null) highestActiveButton = 0;
        else if (highest.LevelNumber < count) highestActiveButton = highest.LevelNumber;
        else
        {
            highestActiveButton = count - 1;
            _gameFinished = true;
        }
        // Never past the markers the scene has.
        highestActiveButton = Math.Clamp(highestActiveButton, 0, Math.Max(0, levels.Length - 1));
        for (int i = 0; i < levels.Length; i++) levels[i]?.gameObject.SetActive(i <= highestActiveButton);
        // Markers shown now or grown in by the return show get their pips here, not during the show.
        for (int i = 0; i <= highestActiveButton && i < levels.Length; i++) levels[i]?.GetComponent<LevelMarkerStatus>()?.Prepare();
        for (int i = 0; track is not null && i < track.nodes.Length; i++) track.nodes[i]?.gameObject.SetActive(i < highestActiveButton);

        if (!_gameFinished && highestActiveButton < levels.Length)
            levels[highestActiveButton]?.GetComponentInChildren<LevelButton>(true)?.ChangeToWhite();

        var note = LevelManager.Instance.LastPlayedLevelInfo;
        switch (note?.LevelExitType)
        {
            case LevelExitType.FinishedAlreadyCompletedLevel:
                focusLevel = ClampFocus(note.Level.LevelNumber - 1);
                transform.position = GetCamPos(focusLevel);
                normalPointer = false;
                newLevelReached = false;
                Invoke(nameof(ChangeFocusNewLevel), 2.5f);
                break;
            case LevelExitType.FinishedLevelForFirstTime:
                focusLevel = ClampFocus(note.Level.LevelNumber - 1);
                if (highestActiveButton < levels.Length) levels[highestActiveButton]?.gameObject.SetActive(false);
                SetNodeActive(highestActiveButton - 1, false);
                transform.position = GetCamPos(focusLevel);
                normalPointer = false;
                newLevelReached = true;
                // The sparks of the track laid later are made now, with the map's set-up.
                if (mapTrackEffect is not null) ClonePool.Instance.Prewarm(mapTrackEffect, TRACK_SPARKS);
                // The new level's marker invokes the track laying in the show: its operation is looked up now.
                _ = MethodCache.FindCall(GetType(), nameof(ActivateNewTrack));
                Invoke(nameof(ActivateNewLevel), 2.5f);
                Invoke(nameof(ChangeFocusNewLevel), 5.0f);
                break;
            default:
                focusLevel = highest is not null && highest.LevelNumber < count ? ClampFocus(highest.LevelNumber) : 0;
                transform.position = GetCamPos(focusLevel);
                GrowButtons();
                lifeAndShop?.EnableOpenShopButtons();
                break;
        }
        if (mapPointer is not null && focusLevel < levels.Length && levels[focusLevel] is { } marker)
            mapPointer.transform.position = marker.position + new Vector3(0f, 0f, pointerZOffset);
    }

    int ClampFocus(int focus) => Math.Clamp(focus, 0, Math.Max(0, levels.Length - 1));

    void SetNodeActive(int node, bool active)
    {
        if (track is not null && node >= 0 && node < track.nodes.Length) track.nodes[node]?.gameObject.SetActive(active);
    }

    /// <summary>Halfway between the marker's world camera point and the marker, at the map's fixed depth.</summary>
    public Vector3 GetCamPos(int level)
    {
        if (level < 0 || level >= levels.Length || levels[level] is null)
        {
            Log.Error("GetCamPos - level index '" + level + "' has no marker");
            return transform.position;
        }
        var marker = levels[level];
        Vector3 m = marker.position;
        Vector3 c = marker.parent?.Find("CamPos")?.position ?? m;
        return new Vector3(c.X + (m.X - c.X) * 0.5f, c.Y + (m.Y - c.Y) * 0.5f + yOffset, zPosition);
    }

    protected override void Update()
    {
        HandleKeys();
        if (velocity == 0f) return;
        bezierTime += Time.deltaTime * velocity;
        if (bezierTime > 1f)
        {
            bezierTime = 0f;
            velocity = 0f;
            currentNode++;
            Arrive();
        }
        else if (bezierTime < 0f)
        {
            bezierTime = 0f;
            velocity = 0f;
            Arrive();
        }
        PlacePointer();
    }

    void HandleKeys()
    {
        // The options panel takes the keys while it is open.
        if (OptionsScreen.IsOpen) return;
        if (Input.BackPressed)
        {
            // The shop and the credits panel take Escape for themselves; elsewhere it quits.
            if (lifeAndShop is not null && lifeAndShop.TakesBackKey) return;
            if (CreditsShowing) CreditsCloseButton_Clicked();
            else if (Input.BackKeyPressed) Application.Quit();
            return;
        }
        if (lifeAndShop is not null && lifeAndShop.IsShopOpen) return;
        // The pad's arrows and stick move as the arrow keys do, its A as Return.
        int step = Input.MenuStepX;
        if (step < 0 && IsShown(LEFT)) LeftButton();
        else if (step > 0 && IsShown(RIGHT)) RightButton();
        else if (Input.MenuConfirm && IsShown(PLAY)) PlayButton();
    }

    /// <summary>A button counts for the keys only while it is shown at full size, as it would take a click.</summary>
    bool IsShown(int index) => index < buttons.Length && buttons[index] is { } b && b.activeInHierarchy
        && b.transform.localScale.X > 0.5f * _buttonScales[index].X;

    void Arrive()
    {
        if (!normalPointer)
        {
            GrowButtons();
            lifeAndShop?.EnableOpenShopButtons();
            normalPointer = true;
            newLevelReached = false;
        }
        OnFocusedAtLevel();
    }

    void PlacePointer()
    {
        if (mapPointer is null || track is null || track.nodes.Length == 0) return;
        float t = Math.Clamp(bezierTime, 0f, 1f);
        float s = t * t * (3f - 2f * t);
        // The last node has no segment of its own; at t = 0 its curve is the node itself.
        int node = Math.Clamp(currentNode, 0, track.nodes.Length - 1);
        mapPointer.transform.position = track.Interpolate(s, node) + new Vector3(0f, 0f, pointerZOffset);
        // Face along the track, like a cart on it (backwards when travelling left).
        Vector3 d = track.GetTangent(s, node);
        if (d.LengthSquared() > 1e-8f)
        {
            float slope = MathF.Atan2(d.Y, d.X) * Vec.Rad2Deg;
            mapPointer.transform.rotation = velocity < 0f ? Quat.Euler(0f, 180f, -slope) : Quat.Euler(0f, 0f, slope);
        }
    }

    void OnFocusedAtLevel() => Play(playerArrive);

    // The show's sounds play from one kept source (sources are not placed in space, so this sounds
    // the same as a new object per sound, and makes none).
    AudioSource? _sounds;

    void Play(AudioClip? clip)
    {
        if (clip is not null) Sounds().PlayOneShot(clip);
    }

    AudioSource Sounds()
    {
        if (_sounds.Alive()) return _sounds!;
        var go = new GameObject("Map sounds");
        go.transform.SetParent(transform, false);
        _sounds = go.AddComponent<AudioSource>();
        _sounds.playOnAwake = false;
        return _sounds;
    }

    void ChangeFocus(int newFocus, float time, bool showMoveButtonsImmidiately)
    {
        GetComponent<AudioSource>()?.Play();
        currentNode = focusLevel;
        int old = focusLevel;
        focusLevel = ClampFocus(newFocus);
        transform.TweenMove(GetCamPos(focusLevel), time).SetEase(Ease.InOutQuad);
        if (focusLevel < old)
        {
            bezierTime = 1f;
            currentNode--;
            velocity = -speed;
        }
        else if (focusLevel > old)
        {
            bezierTime = 0f;
            velocity = speed;
        }
        if (showMoveButtonsImmidiately) EnableCorrectMoveButtons();
        Play(playerMove);
    }

    public void LeftButton() => ChangeFocus(focusLevel - 1, MOVE_TO_LEVEL_TIME, true);
    public void RightButton() => ChangeFocus(focusLevel + 1, MOVE_TO_LEVEL_TIME, true);

    void EnableCorrectMoveButtons()
    {
        SetButton(LEFT, focusLevel > 0);
        SetButton(RIGHT, focusLevel < highestActiveButton);
    }

    void SetButton(int index, bool active)
    {
        if (index < buttons.Length) buttons[index]?.SetActive(active);
    }

    public void PlayButton()
    {
        Play(tapButton);
        ShrinkButtons();
        Invoke(nameof(EnterLevel), 0.3f);
    }

    public void EnterLevel()
    {
        if (audioEnterLevel is not null)
        {
            var sound = EngineObject.Instantiate(audioEnterLevel, transform.position, Quaternion.Identity);
            EngineObject.DontDestroyOnLoad(sound);
            var clip = sound.GetComponent<AudioSource>()?.clip;
            EngineObject.Destroy(sound, clip?.length ?? 0f);
        }
        LevelManager.Instance.GoToLevel(focusLevel + 1);
    }

    public void MenuButton()
    {
        Play(tapButton);
        ShrinkButtons();
    }

    void GoToMenu() => SceneManager.LoadScene(LevelManager.START_SCREEN);
}
