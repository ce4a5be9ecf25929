using Valtorin.Engine.Core;
using Valtorin.Platform;

/// <summary>Reports an app activation to the social network's app-events client when the app starts and every time it
/// comes back from the background, initialising the client first when it is not yet.</summary>
public sealed class FacebookEvent : Component
{
    /// <summary>The client; set by the scene builder.</summary>
    public IAppEventsClient appEvents = null!;

    protected override void OnCreate() => Activate();

    protected override void OnBackgroundChanged(bool inBackground)
    {
        if (!inBackground)
        {
            Activate();
        }
    }

    private void Activate()
    {
        if (appEvents.IsInitialized)
        {
            appEvents.ActivateApp();
        }
        else
        {
            appEvents.Init(appEvents.ActivateApp);
        }
    }
}
