using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.UI;

namespace Valtorin.Scenes;

/// <summary>
/// Builds the Back key (<see cref="EscapeEvents"/>, on an object of its own) and the quit dialog it offers on the
/// title screen, and gives every screen its Back control. Built last, once every screen exists.
/// </summary>
public static class BackKeySceneBuilder
{
    public static EscapeEvents Build(GameWorld w)
    {
        var ui = new UiKit(w);
        MenuScreens s = w.Screens;
        EscapeEvents back = w.Scene.CreateObject("EscapeEvents").AddComponent<EscapeEvents>();

        ModalDialog quit = ModalDialog.Build(w, ui, "GameQuitScreen", CanvasOrders.QuitDialog, "Quit " + MenuSceneBuilder.GameTitle + "?",
            "Your coins and your best distance are kept.", new[] { "Quit", "Stay" }, new Vector2(1100f, 480f), bodySize: 42f);
        // Anyone who plays on answers Stay: the bot, the random driver, and the Back key (its own rule closes the dialog).
        quit.BotAnswer = quit.Buttons[1];
        quit.BackAnswer = quit.Buttons[1];
        s.QuitDialog = quit;

        back.mainUIScreen = s.MainUI;
        back.helpScreen = s.StartingHelp;
        back.helpScreenCloseButton = s.StartingHelpCloseButton;
        // The first-run help is the game's only help screen; it is both the help and the first-run panel.
        back.startingPanel = s.StartingHelp;
        back.startingPanelCloseButton = s.StartingHelpCloseButton;
        back.mainGamePlayScreen = s.Hud;
        back.pauseButton = s.PauseButton;
        back.gameOverScreen = s.MenuEnd;
        back.gameOverHomeButton = s.GameOverHomeButton;
        back.pauseScreen = s.PauseScreen;
        back.resumeButton = s.ResumeButton;
        back.gameQuitScreen = quit.SceneObject;
        back.quitDialog = quit;
        back.startScreen = w.StartScreen;
        // Nothing shows the no-connection notice (see the architecture notes), so it has no close control.
        back.checkYourInternetConnection = s.CheckInternetConnection;
        back.internetChecker = s.InternetChecker;

        back.splash = s.Splash;
        back.dialogs = s.Dialogs;
        SetBackAnswer(s.Dialogs, "ConsentForm", 1);        // Do not consent
        SetBackAnswer(s.Dialogs, "ConsentOptions", 2);     // Back
        SetBackAnswer(s.Dialogs, "NotificationPermission", 1); // Deny

        // Topmost first; a null control: Back waits while the screen shows.
        back.overScreens = new[]
        {
            s.HouseAd, s.LoadingCanvas, s.ResumeLoadingCanvas, s.RatingSheet.SceneObject, s.RateUs, s.MenuCharacters,
            s.PromoVideo.NoThanks.SceneObject, s.SettingPanel,
        };
        back.overScreenCloseButtons = new UiButton?[]
        {
            s.HouseAdCloseButton, null, null, s.RatingSheet.CloseButton, s.RateUsCancelButton, s.CloseCharactersButton,
            s.PromoVideo.NoThanks, SettingsClose(s.SettingPanel),
        };
        s.BackKey = back;
        return back;
    }

    private static void SetBackAnswer(List<ModalDialog> dialogs, string name, int answer)
    {
        foreach (ModalDialog d in dialogs)
        {
            if (d.SceneObject.Name == name)
            {
                d.BackAnswer = d.Buttons[answer];
            }
        }
    }

    private static UiButton SettingsClose(SceneObject panel) =>
        panel.Transform.FindChild("Panel")!.FindChild("BtnClose")!.SceneObject.GetComponent<UiButton>()!;
}
