using System.Collections;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The title's logo: its two words drop in from larger than life, land with a shake (the first
/// with a thud), then the play image starts to pulse; on the start it fades away.
/// </summary>
public class Logo : Component
{
    public AudioSource? audioSource;
    public AudioClip? logoArriveAudio;
    public AudioClip? moveLogoOffScreenAudio;
    public Image? logoWordImage;
    public Image? logoWoodImage;
    public Image? logoPeakImage;
    public GameObject? playImage;
    public float startTextAnimateScale = 1.1f;
    public float startTextAnimateDuration = 0.6f;
    public float moveOffScreenDuration;
    public float startScaleMultiplier = 3f;
    public float shakeStrength = 1.0f;
    public int shakeVibrato = 10;
    public float shakeRandomness = 90.0f;
    public float logoFadeOutDuration = 0.1f;

    public void MoveLogoIntoPosition(float moveOnScreenDuration, float shakeDuration)
    {
        DropIn(logoWordImage, moveOnScreenDuration, shakeDuration, logoArriveAudio);
        DropIn(logoPeakImage, moveOnScreenDuration, shakeDuration, null);
        logoWordImage?.gameObject.SetActive(true);
        logoPeakImage?.gameObject.SetActive(true);
        StartCoroutine(MovingIntoPosition(moveOnScreenDuration + shakeDuration * 0.5f));
    }

    void DropIn(Image? piece, float moveOnScreenDuration, float shakeDuration, AudioClip? landing)
    {
        if (piece is null)
        {
            Log.Error("Logo - a logo piece is not set on " + gameObject.name);
            return;
        }
        var t = piece.transform;
        Vector3 s = t.localScale;
        t.localScale = s * startScaleMultiplier;
        t.TweenScale(s, moveOnScreenDuration).SetEase(Ease.Linear).OnComplete(() =>
        {
            t.TweenShakePosition(shakeDuration, shakeStrength * GameOptions.Current.ShakeScale, shakeVibrato, shakeRandomness, fadeOut: true);
            if (landing is not null) audioSource?.PlayOneShot(landing);
        });
    }

    public IEnumerator MovingIntoPosition(float moveOnScreenDuration)
    {
        yield return new WaitForSeconds(moveOnScreenDuration);
        if (playImage is null) yield break;
        playImage.SetActive(true);
        playImage.transform.TweenScale(startTextAnimateScale, startTextAnimateDuration).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);
    }

    public void MoveLogoOffScreen()
    {
        playImage?.SetActive(false);
        if (moveLogoOffScreenAudio is not null) audioSource?.PlayOneShot(moveLogoOffScreenAudio);
        logoWordImage?.TweenAlpha(0f, logoFadeOutDuration);
        logoPeakImage?.TweenAlpha(0f, logoFadeOutDuration);
    }

    public void HideLogo()
    {
        logoWordImage?.gameObject.SetActive(false);
        logoPeakImage?.gameObject.SetActive(false);
        playImage?.SetActive(false);
    }
}
