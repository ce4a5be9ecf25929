namespace Valtorin.Platform;

/// <summary>Our own "published test units": a unit that always serves the built-in house-ad cards.</summary>
public static class AdUnits
{
    public const string TestInterstitial = "house-test/interstitial";

    public const string TestAppOpen = "house-test/app-open";
}
