namespace Valtorin.Platform;

/// <summary>Where the consent library pretends a test device is.</summary>
public enum DebugGeography
{
    Disabled = 0,
    EEA = 1,
    NotEEA = 2,
}
