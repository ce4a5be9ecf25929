/*
 * Covers what opening the end menu does to the interstitial: show the held ad, then request
 * another. The constructor runs a launch that wants no launch ad and hides the loading canvas,
 * which switches the ad controllers on, so a test starts with one interstitial load pending. Tests
 * answer that load with Fill or Fail, step a frame so the result is delivered, and open the menu
 * through EndMenu. Results are read from the number of loads, the state of the ad and the log. The
 * allocation test disposes this game and builds its own.
 */
using Valtorin.Engine.App;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Net;
using Valtorin.Platform;
using Valtorin.Scenes;

namespace Valtorin.Game.Tests.Ads;

/// <summary>The interstitial at the end menu, in the real scene over the scripted clients: the end menu's own call
/// (show, then request) each time it opens, once the launch sequence has switched the controller on.</summary>
public sealed class InterstitialAdsTests : IDisposable
{
    private readonly GameFixture f;

    public InterstitialAdsTests()
    {
        // Status 0 makes the launch sequence request no ad, so the loads counted later come from
        // the controllers. It has to be stored before the game is built.
        f = new GameFixture(beforeBuild: s => s.Settings.SetInt("LaunchAdStatusInRemoteConfig", 0));
        Reach.Set(NetReachability.ReachableViaLocalAreaNetwork);
        f.Step();
        LaunchAds.instance!.HideLoadingCanvas();
        f.Step();
    }

    public void Dispose() => f.Dispose();

    private ScriptedAdsClient Ads => (ScriptedAdsClient)f.Services.Ads;
    private ScriptedReachability Reach => (ScriptedReachability)f.Services.Reachability;
    private MenuScreens S => f.World.Screens;
    private InterstitialAds Ads2 => InterstitialAds.instance!;
    /// <summary>
    /// The app-open controller loads through the same client, so the count must be filtered by
    /// format.
    /// </summary>
    private int Loads => Ads.Loads.Count(l => l.Format == AdFormat.Interstitial);

    private void EndMenu()
    {
        f.World.Menu.menuBehavior.ShowMenuEnd();
        f.Step();
    }

    private void CloseAd()
    {
        // The close button comes on only after the screen's delay; 240 frames, four seconds, take
        // the ad past it before the click.
        f.Step(4 * 60);
        S.HouseAdCloseButton.Click();
        f.Step();
    }

    [Fact]
    public void Every_end_menu_shows_a_held_ad_which_stays_until_closed_and_its_close_loads_the_next()
    {
        Assert.Equal(1, Loads);
        Assert.Equal("house/end-menu-interstitial", Ads.Loads.Single(l => l.Format == AdFormat.Interstitial).UnitId);
        HouseAd first = Ads.Fill(AdFormat.Interstitial);
        f.Step();
        Assert.Contains(f.Sink.Lines, l => l.Text.StartsWith("Interstitial ad loaded with response : ", StringComparison.Ordinal));
        // An app-open ad is held as well, so the checks below can see that showing the
        // interstitial releases it.
        HouseAd appOpen = Ads.Fill(AdFormat.AppOpen);
        f.Step();

        EndMenu();
        Assert.True(first.IsOnScreen, "the end menu's own request released the ad on screen");
        Assert.True(S.MenuEnd.ActiveInHierarchy && S.HouseAd.ActiveInHierarchy);
        Assert.Equal(1, f.Sink.Count("showing InterstitialAd"));
        Assert.True(appOpen.IsReleased);
        Assert.Null(AppOpenAds.instance!.appOpenAd);
        // The request that follows the show in the same call must leave an ad on screen alone: no
        // release, and no second load.
        Assert.Equal(1, Loads);
        Assert.Contains(f.Sink.Lines, l => l.Text.StartsWith("Interstitial ad paid ", StringComparison.Ordinal));
        Assert.Contains(f.Sink.Lines, l => l.Text.StartsWith("HandleAdPaidEvent received with ad value (in micros):", StringComparison.Ordinal)
            && l.Text.Contains("precision: Precise, currency:USDfrom ad network adapter"));

        // The revive's second opening while the ad is up changes nothing.
        EndMenu();
        Assert.True(first.IsOnScreen);
        Assert.Equal(1, Loads);

        CloseAd();
        Assert.Equal(1, f.Sink.Count("Interstitial ad full screen content closed."));
        // The count goes from 1 to 2 on closing, before the menu opens again, so the next ad can
        // be ready for it.
        Assert.Equal(2, Loads);
        HouseAd second = Ads.Fill(AdFormat.Interstitial);
        f.Step();
        EndMenu();
        Assert.True(second.IsOnScreen);
        Assert.Equal(2, f.Sink.Count("showing InterstitialAd"));
    }

    [Fact]
    public void Offline_each_load_fails_with_an_error_line_and_each_end_menu_asks_again()
    {
        Ads.Fail("No internet connection.", AdError.NetworkError, AdFormat.Interstitial);
        f.Step();
        Assert.Equal(1, LoadErrors());
        EndMenu();
        // A failed load does not block the next request: the menu finds nothing to show and starts
        // load 2.
        Assert.Equal(2, Loads);
        Ads.Fail("No internet connection.", AdError.NetworkError, AdFormat.Interstitial);
        f.Step();
        EndMenu();
        Assert.Equal(3, Loads);
        // Three loads but two errors, because the third load is still unanswered.
        Assert.Equal(2, LoadErrors());
        Assert.False(S.HouseAd.ActiveInHierarchy);
    }

    private int LoadErrors() =>
        f.Sink.Lines.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("interstitial ad failed to load an ad with error : ", StringComparison.Ordinal));

    [Fact]
    public void In_the_background_nothing_shows_and_the_following_request_releases_the_ad_and_loads_another()
    {
        HouseAd ad = Ads.Fill(AdFormat.Interstitial);
        f.Step();
        // The ad is already held when the game goes to the background, so the show is refused
        // because of the app state and not for want of an ad.
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, true));
        f.Step();
        EndMenu();
        Assert.False(ad.IsOnScreen);
        // The request still runs after the refused show. It finds an ad that is not on screen,
        // releases it and starts load 2.
        Assert.True(ad.IsReleased);
        Assert.Equal(2, Loads);
        Assert.Equal(0, f.Sink.Count("showing InterstitialAd"));
    }

    [Fact]
    public void Before_the_first_load_ends_nothing_shows_no_second_load_starts_and_the_pending_result_is_taken()
    {
        EndMenu();
        Assert.Equal(1, Loads);
        // While the status is AdRequesting a further request is ignored, so the pending load keeps
        // its place and its result is stored below.
        Assert.Equal(InterstitialAds.AdRequestStatus.AdRequesting, Ads2.adRequestStatus);
        HouseAd ad = Ads.Fill(AdFormat.Interstitial);
        f.Step();
        Assert.Same(ad, Ads2.interstitial);
        Assert.Equal(InterstitialAds.AdRequestStatus.AdRequestCompleted, Ads2.adRequestStatus);
        EndMenu();
        Assert.True(ad.IsOnScreen);
    }

    [Fact]
    public void The_no_ads_value_releases_and_stops_but_the_show_still_drops_the_app_open_ad()
    {
        HouseAd ad = Ads.Fill(AdFormat.Interstitial);
        HouseAd appOpen = Ads.Fill(AdFormat.AppOpen);
        f.Step();
        // Set only after both ads are held, so the test sees them released and not merely never
        // loaded.
        f.Settings.SetInt("NoAds", 1);
        EndMenu();
        Assert.False(ad.IsOnScreen);
        Assert.True(ad.IsReleased && appOpen.IsReleased);
        Assert.Null(Ads2.interstitial);
        // Still the constructor's load: with NoAds set, the request releases the held ad and
        // starts no other.
        Assert.Equal(1, Loads);
    }

    [Fact]
    public void Without_the_launch_controller_the_show_logs_and_stops()
    {
        HouseAd ad = Ads.Fill(AdFormat.Interstitial);
        f.Step();
        LaunchAds launch = LaunchAds.instance!;
        // The field is static and outlives this test's objects, so the finally block restores it
        // even when an assertion fails.
        LaunchAds.instance = null;
        try
        {
            // Called directly and not through the end menu, so that no request follows to release
            // the ad.
            Ads2.ShowInterstitialAd();
            Assert.Equal(1, f.Sink.Count("LaunchAds instance is null"));
            Assert.False(ad.IsOnScreen);
        }
        finally
        {
            LaunchAds.instance = launch;
        }
    }

    [Fact]
    public void With_the_measured_runs_stand_in_network_a_show_close_and_next_load_allocate_nothing()
    {
        // The test class's own Dispose calls this again at the end, so the fixture has to tolerate
        // a second disposal.
        f.Dispose(); // this test builds its own game, served as the bench's is
        ServiceSet services = ServiceSet.Offline();
        Valtorin.Platform.Diagnostics.ServedLaunchAd.Serve(services);
        using var g = new GameFixture(services: services, beforeBuild: s => s.Settings.SetInt("LaunchAdStatusInRemoteConfig", 0));
        ((ScriptedReachability)services.Reachability).Set(NetReachability.ReachableViaLocalAreaNetwork);
        g.Step();
        LaunchAds.instance!.HideLoadingCanvas();
        g.Step(2);
        void Cycle()
        {
            g.World.Menu.menuBehavior.ShowMenuEnd();
            g.Step(4 * 60);
            Assert.True(g.World.Screens.HouseAdCloseButton.SceneObject.ActiveInHierarchy, "no interstitial showed");
            g.World.Screens.HouseAdCloseButton.Click();
            g.Step(2);
        }
        Cycle(); // first use: pools and buffers reach their size
        // The test's own log sink keeps every line as a string; the game's sinks do not.
        Log.RemoveSink(g.Sink);
        // The counter covers the current thread alone, so tests running on other threads do not
        // disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The sink goes back only after the byte count is read, which keeps its own work out of
        // the measurement.
        Log.AddSink(g.Sink);
        // One line for two cycles: the second ran while this sink was removed.
        Assert.Equal(1, g.Sink.Count("showing InterstitialAd"));
        Assert.False(g.World.Screens.HouseAd.ActiveInHierarchy);
        Assert.Equal(0, bytes);
    }
}
