using System.Collections;
using System.Text.Json.Nodes;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Net;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.Sequences;
using Valtorin.Engine.UI;
using Valtorin.Engine.Video;
using Valtorin;

/// <summary>
/// The end menu's video popup: a short, silent, looping video of another game under its title; tapping the video
/// opens that game's store page. Offers walk through the feed's videos that are cached, from the stored index
/// "NextGameIndex"; offline, without a video list or without a cached video, the built-in clip is offered under
/// <see cref="DefaultTitle"/>. A cached file that does not play (no ffmpeg, a broken file) gives way to the
/// built-in offer with one log line.
/// </summary>
public sealed class StreamVideo : Component
{
    public const string NEXT_GAME_INDEX_PREFS = "NextGameIndex";
    public const string StoreAddress = "market://details?id=";
    public const string VideoEntryKey = "packagename_videoname_gamename_url";
    public const string VideoListKey = "VideoPromotionDetails";

    private static readonly Color4 Shown = new(1f, 1f, 1f, 1f);
    private static readonly Color4 Clear = new(1f, 1f, 1f, 0f);
    private static readonly Color4 Waiting = new(1f, 1f, 1f, 0.35f);

    /// <summary>The first popup that reached its first frame.</summary>
    public static StreamVideo? instance;

    public UiRawImage rawImage = null!;

    public VideoPlayer videoPlayer = null!;

    public VideoClip? DefaultVideoToPlay;

    public UiButton VideoPromoButton = null!;

    public UiButton NoThanks = null!;

    public UiButton WatchNow = null!;

    public UiLabel GameTitle = null!;

    public string DefaultTitle = "Berry Bazaar";

    public string DefaultPackage = "5820417396";

    public UiImage WatchVideoPanelImage = null!;

    public UiImage WatchVideoPopupImage = null!;

    public UiImage MaskImage = null!;

    public UiImage LoadingIndicatorImage = null!;

    public SceneObject? iOSToastMsg;

    /// <summary>Whether the machine is online; set in the scene.</summary>
    public IReachability? reachability;

    private SequenceHandle toastHide;
    private SequenceHandle preparing;
    private string? offeredPath;
    private bool hasOffer;

    /// <summary>The popup is open (its images enabled, its controls shown).</summary>
    public bool IsOpen => WatchVideoPopupImage.Enabled;

    /// <summary>The cached file the latest request chose, or null when it chose the built-in clip.</summary>
    public string? OfferedPath => offeredPath;

    /// <summary>The folder the cached promotion videos live in.</summary>
    public string VideoFolder => Path.Combine(Scene.App.DataPath, "Resources", "Videos");

    protected override void OnStart()
    {
        if (instance == null || instance.IsDestroyed || instance.Scene != Scene)
        {
            instance = this;
        }
        videoPlayer = GetComponent<VideoPlayer>()!;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Prepares the next offer and opens the popup.</summary>
    public void PlayCrossPromotionVideo()
    {
        HideCrossPromotionVideoPopupUI(false);
        ShowCrossPromotionVideoPopupUI();
    }

    public void ShowCrossPromotionVideoPopupUI()
    {
        WatchVideoPanelImage.Enabled = true;
        WatchVideoPopupImage.Enabled = true;
        SetControlsShown(true);
        if (!hasOffer)
        {
            // Opened before any offer was chosen (or after a close that chose none): choose one now.
            RequestCrossPromotionVideo();
        }
        if (videoPlayer.IsPrepared)
        {
            LoadingIndicatorImage.Color = Clear;
            rawImage.Color = Shown;
        }
        else
        {
            rawImage.Color = Clear;
            LoadingIndicatorImage.Color = Waiting;
            SetSpinner(true);
        }
        videoPlayer.Play();
    }

    public void HideCrossPromotionVideoPopupUI(bool isGameOverHappened)
    {
        Log.Info("HideCrossPromotionVideoPopupUI ++++++++");
        WatchVideoPanelImage.Enabled = false;
        WatchVideoPopupImage.Enabled = false;
        SetControlsShown(false);
        LoadingIndicatorImage.Color = Clear;
        SetSpinner(false);
        // A closed popup decodes nothing: its player and the ffmpeg process behind it stop here.
        videoPlayer.Stop();
        StopPreparing();
        hasOffer = false;
        if (!isGameOverHappened)
        {
            RequestCrossPromotionVideo();
        }
    }

    /// <summary>Chooses the next offer: the next cached video of the feed from "NextGameIndex" on, else the default.</summary>
    public void RequestCrossPromotionVideo()
    {
        if (reachability == null || reachability.Current == NetReachability.NotReachable)
        {
            ShowDefault();
            return;
        }
        CrossPromotionAds? service = CrossPromotionAds.instance;
        if (service == null)
        {
            return;
        }
        service.StartDownloadingVideos();
        // Before any feed has been read in this run the service has no list: that is the default offer too.
        if (service.jsonData?[VideoListKey] is not JsonArray list)
        {
            ShowDefault();
            return;
        }
        int n = list.Count;
        int index = Settings.GetInt(NEXT_GAME_INDEX_PREFS);
        if (index < 0 || index >= n)
        {
            index = 0;
            Settings.SetInt(NEXT_GAME_INDEX_PREFS, 0);
        }
        for (int i = index; i < n; i++)
        {
            Settings.SetInt(NEXT_GAME_INDEX_PREFS, i + 1);
            if (!TryReadEntry(list[i], out string package, out string videoName, out string title))
            {
                continue;
            }
            string? path = service.GetPathToVideo(videoName);
            if (path != null)
            {
                Offer(title, package, path);
                return;
            }
        }
        ShowDefault();
    }

    /// <summary>The built-in clip under the default title and package.</summary>
    public void ShowDefault() => Offer(DefaultTitle, DefaultPackage, null);

    /// <summary>Loads <paramref name="url"/> (a cached file; null: the built-in clip) into the player.</summary>
    public IEnumerator PrepareVideo(string? url)
    {
        videoPlayer.PlayOnAwake = false;
        videoPlayer.IsLooping = true;
        videoPlayer.AspectRatio = VideoAspectRatio.FitInside;
        SetSource(url);
        videoPlayer.Prepare();
        while (!videoPlayer.IsPrepared)
        {
            string? failure = videoPlayer.Failure;
            if (failure != null)
            {
                if (url == null)
                {
                    Log.Error("The built-in promotion clip cannot be played: " + failure);
                    yield break;
                }
                Log.Warning($"Promotion video {url} cannot be played ({failure}); offering the built-in clip.");
                url = null;
                SetOfferDetails(DefaultTitle, DefaultPackage);
                SetSource(null);
                videoPlayer.Prepare();
            }
            yield return null;
        }
        Log.Info("Done Preparing Video");
        rawImage.Color = Shown;
        LoadingIndicatorImage.Color = Clear;
        SetSpinner(false);
        rawImage.Image = videoPlayer.Texture;
    }

    /// <summary>The next request offers the same game again.</summary>
    public void VideoAdWatchClosedWithoutReward() =>
        Settings.SetInt(NEXT_GAME_INDEX_PREFS, Settings.GetInt(NEXT_GAME_INDEX_PREFS) - 1);

    /// <summary>Opens the store page of the game whose title is shown (the feed's package for that title, when the
    /// feed lists it; else <paramref name="pckgName"/>).</summary>
    public void OnClick(string pckgName)
    {
        string package = pckgName;
        if (CrossPromotionAds.instance?.jsonData?[VideoListKey] is JsonArray list)
        {
            string shown = GameTitle.Text;
            for (int i = 0; i < list.Count; i++)
            {
                if (TryReadEntry(list[i], out string p, out _, out string title) && title == shown)
                {
                    package = p;
                    break;
                }
            }
        }
        // The package comes from a feed: escaped, it can only ever be the id of the address.
        if (!Scene.App.OpenUrl(StoreAddress + Uri.EscapeDataString(package)))
        {
            ShowIOSToastMessage("The store could not be opened");
        }
    }

    public bool GameInstalled(string bundleID) => false;

    /// <summary>Shows the toast with <paramref name="msg"/> for 4 seconds; a second toast restarts the period.</summary>
    public void ShowIOSToastMessage(string msg)
    {
        if (iOSToastMsg == null)
        {
            return;
        }
        if (toastHide.IsRunning)
        {
            iOSToastMsg.SetActive(false);
            StopSequence(toastHide);
        }
        iOSToastMsg.SetActive(true);
        UiLabel? label = iOSToastMsg.Transform.ChildCount > 0 ? iOSToastMsg.Transform.GetChild(0).SceneObject.GetComponent<UiLabel>() : null;
        if (label != null)
        {
            label.Text = msg;
        }
        toastHide = StartSequence(HideToast(), "HideToast");
    }

    private IEnumerator HideToast()
    {
        yield return Wait.RealSeconds(4f);
        if (iOSToastMsg != null && iOSToastMsg.ActiveSelf)
        {
            iOSToastMsg.SetActive(false);
        }
    }

    private void Offer(string title, string package, string? path)
    {
        offeredPath = path;
        SetOfferDetails(title, package);
        StopPreparing();
        preparing = StartSequence(PrepareVideo(path), "PrepareVideo");
    }

    private void SetOfferDetails(string title, string package)
    {
        GameTitle.Text = title;
        VideoPromoButton.OnClick.Clear();
        VideoPromoButton.OnClick.Add(() => OnClick(package));
        hasOffer = true;
    }

    private void SetSource(string? url)
    {
        videoPlayer.AllowedFolders.Clear();
        videoPlayer.AllowedFolders.Add(VideoFolder);
        if (url != null)
        {
            videoPlayer.Source = VideoSource.Url;
            videoPlayer.Url = url;
        }
        else
        {
            videoPlayer.Source = VideoSource.VideoClip;
            videoPlayer.Clip = DefaultVideoToPlay;
        }
    }

    private void StopPreparing()
    {
        if (preparing.IsRunning)
        {
            StopSequence(preparing);
        }
    }

    private void SetControlsShown(bool shown)
    {
        MaskImage.SceneObject.SetActive(shown);
        rawImage.SceneObject.SetActive(shown);
        GameTitle.SceneObject.SetActive(shown);
        VideoPromoButton.SceneObject.SetActive(shown);
        NoThanks.SceneObject.SetActive(shown);
        WatchNow.SceneObject.SetActive(shown);
    }

    private void SetSpinner(bool on)
    {
        LoadingCircle? spinner = LoadingIndicatorImage.GetComponent<LoadingCircle>();
        if (spinner != null)
        {
            spinner.Enabled = on;
        }
    }

    /// <summary>Package [0], video name [1] and title [2] of one "VideoPromotionDetails" entry, each in its text form;
    /// false for an entry of another shape.</summary>
    private static bool TryReadEntry(JsonNode? entry, out string package, out string videoName, out string title)
    {
        package = videoName = title = "";
        if (entry is not JsonObject o || !o.TryGetPropertyValue(VideoEntryKey, out JsonNode? value) || value is not JsonArray a || a.Count < 3)
        {
            return false;
        }
        string? p = Text(a[0]), v = Text(a[1]), t = Text(a[2]);
        if (p == null || v == null || t == null)
        {
            return false;
        }
        package = p;
        videoName = v;
        title = t;
        return true;
    }

    private static string? Text(JsonNode? node) => node switch
    {
        null => null,
        JsonValue v when v.TryGetValue(out string? s) => s,
        _ => node.ToJsonString(),
    };
}
