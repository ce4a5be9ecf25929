namespace Valtorin.Platform;

/// <summary>Our own "published test units": a unit that always serves the built-in house-ad cards.</summary>
public static class AdUnits
{
    public const string TestInterstitial = "house-test/interstitial";

    public const string TestAppOpen = "house-test/app-open";

    /// <summary>The unit an ad controller loads by its show type: Release (0) its own unit, Testing (1) the test
    /// unit, anything else the placeholder (which no network fills).</summary>
    public static string Pick(int showType, string release, string test, string placeholder) => showType switch
    {
        0 => release,
        1 => test,
        _ => placeholder,
    };
}
