using System.Collections;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Runs the title screen: the camera sways over the scenery while the logo drops in; once it has
/// landed the start button wakes, and a click (or Return or Space on a keyboard) fades the screen
/// out, turns the camera away and hands over to the level catalogue. Escape quits at any moment.
/// </summary>
public class SplashScreenControl : Component
{
    public Logo? logo;
    public float waitToStartTime = 0.7f;
    public Image? fadeOutImage;
    public float fadeOutDuration = 1f;
    public Transform? cameraTransform;
    public Vector3 endCameraRotationTarget;
    public float endCameraRotateDuration = 1f;
    public Vector3 idleCameraRotationTarget;
    public float idleCameraRotateDuration = 4f;
    public float moveOnScreenDuration = 0.4f;
    public float moveOnScreenSkakeDuration = 0.6f;
    public Button? startButton;
    /// <summary>Shown only where there is a keyboard and a window to close (not on touch platforms).</summary>
    public GameObject? quitButton;

    bool _starting;

    protected override void Start()
    {
        AudioListener.pause = false;
        if (quitButton is not null) quitButton.SetActive(!Application.isMobilePlatform);
        logo?.HideLogo();
        StartIdleCameraAnimation();
        AddOptionsButton();
        // The logo's drop-in and the wait for the button are made now, so the title makes no garbage as it plays.
        logo?.Prepare(moveOnScreenDuration, moveOnScreenSkakeDuration);
        _buttonWakes = ButtonWakes(new WaitForSeconds(moveOnScreenDuration + moveOnScreenSkakeDuration));
        StartCoroutine(WaitToStart());
    }

    IEnumerator? _buttonWakes;

    protected override void Update()
    {
        // The options panel takes the keys while it is open.
        if (OptionsScreen.IsOpen) return;
        if (Input.GetKeyDown("escape"))
        {
            Application.Quit();
            return;
        }
        // A keyboard starts the game as a click on the button would, once the button is awake.
        if (!_starting && startButton is { enabled: true } && (Input.GetKeyDown("return") || Input.GetKeyDown("space") || Input.GetKeyDown("pad a") || Input.GetKeyDown("pad start")))
            StartButton_Clicked();
    }

    public IEnumerator WaitToStart()
    {
        yield return new WaitForSeconds(waitToStartTime);
        logo?.MoveLogoIntoPosition(moveOnScreenDuration, moveOnScreenSkakeDuration);
        var wakes = _buttonWakes ?? MovingIntoPosition(moveOnScreenDuration + moveOnScreenSkakeDuration);
        _buttonWakes = null;
        RunCoroutine(wakes);
    }

    public IEnumerator MovingIntoPosition(float waitDuration) => ButtonWakes(new WaitForSeconds(waitDuration));

    IEnumerator ButtonWakes(WaitForSeconds wait)
    {
        yield return wait;
        if (startButton is not null && !_starting) startButton.enabled = true;
    }

    public void StartIdleCameraAnimation()
    {
        cameraTransform?.TweenRotate(idleCameraRotationTarget, idleCameraRotateDuration).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    public void EndIdleCameraAnimation()
    {
        if (cameraTransform is not null) Tween.KillAll(cameraTransform);
    }

    public void DisableButtons()
    {
        if (startButton is not null) startButton.enabled = false;
    }

    public void StartButton_Clicked()
    {
        // The button is disabled at once, but a key and a click in one frame must not start twice.
        if (_starting) return;
        _starting = true;
        Log.Info("StartButton_Clicked");
        EndIdleCameraAnimation();
        DisableButtons();
        logo?.MoveLogoOffScreen();
        fadeOutImage?.TweenAlpha(1f, fadeOutDuration);
        cameraTransform?.TweenLocalRotate(endCameraRotationTarget, endCameraRotateDuration).SetEase(Ease.InOutQuad);
        StartCoroutine(Starting());
    }

    public void QuitButton_Clicked() => Application.Quit();

    public void OptionsButton_Clicked() => OptionsScreen.Open();

    /// <summary>The options button's size: its picture is painted ahead, while the window opens (see <see cref="FrontContent"/>).</summary>
    internal static readonly System.Numerics.Vector2 OptionsButtonSize = new(170f, 72f);

    void AddOptionsButton()
    {
        // The kit builds detached; the scene gets a copy.
        var template = UiKit.CanvasObject("TitleOptions", 15);
        UiKit.Button(template.transform, "OptionsButton", "Options", UiKit.Icon.None, UiKit.Cool, new System.Numerics.Vector2(28f, 28f),
            OptionsButtonSize, gameObject, nameof(OptionsButton_Clicked), new System.Numerics.Vector2(0f, 0f), 28);
        Instantiate(template);
        Destroy(template);
    }

    public IEnumerator Starting()
    {
        yield return new WaitForSeconds(fadeOutDuration);
        Log.Info("Starting - moved off screen");
        LevelManager.Instance.LoadFromSpashScreen();
    }
}
