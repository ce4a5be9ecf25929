using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.UI;
using Valtorin.Scenes;

namespace Valtorin;

/// <summary>
/// The Back key (Escape) on every screen, and the pause when the window goes to the background or comes back. It
/// presses the screens' own buttons (their click actions, enabled or not) or shows and hides the quit dialog.
/// <para>Whatever is open over the menus is closed first, topmost first, by its own close or "no" control: the splash,
/// an overlay and a house-ad card whose close button has not appeared yet take the Back key and do nothing, so a
/// press never reaches a screen under them. Then the menu rules: end menu, pause screen, first-run help, the HUD
/// (not while dying), help, the no-connection notice, the quit dialog (or the loading panel) closing, the title
/// opening the quit dialog unless the terms panel is up.</para>
/// Holds references only; a press allocates nothing.
/// </summary>
public sealed class EscapeEvents : Component
{
    public SceneObject? mainUIScreen;
    public SceneObject? helpScreen;
    public SceneObject? mainGamePlayScreen;
    public SceneObject? gameOverScreen;
    public SceneObject? pauseScreen;
    public SceneObject? gameQuitScreen;
    public SceneObject? checkYourInternetConnection;
    public SceneObject? startingPanel;
    public UiButton? gameOverHomeButton;
    public UiButton? resumeButton;
    public UiButton? pauseButton;
    public UiButton? helpScreenCloseButton;
    public UiButton? checkYourInternetConnectionCloseButton;
    public UiButton? startingPanelCloseButton;
    public SceneObject? internetChecker;

    /// <summary>The quit dialog behind <see cref="gameQuitScreen"/>: Quit (<see cref="quitAnswer"/>) or Stay.</summary>
    public ModalDialog? quitDialog;
    public PlayButtonScript? startScreen;
    public const int quitAnswer = 0;

    /// <summary>Over everything: Back waits while it shows.</summary>
    public SceneObject? splash;

    /// <summary>The scene's dialogs; the open one drawn on top answers its <see cref="ModalDialog.BackAnswer"/>.</summary>
    public List<ModalDialog>? dialogs;

    /// <summary>While the game plays itself, a key only stops the demonstration: Back waits.</summary>
    public AttractMode? attract;

    /// <summary>The screens over the menus, topmost first, with the control Back presses on each; a missing or
    /// hidden control means Back waits (an overlay, an ad card before its close button shows).</summary>
    public SceneObject[] overScreens = Array.Empty<SceneObject>();
    public UiButton?[] overScreenCloseButtons = Array.Empty<UiButton?>();

    private Action<int>? onQuitAnswer;

    protected override void OnUpdate()
    {
        // This step runs before the demonstration's own, which the same key stops.
        if (Input.GetKeyDown(Key.Escape) && (attract == null || !attract.Attracting))
        {
            Back();
        }
    }

    /// <summary>Minimised or restored: a run in progress is paused (the pause button twice leaves it paused).</summary>
    protected override void OnBackgroundChanged(bool inBackground)
    {
        if (Active(mainGamePlayScreen) && Settings.GetString("Paused") == "False" && !Active(gameOverScreen))
        {
            Press(pauseButton);
        }
    }

    /// <summary>One Back press: the first rule that matches acts.</summary>
    public void Back()
    {
        if (CloseTopmost())
        {
            return;
        }
        if (Active(gameOverScreen))
        {
            Press(gameOverHomeButton);
        }
        else if (Active(pauseScreen))
        {
            Press(resumeButton);
        }
        else if (Active(startingPanel))
        {
            Press(startingPanelCloseButton);
        }
        else if (Active(mainGamePlayScreen) && Settings.GetInt("GameOver") != 1)
        {
            Press(pauseButton);
        }
        else if (Active(helpScreen))
        {
            Press(helpScreenCloseButton);
        }
        else if (Active(checkYourInternetConnection))
        {
            Press(checkYourInternetConnectionCloseButton);
        }
        else if (Active(gameQuitScreen) || Active(PrivacyPolicy.instance?.loadingPnl))
        {
            gameQuitScreen?.SetActive(false);
            internetChecker?.SetActive(false);
        }
        else if (Active(mainUIScreen) && !Active(PrivacyPolicy.instance?.privacypolicy))
        {
            ShowQuitDialog();
        }
    }

    /// <summary>The quit dialog's answer: Quit ends the game; Stay (or its close) hides the ping check with it.</summary>
    public void QuitAnswered(int answer)
    {
        if (answer == quitAnswer && startScreen != null)
        {
            startScreen.gameQuit();
            return;
        }
        internetChecker?.SetActive(false);
    }

    private void ShowQuitDialog()
    {
        if (quitDialog != null)
        {
            onQuitAnswer ??= QuitAnswered;
            quitDialog.Ask(onQuitAnswer);
        }
        else
        {
            gameQuitScreen?.SetActive(true);
        }
        internetChecker?.SetActive(true);
    }

    /// <summary>Closes (or waits behind) whatever is open over the menus; false when nothing is.</summary>
    private bool CloseTopmost()
    {
        if (Active(splash))
        {
            return true;
        }
        // The quit dialog aside: its rule comes with the menus'.
        ModalDialog? top = dialogs == null ? null : ModalDialog.Topmost(dialogs, quitDialog);
        if (top != null)
        {
            Press(top.BackAnswer ?? top.CloseButton);
            return true;
        }
        for (int i = 0; i < overScreens.Length; i++)
        {
            if (!Active(overScreens[i]))
            {
                continue;
            }
            UiButton? close = i < overScreenCloseButtons.Length ? overScreenCloseButtons[i] : null;
            if (close != null && close.SceneObject.ActiveInHierarchy)
            {
                close.Click();
            }
            return true;
        }
        return false;
    }

    private static bool Active(SceneObject? o) => o != null && o.ActiveInHierarchy;

    private static void Press(UiButton? button) => button?.Click();
}
