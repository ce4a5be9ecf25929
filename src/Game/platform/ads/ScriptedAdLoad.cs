/*
 * Holds one load's arguments and callback until the client's Fill or Fail marks it done and
 * reports the result.
 */
namespace Valtorin.Platform;

/// <summary>One load asked of <see cref="ScriptedAdsClient"/>.</summary>
public sealed class ScriptedAdLoad
{
    internal ScriptedAdLoad(AdFormat format, string unitId, ScreenOrientation orientation, AdRequest request,
        Action<IInterstitialAd?, AdError?>? interstitial, Action<IAppOpenAd?, AdError?>? appOpen)
    {
        Format = format;
        UnitId = unitId;
        Orientation = orientation;
        Request = request;
        Interstitial = interstitial;
        AppOpen = appOpen;
    }

    public AdFormat Format { get; }

    public string UnitId { get; }

    /// <summary>
    /// Portrait for interstitials, whose load call takes no orientation.
    /// </summary>
    public ScreenOrientation Orientation { get; }

    public AdRequest Request { get; }

    /// <summary>
    /// Set before the callback runs, so a load requested inside it cannot end this one again.
    /// </summary>
    public bool Done { get; internal set; }

    /// <summary>
    /// Null for app-open loads, so the client's null-conditional calls reach only the matching
    /// callback.
    /// </summary>
    internal Action<IInterstitialAd?, AdError?>? Interstitial { get; }

    internal Action<IAppOpenAd?, AdError?>? AppOpen { get; }
}
