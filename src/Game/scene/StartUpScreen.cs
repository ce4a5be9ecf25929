namespace Valtorin.Scenes;

/// <summary>What of the start-up a player faces, topmost first (see <see cref="MenuScreens.CurrentStartUp"/>).</summary>
public enum StartUpScreen
{
    /// <summary>Nothing: the title (or whatever is under it) is in reach.</summary>
    None,

    /// <summary>The splash: nothing to press, wait.</summary>
    Splash,

    /// <summary>A dialog asks (consent, permission, …).</summary>
    Dialog,

    /// <summary>The terms panel waits for accept.</summary>
    Terms,

    /// <summary>The loading panel: wait.</summary>
    Loading,
}
