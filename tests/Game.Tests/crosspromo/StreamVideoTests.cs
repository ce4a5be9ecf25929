/*
 * Exercises the cross-promotion video popup inside a running game fixture: which cached video is
 * offered next, when the built-in clip takes over, which store page the button opens, when the
 * decoder process ends and how long a toast stays. A test typically goes online, writes a feed and
 * its cache files, then asks for a choice or a full playback. The choice can be read straight
 * after the call, whereas playback needs scene steps until the first frame arrives. The service
 * instance and the decoder override are static, so both are reset after a test.
 */
using System.Text.Json.Nodes;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Net;
using Valtorin.Engine.Tests.Video;
using Valtorin.Engine.UI;
using Valtorin.Engine.Video;

namespace Valtorin.Game.Tests.CrossPromo;

public sealed class StreamVideoTests : IDisposable
{
    private const string DefaultStore = "market://details?id=5820417396";

    private readonly GameFixture g = new();
    private readonly CrossPromotionAds service;

    public StreamVideoTests()
    {
        // The service instance is read only after these steps; the check below makes sure it
        // belongs to this fixture's scene and is not one left by an earlier test.
        g.Step(2);
        service = CrossPromotionAds.instance!;
        Assert.Same(g.Scene, service.Scene);
    }

    private StreamVideo Popup => g.World.Screens.PromoVideo;

    private string VideoFolder => Popup.VideoFolder;

    public void Dispose()
    {
        // Static state outlives the fixture, so it is cleared here, or the next test would start
        // with this test's service or decoder override.
        CrossPromotionAds.instance = null;
        Ffmpeg.ClearOverride();
        g.Dispose();
    }

    private void Online() => ((ScriptedReachability)g.Services.Reachability).Set(NetReachability.ReachableViaLocalAreaNetwork);

    /// <summary>A feed of <paramref name="count"/> videos "vid_0".., titled "Game 0".., of which <paramref name="cached"/>
    /// have a file in the cache (empty ones: these tests look at the choice, not the picture).</summary>
    private void Feed(int count, params int[] cached)
    {
        var list = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            // The order inside the entry matters: package, video name, title, download URL. The
            // video name is also the cache file's name without its extension, which ties an entry
            // to its file.
            list.Add(new JsonObject { [StreamVideo.VideoEntryKey] = new JsonArray($"pkg.{i}", $"vid_{i}", $"Game {i}", $"http://127.0.0.1:1/vid_{i}.mp4") });
        }
        service.jsonData = new JsonObject { [StreamVideo.VideoListKey] = list };
        Directory.CreateDirectory(VideoFolder);
        foreach (int i in cached)
        {
            File.WriteAllText(Path.Combine(VideoFolder, $"vid_{i}.mp4"), "cached");
        }
    }

    private string? Chosen()
    {
        // Asking is not a plain read: a request that offers a video also moves the stored index
        // on, so two calls in a row can give different names.
        Popup.RequestCrossPromotionVideo();
        return Popup.OfferedPath == null ? null : Path.GetFileNameWithoutExtension(Popup.OfferedPath);
    }

    /// <summary>
    /// Holds where the next search starts, one past the last video offered. It may equal the feed's
    /// length, in which case the next request starts again at 0.
    /// </summary>
    private int Index => g.Settings.GetInt(StreamVideo.NEXT_GAME_INDEX_PREFS);

    [Fact]
    public void Offers_rotate_through_the_cached_videos_and_skip_a_gap()
    {
        Online();
        Feed(3, 0, 1, 2);
        // Array elements are evaluated left to right, so these are four requests in turn. The
        // fourth wraps round to entry 0 and leaves the index at 1.
        Assert.Equal(new[] { "vid_0", "vid_1", "vid_2", "vid_0" }, new[] { Chosen(), Chosen(), Chosen(), Chosen() });
        Assert.Equal(1, Index);

        File.Delete(Path.Combine(VideoFolder, "vid_1.mp4"));
        // The search starts at 1, finds no file, goes on to entry 2 and stores 3. With three
        // entries 3 is out of range, so the following request offers entry 0 and stores 1.
        Assert.Equal("vid_2", Chosen());
        Assert.Equal(3, Index);
        Assert.Equal("vid_0", Chosen());
        Assert.Equal(1, Index);
    }

    [Fact]
    public void A_close_without_reward_offers_the_same_game_again_and_a_stored_index_out_of_range_starts_at_0()
    {
        Online();
        Feed(3, 0, 1, 2);
        g.Settings.SetInt(StreamVideo.NEXT_GAME_INDEX_PREFS, 1);
        Assert.Equal("vid_1", Chosen());
        // Offering entry 1 moved the index on; closing without the reward has to undo that step,
        // or the next request would give vid_2.
        Popup.VideoAdWatchClosedWithoutReward();
        Assert.Equal("vid_1", Chosen());

        // Valid indices are 0 to 2, so the values cover a negative one, the first one past the end
        // and one far beyond it.
        foreach (int stored in new[] { -4, 3, 99 })
        {
            g.Settings.SetInt(StreamVideo.NEXT_GAME_INDEX_PREFS, stored);
            Assert.Equal("vid_0", Chosen());
        }
    }

    [Theory]
    [InlineData("offline", false, 1)]
    [InlineData("no feed read yet", true, -1)]
    [InlineData("nothing cached", true, 0)]
    public void Without_a_connection_a_feed_or_a_cached_video_the_default_offer_plays_the_built_in_clip(string why, bool online, int feedSize)
    {
        if (online)
        {
            Online();
        }
        if (feedSize >= 0)
        {
            // A feedSize of 0 does not mean an empty feed: it stands for two entries without cache
            // files. A negative size leaves the service without feed data.
            Feed(feedSize == 0 ? 2 : feedSize);
        }
        Popup.PlayCrossPromotionVideo();

        Assert.Equal("Berry Bazaar", Popup.GameTitle.Text);
        Assert.Null(Popup.OfferedPath);
        // Opened before the first frame: the spinner turns at 35 % over a clear video area.
        Assert.Equal(0.35f, Popup.LoadingIndicatorImage.Color.A);
        Assert.True(Popup.LoadingIndicatorImage.GetComponent<LoadingCircle>()!.Enabled);
        Assert.Equal(0f, Popup.rawImage.Color.A);

        TestVideos.StepUntil(g.Scene, () => g.Sink.Contains("Done Preparing Video"), why + ": the built-in clip's first frame");
        Assert.Equal(1f, Popup.rawImage.Color.A);
        Assert.Equal(0f, Popup.LoadingIndicatorImage.Color.A);
        Assert.False(Popup.LoadingIndicatorImage.GetComponent<LoadingCircle>()!.Enabled);
        RawImage picture = Popup.rawImage.Image!;
        Assert.Same(Popup.videoPlayer.Texture, picture);
        // Reads the alpha byte of the centre pixel, at four bytes a pixel. For a 320 by 180
        // picture that is (90 * 320 + 160) * 4 + 3 = 115843.
        Assert.Equal(255, picture.Rgba[(picture.Height / 2 * picture.Width + picture.Width / 2) * 4 + 3]);
        // Zero means that no external decoder runs; the built-in clip plays without one.
        Assert.Equal(0, Popup.videoPlayer.DecoderProcessId);
        // With two uncached entries the search passes both and leaves the index at 2. Offline or
        // without a feed the index stays at 0.
        Assert.Equal(feedSize == 0 ? 2 : 0, Index);

        Popup.VideoPromoButton.Click();
        Assert.Equal(new[] { DefaultStore }, g.Urls.Opened);
        Assert.Empty(g.Sink.Errors);
    }

    [Fact]
    public void The_video_button_opens_one_store_page_that_of_the_title_shown()
    {
        Online();
        // Only entry 1 has a file, so the request skips entry 0 and offers vid_1.
        Feed(3, 1);
        Popup.RequestCrossPromotionVideo();
        Popup.GameTitle.Text = "Game 1"; // as shown, whatever the player made of the file
        Popup.VideoPromoButton.Click();
        // A single handler is what keeps one click from opening several pages, so preparing an
        // offer must not pile up listeners on the button.
        Assert.Single(Popup.VideoPromoButton.OnClick);
        Assert.Equal(new[] { "market://details?id=pkg.1" }, g.Urls.Opened);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cached_video_that_does_not_play_gives_way_to_the_built_in_offer_with_one_log_line(bool ffmpegPresent)
    {
        if (ffmpegPresent && Ffmpeg.ExecutablePath == null)
        {
            return; // a broken file needs a decoder to refuse it; the other case covers the missing decoder
        }
        if (!ffmpegPresent)
        {
            // A null override makes the decoder count as missing, even on a machine that has one.
            Ffmpeg.Override(null);
        }
        Online();
        Feed(1, 0);
        Popup.PlayCrossPromotionVideo();
        // The choice rests on the file being there, not on its content: the unplayable file is
        // offered first and given up only once playback fails.
        Assert.Equal("vid_0", Path.GetFileNameWithoutExtension(Popup.OfferedPath));

        TestVideos.StepUntil(g.Scene, () => g.Sink.Contains("Done Preparing Video"), "the built-in clip");
        Assert.Single(g.Sink.Lines, l => l.Text.Contains("offering the built-in clip", StringComparison.Ordinal));
        Assert.Equal("Berry Bazaar", Popup.GameTitle.Text);
        Popup.VideoPromoButton.Click();
        Assert.Equal(new[] { DefaultStore }, g.Urls.Opened);
    }

    [FfmpegFact]
    public void The_decoder_process_ends_when_the_popup_closes_or_the_end_menu_goes()
    {
        Online();
        Feed(1);
        // Feed was told of no cached entry, so it made only the folder; a real, decodable video is
        // put there under the name that entry 0 expects.
        TestVideos.Make(VideoFolder, "vid_0.mp4", 320, 180);
        Popup.PlayCrossPromotionVideo();
        TestVideos.StepUntil(g.Scene, () => Popup.videoPlayer.IsPrepared && Popup.videoPlayer.DecoderProcessId > 0, "the cached video's first frame");
        Assert.Equal("Game 0", Popup.GameTitle.Text);
        // Kept in a local because the process must still be looked up by its id after the popup
        // has let go of it.
        int pid = Popup.videoPlayer.DecoderProcessId;

        Popup.HideCrossPromotionVideoPopupUI(true);
        Assert.True(TestVideos.Exited(pid), "ffmpeg still runs after the popup closed");
        Assert.False(Popup.IsOpen);

        // The menu and its promotion place are made active first, so that switching the place off
        // below is a real change. The feed has one entry, so the second playback uses vid_0 again,
        // whatever index the first left.
        g.World.Screens.MenuEnd.SetActive(true);
        g.World.Screens.CrossPromo.SetActive(true);
        g.Step();
        Popup.PlayCrossPromotionVideo();
        TestVideos.StepUntil(g.Scene, () => Popup.videoPlayer.DecoderProcessId > 0, "the second playback");
        pid = Popup.videoPlayer.DecoderProcessId;
        // Here nothing closes the popup directly: deactivating the object above it must end the
        // decoder as well.
        g.World.Screens.CrossPromo.SetActive(false);
        Assert.True(TestVideos.Exited(pid), "ffmpeg still runs after the end menu's promotion place went");
        Assert.False(Popup.IsOpen);
    }

    [Fact]
    public void A_second_toast_within_4_seconds_restarts_the_period()
    {
        Valtorin.Engine.Core.SceneObject toast = Popup.iOSToastMsg!;
        Popup.ShowIOSToastMessage("one");
        g.Step(180);
        Popup.ShowIOSToastMessage("two");
        // Now 380 steps have passed since the first toast but 200 since the second. The last check
        // shows that 260 steps are enough to end a period, so a toast still visible here proves
        // that the second call restarted it.
        g.Step(200);
        Assert.True(toast.ActiveSelf);
        Assert.Equal("two", Popup.iOSToastMsg!.Transform.GetChild(0).SceneObject.GetComponent<UiLabel>()!.Text);
        g.Step(60);
        Assert.False(toast.ActiveSelf);
    }
}
