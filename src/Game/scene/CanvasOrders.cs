namespace Valtorin.Scenes;

/// <summary>
/// Drawing orders of the start-up canvases, above every menu (the menus use 5 to 40): the terms panel and the
/// loading panel under the launch ad's loading canvas (45) and house-ad card (70, <see cref="AdsSceneBuilder"/>),
/// then the dialogs, which may come over any of them, then the splash over everything.
/// </summary>
public static class CanvasOrders
{
    /// <summary>The Back key's quit dialog: over every menu and the dying overlay (40), under the start-up panels, the
    /// loading overlays and the ads, which a return to the game may put over it.</summary>
    public const int QuitDialog = 41;
    public const int PrivacyPolicy = 42;
    public const int LoadingPanel = 43;
    public const int ConsentForm = 74;
    public const int ConsentOptions = 75;
    public const int NotificationPermission = 76;
    public const int Splash = 90;
}
