/*
 * Runs one button's press animation, click and show or hide. The pointer handlers play and stop an
 * optional animation, and a click plays its sound before invoking onClickAction. ShowAndPunchScale
 * first goes through ResetMainScaleAndTween, so a pop starts from the scale held in
 * _originalScale. The animation, parent and audio references may be null and are checked where
 * they are used.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A button that plays a press animation while held, a sound and its action when clicked, and pops
/// (a scale punch in unscaled time, so it also pops while the game is paused) when shown.
/// </summary>
public class AnimatedButton : Component
{
    public const float PUNCH_SCALE_BY = 0.15f;
    public const float PUNCH_SCALE_DURATION = 0.5f;
    public const int PUNCH_SCALE_VIBRATO = 8;

    public AnimationPlayer? animationComponent;
    public GameObject? parentGameObject;
    public UiEvent onClickAction = new();
    public AudioClip? onClickAudio;
    public AudioClip? onShowAudio;
    public AudioSource? audioSource;

    Vector3 _animationTransformOriginalSize = Vector3.One;
    protected Tween? _tweener;
    /// <summary>
    /// Serialized, so a value that is already present wins: Awake and OriginalScale capture the
    /// current scale only while this is null.
    /// </summary>
    [Serialize] Vector3? _originalScale;

    protected override void Awake() => _originalScale ??= transform.localScale;

    protected override void Start()
    {
        if (animationComponent is not null) _animationTransformOriginalSize = animationComponent.transform.localScale;
        if (audioSource is not null) audioSource.ignoreListenerPause = true;
    }

    protected Vector3 OriginalScale
    {
        get
        {
            // Captures on demand too, for a caller that needs the scale before Awake has run.
            _originalScale ??= transform.localScale;
            return _originalScale.Value;
        }
    }

    public void OnPointerDown()
    {
        if (animationComponent is null) return;
        animationComponent.enabled = true;
        animationComponent.Play();
    }

    public void OnPointerUp()
    {
        if (animationComponent is null) return;
        animationComponent.Stop();
        // The clip can be stopped midway, so the size noted in Start is put back by hand.
        animationComponent.transform.localScale = _animationTransformOriginalSize;
        animationComponent.enabled = false;
    }

    public void OnPointerClick()
    {
        if (onClickAudio is not null) audioSource?.PlayOneShot(onClickAudio);
        onClickAction.Invoke();
    }

    public void ClearOnClickAction() => onClickAction.RemoveAllListeners();

    protected void ResetMainScaleAndTween()
    {
        _tweener?.Kill();
        _tweener = null;
        transform.localScale = OriginalScale;
    }

    /// <summary>Shows the button with a pop; false when it could not be shown (for instance it was destroyed).</summary>
    public bool ShowAndPunchScale()
    {
        try
        {
            if (IsDestroyed) return false;
            ResetMainScaleAndTween();
            (parentGameObject ?? gameObject).SetActive(true);
            // At an original scale of 2 the punch is 2 * 0.15 = 0.3. Without the reset above, it
            // would be measured from a half-finished pop.
            _tweener = transform.TweenPunchScale(transform.localScale * PUNCH_SCALE_BY, PUNCH_SCALE_DURATION, PUNCH_SCALE_VIBRATO, 1f).SetUnscaled();
            if (onShowAudio is not null) audioSource?.PlayOneShot(onShowAudio);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            return false;
        }
    }

    public void Hide()
    {
        // Switches off the same object that ShowAndPunchScale switches on: the parent if set,
        // otherwise the button itself.
        if (parentGameObject is not null) parentGameObject.SetActive(false);
        else if (!IsDestroyed) gameObject.SetActive(false);
    }
}
