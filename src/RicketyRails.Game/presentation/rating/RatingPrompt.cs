using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The one-time request for a rating: a small panel that opens sideways with a rate button and a
/// close button. Rating hands over to the review service (on the desktop, an in-game question
/// that sends and stores nothing); either way the panel closes and the closing action runs once.
/// </summary>
public class RatingPrompt : Component
{
    public RectTransform? mainCanvasRectTransform;
    public float showDuration = 0.3f;
    public float hideDuration = 0.2f;

    /// <summary>Makes the review service's client for each request; the in-game question when unset.</summary>
    [NonSerializedField] public Func<IReviewManager>? reviewManagerFactory;

    Action? _onClosed;
    Action? _finishedHide;
    bool _hiding;

    protected override void Awake() => _finishedHide = FinishedHide;

    public void Show(Action? onClosed)
    {
        _onClosed = onClosed;
        _hiding = false;
        gameObject.SetActive(true);
        if (mainCanvasRectTransform is null) return;
        var t = mainCanvasRectTransform.transform;
        float s = t.localScale.X;
        t.localScale = new System.Numerics.Vector3(0f, t.localScale.Y, t.localScale.Z);
        t.TweenScaleX(s, showDuration);
    }

    public void Hide()
    {
        // A second press while closing must not close (and call back) twice.
        if (_hiding) return;
        _hiding = true;
        if (mainCanvasRectTransform is null)
        {
            FinishedHide();
            return;
        }
        mainCanvasRectTransform.transform.TweenScaleX(0f, hideDuration).OnComplete(_finishedHide ??= FinishedHide);
    }

    public void FinishedHide()
    {
        gameObject.SetActive(false);
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }

    public void RateButton_Clicked()
    {
        if (_hiding) return;
        // The review service is asked only when the player chooses to rate.
        iReviewRequester requester = new InGameReviewRequester(reviewManagerFactory ?? (() => new InGameReviewManager()));
        StartCoroutine(requester.RequestReviews());
        Hide();
    }

    public void CloseButton_Clicked() => Hide();
}
