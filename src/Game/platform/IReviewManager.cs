namespace Valtorin.Platform;

/// <summary>One client of the in-app review service. Its tasks never fault: every ending is a value. They may end
/// on any thread; a timed sequence that yields them resumes on the frame thread.</summary>
public interface IReviewManager
{
    /// <summary>Asks for a review flow: a ticket, or an error code.</summary>
    Task<ReviewRequest> RequestReviewFlowAsync();

    /// <summary>Launches the flow the ticket allows; ends when the flow is over (whether or not the player rated,
    /// which the game is not told).</summary>
    Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewTicket ticket);
}
