using Valtorin;
using System.Collections;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Net;
using Valtorin.Engine.Sequences;
using Valtorin.Platform;

/// <summary>
/// The launch controller: first-start ad defaults, the ads client's start-up, the home-button listener, and the
/// launch-ad sequence. Behind <see cref="LoadingCanvas"/> it loads one full-screen ad, shows it if it arrives
/// before the stored time limit, and ends in <see cref="HideLoadingCanvas"/>, which switches on the objects of
/// the app-open and interstitial controllers. Every handler acts on the frame thread: load completions are
/// posted to it; the ads' events are raised there. Its waits are in real time.
/// </summary>
public sealed class LaunchAds : Component
{
    public const string LAUNCH_STATUS_PREFS = "LaunchAdStatusInRemoteConfig";
    public const string LAUNCH_TIMEOUT_PREFS = "LaunchAdTimeoutInRemoteConfig";
    public const string PRIVACY_POLICY_PREFS = "PrivacyPolicy";

    public static LaunchAds? instance;

    public string AndroidInterstitialAdUnitId = "house/launch-interstitial";
    public string IosInterstitialAdUnitId = "unused";
    public string AndroidAppOpenAdUnitId = "house/launch-app-open";
    public string IosAppOpenAdUnitId = "unused";
    public string NoAdsPlayerPreference = "NoAds";
    public SceneObject? LoadingCanvas;
    public AdShowType adShowType = AdShowType.Release;
    /// <summary>Set when the countdown starts and never cleared: a stopped or ended countdown leaves it set.</summary>
    public SequenceHandle? adLoadWaitingCoroutine;
    public IInterstitialAd? interstitial;
    public readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);
    public DateTime appOpenExpireTime;
    public IAppOpenAd? appOpenAd;
    public bool isShowingAppOpenAd;
    public AppState currentAppState = AppState.Foreground;
    public GameOrientation gameOrientation = GameOrientation.Landscape;
    public object? currentActivity;
    public SceneObject? AppOpen;
    public SceneObject? Interstitial;

    /// <summary>The connectivity test's address: any https address of a well-known, highly available site.</summary>
    public string ConnectivityTestAddress = "https://www.wikipedia.org/";

    // The services, set by the scene.
    public IAdsClient? ads;
    public IHostActivity? hostActivity;
    public IReachability? reachability;
    public IConnectivityCheck? connectivity;

    /// <summary>The local clock that app-open expiry is measured on (a test may set another).</summary>
    public Func<DateTime> localNow = static () => DateTime.Now;

    // One real second, kept so that the countdown's loop allocates nothing.
    private readonly WaitRealSeconds oneRealSecond = Wait.RealSeconds(1f);
    private readonly CancellationTokenSource requests = new();
    private readonly LogLine paidLine = new();
    private Action<bool>? onConnectivity;
    private bool subscribed;

    public enum AdShowType
    {
        Release = 0,
        Testing = 1,
    }

    public enum GameOrientation
    {
        Portrait = 0,
        Landscape = 1,
    }

    /// <summary>True while an app-open launch ad is held, not being shown, and not yet expired.</summary>
    public bool IsAppOpenAdAvailable => !isShowingAppOpenAd && appOpenAd != null && localNow() < appOpenExpireTime;

    protected override void OnCreate()
    {
        // A second controller in the same scene gives way; one left over from a closed scene does not count.
        if (!ServiceInstance.TryClaim(ref instance, this))
        {
            return;
        }
        Scene.App.ScreenNeverSleeps = true;
        if (!Settings.HasKey(LAUNCH_STATUS_PREFS))
        {
            Settings.SetInt(LAUNCH_STATUS_PREFS, 1);
        }
        if (!Settings.HasKey(LAUNCH_TIMEOUT_PREFS))
        {
            Settings.SetInt(LAUNCH_TIMEOUT_PREFS, 15);
        }
        if (!Settings.HasKey(PRIVACY_POLICY_PREFS))
        {
            Settings.SetInt(PRIVACY_POLICY_PREFS, 0);
        }
        currentActivity = hostActivity?.CurrentActivity;
        CallHomeButtonListener();
        ads?.Initialize();
    }

    protected override void OnStart()
    {
        if (ads != null && !subscribed)
        {
            ads.AppStateNotifier.AppStateChanged += OnAppStateChanged;
            subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        requests.Cancel();
        if (ads != null && subscribed)
        {
            ads.AppStateNotifier.AppStateChanged -= OnAppStateChanged;
            subscribed = false;
        }
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Until the app-open controller exists, losing the focus pauses every sound and regaining it
    /// resumes them; from then on that controller handles focus.</summary>
    protected override void OnFocusChanged(bool hasFocus)
    {
        if (AppOpenControllerExists)
        {
            return;
        }
        Scene.Audio.ListenerPaused = !hasFocus;
    }

    /// <summary>The app-open controller exists once its object is on and carries a focus handler.</summary>
    private bool AppOpenControllerExists =>
        AppOpen != null && AppOpen.ActiveInHierarchy && AppOpen.GetComponent<IResumeFocusHandler>() != null;

    /// <summary>Starts the launch-ad sequence; called once a launch by the privacy screen.</summary>
    public void ShowLaunchAd()
    {
        if (Settings.GetInt(NoAdsPlayerPreference) == 1)
        {
            HideLoadingCanvas();
            return;
        }
        onConnectivity ??= OnConnectivityTested;
        StartSequence(CheckInternetConnection(onConnectivity), "CheckInternetConnection");
    }

    private void OnConnectivityTested(bool online)
    {
        if (!online)
        {
            PrintStatus("Internet Not Available");
            HideLoadingCanvas();
            return;
        }
        int status = Settings.GetInt(LAUNCH_STATUS_PREFS);
        if (status == 1)
        {
            RequestInterstitial();
            ActivateTimer();
        }
        else if (status == 2)
        {
            RequestAndLoadAppOpenAd();
            ActivateTimer();
        }
        else
        {
            HideLoadingCanvas();
        }
    }

    /// <summary>Ends the launch sequence. It may run more than once; every run repeats the same steps.</summary>
    public void HideLoadingCanvas()
    {
        PrintStatus("Hiding Loading Canvas");
        StopCountdown();
        interstitial?.Destroy();
        LoadingCanvas?.SetActive(false);
        AppOpen?.SetActive(true);
        Interstitial?.SetActive(true);
    }

    /// <summary>Waits 1.5 real seconds, then hides the loading canvas; for binding to a control.</summary>
    public IEnumerator HidePanel()
    {
        yield return Wait.RealSeconds(1.5f);
        LoadingCanvas?.SetActive(false);
    }

    /// <summary>The request-based connectivity test: true at once when the system reports any network, else the
    /// answer of one GET to <see cref="ConnectivityTestAddress"/>. Run it as a sequence of the caller.</summary>
    public IEnumerator CheckInternetConnection(Action<bool> action)
    {
        NetReachability reach = reachability?.Current ?? NetReachability.NotReachable;
        if (reach != NetReachability.NotReachable)
        {
            action(true);
            yield break;
        }
        if (connectivity == null)
        {
            action(false);
            yield break;
        }
        Task<bool> request = connectivity.Request(ConnectivityTestAddress, requests.Token);
        yield return request;
        action(request.IsCompletedSuccessfully && request.Result);
    }

    public void RequestInterstitial()
    {
        string unit = AdUnits.Pick((int)adShowType, AndroidInterstitialAdUnitId, AdUnits.TestInterstitial, "unused");
        if (interstitial != null)
        {
            interstitial.Destroy();
            interstitial = null;
        }
        if (ads == null)
        {
            OnInterstitialLoaded(null, new AdError(AdError.NetworkError, "No ads client."));
            return;
        }
        ads.LoadInterstitial(unit, CreateAdRequest(), (ad, error) => Scene.Dispatcher.Post(this, () => OnInterstitialLoaded(ad, error)));
    }

    private void OnInterstitialLoaded(IInterstitialAd? ad, AdError? error)
    {
        if (ad == null || error != null)
        {
            Log.Error("interstitial ad failed to load an ad with error : " + error);
            ad?.Destroy();
            return;
        }
        PrintStatus("Interstitial ad loaded with response : " + ad.GetResponseInfo());
        interstitial = ad;
        RegisterEventHandlers(ad);
        HandleOnAdLoaded();
    }

    public void RegisterEventHandlers(IInterstitialAd interstitialAd)
    {
        interstitialAd.OnAdPaid += adValue =>
            InterstitialAds.LogPaid(paidLine, adValue, interstitial?.GetResponseInfo().GetMediationAdapterClassName() ?? "");
        interstitialAd.OnAdImpressionRecorded += () => PrintStatus("Interstitial ad recorded an impression.");
        interstitialAd.OnAdClicked += () => PrintStatus("Interstitial ad was clicked.");
        interstitialAd.OnAdFullScreenContentOpened += () => PrintStatus("Interstitial ad full screen content opened.");
        interstitialAd.OnAdFullScreenContentClosed += () =>
        {
            PrintStatus("Interstitial ad full screen content closed.");
            HideLoadingCanvas();
        };
        interstitialAd.OnAdFullScreenContentFailed += error =>
        {
            Log.Error("Interstitial ad failed to open full screen content with error : " + error);
            if (adLoadWaitingCoroutine.HasValue)
            {
                StopCountdown();
                PrintStatus("HandleOnAdFailedToLoad LaunchAdCountdownTimer Stoped!");
            }
            HideLoadingCanvas();
        };
    }

    public void HandleOnAdLoaded()
    {
        PrintStatus("AdLoaded  +++++   .");
        if (adLoadWaitingCoroutine.HasValue)
        {
            StopCountdown();
            PrintStatus("HandleOnAdLoaded LaunchAdCountdownTimer Stoped!");
        }
        if (interstitial != null && interstitial.CanShowAd() && CanvasUp && Settings.GetInt(LAUNCH_STATUS_PREFS) >= 1
            && GDPRScript.instance != null && GDPRScript.instance.showLaunchAds)
        {
            if (currentAppState == AppState.Foreground)
            {
                interstitial.Show();
            }
            // In the background the canvas stays up; OnAppStateChanged shows the ad on return.
            return;
        }
        HideLoadingCanvas();
    }

    public void ActivateTimer()
    {
        PrintStatus("ActivateTimer started");
        LoadingCanvas?.SetActive(true);
        if (!adLoadWaitingCoroutine.HasValue)
        {
            adLoadWaitingCoroutine = StartSequence(StartCountdownTimer(Settings.GetInt(LAUNCH_TIMEOUT_PREFS)), "LaunchAdCountdownTimer");
        }
    }

    /// <summary>Counts <paramref name="maxDurationInSec"/> real seconds down, then drops any ad still held and
    /// ends the sequence. 0 or less ends at once.</summary>
    public IEnumerator StartCountdownTimer(float maxDurationInSec)
    {
        float remaining = maxDurationInSec;
        while (remaining > 0f)
        {
            yield return oneRealSecond;
            remaining -= 1f;
        }
        interstitial?.Destroy();
        if (appOpenAd != null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        HideLoadingCanvas();
    }

    /// <summary>The ads client's app-state notifier: follows the state, and on a return to the foreground
    /// shows a launch ad that loaded while the game was away.</summary>
    public void OnAppStateChanged(AppState state)
    {
        PrintStatus("App State is " + (state == AppState.Foreground ? "Foreground" : "Background"));
        currentAppState = state == AppState.Foreground ? AppState.Foreground : AppState.Background;
        if (currentAppState == AppState.Background)
        {
            return;
        }
        if (interstitial != null && interstitial.CanShowAd() && CanvasUp)
        {
            PrintStatus("Ad Requested, Ad is Available For Show.");
            StopCountdown();
            interstitial.Show();
        }
        if (!IsAppOpenAdAvailable || isShowingAppOpenAd)
        {
            PrintStatus("App Open ad not available.");
        }
        else if (CanvasUp && Settings.GetInt(LAUNCH_STATUS_PREFS) >= 1)
        {
            if (adLoadWaitingCoroutine.HasValue)
            {
                StopCountdown();
                PrintStatus("HandleOnAdLoaded LaunchAdCountdownTimer Stoped!");
            }
            ShowAppOpenAd();
        }
    }

    /// <summary>Loads an app-open launch ad whose result reaches <see cref="OnAppOpenAdLoad"/>.</summary>
    public void RequestAndLoadAppOpenAd()
    {
        PrintStatus("Requesting App Open ad.");
        string unit = AdUnits.Pick((int)adShowType, AndroidAppOpenAdUnitId, AdUnits.TestAppOpen, "unused");
        if (appOpenAd != null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        ScreenOrientation orientation = gameOrientation == GameOrientation.Landscape ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        if (ads == null)
        {
            OnAppOpenAdLoad(null, new AdError(AdError.NetworkError, "No ads client."));
            return;
        }
        ads.LoadAppOpen(unit, orientation, CreateAdRequest(), (ad, error) => Scene.Dispatcher.Post(this, () => OnAppOpenAdLoad(ad, error)));
    }

    /// <summary>The result of an app-open launch load.</summary>
    public void OnAppOpenAdLoad(IAppOpenAd? ad, AdError? error)
    {
        if (adLoadWaitingCoroutine.HasValue)
        {
            StopCountdown();
            PrintStatus("HandleOnAdLoaded LaunchAdCountdownTimer Stoped!");
        }
        if (ad == null || error != null)
        {
            PrintStatus("App Open ad failed to load with error: " + error?.GetResponseInfo());
            isShowingAppOpenAd = false;
            ad?.Destroy();
            if (appOpenAd != null)
            {
                appOpenAd.Destroy();
                appOpenAd = null;
            }
            HideLoadingCanvas();
            return;
        }
        PrintStatus("App Open ad loaded.");
        appOpenAd = ad;
        appOpenExpireTime = localNow() + APPOPEN_TIMEOUT;
        RegisterAppOpenEndings(ad);
        if (CanvasUp && Settings.GetInt(LAUNCH_STATUS_PREFS) >= 1)
        {
            if (currentAppState == AppState.Foreground)
            {
                ShowAppOpenAd();
            }
            // In the background nothing now: the return to the foreground shows it.
            return;
        }
        HideLoadingCanvas();
    }

    public void ShowAppOpenAd()
    {
        if (appOpenAd == null || !appOpenAd.CanShowAd())
        {
            Log.Error("App open ad is not ready yet.");
            return;
        }
        if (instance != null && currentAppState == AppState.Foreground)
        {
            PrintStatus("Showing app open ad.");
            appOpenAd.Show();
        }
    }

    /// <summary>An empty request: no keywords, no extras.</summary>
    public AdRequest CreateAdRequest() => new();

    public ScreenOrientation GetDeviceOrientation() =>
        gameOrientation == GameOrientation.Landscape ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    public void PrintStatus(string message) => Log.Info(message);

    private bool CanvasUp => LoadingCanvas != null && LoadingCanvas.ActiveInHierarchy;

    /// <summary>The app-open launch ad ends the sequence when it closes or cannot open.</summary>
    private void RegisterAppOpenEndings(IAppOpenAd ad)
    {
        ad.OnAdFullScreenContentClosed += () =>
        {
            PrintStatus("App open ad full screen content closed.");
            ReleaseAppOpen(ad);
            HideLoadingCanvas();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error("App open ad failed to open full screen content with error : " + error);
            ReleaseAppOpen(ad);
            HideLoadingCanvas();
        };
    }

    private void ReleaseAppOpen(IAppOpenAd ad)
    {
        ad.Destroy();
        if (appOpenAd == ad)
        {
            appOpenAd = null;
        }
    }

    private void StopCountdown()
    {
        if (adLoadWaitingCoroutine is { } h)
        {
            StopSequence(h);
        }
    }

    /// <summary>The home-button listener of the host activity. A failure propagates out of the creation step,
    /// and then the ads client is not initialised here.</summary>
    private void CallHomeButtonListener()
    {
        if (hostActivity != null && currentActivity != null)
        {
            hostActivity.StartHomeButtonListner(currentActivity);
        }
    }
}
