namespace Valtorin.Engine.Net;

/// <summary>How the machine can reach the network, as the system reports it.</summary>
public enum NetReachability
{
    NotReachable = 0,

    /// <summary>Through a mobile (carrier) data link.</summary>
    ReachableViaCarrierDataNetwork = 1,

    /// <summary>Through a local network (wired or wireless).</summary>
    ReachableViaLocalAreaNetwork = 2,
}
