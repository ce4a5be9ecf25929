/*
 * Checks that the saved PrivacyPolicy setting decides how a launch goes: at 0 the panel holds
 * everything back until it is accepted, at 1 the loading panel and the launch ad come straight
 * away. Each test builds its own GameFixture, acts through the world's screens or components, and
 * reads panels, settings, log lines or opened addresses. The launch-ad sequence is seen only
 * through its log line, held in LaunchStarted. Other tests cover the static PrivacyPolicy instance
 * across scenes and the links to web and store pages.
 */
using Valtorin.Engine.Core;
using Valtorin.Engine.Settings;
using Valtorin.Scenes;

namespace Valtorin.Game.Tests.Engagement;

/// <summary>The terms acceptance in front of the launch-ad sequence, and the links.</summary>
public sealed class PrivacyPolicyTests
{
    private const string LaunchStarted = "Hiding Loading Canvas"; // the scripted set is offline: the sequence ends as soon as it starts

    [Fact]
    public void First_launch_waits_for_accept_then_shows_the_loading_panel_and_starts_the_launch_ad_once()
    {
        using var g = new GameFixture();
        MenuScreens s = g.World.Screens;
        // Many more steps than the 30 that are enough for the sequence after acceptance, so the
        // missing log line means it is waiting, not slow.
        g.Step(200);
        Assert.True(s.PrivacyPolicyPanel.ActiveInHierarchy);
        Assert.Equal(0, g.Sink.Count(LaunchStarted));
        Assert.Equal(0, g.Settings.GetInt("PrivacyPolicy"));

        s.AcceptButton.Click();
        // No step is run between the click and these checks, so the click itself has to swap the
        // panels and write the setting.
        Assert.False(s.PrivacyPolicyPanel.ActiveSelf);
        Assert.True(s.LoadingPanel.ActiveSelf);
        // A second store opened on the same file sees only what is on disk, which proves the
        // acceptance was flushed and not just held in memory.
        Assert.Equal(1, new SettingsStore(Path.Combine(g.DataDir, "settings.json")).GetInt("PrivacyPolicy"));
        g.Step(30);
        Assert.Equal(1, g.Sink.Count(LaunchStarted));
        // The sequence has ended (nothing to show offline), so the loading panel is gone and the title is in reach.
        Assert.True(s.Interstitial.ActiveSelf);
        Assert.False(s.LoadingPanel.ActiveSelf);
    }

    [Fact]
    public void A_later_launch_skips_the_panel_and_starts_the_launch_ad_before_the_first_frame()
    {
        using var g = new GameFixture(beforeBuild: sc => sc.Settings.SetInt("PrivacyPolicy", 1));
        MenuScreens s = g.World.Screens;
        // Running the frame by hand leaves a point before EndFrame where the loading panel can
        // still be seen; the offline sequence soon takes it away.
        g.Scene.RunFrame();
        Assert.False(s.PrivacyPolicyPanel.ActiveSelf);
        Assert.True(s.LoadingPanel.ActiveSelf);
        g.Scene.EndFrame();
        g.Step(30);
        Assert.Equal(1, g.Sink.Count(LaunchStarted));
    }

    [Fact]
    public void The_title_is_out_of_reach_behind_the_panel_for_taps_the_bot_and_the_attract_mode()
    {
        using var g = new GameFixture();
        MenuScreens s = g.World.Screens;
        var bot = new Valtorin.Autoplay.Autoplayer(g.World, g.Input);
        // The permission dialog comes up first and is answered here, so that the policy panel
        // alone stands between the taps and Play.
        g.StepUntil(() => s.TopDialog() != null, 400, "the permission dialog");
        s.TopDialog()!.Buttons[1].Click();
        var play = s.PlayButton.GetComponent<Valtorin.Engine.UI.RectTransform>()!.ScreenRect;
        for (int i = 0; i < 10; i++)
        {
            // The rectangle counts y from the bottom and the tap from the top, so y is flipped. On
            // a screen 1000 high, a button at Y 200 with height 100 has its centre at 250 and is
            // tapped at 750.
            g.Input.Tap(play.X + play.Width / 2f, g.Scene.Input.ScreenHeight - (play.Y + play.Height / 2f));
            g.Step();
        }
        g.Step(30); // past Play's 0.3 s
        Assert.False(s.Hud.ActiveInHierarchy);
        // The bot, as a player, accepts first and only then plays.
        g.StepUntil(() => { bot.AfterFrame(); return !s.PrivacyPolicyPanel.ActiveSelf; }, 200, "the bot accepting");
        Assert.False(s.Hud.ActiveInHierarchy);
        g.StepUntil(() => { bot.AfterFrame(); return s.Hud.ActiveInHierarchy; }, 400, "the bot pressing Play");
    }

    /// <summary>
    /// The case of 2 shows that the choice tests for exactly 1, not for any value other than 0.
    /// </summary>
    [Theory]
    [InlineData(1, "https://valtorin.example.com/p/terms-and-conditions.html")]
    [InlineData(0, "https://valtorin.example.com/p/privacy-this-privacy-policy-governs.html")]
    [InlineData(2, "https://valtorin.example.com/p/privacy-this-privacy-policy-governs.html")]
    public void The_links_open_the_terms_for_1_and_the_privacy_page_otherwise(int n, string page)
    {
        using var g = new GameFixture();
        g.World.Privacy.OpenTermsAndPolicy(n);
        Assert.Equal(new[] { page }, g.Urls.Opened);
    }

    [Fact]
    public void A_second_copy_destroys_its_own_object_and_a_copy_of_a_closed_scene_is_replaced()
    {
        PrivacyPolicy first;
        using (var g = new GameFixture())
        {
            g.Step();
            first = PrivacyPolicy.instance!;
            Assert.Same(g.World.Privacy, first);
            // The copy gets an object of its own, so its destruction can be observed without
            // touching the first one's object.
            SceneObject other = g.Scene.CreateObject("PrivacyPolicy (2)");
            other.AddComponent<PrivacyPolicy>();
            g.Step();
            Assert.True(other.IsDestroyed);
            Assert.Same(first, PrivacyPolicy.instance);
        }
        // The static instance outlives the disposed game. The new scene's component has to take it
        // over instead of treating itself as a second copy.
        using (var next = new GameFixture())
        {
            next.Step();
            Assert.Same(next.World.Privacy, PrivacyPolicy.instance);
        }
    }

    [Fact]
    public void Starting_an_app_on_the_desktop_opens_its_store_page()
    {
        using var g = new GameFixture();
        Assert.False(g.World.Social.checkPackageAppIsPresent("com.valtorin.other"));
        g.World.Social.StartPackage("com.valtorin.other");
        Assert.Equal(new[] { "market://details?id=com.valtorin.other" }, g.Urls.Opened);
    }
}
