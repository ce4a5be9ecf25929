namespace Valtorin.Engine.Net;

/// <summary>The connectivity test over <see cref="WebFetcher"/>: a GET whose body is not read. True for an
/// answer with a success status (after redirects); false for no connection, a refused address or an error status.
/// The request sets no limit of its own beyond a generous one standing in for the platform's network timeouts.</summary>
public sealed class WebConnectivityCheck : IConnectivityCheck
{
    public static readonly TimeSpan PlatformTimeout = TimeSpan.FromSeconds(30);

    private readonly WebFetcher fetcher;

    public WebConnectivityCheck(WebFetcher? fetcher = null)
    {
        this.fetcher = fetcher ?? WebFetcher.Shared;
    }

    public async Task<bool> Request(string address, CancellationToken cancel = default)
    {
        FetchResult r = await fetcher.GetBytes(new FetchRequest(address) { HeadersOnly = true, TimeLimit = PlatformTimeout }, cancel).ConfigureAwait(false);
        return r.IsOk;
    }
}
