namespace Valtorin.Platform;

/// <summary>Testing aids of a consent request: a pretended geography, which applies only to the listed test devices.</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }

    /// <summary>Device identifiers (upper case, as the game reports its own) the debug geography applies to.</summary>
    public List<string> TestDeviceHashedIds { get; set; } = new();
}
