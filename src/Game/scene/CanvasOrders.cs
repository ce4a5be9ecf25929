namespace Valtorin.Scenes;

/// <summary>
/// Drawing orders of the start-up and service canvases, above every menu (the menus use 5 to 40): the terms
/// panel and the loading panel, then the dialogs that may come over them, then the splash over everything.
/// </summary>
public static class CanvasOrders
{
    public const int PrivacyPolicy = 45;
    public const int LoadingPanel = 46;
    public const int ConsentForm = 70;
    public const int ConsentOptions = 71;
    public const int NotificationPermission = 72;
    public const int Splash = 90;
}
