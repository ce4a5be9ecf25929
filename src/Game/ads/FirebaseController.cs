using Valtorin;
using System.Globalization;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Platform;

/// <summary>
/// The one component that talks to the remote-configuration service: it checks that the client can be used,
/// fetches at start and on every return from the background, and copies the five remote flags into the settings
/// store, where their readers look them up. It also logs push tokens and messages.
/// <para>Threads: the dependency check's continuation runs on a worker thread and only logs, notifies
/// <see cref="FirebaseInitialized"/> (whose subscriber merely starts a fetch), sets the flag and subscribes the push
/// handlers; <see cref="FetchComplete"/>, and with it every settings write, runs on the frame thread through the
/// client's continue-on-frame-thread facility. The push handlers only log, wherever they are called.</para>
/// </summary>
public sealed class FirebaseController : Component, IBackgroundWork
{
    /// <summary>The single live instance, of the scene it lives in.</summary>
    public static FirebaseController? instance;

    public const string LAUNCH_AD_STATUS_PREFS = "LaunchAdStatusInRemoteConfig";
    public const string LAUNCH_AD_TIMEOUT_PREFS = "LaunchAdTimeoutInRemoteConfig";
    public const string APP_RESUME_APP_OPEN_AD_PREFS = "AppResumeAppOpenAdStatusInRemoteConfig";
    public const string CROSS_PROMOTION_PREFS = "CrossPromotionRemoteConfig";
    public const string RATE_US_PREFS = "RateUsRemoteConfig";

    /// <summary>The five remote keys, in the order they are read and stored.</summary>
    public static readonly string[] RemoteKeys = { "launchad", "LaunchAdTimeoutInSeconds", "app_resume_appopenad", "CrossPromotion", "rateus_panel" };

    /// <summary>The launch controller; set in the scene, read by nothing here.</summary>
    public Component? launchAds;

    /// <summary>Kept for the scene's data; neither written nor read.</summary>
    public int launchAd;

    public int appOpenResumeState;

    public int Crosspromovalue;

    public int RateValue = 1;

    /// <summary>The service clients; set by the scene builder.</summary>
    public IRemoteConfigClient remoteConfig = null!;

    public IMessagingClient messaging = null!;

    // Written on the dependency check's worker thread, read on the frame thread.
    private volatile bool isFirebaseInitialized;

    // The dependency check and the fetches whose evaluation has not run yet.
    private int underWay;

    /// <summary>Notified each time a fetch has ended in a way that warrants reading the values again.</summary>
    public event Action? RemoteConfigSuccess;

    /// <summary>Notified once, when the dependency check reports the client available (on a worker thread).</summary>
    public event Action? FirebaseInitialized;

    public bool IsFirebaseInitialized => isFirebaseInitialized;

    /// <summary>The dependency check or a fetch has not been dealt with yet.</summary>
    public bool HasWorkUnderWay => Volatile.Read(ref underWay) > 0;

    protected override void OnCreate()
    {
        Log.Info("------firebasae---Awkaw--");
        // Another scene's instance (a rehearsal's, a test's) is no rival: only a second copy in this scene is.
        if (!ServiceInstance.TryClaim(ref instance, this))
        {
            return;
        }
    }

    protected override void OnStart()
    {
        Log.Info("------firebasae---start--");
        FirebaseInitialized += ActivateRemoteConfig;
        RemoteConfigSuccess += AssignLaunchAdStatusValues;
        Interlocked.Increment(ref underWay);
        remoteConfig.CheckAndFixDependenciesAsync().ContinueWith(DependenciesChecked, TaskScheduler.Default);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnBackgroundChanged(bool inBackground)
    {
        if (inBackground)
        {
            Log.Info("FirebaseController: the game is now in the background");
            return;
        }
        Log.Info("FirebaseController: the game is now in the foreground");
        if (isFirebaseInitialized)
        {
            FetchDataAsync();
        }
    }

    /// <summary>Starts a fetch; the subscriber of <see cref="FirebaseInitialized"/>.</summary>
    public void ActivateRemoteConfig() => FetchDataAsync();

    /// <summary>Asks for the values (minimum cache age zero) and has <see cref="FetchComplete"/> run on the frame
    /// thread when the fetch ends; returns the pending task of that continuation.</summary>
    public Task FetchDataAsync()
    {
        Log.Info("Fetching data...");
        Interlocked.Increment(ref underWay);
        Task fetchTask = remoteConfig.FetchAsync(TimeSpan.Zero);
        return remoteConfig.ContinueOnFrameThread(fetchTask, this, t =>
        {
            try
            {
                FetchComplete(t);
            }
            finally
            {
                Interlocked.Decrement(ref underWay);
            }
        });
    }

    /// <summary>Evaluates an ended fetch, on the frame thread.</summary>
    public void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled)
        {
            _ = remoteConfig.ActivateAsync();
            NotifyRemoteConfigSuccess();
            Log.Info("Fetch canceled.");
        }
        else if (fetchTask.IsFaulted)
        {
            _ = remoteConfig.ActivateAsync();
            NotifyRemoteConfigSuccess();
            Log.Info("Fetch encountered an error.");
        }
        else if (fetchTask.IsCompleted)
        {
            Log.Info("Fetch completed successfully!");
        }
        RemoteFetchInfo info = remoteConfig.Info;
        switch (info.Status)
        {
            case LastFetchStatus.Success:
                _ = remoteConfig.ActivateAsync();
                string ready = string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime);
                Log.Info(ready);
                NotifyRemoteConfigSuccess();
                Log.Info(ready);
                break;
            case LastFetchStatus.Failure:
                switch (info.Reason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>Reads the five keys in order and stores each as it is parsed; the subscriber of
    /// <see cref="RemoteConfigSuccess"/>. A value that is not an integer (an empty string for a key the active set
    /// lacks) throws there: the keys before it are stored, that key and the later ones keep their values.</summary>
    public void AssignLaunchAdStatusValues()
    {
        Log.Info("Assigning");
        Log.Info("launchad raw value: \"" + remoteConfig.GetValue("launchad") + "\"");

        int launchAdStatus = ParseRemote("launchad");
        Settings.SetInt(LAUNCH_AD_STATUS_PREFS, launchAdStatus);
        Log.Info("launch ad value:" + launchAdStatus);

        int timeout = ParseRemote("LaunchAdTimeoutInSeconds");
        Settings.SetInt(LAUNCH_AD_TIMEOUT_PREFS, timeout);
        Log.Info("LaunchAdTimeoutInRemoteConfig" + timeout);

        appOpenResumeState = ParseRemote("app_resume_appopenad");
        Log.Info("---appOpenResumeState-----" + appOpenResumeState);
        Settings.SetInt(APP_RESUME_APP_OPEN_AD_PREFS, appOpenResumeState);

        Crosspromovalue = ParseRemote("CrossPromotion");
        Settings.SetInt(CROSS_PROMOTION_PREFS, Crosspromovalue);
        Log.Info("crosspromotion value in FirebaseController script = " + Crosspromovalue);

        RateValue = ParseRemote("rateus_panel");
        Settings.SetInt(RATE_US_PREFS, RateValue);
        Log.Info("RateUsRemoteConfig value = " + RateValue);
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token) =>
        Log.Info("Received Registration Token: " + token.Token);

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e) =>
        Log.Info("Received a new message from: " + e.Message.From);

    /// <summary>The standard integer parse: optional sign, decimal digits, white space around; throws
    /// <see cref="FormatException"/> or <see cref="OverflowException"/> otherwise.</summary>
    private int ParseRemote(string key) =>
        int.Parse(remoteConfig.GetValue(key), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Each subscriber on its own: one that throws is reported in the log of unhandled errors and the
    /// others, and the rest of the fetch's evaluation, go on.</summary>
    private void NotifyRemoteConfigSuccess()
    {
        Action? subscribers = RemoteConfigSuccess;
        if (subscribers == null)
        {
            return;
        }
        foreach (Delegate d in subscribers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                Log.Exception(e, this, nameof(RemoteConfigSuccess));
            }
        }
    }

    private void DependenciesChecked(Task<DependencyStatus> check)
    {
        try
        {
            if (!DependencyCheck.Available(check))
            {
                return;
            }
            Log.Info("FirebaseInitialized !!!!!!!!!!!!!");
            FirebaseInitialized?.Invoke();
            isFirebaseInitialized = true;
            messaging.TokenReceived += OnTokenReceived;
            messaging.MessageReceived += OnMessageReceived;
        }
        catch (Exception e)
        {
            // On a worker thread nobody else would see it.
            Log.Exception(e, this, "the dependency check's continuation");
        }
        finally
        {
            // After the first fetch has counted itself in, so the work is never seen as done in between.
            Interlocked.Decrement(ref underWay);
        }
    }
}
