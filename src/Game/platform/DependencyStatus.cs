namespace Valtorin.Platform;

/// <summary>What the remote-configuration client's dependency check reports: available, or why not.</summary>
public enum DependencyStatus
{
    Available,

    /// <summary>No address to fetch from is configured (no option, no setting).</summary>
    UnavailableNotConfigured,

    /// <summary>An address is configured but refused (a scheme or host the game does not fetch from).</summary>
    UnavailableInvalid,

    UnavailableOther,
}
