/*
 * Runs the scene's GDPRScript against a ScriptedConsent whose status, form and errors each test
 * fixes beforehand. Game builds the fixture around it, and stepping frames then carries the flow
 * through update, load and show. Results are read from the script's own state, from the call
 * counts of the scripted library and from the captured log. Step counts matter, as some tests look
 * at the flow halfway.
 */
using Valtorin.Engine.Logging;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Ads;

/// <summary>The consent flow of the scene over the scripted consent library: when it settles, when it sticks, what it asks.</summary>
public sealed class ConsentFlowTests
{
    /// <summary>
    /// Here setUp runs after the scene is built but before its first frame, so a changed show type
    /// or a removed object is in place when the flow starts. The device id is lower case on
    /// purpose: the testing-mode test expects it in upper case.
    /// </summary>
    private static GameFixture Game(ScriptedConsent consent, Action<GDPRScript>? setUp = null)
    {
        ServiceSet services = ServiceSet.Offline();
        services.Consent = consent;
        services.DeviceId = "0a1b2c3d4e5f60718293a4b5c6d7e8f9";
        return new GameFixture(beforeBuild: null, services: services, afterBuild: w => setUp?.Invoke(w.Consent));
    }

    /// <summary>
    /// Settled means three things at once: launch ads are allowed, the notification object is
    /// active and the consent object has switched itself off. It needs a notificationObj, so the
    /// test that removes that object checks the other two by itself.
    /// </summary>
    private static void AssertSettled(GameFixture g, bool settled)
    {
        GDPRScript c = g.World.Consent;
        Assert.Equal(settled, c.showLaunchAds);
        Assert.Equal(settled, c.notificationObj!.ActiveSelf);
        Assert.Equal(!settled, c.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(ConsentStatus.NotRequired)]
    [InlineData(ConsentStatus.Obtained)]
    [InlineData(ConsentStatus.Unknown)]
    public void A_status_other_than_required_settles_right_after_the_update(ConsentStatus status)
    {
        // A form is on offer in each case, so zero loads shows that the status alone keeps it from
        // being fetched.
        var consent = new ScriptedConsent { StatusAfterUpdate = status, FormAvailable = true };
        using GameFixture g = Game(consent);
        g.Step(2);
        AssertSettled(g, true);
        // This line appears although no UpdateError was set, so it does not mark a failure in the
        // log.
        Assert.True(g.Sink.Contains("gdpr error"));
        Assert.True(g.Sink.Contains("ConsentInformation.ConsentStatus === " + status));
        Assert.Equal(0, consent.Loads);
    }

    [Fact]
    public void Required_with_a_form_shows_it_then_settles_and_loads_it_once_more_without_showing()
    {
        var consent = new ScriptedConsent { StatusAfterUpdate = ConsentStatus.Required, FormAvailable = true };
        using GameFixture g = Game(consent);
        g.Step(3); // update, load, show requested
        // The form is loaded and its show requested, but the user's choice has not come back, so
        // the flow must still be open.
        Assert.Equal((1, 1), (consent.Loads, consent.Shows));
        AssertSettled(g, false);
        g.Step(3); // the user's choice, the second load
        AssertSettled(g, true);
        // The second load only fetches a form to keep: loads rise to 2 while shows stay at 1.
        Assert.Equal((2, 1), (consent.Loads, consent.Shows));
        Assert.Equal(2, g.Sink.Count("Loadconsent form()"));
        Assert.Equal(2, g.Sink.Count("loadconsent form error"));
        Assert.Equal(1, g.Sink.Count("show form() error"));
        Assert.NotNull(g.World.Consent.ConsentForm);
    }

    [Fact]
    public void Required_without_a_form_is_stuck_and_nothing_more_happens()
    {
        var consent = new ScriptedConsent { StatusAfterUpdate = ConsentStatus.Required, FormAvailable = false };
        using GameFixture g = Game(consent);
        // Far more frames than the settling cases take, so a late settle would be caught.
        g.Step(120);
        AssertSettled(g, false);
        Assert.Equal(0, consent.Loads);
        Assert.Empty(g.Sink.Errors);
    }

    /// <summary>
    /// One stage fails per case and the stages before it succeed, so the flow really reaches the
    /// one named.
    /// </summary>
    [Theory]
    [InlineData("update")]
    [InlineData("load")]
    [InlineData("show")]
    public void An_error_at_any_step_is_one_error_line_and_the_flow_settles(string where)
    {
        var error = new FormError(2, "offline: " + where);
        var consent = new ScriptedConsent
        {
            StatusAfterUpdate = ConsentStatus.Required,
            FormAvailable = true,
            UpdateError = where == "update" ? error : null,
            LoadError = where == "load" ? error : null,
            ShowError = where == "show" ? error : null,
        };
        using GameFixture g = Game(consent);
        g.Step(6);
        AssertSettled(g, true);
        // Comparing the whole list proves both the text and that no second error follows.
        Assert.Equal(new[] { "offline: " + where }, g.Sink.Errors);
    }

    [Fact]
    public void Testing_mode_asks_with_the_debug_geography_and_the_devices_own_upper_cased_id_and_release_without()
    {
        var testing = new ScriptedConsent();
        // The block disposes the first game before the next is built, because the fixtures share
        // static state and the log.
        using (GameFixture g = Game(testing, c => c.consentShowType = GDPRScript.ConsentShowType.Testing))
        {
            g.Step(2);
            Assert.True(g.Sink.Contains("hashId: 0AABAD0EA6FE83A1A5827EDAC7E109E5"));
        }
        ConsentRequestParameters t = Assert.Single(testing.Updates);
        Assert.False(t.TagForUnderAgeOfConsent);
        Assert.Equal(DebugGeography.EEA, t.ConsentDebugSettings!.DebugGeography);
        Assert.Equal(new[] { "0AABAD0EA6FE83A1A5827EDAC7E109E5" }, t.ConsentDebugSettings.TestDeviceHashedIds);

        var release = new ScriptedConsent();
        using (GameFixture g = Game(release))
        {
            g.Step(2);
        }
        ConsentRequestParameters r = Assert.Single(release.Updates);
        Assert.False(r.TagForUnderAgeOfConsent);
        // Without testing mode the request carries no debug settings at all, so neither geography
        // nor device id is sent.
        Assert.Null(r.ConsentDebugSettings);
    }

    [Fact]
    public void An_unknown_show_type_starts_no_update_and_never_settles()
    {
        var consent = new ScriptedConsent();
        using GameFixture g = Game(consent, c => c.consentShowType = (GDPRScript.ConsentShowType)7);
        g.Step(30);
        Assert.Empty(consent.Updates);
        AssertSettled(g, false);
    }

    [Fact]
    public void A_missing_notification_object_is_one_line_and_settling_goes_on()
    {
        using GameFixture g = Game(new ScriptedConsent(), c => c.notificationObj = null);
        g.Step(2);
        Assert.True(g.World.Consent.showLaunchAds);
        Assert.False(g.World.Consent.SceneObject.ActiveSelf);
        Assert.Equal(1, g.Sink.Count("notificationObj not exists"));
    }

    /// <summary>
    /// Only the first row meets both conditions; the other two each break one, the status or the
    /// app state.
    /// </summary>
    [Theory]
    [InlineData(1, AppState.Foreground, true)]
    [InlineData(0, AppState.Foreground, false)]
    [InlineData(1, AppState.Background, false)]
    public void Settling_shows_a_held_launch_interstitial_only_in_front_and_while_the_launch_status_allows(int status, AppState state, bool shown)
    {
        // Holding the answer keeps the flow open after the first step, leaving time to plant the
        // ad, the status and the app state before CompleteUpdate lets it settle.
        var consent = new ScriptedConsent { HoldUpdates = true };
        using GameFixture g = Game(consent);
        g.Step();
        // Set after the first frame, because start-up writes its own default for the launch
        // status.
        g.Settings.SetInt("LaunchAdStatusInRemoteConfig", status);
        HouseAdScreen screen = g.World.Screens.HouseAd.GetComponent<HouseAdScreen>()!;
        var ad = new HouseAd(AdFormat.Interstitial, screen.Cards[0], new AdResponseInfo("x", "y", "z"), screen);
        LaunchAds.instance!.interstitial = ad;
        LaunchAds.instance.currentAppState = state;
        consent.CompleteUpdate();
        g.Step(2);
        Assert.True(g.World.Consent.showLaunchAds);
        // An ad that has been shown can't be shown again, so CanShowAd turning false is the sign
        // that it was used.
        Assert.Equal(shown, !ad.CanShowAd());
        Assert.Equal(shown, g.World.Screens.HouseAd.ActiveSelf);
    }
}
