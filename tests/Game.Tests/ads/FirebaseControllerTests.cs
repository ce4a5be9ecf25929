/*
 * Drives the scene's FirebaseController through scripted remote-configuration and messaging
 * clients. A worker thread runs the dependency check and starts the first fetch, so tests wait in
 * real time for that, then end the fetch by hand with EndFetch and step a frame for the controller
 * to react. What it did is read from the stored settings, the log lines and the clients' counters;
 * "Assigning" in the log counts how often values were handed out.
 */
using Valtorin.Engine.App;
using Valtorin.Engine.Logging;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Ads;

/// <summary>The remote-configuration controller in the real scene over the scripted client: what each ending of a
/// fetch logs and stores, the integer parse, the returns from the background and the failed dependency check.</summary>
public sealed class FirebaseControllerTests : IDisposable
{
    /// <summary>
    /// Upper limit for waits on the worker thread; stepping frames alone does not guarantee that it
    /// has finished.
    /// </summary>
    private static readonly TimeSpan WorkerWait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The order matters: the two launch keys come first so that StoredKeys[2..] leaves them out.
    /// </summary>
    private static readonly string[] StoredKeys =
    {
        FirebaseController.LAUNCH_AD_STATUS_PREFS, FirebaseController.LAUNCH_AD_TIMEOUT_PREFS,
        FirebaseController.APP_RESUME_APP_OPEN_AD_PREFS, FirebaseController.CROSS_PROMOTION_PREFS, FirebaseController.RATE_US_PREFS,
    };

    /// <summary>
    /// Holds a readable integer for each key, so a parse of it runs to the end without an error.
    /// </summary>
    private static readonly Dictionary<string, string> FullSet = new()
    {
        ["launchad"] = "0", ["LaunchAdTimeoutInSeconds"] = "4", ["app_resume_appopenad"] = "1", ["CrossPromotion"] = "1", ["rateus_panel"] = "2",
    };

    /// <summary>
    /// Kept in a field so that the scene and the Remote and Messaging properties work on the same
    /// client objects.
    /// </summary>
    private readonly ServiceSet services = ServiceSet.Offline();
    private readonly GameFixture game;

    public FirebaseControllerTests()
    {
        game = new GameFixture(services: services);
    }

    private ScriptedRemoteConfig Remote => (ScriptedRemoteConfig)services.RemoteConfig;

    private ScriptedMessaging Messaging => (ScriptedMessaging)services.Messaging;

    /// <summary>
    /// The last argument is the fetch time, which the "loaded and ready" line prints as 20:00:00.
    /// </summary>
    private static RemoteFetchInfo Succeeded => new(LastFetchStatus.Success, FetchFailureReason.None, DateTime.MinValue, new DateTime(2026, 12, 24, 20, 0, 0));

    /// <summary>
    /// Here the third argument counts: it is the time printed after "Fetch throttled until".
    /// </summary>
    private static RemoteFetchInfo Failed(FetchFailureReason why) => new(LastFetchStatus.Failure, why, new DateTime(2026, 12, 24, 21, 30, 0), DateTime.MinValue);

    public void Dispose() => game.Dispose();

    /// <summary>Starts the scene and waits for the first fetch, which the dependency check's worker starts.</summary>
    private void StartUntilFirstFetch()
    {
        game.Step();
        // The step only sets the check going; the fetch is started from another thread, so its
        // arrival has to be awaited.
        Assert.True(Remote.WaitForFetches(1, WorkerWait), "the first fetch never started");
        // The fetch and the flag are seen separately, so a test goes on only when both are there.
        Assert.True(SpinWait.SpinUntil(() => game.World.Firebase.IsFirebaseInitialized, WorkerWait));
    }

    private int Count(string line) => game.Sink.Count(line);

    [Fact]
    public void A_fresh_install_without_network_stores_nothing_and_reports_the_parse_failure_as_unhandled()
    {
        StartUntilFirstFetch();
        // No values are supplied, so the controller finds nothing it can parse when it is
        // notified.
        Remote.EndFetch(FetchEnding.Faulted, Failed(FetchFailureReason.Error));
        game.Step();

        // The failed fetch stored nothing: the launch controller's first-start defaults (1 and 15) are all there is.
        Assert.Equal((1, 15), (game.Settings.GetInt(FirebaseController.LAUNCH_AD_STATUS_PREFS), game.Settings.GetInt(FirebaseController.LAUNCH_AD_TIMEOUT_PREFS)));
        // The launch keys are skipped because the launch controller has already stored its
        // defaults under them.
        foreach (string key in StoredKeys[2..])
        {
            Assert.False(game.Settings.HasKey(key), key + " was stored");
        }
        // Activation happens even though the fetch faulted.
        Assert.Equal(1, Remote.Activations);
        string error = Assert.Single(game.Sink.Errors);
        Assert.Contains(nameof(FormatException), error);
        Assert.Contains("RemoteConfigSuccess", error);
        // The evaluation goes on past the failing subscriber.
        Assert.Equal(1, Count("Fetch encountered an error."));
        Assert.Equal(1, Count("Fetch failed for unknown reason"));
    }

    /// <summary>
    /// Two sources add up to the count: a faulted or cancelled ending notifies once, and a status
    /// of Success notifies once. Cancelled with Success therefore gives 2, faulted with Failure
    /// gives 1, and completed with Failure or Pending gives 0.
    /// </summary>
    [Theory]
    [InlineData(FetchEnding.Completed, LastFetchStatus.Success, FetchFailureReason.None, 1, "Fetch completed successfully!")]
    [InlineData(FetchEnding.Completed, LastFetchStatus.Failure, FetchFailureReason.Throttled, 0, "Fetch throttled until 12/24/2026 21:30:00")]
    [InlineData(FetchEnding.Completed, LastFetchStatus.Failure, FetchFailureReason.Error, 0, "Fetch failed for unknown reason")]
    [InlineData(FetchEnding.Completed, LastFetchStatus.Failure, FetchFailureReason.None, 0, "Fetch completed successfully!")]
    [InlineData(FetchEnding.Completed, LastFetchStatus.Pending, FetchFailureReason.None, 0, "Latest Fetch call still pending.")]
    [InlineData(FetchEnding.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error, 1, "Fetch encountered an error.")]
    [InlineData(FetchEnding.Canceled, LastFetchStatus.Success, FetchFailureReason.None, 2, "Fetch canceled.")]
    public void Each_ending_of_a_fetch_notifies_as_often_as_it_should(FetchEnding ending, LastFetchStatus status, FetchFailureReason reason, int notifications, string line)
    {
        // The values are active before the fetch, so endings that bring in nothing new still have
        // a full set to parse and no FormatException clouds the error check.
        Remote.SetActive(FullSet);
        StartUntilFirstFetch();
        var info = new RemoteFetchInfo(status, reason, new DateTime(2026, 12, 24, 21, 30, 0), new DateTime(2026, 12, 24, 20, 0, 0));

        Remote.EndFetch(ending, info, FullSet);
        // EndFetch by itself triggers nothing in the scene; the result is taken up in the next
        // frame.
        Assert.Equal(0, Count("Assigning"));
        game.Step();

        Assert.Equal(notifications, Count("Assigning"));
        Assert.Equal(1, Count(line));
        Assert.Empty(game.Sink.Errors);
        // RATE_US_PREFS becomes 2 from the full set if values were assigned; otherwise the key is
        // absent and GetInt gives 0.
        Assert.Equal(notifications > 0 ? 2 : 0, game.Settings.GetInt(FirebaseController.RATE_US_PREFS));
        if (status == LastFetchStatus.Success)
        {
            // A single successful fetch writes this line twice, so the expected count is 2 and not
            // 1.
            Assert.Equal(2, Count("Remote data loaded and ready (last fetch time 12/24/2026 20:00:00)."));
        }
    }

    [Fact]
    public void A_set_with_launchad_2_and_no_timeout_stores_the_status_and_keeps_the_rest()
    {
        // These values differ from those in the fetched set and from the defaults, so a kept
        // setting can be told from a rewritten one.
        game.Settings.SetInt(FirebaseController.LAUNCH_AD_TIMEOUT_PREFS, 9);
        game.Settings.SetInt(FirebaseController.RATE_US_PREFS, 1);
        StartUntilFirstFetch();

        // Values are parsed in order and stored one by one: launchad is saved as 2, then the
        // missing timeout throws. The rateus_panel value of 2 is never reached, which is why that
        // setting stays at 1.
        Remote.EndFetch(FetchEnding.Completed, Succeeded, new Dictionary<string, string> { ["launchad"] = "2", ["rateus_panel"] = "2" });
        game.Step();

        Assert.Equal(2, game.Settings.GetInt(FirebaseController.LAUNCH_AD_STATUS_PREFS));
        Assert.Equal(9, game.Settings.GetInt(FirebaseController.LAUNCH_AD_TIMEOUT_PREFS));
        Assert.Equal(1, game.Settings.GetInt(FirebaseController.RATE_US_PREFS));
        Assert.False(game.Settings.HasKey(FirebaseController.APP_RESUME_APP_OPEN_AD_PREFS));
        Assert.Equal(1, Count("launch ad value:2"));
        Assert.Contains(nameof(FormatException), Assert.Single(game.Sink.Errors));
        // The exception in the subscriber does not stop the evaluation, so both lines still come.
        Assert.Equal(2, Count("Remote data loaded and ready (last fetch time 12/24/2026 20:00:00)."));
    }

    /// <summary>
    /// A null means the text must be refused with nothing stored. Outer white space and a sign are
    /// accepted; a decimal point, a hex prefix and inner spaces are not. 2147483648 is one above
    /// int.MaxValue and overflows.
    /// </summary>
    [Theory]
    [InlineData(" 0 ", 0)]
    [InlineData("\t7\n", 7)]
    [InlineData("+3", 3)]
    [InlineData("-1", -1)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483648", null)]
    [InlineData("1.0", null)]
    [InlineData("0x10", null)]
    [InlineData("1 000", null)]
    [InlineData("", null)]
    [InlineData("yes", null)]
    public void Values_are_read_with_the_standard_integer_parse(string raw, int? stored)
    {
        Remote.SetActive(new Dictionary<string, string> { ["launchad"] = raw });
        var firebase = game.World.Firebase;

        // Called directly, with no frame stepped, so the exception reaches the test instead of
        // being logged by the scene.
        Exception? thrown = Record.Exception(firebase.AssignLaunchAdStatusValues);

        if (stored is int v)
        {
            Assert.Equal(v, game.Settings.GetInt(FirebaseController.LAUNCH_AD_STATUS_PREFS));
            Assert.Equal(1, Count("launch ad value:" + v));
            Assert.IsType<FormatException>(thrown); // the absent timeout key ends the parse after it
        }
        else
        {
            // The key can be absent only because no frame has run; start-up would have written the
            // launch default.
            Assert.False(game.Settings.HasKey(FirebaseController.LAUNCH_AD_STATUS_PREFS));
            Assert.True(thrown is FormatException or OverflowException, thrown?.ToString());
        }
    }

    [Fact]
    public void Three_returns_from_the_background_fetch_three_more_times_and_store_each_time()
    {
        StartUntilFirstFetch();
        Remote.EndFetch(FetchEnding.Completed, Succeeded, FullSet);
        game.Step();
        Assert.Equal(1, Count("Assigning"));

        for (int i = 1; i <= 3; i++)
        {
            // 99 is a marker: the full set holds 0 for this key, so finding 0 afterwards proves
            // that this round stored its value again.
            game.Settings.SetInt(FirebaseController.LAUNCH_AD_STATUS_PREFS, 99);
            // Leaving and returning each send two notifications, background and focus, in opposite
            // order. The counts below require the pair to act as one change: one fetch and one log
            // line per round.
            game.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, true));
            game.Scene.PostNotification(new AppNotification(AppNotificationKind.Focus, false));
            game.Step();
            game.Scene.PostNotification(new AppNotification(AppNotificationKind.Focus, true));
            game.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, false));
            game.Step();
            // The first fetch from start-up is included, so round 1 expects 2 and round 3 expects
            // 4.
            Assert.Equal(1 + i, Remote.Fetches);
            Assert.True(Remote.EndFetch(FetchEnding.Completed, Succeeded, FullSet));
            game.Step();
            Assert.Equal(1 + i, Count("Assigning"));
            Assert.Equal(0, game.Settings.GetInt(FirebaseController.LAUNCH_AD_STATUS_PREFS));
        }
        Assert.Equal(3, Count("FirebaseController: the game is now in the background"));
        Assert.Equal(3, Count("FirebaseController: the game is now in the foreground"));
        Assert.Empty(game.Sink.Errors);
    }

    [Fact]
    public void A_failed_dependency_check_logs_its_status_and_never_fetches()
    {
        // The class's own game must go first, as it shares static state and the log with the
        // fixture built next. Dispose runs on it again after the test; the folder is then already
        // gone, and GameFixture catches the IOException this raises.
        game.Dispose();
        var refused = ServiceSet.Offline();
        ((ScriptedRemoteConfig)refused.RemoteConfig).Dependencies = DependencyStatus.UnavailableNotConfigured;
        using var fixture = new GameFixture(services: refused);
        fixture.Step();
        // The analytics component checks on its own and says the same.
        Assert.True(SpinWait.SpinUntil(() => fixture.Sink.Errors.Count >= 2, WorkerWait));
        // The two lines are identical, so it doesn't matter which component's worker reports
        // first.
        Assert.Equal(new[] { "Could not resolve all Firebase dependencies: UnavailableNotConfigured", "Could not resolve all Firebase dependencies: UnavailableNotConfigured" },
            fixture.Sink.Errors);

        // A return from the background normally starts a fetch; after a refused check it may only
        // log the change.
        fixture.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, true));
        fixture.Step();
        fixture.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, false));
        fixture.Step();

        Assert.True(fixture.Sink.Contains("FirebaseController: the game is now in the foreground"));
        Assert.Equal(0, ((ScriptedRemoteConfig)refused.RemoteConfig).Fetches);
        Assert.False(fixture.Sink.Contains("Fetching data..."));
        // Messaging is left alone as well: no token handler is attached when the check fails.
        Assert.False(((ScriptedMessaging)refused.Messaging).HasTokenHandlers);
    }

    [Fact]
    public void Push_tokens_and_messages_are_logged_once_the_client_is_available()
    {
        StartUntilFirstFetch();
        // The handlers are attached from the worker, and a message raised before that would reach
        // nobody.
        Assert.True(SpinWait.SpinUntil(() => Messaging.HasMessageHandlers, WorkerWait));

        Messaging.RaiseToken("abc123");
        Messaging.RaiseMessage(new PushMessage("/topics/news", new Dictionary<string, string>()));

        // No frame is stepped after the raise, so the handlers must log during the call itself.
        Assert.True(game.Sink.Contains("Received Registration Token: abc123"));
        Assert.True(game.Sink.Contains("Received a new message from: /topics/news"));
    }

    [Fact]
    public void A_second_copy_in_the_scene_removes_its_object_and_another_scene_s_instance_is_no_rival()
    {
        game.Step();
        FirebaseController first = game.World.Firebase;
        Assert.Same(first, FirebaseController.instance);

        // The copy gets the same clients as the first, so any check it made would show up in
        // DependencyChecks.
        var copy = game.Scene.CreateObject("FirebaseController (2)").AddComponent<FirebaseController>();
        copy.remoteConfig = services.RemoteConfig;
        copy.messaging = services.Messaging;
        game.Step();
        Assert.True(copy.SceneObject.IsDestroyed);
        Assert.Same(first, FirebaseController.instance);
        // The copy is destroyed before it runs a check of its own; a third one would mean it had
        // started.
        Assert.Equal(2, Remote.DependencyChecks); // this controller's and the analytics component's

        // A game built later in the same process (the bench, a rehearsal take) gets its own instance.
        using var next = new GameFixture();
        // Building the second fixture cleared the static instance, so the first scene's controller
        // is put back to pose as a leftover from a game that is still alive.
        FirebaseController.instance = first;
        next.Step();
        // An instance from another scene is replaced, while one from the same scene makes the
        // newcomer remove itself.
        Assert.Same(next.World.Firebase, FirebaseController.instance);
        Assert.False(next.World.Firebase.SceneObject.IsDestroyed);
    }
}
