using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Keeps what it carries fixed in front of the main camera.</summary>
public class TutorialSetup : Component
{
    public Transform? MainCameraTrasform;

    protected override void Start()
    {
        if (MainCameraTrasform is null)
        {
            Log.Error("TutorialSetup - MainCameraTrasform == null on " + gameObject.name);
            return;
        }
        transform.SetParent(MainCameraTrasform, false);
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
    }
}

/// <summary>
/// A help panel in front of the camera: it shows with a sound, pulses its arrow and blinks its
/// screen half for <see cref="delay"/> seconds, then slides up out of view and removes itself.
/// </summary>
public class TutorialOverlay : Component
{
    public const float SLIDE_HEIGHT = 3.0f;
    public const float SLIDE_DURATION = 0.3f;
    public const float PULSE_DURATION = 0.4f;

    public GameObject? arrow;
    public float delay = 4.0f;
    public GameObject? screenSide;
    public AudioClip? slideButtons;
    public AudioClip? startAudio;
    float time;
    bool playedAudio;

    public float Elapsed => time;
    public bool PlayedSlideSound => playedAudio;

    protected override void Start()
    {
        PlayAtCamera(startAudio);
        transform.TweenMoveBy(new Vector3(0f, SLIDE_HEIGHT, 0f), SLIDE_DURATION).SetDelay(delay).SetEase(Ease.InBack).OnComplete(End);
        if (arrow is not null)
        {
            var s = arrow.transform.localScale;
            arrow.transform.TweenScale(new Vector3(s.X, s.Y * 0.5f, s.Z), PULSE_DURATION).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        if (screenSide is not null) Blink(screenSide);
    }

    static void Blink(GameObject side)
    {
        if (side.GetComponent<Graphic>() is { } g) g.TweenAlpha(0f, PULSE_DURATION).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        else if (side.GetComponent<Renderer>() is { } r) r.TweenAlpha(0f, PULSE_DURATION).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        else Log.Warning("TutorialOverlay - screenSide '" + side.name + "' has nothing to fade");
    }

    protected override void Update()
    {
        if (playedAudio) return;
        time += Time.deltaTime;
        if (time > delay)
        {
            PlayAtCamera(slideButtons);
            playedAudio = true;
        }
    }

    static void PlayAtCamera(AudioClip? clip)
    {
        if (clip is null) return;
        var cam = Camera.main;
        AudioSource.PlayClipAtPoint(clip, cam is not null ? cam.transform.position : Vector3.Zero);
    }

    public void End() => Destroy(gameObject);
}

/// <summary>Shows the picture of the controls this platform has: the mouse and keys on a desktop, the finger on a touch screen.</summary>
public class PlatformControlsPicture : Component
{
    public GameObject? touchPicture;
    public GameObject? desktopPicture;

    protected override void Awake()
    {
        bool touch = Application.isMobilePlatform;
        touchPicture?.SetActive(touch);
        desktopPicture?.SetActive(!touch);
    }
}
