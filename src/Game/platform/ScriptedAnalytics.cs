namespace Valtorin.Platform;

/// <summary>Analytics as a test reads it: the switch and the events recorded while it was on.</summary>
public sealed class ScriptedAnalytics : IAnalyticsClient
{
    private readonly object gate = new();
    private readonly List<string> events = new();
    private volatile bool enabled;

    public bool IsCollectionEnabled => enabled;

    public IReadOnlyList<string> Events
    {
        get
        {
            lock (gate)
            {
                return events.ToArray();
            }
        }
    }

    public void SetAnalyticsCollectionEnabled(bool on) => enabled = on;

    public void LogEvent(string name, IEnumerable<KeyValuePair<string, string>>? data = null)
    {
        if (!enabled)
        {
            return;
        }
        lock (gate)
        {
            events.Add(name);
        }
    }
}
