using System.Text;
using System.Text.Json;
using Valtorin.Engine.Net;
using Valtorin.Engine.Settings;

namespace Valtorin.Platform;

/// <summary>
/// The desktop ads client: house ads. A load picks the next built-in card of the attached surface, or, with an
/// ad server (<see cref="HouseAdsOptions.Host"/>), asks it for one: <c>GET {host}/ads/{format}?unit={unit}</c>
/// answers 200 with a card's JSON (<see cref="HouseAdCard"/>) or 204 for no fill; anything else, a timeout or a
/// card that does not check out is a load error. Offline, "no fill" (the option or the settings key
/// <see cref="NoFillKey"/> at 1) and a placeholder unit fail the load too, as a real network's would. The work runs
/// off the frame thread; completions run there as well, and the caller hands them to the frame thread.
/// </summary>
public sealed class HouseAdsClient : IAdsClient, IDisposable
{
    /// <summary>Settings key: 1 makes every load end in no fill.</summary>
    public const string NoFillKey = "HouseAdsNoFill";

    /// <summary>The largest answer an ad server may send.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    private const string BuiltInAdapter = "Valtorin.HouseAds.BuiltInCards";
    private const string ServerAdapter = "Valtorin.HouseAds.AdServer";

    private readonly HouseAdsOptions options;
    private readonly IReachability reachability;
    private SettingsStore? settings;
    private readonly WebFetcher fetcher;
    private readonly CancellationTokenSource stop = new();
    private int nextCard;
    private int responses;

    public HouseAdsClient(HouseAdsOptions options, IReachability reachability, WebFetcher? fetcher = null)
    {
        this.options = options;
        this.reachability = reachability;
        this.fetcher = fetcher ?? WebFetcher.Shared;
    }

    public AppStateNotifier AppStateNotifier { get; } = new();

    public IAdSurface? Surface { get; private set; }

    public void AttachScene(IAdSurface surface, SettingsStore settings)
    {
        Surface = surface;
        this.settings = settings;
    }

    public void Initialize(Action? completed = null) => completed?.Invoke();

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> completed) =>
        Start(AdFormat.Interstitial, unitId, (ad, error) => completed(ad, error));

    public void LoadAppOpen(string unitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed) =>
        Start(AdFormat.AppOpen, unitId, (ad, error) => completed(ad, error));

    /// <summary>Ends loads still under way; their completions then report a network error.</summary>
    public void Dispose()
    {
        stop.Cancel();
    }

    private void Start(AdFormat format, string unitId, Action<HouseAd?, AdError?> completed)
    {
        // Settings are the frame thread's: read here, before the work leaves it.
        bool noFill = options.NoFill || (settings?.GetInt(NoFillKey) ?? 0) == 1;
        int card = nextCard++;
        int response = ++responses;
        CancellationToken token = stop.Token;
        _ = Task.Run(async () =>
        {
            (HouseAd? ad, AdError? error) outcome;
            try
            {
                outcome = await Load(format, unitId, noFill, card, response, token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                outcome = (null, new AdError(AdError.NetworkError, "The ad could not be loaded: " + e.Message));
            }
            completed(outcome.ad, outcome.error);
        });
    }

    private async Task<(HouseAd?, AdError?)> Load(AdFormat format, string unitId, bool noFill, int card, int response, CancellationToken token)
    {
        if (string.IsNullOrWhiteSpace(unitId) || unitId is "unused" or "Unused")
        {
            return (null, new AdError(AdError.NotReady, $"The ad unit \"{unitId}\" is not one of ours."));
        }
        if (reachability.Current == NetReachability.NotReachable)
        {
            return (null, new AdError(AdError.NetworkError, "No internet connection."));
        }
        if (noFill)
        {
            return (null, NoFill(response));
        }
        IAdSurface? surface = Surface;
        if (options.Host == null)
        {
            if (surface == null || surface.Cards.Count == 0)
            {
                return (null, NoFill(response));
            }
            HouseAdCard c = surface.Cards[card % surface.Cards.Count];
            return (new HouseAd(format, c, Info(response, BuiltInAdapter, c.Id), surface), null);
        }
        string url = options.Host.TrimEnd('/') + "/ads/" + (format == AdFormat.Interstitial ? "interstitial" : "app_open")
            + "?unit=" + Uri.EscapeDataString(unitId);
        FetchResult answer = await fetcher.GetBytes(new FetchRequest(url) { TimeLimit = options.TimeLimit, MaxBytes = MaxAnswerBytes }, token)
            .ConfigureAwait(false);
        if (answer.IsOk && answer.HttpCode == 204)
        {
            return (null, NoFill(response));
        }
        if (!answer.IsOk)
        {
            return (null, new AdError(AdError.NetworkError, "The ad server failed: " + answer, Info(response, ServerAdapter, "")));
        }
        HouseAdCard? served = ParseCard(answer.Bytes ?? Array.Empty<byte>(), out string? problem);
        if (served == null)
        {
            return (null, new AdError(AdError.NetworkError, "The ad server's answer is not a card: " + problem, Info(response, ServerAdapter, "")));
        }
        return (new HouseAd(format, served, Info(response, ServerAdapter, served.Id), surface), null);
    }

    private static HouseAdCard? ParseCard(byte[] body, out string? problem)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(Encoding.UTF8.GetString(body));
            return HouseAdCard.Parse(doc.RootElement, out problem);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static AdError NoFill(int response) =>
        new(AdError.NoFill, "No fill.", Info(response, BuiltInAdapter, ""));

    private static AdResponseInfo Info(int response, string adapter, string card) =>
        new("house-" + response.ToString(System.Globalization.CultureInfo.InvariantCulture), adapter, card);
}
