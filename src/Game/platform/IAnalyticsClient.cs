namespace Valtorin.Platform;

/// <summary>The analytics side of the remote-configuration, analytics and messaging client. Any thread.</summary>
public interface IAnalyticsClient
{
    bool IsCollectionEnabled { get; }

    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Records an event while collection is on; dropped while it is off.</summary>
    void LogEvent(string name, IEnumerable<KeyValuePair<string, string>>? data = null);
}
