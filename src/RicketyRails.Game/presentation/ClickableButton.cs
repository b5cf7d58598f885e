/*
 * Pops a shop button into view with a brief punch of its scale and an optional sound, and tells
 * the caller by a bool whether that worked.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The lighter button of the shop's rows: it only pops when shown (its rows are fresh clones each time).</summary>
public class ClickableButton : Component
{
    public const float PUNCH_SCALE_BY = 0.05f;
    public const float PUNCH_SCALE_DURATION = 0.5f;
    public const int PUNCH_SCALE_VIBRATO = 8;

    public Button? button;
    public AudioClip? _onShowAudio;
    public AudioSource? audioSource;

    protected override void Start()
    {
        // Lets the show sound play even while the audio listener is paused.
        if (audioSource is not null) audioSource.ignoreListenerPause = true;
    }

    public bool ShowAndPunchScale()
    {
        try
        {
            if (IsDestroyed) return false;
            gameObject.SetActive(true);
            // The punch is a share of the current scale, so a scale of 2 gives 0.1; unscaled time
            // keeps it moving when game time is stopped.
            transform.TweenPunchScale(transform.localScale * PUNCH_SCALE_BY, PUNCH_SCALE_DURATION, PUNCH_SCALE_VIBRATO, 1f).SetUnscaled();
            if (_onShowAudio is not null) audioSource?.PlayOneShot(_onShowAudio);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            // These three exception types become a plain false; others still reach the caller.
            return false;
        }
    }

    public void Hide() => gameObject.SetActive(true);
}
