/*
 * Drives the app-open ad controller in a full game scene and checks what a return to the game
 * loads, shows and pauses. A test calls Start, may answer the pending first load with Ads.Fill or
 * Ads.Fail, then sends window notifications through Minimise, Restore or Focus. Results are read
 * from the log sink, the screens, the time scale and the recorded loads. Waits are counted in
 * fixture steps, not in real time, so the order and number of steps between two calls are part of
 * what is tested.
 */
using Valtorin.Engine.App;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Net;
using Valtorin.Engine.UI;
using Valtorin.Platform;
using Valtorin.Scenes;

namespace Valtorin.Game.Tests.Ads;

/// <summary>The app-open ad on a return to the game and the focus pause, in the real scene over the scripted
/// clients, once the launch sequence has switched the controller on. Minimising is focus lost then background; the
/// restore is focus back then foreground, as the window reports them.</summary>
public sealed class ResumeAdsTests : IDisposable
{
    /// <summary>
    /// Sixty steps count as one second, so f.Step(Second + 1) ends one step past a one-second wait.
    /// </summary>
    private const int Second = 60;
    /// <summary>
    /// Start assigns it, so a test that skipped Start would fail in the helpers and again in
    /// Dispose.
    /// </summary>
    private GameFixture f = null!;

    public void Dispose() => f.Dispose();

    private ScriptedAdsClient Ads => (ScriptedAdsClient)f.Services.Ads;
    private ScriptedHostActivity Host => (ScriptedHostActivity)f.Services.HostActivity;
    private MenuScreens S => f.World.Screens;
    private AppOpenAds Resume => AppOpenAds.instance!;
    /// <summary>
    /// Counts the load calls recorded so far, whether filled, failed or pending: 1 is the load sent
    /// during Start, and 2 means one more request went out.
    /// </summary>
    private int AppOpenLoads => Ads.Loads.Count(l => l.Format == AdFormat.AppOpen);

    /// <summary>A game whose launch sequence has ended, with the app-open controller's first load pending.</summary>
    private void Start(Action<Engine.Core.Scene>? beforeBuild = null)
    {
        // A returning player whose launch sequence shows no ad: the start-up is the splash alone.
        f = new GameFixture(beforeBuild: s =>
        {
            GameFixture.ReturningPlayer(s);
            s.Settings.SetInt("LaunchAdStatusInRemoteConfig", 0);
            // The test's own settings are written last, so they win over the returning-player
            // values and the launch flag set above.
            beforeBuild?.Invoke(s);
        });
        ((ScriptedReachability)f.Services.Reachability).Set(NetReachability.ReachableViaLocalAreaNetwork);
        f.Step();
        // Ends the launch sequence by hand. The step before lets the scene start, and the step
        // after lets what follows the launch run, so the first app-open load is pending when Start
        // returns.
        LaunchAds.instance!.HideLoadingCanvas();
        f.Step();
    }

    /// <summary>Play pressed on the title, as a player does; the run is under way.</summary>
    private void Play()
    {
        f.PastStartUp();
        S.PlayButton.Click();
        // The help can open over the new run, so the condition itself closes it whenever it is up.
        // It holds only with the HUD showing, the help gone and no pause, and 600 bounds the wait.
        f.StepUntil(() =>
        {
            if (S.StartingHelp.ActiveInHierarchy)
            {
                S.StartingHelpCloseButton.Click();
            }
            return S.Hud.ActiveInHierarchy && !S.StartingHelp.ActiveInHierarchy && GameManager.Instance.PauseStatus == GameManager.Pause.Disable;
        }, 600, "a run");
    }

    /// <summary>
    /// No step runs between the two notifications, so the asserts that follow see the game once
    /// both have been handled.
    /// </summary>
    private void Minimise()
    {
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Focus, false));
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, true));
        f.Step();
    }

    /// <summary>
    /// Its single step is enough for the overlay to come up, but not for the ad, whose wait has
    /// then only begun.
    /// </summary>
    private void Restore()
    {
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Focus, true));
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Background, false));
        f.Step();
    }

    /// <summary>
    /// Sends no background notification, as with Alt+Tab, so by itself it leaves no HomePressed
    /// record for the return to act on.
    /// </summary>
    private void Focus(bool has)
    {
        f.Scene.PostNotification(new AppNotification(AppNotificationKind.Focus, has));
        f.Step();
    }

    [Fact]
    public void Creation_writes_the_flag_where_absent_and_loads_one_ad_landscape_left()
    {
        Start();
        Assert.Equal(1, f.Settings.GetInt("AppResumeAppOpenAdStatusInRemoteConfig"));
        Assert.Equal(AppOpenAds.AdRequestStatus.AdRequested, Resume.adRequestStatus);
        // Assert.Single proves that there was one app-open load and also returns it, so the unit
        // and orientation are compared on that same load.
        ScriptedAdLoad load = Assert.Single(Ads.Loads, l => l.Format == AdFormat.AppOpen);
        Assert.Equal(("house/resume-app-open", ScreenOrientation.LandscapeLeft), (load.UnitId, load.Orientation));
        Assert.Equal(1, f.Sink.Count("Requesting App Open ad."));
        Ads.Fill(AdFormat.AppOpen);
        f.Step();
        Assert.Equal(1, f.Sink.Count("App open ad is loaded"));
        Assert.Equal(AppOpenAds.AdRequestStatus.AdRequestCompleted, Resume.adRequestStatus);
        Assert.True(Resume.IsAppOpenAdAvailable);
    }

    /// <summary>
    /// Traces one whole cycle in steps: Restore puts the overlay up, 61 more steps pass the
    /// one-second wait and open the ad, and 240 steps later its close button is clicked.
    /// </summary>
    [Fact]
    public void A_run_minimised_and_restored_with_an_ad_held_pauses_shows_the_overlay_then_the_ad_and_the_close_loads_the_next()
    {
        Start();
        HouseAd ad = Ads.Fill(AdFormat.AppOpen);
        Play();
        Minimise();
        Assert.Equal(0f, f.Scene.Time.TimeScale);
        Assert.True(f.Audio.ListenerPaused);
        Assert.True(Host.HomePressed);

        Restore();
        Assert.False(Host.HomePressed, "the record is cleared before the show");
        // Sound comes back at once while the time scale stays at 0 below, because the pause screen
        // now holds the run.
        Assert.False(f.Audio.ListenerPaused);
        Assert.Equal(1, f.Sink.Count("ShowAppOpenAdWithLoading"));
        Assert.True(S.ResumeLoadingCanvas.ActiveInHierarchy);
        Assert.Equal(1f, S.ResumeLoadingCanvas.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(S.PauseScreen.ActiveInHierarchy, "the run goes on unseen behind the ad");
        Assert.Equal(0f, f.Scene.Time.TimeScale);
        Assert.False(ad.IsOnScreen);

        f.Step(Second + 1);
        Assert.Equal(1, f.Sink.Count("Showing app open ad."));
        Assert.True(ad.IsOnScreen);
        Assert.Equal(1, f.Sink.Count("App open ad full screen content opened."));
        Assert.Equal(1, f.Sink.Count("App open ad recorded an impression."));
        f.Step(4 * Second);
        S.HouseAdCloseButton.Click();
        f.Step();
        Assert.Equal(1, f.Sink.Count("App open ad full screen content closed."));
        Assert.False(S.ResumeLoadingCanvas.ActiveInHierarchy);
        // One load from Start and one sent by the close. The second is still unanswered, which is
        // why no ad is held on the next line.
        Assert.Equal(2, AppOpenLoads);
        Assert.Null(Resume.appOpenAd);
        Assert.True(S.PauseScreen.ActiveInHierarchy, "the player resumes the run");
    }

    [Fact]
    public void Without_an_ad_held_the_return_requests_one_and_the_kept_record_shows_it_on_a_later_focus_return()
    {
        Start();
        // Failing the first load leaves nothing to show, so the return below has to send load
        // number two and keeps HomePressed set.
        Ads.Fail(format: AdFormat.AppOpen);
        f.Step();
        Minimise();
        Restore();
        Assert.Equal(2, AppOpenLoads);
        Assert.False(S.ResumeLoadingCanvas.ActiveInHierarchy);
        Assert.True(Host.HomePressed, "the record stays set");
        HouseAd ad = Ads.Fill(AdFormat.AppOpen);
        f.Step();

        // Away by Alt+Tab alone: the kept record still shows the ad.
        Focus(false);
        Focus(true);
        f.Step(Second + 1);
        Assert.True(ad.IsOnScreen);
    }

    [Fact]
    public void Alt_tab_away_and_back_pauses_the_run_while_away_and_shows_no_ad()
    {
        Start();
        Ads.Fill(AdFormat.AppOpen);
        Play();
        // Half a second of play first, so the run is already going when the focus is lost.
        f.Step(30);
        Focus(false);
        float x = f.Player.Transform.Position.X;
        f.Step(2 * Second);
        // Exact equality is meant: with time stopped, 120 steps must not move the player at all.
        Assert.Equal(x, f.Player.Transform.Position.X);
        Assert.True(f.Audio.ListenerPaused);
        Focus(true);
        Assert.Equal(1f, f.Scene.Time.TimeScale);
        Assert.False(f.Audio.ListenerPaused);
        f.Step(2 * Second);
        Assert.Equal(0, f.Sink.Count("ShowAppOpenAdWithLoading"));
        Assert.False(S.ResumeLoadingCanvas.ActiveInHierarchy || S.HouseAd.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("AppResumeAppOpenAdStatusInRemoteConfig", 0)]
    [InlineData("NoAds", 1)]
    public void The_remote_flag_at_0_or_the_no_ads_value_stop_loading_and_showing_but_not_the_focus_pause(string key, int value)
    {
        // The value goes in before the scene is built, since by the end of Start the first load
        // would already have been sent.
        Start(s => s.Settings.SetInt(key, value));
        Assert.Equal(0, AppOpenLoads);
        Minimise();
        Assert.Equal(0f, f.Scene.Time.TimeScale);
        Restore();
        f.Step(2 * Second);
        Assert.Equal(0, AppOpenLoads);
        Assert.Equal(0, f.Sink.Count("Requesting App Open ad."));
        Assert.False(S.ResumeLoadingCanvas.ActiveInHierarchy);
        // Play was not pressed, so there is no run for a pause screen to hold and time goes back
        // to 1, unlike the return in the middle of a run.
        Assert.Equal(1f, f.Scene.Time.TimeScale);
    }

    [Fact]
    public void A_game_paused_from_its_menu_stays_paused_through_a_minimise_and_restore()
    {
        Start();
        Ads.Fail(format: AdFormat.AppOpen);
        Play();
        f.World.Menu.BtnPaused();
        Minimise();
        Restore();
        // The focus pause is over, but the menu's own pause still stands, so time stays at 0 until
        // BtnResumed.
        Assert.Equal(0f, f.Scene.Time.TimeScale);
        Assert.True(S.PauseScreen.ActiveInHierarchy);
        f.World.Menu.BtnResumed();
        Assert.Equal(1f, f.Scene.Time.TimeScale);
    }

    [Fact]
    public void Two_quick_returns_while_a_load_is_under_way_request_once()
    {
        Start();
        Ads.Fail(format: AdFormat.AppOpen);
        f.Step();
        Minimise();
        Restore();
        Minimise();
        Restore();
        // The first return sends load two and leaves the status at AdRequested. The second return
        // finds that request under way and adds none, so the total stays at 2.
        Assert.Equal(2, AppOpenLoads);
        Assert.Equal(AppOpenAds.AdRequestStatus.AdRequested, Resume.adRequestStatus);
    }

    [Fact]
    public void Offline_the_request_logs_once_leaves_the_status_and_a_later_return_tries_again()
    {
        Start();
        Ads.Fail(format: AdFormat.AppOpen);
        f.Step();
        ((ScriptedReachability)f.Services.Reachability).Set(NetReachability.NotReachable);
        Minimise();
        Restore();
        f.Step();
        Assert.Equal(1, f.Sink.Count("Internet Not Available"));
        // The status is still the one left by the failed load, not AdRequested, and so a later
        // return is free to ask again.
        Assert.Equal(AppOpenAds.AdRequestStatus.AdRequestCompleted, Resume.adRequestStatus);
        Assert.Equal(1, AppOpenLoads);
        ((ScriptedReachability)f.Services.Reachability).Set(NetReachability.ReachableViaLocalAreaNetwork);
        // A focus change alone brings on the retry; no second minimise is needed.
        Focus(false);
        Focus(true);
        Assert.Equal(2, AppOpenLoads);
    }

    [Fact]
    public void Minimised_again_during_the_wait_takes_the_overlay_down_and_the_next_return_shows_the_held_ad()
    {
        Start();
        HouseAd ad = Ads.Fill(AdFormat.AppOpen);
        f.Step();
        Minimise();
        Restore();
        f.Step(20);
        Minimise();
        // The 20 steps, the one in Minimise and these 60 together pass the one-second wait, so an
        // ad still off screen shows that the wait was dropped and not just unfinished.
        f.Step(Second);
        Assert.False(ad.IsOnScreen);
        Assert.False(S.ResumeLoadingCanvas.ActiveInHierarchy);
        Assert.Same(ad, Resume.appOpenAd);
        Restore();
        Assert.True(S.ResumeLoadingCanvas.ActiveInHierarchy);
        f.Step(Second + 1);
        Assert.True(ad.IsOnScreen);
    }

    [Fact]
    public void An_ad_that_cannot_open_logs_the_error_takes_the_overlay_down_and_requests_again()
    {
        Start();
        HouseAd ad = Ads.Fill(AdFormat.AppOpen);
        f.Step();
        // Another ad on screen: the house-ad card takes one at a time.
        new HouseAd(AdFormat.Interstitial, ad.Card, ad.ResponseInfo, Ads.Surface).Show();
        Minimise();
        Restore();
        f.Step(Second + 1);
        // Only the fixed start of the message is compared; the error detail after the colon may
        // vary.
        Assert.Contains(f.Sink.Lines, l => l.Level == LogLevel.Error
            && l.Text.StartsWith("App open ad failed to open full screen content with error : ", StringComparison.Ordinal));
        Assert.False(S.ResumeLoadingCanvas.ActiveInHierarchy);
        Assert.Equal(2, AppOpenLoads);
    }
}
