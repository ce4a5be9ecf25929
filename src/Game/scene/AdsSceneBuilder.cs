using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;
using Valtorin.Platform;
using static Valtorin.Scenes.UiKit;

namespace Valtorin.Scenes;

/// <summary>Builds the launch controller, its loading canvas, the switched-off holders of the app-open and
/// interstitial controllers (the app-open one with its overlay and, below it, the ping check), and the house-ad
/// card the ads client shows its ads on.</summary>
public static class AdsSceneBuilder
{
    /// <summary>The built-in house-ad cards, in the game's assets.</summary>
    public const string CardList = "Ads/house_ads.json";

    /// <summary>Above every menu (5–40): the launch ad covers whatever the game shows.</summary>
    public const int LoadingCanvasOrder = 45;
    public const int HouseAdOrder = 70;

    private static readonly Color4 Backdrop = new(0.16f, 0.13f, 0.22f, 0.88f);

    public static void Build(GameWorld w, ServiceSet services)
    {
        var ui = new UiKit(w);
        MenuScreens s = w.Screens;
        HouseAdScreen card = BuildHouseAd(w, ui, s);
        services.Ads.AttachScene(card, w.Scene.Settings);

        SceneObject relay = w.Scene.CreateObject("AdsClient");
        AppLifecycleRelay lifecycle = relay.AddComponent<AppLifecycleRelay>();
        lifecycle.ads = services.Ads;
        lifecycle.host = services.HostActivity;

        SceneObject appOpen = w.Scene.CreateObject("AppOpen");
        appOpen.SetActive(false);
        AppOpenAds resume = appOpen.AddComponent<AppOpenAds>();
        resume.ads = services.Ads;
        resume.hostActivity = services.HostActivity;
        resume.menu = w.Menu;
        resume.loadingCanvas = BuildLoadingCanvas(ui, "ResumeLoadingCanvas");
        s.ResumeLoadingCanvas = resume.loadingCanvas;
        // The ping check comes on with the app-open controller, once the launch sequence has ended; the quit
        // dialog of the Back key switches it off and on again (each switching on is a new test).
        SceneObject checker = w.Scene.CreateObject("InternetChecker");
        checker.Transform.SetParent(appOpen.Transform);
        InternetChecker ping = checker.AddComponent<InternetChecker>();
        ping.reachability = services.Reachability;
        ping.pinger = services.Pinger;
        s.InternetChecker = checker;

        SceneObject interstitial = w.Scene.CreateObject("Interstitial");
        interstitial.SetActive(false);
        interstitial.AddComponent<InterstitialAds>().ads = services.Ads;

        SceneObject controller = w.Scene.CreateObject("LaunchAds");
        LaunchAds launch = controller.AddComponent<LaunchAds>();
        launch.LoadingCanvas = BuildLoadingCanvas(ui, "LoadingCanvas");
        s.LoadingCanvas = launch.LoadingCanvas;
        launch.AppOpen = appOpen;
        launch.Interstitial = interstitial;
        launch.ads = services.Ads;
        launch.hostActivity = services.HostActivity;
        launch.reachability = services.Reachability;
        launch.connectivity = services.Connectivity;
        s.AppOpen = appOpen;
        s.Interstitial = interstitial;
    }

    /// <summary>A full-screen "Loading…" overlay over every menu, built hidden.</summary>
    private static SceneObject BuildLoadingCanvas(UiKit ui, string name)
    {
        SceneObject canvas = ui.Canvas(name, LoadingCanvasOrder, blocksBelow: true);
        ui.DimLayer(canvas).GetComponent<UiImage>()!.Color = Backdrop;
        SceneObject panel = ui.Panel("Panel", canvas, new Vector2(760f, 420f), art: "Art/UI/panel_dark.svg");
        UiImage spinner = ui.Image("Spinner", panel, "Art/UI/spinner.svg", Centre, new Vector2(0f, 50f), new Vector2(170f, 170f));
        spinner.SceneObject.AddComponent<LoadingSpinner>();
        ui.Label("Text", panel, "Loading\u2026", 60f, Centre, new Vector2(0f, -110f), new Vector2(680f, 90f), UiKit.TextLight);
        canvas.SetActive(false);
        return canvas;
    }

    private static HouseAdScreen BuildHouseAd(GameWorld w, UiKit ui, MenuScreens s)
    {
        SceneObject canvas = ui.Canvas("HouseAd", HouseAdOrder, blocksBelow: true);
        HouseAdScreen screen = canvas.AddComponent<HouseAdScreen>();
        ui.DimLayer(canvas).GetComponent<UiImage>()!.Color = Backdrop;
        SceneObject panel = ui.Panel("Card", canvas, new Vector2(1400f, 820f));

        SceneObject badge = ui.Node("AdBadge", panel, BottomLeft, new Vector2(110f, 65f), new Vector2(130f, 64f));
        badge.AddComponent<UiImage>().Sprite = w.Sprite("Art/UI/hud_pill.svg");
        ui.Label("Text", badge, "Ad", 36f, Centre, new Vector2(0f, 2f), new Vector2(120f, 60f), UiKit.TextLight);

        var pictureAt = new Vector2(0f, 120f);
        var pictureSize = new Vector2(1140f, 500f);
        foreach (HouseAdCard c in LoadCards(w.Scene))
        {
            UiImage picture = ui.Image("Picture_" + c.Id, panel, c.ArtPath, Centre, pictureAt, pictureSize);
            picture.SceneObject.SetActive(false);
            screen.AddCard(c, picture.SceneObject);
        }
        UiImage fallback = ui.Image("Picture", panel, "Art/UI/logo.svg", Centre, pictureAt, pictureSize);
        fallback.SceneObject.SetActive(false);
        screen.fallbackPicture = fallback.SceneObject;

        screen.title = ui.Label("Title", panel, "", 64f, Centre, new Vector2(0f, -180f), new Vector2(1200f, 90f));
        s.HouseAdStoreButton = ui.WideButton("BtnStore", panel, "Get it", "Art/UI/icon_play.svg", Bottom, new Vector2(0f, 85f), screen.BtnStore);
        s.HouseAdCloseButton = ui.RoundButton("BtnClose", panel, "Art/UI/icon_close.svg", TopRight, new Vector2(-30f, -30f), screen.BtnClose);
        screen.closeButton = s.HouseAdCloseButton.SceneObject;
        canvas.SetActive(false);
        s.HouseAd = canvas;
        return screen;
    }

    /// <summary>The built-in cards; a bad card is one error line and left out, a missing list leaves none.</summary>
    private static List<HouseAdCard> LoadCards(Scene scene)
    {
        var problems = new List<string>();
        string? path = scene.Assets.PathOf(CardList);
        List<HouseAdCard> cards = new();
        try
        {
            cards = path == null ? cards : HouseAdCard.ParseList(File.ReadAllText(path), problems);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"House-ad cards {CardList} cannot be read ({e.Message}); only ad-server cards can show.");
        }
        foreach (string p in problems)
        {
            Log.Error($"House-ad cards {CardList}: {p}; left out.");
        }
        return cards;
    }
}
