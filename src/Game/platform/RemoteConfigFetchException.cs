namespace Valtorin.Platform;

/// <summary>Why a remote-configuration fetch faulted (no network, a refused or broken answer).</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(string message)
        : base(message)
    {
    }
}
