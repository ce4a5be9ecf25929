using Valtorin.Engine.Settings;

namespace Valtorin.Platform;

/// <summary>
/// The mobile ads client as the game reaches it: initialise, the app-state notifier, interstitial and app-open
/// loads. Start loads on the frame thread; a load ends exactly once, with an ad or an error, and its completion
/// may run on any thread, so callers hand it to the frame thread (<c>Scene.Dispatcher</c>) before acting.
/// </summary>
public interface IAdsClient
{
    AppStateNotifier AppStateNotifier { get; }

    /// <summary>Where the ads go on screen; the scene attaches its house-ad card when it is built.</summary>
    IAdSurface? Surface { get; }

    /// <summary>The scene, when it is built, gives its house-ad card and its settings (read on the frame thread).</summary>
    void AttachScene(IAdSurface surface, SettingsStore settings);

    /// <summary>Readies the client; <paramref name="completed"/> runs once, at once on the desktop.</summary>
    void Initialize(Action? completed = null);

    void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> completed);

    void LoadAppOpen(string unitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed);
}
