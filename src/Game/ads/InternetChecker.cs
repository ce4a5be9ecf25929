using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Net;

/// <summary>
/// The ping-based connectivity check: each time its object is switched on, one ping to <see cref="pingAddress"/>
/// over a local network (carrier data and no network fail at once), answered within <see cref="waitingTime"/>
/// seconds of game time, sets or clears <see cref="internetActive"/> with a log line. Only a reply counts; a ping
/// that ends without one fails at once. The ping runs off the frame thread; the frame only looks at its task.
/// </summary>
public sealed class InternetChecker : Component
{
    public const bool allowCarrierDataNetwork = false;
    public const string DefaultPingAddress = "8.8.8.8";
    public const float waitingTime = 2.0f;

    /// <summary>Process-wide: false until a test succeeds.</summary>
    public static bool internetActive;

    /// <summary>An IPv4 address (a scene setting; the well-known public resolver unless changed).</summary>
    public string pingAddress = DefaultPingAddress;

    public Task<bool>? ping;
    public float pingStartTime;

    // The services, set by the scene.
    public IReachability? reachability;
    public IPinger? pinger;

    protected override void OnEnable()
    {
        NetReachability reach = reachability?.Current ?? NetReachability.NotReachable;
        bool counts = reach == NetReachability.ReachableViaLocalAreaNetwork
            || (allowCarrierDataNetwork && reach == NetReachability.ReachableViaCarrierDataNetwork);
        if (!counts || pinger == null)
        {
            ping = null;
            InternetIsNotAvailable();
            return;
        }
        // A ping still under way is dropped: its answer is never read.
        ping = pinger.Ping(pingAddress);
        pingStartTime = Time.Time;
    }

    protected override void OnUpdate()
    {
        Task<bool>? under = ping;
        if (under == null)
        {
            return;
        }
        if (under.IsCompleted)
        {
            ping = null;
            if (under.IsCompletedSuccessfully && under.Result)
            {
                InternetAvailable();
            }
            else
            {
                InternetIsNotAvailable();
            }
            return;
        }
        if (Time.Time - pingStartTime >= waitingTime)
        {
            ping = null;
            InternetIsNotAvailable();
        }
    }

    public void InternetAvailable()
    {
        internetActive = true;
        Log.Info("Internet is available! ;)");
    }

    public void InternetIsNotAvailable()
    {
        internetActive = false;
        Log.Info("No Internet :(");
    }
}
