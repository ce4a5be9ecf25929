using Valtorin.Engine.Logging;

namespace Valtorin.Platform;

/// <summary>The app-events client of the desktop: nothing leaves the machine; initialisation ends on a worker, and
/// each activation is logged and appended to the events file.</summary>
public sealed class DesktopAppEvents : IAppEventsClient
{
    public const string Source = "app_events";

    private readonly EventsFile events;
    private volatile bool initialized;

    public DesktopAppEvents(EventsFile events)
    {
        this.events = events;
    }

    public bool IsInitialized => initialized;

    public void Init(Action onInitComplete) => ThreadPool.QueueUserWorkItem(_ =>
    {
        if (!initialized)
        {
            initialized = true;
            Log.Info("app events: initialised");
            events.Append(Source, "sdk_initialize");
        }
        onInitComplete();
    });

    public void ActivateApp()
    {
        Log.Info("app events: app activated");
        events.Append(Source, "activate_app");
    }
}
