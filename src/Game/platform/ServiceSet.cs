using Valtorin.Engine.Net;

namespace Valtorin.Platform;

/// <summary>
/// The game's service clients, handed to the scene builder as one bundle. <see cref="Offline"/> gives the
/// scripted fakes, for every game built only to look ahead or to measure (rehearsal takes, <c>--bench</c>,
/// <c>--soak</c>) and for tests, so those never go online nor write the real data folder, and runs repeat;
/// <see cref="Desktop"/> gives the real clients, for the launcher's real runs only.
/// <para>A new client is one property here and one line in each of the two factories.</para>
/// </summary>
public sealed class ServiceSet : IDisposable
{
    private readonly List<IDisposable> owned = new();

    public required IRemoteConfigClient RemoteConfig { get; init; }

    public required IMessagingClient Messaging { get; init; }

    public required IReachability Reachability { get; init; }

    public required IConnectivityCheck Connectivity { get; init; }

    public required IReviewService Review { get; init; }

    public required IAnalyticsClient Analytics { get; init; }

    public required IAppEventsClient AppEvents { get; init; }

    public required IAdsClient Ads { get; init; }

    public required IHostActivity HostActivity { get; init; }

    /// <summary>The ping of the ping-based connectivity check.</summary>
    public required IPinger Pinger { get; init; }

    /// <summary>The questions the clients ask in the window; the scene builder puts its dialogs in.</summary>
    public WindowPrompts Prompts { get; } = new();

    /// <summary>The consent library. Scripted: consent not required, as outside the region that needs it.</summary>
    public IConsentInformation Consent { get; set; } = new ScriptedConsent();

    /// <summary>The notification-permission request: the window's dialog in every set (it touches nothing else).</summary>
    public INotificationPermission NotificationPermission { get; set; }

    /// <summary>The device's unique identifier as the game reports it (a per-install identifier on the desktop).</summary>
    public string DeviceId { get; set; } = "00000000000000000000000000000000";

    public ServiceSet()
    {
        NotificationPermission = new DialogNotificationPermission(Prompts);
    }

    /// <summary>Puts in the desktop consent library (its choice in <paramref name="dataFolder"/>, "required" inside the
    /// European Economic Area) and the per-install device identifier. Reads its files now, before the first frame.</summary>
    public void UseDesktopConsent(string dataFolder, bool insideEea)
    {
        DeviceId = InstallIdentity.Load(dataFolder);
        var consent = new DesktopConsent(dataFolder, insideEea, DeviceId, Prompts);
        Consent = consent;
        Own(consent);
    }

    public required IPromotionClient Promotion { get; init; }

    /// <summary>Scripted fakes, as on a machine with no network: no fetch ever ends, reachability is none, the
    /// connectivity test fails, no message arrives.</summary>
    public static ServiceSet Offline() => new()
    {
        RemoteConfig = new ScriptedRemoteConfig(),
        Messaging = new ScriptedMessaging(),
        Reachability = new ScriptedReachability(NetReachability.NotReachable),
        Connectivity = new ScriptedConnectivityCheck { Answer = false },
        Ads = new ScriptedAdsClient(),
        HostActivity = new ScriptedHostActivity(),
        Review = new ScriptedReviewService(),
        Analytics = new ScriptedAnalytics(),
        AppEvents = new ScriptedAppEvents { InitialiseAtOnce = true },
        Promotion = new ScriptedPromotionClient(),
        Pinger = new ScriptedPinger { Answer = false },
    };

    /// <summary>The real clients of the desktop, over the data folder <paramref name="dataFolder"/> and the state folder
    /// <paramref name="stateFolder"/> (the events file; the data folder when null); <paramref name="remoteConfigAddress"/>
    /// null or empty leaves remote configuration unavailable; <paramref name="adsHost"/> is the house-ad server, null
    /// for the built-in cards alone; <paramref name="promotionHost"/> null or empty leaves the cross-promotion on its
    /// cache.</summary>
    public static ServiceSet Desktop(string? remoteConfigAddress, string dataFolder, string? adsHost = null, string? stateFolder = null,
        string? promotionHost = null)
    {
        var reachability = new InterfaceReachability();
        // The first question loads the network information's code and reads the interfaces (~9 ms); asked here, on
        // the pool, it is not the launch ad's cost in the window's first frame (a later one takes about 1 ms).
        _ = Task.Run(() => reachability.Current);
        var events = new EventsFile(stateFolder ?? dataFolder);
        var set = new ServiceSet
        {
            RemoteConfig = new DesktopRemoteConfig(remoteConfigAddress, dataFolder),
            Messaging = new DesktopMessaging(dataFolder),
            Reachability = reachability,
            Connectivity = new WebConnectivityCheck(),
            Ads = new HouseAdsClient(new HouseAdsOptions { Host = adsHost }, reachability),
            HostActivity = new DesktopHostActivity(),
            Review = new DesktopReviewService(dataFolder),
            Analytics = new DesktopAnalytics(events),
            AppEvents = new DesktopAppEvents(events),
            Promotion = new DesktopPromotionClient(promotionHost),
            Pinger = new SystemPinger(),
        };
        set.Own((IDisposable)set.RemoteConfig);
        set.Own((IDisposable)set.Messaging);
        set.Own((IDisposable)set.Ads);
        // Last: what the others still deliver while they stop is recorded first.
        set.Own(events);
        return set;
    }

    /// <summary>Ends what the clients run in the background (timers, open requests).</summary>
    public void Dispose()
    {
        foreach (IDisposable d in owned)
        {
            d.Dispose();
        }
        owned.Clear();
    }

    /// <summary>Ties <paramref name="client"/>'s life to the set's.</summary>
    private void Own(IDisposable client) => owned.Add(client);
}
