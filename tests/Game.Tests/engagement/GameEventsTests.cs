/*
 * Runs the app-events and push-logging components inside a whole game built on scripted platform
 * services. Started builds the service set and the game, runs one step and hands both back; the
 * caller disposes the game. A test then either calls a GameEvents handler directly and compares
 * the lines it adds to the sink, or raises an event on a scripted service and checks what came of
 * it. The dependency check finishes in its own time, so its outcome is polled for before anything
 * that depends on it is asserted.
 */
using Valtorin.Engine.App;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Engagement;

/// <summary>The analytics component's dependency check, push logging lines and records, and the app activations of
/// the app-events component.</summary>
public sealed class GameEventsTests
{
    /// <summary>
    /// Upper limit for polling on the dependency check. The wait ends as soon as its condition
    /// holds, so only a failing test spends all of it.
    /// </summary>
    private static readonly TimeSpan WorkerWait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The status is what the scripted dependency check answers. With initialiseAtOnce false, the
    /// app-events client's initialisation stays open until the test calls CompleteInit.
    /// </summary>
    private static (GameFixture Game, ServiceSet Services) Started(DependencyStatus status = DependencyStatus.Available, bool initialiseAtOnce = true)
    {
        var services = new ServiceSet
        {
            RemoteConfig = new ScriptedRemoteConfig { Dependencies = status },
            Messaging = new ScriptedMessaging(),
            Reachability = new Valtorin.Engine.Net.ScriptedReachability(Valtorin.Engine.Net.NetReachability.NotReachable),
            Connectivity = new Valtorin.Engine.Net.ScriptedConnectivityCheck(),
            Ads = new ScriptedAdsClient(),
            HostActivity = new ScriptedHostActivity(),
            Review = new ScriptedReviewService(),
            Analytics = new ScriptedAnalytics(),
            AppEvents = new ScriptedAppEvents { InitialiseAtOnce = initialiseAtOnce },
            Promotion = new ScriptedPromotionClient(),
            Pinger = new Valtorin.Engine.Net.ScriptedPinger { Answer = false },
        };
        // The game and the test share this one set, so a test can cast its members to the scripted
        // types and raise events or read counters on the very objects the game uses.
        var g = new GameFixture(services: services);
        g.Step();
        return (g, services);
    }

    /// <summary>The lines one handler call writes.</summary>
    private static string[] LinesOf(GameFixture g, Action call)
    {
        // The count taken first cuts off everything logged before the call, start-up lines
        // included, so callers can compare the result exactly, in text and order.
        int before = g.Sink.Lines.Count;
        call();
        return g.Sink.Lines.Skip(before).Select(l => l.Text).ToArray();
    }

    [Fact]
    public void Push_messages_are_logged_line_by_line_in_the_maps_order()
    {
        (GameFixture g, _) = Started();
        using (g)
        {
            GameEvents events = GameEvents.instance!;
            // With no sender and no data only the heading is written: no "from:" line and no
            // "data:" line.
            var empty = new PushMessage("", new Dictionary<string, string>());
            Assert.Equal(new[] { "Received a new message from: " }, LinesOf(g, () => events.OnMessageReceived(null, new MessageReceivedEventArgs(empty))));

            var data = new Dictionary<string, string> { ["title"] = "New animal", ["body"] = "Meet the frog" };
            var full = new PushMessage("1234567890", data);
            Assert.Equal(new[] { "Received a new message from: 1234567890", "from: 1234567890", "data:", "  title: New animal", "  body: Meet the frog" },
                LinesOf(g, () => events.OnMessageReceived(null, new MessageReceivedEventArgs(full))));
            Assert.Equal(new[] { "Received Registration Token: abc" },
                LinesOf(g, () => events.OnTokenReceived(null, new TokenReceivedEventArgs("abc"))));
        }
    }

    [Fact]
    public void An_available_client_switches_collection_on_and_both_components_log_each_message()
    {
        (GameFixture g, ServiceSet services) = Started();
        using (g)
        {
            // Both components must be ready before the message is raised. One that had not
            // subscribed yet would miss it, and the heading would be counted once instead of
            // twice.
            Assert.True(SpinWait.SpinUntil(() => GameEvents.instance!.IsSubscribed && g.World.Firebase.IsFirebaseInitialized, WorkerWait));
            var analytics = (ScriptedAnalytics)services.Analytics;
            Assert.True(analytics.IsCollectionEnabled);

            ((ScriptedMessaging)services.Messaging).RaiseMessage(new PushMessage("42", new Dictionary<string, string> { ["k"] = "v" }));

            Assert.Equal(2, g.Sink.Count("Received a new message from: 42")); // the remote-configuration controller's and this one's
            // Two handlers write the heading, but the data entries and the analytics event come
            // from one of them, hence 1 here against 2 above.
            Assert.Equal(1, g.Sink.Count("  k: v"));
            Assert.Equal(new[] { "push_message_received" }, analytics.Events);
        }
    }

    [Fact]
    public void An_unavailable_client_logs_one_error_of_its_own_and_subscribes_nothing()
    {
        (GameFixture g, ServiceSet services) = Started(DependencyStatus.UnavailableOther);
        using (g)
        {
            // Each component logs its own error for the failed check. Waiting for both matters
            // because the negative checks below would also pass while the check was still running.
            Assert.True(SpinWait.SpinUntil(() => g.Sink.Errors.Count >= 2, WorkerWait));
            Assert.Equal(2, g.Sink.Count("Could not resolve all Firebase dependencies: UnavailableOther"));
            Assert.False(services.Analytics.IsCollectionEnabled);
            Assert.False(((ScriptedMessaging)services.Messaging).HasMessageHandlers);
            Assert.False(GameEvents.instance!.IsSubscribed);
        }
    }

    [Fact]
    public void Each_return_from_the_background_reports_one_activation_initialising_first_when_needed()
    {
        (GameFixture g, ServiceSet services) = Started(initialiseAtOnce: false);
        using (g)
        {
            var client = (ScriptedAppEvents)services.AppEvents;
            // Start-up has asked for initialisation once, and no activation is reported until that
            // request completes.
            Assert.Equal((1, 0), (client.InitRequests, client.Activations));
            client.CompleteInit();
            Assert.Equal(1, client.Activations);

            // Pass i starts with i activations and ends with i + 1. Passes 1 and 3 find the client
            // initialised and activate on return; pass 2 stays at 2 until CompleteInit answers the
            // new request, then reaches 3.
            for (int i = 1; i <= 3; i++)
            {
                // Once the client says it is not initialised again, and an initialisation is asked for first.
                client.IsInitialized = i != 2;
                g.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, true));
                g.Step();
                Assert.Equal(i, client.Activations); // going to the background does nothing
                g.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, false));
                g.Step();
                if (i == 2)
                {
                    Assert.Equal((2, i), (client.InitRequests, client.Activations));
                    client.CompleteInit();
                }
                Assert.Equal(i + 1, client.Activations);
            }
            // One request from start-up and one from pass 2; the other passes added none.
            Assert.Equal(2, client.InitRequests);
        }
    }
}
