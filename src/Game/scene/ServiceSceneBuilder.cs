/*
 * Assembles what the player meets before the title screen, wiring each piece to the next as it is
 * built. Build makes the terms panel first, because the loading panel is handed to its
 * PrivacyPolicy, then the three question dialogs and the splash, and last the permission request
 * and the consent flow that refers to it. Screens are published through MenuScreens, dialogs
 * through the prompts of the service set, and the three controlling components through GameWorld.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;
using Valtorin.Platform;
using static Valtorin.Scenes.UiKit;

namespace Valtorin.Scenes;

/// <summary>
/// Builds the start-up of the game and its service components: the terms acceptance panel and the loading panel
/// (<see cref="PrivacyPolicy"/>), the consent flow (<see cref="GDPRScript"/>) with the consent form's dialogs, the
/// splash and the notification-permission request (<see cref="RequestPermissionScript"/>, on the object the consent
/// flow switches on once settled, so the permission is asked after consent). Every dialog
/// is built hidden here, so the interface survey rasterises it ahead.
/// </summary>
public static class ServiceSceneBuilder
{
    /// <summary>The dialogs fit the narrowest window (4:3 leaves about 1660 reference pixels across and the widest
    /// about 940 down).</summary>
    private static readonly Vector2 DialogSize = new(1360f, 580f);

    /// <summary>
    /// Needs w.Screens.Interstitial to be set already, since the loading panel copies that
    /// reference while it is built.
    /// </summary>
    public static void Build(GameWorld w)
    {
        var ui = new UiKit(w);
        MenuScreens s = w.Screens;
        ServiceSet services = w.Services;

        PrivacyPolicy privacy = BuildPrivacy(w, ui, s);
        BuildLoadingPanel(ui, s, privacy);

        // The asker receives the position in the answers array: 0 for Consent, 1 for Do not
        // consent, 2 for Manage options. Reordering the texts therefore changes what a press
        // means, and also the bot's answer, which is the first button. Three answers on a panel
        // 1360 wide give buttons of (1360 - 100 - 60) / 3 = 400, centred at -430, 0 and 430.
        services.Prompts.ConsentForm = ModalDialog.Build(w, ui, "ConsentForm", CanvasOrders.ConsentForm, "Your privacy matters",
            MenuSceneBuilder.GameTitle + " is free thanks to ads. With your consent, our ad\n"
            + "partners may use data from this device to choose ads for you.\n"
            + "Without it, you still play everything, with ads chosen without it.",
            new[] { "Consent", "Do not consent", "Manage options" }, DialogSize);
        // Back is an ordinary answer, index 2: the dialog only hides itself and reports it, so
        // showing the first form again is up to the asker. No closing delay is passed, so there is
        // no close button and one of the three has to be chosen.
        services.Prompts.ConsentOptions = ModalDialog.Build(w, ui, "ConsentOptions", CanvasOrders.ConsentOptions, "Manage options",
            "Personalised ads use data from this device to choose ads for you.\n"
            + "Non-personalised ads are chosen from the game alone,\n"
            + "with only what the ads need to work: counting and fraud checks.",
            new[] { "Personalised", "Non-personalised", "Back" }, DialogSize);
        // Two body lines instead of three allow a lower panel with larger text. The width is the
        // same as for the consent dialogs, so the buttons keep their size and places.
        services.Prompts.NotificationPermission = ModalDialog.Build(w, ui, "NotificationPermission", CanvasOrders.NotificationPermission,
            "Allow notifications?",
            MenuSceneBuilder.GameTitle + " would like to send you notifications\nabout new characters and events.",
            new[] { "Allow", "Deny", "Don't ask again" }, new Vector2(1360f, 520f), bodySize: 42f);

        WindowSplash splash = BuildSplash(w, ui, s);

        SceneObject notification = w.Scene.CreateObject("NotificationPermissionRequest");
        RequestPermissionScript request = notification.AddComponent<RequestPermissionScript>();
        // The request holds the splash component, which is why the splash is built before it.
        request.splash = splash;
        request.permissions = services.NotificationPermission;
        notification.SetActive(false);

        // Unlike the notification object, this one stays active, so the consent flow is live from
        // the start of the scene.
        SceneObject gdpr = w.Scene.CreateObject("GDPR");
        GDPRScript consent = gdpr.AddComponent<GDPRScript>();
        consent.consentShowType = GDPRScript.ConsentShowType.Release;
        consent.consentInformation = services.Consent;
        consent.deviceUniqueIdentifier = services.DeviceId;
        // This reference is what orders the two questions: the notification object was switched
        // off above and waits for the consent flow to switch it on.
        consent.notificationObj = notification;

        w.Privacy = privacy;
        w.Consent = consent;
        w.PermissionRequest = request;
    }

    /// <summary>
    /// The canvas is left active on return, unlike the loading panel and the splash, so
    /// MenuScreens.CurrentStartUp reports Terms whenever it is showing and neither the splash nor a
    /// dialog is up.
    /// </summary>
    private static PrivacyPolicy BuildPrivacy(GameWorld w, UiKit ui, MenuScreens s)
    {
        SceneObject canvas = ui.Canvas("PrivacyPolicyPanel", CanvasOrders.PrivacyPolicy, blocksBelow: true);
        SceneObject cover = ui.FullScreen("Cover", canvas);
        cover.AddComponent<UiImage>().Color = new Color4(0.12f, 0.08f, 0.16f, 0.82f);
        SceneObject panel = ui.Panel("Panel", canvas, new Vector2(1300f, 760f));
        ui.Label("Title", panel, "Welcome to " + MenuSceneBuilder.GameTitle, 68f, Top, new Vector2(0f, -90f), new Vector2(1100f, 100f));
        ui.CentredLines("Body", panel,
            "Before you play, please read our Terms and Conditions\nand our Privacy Policy. Tapping Accept means you agree to both.",
            40f, Centre, new Vector2(0f, 110f), 1160f);

        // The component lives outside the canvas it controls, so switching the canvas off does not
        // deactivate the component with it.
        SceneObject holder = w.Scene.CreateObject("PrivacyPolicy");
        PrivacyPolicy privacy = holder.AddComponent<PrivacyPolicy>();
        privacy.privacypolicy = canvas;
        // The number selects the page, 1 for the terms and 2 for the privacy policy on the next
        // button, and has to agree with what OpenTermsAndPolicy expects.
        ui.WideButton("BtnTerms", panel, "Terms", "Art/UI/icon_document.svg", Centre, new Vector2(-230f, -60f), () => privacy.OpenTermsAndPolicy(1));
        ui.WideButton("BtnPrivacy", panel, "Privacy", "Art/UI/icon_document.svg", Centre, new Vector2(230f, -60f), () => privacy.OpenTermsAndPolicy(2));
        s.AcceptButton = ui.WideButton("BtnAccept", panel, "Accept", "Art/UI/icon_play.svg", Bottom, new Vector2(0f, 110f), privacy.playButton);
        // Keys and a pad start on Accept, the answer a player came for; the pages are a step away.
        canvas.GetComponent<Canvas>()!.DefaultButton = s.AcceptButton;
        s.PrivacyPolicyPanel = canvas;
        return privacy;
    }

    private static void BuildLoadingPanel(UiKit ui, MenuScreens s, PrivacyPolicy privacy)
    {
        SceneObject loading = ui.Canvas("LoadingPanel", CanvasOrders.LoadingPanel, blocksBelow: true);
        SceneObject cover = ui.FullScreen("Cover", loading);
        cover.AddComponent<UiImage>().Color = new Color4(0.14f, 0.11f, 0.21f, 0.94f);
        UiImage spinner = ui.Image("Spinner", loading, "Art/UI/spinner.svg", Centre, new Vector2(0f, 40f), new Vector2(150f, 150f));
        spinner.SceneObject.AddComponent<LoadingSpinner>();
        ui.Label("Text", loading, "Loading\u2026", 48f, Centre, new Vector2(0f, -90f), new Vector2(600f, 80f), UiKit.TextLight);
        // The launch sequence ends by switching the interstitial controller's holder on.
        loading.AddComponent<LaunchLoadingPanel>().launchEnd = s.Interstitial;
        // Starts hidden; PrivacyPolicy gets the reference next, so that it can bring the panel up
        // after acceptance.
        loading.SetActive(false);
        privacy.loadingPnl = loading;
        s.LoadingPanel = loading;
    }

    private static WindowSplash BuildSplash(GameWorld w, UiKit ui, MenuScreens s)
    {
        SceneObject canvas = ui.Canvas("SplashScreen", CanvasOrders.Splash, blocksBelow: true);
        // Sitting on the canvas root, the group covers sky, logo and title together, so
        // WindowSplash can fade the whole screen through one alpha.
        CanvasGroup group = canvas.AddComponent<CanvasGroup>();
        SceneObject sky = ui.FullScreen("Sky", canvas);
        sky.AddComponent<UiImage>().Color = Color4.FromBytes(0x9f, 0xd8, 0xf0);
        ui.Image("Logo", canvas, "Art/UI/logo.svg", Centre, new Vector2(0f, 70f), new Vector2(720f, 450f));
        ui.Label("Title", canvas, MenuSceneBuilder.GameTitle, 88f, Centre, new Vector2(0f, -250f), new Vector2(1200f, 120f));
        WindowSplash splash = canvas.AddComponent<WindowSplash>();
        splash.group = group;
        // While this canvas is active, MenuScreens.CurrentStartUp reports Splash ahead of any open
        // dialog, so it has to begin switched off.
        canvas.SetActive(false);
        s.Splash = canvas;
        return splash;
    }
}
