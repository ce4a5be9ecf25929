namespace Valtorin.Engine.Net;

/// <summary>The request-based connectivity test: a GET to an address that ends in true when the request ended
/// without an error (an answer with a success status) and false otherwise. Never faults.</summary>
public interface IConnectivityCheck
{
    Task<bool> Request(string address, CancellationToken cancel = default);
}
