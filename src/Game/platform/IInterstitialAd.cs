namespace Valtorin.Platform;

/// <summary>A loaded full-screen interstitial. A released (destroyed) ad reports that it cannot be shown.</summary>
public interface IInterstitialAd : IFullScreenAd
{
}
