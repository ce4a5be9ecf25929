namespace Valtorin.Engine.Net;

/// <summary>The one place that knows whether the machine is on a network. Ask it at events (a start, an
/// enable, a return from the background), never every frame: the desktop answer walks the network interfaces
/// and allocates tens of kilobytes a call. Any thread.</summary>
public interface IReachability
{
    NetReachability Current { get; }
}
