namespace Valtorin.Platform;

/// <summary>The two full-screen formats the ads client serves.</summary>
public enum AdFormat
{
    Interstitial,
    AppOpen,
}
