using System.Collections;

namespace RicketyRails.Game;

/// <summary>The game's side of a review service: one request, run to its end as a timed sequence.</summary>
public interface iReviewRequester
{
    IEnumerator RequestReviews();
}

/// <summary>An asynchronous step of the review service; it completes once, with an error code (0 = none).</summary>
public class ReviewOperation
{
    public bool IsDone { get; private set; }
    public int ErrorCode { get; private set; }

    public void Complete(int errorCode = 0)
    {
        if (IsDone) return;
        ErrorCode = errorCode;
        IsDone = true;
    }
}

/// <summary>The service's permission to show its review question once; carried from the request to the launch.</summary>
public sealed class ReviewTicket;

/// <summary>A review flow request: without error it carries the ticket for the launch.</summary>
public sealed class ReviewFlowRequest : ReviewOperation
{
    public ReviewTicket? Ticket { get; set; }
}

/// <summary>The review service's client object: ask for a review flow, then launch it with the ticket.</summary>
public interface IReviewManager
{
    ReviewFlowRequest RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(ReviewTicket ticket);
}
