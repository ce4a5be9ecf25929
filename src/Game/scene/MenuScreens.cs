using Valtorin.Engine.Core;
using Valtorin.Engine.UI;

namespace Valtorin.Scenes;

/// <summary>The screens and the buttons that other parts (the bot, the Back key, tests) press.</summary>
public sealed class MenuScreens
{
    public SceneObject MainUI { get; set; } = null!;
    public SceneObject SettingPanel { get; set; } = null!;
    public SceneObject StartingHelp { get; set; } = null!;
    public SceneObject Hud { get; set; } = null!;
    public SceneObject Tutorial { get; set; } = null!;
    public SceneObject PauseScreen { get; set; } = null!;
    public SceneObject VideoLoader { get; set; } = null!;
    public SceneObject MenuEnd { get; set; } = null!;
    public SceneObject CrossPromo { get; set; } = null!;
    public SceneObject RateUs { get; set; } = null!;
    public UiButton RateButton { get; set; } = null!;
    public UiButton RateUsCancelButton { get; set; } = null!;
    public UiButton FeedbackButton { get; set; } = null!;
    public SendMail SendMail { get; set; } = null!;
    public RatingSheet RatingSheet { get; set; } = null!;
    public SceneObject MenuCharacters { get; set; } = null!;
    public UiButton CharacterButton { get; set; } = null!;
    public UiButton CloseCharactersButton { get; set; } = null!;
    public List<UiButton> CharacterCards { get; } = new();
    public SceneObject CheckInternetConnection { get; set; } = null!;
    public SceneObject Logo { get; set; } = null!;
    public SceneObject LoadingCanvas { get; set; } = null!;

    /// <summary>The app-open controller's overlay, up for the second before an ad on a return to the game.</summary>
    public SceneObject ResumeLoadingCanvas { get; set; } = null!;

    /// <summary>The ping check's object (below the app-open holder).</summary>
    public SceneObject InternetChecker { get; set; } = null!;
    public SceneObject HouseAd { get; set; } = null!;
    public SceneObject AppOpen { get; set; } = null!;
    public SceneObject Interstitial { get; set; } = null!;
    public UiButton HouseAdCloseButton { get; set; } = null!;
    public UiButton HouseAdStoreButton { get; set; } = null!;
    public UiButton PlayButton { get; set; } = null!;
    public UiButton QuitButton { get; set; } = null!;
    public UiButton PauseButton { get; set; } = null!;
    public UiButton ResumeButton { get; set; } = null!;
    public UiButton PauseHomeButton { get; set; } = null!;
    public UiButton PlayAgainButton { get; set; } = null!;
    public UiButton ReviveButton { get; set; } = null!;
    public UiButton GameOverHomeButton { get; set; } = null!;
    public UiButton StartingHelpCloseButton { get; set; } = null!;
    public UiLabel Distance { get; set; } = null!;
    public UiLabel Coins { get; set; } = null!;
    public UiLabel ScoreEnd { get; set; } = null!;
    public UiLabel HighScoreEnd { get; set; } = null!;

    /// <summary>The first-run terms and privacy panel, and its accept button.</summary>
    public SceneObject PrivacyPolicyPanel { get; set; } = null!;
    public UiButton AcceptButton { get; set; } = null!;

    /// <summary>The loading panel shown from acceptance until the launch-ad sequence ends.</summary>
    public SceneObject LoadingPanel { get; set; } = null!;

    public SceneObject Splash { get; set; } = null!;

    /// <summary>Every dialog of the scene (consent, permission, …), so that the bot and the Back key find the open one.</summary>
    public List<ModalDialog> Dialogs { get; } = new();

    /// <summary>The open dialog drawn on top, or null. No allocation.</summary>
    public ModalDialog? TopDialog() => ModalDialog.Topmost(Dialogs);

    /// <summary>The topmost start-up screen and, for <see cref="StartUpScreen.Dialog"/>, the dialog. No allocation.</summary>
    public StartUpScreen CurrentStartUp(out ModalDialog? dialog)
    {
        dialog = null;
        if (Splash != null && Splash.ActiveInHierarchy)
        {
            return StartUpScreen.Splash;
        }
        dialog = TopDialog();
        if (dialog != null)
        {
            return StartUpScreen.Dialog;
        }
        if (PrivacyPolicyPanel != null && PrivacyPolicyPanel.ActiveInHierarchy)
        {
            return StartUpScreen.Terms;
        }
        return LoadingPanel != null && LoadingPanel.ActiveInHierarchy ? StartUpScreen.Loading : StartUpScreen.None;
    }

    public StreamVideo PromoVideo { get; set; } = null!;

    /// <summary>The Back key's quit dialog on the title screen (Quit, Stay), and the Back key itself.</summary>
    public ModalDialog QuitDialog { get; set; } = null!;
    public EscapeEvents BackKey { get; set; } = null!;
    public UiButton PromoVideoButton { get; set; } = null!;
}
