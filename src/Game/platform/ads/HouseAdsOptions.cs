namespace Valtorin.Platform;

/// <summary>How the desktop's house ads are served.</summary>
public sealed class HouseAdsOptions
{
    /// <summary>The ad server's address (<c>--ads-host</c>), or null for the built-in cards alone.</summary>
    public string? Host { get; init; }

    /// <summary>Every load ends in no fill.</summary>
    public bool NoFill { get; init; }

    /// <summary>Wall-clock limit on one ad server request.</summary>
    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromSeconds(10);
}
