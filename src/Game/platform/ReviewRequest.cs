namespace Valtorin.Platform;

/// <summary>The outcome of a review request: a ticket, or the error code why there is none.</summary>
public readonly record struct ReviewRequest(ReviewTicket? Ticket, ReviewErrorCode Error)
{
    public static ReviewRequest Granted(ReviewTicket ticket) => new(ticket, ReviewErrorCode.NoError);

    public static ReviewRequest Refused(ReviewErrorCode error) => new(null, error);
}
