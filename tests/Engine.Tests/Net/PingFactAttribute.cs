using Valtorin.Engine.Net;

namespace Valtorin.Engine.Tests.Net;

/// <summary>A test of the system's ping: skipped, saying why, where this machine cannot ping its own loopback
/// (no raw-socket right and no system ping program).</summary>
public sealed class PingFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Missing = new(() =>
        new SystemPinger().Ping("127.0.0.1").GetAwaiter().GetResult()
            ? null
            : "this machine cannot ping 127.0.0.1 (no raw-socket right and no working system ping)");

    public PingFactAttribute()
    {
        if (Missing.Value is { } reason)
        {
            Skip = reason;
        }
    }
}
