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

    public required IPromotionClient Promotion { get; init; }

    /// <summary>Scripted fakes, as on a machine with no network: no fetch ever ends, reachability is none, the
    /// connectivity test fails, no message arrives.</summary>
    public static ServiceSet Offline() => new()
    {
        RemoteConfig = new ScriptedRemoteConfig(),
        Messaging = new ScriptedMessaging(),
        Reachability = new ScriptedReachability(NetReachability.NotReachable),
        Connectivity = new ScriptedConnectivityCheck { Answer = false },
        Promotion = new ScriptedPromotionClient(),
    };

    /// <summary>The real clients of the desktop, over the data folder <paramref name="dataFolder"/>;
    /// <paramref name="remoteConfigAddress"/> null or empty leaves remote configuration unavailable;
    /// <paramref name="promotionHost"/> null or empty leaves the cross-promotion on its cache.</summary>
    public static ServiceSet Desktop(string? remoteConfigAddress, string dataFolder, string? promotionHost = null)
    {
        var set = new ServiceSet
        {
            RemoteConfig = new DesktopRemoteConfig(remoteConfigAddress, dataFolder),
            Messaging = new DesktopMessaging(dataFolder),
            Reachability = new InterfaceReachability(),
            Connectivity = new WebConnectivityCheck(),
            Promotion = new DesktopPromotionClient(promotionHost),
        };
        set.Own((IDisposable)set.RemoteConfig);
        set.Own((IDisposable)set.Messaging);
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
