namespace Valtorin.Platform;

/// <summary>The in-window place where house ads are shown, and the cards it can draw. Frame thread only, except
/// <see cref="Cards"/>, which is fixed once the scene is built and may be read from any thread.</summary>
public interface IAdSurface
{
    /// <summary>The built-in cards, whose pictures the scene has ready.</summary>
    IReadOnlyList<HouseAdCard> Cards { get; }

    /// <summary>Puts <paramref name="ad"/> on screen; null when it is up, else why it could not open.</summary>
    string? Present(HouseAd ad);

    /// <summary>Takes <paramref name="ad"/> off screen without its closed event (a released ad).</summary>
    void Dismiss(HouseAd ad);
}
