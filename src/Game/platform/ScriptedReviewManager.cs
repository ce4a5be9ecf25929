/*
 * Plays a review client whose answers are given by hand: a flow call counts itself and returns an
 * unfinished task, which EndRequest or EndLaunch finishes later. Only the latest request and the
 * latest launch are held, so the flow call must come before its End call.
 */
namespace Valtorin.Platform;

/// <summary>One scripted review client: its request and launch end when the test says.</summary>
public sealed class ScriptedReviewManager : IReviewManager
{
    private TaskCompletionSource<ReviewRequest>? request;
    private TaskCompletionSource<ReviewErrorCode>? launch;

    public int Requests { get; private set; }

    public int Launches { get; private set; }

    public ReviewTicket? LaunchedWith { get; private set; }

    public Task<ReviewRequest> RequestReviewFlowAsync()
    {
        Requests++;
        // Code awaiting the task is queued instead of running inside SetResult, so it does not run
        // nested in EndRequest.
        request = new TaskCompletionSource<ReviewRequest>(TaskCreationOptions.RunContinuationsAsynchronously);
        return request.Task;
    }

    public Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewTicket ticket)
    {
        Launches++;
        LaunchedWith = ticket;
        launch = new TaskCompletionSource<ReviewErrorCode>(TaskCreationOptions.RunContinuationsAsynchronously);
        return launch.Task;
    }

    /// <summary>Ends the pending request with a ticket of this client, or with <paramref name="error"/>.</summary>
    public ReviewTicket? EndRequest(ReviewErrorCode error = ReviewErrorCode.NoError)
    {
        ReviewTicket? ticket = error == ReviewErrorCode.NoError ? new ReviewTicket(this) : null;
        Pending(request).SetResult(ticket != null ? ReviewRequest.Granted(ticket) : ReviewRequest.Refused(error));
        return ticket;
    }

    public void EndLaunch(ReviewErrorCode error = ReviewErrorCode.NoError) => Pending(launch).SetResult(error);

    /// <summary>
    /// Throws both before any flow call and after the task has ended, so ending the same one twice
    /// is an error.
    /// </summary>
    private static TaskCompletionSource<T> Pending<T>(TaskCompletionSource<T>? source) =>
        source is { Task.IsCompleted: false } ? source : throw new InvalidOperationException("nothing is pending");
}
