namespace Valtorin.Engine.App;

public enum AppNotificationKind
{
    /// <summary>Value: the window has the focus.</summary>
    Focus,

    /// <summary>Value: the application is in the background (minimised).</summary>
    Background,
}

public readonly record struct AppNotification(AppNotificationKind Kind, bool Value);
