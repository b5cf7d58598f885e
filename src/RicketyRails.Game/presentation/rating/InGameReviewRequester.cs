using System.Collections;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Runs one review request in two steps: ask the service for a review flow and, if it granted one,
/// launch it and wait until its question has been answered or dismissed. A refusal ends the request
/// silently: the game goes on either way and never learns the answer.
/// </summary>
public sealed class InGameReviewRequester : iReviewRequester
{
    readonly Func<IReviewManager> _createManager;
    IReviewManager? _reviewManager;
    ReviewTicket? _playReviewInfo;

    public InGameReviewRequester(Func<IReviewManager> createManager) => _createManager = createManager;

    /// <summary>The ticket held between the two steps (null before the grant and after the launch).</summary>
    public ReviewTicket? PendingTicket => _playReviewInfo;

    public IEnumerator RequestReviews()
    {
        _reviewManager = _createManager();
        var request = _reviewManager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        if (request.ErrorCode != 0 || request.Ticket is null) yield break;
        _playReviewInfo = request.Ticket;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        while (!launch.IsDone) yield return null;
        _playReviewInfo = null;
    }
}

/// <summary>
/// The desktop's review service: there is no store here, so the review question is a small
/// in-game dialog ("Enjoying the game?"). Nothing is sent anywhere and nothing is stored; the launch
/// completes when the player answers or dismisses it. Without the dialog's template the request
/// is refused, as a store refuses when it cannot show its own.
/// </summary>
public sealed class InGameReviewManager : IReviewManager
{
    public const string DIALOG_PATH = "Front/ReviewDialog";
    public const int ERROR_UNAVAILABLE = -1;

    readonly string _dialogPath;

    public InGameReviewManager(string dialogPath = DIALOG_PATH) => _dialogPath = dialogPath;

    public ReviewFlowRequest RequestReviewFlow()
    {
        var request = new ReviewFlowRequest();
        if (Resources.Load<GameObject>(_dialogPath) is null) request.Complete(ERROR_UNAVAILABLE);
        else
        {
            request.Ticket = new ReviewTicket();
            request.Complete();
        }
        return request;
    }

    public ReviewOperation LaunchReviewFlow(ReviewTicket ticket)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        var launch = new ReviewOperation();
        var template = Resources.Load<GameObject>(_dialogPath);
        var dialog = template is null ? null : EngineObject.Instantiate(template).GetComponent<ReviewDialog>();
        if (dialog is null)
        {
            launch.Complete(ERROR_UNAVAILABLE);
            return launch;
        }
        // The question outlives the level's end, as a store's own dialog would.
        EngineObject.DontDestroyOnLoad(dialog.gameObject);
        dialog.Open(launch);
        return launch;
    }
}
