namespace Valtorin.Platform;

/// <summary>
/// A house ad of either format: a promoted game's card shown on the scene's <see cref="IAdSurface"/>. It shows
/// once: loaded, then on screen, then done; released at any point, it can never be shown. Frame thread only
/// (it is made on a loader's thread and handed over).
/// </summary>
public sealed class HouseAd : IInterstitialAd, IAppOpenAd
{
    private readonly IAdSurface? surface;
    private Stage stage = Stage.Loaded;

    public HouseAd(AdFormat format, HouseAdCard card, AdResponseInfo responseInfo, IAdSurface? surface)
    {
        Format = format;
        Card = card;
        ResponseInfo = responseInfo;
        this.surface = surface;
    }

    private enum Stage
    {
        Loaded,
        OnScreen,
        Done,
        Released,
    }

    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public AdFormat Format { get; }

    public HouseAdCard Card { get; }

    public AdResponseInfo ResponseInfo { get; }

    public bool IsOnScreen => stage == Stage.OnScreen;

    public bool IsReleased => stage == Stage.Released;

    public bool CanShowAd() => stage == Stage.Loaded;

    public AdResponseInfo GetResponseInfo() => ResponseInfo;

    public void Show()
    {
        string? problem = stage switch
        {
            Stage.Released => "The ad was released.",
            Stage.OnScreen or Stage.Done => "The ad has already been shown.",
            _ => surface == null ? "There is no screen to show the ad on." : surface.Present(this),
        };
        if (problem != null)
        {
            OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.NotReady, problem, ResponseInfo));
            return;
        }
        stage = Stage.OnScreen;
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(new AdValue(Card.ValueMicros, AdValuePrecision.Precise, "USD"));
    }

    public void Destroy()
    {
        if (stage == Stage.OnScreen)
        {
            surface?.Dismiss(this);
        }
        stage = Stage.Released;
    }

    /// <summary>The player pressed the card's store button.</summary>
    public void ReportClicked()
    {
        if (stage == Stage.OnScreen)
        {
            OnAdClicked?.Invoke();
        }
    }

    /// <summary>The player closed the card.</summary>
    public void ReportClosed()
    {
        if (stage != Stage.OnScreen)
        {
            return;
        }
        stage = Stage.Done;
        OnAdFullScreenContentClosed?.Invoke();
    }
}
