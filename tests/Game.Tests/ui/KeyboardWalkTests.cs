using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.UI;
using Valtorin.Platform;
using Valtorin.Platform.Diagnostics;
using Valtorin.Scenes;

namespace Valtorin.Game.Tests.UI;

/// <summary>Every screen of the game got through with keys alone (and again with a pad alone), headless: the scripted
/// input presses keys and pad buttons as a person at the keyboard would, and nothing is clicked.</summary>
public class KeyboardWalkTests
{
    private static UiFocus Focus(GameFixture g) => UiSystem.Of(g.Scene).Focus;

    private static void Tap(GameFixture g, Key key)
    {
        g.Input.Press(key);
        g.Step(2);
    }

    private static void Tap(GameFixture g, PadButton button)
    {
        g.Input.Press(button);
        g.Step(2);
    }

    private static void Tap(GameFixture g, bool pad, PadButton button, Key key)
    {
        if (pad)
        {
            Tap(g, button);
        }
        else
        {
            Tap(g, key);
        }
    }

    /// <summary>Steps the focus on (Tab, or the pad's right shoulder button) until it is on <paramref name="target"/>.</summary>
    private static void MoveTo(GameFixture g, UiButton target, bool pad)
    {
        var seen = new List<string>();
        for (int i = 0; i < 24 && Focus(g).Focused != target; i++)
        {
            seen.Add(Focus(g).Focused?.SceneObject.Name ?? "none");
            if (pad)
            {
                Tap(g, PadButton.RightShoulder);
            }
            else
            {
                Tap(g, Key.Tab);
            }
        }
        Assert.True(Focus(g).Focused == target, $"the focus never reached {target.SceneObject.Name} (it went {string.Join(", ", seen)})");
    }

    private static void Press(GameFixture g, UiButton target, bool pad)
    {
        MoveTo(g, target, pad);
        if (pad)
        {
            Tap(g, PadButton.A);
        }
        else
        {
            Tap(g, Key.Enter);
        }
    }

    /// <summary>The end menu asks for an interstitial; when one shows, its close button is waited for and pressed.</summary>
    private static void CloseInterstitial(GameFixture g, bool pad)
    {
        MenuScreens s = g.World.Screens;
        g.Step(2);
        if (!s.HouseAd.ActiveInHierarchy)
        {
            return;
        }
        g.StepUntil(() => s.HouseAdCloseButton.SceneObject.ActiveInHierarchy, 600, "the interstitial's close button");
        g.Step();
        Press(g, s.HouseAdCloseButton, pad);
        g.StepUntil(() => !s.HouseAd.ActiveInHierarchy, 60, "the interstitial closing");
    }

    /// <summary>Answers what the start-up puts up (dialogs, terms, the launch ad's card) with the default answer or
    /// the card's close button, until the title is free.</summary>
    private static void ThroughStartUp(GameFixture g, bool pad, List<string> met)
    {
        MenuScreens s = g.World.Screens;
        for (int frame = 0; frame < 3000; frame++)
        {
            StartUpScreen now = s.CurrentStartUp(out ModalDialog? dialog);
            // The focus follows what was shown when the frame began: a screen shown during a frame is walked from the next.
            SceneObject? owner = Focus(g).Owner?.SceneObject;
            if (now == StartUpScreen.Splash || owner == null
                || (now == StartUpScreen.Dialog && owner != dialog!.SceneObject)
                || (now == StartUpScreen.Terms && owner != s.PrivacyPolicyPanel && !s.HouseAd.ActiveInHierarchy))
            {
                g.Step();
                continue;
            }
            if (s.HouseAd.ActiveInHierarchy && now != StartUpScreen.Dialog)
            {
                if (owner != s.HouseAd)
                {
                    g.Step();
                    continue;
                }
                if (!s.HouseAdCloseButton.SceneObject.ActiveInHierarchy)
                {
                    Assert.True(s.HouseAdStoreButton == Focus(g).Focused, $"the card's store button comes first, not {Focus(g).Focused?.SceneObject.Name} on {Focus(g).Owner?.SceneObject.Name}");
                    g.Step();
                    continue;
                }
                met.Add("house ad");
                Press(g, s.HouseAdCloseButton, pad);
                continue;
            }
            switch (now)
            {
                case StartUpScreen.Dialog:
                    met.Add(dialog!.SceneObject.Name);
                    Assert.Same(dialog.Buttons[0], Focus(g).Focused);
                    Tap(g, pad, PadButton.A, Key.Space);
                    continue;
                case StartUpScreen.Terms:
                    met.Add("terms");
                    Assert.Same(s.AcceptButton, Focus(g).Focused);
                    Tap(g, pad, PadButton.Start, Key.Enter);
                    continue;
                case StartUpScreen.None when !s.LoadingCanvas.ActiveInHierarchy:
                    return;
            }
            g.Step();
        }
        Assert.Fail("the start-up did not end");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_screen_is_reached_and_left_with_keys_only_or_a_pad_only(bool pad)
    {
        ServiceSet services = ServiceSet.Offline();
        ServedLaunchAd.Serve(services);
        using var g = new GameFixture(services: services);
        MenuScreens s = g.World.Screens;
        var met = new List<string>();
        g.Step();
        ThroughStartUp(g, pad, met);
        Assert.Contains("terms", met);
        Assert.Contains("NotificationPermission", met);
        Assert.Contains("house ad", met);

        // The consent form's two dialogs, asked as the consent library asks them.
        foreach (ModalDialog d in s.Dialogs)
        {
            int answer = int.MinValue;
            d.Ask(a => answer = a);
            g.Step();
            Press(g, d.Buttons[^1], pad);
            Assert.True(answer == d.Buttons.Length - 1, $"{d.SceneObject.Name} answered {answer}");
            Assert.False(d.IsOpen);
        }

        // Title: Play is focused; the settings panel and back.
        Assert.Same(s.PlayButton, Focus(g).Focused);
        UiButton settings = s.MainUI.Transform.FindChild("BtnSettings")!.SceneObject.GetComponent<UiButton>()!;
        Press(g, settings, pad);
        Assert.True(s.SettingPanel.ActiveInHierarchy);
        Transform panel = s.SettingPanel.Transform.FindChild("Panel")!;
        UiButton fullscreen = panel.FindChild("BtnFullscreen")!.SceneObject.GetComponent<UiButton>()!;
        Press(g, fullscreen, pad);
        Assert.True(g.Scene.App.FullscreenTogglePending);
        foreach (string name in new[] { "BtnSound", "BtnMusic", "BtnTerms", "BtnPrivacy", "BtnSocial", "BtnMicroblog", "BtnJumpKeys", "BtnResetKeys" })
        {
            MoveTo(g, panel.FindChild(name)!.SceneObject.GetComponent<UiButton>()!, pad);
        }
        Press(g, panel.FindChild("BtnClose")!.SceneObject.GetComponent<UiButton>()!, pad);
        Assert.False(s.SettingPanel.ActiveInHierarchy);

        // Play: the first-run help, then the game view, where the jump key jumps and presses nothing.
        Press(g, s.PlayButton, pad);
        Assert.True(s.StartingHelp.ActiveInHierarchy);
        Press(g, s.StartingHelpCloseButton, pad);
        Assert.False(s.StartingHelp.ActiveInHierarchy);
        g.StepUntil(() => !s.MainUI.ActiveInHierarchy && s.Hud.ActiveInHierarchy, 60, "the game view");
        g.Step();
        Assert.Null(Focus(g).Owner);
        Tap(g, pad, PadButton.A, Key.Space);
        Assert.True(g.Player.jump, "the jump key jumped");
        Assert.False(s.PauseScreen.ActiveInHierarchy);

        // Pause (Enter or Start), resume, pause again, Home.
        Tap(g, pad, PadButton.Start, Key.Enter);
        Assert.True(s.PauseScreen.ActiveInHierarchy);
        Assert.Same(s.ResumeButton, Focus(g).Focused);
        Press(g, s.ResumeButton, pad);
        Assert.False(s.PauseScreen.ActiveInHierarchy);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        Tap(g, pad, PadButton.Start, Key.Enter);
        Press(g, s.PauseHomeButton, pad);
        Assert.True(s.MainUI.ActiveInHierarchy);

        // A run to its end: the end menu, the rate-us panel over it, Revive, and Home.
        Press(g, s.PlayButton, pad);
        g.StepUntil(() => !s.MainUI.ActiveInHierarchy, 60, "the game view");
        // The pad's d-pad walks by place: down from Play again to Revive and Home, in a column.
        g.Player.GameOverAction();
        PlayerManager.RaiseGameOver();
        g.StepUntil(() => s.MenuEnd.ActiveInHierarchy, 120, "the end menu");
        CloseInterstitial(g, pad);
        s.RateUs.SetActive(true);
        g.Step();
        Press(g, s.RateUs.Transform.FindChild("Panel")!.FindChild("BtnCancel")!.SceneObject.GetComponent<UiButton>()!, pad);
        Assert.False(s.RateUs.ActiveInHierarchy);
        Assert.Same(s.PlayAgainButton, Focus(g).Focused);
        Tap(g, pad, PadButton.DPadDown, Key.Down);
        Assert.Same(s.ReviveButton, Focus(g).Focused);
        Tap(g, pad, PadButton.StickDown, Key.Down);
        Assert.Same(s.GameOverHomeButton, Focus(g).Focused);
        Press(g, s.GameOverHomeButton, pad);
        Assert.True(s.MainUI.ActiveInHierarchy);
        Assert.False(s.MenuEnd.ActiveInHierarchy);
        Assert.Empty(g.Urls.Opened);
    }
}
