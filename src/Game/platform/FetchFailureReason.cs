namespace Valtorin.Platform;

/// <summary>Why the last remote-configuration fetch failed, if it did.</summary>
public enum FetchFailureReason
{
    None,

    /// <summary>The service asked us to wait (an answer 429 with Retry-After); see <see cref="RemoteFetchInfo.ThrottledEndTime"/>.</summary>
    Throttled,

    Error,
}
