/*
 * Creates the logo and the menu canvases in code and hands them to the two components that run
 * them, MenuManager and PlayButtonScript. Build is the entry point: it calls one private step per
 * screen, and each step stores what it made in a shared MenuScreens object. Button handlers are
 * bound as the buttons are made, so both components must already exist on the GameWorld, which
 * GameSceneBuilder ensures by building the managers first. The title and logo are left active,
 * while the other screens are switched off at the end of their steps, once their parts are wired.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;
using static Valtorin.Scenes.UiKit;

namespace Valtorin.Scenes;

/// <summary>Builds the title screen, help, settings, HUD, pause screen, loading overlay, end menu and rate-us
/// panel, and binds every control to its handler.</summary>
public static class MenuSceneBuilder
{
    /// <summary>
    /// Shown on the title screen and joined into the rate-us question, so a change here reaches
    /// both; the title's label is 1200 wide and the question's 800.
    /// </summary>
    public const string GameTitle = "Valtorin Hop";

    /// <summary>
    /// Needs the world's Menu, StartScreen, Player, PlayerManager, Camera and Controls to be set,
    /// since the steps read them without null checks. The returned object is the same one as
    /// w.Screens.
    /// </summary>
    public static MenuScreens Build(GameWorld w)
    {
        var ui = new UiKit(w);
        var s = new MenuScreens();
        // Set before any step runs, so code that is given only the world reaches the same instance
        // while it is still being filled. Until its step has run, a screen's entry is not yet set.
        w.Screens = s;
        MenuManager menu = w.Menu;
        PlayButtonScript start = w.StartScreen;

        // The steps come before the wiring below because that reads their results: s.PlayButton,
        // for example, is set in BuildTitle and its object is taken right after. A new screen
        // needs its step here, above the assignments that use it.
        BuildLogo(w, s);
        BuildHud(w, ui, s, menu);
        BuildTitle(w, ui, s, menu, start);
        BuildHelp(ui, s, start);
        BuildPause(ui, s, menu, start);
        BuildLoader(ui, s, menu);
        BuildEndMenu(ui, s, menu, start);
        PromoVideoSceneBuilder.Build(w, ui, s);
        BuildRateUs(ui, s, menu, w);

        menu.gameCamera = w.Camera;
        menu.player = w.Player;
        menu.playButton = s.PlayButton.SceneObject;
        // The on and off pictures for both switches. The buttons in settings and on the pause
        // screen are built with the same "on" files, so a renamed picture must be changed in those
        // places too.
        menu.iconSoundOn = w.Sprite("Art/UI/icon_sound_on.svg");
        menu.iconSoundOff = w.Sprite("Art/UI/icon_sound_off.svg");
        menu.iconMusicOn = w.Sprite("Art/UI/icon_music_on.svg");
        menu.iconMusicOff = w.Sprite("Art/UI/icon_music_off.svg");

        // The start component gets its screens only now, although its methods were bound to
        // buttons earlier. That works because a handler reads these fields when it is pressed, not
        // when it is bound.
        start.mainUI = s.MainUI;
        start.logo = s.Logo;
        start.menuInGamePlay = s.Hud;
        start.player = w.Player;
        start.pauseScreen = s.PauseScreen;
        start.settingPanel = s.SettingPanel;
        start.checkInternetConnection = s.CheckInternetConnection;
        start.startingHelp = s.StartingHelp;
        return s;
    }

    /// <summary>
    /// The logo is a world sprite and not part of a canvas. With the camera starting at y -5 and
    /// half the view being 4.5 units high, y -2.25 lies 2.75 units above the centre, about 61% of
    /// the way to the top edge.
    /// </summary>
    private static void BuildLogo(GameWorld w, MenuScreens s)
    {
        SceneObject logo = w.Scene.CreateObject("Logo");
        logo.Transform.Position = new Vector3(0f, -2.25f, 0f);
        SpriteRenderer r = logo.AddComponent<SpriteRenderer>();
        r.Sprite = w.Sprite("Art/UI/logo.svg");
        r.SortingLayer = SortingLayers.Logo;
        s.Logo = logo;
    }

    private static void BuildTitle(GameWorld w, UiKit ui, MenuScreens s, MenuManager menu, PlayButtonScript start)
    {
        SceneObject title = ui.Canvas("MainUI", 10);
        // The logo card above the title is drawn in the world, which keeps its share of the view's height at any
        // shape; the title screen follows the height too, so the two keep their places from 4:3 to 21:9.
        Canvas titleCanvas = title.GetComponent<Canvas>()!;
        titleCanvas.MatchWidthOrHeight = 1f;
        // Touches pass the title's empty places, yet keys and a pad walk its buttons.
        titleCanvas.Navigable = true;
        s.MainUI = title;
        ui.Label("Title", title, GameTitle, 96f, Top, new Vector2(0f, -430f), new Vector2(1200f, 130f));
        // Two handlers hang on this one button: the start component begins play and the menu
        // component handles the tutorial. Removing either leaves half of the press undone.
        s.PlayButton = ui.WideButton("BtnPlayStart", title, "Play", "Art/UI/icon_play.svg", Centre, new Vector2(0f, -130f),
            start.playButtonClicked, menu.Tutorial);
        titleCanvas.DefaultButton = s.PlayButton;
        // A gentle, endless pulse that invites the first tap; the menus replay it at every new run.
        ClipPlayer pulse = s.PlayButton.SceneObject.AddComponent<ClipPlayer>();
        // Runs the pulse on unscaled time, so a changed or stopped game time scale does not slow
        // or freeze it.
        pulse.UseUnscaledTime = true;
        // The scale goes from 1 to 1.06 at 0.6 s and back to 1 at 1.2 s. The last key equals the
        // first, so the loop restarts without a visible jump; keep the two alike when changing the
        // pulse.
        pulse.AddClip(new AnimationClip("PlayButton", new[]
        {
            new ClipKeyframe(0f, Vector2.Zero, Vector2.One, 0f, 1f),
            new ClipKeyframe(0.6f, Vector2.Zero, new Vector2(1.06f, 1.06f), 0f, 1f),
            new ClipKeyframe(1.2f, Vector2.Zero, Vector2.One, 0f, 1f),
        }, loop: true));
        ui.RoundButton("BtnSettings", title, "Art/UI/icon_settings.svg", BottomLeft, new Vector2(120f, 120f), start.OpenSetting);
        s.QuitButton = ui.RoundButton("BtnQuit", title, "Art/UI/icon_quit.svg", BottomRight, new Vector2(-120f, 120f), start.gameQuit);

        SceneObject notice = ui.Node("CheckInternetConnection", title, Bottom, new Vector2(0f, 80f), new Vector2(900f, 80f));
        ui.Label("Text", notice, "No internet connection", 36f, Centre, Vector2.Zero, new Vector2(900f, 80f));
        // C# names are case-sensitive: loadingRotate here and LoadingRotate on the loading overlay
        // are two separate types, so a change to one does not reach the other.
        ui.Image("Spinner", notice, "Art/UI/spinner.svg", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(56f, 56f))
            .SceneObject.AddComponent<loadingRotate>();
        notice.SetActive(false);
        s.CheckInternetConnection = notice;

        SceneObject settings = ui.Canvas("SettingPanel", 15, blocksBelow: true);
        ui.DimLayer(settings);
        // Two halves: the switches and pages on the left, the keys and pad buttons on the right. The panel fits the
        // narrowest supported window (4:3: 1663 reference pixels wide) and the lowest (21:9: 943 high).
        SceneObject panel = ui.Panel("Panel", settings, new Vector2(1600f, 800f));
        // Centre of the left half, measured from the middle of the panel. Paired buttons sit 225
        // to each side of it, at x -555 and -105, so moving this one value shifts the whole half.
        const float left = -330f;
        ui.Label("Heading", panel, "Settings", 64f, Top, new Vector2(left, -80f), new Vector2(700f, 90f));
        UiButton soundBtn = ui.RoundButton("BtnSound", panel, "Art/UI/icon_sound_on.svg", Centre, new Vector2(left - 110f, 170f), menu.BtnSound);
        UiButton musicBtn = ui.RoundButton("BtnMusic", panel, "Art/UI/icon_music_on.svg", Centre, new Vector2(left + 110f, 170f), menu.BtnMusic);
        // The menu is given the picture inside the button, not the button's own face. The lookup
        // goes by the child name "Icon", and a button without such a child would fail here, while
        // the scene is being built.
        menu.sound = soundBtn.SceneObject.Transform.FindChild("Icon")!.SceneObject.GetComponent<UiImage>();
        menu.music = musicBtn.SceneObject.Transform.FindChild("Icon")!.SceneObject.GetComponent<UiImage>();
        // Sits on the settings canvas itself and is made before the buttons below, because they
        // bind to its methods. Its bindings are the world's own table, the one the InputManager
        // also holds, so both work on the same jump keys.
        ControlsPanel controls = settings.AddComponent<ControlsPanel>();
        controls.bindings = w.Controls;
        UiButton fullscreen = ui.TextButton("BtnFullscreen", panel, ControlsPanel.GoFullscreen, 40f, Centre, new Vector2(left, 25f),
            new Vector2(420f, 110f), controls.BtnFullscreen);
        controls.fullscreenLabel = fullscreen.SceneObject.Transform.FindChild("Label")!.SceneObject.GetComponent<UiLabel>();
        // TermsAndPolicy picks the page by number, 1 from the Terms button and 2 from the Privacy
        // button. The lambdas are there only to pass that argument.
        ui.WideButton("BtnTerms", panel, "Terms", "Art/UI/icon_document.svg", Centre, new Vector2(left - 225f, -115f), () => start.TermsAndPolicy(1));
        ui.WideButton("BtnPrivacy", panel, "Privacy", "Art/UI/icon_document.svg", Centre, new Vector2(left + 225f, -115f), () => start.TermsAndPolicy(2));
        // The game's pages on a social network and a microblogging service.
        FacebookAndTwitter social = settings.AddComponent<FacebookAndTwitter>();
        w.Social = social;
        ui.WideButton("BtnSocial", panel, "Community", "Art/UI/icon_characters.svg", Centre, new Vector2(left - 225f, -255f), social.FacebookLike);
        ui.WideButton("BtnMicroblog", panel, "News", "Art/UI/icon_mail.svg", Centre, new Vector2(left + 225f, -255f), social.Twitter);
        BuildControls(ui, panel, controls);
        ui.RoundButton("BtnClose", panel, "Art/UI/icon_close.svg", TopRight, new Vector2(-62f, -62f), start.CloseSetting);
        settings.SetActive(false);
        s.SettingPanel = settings;
    }

    /// <summary>The right half of the settings panel: what each key and pad button does, and the jump keys' buttons.</summary>
    private static void BuildControls(UiKit ui, SceneObject panel, ControlsPanel controls)
    {
        // Centre of the right half. The three columns of the table use fixed positions instead:
        // actions span x 155 to 315, keys 320 to 550 and pad buttons 555 to 795, just inside the
        // panel's edge at 800.
        const float x = 465f;
        ui.Label("ControlsHeading", panel, "Controls", 56f, Top, new Vector2(x - 40f, -85f), new Vector2(500f, 80f));
        ui.Label("KeysCaption", panel, "Keys", 24f, Centre, new Vector2(435f, 245f), new Vector2(230f, 44f), bold: false, align: TextAlign.Left);
        ui.Label("PadCaption", panel, "Gamepad", 24f, Centre, new Vector2(675f, 245f), new Vector2(240f, 44f), bold: false, align: TextAlign.Left);
        // The one list that sets the order of the table: keyLabels[i] belongs to Rows[i], so the
        // array has the same length and is filled by the same index.
        ControlAction[] rows = ControlsPanel.Rows;
        controls.keyLabels = new UiLabel[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 50 high and 58 apart: the first is at 190, the second at 132 and the sixth
            // at -100. A seventh would land at -158 and run into the status line at -170, so a
            // longer list needs a smaller step or a moved status line.
            float y = 190f - i * 58f;
            ui.Label("Action" + i, panel, ControlsPanel.RowName(rows[i]), 24f, Centre, new Vector2(235f, y), new Vector2(160f, 50f), align: TextAlign.Left);
            controls.keyLabels[i] = ui.Label("Keys" + i, panel, "", 24f, Centre, new Vector2(435f, y), new Vector2(230f, 50f), bold: false, align: TextAlign.Left);
            ui.Label("Pad" + i, panel, ControlsPanel.PadText(rows[i]), 24f, Centre, new Vector2(675f, y), new Vector2(240f, 50f), bold: false, align: TextAlign.Left);
        }
        controls.statusLabel = ui.Label("Status", panel, "", 28f, Centre, new Vector2(x, -170f), new Vector2(620f, 50f), bold: false);
        // This button spans x 155 to 585 and Reset 595 to 765, which lines the pair up with the
        // left edge of the action column and leaves a gap of 10.
        ui.TextButton("BtnJumpKeys", panel, "Change jump keys", 36f, Centre, new Vector2(x - 95f, -265f), new Vector2(430f, 110f),
            controls.BtnChangeJumpKeys);
        ui.TextButton("BtnResetKeys", panel, "Reset", 36f, Centre, new Vector2(x + 215f, -265f), new Vector2(170f, 110f),
            controls.BtnResetKeys);
        // The key labels were created empty, so this fills them for the first time. It has to come
        // after the bindings and the whole label array are set.
        controls.ShowKeys();
    }

    private static void BuildHelp(UiKit ui, MenuScreens s, PlayButtonScript start)
    {
        SceneObject help = ui.Canvas("StartingHelp", 25, blocksBelow: true);
        ui.DimLayer(help);
        SceneObject panel = ui.Panel("Panel", help, new Vector2(1100f, 720f));
        ui.Label("Heading", panel, "How to play", 64f, Top, new Vector2(0f, -80f), new Vector2(900f, 90f));
        ui.Image("Hand", panel, "Art/UI/tap_hand.svg", new Vector2(0.22f, 0.5f), new Vector2(0f, 10f), new Vector2(260f, 260f));
        ui.Label("Text", panel,
            "Tap, or press Space, A, D, \u2190 or \u2192, to jump.\nJump again in the air for a double jump.\nGrab ropes, swing, and tap to let go.\nCollect coins, dodge the red things!",
            36f, new Vector2(0.62f, 0.5f), new Vector2(0f, 20f), new Vector2(640f, 320f), bold: false, align: TextAlign.Left);
        // One press runs three handlers, two on the start component and one that hides this
        // canvas. The last is a lambda because hidePanel needs to be told which object to hide.
        s.StartingHelpCloseButton = ui.WideButton("BtnGotIt", panel, "Got it", "Art/UI/icon_play.svg", Bottom, new Vector2(0f, 110f),
            start.activatingGame, start.helpButtonClicked, () => start.hidePanel(help));
        help.SetActive(false);
        s.StartingHelp = help;
    }

    private static void BuildHud(GameWorld w, UiKit ui, MenuScreens s, MenuManager menu)
    {
        SceneObject hud = ui.Canvas("MenuInGamePlay", 5);
        s.Hud = hud;

        // A child of the HUD, so it can be seen only while the HUD is active too. Its
        // TapToContinue gets the menu directly, as the menu is what reacts to the tap.
        SceneObject tutorial = ui.FullScreen("Tutorial", hud);
        tutorial.AddComponent<TapToContinue>().menu = menu;
        ui.Image("Hand", tutorial, "Art/UI/tap_hand.svg", Bottom, new Vector2(0f, 250f), new Vector2(220f, 220f));
        ui.Label("Text", tutorial, "Tap to jump \u2014 twice for a double jump", 44f, Bottom, new Vector2(0f, 100f), new Vector2(1200f, 80f), UiKit.TextLight);
        s.Tutorial = tutorial;

        SceneObject distancePill = ui.Node("DistancePill", hud, Top, new Vector2(0f, -80f), new Vector2(420f, 120f));
        distancePill.AddComponent<UiImage>().Sprite = w.Sprite("Art/UI/hud_pill.svg");
        s.Distance = ui.Label("TextScore", distancePill, "0", 64f, Centre, new Vector2(0f, 4f), new Vector2(400f, 110f), UiKit.TextLight);

        SceneObject coinPill = ui.Node("CoinsPill", hud, TopLeft, new Vector2(230f, -80f), new Vector2(360f, 110f));
        coinPill.AddComponent<UiImage>().Sprite = w.Sprite("Art/UI/hud_pill.svg");
        ui.Image("CoinIcon", coinPill, "Art/UI/icon_coin.svg", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(76f, 76f));
        s.Coins = ui.Label("TextCoins", coinPill, "0", 56f, Centre, new Vector2(40f, 4f), new Vector2(240f, 100f), UiKit.TextLight);

        s.PauseButton = ui.RoundButton("BtnPause", hud, "Art/UI/icon_pause.svg", TopRight, new Vector2(-110f, -100f), menu.BtnPaused);
        // During play no menu holds the focus: Enter and the pad's Start press pause, the jump keys jump.
        hud.GetComponent<Canvas>()!.DefaultButton = s.PauseButton;

        // The menu takes the labels' scene objects, while MenuScreens keeps the label components.
        // Both lead to the same text, so replacing a label means updating both.
        menu.textScore = s.Distance.SceneObject;
        menu.textCoins = s.Coins.SceneObject;
        menu.tutorial = tutorial;
        menu.menuInGamePlay = hud;
        hud.SetActive(false);
    }

    /// <summary>
    /// Pause has its own pair of sound and music buttons, bound to the same menu handlers as those
    /// in settings. The menu keeps the pictures apart: imgSound and imgMusic are these, sound and
    /// music are the ones in settings.
    /// </summary>
    private static void BuildPause(UiKit ui, MenuScreens s, MenuManager menu, PlayButtonScript start)
    {
        SceneObject pause = ui.Canvas("PauseScreen", 20, blocksBelow: true);
        ui.DimLayer(pause);
        SceneObject panel = ui.Panel("Panel", pause, new Vector2(820f, 700f));
        ui.Label("Heading", panel, "Paused", 72f, Top, new Vector2(0f, -85f), new Vector2(700f, 100f));
        s.ResumeButton = ui.WideButton("BtnResume", panel, "Resume", "Art/UI/icon_resume.svg", Centre, new Vector2(0f, 60f), menu.BtnResumed);
        // Home goes to the start component while Resume goes to the menu; the end menu's Home
        // button uses the same handler as this one.
        s.PauseHomeButton = ui.WideButton("BtnHome", panel, "Home", "Art/UI/icon_home.svg", Centre, new Vector2(0f, -90f), start.BtnHome);
        UiButton soundBtn = ui.RoundButton("BtnSound", panel, "Art/UI/icon_sound_on.svg", Bottom, new Vector2(-100f, 110f), menu.BtnSound);
        UiButton musicBtn = ui.RoundButton("BtnMusic", panel, "Art/UI/icon_music_on.svg", Bottom, new Vector2(100f, 110f), menu.BtnMusic);
        menu.imgSound = soundBtn.SceneObject.Transform.FindChild("Icon")!.SceneObject.GetComponent<UiImage>();
        menu.imgMusic = musicBtn.SceneObject.Transform.FindChild("Icon")!.SceneObject.GetComponent<UiImage>();
        pause.SetActive(false);
        menu.pauseScreen = pause;
        s.PauseScreen = pause;
    }

    /// <summary>
    /// The overlay has no button of its own, so the player cannot dismiss it: whatever code shows
    /// it must also hide it, on failure as well.
    /// </summary>
    private static void BuildLoader(UiKit ui, MenuScreens s, MenuManager menu)
    {
        SceneObject loader = ui.Canvas("VideoLoader", 40, blocksBelow: true);
        ui.DimLayer(loader);
        UiImage spinner = ui.Image("Spinner", loader, "Art/UI/spinner.svg", Centre, Vector2.Zero, new Vector2(150f, 150f));
        spinner.SceneObject.AddComponent<LoadingRotate>();
        loader.SetActive(false);
        s.VideoLoader = loader;
        menu.videoLoader = loader;
    }

    private static void BuildEndMenu(UiKit ui, MenuScreens s, MenuManager menu, PlayButtonScript start)
    {
        SceneObject end = ui.Canvas("MenuEnd", 30, blocksBelow: true);
        ui.DimLayer(end);
        SceneObject panel = ui.Panel("Panel", end, new Vector2(900f, 800f));
        // Two columns centred at x -190 and 190. Their number labels are 380 wide and so meet
        // exactly at the middle; a wider label would overlap its neighbour.
        ui.Label("Heading", panel, "Game Over", 80f, Top, new Vector2(0f, -90f), new Vector2(800f, 110f));
        ui.Label("DistanceCaption", panel, "Distance", 40f, Top, new Vector2(-190f, -200f), new Vector2(360f, 60f), bold: false);
        s.ScoreEnd = ui.Label("ScoreEnd", panel, "0m", 72f, Top, new Vector2(-190f, -275f), new Vector2(380f, 100f));
        ui.Label("BestCaption", panel, "Best", 40f, Top, new Vector2(190f, -200f), new Vector2(360f, 60f), bold: false);
        s.HighScoreEnd = ui.Label("HighScoreEnd", panel, " 0m", 72f, Top, new Vector2(190f, -275f), new Vector2(380f, 100f));
        s.PlayAgainButton = ui.WideButton("BtnPlayAgain", panel, "Play", "Art/UI/icon_replay.svg", Centre, new Vector2(0f, 10f), menu.BtnPlay);
        // The revive leaves the end menu's visibility to its button: the run goes on, so the menu closes.
        s.ReviveButton = ui.WideButton("BtnRevive", panel, "Revive", "Art/UI/icon_revive.svg", Centre, new Vector2(0f, -130f),
            menu.OnReviveCall, () => menu.PanelsActivity(true, false, false, false));
        s.GameOverHomeButton = ui.RoundButton("BtnHome", panel, "Art/UI/icon_home.svg", Bottom, new Vector2(95f, 95f), start.BtnHome);

        // The cross-promotion grid; it stays hidden while the remote flag is off.
        SceneObject promo = CrossPromoSceneBuilder.BuildPanel(ui, end);
        s.CrossPromo = promo;

        end.SetActive(false);
        menu.menuEnd = end;
        // As in the HUD, the menu gets scene objects here and MenuScreens the labels. The zero
        // texts set above stand until something writes the results of a run.
        menu.scoreEnd = s.ScoreEnd.SceneObject;
        menu.highScoreEnd = s.HighScoreEnd.SceneObject;
        menu.crosspromo = promo;
        s.MenuEnd = end;
    }

    private static void BuildRateUs(UiKit ui, MenuScreens s, MenuManager menu, GameWorld w)
    {
        SceneObject rate = ui.Canvas("RateUsPanel", 35, blocksBelow: true);
        ui.DimLayer(rate);
        SceneObject panel = ui.Panel("Panel", rate, new Vector2(1000f, 660f));
        ui.Image("Star", panel, "Art/UI/icon_star.svg", Top, new Vector2(0f, -100f), new Vector2(120f, 120f)).Color = RatingSheet.StarOn;
        ui.Label("Text", panel, "Enjoying " + GameTitle + "?", 56f, Centre, new Vector2(0f, 90f), new Vector2(800f, 90f));
        // The rating buttons are added to this same panel by RatingSceneBuilder; only the "Not
        // now" button is made here, so a change of layout has to consider both places.
        RatingSceneBuilder.AddPromptButtons(w, ui, s, panel);
        s.RateUsCancelButton = ui.WideButton("BtnCancel", panel, "Not now", "Art/UI/icon_close.svg", Bottom, new Vector2(0f, 100f), menu.cancelButton);
        rate.SetActive(false);
        menu.rateUsPanel = rate;
        // The player component gets the panel as well as the menu, so two components can show or
        // hide it. Look at both when changing when it appears.
        w.PlayerManager.ratePanel = rate;
        s.RateUs = rate;
    }
}
