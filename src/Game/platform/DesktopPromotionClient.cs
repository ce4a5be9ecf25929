using Valtorin.Engine.Logging;
using Valtorin.Engine.Net;

namespace Valtorin.Platform;

/// <summary>The cross-promotion's requests over the real network, from <c>--promo-host URL</c> or the setting
/// <see cref="HostSetting"/>.</summary>
public sealed class DesktopPromotionClient : IPromotionClient
{
    /// <summary>The settings key that holds the promotion host when no <c>--promo-host</c> is given.</summary>
    public const string HostSetting = "PromotionHost";

    public DesktopPromotionClient(string? host)
    {
        Host = NormalizeHost(host, out string? problem) ?? "";
        if (problem != null)
        {
            Log.Warning($"cross-promotion: the promotion host \"{host}\" is not used: {problem}");
        }
    }

    public string Host { get; }

    public Task<FetchResult> GetBytes(FetchRequest request, CancellationToken token) => WebFetcher.Shared.GetBytes(request, token);

    public Task<FetchResult> DownloadToFile(FetchRequest request, string path, CancellationToken token) =>
        WebFetcher.Shared.DownloadToFile(request, path, token);

    /// <summary>The host without trailing slashes, or null (with the reason, unless it was simply not given) when it
    /// is empty or not an address the game may fetch from (https, or http to this machine), or carries a query.</summary>
    public static string? NormalizeHost(string? host, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(host))
        {
            return null;
        }
        string trimmed = host.Trim().TrimEnd('/');
        UrlCheck check = UrlPolicy.Check(trimmed, allowFile: false);
        if (!check.Allowed)
        {
            problem = check.Reason;
            return null;
        }
        if (trimmed.Contains('?') || trimmed.Contains('#'))
        {
            problem = "a host address has no query or fragment";
            return null;
        }
        return trimmed;
    }
}
