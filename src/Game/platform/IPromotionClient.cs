using Valtorin.Engine.Net;

namespace Valtorin.Platform;

/// <summary>How the cross-promotion reaches the publisher's web site: the host it was configured with and GET
/// requests with the fetcher's rules (policy-checked address, time limit, size cap, atomic downloads, an outcome
/// that never faults). Any thread.</summary>
public interface IPromotionClient
{
    /// <summary>The promotion host: an https origin (or http on this machine) without a trailing slash; "" when
    /// none is configured.</summary>
    string Host { get; }

    Task<FetchResult> GetBytes(FetchRequest request, CancellationToken token);

    /// <summary>The body into <paramref name="path"/> through a temporary file renamed into place; an existing file
    /// is left as it was on any failure.</summary>
    Task<FetchResult> DownloadToFile(FetchRequest request, string path, CancellationToken token);
}
