/*
 * Checks how the house-ads client turns a load request into either an ad or an error. Client
 * builds one with scripted reachability and a stub surface, and Interstitial turns the load
 * callback into a task that a test can await. Without a host the cards come from the surface; with
 * one they come from a loopback ad server whose answer each test chooses. The last theory covers
 * the command-line option that supplies the host. AttachScene is called before any load, since it
 * hands over the surface with the cards and the settings with the no-fill switch.
 */
using Valtorin.Engine.Net;
using Valtorin.Engine.Settings;
using Valtorin.Engine.Tests.Net;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Platform;

/// <summary>The desktop house-ads client: built-in cards, and an ad server this test starts on 127.0.0.1 that
/// answers well, slowly, with an error status, with no fill or with a card that does not check out.</summary>
public sealed class HouseAdsClientTests
{
    /// <summary>
    /// The order matters: the turn-taking test expects the first load to serve sky_pirates and the
    /// second frog_dive.
    /// </summary>
    private static readonly HouseAdCard[] BuiltIn =
    {
        new("sky_pirates", "Sky Pirates", "sky_pirates", "market://details?id=com.valtorin.skypirates", 0),
        new("frog_dive", "Frog Dive", "frog_dive", "market://details?id=com.valtorin.frogdive", 0),
    };

    /// <summary>
    /// A null host selects the built-in cards. The time limit is adjustable so that the slow-server
    /// test need not wait out the default of 10 seconds.
    /// </summary>
    private static HouseAdsClient Client(string? host = null, double limitSeconds = 10)
    {
        var c = new HouseAdsClient(new HouseAdsOptions { Host = host, TimeLimit = TimeSpan.FromSeconds(limitSeconds) },
            new ScriptedReachability(NetReachability.ReachableViaLocalAreaNetwork));
        c.AttachScene(new Surface(), new SettingsStore(null));
        return c;
    }

    private static async Task<(IInterstitialAd? Ad, AdError? Error)> Interstitial(HouseAdsClient c, string unit = AdUnits.TestInterstitial)
    {
        // Continuations run asynchronously so that the rest of the test does not execute inside
        // the client's callback. SetResult throws if the callback comes twice, and the wait of 30
        // seconds, longer than the client's own limit, keeps a missing callback from hanging the
        // run.
        var done = new TaskCompletionSource<(IInterstitialAd?, AdError?)>(TaskCreationOptions.RunContinuationsAsynchronously);
        c.LoadInterstitial(unit, new AdRequest(), (ad, error) => done.SetResult((ad, error)));
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public async Task Without_a_server_the_built_in_cards_take_turns_in_both_formats()
    {
        using HouseAdsClient c = Client();
        (IInterstitialAd? first, AdError? e1) = await Interstitial(c);
        var appOpen = new TaskCompletionSource<IAppOpenAd?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The second load uses the other format on the same client; getting frog_dive here shows
        // that both formats share one rotation.
        c.LoadAppOpen(AdUnits.TestAppOpen, ScreenOrientation.LandscapeLeft, new AdRequest(), (ad, _) => appOpen.SetResult(ad));
        IAppOpenAd? second = await appOpen.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Null(e1);
        Assert.Equal(("sky_pirates", "frog_dive"), (((HouseAd)first!).Card.Id, ((HouseAd)second!).Card.Id));
        Assert.Equal((AdFormat.Interstitial, AdFormat.AppOpen), (((HouseAd)first).Format, ((HouseAd)second).Format));
        Assert.Equal("Valtorin.HouseAds.BuiltInCards", first.GetResponseInfo().GetMediationAdapterClassName());
        Assert.True(first.CanShowAd());
        // Destroying the ad ends its use: the same object that could be shown a moment ago now
        // answers false.
        first.Destroy();
        Assert.False(first.CanShowAd());
    }

    [Theory]
    [InlineData("offline", "No internet connection.")]
    [InlineData("option", "No fill.")]
    [InlineData("setting", "No fill.")]
    [InlineData("placeholder", "The ad unit \"unused\" is not one of ours.")]
    public async Task Offline_no_fill_and_a_placeholder_unit_fail_the_load(string why, string message)
    {
        // Each row sets up one cause and leaves the others in their working state. No fill can
        // come from the client's options or from the stored setting, and both must end in the same
        // message.
        var settings = new SettingsStore(null);
        settings.SetInt(HouseAdsClient.NoFillKey, why == "setting" ? 1 : 0);
        using var c = new HouseAdsClient(new HouseAdsOptions { NoFill = why == "option" },
            new ScriptedReachability(why == "offline" ? NetReachability.NotReachable : NetReachability.ReachableViaLocalAreaNetwork));
        c.AttachScene(new Surface(), settings);
        (IInterstitialAd? ad, AdError? error) = await Interstitial(c, why == "placeholder" ? "unused" : AdUnits.TestInterstitial);
        Assert.Null(ad);
        Assert.Equal(message, error!.ToString());
    }

    [Fact]
    public async Task A_server_card_is_served_with_its_unit_asked_and_its_own_picture_name()
    {
        // Records the path as the server received it. The unit "house/launch interstitial" must
        // arrive as house%2Flaunch%20interstitial, because a bare slash or space would not survive
        // as part of one query value.
        string? asked = null;
        using var server = new LoopbackServer((r, s, t) =>
        {
            asked = r.Path;
            return LoopbackServer.Respond(s, 200, System.Text.Encoding.UTF8.GetBytes(
                "{\"id\":\"moon_miner\",\"title\":\"Moon Miner\",\"art\":\"moon_miner\",\"store\":\"market://details?id=com.example.moon\",\"value_micros\":1500}"), "", t);
        });
        using HouseAdsClient c = Client(server.Url("/"));
        (IInterstitialAd? ad, AdError? error) = await Interstitial(c, "house/launch interstitial");
        Assert.Null(error);
        Assert.Equal("/ads/interstitial?unit=house%2Flaunch%20interstitial", asked);
        HouseAdCard card = ((HouseAd)ad!).Card;
        Assert.Equal(("Moon Miner", "market://details?id=com.example.moon", 1500L), (card.Title, card.StoreUrl, card.ValueMicros));
        // The adapter name tells the source of a card: a served one reports AdServer where a
        // surface card reports BuiltInCards.
        Assert.Equal("Valtorin.HouseAds.AdServer", ad.GetResponseInfo().MediationAdapterClassName);
    }

    /// <summary>
    /// Status 500 is a network failure and 204 means no fill, while 200 still has to carry a valid
    /// card. The two JSON rows fail on one field each, a store address that is not a store page and
    /// an id with path characters, so each error can be traced to its rule.
    /// </summary>
    [Theory]
    [InlineData(500, "", "The ad server failed: HttpError")]
    [InlineData(204, "", "No fill.")]
    [InlineData(200, "{\"id\":\"x\",\"title\":\"X\",\"art\":\"x\",\"store\":\"file:///etc/passwd\"}", "The ad server's answer is not a card: card x has no store page")]
    [InlineData(200, "{\"id\":\"../../up\",\"title\":\"X\",\"art\":\"x\",\"store\":\"https://example.org\"}", "The ad server's answer is not a card: a card's id or art")]
    [InlineData(200, "not json", "The ad server's answer is not a card: ")]
    public async Task An_error_status_no_fill_or_a_bad_card_fails_the_load(int status, string body, string start)
    {
        using var server = LoopbackServer.Answering(status, body);
        using HouseAdsClient c = Client(server.Url("/"));
        (IInterstitialAd? ad, AdError? error) = await Interstitial(c);
        Assert.Null(ad);
        // Only the beginning is compared, since the text may go on with details such as the JSON
        // parser's own message.
        Assert.StartsWith(start, error!.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_server_that_answers_too_slowly_fails_the_load_at_the_time_limit()
    {
        // This handler holds the request open until its token is cancelled, so the load can end
        // only through the client's limit of 0.3 seconds.
        using var slow = new LoopbackServer(async (_, s, t) => await Task.Delay(Timeout.Infinite, t));
        using HouseAdsClient c = Client(slow.Url("/"), limitSeconds: 0.3);
        (IInterstitialAd? ad, AdError? error) = await Interstitial(c);
        Assert.Null(ad);
        Assert.StartsWith("The ad server failed: TimedOut", error!.ToString(), StringComparison.Ordinal);
        Assert.Equal(AdError.NetworkError, error.Code);
    }

    [Fact]
    public async Task A_plain_http_server_off_this_machine_is_never_asked()
    {
        using HouseAdsClient c = Client("http://ads.example.org/");
        (IInterstitialAd? ad, AdError? error) = await Interstitial(c);
        Assert.Null(ad);
        Assert.StartsWith("The ad server failed: Refused", error!.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The refused rows are plain http to another host, a file address, an address with a user name
    /// and password, and a name without a scheme.
    /// </summary>
    [Theory]
    [InlineData("http://ads.example.org/", false)]
    [InlineData("file:/tmp/ads", false)]
    [InlineData("https://user:pw@ads.example.org/", false)]
    [InlineData("ads.example.org", false)]
    [InlineData("https://ads.example.org/", true)]
    [InlineData("http://127.0.0.1:8080", true)]
    public void The_ad_server_option_takes_only_addresses_the_game_fetches_from(string url, bool accepted)
    {
        // A refused address makes Parse return null and set the error, so cl?.AdsHost is null too.
        // An accepted one is kept exactly as typed, with no slash added.
        CommandLine? cl = CommandLine.Parse(new[] { "--ads-host", url }, out string? error);
        Assert.Equal(accepted ? url : null, cl?.AdsHost);
        Assert.Equal(accepted, error == null);
    }

    /// <summary>
    /// Supplies the built-in cards and nothing more. The tests load ads without showing them, so
    /// Present and Dismiss have no work to do.
    /// </summary>
    private sealed class Surface : IAdSurface
    {
        public IReadOnlyList<HouseAdCard> Cards => BuiltIn;

        public string? Present(HouseAd ad) => null;

        public void Dismiss(HouseAd ad) { }
    }
}
