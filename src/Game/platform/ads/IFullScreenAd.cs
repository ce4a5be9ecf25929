namespace Valtorin.Platform;

/// <summary>
/// A loaded full-screen ad. <see cref="Show"/> puts it on screen once; <see cref="Destroy"/> releases it, after
/// which <see cref="CanShowAd"/> is false for good. Its events are raised on the frame thread, where the ad's
/// card lives; showing an ad that cannot be shown raises <see cref="OnAdFullScreenContentFailed"/>.
/// </summary>
public interface IFullScreenAd
{
    event Action<AdValue>? OnAdPaid;

    event Action? OnAdImpressionRecorded;

    event Action? OnAdClicked;

    event Action? OnAdFullScreenContentOpened;

    event Action? OnAdFullScreenContentClosed;

    event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>True while the ad is loaded, not yet shown and not released.</summary>
    bool CanShowAd();

    void Show();

    void Destroy();

    AdResponseInfo GetResponseInfo();
}
