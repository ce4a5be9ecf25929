using Valtorin.Engine.Core;
using Valtorin.Platform;

/// <summary>The launch controller: first-start ad defaults, the ads client's start-up and the launch-ad sequence.</summary>
public sealed class LaunchAds : Component
{
    public static LaunchAds? instance;

    public AppState currentAppState = AppState.Foreground;

    public IInterstitialAd? interstitial;

    /// <summary>Starts the launch-ad sequence; called once a launch by the privacy screen.</summary>
    public void ShowLaunchAd()
    {
    }
}
