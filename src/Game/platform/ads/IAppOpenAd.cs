namespace Valtorin.Platform;

/// <summary>A loaded app-open ad, shown when the player comes back to the game. Released, it cannot be shown.</summary>
public interface IAppOpenAd : IFullScreenAd
{
}
