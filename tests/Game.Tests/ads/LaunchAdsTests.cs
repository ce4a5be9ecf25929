/*
 * Follows the launch ad from ShowLaunchAd, through the connectivity decision and the ad request,
 * to the hiding of the loading canvas. The constructor gives a local network and settled consent;
 * a test then adjusts settings, starts the sequence and answers its load with Fill or Fail,
 * stepping a frame so the result arrives. AssertWaiting and AssertDone describe the state before
 * and after the ending. LaunchAds.instance and GDPRScript.instance are static, so they must be
 * read after the game under test has been built. Other tests cover app state, focus, the ad object
 * itself and a complete start played by the bot.
 */
using Valtorin.Engine.App;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Net;
using Valtorin.Platform;
using Valtorin.Scenes;

namespace Valtorin.Game.Tests.Ads;

/// <summary>The launch-ad sequence in the real scene over the scripted clients: every way it ends, each through
/// the one ending that switches the ad controllers' objects on.</summary>
public sealed class LaunchAdsTests : IDisposable
{
    /// <summary>
    /// Frames per second of the fixture's clock: f.Step(3 * Second) runs 180 frames.
    /// </summary>
    private const int Second = 60;
    private readonly GameFixture f = new();

    public LaunchAdsTests()
    {
        Reach.Set(NetReachability.ReachableViaLocalAreaNetwork);
        f.Step();
        // The consent object may not exist after the first frame, and the flag below needs one to
        // be set on.
        if (GDPRScript.instance == null)
        {
            GDPRScript.instance = f.Scene.CreateObject("Consent").AddComponent<GDPRScript>();
        }
        // With this flag false, an ad that loads is released and not shown, so tests that expect
        // an ad depend on it.
        GDPRScript.instance.showLaunchAds = true;
    }

    public void Dispose() => f.Dispose();

    private ScriptedAdsClient Ads => (ScriptedAdsClient)f.Services.Ads;
    private ScriptedReachability Reach => (ScriptedReachability)f.Services.Reachability;
    private ScriptedConnectivityCheck Net => (ScriptedConnectivityCheck)f.Services.Connectivity;
    private LaunchAds Launch => LaunchAds.instance!;
    private MenuScreens S => f.World.Screens;

    private int Count(string line) => f.Sink.Count(line);

    /// <summary>
    /// Matches the start of a line, since many messages end in details that vary; a null level
    /// accepts any level.
    /// </summary>
    private bool Logged(string start, LogLevel? level = null) =>
        f.Sink.Lines.Any(l => l.Text.StartsWith(start, StringComparison.Ordinal) && (level == null || l.Level == level));

    /// <summary>The sequence is over: the canvas gone, both controllers' objects on.</summary>
    private void AssertDone(int hides = 1)
    {
        Assert.False(S.LoadingCanvas.ActiveInHierarchy, "the loading canvas is still up");
        Assert.True(S.AppOpen.ActiveInHierarchy && S.Interstitial.ActiveInHierarchy, "the ad controllers' objects are off");
        // Counts hide lines since the game began, so a test in which the ending runs twice must
        // pass 2.
        Assert.Equal(hides, Count("Hiding Loading Canvas"));
    }

    private void AssertWaiting()
    {
        Assert.True(S.LoadingCanvas.ActiveInHierarchy, "the loading canvas is down");
        Assert.False(S.AppOpen.ActiveInHierarchy || S.Interstitial.ActiveInHierarchy, "the ad controllers' objects are on early");
        // Requires that no hide was ever logged, so this check cannot be used once the canvas has
        // been hidden in a test.
        Assert.Equal(0, Count("Hiding Loading Canvas"));
    }

    [Fact]
    public void Creation_writes_the_defaults_only_where_absent_starts_the_listener_and_initialises_the_client()
    {
        // The defaults mean an interstitial (status 1), a countdown of 15 seconds, and 0 for
        // PrivacyPolicy.
        Assert.Equal((1, 15, 0), (f.Settings.GetInt("LaunchAdStatusInRemoteConfig"), f.Settings.GetInt("LaunchAdTimeoutInRemoteConfig"),
            f.Settings.GetInt("PrivacyPolicy")));
        var host = (ScriptedHostActivity)f.Services.HostActivity;
        Assert.Equal(1, host.ListenerStarts);
        Assert.Same(host.CurrentActivity, host.StartedWith);
        Assert.Equal(1, Ads.Initializations);
        Assert.False(S.AppOpen.ActiveInHierarchy || S.Interstitial.ActiveInHierarchy || S.LoadingCanvas.ActiveInHierarchy);
        Assert.True(f.Scene.App.ScreenNeverSleeps);

        // A second game, with all three values stored before it is built, shows that creation
        // leaves existing values alone, a stored 0 included.
        using var again = new GameFixture(beforeBuild: s =>
        {
            s.Settings.SetInt("LaunchAdStatusInRemoteConfig", 0);
            s.Settings.SetInt("LaunchAdTimeoutInRemoteConfig", 4);
            s.Settings.SetInt("PrivacyPolicy", 1);
        });
        again.Step();
        Assert.Equal((0, 4, 1), (again.Settings.GetInt("LaunchAdStatusInRemoteConfig"), again.Settings.GetInt("LaunchAdTimeoutInRemoteConfig"),
            again.Settings.GetInt("PrivacyPolicy")));
        // A controller in a new scene takes over the static instance, whereas a duplicate within
        // one scene gives way to the first.
        Assert.Same(again.Scene, LaunchAds.instance!.Scene);
    }

    [Fact]
    public void A_failing_home_button_listener_leaves_the_client_uninitialised()
    {
        // The listener starts during creation, so the failure has to be in place before the game
        // is built.
        var services = ServiceSet.Offline();
        ((ScriptedHostActivity)services.HostActivity).FailStart = new InvalidOperationException("no host activity");
        using var g = new GameFixture(services: services);
        g.Step();
        // The listener is started before the client is initialised, so its exception keeps that
        // later step from running; it ends up as an error line in the log.
        Assert.Equal(0, ((ScriptedAdsClient)services.Ads).Initializations);
        Assert.Contains(g.Sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no host activity"));
    }

    [Fact]
    public void The_no_ads_value_ends_at_once_without_a_test_or_a_request()
    {
        f.Settings.SetInt("NoAds", 1);
        // Without a network the sequence would normally have to test the connection. That nothing
        // was asked shows NoAds is looked at first.
        Reach.Set(NetReachability.NotReachable);
        Launch.ShowLaunchAd();
        AssertDone();
        Assert.Empty(Ads.Loads);
        Assert.Empty(Net.Addresses);
        Assert.Equal(0, Reach.Asked);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_status_other_than_1_or_2_ends_after_the_connectivity_test(int status)
    {
        f.Settings.SetInt("LaunchAdStatusInRemoteConfig", status);
        Launch.ShowLaunchAd();
        // No frame is stepped: with a local network the decision and the ending both happen inside
        // the ShowLaunchAd call.
        AssertDone();
        Assert.Empty(Ads.Loads);
        Assert.Equal(0, Count("ActivateTimer started"));
    }

    [Theory]
    [InlineData(NetReachability.ReachableViaCarrierDataNetwork, false, true, false)]
    [InlineData(NetReachability.ReachableViaLocalAreaNetwork, false, true, false)]
    [InlineData(NetReachability.NotReachable, true, true, true)]
    [InlineData(NetReachability.NotReachable, false, false, true)]
    public void Reachability_decides_first_and_only_without_it_one_request_does(NetReachability reach, bool answer, bool online, bool asked)
    {
        Reach.Set(reach);
        // In the first two rows this answer is false and the sequence still goes on, because a
        // reachable network means the request is never sent. In the last two rows the network is
        // unreachable and the answer alone decides.
        Net.Answer = answer;
        Launch.ShowLaunchAd();
        f.Step();
        Assert.Equal(asked ? new[] { Launch.ConnectivityTestAddress } : Array.Empty<string>(), Net.Addresses);
        if (online)
        {
            Assert.Single(Ads.Loads);
            AssertWaiting();
        }
        else
        {
            Assert.Equal(1, Count("Internet Not Available"));
            Assert.Empty(Ads.Loads);
            AssertDone();
        }
    }

    [Fact]
    public void The_connectivity_request_is_waited_for_on_the_frame_loop()
    {
        Reach.Set(NetReachability.NotReachable);
        // Holds the request open, so ten frames can pass with the sequence suspended and no ad
        // requested.
        Net.Hold = true;
        Launch.ShowLaunchAd();
        f.Step(10);
        Assert.Empty(Ads.Loads);
        Net.Release(true);
        // The answer is picked up by the frame loop, so the load appears only after further
        // frames.
        f.Step(2);
        Assert.Single(Ads.Loads);
        AssertWaiting();
    }

    [Fact]
    public void A_shown_interstitial_closes_after_its_close_button_shows_and_ends_the_sequence()
    {
        Launch.ShowLaunchAd();
        ScriptedAdLoad load = Assert.Single(Ads.Loads);
        Assert.Equal((AdFormat.Interstitial, "house/launch-interstitial"), (load.Format, load.UnitId));
        Assert.Empty(load.Request.Keywords);
        HouseAd ad = Ads.Fill();
        f.Step();
        Assert.True(S.HouseAd.ActiveInHierarchy, "the ad is not on screen");
        Assert.True(S.LoadingCanvas.ActiveInHierarchy);
        // Loading stops the countdown; from here only the ad can end the sequence.
        Assert.Equal(1, Count("HandleOnAdLoaded LaunchAdCountdownTimer Stoped!"));
        Assert.True(Logged("Interstitial ad loaded with response : "));
        string[] opening = { "AdLoaded  +++++   .", "Interstitial ad full screen content opened.", "Interstitial ad recorded an impression.",
            "Interstitial ad paid 0 USD." };
        // Each line must appear exactly once, so an event handler attached twice to the same ad
        // would fail here.
        Assert.All(opening, line => Assert.Equal(1, Count(line)));
        Assert.True(Logged("HandleAdPaidEvent received with ad value (in micros):0, precision: Precise, currency:USDfrom ad network adapterScriptedAdsClient"));

        // Twenty seconds is longer than the default timeout of 15.
        f.Step(20 * Second); // the countdown was stopped: nothing ends the wait but the ad
        Assert.True(S.HouseAd.ActiveInHierarchy);
        Assert.True(S.HouseAdCloseButton.SceneObject.ActiveInHierarchy);
        // The store button opens the card's address but leaves the ad up, so the close button is
        // still needed to end the sequence.
        S.HouseAdStoreButton.Click();
        f.Step();
        Assert.Equal(1, Count("Interstitial ad was clicked."));
        Assert.Equal(ad.Card.StoreUrl, Assert.Single(f.Urls.Opened));
        S.HouseAdCloseButton.Click();
        f.Step();
        Assert.Equal(1, Count("Interstitial ad full screen content closed."));
        Assert.False(S.HouseAd.ActiveInHierarchy);
        Assert.True(ad.IsReleased);
        AssertDone();
    }

    [Fact]
    public void The_close_button_waits_real_seconds_even_with_the_game_paused()
    {
        f.Scene.Time.TimeScale = 0f;
        Launch.ShowLaunchAd();
        Ads.Fill();
        // These two frames count towards the delay checked below.
        f.Step(2);
        float delay = S.HouseAd.GetComponent<HouseAdScreen>()!.closeDelaySeconds;
        Assert.False(S.HouseAdCloseButton.SceneObject.ActiveInHierarchy);
        // Brackets the delay by two frames on each side. With a delay of 2 s the button must be
        // off after 2 + 116 = 118 frames and on after 122.
        f.Step((int)(delay * Second) - 4);
        Assert.False(S.HouseAdCloseButton.SceneObject.ActiveInHierarchy, "the close button came early");
        f.Step(4);
        Assert.True(S.HouseAdCloseButton.SceneObject.ActiveInHierarchy, "the close button did not come");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void After_a_load_error_the_countdown_ends_the_wait_in_real_seconds(float timeScale)
    {
        f.Settings.SetInt("LaunchAdTimeoutInRemoteConfig", 3);
        f.Scene.Time.TimeScale = timeScale;
        Launch.ShowLaunchAd();
        // For an interstitial, a failed load is only logged; the countdown keeps running and ends
        // the sequence.
        Ads.Fail("No fill.");
        f.Step();
        Assert.True(Logged("interstitial ad failed to load an ad with error : No fill.", LogLevel.Error));
        // The frame above and these 177 make 178 of the 180 frames of a 3-second timeout; three
        // more pass it. The row with time scale 0 gives the same result because the countdown
        // ignores game time.
        f.Step(3 * Second - 3);
        AssertWaiting();
        f.Step(3);
        AssertDone();
    }

    [Fact]
    public void Timeout_0_ends_at_once_and_the_late_ad_is_released()
    {
        // Zero is taken literally as no wait at all, not as a missing value to be replaced by the
        // default.
        f.Settings.SetInt("LaunchAdTimeoutInRemoteConfig", 0);
        Launch.ShowLaunchAd();
        Assert.Equal(1, Count("ActivateTimer started"));
        AssertDone();
        // The load was requested before the wait ended and is still pending, so its ad can arrive
        // after the canvas has gone.
        HouseAd late = Ads.Fill();
        f.Step();
        Assert.True(late.IsReleased);
        Assert.False(S.HouseAd.ActiveInHierarchy);
        // The late ad goes through the ending again, which logs a second hide line.
        AssertDone(hides: 2);
    }

    [Fact]
    public void An_ad_that_loads_while_consent_is_unsettled_is_released_without_showing()
    {
        f.Step(); // the scene's own consent flow settles first, so the flag stays as this test sets it
        GDPRScript.instance!.showLaunchAds = false;
        Launch.ShowLaunchAd();
        HouseAd ad = Ads.Fill();
        f.Step();
        Assert.True(ad.IsReleased && !ad.CanShowAd());
        Assert.False(S.HouseAd.ActiveInHierarchy);
        Assert.Equal(0, Count("Interstitial ad full screen content opened."));
        // Releasing the ad also ends the sequence within this frame, without waiting for the
        // countdown.
        AssertDone();
    }

    [Fact]
    public void An_ad_that_loads_after_the_canvas_went_is_released()
    {
        Launch.ShowLaunchAd();
        // Takes the canvas down by its own sequence, without a call to HideLoadingCanvas, while
        // the load is still pending.
        Launch.StartSequence(Launch.HidePanel());
        f.Step(90);
        Assert.False(S.LoadingCanvas.ActiveInHierarchy);
        HouseAd ad = Ads.Fill();
        f.Step();
        Assert.True(ad.IsReleased);
        // One hide line in total, against two in the timeout 0 test: HidePanel and the late ad
        // together log just one.
        AssertDone();
    }

    [Fact]
    public void An_ad_that_fails_to_open_ends_the_sequence_with_an_error_line()
    {
        // Another ad holds the screen, so the launch ad cannot open.
        HouseAdScreen screen = S.HouseAd.GetComponent<HouseAdScreen>()!;
        var other = new HouseAd(AdFormat.Interstitial, screen.Cards[0], new AdResponseInfo("x", "y", "z"), screen);
        other.Show();
        Launch.ShowLaunchAd();
        HouseAd ad = Ads.Fill();
        f.Step();
        Assert.True(Logged("Interstitial ad failed to open full screen content with error : Another ad is on screen.", LogLevel.Error));
        // The load succeeded here, so this line marks the failure to open, whatever its text says.
        Assert.Equal(1, Count("HandleOnAdFailedToLoad LaunchAdCountdownTimer Stoped!"));
        Assert.True(ad.IsReleased);
        AssertDone();
    }

    [Fact]
    public void An_ad_loaded_in_the_background_waits_and_shows_on_the_return()
    {
        Launch.ShowLaunchAd();
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, true));
        f.Step();
        Assert.Equal(AppState.Background, Launch.currentAppState);
        Assert.Equal(1, Count("App State is Background"));
        Assert.True(((ScriptedHostActivity)f.Services.HostActivity).GetIsHomeButtonPressed(), "minimising is the home button");
        HouseAd ad = Ads.Fill();
        // Longer than the default timeout of 15 seconds, so a loaded ad has to hold the sequence
        // open in the background instead of letting the countdown end it.
        f.Step(20 * Second);
        Assert.False(S.HouseAd.ActiveInHierarchy, "an ad showed in the background");
        AssertWaiting();

        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, false));
        f.Step();
        Assert.Equal(1, Count("App State is Foreground"));
        Assert.Equal(1, Count("Ad Requested, Ad is Available For Show."));
        // The return tries both kinds of ad: the held interstitial shows, while the app-open side
        // holds nothing and only logs this.
        Assert.Equal(1, Count("App Open ad not available."));
        Assert.True(ad.IsOnScreen);
        f.Step(4 * Second);
        S.HouseAdCloseButton.Click();
        f.Step();
        AssertDone();
    }

    [Fact]
    public void Leaving_and_returning_during_the_countdown_shows_nothing_until_an_ad_is_there()
    {
        // The countdown runs on through the background: 1 s away and 1 s back leave it waiting at
        // 2 s, and 3 s more reach the 5 s set here.
        f.Settings.SetInt("LaunchAdTimeoutInRemoteConfig", 5);
        Launch.ShowLaunchAd();
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, true));
        f.Step(Second);
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, false));
        f.Step(Second);
        Assert.Equal(0, Count("Ad Requested, Ad is Available For Show."));
        AssertWaiting();
        f.Step(3 * Second);
        AssertDone();
    }

    [Fact]
    public void A_house_ad_shows_once_and_released_on_screen_it_leaves_without_a_closed_event()
    {
        HouseAdScreen screen = S.HouseAd.GetComponent<HouseAdScreen>()!;
        // Built by hand on the real screen, without the client, so the events come from the ad
        // object alone.
        var ad = new HouseAd(AdFormat.Interstitial, screen.Cards[1], new AdResponseInfo("r", "a", screen.Cards[1].Id), screen);
        var events = new List<string>();
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += e => events.Add("failed: " + e);
        ad.Show();
        Assert.Equal(screen.Cards[1].Title, S.HouseAd.Transform.FindChild("Card")!.FindChild("Title")!.SceneObject.GetComponent<Valtorin.Engine.UI.UiLabel>()!.Text);
        Assert.True(S.HouseAd.Transform.FindChild("Card")!.FindChild("Picture_" + screen.Cards[1].Id)!.SceneObject.ActiveSelf);
        // The second Show raises a failure but leaves the ad on screen, which is why Destroy still
        // has something to take down.
        ad.Show();
        ad.Destroy();
        Assert.False(S.HouseAd.ActiveInHierarchy);
        Assert.False(ad.CanShowAd());
        ad.Show();
        // The ad was both shown and released by the last call, and the release is the reason
        // reported. No "closed" entry appears, because Destroy does not raise that event.
        Assert.Equal(new[] { "failed: The ad has already been shown.", "failed: The ad was released." }, events);
    }

    [Fact]
    public void Hiding_the_canvas_twice_repeats_every_step()
    {
        // Repeated calls are not filtered out: both log, and the objects end in the same state.
        Launch.HideLoadingCanvas();
        Launch.HideLoadingCanvas();
        AssertDone(hides: 2);
    }

    [Fact]
    public void Status_2_loads_an_app_open_ad_that_shows_and_ends_the_sequence_when_it_closes()
    {
        f.Settings.SetInt("LaunchAdStatusInRemoteConfig", 2);
        Launch.ShowLaunchAd();
        Assert.Equal(1, Count("Requesting App Open ad."));
        ScriptedAdLoad load = Assert.Single(Ads.Loads);
        Assert.Equal((AdFormat.AppOpen, ScreenOrientation.LandscapeLeft, "house/launch-app-open"), (load.Format, load.Orientation, load.UnitId));
        HouseAd ad = Ads.Fill();
        f.Step();
        Assert.Equal(1, Count("App Open ad loaded."));
        Assert.Equal(1, Count("Showing app open ad."));
        Assert.True(ad.IsOnScreen);
        f.Step(4 * Second);
        S.HouseAdCloseButton.Click();
        f.Step();
        // Closing must clear the controller's reference as well as release the ad, so a later
        // return to the game cannot find it.
        Assert.Null(Launch.appOpenAd);
        Assert.True(ad.IsReleased);
        AssertDone();
    }

    [Fact]
    public void Status_2_loaded_in_the_background_shows_on_the_return()
    {
        f.Settings.SetInt("LaunchAdStatusInRemoteConfig", 2);
        Launch.ShowLaunchAd();
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, true));
        f.Step();
        HouseAd ad = Ads.Fill();
        // As with an interstitial, the held ad outlasts the 15-second default without the sequence
        // ending.
        f.Step(20 * Second);
        Assert.False(ad.IsOnScreen);
        AssertWaiting();
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, false));
        f.Step();
        Assert.Equal(1, Count("Showing app open ad."));
        Assert.True(ad.IsOnScreen);
        f.Step(4 * Second);
        S.HouseAdCloseButton.Click();
        f.Step();
        AssertDone();
    }

    [Fact]
    public void Status_2_with_a_load_error_ends_at_once()
    {
        f.Settings.SetInt("LaunchAdStatusInRemoteConfig", 2);
        Launch.ShowLaunchAd();
        // Unlike an interstitial, whose failed load leaves the countdown to finish, a failed
        // app-open load ends the sequence in the frame the error arrives.
        Ads.Fail("No fill.");
        f.Step();
        Assert.True(Logged("App Open ad failed to load with error: "));
        // This line is also logged for a failed load, so by itself it does not show that an ad
        // arrived.
        Assert.Equal(1, Count("HandleOnAdLoaded LaunchAdCountdownTimer Stoped!"));
        AssertDone();
    }

    [Fact]
    public void A_held_app_open_ad_expires_after_four_hours_on_the_local_clock()
    {
        var now = new DateTime(2030, 1, 1, 12, 0, 0);
        // The lambda captures the variable, so assigning to now later moves the controller's
        // clock.
        Launch.localNow = () => now;
        f.Settings.SetInt("LaunchAdStatusInRemoteConfig", 2);
        // Going to the background first keeps the loaded ad held; in the foreground it would show
        // at once.
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, true));
        f.Step();
        Launch.ShowLaunchAd();
        Ads.Fill();
        f.Step();
        Assert.True(Launch.IsAppOpenAdAvailable);
        // Exactly four hours already counts as expired: loaded at 12:00, the ad is unavailable at
        // 16:00.
        now = now.AddHours(4);
        Assert.False(Launch.IsAppOpenAdAvailable);
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, false));
        f.Step();
        Assert.Equal(1, Count("App Open ad not available."));
        AssertWaiting();
    }

    [Fact]
    public void Focus_pauses_the_sound_alone_until_the_app_open_controller_exists_and_then_time_as_well()
    {
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Focus, false));
        f.Step();
        Assert.True(f.Audio.ListenerPaused);
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Focus, true));
        f.Step();
        Assert.False(f.Audio.ListenerPaused);

        // Hiding the canvas switches on the app-open controller's object, and from then on losing
        // focus also sets the time scale to 0.
        Launch.HideLoadingCanvas();
        f.Step();
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Focus, false));
        f.Step();
        Assert.True(f.Audio.ListenerPaused);
        Assert.Equal(0f, f.Scene.Time.TimeScale);
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Focus, true));
        f.Step();
        Assert.False(f.Audio.ListenerPaused);
        Assert.Equal(1f, f.Scene.Time.TimeScale);
    }

    [Fact]
    public void A_second_controller_in_the_same_scene_destroys_its_own_object()
    {
        LaunchAds first = Launch;
        SceneObject copy = f.Scene.CreateObject("LaunchAds (2)");
        copy.AddComponent<LaunchAds>();
        f.Step();
        Assert.True(copy.IsDestroyed);
        // The first controller keeps the static instance, so removing the copy does not disturb
        // it.
        Assert.Same(first, LaunchAds.instance);
    }

    [Fact]
    public void From_a_fresh_start_the_bot_accepts_waits_for_the_close_button_closes_the_ad_and_then_plays()
    {
        f.Dispose(); // this test starts its own game from nothing
        ServiceSet services = ServiceSet.Offline();
        // Applied to the service set before the game is built; no status is stored, so the default
        // of 1 asks for an interstitial.
        Valtorin.Platform.Diagnostics.ServedLaunchAd.Serve(services);
        using var g = new GameFixture(services: services);
        MenuScreens s = g.World.Screens;
        var bot = new Autoplay.Autoplayer(g.World, g.Input);
        bool closeSeen = false;
        // Stops when the HUD appears, or after 3600 frames so that a stuck bot fails the checks
        // below instead of hanging the test.
        for (int i = 0; i < 60 * Second && !s.Hud.ActiveInHierarchy; i++)
        {
            g.Step();
            bot.AfterFrame();
            // The button is visible only for part of the run, so a sighting in any frame has to be
            // remembered.
            closeSeen |= s.HouseAdCloseButton.SceneObject.ActiveInHierarchy;
            Assert.False(s.HouseAd.ActiveInHierarchy && !s.MainUI.ActiveInHierarchy, "Play was pressed behind the ad");
        }
        Assert.True(closeSeen, "no launch ad was shown");
        Assert.Equal(1, g.Sink.Count("Interstitial ad full screen content closed."));
        Assert.True(s.Hud.ActiveInHierarchy, "the bot never started a run");
        Assert.True(s.AppOpen.ActiveInHierarchy && s.Interstitial.ActiveInHierarchy && !s.LoadingCanvas.ActiveInHierarchy);
    }

}
