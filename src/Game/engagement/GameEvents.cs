using Valtorin;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Platform;

/// <summary>
/// Checks that the remote-configuration, analytics and messaging client is usable, switches analytics collection
/// on, and logs every push registration token and push message with its data (the remote-configuration controller
/// logs its own shorter lines beside these).
/// <para>Threads: the dependency check's continuation runs on a worker and only switches collection on and
/// subscribes the two handlers; the handlers run wherever the messaging client delivers and only log and record.</para>
/// </summary>
public sealed class GameEvents : Component
{
    /// <summary>The single live instance, of the scene it lives in.</summary>
    public static GameEvents? instance;

    /// <summary>The service clients; set by the scene builder.</summary>
    public IRemoteConfigClient remoteConfig = null!;

    public IMessagingClient messaging = null!;

    public IAnalyticsClient analytics = null!;

    private volatile bool subscribed;

    /// <summary>True once the dependency check has reported the client available and the handlers are subscribed.</summary>
    public bool IsSubscribed => subscribed;

    protected override void OnCreate()
    {
        // Another scene's instance (a rehearsal's, a test's) is no rival: only a second copy in this scene is.
        if (!ServiceInstance.TryClaim(ref instance, this))
        {
            return;
        }
        remoteConfig.CheckAndFixDependenciesAsync().ContinueWith(DependenciesChecked, TaskScheduler.Default);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
        if (subscribed)
        {
            messaging.TokenReceived -= OnTokenReceived;
            messaging.MessageReceived -= OnMessageReceived;
        }
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token)
    {
        Log.Info("Received Registration Token: " + token.Token);
        // The token itself stays out of the record: it is in the log, and it addresses this install.
        analytics.LogEvent("push_token_received");
    }

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        PushMessage m = e.Message;
        Log.Info("Received a new message from: " + m.From);
        if (!string.IsNullOrEmpty(m.From))
        {
            Log.Info("from: " + m.From);
        }
        if (m.Data.Count > 0)
        {
            Log.Info("data:");
            foreach (KeyValuePair<string, string> kv in m.Data)
            {
                Log.Info("  " + kv.Key + ": " + kv.Value);
            }
        }
        analytics.LogEvent("push_message_received", PushRecord(m));
    }

    private static IEnumerable<KeyValuePair<string, string>> PushRecord(PushMessage m)
    {
        yield return new KeyValuePair<string, string>("from", m.From);
        foreach (KeyValuePair<string, string> kv in m.Data)
        {
            yield return new KeyValuePair<string, string>("data." + kv.Key, kv.Value);
        }
    }

    private void DependenciesChecked(Task<DependencyStatus> check)
    {
        try
        {
            if (!DependencyCheck.Available(check) || IsDestroyed)
            {
                return;
            }
            analytics.SetAnalyticsCollectionEnabled(true);
            messaging.TokenReceived += OnTokenReceived;
            messaging.MessageReceived += OnMessageReceived;
            subscribed = true;
        }
        catch (Exception e)
        {
            // On a worker thread nobody else would see it.
            Log.Exception(e, this, "the dependency check's continuation");
        }
    }
}
