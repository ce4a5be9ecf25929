/*
 * Runs a VideoPlayer inside a live Scene and checks its texture, its counters and the decoder
 * process it owns. The constructor makes a 160×90 player that may read from one temporary folder;
 * a test then picks a source, calls Prepare and steps frames through TestVideos.StepUntil, since
 * decoding runs beside the scene and needs real time. Failures are read from the player's Failure
 * text.
 */
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.Video;

namespace Valtorin.Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("video-test").FullName;
    private readonly Scene scene = new();
    private readonly VideoPlayer player;

    public VideoPlayerTests()
    {
        SceneObject o = scene.CreateObject("Player");
        player = o.AddComponent<VideoPlayer>();
        player.PlayOnAwake = false;
        player.Width = 160;
        player.Height = 90;
        // The case "outside" depends on this being the folder its path is not in.
        player.AllowedFolders.Add(folder);
        scene.Step();
    }

    public void Dispose()
    {
        // The scene closes first, so the folder is deleted only after the player that reads from
        // it has shut down.
        scene.Close();
        // The override is static, so one left in place would reach later tests in the same
        // process.
        Ffmpeg.ClearOverride();
        Directory.Delete(folder, recursive: true);
    }

    [FfmpegFact]
    public void A_4_by_3_mp4_decodes_into_frames_of_the_players_size_fitted_with_clear_sides_and_plays_on()
    {
        player.Source = VideoSource.Url;
        player.Url = TestVideos.Make(folder, "pattern.mp4", 320, 240);
        player.Prepare();
        // A failure ends the wait too, so a broken decode shows its reason in the next assertion
        // instead of a ten-second timeout.
        TestVideos.StepUntil(scene, () => player.IsPrepared || player.Failure != null, "the first frame");
        Assert.Null(player.Failure);
        Assert.True(player.DecoderProcessId > 0);
        Assert.Equal((160, 90), (player.Texture.Width, player.Texture.Height));
        Assert.Equal(160 * 90 * 4, player.Texture.Rgba.Length);
        // 4:3 inside 16:9 is 120 wide: 20 clear columns each side, opaque in the middle.
        Assert.Equal(0, Alpha(5, 45));
        Assert.Equal(0, Alpha(154, 45));
        Assert.Equal(255, Alpha(80, 45));

        player.Play();
        int version = player.Texture.Version;
        TestVideos.StepUntil(scene, () => player.FramesShown > 20, "playback of 20 frames");
        Assert.True(player.Texture.Version > version);
    }

    [FfmpegFact]
    public void Stopping_kills_the_decoder_process()
    {
        player.Source = VideoSource.Url;
        player.Url = TestVideos.Make(folder, "pattern.mp4", 160, 90);
        player.Prepare();
        TestVideos.StepUntil(scene, () => player.DecoderProcessId > 0, "the decoder's start");
        // The id is copied while the decoder runs, because the player need not report it once
        // hidden.
        int pid = player.DecoderProcessId;

        // Hiding the object is the only stop signal given here; the test makes no explicit stop
        // call.
        player.SceneObject.SetActive(false);

        Assert.True(TestVideos.Exited(pid), "ffmpeg still runs after its player was hidden");
        Assert.False(player.IsPrepared);
        Assert.True(player.WaitForDecoder(TimeSpan.FromSeconds(5)));
    }

    /// <summary>
    /// The file for "outside" is not created here, yet the expected reason is the folder: that
    /// check has to come before the one for existence.
    /// </summary>
    [Theory]
    [InlineData("outside", "outside the video folders")]
    [InlineData("missing", "does not exist")]
    [InlineData("garbage", "ffmpeg")]
    [InlineData("no-ffmpeg", "ffmpeg is not installed")]
    public void A_file_that_cannot_be_played_fails_with_the_reason(string kind, string reason)
    {
        if (Ffmpeg.ExecutablePath == null && kind == "garbage")
        {
            return; // decoding garbage needs a decoder to refuse it
        }
        string path = Path.Combine(folder, "video.mp4");
        // A file that exists but holds plain text carries "garbage" and "no-ffmpeg" past the
        // existence check to the decoder stage.
        File.WriteAllText(path, "not a video");
        player.Source = VideoSource.Url;
        player.Url = kind switch
        {
            "outside" => Path.Combine(Path.GetTempPath(), "elsewhere.mp4"),
            "missing" => Path.Combine(folder, "none.mp4"),
            _ => path,
        };
        if (kind == "no-ffmpeg")
        {
            // Makes the case come out the same on machines that do have ffmpeg.
            Ffmpeg.Override(null);
        }
        player.Prepare();
        TestVideos.StepUntil(scene, () => player.IsPrepared || player.Failure != null, "the outcome");
        Assert.False(player.IsPrepared);
        Assert.Contains(reason, player.Failure);
    }

    [Fact]
    public void A_clip_of_svg_frames_plays_without_ffmpeg_and_loops()
    {
        Ffmpeg.Override(null);
        var frames = new List<Sprite>();
        foreach (string colour in new[] { "#ff0000", "#00ff00" })
        {
            string f = Path.Combine(folder, $"f{frames.Count}.svg");
            File.WriteAllText(f, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 160 90\"><rect width=\"160\" height=\"90\" fill=\"{colour}\"/></svg>");
            frames.Add(Sprite.FromSvgFile(f));
        }
        player.Source = VideoSource.VideoClip;
        player.Clip = new VideoClip("two", frames, 30f);
        player.Prepare();
        player.Play();
        TestVideos.StepUntil(scene, () => player.IsPrepared, "the first frame");
        // Byte 0 is the red channel of the top left pixel: 255 for the first frame (#ff0000), 0
        // for the second (#00ff00).
        Assert.Equal(255, player.Texture.Rgba[0]);
        // Two frames can give a count of five only if the clip starts over.
        TestVideos.StepUntil(scene, () => player.FramesShown >= 5, "five frames of a two-frame clip");
        Assert.Null(player.Failure);
        Assert.Equal(0, player.DecoderProcessId);
    }

    /// <summary>
    /// Pixels are rows of four bytes with alpha last: on a 160 wide texture, (5, 45) is at (45 *
    /// 160 + 5) * 4 + 3 = 28823.
    /// </summary>
    private byte Alpha(int x, int y) => player.Texture.Rgba[(y * player.Texture.Width + x) * 4 + 3];
}
