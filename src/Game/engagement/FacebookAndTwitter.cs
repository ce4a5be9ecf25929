using Valtorin.Engine.Core;

/// <summary>
/// The social links: the game's page on a social network and on a microblogging service. Its two Android helpers
/// mean on the desktop what they can honestly mean there: no Android app is installed on a desktop, so
/// <see cref="checkPackageAppIsPresent"/> is false, and <see cref="StartPackage"/>, finding no app to start, opens
/// that app's store page instead (which the store-link opener turns into the web store page when nothing on the
/// machine opens store links).
/// </summary>
public sealed class FacebookAndTwitter : Component
{
    /// <summary>The game's page on a social network.</summary>
    public string socialPage = "https://social.example.com/valtorinhop";

    /// <summary>The game's page on a microblogging service.</summary>
    public string microblogPage = "https://microblog.example.com/valtorinhop";

    public void FacebookLike() => Scene.App.OpenUrl(socialPage);

    public void Twitter() => Scene.App.OpenUrl(microblogPage);

    /// <summary>Starts the installed app <paramref name="package"/>; with none installed (always, on a desktop), opens its
    /// store page.</summary>
    public void StartPackage(string package)
    {
        if (!checkPackageAppIsPresent(package))
        {
            Scene.App.OpenUrl("market://details?id=" + package);
        }
    }

    /// <summary>Whether the Android app <paramref name="package"/> is installed: a desktop has none.</summary>
    public bool checkPackageAppIsPresent(string package) => false;
}
