using System.Collections;
using Valtorin;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Sequences;
using Valtorin.Engine.UI;
using Valtorin.Platform;

/// <summary>
/// The app-open ad on a return to the game. It holds one ad loaded ahead; when focus comes back after the player
/// left with the home button (on the desktop: minimised the window) it puts <see cref="loadingCanvas"/> up, waits a
/// real second and shows the ad; the ad's close takes the overlay down and loads the next. It also pauses the
/// game's time and sound while the window has no focus. Switched on when the launch sequence ends; one instance.
/// Every handler acts on the frame thread: load completions are posted to it.
/// </summary>
public sealed class AppOpenAds : Component, IResumeFocusHandler
{
    public const string APP_RESUME_STATUS_PREFS = "AppResumeAppOpenAdStatusInRemoteConfig";

    public static AppOpenAds? instance;

    public string AndroidAppOpenAdUnitId = "house/resume-app-open";
    public string IosAppOpenAdUnitId = "unused";
    public string NoAdsPlayerPreference = "NoAds";
    public SceneObject? loadingCanvas;
    public AdShowType adShowType = AdShowType.Release;
    public AdRequestStatus adRequestStatus = AdRequestStatus.OnStart;
    public IAppOpenAd? appOpenAd;
    public object? currentActivity;

    // The services and the menus, set by the scene.
    public IAdsClient? ads;
    public IHostActivity? hostActivity;
    public MenuManager? menu;

    private readonly WaitRealSeconds oneRealSecond = Wait.RealSeconds(1f);
    private Action<bool>? onConnectivity;

    public enum AdShowType
    {
        Release = 0,
        Testing = 1,
    }

    public enum AdRequestStatus
    {
        OnStart = 0,
        AdRequested = 1,
        AdRequestCompleted = 2,
    }

    public bool IsAppOpenAdAvailable => appOpenAd != null;

    protected override void OnCreate()
    {
        if (!ServiceInstance.TryClaim(ref instance, this))
        {
            return;
        }
        if (!Settings.HasKey(APP_RESUME_STATUS_PREFS))
        {
            Settings.SetInt(APP_RESUME_STATUS_PREFS, 1);
        }
        adRequestStatus = AdRequestStatus.OnStart;
        ads?.Initialize();
    }

    protected override void OnStart() => RequestAndLoadAppOpenAd();

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private bool Allowed => Settings.GetInt(NoAdsPlayerPreference) != 1 && Settings.GetInt(APP_RESUME_STATUS_PREFS) >= 1;

    public void RequestAndLoadAppOpenAd()
    {
        if (!Allowed || adRequestStatus == AdRequestStatus.AdRequested)
        {
            return;
        }
        if (appOpenAd != null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        PrintStatus("Requesting App Open ad.");
        LaunchAds? launch = LaunchAds.instance;
        if (launch == null)
        {
            // The connectivity test is the launch controller's; without it there is no test to pass.
            PrintStatus("Internet Not Available");
            return;
        }
        onConnectivity ??= OnConnectivityTested;
        StartSequence(launch.CheckInternetConnection(onConnectivity), "CheckInternetConnection");
    }

    private void OnConnectivityTested(bool online)
    {
        if (!online)
        {
            PrintStatus("Internet Not Available");
            return;
        }
        string unit = AdUnits.Pick((int)adShowType, AndroidAppOpenAdUnitId, AdUnits.TestAppOpen, "Unused");
        adRequestStatus = AdRequestStatus.AdRequested;
        ScreenOrientation orientation = LaunchAds.instance?.gameOrientation == LaunchAds.GameOrientation.Landscape
            ? ScreenOrientation.LandscapeLeft
            : ScreenOrientation.Portrait;
        if (ads == null)
        {
            adRequestStatus = AdRequestStatus.AdRequestCompleted;
            return;
        }
        ads.LoadAppOpen(unit, orientation, CreateAdRequest(), (ad, error) => Scene.Dispatcher.Post(this, () => OnLoaded(ad, error)));
    }

    private void OnLoaded(IAppOpenAd? ad, AdError? error)
    {
        adRequestStatus = AdRequestStatus.AdRequestCompleted;
        if (ad == null || error != null)
        {
            ad?.Destroy();
            return;
        }
        PrintStatus("App open ad is loaded");
        appOpenAd = ad;
        RegisterEventHandlers(ad);
    }

    /// <summary>Time and sound stop while the window has no focus. On the return, a run the player paused stays
    /// paused; after a departure with the home button the held ad shows, or, with none held, one is requested
    /// (the home record then stays set, so the next return shows it).</summary>
    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus)
        {
            Scene.Audio.ListenerPaused = true;
            Time.TimeScale = 0f;
            return;
        }
        Time.TimeScale = GameManager.Instance.PauseStatus == GameManager.Pause.Enable ? 0f : 1f;
        Scene.Audio.ListenerPaused = false;
        if (hostActivity == null || !GetIsHomeButtonPressed())
        {
            return;
        }
        if (appOpenAd == null)
        {
            RequestAndLoadAppOpenAd();
            return;
        }
        ResetIsHomeButtonPressed();
        StartSequence(ShowAppOpenAdWithLoading(), "ShowAppOpenAdWithLoading");
    }

    public IEnumerator ShowAppOpenAdWithLoading()
    {
        if (!Allowed)
        {
            yield break;
        }
        PrintStatus("ShowAppOpenAdWithLoading");
        PauseRunInProgress();
        if (loadingCanvas != null)
        {
            CanvasGroup group = loadingCanvas.GetComponent<CanvasGroup>() ?? loadingCanvas.AddComponent<CanvasGroup>();
            group.Alpha = 1f;
            loadingCanvas.SetActive(true);
        }
        yield return oneRealSecond;
        ShowAppOpenAd();
    }

    public void ShowAppOpenAd()
    {
        if (appOpenAd != null && appOpenAd.CanShowAd())
        {
            LaunchAds? launch = LaunchAds.instance;
            if (launch != null && launch.currentAppState == AppState.Foreground)
            {
                PrintStatus("Showing app open ad.");
                appOpenAd.Show();
            }
            else
            {
                // Away again during the wait: the overlay goes now; the ad stays held and this departure's
                // return shows it behind a fresh overlay.
                HidePanel();
            }
            return;
        }
        Log.Error("App open ad is not ready yet.");
        if (loadingCanvas != null && loadingCanvas.ActiveInHierarchy)
        {
            loadingCanvas.SetActive(false);
        }
    }

    public void HidePanel() => loadingCanvas?.SetActive(false);

    public void DestroyAd()
    {
        if (appOpenAd != null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
    }

    public AdRequest CreateAdRequest() => new();

    public bool GetIsHomeButtonPressed() => hostActivity?.GetIsHomeButtonPressed() ?? false;

    public void ResetIsHomeButtonPressed() => hostActivity?.ResetIsHomeButtonPressed();

    public void RegisterEventHandlers(IAppOpenAd ad)
    {
        ad.OnAdPaid += static _ => { };
        ad.OnAdImpressionRecorded += () => PrintStatus("App open ad recorded an impression.");
        ad.OnAdClicked += () => PrintStatus("App open ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => PrintStatus("App open ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            PrintStatus("App open ad full screen content closed.");
            HidePanel();
            RequestAndLoadAppOpenAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error("App open ad failed to open full screen content with error : " + error);
            HidePanel();
            RequestAndLoadAppOpenAd();
        };
    }

    public void PrintStatus(string message) => Log.Info(message);

    /// <summary>A run must not go on unseen behind the overlay and the ad: it is paused as the pause button would,
    /// and the player resumes it from the pause screen.</summary>
    private void PauseRunInProgress()
    {
        if (menu == null || menu.menuInGamePlay == null || !menu.menuInGamePlay.ActiveInHierarchy
            || (menu.menuEnd != null && menu.menuEnd.ActiveInHierarchy) || GameManager.Instance.PauseStatus == GameManager.Pause.Enable)
        {
            return;
        }
        menu.BtnPaused();
    }
}
