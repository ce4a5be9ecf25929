using Valtorin.Engine.Logging;

namespace Valtorin.Platform;

/// <summary>Analytics of the desktop: nothing leaves the machine; while collection is on, each event is logged and
/// appended to the events file, where the player can read what is recorded. Collection starts off.</summary>
public sealed class DesktopAnalytics : IAnalyticsClient
{
    public const string Source = "analytics";

    private readonly EventsFile events;
    private volatile bool enabled;

    public DesktopAnalytics(EventsFile events)
    {
        this.events = events;
    }

    public bool IsCollectionEnabled => enabled;

    public void SetAnalyticsCollectionEnabled(bool on)
    {
        if (enabled == on)
        {
            return;
        }
        enabled = on;
        Log.Info(on ? $"analytics: collection on; events are written to {events.FilePath}" : "analytics: collection off");
        events.Append(Source, on ? "collection_enabled" : "collection_disabled");
    }

    public void LogEvent(string name, IEnumerable<KeyValuePair<string, string>>? data = null)
    {
        if (!enabled)
        {
            return;
        }
        Log.Info("analytics: " + name);
        events.Append(Source, name, data);
    }
}
