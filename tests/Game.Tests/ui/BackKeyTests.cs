/*
 * Runs a built game frame by frame and checks which button one press of Escape clicks on each
 * screen, and what minimising does to a run. The constructor brings the game to the title and
 * hooks a recorder onto the buttons Back may press, so a click on one of them adds its name to a
 * shared list. A test puts up a screen, presses Back or posts window notifications, then compares
 * the list and the visible screens. Show and several tests empty the list once the screen is up,
 * so that it holds only the step under test.
 */
using Valtorin.Engine.App;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.Net;
using Valtorin.Engine.UI;
using Valtorin.Platform.Diagnostics;
using Valtorin.Scenes;

namespace Valtorin.Game.Tests.Ui;

/// <summary>The Back key (Escape) over every screen, topmost first, and the pause on going to the background and
/// coming back, in the real scene of a returning player whose launch sequence has ended.</summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly GameFixture f;
    /// <summary>
    /// Names of the clicked buttons, in click order. The test class is built anew for each case, so
    /// no entry carries over.
    /// </summary>
    private readonly List<string> pressed = new();

    public BackKeyTests()
    {
        // The settings go in before the scene is built, so the launch already runs with them. With
        // the first-run help marked as seen, Play leads straight to the game view, which StartRun
        // relies on.
        f = new GameFixture(beforeBuild: s =>
        {
            GameFixture.ReturningPlayer(s);
            s.Settings.SetInt("StartingHelp", 1);
            s.Settings.SetInt("LaunchAdStatusInRemoteConfig", 0);
        });
        f.PastStartUp();
        f.StepUntil(() => S.AppOpen.ActiveSelf, 600, "the end of the launch sequence");
        f.Step();
        foreach (UiButton b in BackControls())
        {
            // The name is taken now and captured, so a button whose label changes later is still
            // recorded under its first text.
            string name = NameOf(b);
            b.OnClick.Add(() => pressed.Add(name));
        }
    }

    public void Dispose() => f.Dispose();

    private MenuScreens S => f.World.Screens;

    private ModalDialog Dialog(string name) => S.Dialogs.Single(d => d.SceneObject.Name == name);

    private UiButton SettingsClose => S.SettingPanel.Transform.FindChild("Panel")!.FindChild("BtnClose")!.SceneObject.GetComponent<UiButton>()!;

    /// <summary>
    /// The buttons whose clicks are recorded; their order has no effect. One left out would be
    /// clicked unseen, and a case that expects no press would still pass, so a new screen's control
    /// for Back has to be added here.
    /// </summary>
    private IEnumerable<UiButton> BackControls()
    {
        yield return S.GameOverHomeButton;
        yield return S.ResumeButton;
        yield return S.PauseButton;
        yield return S.StartingHelpCloseButton;
        yield return S.HouseAdCloseButton;
        yield return S.RatingSheet.CloseButton;
        yield return S.RateUsCancelButton;
        yield return S.CloseCharactersButton;
        yield return S.PromoVideo.NoThanks;
        yield return SettingsClose;
        foreach (ModalDialog d in S.Dialogs)
        {
            foreach (UiButton b in d.Buttons)
            {
                yield return b;
            }
        }
    }

    /// <summary>"Canvas/label" (or "Canvas/object name" for a button without a label).</summary>
    private static string NameOf(UiButton b)
    {
        // Climbs to the root object, whose name tells the canvases apart. The resume button
        // becomes PauseScreen/Resume from its label, while the pause button has no label text and
        // becomes MenuInGamePlay/BtnPause.
        Transform t = b.SceneObject.Transform;
        while (t.Parent != null)
        {
            t = t.Parent;
        }
        UiLabel? text = b.SceneObject.Transform.FindChild("Label")?.SceneObject.GetComponent<UiLabel>();
        return t.SceneObject.Name + "/" + (text?.Text ?? b.SceneObject.Name);
    }

    private void Back()
    {
        f.Input.Press(Key.Escape);
        f.Step(2); // down, then up: the next press is a new one
    }

    /// <summary>
    /// Steps after each notification, so the scene has had a frame to act on it before the next one
    /// is posted or the list is checked.
    /// </summary>
    private void Post(AppNotificationKind kind, bool value)
    {
        f.Scene.PostNotification(new AppNotification(kind, value));
        f.Step();
    }

    /// <summary>
    /// Waits for both conditions, because the title can stay up for a moment after Play.
    /// </summary>
    private void StartRun()
    {
        S.PlayButton.Click();
        f.StepUntil(() => S.Hud.ActiveInHierarchy && !S.MainUI.ActiveInHierarchy, 120, "a run");
    }

    /// <summary>
    /// Starts the death but steps no frame. The video loader comes first and the end menu later, so
    /// callers step once for the dying state or wait for MenuEnd.
    /// </summary>
    private void Die()
    {
        f.Player.GameOverAction();
        PlayerManager.RaiseGameOver();
    }

    /// <summary>Puts the scene into one screen (several at once where the order is tested).</summary>
    private void Show(string screen)
    {
        // Many layers are switched on directly, without the events that lead to them in play, so
        // that combinations such as the end menu over the pause screen can be set up at will. An
        // unknown name throws, which catches a typo in the data rows.
        switch (screen)
        {
            case "end menu over the pause screen":
                StartRun();
                S.PauseScreen.SetActive(true);
                S.MenuEnd.SetActive(true);
                break;
            case "pause screen":
                StartRun();
                f.World.Menu.BtnPaused();
                break;
            case "first-run help":
                StartRun();
                S.StartingHelp.SetActive(true);
                break;
            case "run":
                StartRun();
                break;
            case "title":
                break;
            case "settings panel":
                S.SettingPanel.SetActive(true);
                break;
            case "splash over the title":
                S.Splash.SetActive(true);
                break;
            case "consent form":
                Dialog("ConsentForm").SceneObject.SetActive(true);
                break;
            case "consent options over the form":
                Dialog("ConsentForm").SceneObject.SetActive(true);
                Dialog("ConsentOptions").SceneObject.SetActive(true);
                break;
            case "notification question":
                Dialog("NotificationPermission").SceneObject.SetActive(true);
                break;
            case "house ad before its close button":
                S.HouseAd.SetActive(true);
                // Hidden by hand for the stage at which the ad cannot be closed yet; Back must
                // then press nothing, not the hidden button.
                S.HouseAdCloseButton.SceneObject.SetActive(false);
                break;
            case "house ad with its close button":
                S.HouseAd.SetActive(true);
                S.HouseAdCloseButton.SceneObject.SetActive(true);
                break;
            case "resume overlay over a paused run":
                StartRun();
                f.World.Menu.BtnPaused();
                S.ResumeLoadingCanvas.SetActive(true);
                break;
            case "rating sheet over the rating prompt":
                StartRun();
                S.RateUs.SetActive(true);
                S.RatingSheet.Ask(_ => { });
                break;
            case "rating prompt during a run":
                StartRun();
                S.RateUs.SetActive(true);
                break;
            case "characters screen":
                StartRun();
                Die();
                f.StepUntil(() => S.MenuEnd.ActiveInHierarchy, 300, "the end menu");
                S.CharacterButton.Click();
                break;
            case "promotion video popup":
                StartRun();
                S.MenuEnd.SetActive(true);
                S.CrossPromo.SetActive(true);
                S.PromoVideoButton.Click();
                break;
            default:
                throw new ArgumentException(screen);
        }
        // One frame passes with the new layers up, then clicks made during set-up are dropped.
        f.Step();
        pressed.Clear();
    }

    /// <summary>
    /// Each row holds a name that Show knows and the NameOf text of the expected button, or null
    /// where Back must press nothing. A label or object renamed in the scene has to be renamed here
    /// too.
    /// </summary>
    public static TheoryData<string, string?> Screens => new()
    {
        // What is open over the menus, topmost first: its own close or "no".
        { "splash over the title", null },
        { "consent options over the form", "ConsentOptions/Back" },
        { "consent form", "ConsentForm/Do not consent" },
        { "notification question", "NotificationPermission/Deny" },
        { "house ad before its close button", null },
        { "house ad with its close button", "HouseAd/BtnClose" },
        { "resume overlay over a paused run", null },
        { "rating sheet over the rating prompt", "RatingSheet/BtnClose" },
        { "rating prompt during a run", "RateUsPanel/Not now" },
        { "characters screen", "MenuCharacters/BtnCloseMenuCharacters" },
        { "promotion video popup", "CrossPromotionVideo/No thanks" },
        { "settings panel", "SettingPanel/BtnClose" },
        // Then the menus.
        { "end menu over the pause screen", "MenuEnd/BtnHome" },
        { "pause screen", "PauseScreen/Resume" },
        { "first-run help", "StartingHelp/Got it" },
        { "run", "MenuInGamePlay/BtnPause" },
    };

    /// <summary>
    /// The whole list is compared, so a press that reaches two layers fails as well: with the
    /// consent options over the form, ConsentOptions/Back must be the only entry, without
    /// ConsentForm/Do not consent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Back_presses_the_control_of_the_topmost_screen(string screen, string? control)
    {
        Show(screen);
        Back();
        Assert.Equal(control == null ? Array.Empty<string>() : new[] { control }, pressed);
        Assert.False(S.QuitDialog.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Back_twice_on_the_title_opens_then_closes_the_quit_dialog_with_the_ping_check()
    {
        var pinger = (ScriptedPinger)f.Services.Pinger;
        ((ScriptedReachability)f.Services.Reachability).Set(NetReachability.ReachableViaLocalAreaNetwork);
        Back();
        Assert.True(S.QuitDialog.SceneObject.ActiveInHierarchy);
        Assert.Equal("Quit Valtorin Hop?", S.QuitDialog.Title.Text);
        Assert.True(S.InternetChecker.ActiveInHierarchy);
        Back();
        Assert.False(S.QuitDialog.SceneObject.ActiveSelf);
        Assert.False(S.InternetChecker.ActiveSelf);
        Assert.Empty(pressed);
        // Counted after the close, so the comparison below covers the third press alone, which
        // must add exactly one address.
        int pings = pinger.Addresses.Count;
        Back(); // each opening after a close is a new ping check
        Assert.True(S.QuitDialog.SceneObject.ActiveInHierarchy);
        Assert.Equal(pings + 1, pinger.Addresses.Count);
        Assert.False(f.Scene.App.IsQuitRequested);
    }

    /// <summary>
    /// Stay is button 1 and Quit is button 0. Stay goes first, because the check that no quit was
    /// requested only works while Quit has not been clicked.
    /// </summary>
    [Fact]
    public void The_quit_dialog_quits_with_Quit_and_stays_with_Stay()
    {
        Back();
        S.QuitDialog.Buttons[1].Click();
        Assert.False(S.QuitDialog.SceneObject.ActiveSelf);
        Assert.False(S.InternetChecker.ActiveSelf);
        Assert.False(f.Scene.App.IsQuitRequested);
        Back();
        S.QuitDialog.Buttons[0].Click();
        Assert.True(f.Scene.App.IsQuitRequested);
    }

    /// <summary>The soak's driver presses Escape on the title; its quit dialog must never end a measured game.</summary>
    [Fact]
    public void The_random_driver_answers_the_quit_dialog_Stay()
    {
        // The fixed seed keeps the driver's random choices repeatable. The loop stops after three
        // closings or 3000 rounds, and fewer than three closings fail the final count.
        var driver = new RandomDriver(f.World, f.Input, seed: 5, RandomDriver.Style.Chaos);
        int closes = 0;
        for (int i = 0; i < 3000 && closes < 3; i++)
        {
            // Back is pressed only while the dialog is closed, since pressing it on an open one
            // would close it in the driver's place.
            if (S.MainUI.ActiveInHierarchy && !S.QuitDialog.SceneObject.ActiveSelf)
            {
                Back();
            }
            // Read before the driver acts, so its answer counts whether the dialog closes at once
            // or in the frame that follows.
            bool open = S.QuitDialog.SceneObject.ActiveSelf;
            driver.AfterFrame();
            f.Step();
            closes += open && !S.QuitDialog.SceneObject.ActiveSelf ? 1 : 0;
            Assert.False(f.Scene.App.IsQuitRequested, $"quit at frame {i}");
        }
        Assert.Equal(3, closes);
    }

    [Fact]
    public void The_terms_panel_takes_Back_without_a_quit_dialog_and_the_loading_panel_only_closes_it()
    {
        S.PrivacyPolicyPanel.SetActive(true);
        Back();
        Assert.False(S.QuitDialog.SceneObject.ActiveSelf);
        S.PrivacyPolicyPanel.SetActive(false);

        // The quit dialog is opened before the loading panel goes up, because Back would not open
        // it afterwards. With both up, the first press closes the dialog and the second does
        // nothing.
        Back();
        Assert.True(S.QuitDialog.SceneObject.ActiveSelf);
        // As at a launch whose sequence is still running (the panel would hide itself after it).
        S.LoadingPanel.GetComponent<LaunchLoadingPanel>()!.Enabled = false;
        S.LoadingPanel.SetActive(true);
        f.Step();
        Back();
        Assert.False(S.QuitDialog.SceneObject.ActiveSelf);
        Assert.False(S.InternetChecker.ActiveSelf);
        Back(); // the loading panel still up: no quit dialog
        Assert.False(S.QuitDialog.SceneObject.ActiveSelf);
        Assert.Empty(pressed);
    }

    /// <summary>
    /// Between the death and the end menu Back finds nothing to press, so the video loader has to
    /// stay up with no pause screen or quit dialog.
    /// </summary>
    [Fact]
    public void Back_while_dying_does_not_pause_and_changes_nothing()
    {
        StartRun();
        Die();
        f.Step();
        Assert.True(S.VideoLoader.ActiveInHierarchy);
        pressed.Clear();
        Back();
        Assert.Empty(pressed);
        Assert.False(S.PauseScreen.ActiveSelf);
        Assert.False(S.QuitDialog.SceneObject.ActiveSelf);
        Assert.True(S.VideoLoader.ActiveInHierarchy);
    }

    /// <summary>
    /// The death and the character button are triggered directly, and opening or closing the quit
    /// dialog adds no entry, so the six presses of Back leave four names.
    /// </summary>
    [Fact]
    public void Escape_walks_back_from_a_run_to_the_quit_dialog()
    {
        StartRun();
        Back();
        Assert.True(S.PauseScreen.ActiveInHierarchy);
        Assert.Equal(0f, f.Scene.Time.TimeScale);
        Back();
        Assert.False(S.PauseScreen.ActiveInHierarchy);
        Assert.Equal(1f, f.Scene.Time.TimeScale);
        Die();
        f.StepUntil(() => S.MenuEnd.ActiveInHierarchy, 300, "the end menu");
        S.CharacterButton.Click();
        f.Step();
        Back();
        Assert.True(S.MenuEnd.ActiveInHierarchy);
        Assert.False(S.MenuCharacters.ActiveSelf);
        Back();
        Assert.True(S.MainUI.ActiveInHierarchy);
        Assert.False(S.Hud.ActiveInHierarchy);
        Back();
        Assert.True(S.QuitDialog.SceneObject.ActiveInHierarchy);
        Back();
        Assert.False(S.QuitDialog.SceneObject.ActiveInHierarchy);
        Assert.Equal(new[] { "MenuInGamePlay/BtnPause", "PauseScreen/Resume", "MenuCharacters/BtnCloseMenuCharacters", "MenuEnd/BtnHome" }, pressed);
    }

    /// <summary>
    /// The flag says whether a pause is expected, which is so only for a live run.
    /// </summary>
    public static TheoryData<string, bool> BackgroundCases => new()
    {
        { "run", true },
        { "title", false },
        { "end menu", false },
        { "dying", false },
    };

    /// <summary>Minimise and restore, as the window reports them: focus lost, background; focus back, foreground.</summary>
    [Theory]
    [MemberData(nameof(BackgroundCases))]
    public void Minimise_and_restore_pause_a_run_and_it_stays_paused(string screen, bool pauses)
    {
        if (screen != "title")
        {
            StartRun();
        }
        if (screen == "end menu")
        {
            Die();
            f.StepUntil(() => S.MenuEnd.ActiveInHierarchy, 300, "the end menu");
        }
        else if (screen == "dying")
        {
            Die();
            f.Step();
        }
        pressed.Clear();
        // Minimising sends two notifications, but together they may press the pause button only
        // once.
        Post(AppNotificationKind.Focus, false);
        Post(AppNotificationKind.Background, true);
        Assert.Equal(pauses ? new[] { "MenuInGamePlay/BtnPause" } : Array.Empty<string>(), pressed);
        Post(AppNotificationKind.Focus, true);
        Post(AppNotificationKind.Background, false);
        // Coming back presses the pause button again, so the list grows from one entry to two.
        // That press must not act as a toggle: the pause screen stays up and time still stands.
        Assert.Equal(pauses ? new[] { "MenuInGamePlay/BtnPause", "MenuInGamePlay/BtnPause" } : Array.Empty<string>(), pressed);
        if (pauses)
        {
            Assert.True(S.PauseScreen.ActiveInHierarchy);
            Assert.Equal(0f, f.Scene.Time.TimeScale);
            Assert.Equal(GameManager.Pause.Enable, GameManager.Instance.PauseStatus);
            // Further frames show that nothing set off by the restore starts time again later.
            f.Step(30);
            Assert.Equal(0f, f.Scene.Time.TimeScale);
        }
        else
        {
            Assert.False(S.PauseScreen.ActiveSelf);
        }
    }
}
