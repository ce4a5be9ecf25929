namespace Valtorin.Platform;

/// <summary>The remote-configuration client's last-fetch information. Times are local times
/// (<see cref="DateTime.MinValue"/> before any fetch or throttle).</summary>
public readonly record struct RemoteFetchInfo(LastFetchStatus Status, FetchFailureReason Reason, DateTime ThrottledEndTime, DateTime FetchTime)
{
    /// <summary>Before the first fetch ends.</summary>
    public static RemoteFetchInfo None => new(LastFetchStatus.Pending, FetchFailureReason.None, DateTime.MinValue, DateTime.MinValue);
}
