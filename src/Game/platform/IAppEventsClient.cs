namespace Valtorin.Platform;

/// <summary>The social network's app-events client.</summary>
public interface IAppEventsClient
{
    bool IsInitialized { get; }

    /// <summary>Initialises the client; <paramref name="onInitComplete"/> runs when it is done, on whatever thread the
    /// client finishes on.</summary>
    void Init(Action onInitComplete);

    /// <summary>Reports that the app was activated (started or brought back).</summary>
    void ActivateApp();
}
