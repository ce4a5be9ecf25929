namespace Valtorin.Engine.Net;

/// <summary>Reachability as a test or a rehearsal sets it; counts how often it was asked.</summary>
public sealed class ScriptedReachability : IReachability
{
    private volatile NetReachability current;
    private int asked;

    public ScriptedReachability(NetReachability current = NetReachability.NotReachable)
    {
        this.current = current;
    }

    public NetReachability Current
    {
        get
        {
            Interlocked.Increment(ref asked);
            return current;
        }
    }

    /// <summary>What the next question is answered with.</summary>
    public void Set(NetReachability value) => current = value;

    public int Asked => Volatile.Read(ref asked);
}
