using System.Collections;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Net;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.Sequences;
using Valtorin.Engine.UI;
using Valtorin;
using Valtorin.Platform;

/// <summary>
/// The cross-promotion service: downloads the feed of other games from the promotion host, keeps the feed, the
/// icons and the videos in a cache in the data folder, builds a promotion panel's grid of icon buttons, opens a
/// game's store page, and tells the video popup which videos are cached. Everything works from the cache when
/// offline; the network only refreshes it.
/// <para>Downloads run off the frame thread through <see cref="client"/> and come back to the frame thread as
/// finished values (a sequence waiting on their task); the lists, the files' fate and the scene are touched only on
/// the frame thread. Nothing downloaded is trusted: sizes are capped, files land whole or not at all, a feed must
/// parse before it replaces the cached one, icons must decode as pictures of a sane size, and a name from the feed
/// becomes a path only if it is a plain file name.</para>
/// </summary>
public sealed class CrossPromotionAds : Component
{
    public const string FeedAddressPath = "/games/android/newcrosspromotion/gamespromotion.JSON";
    public const string IconFolderAddressPath = "/games/android/newcrosspromotion/300x300/";

    /// <summary>This game's own store package: its feed entry never gets a button.</summary>
    public const string ApplicationIdentifier = "com.valtorin.hop";

    public const long FeedMaxBytes = 256 * 1024;
    public const long IconMaxBytes = 2 * 1024 * 1024;
    public const long VideoMaxBytes = 64 * 1024 * 1024;

    /// <summary>Waits between failed feed downloads, in real seconds: the first, and the most it doubles to.</summary>
    public const float FirstFeedRetryWait = 1f;
    public const float MaxFeedRetryWait = 60f;

    private static readonly TimeSpan FeedTimeLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan IconTimeLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan VideoTimeLimit = TimeSpan.FromMinutes(5);

    public static CrossPromotionAds? instance;

    /// <summary>True once a feed was downloaded and stored in this run; cleared when a download starts. Gates
    /// the deletion of cache files the feed no longer lists.</summary>
    public bool isJSONDownloaded;

    /// <summary>The feed as last read from the cache by a grid build, or null.</summary>
    public JsonNode? jsonData;

    public string androidJSONUrl = "";
    public string androidImageUrl = "";
    public string jsonUrl = "";
    public string imageUrl = "";
    public string appIconPath = "";
    public string jsonPath = "";
    public string videoPromotionPath = "";
    public List<string> imageNameListFromJSON = new();
    public List<string> videoNameListFromJSON = new();

    /// <summary>The promotion host's requests and the machine's reachability; set by the scene builder.</summary>
    public IPromotionClient client = null!;

    public IReachability reachability = null!;

    public string applicationIdentifier = ApplicationIdentifier;

    /// <summary>The wait before the next feed attempt after a failure (real seconds); back to the first wait after
    /// a success.</summary>
    public float feedRetryWait = FirstFeedRetryWait;

    /// <summary>Feed downloads started in this run (each attempt counts).</summary>
    public int feedAttempts;

    private readonly CancellationTokenSource stop = new();

    // The "GameDetails" entries of the latest grid build that can have a button.
    private readonly List<PromoGame> games = new();
    private readonly HashSet<string> iconsUnderWay = new(StringComparer.Ordinal);
    private readonly HashSet<string> videosUnderWay = new(StringComparer.Ordinal);

    // Decoded icons by cache path, and the buttons' pictures waiting for one being read from the cache.
    private readonly Dictionary<string, RawImage> iconImages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<UiRawImage>> waitingForIcon = new(StringComparer.Ordinal);

    private PromoPanelShowing? current;
    private bool feedUnderWay;
    private bool noHostSaid;

    /// <summary>The grid entries of the latest grid build, in feed order.</summary>
    public IReadOnlyList<PromoGame> Games => games;

    protected override void OnCreate()
    {
        // Another scene's instance (a rehearsal's, a test's) is no rival: only a second copy in this scene is.
        if (instance != null && instance != this && !instance.IsDestroyed && instance.Scene == Scene)
        {
            Scene.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.MarkSurviveSceneLoads();
        string p = Path.GetFullPath(Scene.App.DataPath).TrimEnd(Path.DirectorySeparatorChar);
        jsonPath = p + "/Resources/gamespromotion.json";
        appIconPath = p + "/Resources/Icons/";
        videoPromotionPath = p + "/Resources/Videos/";
        string host = client?.Host ?? "";
        androidJSONUrl = host.Length == 0 ? "" : host + FeedAddressPath;
        androidImageUrl = host.Length == 0 ? "" : host + IconFolderAddressPath;
        jsonUrl = androidJSONUrl;
        imageUrl = androidImageUrl;
    }

    protected override void OnDestroy()
    {
        stop.Cancel();
        if (instance == this)
        {
            instance = null;
        }
    }

    private string ResourcesPath => Path.GetDirectoryName(jsonPath)! + "/";

    /// <summary>Refreshes the feed and builds the panel's icon grid: at once from the cached feed, and again, adding
    /// only what is missing, when a fresh feed has been stored.</summary>
    public void Show(SceneObject RefObj, SceneObject? RefButton, SceneObject? RefContent, SceneObject? RefLoading)
    {
        if (RefObj.Tag != "gameover" && RefObj.Tag != "gamequit")
        {
            Log.Warning($"cross-promotion: the panel {RefObj.Name} is tagged \"{RefObj.Tag}\", neither \"gameover\" nor \"gamequit\"; it is shown as they are");
        }
        current = new PromoPanelShowing(RefObj, RefButton, RefContent, RefLoading);
        try
        {
            Directory.CreateDirectory(ResourcesPath);
            Directory.CreateDirectory(appIconPath);
            Directory.CreateDirectory(videoPromotionPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cross-promotion: the cache folders cannot be made: {e.Message}");
        }
        if (reachability.Current != NetReachability.NotReachable)
        {
            StartFeedDownload();
        }
        if (File.Exists(jsonPath))
        {
            ShowCrossPromoGames(current.ImageNameList, RefObj, RefButton, RefContent, RefLoading);
        }
    }

    private void StartFeedDownload()
    {
        if (jsonUrl.Length == 0)
        {
            if (!noHostSaid)
            {
                noHostSaid = true;
                Log.Info("cross-promotion: no promotion host is configured (--promo-host or the setting \"PromotionHost\"); the cache alone serves");
            }
            return;
        }
        // One download at a time: its grid build serves the latest showing.
        if (!feedUnderWay)
        {
            feedUnderWay = true;
            StartSequence(GetJSONFile(), "GetJSONFile");
        }
    }

    /// <summary>The feed download, retried without limit while it fails, with a wait between attempts that doubles
    /// up to <see cref="MaxFeedRetryWait"/>.</summary>
    private IEnumerator GetJSONFile()
    {
        while (true)
        {
            isJSONDownloaded = false;
            feedAttempts++;
            Task<PromoDownload> download = Task.Run(() => FetchFeed(client, jsonUrl, jsonPath, stop.Token));
            yield return download;
            PromoDownload outcome = download.Result;
            if (outcome.Ok)
            {
                feedUnderWay = false;
                feedRetryWait = FirstFeedRetryWait;
                isJSONDownloaded = true;
                if (current != null)
                {
                    ShowCrossPromoGames(current.ImageNameList, current.Panel, current.Button, current.Content, current.Loading);
                }
                yield break;
            }
            if (outcome.IoError != null)
            {
                feedUnderWay = false;
                Log.Info("IOException while Json Write: " + outcome.IoError);
                yield break;
            }
            Log.Info(outcome.Error!);
            float wait = feedRetryWait;
            feedRetryWait = MathF.Min(feedRetryWait * 2f, MaxFeedRetryWait);
            yield return new WaitRealSeconds(wait);
        }
    }

    /// <summary>Downloads the feed, checks that it parses, and only then puts it in place of the cached one, byte
    /// for byte, so a torn or garbled answer never costs the cache. Off the frame thread.</summary>
    private static async Task<PromoDownload> FetchFeed(IPromotionClient client, string url, string path, CancellationToken token)
    {
        FetchResult r = await client.GetBytes(new FetchRequest(url) { MaxBytes = FeedMaxBytes, TimeLimit = FeedTimeLimit }, token)
            .ConfigureAwait(false);
        if (!r.IsOk)
        {
            return new PromoDownload { Error = r.Error };
        }
        if (ParseFeed(r.Bytes!, out string? problem) == null)
        {
            return new PromoDownload { Error = $"cross-promotion: the feed from {url} is not a JSON object ({problem}); the cached feed is kept" };
        }
        try
        {
            AtomicFile.Write(path, r.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PromoDownload { IoError = e.Message };
        }
        return PromoDownload.Stored;
    }

    /// <summary>The feed as a JSON object, or null with the reason. Duplicate keys and excess nesting are refused
    /// here, where they are found, rather than at a later lookup.</summary>
    private static JsonObject? ParseFeed(ReadOnlySpan<byte> utf8, out string? problem)
    {
        try
        {
            if (JsonNode.Parse(utf8) is JsonObject feed)
            {
                _ = feed.Count; // makes the object read its properties now, so a duplicate key fails here
                problem = null;
                return feed;
            }
            problem = "not an object";
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            problem = e.Message;
        }
        return null;
    }

    /// <summary>The grid build from the cached feed: lists the feed's icons, downloads the missing ones, makes the
    /// buttons that can be made now and prunes icons the feed no longer lists.</summary>
    public void ShowCrossPromoGames(List<string> imageNameList, SceneObject RefObj, SceneObject? RefButton, SceneObject? RefContent,
        SceneObject? RefLoading)
    {
        if (RefObj.IsDestroyed || !RefObj.ActiveInHierarchy || !File.Exists(jsonPath))
        {
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(jsonPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cross-promotion: the cached feed cannot be read: {e.Message}");
            return;
        }
        JsonObject? feed = ParseFeed(bytes, out string? problem);
        jsonData = feed;
        if (feed == null)
        {
            games.Clear();
            Log.Warning($"cross-promotion: the cached feed {jsonPath} does not parse ({problem}); nothing is shown until a fresh feed arrives");
            return;
        }
        if (!feed.ContainsKey("GameDetails"))
        {
            return;
        }
        imageNameListFromJSON.Clear();
        ReadGames(feed["GameDetails"]);
        for (int i = 0; i < games.Count; i++)
        {
            PromoGame g = games[i];
            if (!imageNameListFromJSON.Contains(g.IconPath))
            {
                imageNameListFromJSON.Add(g.IconPath);
            }
            if (!File.Exists(g.IconPath))
            {
                DownloadAppIcon(g.IconName, g.IconPath);
            }
        }
        DisplayAppIcon(imageNameList, RefObj, RefButton, RefContent, RefLoading);
        DeleteUnusedIcons();
    }

    private void ReadGames(JsonNode? details)
    {
        games.Clear();
        if (details is not JsonArray list)
        {
            Log.Warning("cross-promotion: \"GameDetails\" is not a list; no games are shown");
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (!TryEntry(list, i, "GameDetails", "packagename_imagename_gamename", 3, "[package, icon, title]", "icon", appIconPath, "jpg",
                    out JsonArray parts, out string icon, out string path))
            {
                continue;
            }
            games.Add(new PromoGame(Text(parts[0]), icon, Text(parts[2]), path));
        }
    }

    /// <summary>Entry <paramref name="i"/> of a feed list: its array under <paramref name="key"/> (at least
    /// <paramref name="need"/> elements), its name (element [1]) and that name's cache path in <paramref name="folder"/>.
    /// False, with a log line, when the entry has another shape or the name is not a plain file name.</summary>
    private static bool TryEntry(JsonArray list, int i, string section, string key, int need, string shape, string what, string folder,
        string ext, out JsonArray parts, out string name, out string path)
    {
        parts = null!;
        name = "";
        path = "";
        if (!(list[i] is JsonObject entry && entry.TryGetPropertyValue(key, out JsonNode? value) && value is JsonArray array && array.Count >= need))
        {
            Log.Warning($"cross-promotion: entry {i} of \"{section}\" is not {shape}; skipped");
            return false;
        }
        parts = array;
        name = Text(array[1]);
        string? safe = WebFetcher.SafeChildPath(folder, name, ext);
        if (safe == null)
        {
            Log.Warning($"cross-promotion: entry {i} of \"{section}\" names the {what} \"{name}\", which is not a plain file name; skipped");
            return false;
        }
        path = safe;
        return true;
    }

    /// <summary>An element in its text form: a string as itself, anything else as its JSON.</summary>
    private static string Text(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.TryGetValue(out string? s) => s,
        _ => node.ToJsonString(),
    };

    /// <summary>Starts the download of an icon missing from the cache (one at a time per icon).</summary>
    private void DownloadAppIcon(string iconName, string path)
    {
        if (imageUrl.Length == 0 || !iconsUnderWay.Add(path))
        {
            return;
        }
        StartSequence(WaitForIcon(imageUrl + iconName + ".jpg", path));
    }

    private IEnumerator WaitForIcon(string url, string path)
    {
        Task<PromoDownload> download = Task.Run(() => GetRemoteTexture(client, url, path, stop.Token));
        yield return download;
        iconsUnderWay.Remove(path);
        PromoDownload outcome = download.Result;
        if (!outcome.Ok)
        {
            Log.Info((outcome.Error ?? outcome.IoError) + ", URL:" + url);
            yield break;
        }
        iconImages[path] = outcome.Image!;
        if (current != null)
        {
            DisplayAppIcon(current.ImageNameList, current.Panel, current.Button, current.Content, current.Loading);
        }
    }

    /// <summary>Downloads an icon, decodes it as a picture of sane size and stores it re-encoded as JPEG. Off the
    /// frame thread.</summary>
    private static async Task<PromoDownload> GetRemoteTexture(IPromotionClient client, string url, string path, CancellationToken token)
    {
        FetchResult r = await client.GetBytes(new FetchRequest(url) { MaxBytes = IconMaxBytes, TimeLimit = IconTimeLimit }, token)
            .ConfigureAwait(false);
        if (!r.IsOk)
        {
            return new PromoDownload { Error = r.Error };
        }
        RawImage? image = PictureCodec.Decode(r.Bytes!, Path.GetFileName(path), out string problem);
        if (image == null)
        {
            return new PromoDownload { Error = "cross-promotion: the icon is refused: " + problem };
        }
        try
        {
            AtomicFile.Write(path, PictureCodec.EncodeJpeg(image));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PromoDownload { IoError = "IOException while icon write: " + e.Message };
        }
        return new PromoDownload { Image = image };
    }

    /// <summary>Button creation: one button for each cached icon of the feed not yet shown in this showing, except
    /// this game's own entry.</summary>
    public void DisplayAppIcon(List<string> imageNameList, SceneObject RefObj, SceneObject? RefButton, SceneObject? RefContent,
        SceneObject? RefLoading)
    {
        if (RefButton == null || RefContent == null || RefContent.IsDestroyed)
        {
            return;
        }
        for (int i = 0; i < games.Count; i++)
        {
            PromoGame g = games[i];
            if (!File.Exists(g.IconPath) || imageNameList.Contains(g.IconPath) || g.Package == applicationIdentifier)
            {
                continue;
            }
            imageNameList.Add(g.IconPath);
            SceneObject copy = Scene.Instantiate(RefButton, Vector3.Zero, Quaternion.Identity, RefContent.Transform);
            copy.Tag = "prototype";
            copy.SetActive(true);
            if (copy.Transform.ChildCount >= 2)
            {
                UiRawImage? picture = copy.Transform.GetChild(0).SceneObject.GetComponent<UiRawImage>();
                if (picture != null)
                {
                    ShowIcon(picture, g.IconPath);
                }
                UiLabel? label = copy.Transform.GetChild(1).SceneObject.GetComponent<UiLabel>();
                if (label != null)
                {
                    label.Text = g.Title;
                }
            }
            copy.Transform.LocalScale = Vector3.One;
            UiButton? button = copy.GetComponent<UiButton>();
            if (button != null)
            {
                string package = g.Package;
                button.OnClick.Clear();
                ButtonSound? click = copy.GetComponent<ButtonSound>();
                if (click != null)
                {
                    button.OnClick.Add(click.PlaySound);
                }
                button.OnClick.Add(() => OnClick(package));
            }
            RefLoading?.SetActive(false);
        }
    }

    /// <summary>Puts the icon's picture on the button: at once when it is decoded already, else when it has been
    /// read from the cache off the frame thread (the picture stays clear until then).</summary>
    private void ShowIcon(UiRawImage picture, string path)
    {
        if (iconImages.TryGetValue(path, out RawImage? image))
        {
            picture.Image = image;
            picture.Color = Color4.White;
            return;
        }
        picture.Image = null;
        picture.Color = Color4.White.WithAlpha(0f);
        if (waitingForIcon.TryGetValue(path, out List<UiRawImage>? waiting))
        {
            waiting.Add(picture);
            return;
        }
        waitingForIcon[path] = new List<UiRawImage> { picture };
        StartSequence(ReadIcon(path));
    }

    private IEnumerator ReadIcon(string path)
    {
        Task<RawImage?> read = Task.Run(() => ReadIconFile(path));
        yield return read;
        RawImage? image = read.Result;
        if (!waitingForIcon.Remove(path, out List<UiRawImage>? waiting))
        {
            yield break;
        }
        if (image == null)
        {
            yield break;
        }
        iconImages[path] = image;
        for (int i = 0; i < waiting.Count; i++)
        {
            if (!waiting[i].IsDestroyed)
            {
                waiting[i].Image = image;
                waiting[i].Color = Color4.White;
            }
        }
    }

    /// <summary>A cached icon's picture; a file that does not decode is deleted (with a log line), so the next grid
    /// build downloads it again. Off the frame thread.</summary>
    private static RawImage? ReadIconFile(string path)
    {
        try
        {
            RawImage? image = PictureCodec.Decode(File.ReadAllBytes(path), Path.GetFileName(path), out string problem);
            if (image == null)
            {
                Log.Warning($"cross-promotion: the cached icon {path} is refused ({problem}) and deleted");
                File.Delete(path);
            }
            return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cross-promotion: the cached icon {path} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Deletes cached icons the feed no longer lists, only after a fresh feed arrived in this run.</summary>
    public void DeleteUnusedIcons()
    {
        if (isJSONDownloaded)
        {
            DeleteUnlisted(appIconPath, "*.jpg", imageNameListFromJSON);
        }
    }

    /// <summary>Deletes cached videos the feed no longer lists, only after a fresh feed arrived in this run.</summary>
    public void DeleteUnusedVideos()
    {
        if (isJSONDownloaded)
        {
            DeleteUnlisted(videoPromotionPath, "*.mp4", videoNameListFromJSON);
        }
    }

    private static void DeleteUnlisted(string folder, string pattern, List<string> listed)
    {
        try
        {
            if (!Directory.Exists(folder))
            {
                return;
            }
            foreach (string file in Directory.GetFiles(folder, pattern))
            {
                if (!listed.Contains(Path.GetFullPath(file)))
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cross-promotion: unlisted files in {folder} cannot be deleted: {e.Message}");
        }
    }

    /// <summary>Lists the feed's videos, downloads the missing ones and prunes unlisted ones. Before any grid build
    /// of this run the feed is unknown, and nothing happens.</summary>
    public void StartDownloadingVideos()
    {
        if (jsonData is not JsonObject feed || !feed.ContainsKey("VideoPromotionDetails"))
        {
            return;
        }
        videoNameListFromJSON.Clear();
        if (feed["VideoPromotionDetails"] is not JsonArray list)
        {
            Log.Warning("cross-promotion: \"VideoPromotionDetails\" is not a list; no videos are fetched");
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (!TryEntry(list, i, "VideoPromotionDetails", "packagename_videoname_gamename_url", 4, "[package, video, title, address]", "video",
                    videoPromotionPath, "mp4", out JsonArray parts, out string name, out string path))
            {
                continue;
            }
            if (!videoNameListFromJSON.Contains(path))
            {
                videoNameListFromJSON.Add(path);
            }
            if (!File.Exists(path))
            {
                DownloadVideo(name, Text(parts[3]));
            }
        }
        DeleteUnusedVideos();
    }

    /// <summary>Downloads a video into the cache, unless the same file is being downloaded already.</summary>
    public void DownloadVideo(string name, string url)
    {
        string? path = WebFetcher.SafeChildPath(videoPromotionPath, name, "mp4");
        if (path == null || !videosUnderWay.Add(path))
        {
            return;
        }
        StartSequence(WaitForVideo(url, path));
    }

    private IEnumerator WaitForVideo(string url, string path)
    {
        var request = new FetchRequest(url) { MaxBytes = VideoMaxBytes, TimeLimit = VideoTimeLimit };
        Task<FetchResult> download = client.DownloadToFile(request, path, stop.Token);
        yield return download;
        videosUnderWay.Remove(path);
        FetchResult r = download.Result;
        if (r.Status == FetchStatus.FileError)
        {
            Log.Info("IOException while Json Write: " + r.Error);
        }
        else if (!r.IsOk)
        {
            Log.Info(r.Error);
        }
    }

    /// <summary>The cached video's full path, or null when the file is absent or the name is not a plain file name.</summary>
    public string? GetPathToVideo(string filename)
    {
        string? path = WebFetcher.SafeChildPath(videoPromotionPath, filename, "mp4");
        return path != null && File.Exists(path) ? path : null;
    }

    /// <summary>Destroys every active object tagged "prototype": the icon buttons of earlier showings.</summary>
    public void DestroyAll()
    {
        IReadOnlyList<SceneObject> objects = Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == "prototype")
            {
                Scene.Destroy(o);
            }
        }
    }

    /// <summary>Opens the store page of <paramref name="pckgName"/>. A package from the feed that is not a plain
    /// package name (letters, digits, '.', '_') is refused with a log line rather than put into an address.</summary>
    public void OnClick(string pckgName)
    {
        if (!IsPackageName(pckgName))
        {
            Log.Warning($"cross-promotion: \"{pckgName}\" is not a package name; no store page is opened");
            return;
        }
        Scene.App.OpenUrl("market://details?id=" + pckgName);
    }

    public void QuitApplication() => Scene.App.Quit();

    private static bool IsPackageName(string s)
    {
        if (s.Length == 0 || s.Length > 200)
        {
            return false;
        }
        foreach (char c in s)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_'))
            {
                return false;
            }
        }
        return true;
    }
}
