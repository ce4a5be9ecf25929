namespace Valtorin.Platform;

/// <summary>The consent status as the consent library reports it; the numbers are the library's.</summary>
public enum ConsentStatus
{
    /// <summary>Not yet determined: no information update has completed.</summary>
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}
