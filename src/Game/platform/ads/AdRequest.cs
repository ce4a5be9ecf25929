namespace Valtorin.Platform;

/// <summary>What a load asks the ad network for. The game sends empty requests: no keywords, no extras.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();

    public IReadOnlyDictionary<string, string> Extras { get; init; } = EmptyExtras;

    private static readonly Dictionary<string, string> EmptyExtras = new();
}
