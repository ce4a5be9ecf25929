namespace Valtorin.Platform;

/// <summary>How a request or launch of the in-app review ended; the game logs the name and nothing more.</summary>
public enum ReviewErrorCode
{
    NoError,

    /// <summary>There is no window to show the rating sheet in.</summary>
    NoRatingSheet,

    /// <summary>The ticket was used already, or came from another client.</summary>
    InvalidTicket,

    /// <summary>The sheet is already up for another request.</summary>
    SheetBusy,

    ErrorOther,
}
