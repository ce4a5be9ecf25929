namespace Valtorin.Engine.Net;

/// <summary>One ICMP echo to an IPv4 address. The task ends true only when a reply arrived; a timeout, an
/// unreachable answer or any error ends it false. Never faults; the work runs off the frame thread.</summary>
public interface IPinger
{
    Task<bool> Ping(string address, CancellationToken cancel = default);
}
