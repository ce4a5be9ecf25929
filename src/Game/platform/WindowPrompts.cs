namespace Valtorin.Platform;

/// <summary>
/// The questions the desktop clients ask in the window. The clients are made before the scene; the scene
/// builder puts its dialogs in here, and a client finds an empty slot (no window to ask in) as a failure of its own.
/// </summary>
public sealed class WindowPrompts
{
    /// <summary>The consent form's first page: consent, do not consent, manage options.</summary>
    public IChoicePrompt? ConsentForm { get; set; }

    /// <summary>The consent form's options page: personalised ads, non-personalised ads, back.</summary>
    public IChoicePrompt? ConsentOptions { get; set; }

    /// <summary>The notification permission: allow, deny, deny and don't ask again.</summary>
    public IChoicePrompt? NotificationPermission { get; set; }
}
