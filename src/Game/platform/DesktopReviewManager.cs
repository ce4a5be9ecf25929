using Valtorin.Engine.Logging;

namespace Valtorin.Platform;

/// <summary>One client of the desktop review service: the request looks on a worker for an earlier rating and a
/// sheet to show; the launch shows the sheet (frame thread) and ends when it is submitted or closed.</summary>
public sealed class DesktopReviewManager : IReviewManager
{
    private readonly DesktopReviewService service;
    private bool ratedBefore;

    internal DesktopReviewManager(DesktopReviewService service)
    {
        this.service = service;
    }

    public Task<ReviewRequest> RequestReviewFlowAsync() => Task.Run(() =>
    {
        ratedBefore = service.KeptStars() != null;
        return service.Sheet == null ? ReviewRequest.Refused(ReviewErrorCode.NoRatingSheet) : ReviewRequest.Granted(new ReviewTicket(this));
    });

    /// <summary>Frame thread: it may show the sheet.</summary>
    public Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewTicket ticket)
    {
        if (ticket.Issuer != this || ticket.Used)
        {
            return Task.FromResult(ReviewErrorCode.InvalidTicket);
        }
        ticket.Used = true;
        if (ratedBefore)
        {
            Log.Info("review service: rated before; the sheet is not shown again");
            return Task.FromResult(ReviewErrorCode.NoError);
        }
        IRatingSheet? sheet = service.Sheet;
        if (sheet == null)
        {
            return Task.FromResult(ReviewErrorCode.NoRatingSheet);
        }
        if (sheet.IsOpen)
        {
            return Task.FromResult(ReviewErrorCode.SheetBusy);
        }
        var done = new TaskCompletionSource<ReviewErrorCode>(TaskCreationOptions.RunContinuationsAsynchronously);
        sheet.Ask(stars =>
        {
            if (stars < 1)
            {
                Log.Info("review service: the sheet was closed without a rating");
                done.SetResult(ReviewErrorCode.NoError);
                return;
            }
            Log.Info($"review service: rated {stars} of 5");
            Task.Run(() =>
            {
                service.Keep(Math.Min(stars, 5));
                done.SetResult(ReviewErrorCode.NoError);
            });
        });
        return done.Task;
    }
}
