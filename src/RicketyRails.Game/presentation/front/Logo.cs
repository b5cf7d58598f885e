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

    // The drop-in's landings and its wait for the play image, made before the title shows so its
    // animation makes no garbage while it plays.
    Action? _wordLanded, _peakLanded;
    float _shakeDuration;
    IEnumerator? _showPlay;
    float _showPlayAfter = float.NaN;

    /// <summary>Makes ahead what <see cref="MoveLogoIntoPosition"/> with these durations needs.</summary>
    public void Prepare(float moveOnScreenDuration, float shakeDuration)
    {
        _wordLanded ??= () => Land(logoWordImage, logoArriveAudio);
        _peakLanded ??= () => Land(logoPeakImage, null);
        _showPlayAfter = moveOnScreenDuration + shakeDuration * 0.5f;
        _showPlay = ShowPlay(new WaitForSeconds(_showPlayAfter));
    }

    public void MoveLogoIntoPosition(float moveOnScreenDuration, float shakeDuration)
    {
        if (_showPlay is null || _showPlayAfter != moveOnScreenDuration + shakeDuration * 0.5f) Prepare(moveOnScreenDuration, shakeDuration);
        _shakeDuration = shakeDuration;
        DropIn(logoWordImage, moveOnScreenDuration, _wordLanded!);
        DropIn(logoPeakImage, moveOnScreenDuration, _peakLanded!);
        logoWordImage?.gameObject.SetActive(true);
        logoPeakImage?.gameObject.SetActive(true);
        var showPlay = _showPlay!;
        // Made afresh for a later drop-in; this one is used up.
        _showPlay = null;
        RunCoroutine(showPlay);
    }

    void DropIn(Image? piece, float moveOnScreenDuration, Action landed)
    {
        if (piece is null)
        {
            Log.Error("Logo - a logo piece is not set on " + gameObject.name);
            return;
        }
        var t = piece.transform;
        Vector3 s = t.localScale;
        t.localScale = s * startScaleMultiplier;
        t.TweenScale(s, moveOnScreenDuration).SetEase(Ease.Linear).OnComplete(landed);
    }

    void Land(Image? piece, AudioClip? landing)
    {
        piece?.transform.TweenShakePosition(_shakeDuration, shakeStrength * GameOptions.Current.ShakeScale, shakeVibrato, shakeRandomness, fadeOut: true);
        if (landing is not null) audioSource?.PlayOneShot(landing);
    }

    public IEnumerator MovingIntoPosition(float moveOnScreenDuration) => ShowPlay(new WaitForSeconds(moveOnScreenDuration));

    IEnumerator ShowPlay(WaitForSeconds wait)
    {
        yield return wait;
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
