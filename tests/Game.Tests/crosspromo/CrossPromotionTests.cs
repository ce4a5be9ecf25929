/*
 * Runs the game's cross-promotion service in a real scene and checks the buttons, cached files,
 * log lines and retry counters it leaves behind. The scene tests share one pattern: fill the
 * routes and, where needed, the cache folder, call Start, show the panel, then step frames until
 * the awaited state is reached. The server looks its answers up in the shared route table at the
 * moment of the request, so a test can hold an answer back or change it while the game runs.
 * Routes, cache and reachability must be set before the showing that is to see them. The last test
 * is separate and only parses command lines.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Net;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.Tests.Net;
using Valtorin.Engine.UI;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.CrossPromo;

/// <summary>The promotion feed, its cache and the end menu's icon grid, in the real scene, against a promotion host
/// this test starts on 127.0.0.1.</summary>
public sealed class CrossPromotionTests : IDisposable
{
    /// <summary>
    /// Routes are matched by exact, case-sensitive path, so the capitals in the feed's extension
    /// count: a request spelled otherwise gets the 404 answer.
    /// </summary>
    private const string FeedPath = "/games/android/newcrosspromotion/gamespromotion.JSON";
    private const string IconPath = "/games/android/newcrosspromotion/300x300/";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each starts with an empty
    /// data folder and sees no other case's cache.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("promo").FullName;
    /// <summary>
    /// Concurrent because the server reads it while answering requests as the test thread adds or
    /// replaces routes.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<Stream, CancellationToken, Task>> routes = new();
    private readonly LoopbackServer server;
    /// <summary>
    /// Online unless a test switches it; the offline tests do so before Start, so that the game has
    /// no online moment in which to send a request.
    /// </summary>
    private readonly ScriptedReachability reachability = new(NetReachability.ReachableViaLocalAreaNetwork);
    /// <summary>
    /// Null until Start. Held here so that Dispose can close the game even when an assertion ends
    /// the test early.
    /// </summary>
    private GameFixture? fixture;

    public CrossPromotionTests()
    {
        server = new LoopbackServer((request, stream, token) =>
            routes.TryGetValue(request.Path, out var answer) ? answer(stream, token) : LoopbackServer.Respond(stream, 404, Array.Empty<byte>(), "", token));
    }

    public void Dispose()
    {
        // The game is closed first because it is the server's client and uses the folder; the
        // folder goes last, when nothing should still be reading or writing in it.
        fixture?.Dispose();
        server.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string Resources => Path.Combine(dir, "Resources");

    private string Icons => Path.Combine(Resources, "Icons");

    private string Videos => Path.Combine(Resources, "Videos");

    /// <summary>
    /// The cache's name for the feed is lower case throughout, unlike the remote name in FeedPath.
    /// </summary>
    private string CachedFeed => Path.Combine(Resources, "gamespromotion.json");

    /// <summary>
    /// Encodes a real JPEG of one flat grey, so an icon served or cached with it gets through
    /// decoding; the shade only makes the pictures differ.
    /// </summary>
    private static byte[] Picture(byte shade)
    {
        var rgba = new byte[16 * 16 * 4];
        for (int i = 0; i < rgba.Length; i++)
        {
            // Four bytes make a pixel, so indexes 3, 7, 11 and so on are alpha and stay opaque,
            // while the other three channels take the shade.
            rgba[i] = i % 4 == 3 ? (byte)255 : shade;
        }
        return PictureCodec.EncodeJpeg(new RawImage(16, 16, rgba));
    }

    private static string Feed(params string[] games) => Feed(games, Array.Empty<string>());

    /// <summary>
    /// Builds the feed's JSON by hand. A game is written "package,image,title", so
    /// "com.a,icon_a,Game A" becomes a list of those three strings. Nothing is escaped: a field
    /// must hold no comma, quote or backslash. The videos are inserted as they stand and must
    /// already be JSON objects.
    /// </summary>
    private static string Feed(string[] games, string[] videos)
    {
        string Game(string g)
        {
            string[] p = g.Split(',');
            return $"{{\"packagename_imagename_gamename\":[\"{p[0]}\",\"{p[1]}\",\"{p[2]}\"]}}";
        }
        return "{\"GameDetails\":[" + string.Join(",", games.Select(Game)) + "],\"VideoPromotionDetails\":[" + string.Join(",", videos) + "]}";
    }

    /// <summary>
    /// Serving a path again replaces its earlier answer, and requests from then on get the new one.
    /// </summary>
    private void Serve(string path, byte[] body, int status = 200) =>
        routes[path] = (s, t) => LoopbackServer.Respond(s, status, body, "", t);

    private void Serve(string path, string body, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(body), status);

    /// <summary>Answers <paramref name="path"/> only once <paramref name="gate"/> is opened.</summary>
    private void ServeAfter(string path, byte[] body, TaskCompletionSource gate) =>
        routes[path] = async (s, t) =>
        {
            // Waiting with the server's token lets a request be cancelled if its gate is never
            // opened. A gate once opened stays open, so later requests for the same path are
            // answered at once.
            await gate.Task.WaitAsync(t);
            await LoopbackServer.Respond(s, 200, body, "", t);
        };

    /// <summary>
    /// Leaves the data folder as an earlier session would. It creates the video folder too,
    /// although it puts nothing there, because tests write their old videos straight into it.
    /// </summary>
    private void Cache(string feed, params string[] icons)
    {
        Directory.CreateDirectory(Icons);
        Directory.CreateDirectory(Videos);
        File.WriteAllText(CachedFeed, feed);
        foreach (string icon in icons)
        {
            File.WriteAllBytes(Path.Combine(Icons, icon + ".jpg"), Picture(90));
        }
    }

    /// <summary>
    /// Builds the scene on this test's data folder. The promotion client is the real one, pointed
    /// at the loopback server unless a host is given; the other services set here are scripted.
    /// Call it once a test, since Dispose closes only the fixture stored last.
    /// </summary>
    private GameFixture Start(string? host = null)
    {
        var services = new ServiceSet
        {
            RemoteConfig = new ScriptedRemoteConfig(),
            Messaging = new ScriptedMessaging(),
            Reachability = reachability,
            Connectivity = new ScriptedConnectivityCheck { Answer = false },
            Promotion = new DesktopPromotionClient(host ?? server.Url("")),
            Ads = new ScriptedAdsClient(),
            HostActivity = new ScriptedHostActivity(),
            Review = new ScriptedReviewService(),
            Analytics = new ScriptedAnalytics(),
            AppEvents = new ScriptedAppEvents { InitialiseAtOnce = true },
            Pinger = new Valtorin.Engine.Net.ScriptedPinger { Answer = false },
        };
        fixture = new GameFixture(dataDir: dir, services: services);
        fixture.Step(2);
        return fixture;
    }

    /// <summary>
    /// Valid only after Start has built the scene; before that there may be no instance to read.
    /// </summary>
    private CrossPromotionAds Service => CrossPromotionAds.instance!;

    /// <summary>Opens the end menu's cross-promotion panel, which asks the service for its grid.</summary>
    private void ShowPanel(GameFixture f)
    {
        // Switched off first so that switching it on is a real change even when the panel is
        // already showing; this is how a test gets a second showing.
        f.World.Screens.CrossPromo.SetActive(false);
        f.World.Screens.MenuEnd.SetActive(true);
        f.World.Screens.CrossPromo.SetActive(true);
        f.Step(2);
    }

    /// <summary>Steps frames (the network answers in real time) until the condition holds.</summary>
    private static void Until(GameFixture f, Func<bool> condition, string what)
    {
        // The limit is in real time, not frames, because the answers cross real sockets. The
        // condition is tried before the first step and then once a frame, so one that already
        // holds costs no frame, and a condition may also record what it sees frame by frame.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), what + " did not happen");
            f.Step();
            // Gives the server and the client time to work; without the pause the loop would race
            // through frames while an answer is still on its way.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Finds the grid's buttons by their tag, leaving out destroyed and inactive ones so that
    /// remains of an earlier showing are not counted. They come in the scene's object order, which
    /// the title comparisons depend on.
    /// </summary>
    private static List<UiButton> Buttons(GameFixture f)
    {
        var list = new List<UiButton>();
        foreach (SceneObject o in f.Scene.Objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == "prototype")
            {
                list.Add(o.GetComponent<UiButton>()!);
            }
        }
        return list;
    }

    /// <summary>
    /// Relies on the button's layout: child 0 holds the picture and child 1 the title.
    /// </summary>
    private static List<string> Titles(GameFixture f) =>
        Buttons(f).Select(b => b.Transform.GetChild(1).SceneObject.GetComponent<UiLabel>()!.Text).ToList();

    private static SceneObject Loading(GameFixture f) => f.World.Screens.CrossPromo.Transform.FindChild("Loading")!.SceneObject;

    /// <summary>
    /// Directory.GetFiles promises no order, hence the ordinal sort. It lists files only, so the
    /// Icons and Videos folders do not appear in a listing of Resources.
    /// </summary>
    private static string[] Listing(string folder) =>
        Directory.GetFiles(folder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void First_launch_shows_no_grid_until_the_feed_arrives_then_each_icon_as_it_arrives_once()
    {
        // The two gates fix the order of arrival: the feed is held until the empty panel has been
        // checked, and icon_b until the grid with Game A alone has been checked.
        var feedGate = new TaskCompletionSource();
        var slowIcon = new TaskCompletionSource();
        string feed = Feed("com.a,icon_a,Game A", "com.b,icon_b,Game B", "com.valtorin.hop,own,Valtorin Hop", "com.a2,icon_a,Game A again");
        ServeAfter(FeedPath, Encoding.UTF8.GetBytes(feed), feedGate);
        Serve(IconPath + "icon_a.jpg", Picture(200));
        ServeAfter(IconPath + "icon_b.jpg", Picture(40), slowIcon);
        Serve(IconPath + "own.jpg", Picture(120));
        GameFixture f = Start();
        ShowPanel(f);

        // An absence cannot be waited for, so a fixed number of frames is run; the closed gate
        // guarantees that the feed cannot arrive during them.
        f.Step(30);
        Assert.Empty(Buttons(f));
        Assert.True(Loading(f).ActiveSelf, "the loading indicator shows while nothing is cached");
        Assert.False(File.Exists(CachedFeed));

        feedGate.SetResult();
        Until(f, () => Buttons(f).Count == 1, "the first icon's button");
        Assert.Equal(new[] { "Game A" }, Titles(f));
        Assert.False(Loading(f).ActiveSelf);
        // The remote name ends in ".JSON"; the cache is the lower-case name, byte for byte.
        Assert.Equal(new[] { "gamespromotion.json" }, Listing(Resources));
        Assert.Equal(feed, File.ReadAllText(CachedFeed));

        slowIcon.SetResult();
        Until(f, () => Buttons(f).Count == 2, "the late icon's button");
        // Once this game's own icon is on disk its entry has been dealt with, so the missing
        // button below is a decision and not just a late arrival.
        Until(f, () => File.Exists(Path.Combine(Icons, "own.jpg")), "this game's own icon in the cache");
        f.Step(10);
        // This game's own entry gets no button; the icon listed twice gets one.
        Assert.Equal(new[] { "Game A", "Game B" }, Titles(f));
        Assert.True(Buttons(f).All(b => b.Transform.GetChild(0).SceneObject.GetComponent<UiRawImage>()!.Image != null));

        // Showing the panel again rebuilds it: one set of buttons, not two.
        ShowPanel(f);
        // Both conditions are needed because the cache alone can supply two buttons before the
        // feed has been fetched again. The extra frames then give a doubled set time to appear.
        Until(f, () => Buttons(f).Count == 2 && Service.isJSONDownloaded, "the second showing");
        f.Step(10);
        Assert.Equal(new[] { "Game A", "Game B" }, Titles(f));

        // One tap, one store page: that of the title on the button.
        Buttons(f)[1].Click();
        Assert.Equal(new[] { "market://details?id=com.b" }, f.Urls.Opened);
    }

    [Fact]
    public void Offline_the_grid_comes_from_the_cache_and_nothing_is_pruned()
    {
        // The "unlisted" icon and the old video are in no feed entry, so they are exactly what a
        // prune would delete.
        Cache(Feed("com.a,icon_a,Game A", "com.c,icon_c,Game C"), "icon_a", "icon_c", "unlisted");
        File.WriteAllBytes(Path.Combine(Videos, "old.mp4"), new byte[] { 1, 2, 3 });
        reachability.Set(NetReachability.NotReachable);
        GameFixture f = Start();
        ShowPanel(f);
        Until(f, () => Buttons(f).Count == 2, "the cached grid");
        Until(f, () => Buttons(f).All(b => b.Transform.GetChild(0).SceneObject.GetComponent<UiRawImage>()!.Image != null), "the cached pictures");
        // Asked for while offline, the video step must neither send a request nor clear the video
        // folder; both are checked below.
        Service.StartDownloadingVideos();
        f.Step(5);

        Assert.Equal(new[] { "Game A", "Game C" }, Titles(f));
        Assert.Equal(0, server.Requests);
        Assert.Equal(new[] { "icon_a.jpg", "icon_c.jpg", "unlisted.jpg" }, Listing(Icons));
        Assert.Equal(new[] { "old.mp4" }, Listing(Videos));
    }

    [Fact]
    public void A_fresh_feed_prunes_what_it_no_longer_lists_and_fetches_its_videos()
    {
        // The cache knows two games and an old video, while the served feed lists only Game A and
        // promo_1: icon_b and promo_old are what has to go.
        Cache(Feed("com.a,icon_a,Game A", "com.b,icon_b,Game B"), "icon_a", "icon_b");
        File.WriteAllBytes(Path.Combine(Videos, "promo_old.mp4"), new byte[] { 1 });
        string video = $"{{\"packagename_videoname_gamename_url\":[\"com.a\",\"promo_1\",\"Game A\",\"{server.Url("/videos/promo_1.mp4")}\"]}}";
        Serve(FeedPath, Feed(new[] { "com.a,icon_a,Game A" }, new[] { video }));
        // The bytes are only compared, never played, so any content will do to show that the file
        // is stored unchanged.
        byte[] movie = Encoding.ASCII.GetBytes("not really a movie, but bytes to keep");
        Serve("/videos/promo_1.mp4", movie);
        GameFixture f = Start();
        ShowPanel(f);

        Until(f, () => Service.isJSONDownloaded, "the fresh feed");
        f.Step(5);
        Assert.Equal(new[] { "icon_a.jpg" }, Listing(Icons));
        // This showing keeps the button it made from the old cache; the next one is built from the fresh feed.
        ShowPanel(f);
        Until(f, () => Service.isJSONDownloaded, "the second showing's feed");
        f.Step(5);
        Assert.Equal(new[] { "Game A" }, Titles(f));

        // Reading the feed does not fetch its videos: the path stays null until
        // StartDownloadingVideos has been called and the file is in the cache.
        Assert.Null(Service.GetPathToVideo("promo_1"));
        Service.StartDownloadingVideos();
        Until(f, () => Service.GetPathToVideo("promo_1") != null, "the video in the cache");
        Assert.Equal(movie, File.ReadAllBytes(Service.GetPathToVideo("promo_1")!));
        Assert.Equal(new[] { "promo_1.mp4" }, Listing(Videos));
        Assert.Null(Service.GetPathToVideo("../promo_1"));
    }

    [Fact]
    public void A_failing_server_is_asked_again_after_waits_that_grow_and_start_over_after_a_success()
    {
        int failuresLeft = 3;
        string feed = Feed("com.a,icon_a,Game A");
        // Counting down from 3 gives 2, 1 and 0, which are answered with 503, then -1, which gets
        // the feed. The decrement is interlocked because requests are answered outside the test's
        // own flow.
        routes[FeedPath] = (s, t) => Interlocked.Decrement(ref failuresLeft) >= 0
            ? LoopbackServer.Respond(s, 503, Array.Empty<byte>(), "", t)
            : LoopbackServer.Respond(s, 200, Encoding.UTF8.GetBytes(feed), "", t);
        Serve(IconPath + "icon_a.jpg", Picture(200));
        GameFixture f = Start();
        ShowPanel(f);

        // The wait after each failure, as it changes.
        var waits = new List<float>();
        Until(f, () =>
        {
            // Records a wait only when it differs from the last one recorded, starting from 0.
            // That catches each of them because the wait doubles after every failure here.
            if (Service.lastFeedRetryWait != (waits.Count == 0 ? 0f : waits[^1]))
            {
                waits.Add(Service.lastFeedRetryWait);
            }
            return Service.isJSONDownloaded;
        }, "the feed after three failures");
        Assert.Equal(new[] { 1f, 2f, 4f }, waits);
        // Three failures and the success.
        Assert.Equal(4, Service.feedAttempts);
        Assert.Contains(f.Sink.Lines, l => l.Text.StartsWith("HTTP 503", StringComparison.Ordinal));
        // The wait to be used next is back at its first value, while lastFeedRetryWait still holds
        // the last wait made.
        Assert.Equal(CrossPromotionAds.FirstFeedRetryWait, Service.feedRetryWait);
        Until(f, () => Buttons(f).Count == 1, "the grid");

        // After the success, a new failure waits the first wait again.
        failuresLeft = 1;
        ShowPanel(f);
        // The attempt count runs on across showings: four so far, a fifth that gets the 503 (1
        // counts down to 0), and the retry as the sixth.
        Until(f, () => Service.feedAttempts == 6, "the next showing's retry");
        Assert.Equal(CrossPromotionAds.FirstFeedRetryWait, Service.lastFeedRetryWait);
    }

    /// <summary>
    /// All of these answer with status 200, so only the body can give them away. The oversized one
    /// is well-formed JSON of a little over 300 KiB, which leaves its size as the only reason to
    /// refuse it.
    /// </summary>
    public static TheoryData<string, Func<Stream, CancellationToken, Task>> HostileFeeds => new()
    {
        {
            "dropped mid-body", async (s, t) =>
            {
                // The header promises 5000 bytes but only 16 follow before the answer ends.
                await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 5000\r\nConnection: close\r\n\r\n{\"GameDetails\":["), t);
                await s.FlushAsync(t);
            }
        },
        { "over the cap", (s, t) => LoopbackServer.Respond(s, 200, Encoding.UTF8.GetBytes("{\"x\":\"" + new string('a', 300 * 1024) + "\"}"), "", t) },
        { "not JSON", (s, t) => LoopbackServer.Respond(s, 200, Encoding.UTF8.GetBytes("<html>maintenance</html>"), "", t) },
        { "not an object", (s, t) => LoopbackServer.Respond(s, 200, Encoding.UTF8.GetBytes("[1,2,3]"), "", t) },
        { "a duplicate key", (s, t) => LoopbackServer.Respond(s, 200, Encoding.UTF8.GetBytes("{\"GameDetails\":[],\"GameDetails\":[]}"), "", t) },
    };

    [Theory]
    [MemberData(nameof(HostileFeeds))]
    public void A_feed_answer_that_is_not_a_whole_feed_leaves_the_cached_feed_as_it_was(string what, Func<Stream, CancellationToken, Task> answer)
    {
        string cached = Feed("com.a,icon_a,Game A");
        Cache(cached, "icon_a");
        routes[FeedPath] = answer;
        GameFixture f = Start();
        ShowPanel(f);
        // A second attempt means the first answer has been received and refused, so the checks
        // below do not run too early.
        Until(f, () => Service.feedAttempts >= 2, what + ": a retry");

        Assert.Equal(cached, File.ReadAllText(CachedFeed));
        // Also shows that no partial download is left beside the cached feed.
        Assert.Equal(new[] { "gamespromotion.json" }, Listing(Resources));
        Assert.False(Service.isJSONDownloaded);
        Assert.Equal(new[] { "Game A" }, Titles(f));
        Assert.Equal(new[] { "icon_a.jpg" }, Listing(Icons));
    }

    [Fact]
    public void Entries_of_the_wrong_shape_names_that_leave_their_folder_and_icons_that_are_not_pictures_are_skipped()
    {
        // Only two entries can become buttons: the plain first one, and the one whose package is a
        // number and whose title is an object, which is shown as its JSON text. The rest have
        // unusable names, too few fields or the wrong type, or, in the last case, an icon that is
        // text. The video details are an object where a list belongs.
        string feed = "{\"GameDetails\":["
            + "{\"packagename_imagename_gamename\":[\"com.a\",\"icon_a\",\"Game A\"]},"
            + "{\"packagename_imagename_gamename\":[\"com.up\",\"../../outside\",\"Up\"]},"
            + "{\"packagename_imagename_gamename\":[\"com.abs\",\"/tmp/abs\",\"Abs\"]},"
            + "{\"packagename_imagename_gamename\":[\"com.sep\",\"a/b\",\"Sep\"]},"
            + "{\"packagename_imagename_gamename\":[\"com.empty\",\"\",\"Empty\"]},"
            + "{\"packagename_imagename_gamename\":[\"com.short\",\"short\"]},"
            + "{\"packagename_imagename_gamename\":\"not a list\"},"
            + "{\"other\":[1,2,3]},"
            + "[[[{}]]], 7, null,"
            + "{\"packagename_imagename_gamename\":[12345,\"icon_n\",{\"deep\":[1]}]},"
            + "{\"packagename_imagename_gamename\":[\"com.txt\",\"not_picture\",\"Text\"]}"
            + "],\"VideoPromotionDetails\":{\"no\":\"list\"}}";
        Serve(FeedPath, feed);
        Serve(IconPath + "icon_a.jpg", Picture(200));
        Serve(IconPath + "icon_n.jpg", Picture(60));
        Serve(IconPath + "not_picture.jpg", "hello, this is text");
        GameFixture f = Start();
        ShowPanel(f);
        Until(f, () => Buttons(f).Count == 2, "the buttons that can be made");
        // The text file is refused only after it has been fetched, so the icon folder is not final
        // until this line is logged.
        Until(f, () => f.Sink.Lines.Any(l => l.Text.Contains("the icon is refused", StringComparison.Ordinal)), "the refused icon's line");
        Service.StartDownloadingVideos();
        f.Step(10);

        // Sorted because the two icons may arrive in either order; ordinally, "G" comes before
        // "{".
        Assert.Equal(new[] { "Game A", "{\"deep\":[1]}" }, Titles(f).Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "icon_a.jpg", "icon_n.jpg" }, Listing(Icons));
        Assert.Contains(f.Sink.Lines, l => l.Text.Contains("\"../../outside\", which is not a plain file name", StringComparison.Ordinal));
        Assert.Contains(f.Sink.Lines, l => l.Text.Contains("not_picture.jpg", StringComparison.Ordinal) && l.Text.Contains(", URL:", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Sink.Lines, l => l.Text.Contains("failed:", StringComparison.Ordinal));
        // Joined to the Icons folder, "../../outside" would climb past Resources to the data
        // folder itself, and an absolute name would replace the folder altogether. These are the
        // two places such files would have landed.
        Assert.False(File.Exists(Path.Combine(dir, "outside.jpg")));
        Assert.False(File.Exists("/tmp/abs.jpg"));
    }

    [Fact]
    public void A_cached_feed_that_does_not_parse_shows_nothing_and_says_so_once_a_showing()
    {
        Cache("{\"GameDetails\": [ torn", "icon_a");
        // Offline, so that no fresh feed can replace the torn one.
        reachability.Set(NetReachability.NotReachable);
        GameFixture f = Start();
        ShowPanel(f);
        f.Step(10);

        Assert.Empty(Buttons(f));
        Assert.Null(Service.jsonData);
        // Single fails on a second line too, so a message repeated with each frame would be
        // caught.
        Assert.Single(f.Sink.Lines, l => l.Text.Contains("the cached feed", StringComparison.Ordinal) && l.Text.Contains("does not parse", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(Icons, "icon_a.jpg")), "offline, nothing is pruned");
        Service.StartDownloadingVideos(); // no feed read: nothing to do, and no fault
    }

    [Fact]
    public void A_panel_with_another_tag_is_shown_as_the_end_menu_s_is()
    {
        Cache(Feed("com.a,icon_a,Game A"), "icon_a");
        reachability.Set(NetReachability.NotReachable);
        GameFixture f = Start();
        // Changed before the showing, which must then log the unexpected tag and still build the
        // grid.
        f.World.Screens.CrossPromo.Tag = "Untagged";
        ShowPanel(f);
        Until(f, () => Buttons(f).Count == 1, "the grid");
        Assert.Contains(f.Sink.Lines, l => l.Text.Contains("neither \"gameover\" nor \"gamequit\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null host means the line must be refused. Plain http passes for the loopback address but
    /// not for another host, https passes for either kind of name tried here, and a trailing slash
    /// is dropped. A file address or a missing value is an error.
    /// </summary>
    [Theory]
    [InlineData("--promo-host http://127.0.0.1:8000/", "http://127.0.0.1:8000")]
    [InlineData("--promo-host https://games.example.org", "https://games.example.org")]
    [InlineData("--promo-host http://games.example.org", null)]
    [InlineData("--promo-host file:/tmp/x", null)]
    [InlineData("--promo-host", null)]
    public void The_promotion_host_comes_from_the_command_line_when_it_is_one_the_game_may_fetch_from(string args, string? host)
    {
        CommandLine? cl = CommandLine.Parse(args.Split(' '), out string? error);
        Assert.Equal(host, cl?.PromoHost);
        // Host and error exclude each other: a refused line must explain itself, and an accepted
        // one must carry no error.
        Assert.Equal(host == null, error != null);
    }
}
