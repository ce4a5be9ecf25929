namespace Valtorin.Platform;

/// <summary>How the remote-configuration client's last fetch ended.</summary>
public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}
