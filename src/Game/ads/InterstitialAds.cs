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
        if (instance != null && instance != this && !instance.IsDestroyed && instance.Scene == Scene && !Scene.IsClosed)
        {
            Scene.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.MarkSurviveSceneLoads();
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
        string unit = adShowType switch
        {
            AdShowType.Release => AndroidInterstitialAdUnitId,
            AdShowType.Testing => AdUnits.TestInterstitial,
            _ => "unused",
        };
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
        ads.LoadInterstitial(unit, new AdRequest(), (ad, error) => Scene.Dispatcher.Post(this, () => OnLoaded(ad, error)));
    }

    private void OnLoaded(IInterstitialAd? ad, AdError? error)
    {
        adRequestStatus = AdRequestStatus.AdRequestCompleted;
        if (ad == null || error != null)
        {
            Log.Error("interstitial ad failed to load an ad with error : " + error);
            ad?.Destroy();
            interstitial = null;
            return;
        }
        PrintStatus("Interstitial ad loaded with response : " + ad.GetResponseInfo());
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
        interstitialAd.OnAdPaid += adValue =>
        {
            PrintStatus(string.Format("Interstitial ad paid {0} {1}.", adValue.Value, adValue.CurrencyCode));
            string adapter = interstitial?.GetResponseInfo().GetMediationAdapterClassName() ?? "";
            PrintStatus(string.Format("HandleAdPaidEvent received with ad value (in micros):{0}, precision: {1}, currency:{2}from ad network adapter{3}",
                adValue.Value, adValue.Precision.ToString(), adValue.CurrencyCode, adapter));
        };
        interstitialAd.OnAdImpressionRecorded += () => PrintStatus("Interstitial ad recorded an impression.");
        interstitialAd.OnAdClicked += () => PrintStatus("Interstitial ad was clicked.");
        interstitialAd.OnAdFullScreenContentOpened += () => PrintStatus("Interstitial ad full screen content opened.");
        interstitialAd.OnAdFullScreenContentClosed += () =>
        {
            PrintStatus("Interstitial ad full screen content closed.");
            if (onScreen == interstitialAd)
            {
                onScreen = null;
            }
            RequestInterstitial();
        };
        interstitialAd.OnAdFullScreenContentFailed += error =>
        {
            if (onScreen == interstitialAd)
            {
                onScreen = null;
            }
            Log.Error("Interstitial ad failed to open full screen content with error : " + error);
        };
    }

    public void PrintStatus(string message) => Log.Info(message);
}
