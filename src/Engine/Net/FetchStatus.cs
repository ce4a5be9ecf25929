namespace Valtorin.Engine.Net;

/// <summary>How a fetch ended. Everything but <see cref="Ok"/> is a failure, with its reason in
/// <see cref="FetchResult.Error"/>.</summary>
public enum FetchStatus
{
    Ok,

    /// <summary>The address (or a redirect's) is one the game does not fetch from; nothing was sent.</summary>
    Refused,

    /// <summary>The name did not resolve, or no connection could be made.</summary>
    CantConnect,

    /// <summary>The secure connection failed, for one an invalid or untrusted certificate.</summary>
    TlsFailed,

    /// <summary>The server answered with a status other than success; see <see cref="FetchResult.HttpCode"/>.</summary>
    HttpError,

    /// <summary>The body is longer than the request's cap (declared or counted while reading).</summary>
    TooLarge,

    /// <summary>The request's time limit passed.</summary>
    TimedOut,

    /// <summary>The owner cancelled it.</summary>
    Canceled,

    TooManyRedirects,

    /// <summary>The connection broke or the answer was malformed (for one, dropped in the middle of the body).</summary>
    Broken,

    /// <summary>A local file could not be read (a <c>file:</c> address) or written (a download).</summary>
    FileError,
}
