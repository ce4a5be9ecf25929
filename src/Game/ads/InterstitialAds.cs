using Valtorin;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Platform;

/// <summary>
/// The interstitial between games: it holds one loaded ahead and shows it when the end menu opens; the ad's close
/// loads the next. A load under way refuses a new request, and an ad on screen is never released by one (its
/// close asks again). Before any show it drops the app-open controller's held ad. Switched on when the launch
/// sequence ends; one instance. Load completions are posted to the frame thread.
/// </summary>
public sealed class InterstitialAds : Component
{
    public static InterstitialAds? instance;

    public string AndroidInterstitialAdUnitId = "house/end-menu-interstitial";
    public string IosInterstitialAdUnitId = "unused";
    public string NoAdsPlayerPreference = "NoAds";
    public AdShowType adShowType = AdShowType.Release;
    public AdRequestStatus adRequestStatus = AdRequestStatus.OnStart;
    public IInterstitialAd? interstitial;

    // The service, set by the scene.
    public IAdsClient? ads;

    private IInterstitialAd? onScreen;

    // Made once, so that a load, a show and a close make no garbage on the frame thread: one load is under way at a
    // time, and its result waits in these two fields until the frame takes it.
    private readonly Action<IInterstitialAd?, AdError?> loadCompleted;
    private readonly Action takeLoaded;
    private IInterstitialAd? loadedAd;
    private AdError? loadError;
    private readonly Action<AdValue> onPaid;
    private readonly Action onImpression;
    private readonly Action onClicked;
    private readonly Action onOpened;
    private readonly Action onClosed;
    private readonly Action<AdError> onFailed;
    private readonly LogLine line = new();

    public InterstitialAds()
    {
        loadCompleted = (ad, error) =>
        {
            loadedAd = ad;
            loadError = error;
            Scene.Dispatcher.Post(this, takeLoaded!);
        };
        takeLoaded = () => OnLoaded(loadedAd, loadError);
        onPaid = OnPaid;
        onImpression = static () => Log.Info("Interstitial ad recorded an impression.");
        onClicked = static () => Log.Info("Interstitial ad was clicked.");
        onOpened = static () => Log.Info("Interstitial ad full screen content opened.");
        onClosed = OnClosed;
        onFailed = OnFailed;
    }

    public enum AdShowType
    {
        Release = 0,
        Testing = 1,
    }

    public enum AdRequestStatus
    {
        OnStart = 0,
        AdRequesting = 1,
        AdRequestCompleted = 2,
    }

    protected override void OnCreate()
    {
        if (!ServiceInstance.TryClaim(ref instance, this))
        {
            return;
        }
        adRequestStatus = AdRequestStatus.OnStart;
    }

    protected override void OnStart() => RequestInterstitial();

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void RequestInterstitial()
    {
        if (adRequestStatus == AdRequestStatus.AdRequesting)
        {
            return;
        }
        // The ad on screen stays until the player closes it; its close asks again.
        if (onScreen != null && onScreen == interstitial)
        {
            return;
        }
        string unit = AdUnits.Pick((int)adShowType, AndroidInterstitialAdUnitId, AdUnits.TestInterstitial, "unused");
        if (interstitial != null)
        {
            interstitial.Destroy();
            interstitial = null;
        }
        if (Settings.GetInt(NoAdsPlayerPreference) == 1)
        {
            return;
        }
        if (ads == null)
        {
            OnLoaded(null, new AdError(AdError.NetworkError, "No ads client."));
            return;
        }
        adRequestStatus = AdRequestStatus.AdRequesting;
        ads.LoadInterstitial(unit, CreateAdRequest(), loadCompleted);
    }

    private void OnLoaded(IInterstitialAd? ad, AdError? error)
    {
        loadedAd = null;
        loadError = null;
        adRequestStatus = AdRequestStatus.AdRequestCompleted;
        if (ad == null || error != null)
        {
            Log.Error("interstitial ad failed to load an ad with error : " + error);
            ad?.Destroy();
            interstitial = null;
            return;
        }
        Log.Info("Interstitial ad loaded with response : ", ad.GetResponseInfo().ToString());
        interstitial = ad;
        RegisterEventHandlers(ad);
    }

    /// <summary>Called each time the end menu opens.</summary>
    public void ShowInterstitialAd()
    {
        AppOpenAds? appOpen = AppOpenAds.instance;
        if (appOpen != null && appOpen.appOpenAd != null)
        {
            appOpen.appOpenAd.Destroy();
            appOpen.appOpenAd = null;
        }
        LaunchAds? launch = LaunchAds.instance;
        if (launch == null)
        {
            PrintStatus("LaunchAds instance is null");
            return;
        }
        if (interstitial != null && Settings.GetInt(NoAdsPlayerPreference) != 1 && launch.currentAppState == AppState.Foreground
            && interstitial.CanShowAd())
        {
            onScreen = interstitial;
            interstitial.Show();
            PrintStatus("showing InterstitialAd");
        }
    }

    public bool IsAdLoaded() => interstitial != null && interstitial.CanShowAd();

    public void RegisterEventHandlers(IInterstitialAd interstitialAd)
    {
        interstitialAd.OnAdPaid += onPaid;
        interstitialAd.OnAdImpressionRecorded += onImpression;
        interstitialAd.OnAdClicked += onClicked;
        interstitialAd.OnAdFullScreenContentOpened += onOpened;
        interstitialAd.OnAdFullScreenContentClosed += onClosed;
        interstitialAd.OnAdFullScreenContentFailed += onFailed;
    }

    /// <summary>An empty request: no keywords, no extras. One serves every load.</summary>
    public AdRequest CreateAdRequest() => EmptyRequest;

    private static readonly AdRequest EmptyRequest = new();

    private void OnPaid(AdValue adValue) =>
        LogPaid(line, adValue, interstitial?.GetResponseInfo().GetMediationAdapterClassName() ?? "");

    /// <summary>The two lines of an interstitial's paid event; the launch interstitial writes the same.</summary>
    internal static void LogPaid(LogLine line, AdValue adValue, string adapter)
    {
        line.Clear().Append("Interstitial ad paid ").Append(adValue.Value).Append(" ").Append(adValue.CurrencyCode).Append(".").Info();
        line.Clear().Append("HandleAdPaidEvent received with ad value (in micros):").Append(adValue.Value)
            .Append(", precision: ").Append(PrecisionName(adValue.Precision)).Append(", currency:").Append(adValue.CurrencyCode)
            .Append("from ad network adapter").Append(adapter).Info();
    }

    /// <summary>The precision kind's name, as the enumeration spells it, without building a string.</summary>
    private static string PrecisionName(AdValuePrecision p) => p switch
    {
        AdValuePrecision.Unknown => nameof(AdValuePrecision.Unknown),
        AdValuePrecision.Estimated => nameof(AdValuePrecision.Estimated),
        AdValuePrecision.PublisherProvided => nameof(AdValuePrecision.PublisherProvided),
        AdValuePrecision.Precise => nameof(AdValuePrecision.Precise),
        _ => p.ToString(),
    };

    private void OnClosed()
    {
        PrintStatus("Interstitial ad full screen content closed.");
        onScreen = null;
        RequestInterstitial();
    }

    private void OnFailed(AdError error)
    {
        onScreen = null;
        Log.Error("Interstitial ad failed to open full screen content with error : " + error);
    }

    public void PrintStatus(string message) => Log.Info(message);
}
