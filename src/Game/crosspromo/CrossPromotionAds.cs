using System.Text.Json.Nodes;
using Valtorin.Engine.Core;

/// <summary>The cross-promotion service: the feed of other games, its cached icons and videos, the icon grid.</summary>
public sealed class CrossPromotionAds : Component
{
    public static CrossPromotionAds? instance;

    /// <summary>The feed as last read from the cache by a grid build, or null.</summary>
    public JsonNode? jsonData;

    /// <summary>Lists the feed's videos, downloads the missing ones and prunes unlisted ones.</summary>
    public void StartDownloadingVideos()
    {
    }

    /// <summary>The cached video's full path, or null when the file is absent.</summary>
    public string? GetPathToVideo(string filename) => null;

    /// <summary>Opens the store page of <paramref name="pckgName"/>.</summary>
    public void OnClick(string pckgName)
    {
    }
}
