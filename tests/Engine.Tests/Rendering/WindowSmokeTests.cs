using System.Drawing;
using System.Numerics;
using System.Text;
using SkiaSharp;
using Valtorin.Engine.Core;
using Valtorin.Engine.Hosting;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.Tests.Drawing;

public class WindowSmokeTests
{
    private static readonly Color4 Sky = new(0.2f, 0.6f, 0.9f);

    // One window a process (a second MonoGame game in it crashes), so this test also plays on after its pictures
    // until superseded textures are released, and checks that releasing them allocates nothing.
    [WindowFact]
    public void The_window_draws_the_world_then_the_interface_and_writes_the_screenshot()
    {
        Assert.True(TestDisplay.Ensure(out string? problem), problem);
        string dir = Path.Combine(Path.GetTempPath(), "valtorin-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "shot.png");
        string later = Path.Combine(dir, "later.png");
        using var log = new LogCapture();

        var input = new WindowInputSource();
        var scene = new Scene(new SceneServices { InputSource = input });
        SceneObject cam = scene.CreateObject("Main Camera");
        Camera camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 2f; // 640x360 window: 90 px per world unit
        camera.BackgroundColor = Sky;
        Sprite dot = RenderFixtures.Dot();
        SpriteRenderer centre = scene.CreateObject("centre").AddComponent<SpriteRenderer>();
        centre.Sprite = dot; // 1 world unit at the origin: 90 px round the screen's centre
        SceneObject left = scene.CreateObject("left-flipped");
        left.Transform.Position = new Vector3(-2.5f, 0f, 0f);
        left.Transform.LocalScale = new Vector3(-1f, 1f, 1f); // mirrored: blue square at its top-right
        left.AddComponent<SpriteRenderer>().Sprite = dot;
        SceneObject burstObject = scene.CreateObject("burst");
        burstObject.Transform.Position = new Vector3(2.5f, 0f, 0f);
        ParticleBurst burst = burstObject.AddComponent<ParticleBurst>();
        burst.Sprite = dot;
        burst.Gravity = 0f;
        burst.SpeedMin = burst.SpeedMax = 0.01f;
        burst.Lifetime = 10f;
        var label = new LabelLayer();
        DrawRegistry.Of(scene).AddScreenLayer(label);

        (string? font, string? bold) = WindowFonts.Find(null);
        string rasters = Path.Combine(dir, "rasters");
        // Big sprites come after the pictures and grow: each 405 px raster (a texture of its own) is superseded
        // by a 720 px one, and is released at the first pass 1,800 drawn frames after its last use; more than a
        // pass releases, so the rest go at the next pass.
        const int bigShownAt = 40, grownAt = 50, frames = 3100;
        int bigCount = SpriteTextureCache.MaxReleasesPerPass + 4;
        var big = new SpriteRenderer[bigCount];
        var bytes = new long[frames + 1];
        var released = new int[frames + 1];
        long lastBytes = 0;
        var options = new HostOptions { Width = 640, Height = 360, Frames = frames, Screenshots = { new(36, later), new(30, shot) }, RasterCacheDir = rasters };
        int firstPictures = 0;
        long firstPictureFrame = 0;
        int code;
        long framesRun;
        // The scene reaches the window after MonoGame has made it, as a launcher building it meanwhile hands it over:
        // the host must wait for it before its first frame rather than run without it.
        using var handedOver = new ManualResetEventSlim();
        Task<Scene> onItsWay = Task.Run(() =>
        {
            handedOver.Wait();
            return scene;
        });
        using (var host = new WindowHost(onItsWay, null, "smoke", options, input, font, bold, unthrottled: true))
        {
            Assert.False(onItsWay.IsCompleted);
            handedOver.Set();
            host.FirstPicture = () =>
            {
                firstPictures++;
                firstPictureFrame = host.FramesRun;
            };
            host.AfterFrame = frame =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                bytes[frame] = now - lastBytes;
                lastBytes = now;
                released[frame] = host.TexturesReleased;
                if (frame == 2)
                {
                    burst.Play();
                }
                if (frame == bigShownAt)
                {
                    for (int i = 0; i < big.Length; i++)
                    {
                        SceneObject o = scene.CreateObject("big" + i);
                        // In the top-right corner, mostly out of view: drawn, but little for the rasteriser to fill.
                        o.Transform.Position = new Vector3(5.7f, 4.1f, 0f);
                        big[i] = o.AddComponent<SpriteRenderer>();
                        big[i].Sprite = RenderFixtures.Named("big" + i);
                        big[i].Size = new Vector2(4.5f, 4.5f);
                    }
                }
                if (frame == grownAt)
                {
                    foreach (SpriteRenderer r in big)
                    {
                        r.Size = new Vector2(8f, 8f);
                    }
                }
                return true;
            };
            code = host.RunUntilQuit();
            framesRun = host.FramesRun;
        }

        Assert.Equal(0, code);
        Assert.Equal(frames, framesRun);
        // Once, after the first frame that was drawn (MonoGame runs frame 1 without drawing it).
        Assert.Equal(1, firstPictures);
        Assert.InRange(firstPictureFrame, 2, 5);
        // The first frame's rasters were made on the spot and stored for the next launch.
        for (int i = 0; i < 200 && !(Directory.Exists(rasters) && Directory.GetFiles(rasters, "*.raster").Length > 0); i++)
        {
            Thread.Sleep(25);
        }
        Assert.NotEmpty(Directory.GetFiles(rasters, "*.raster"));
        Assert.True(label.Draws >= 25, $"the screen layer was drawn {label.Draws} times");
        Assert.True(File.Exists(shot), "no screenshot written");
        Assert.True(File.Exists(later), "only the first of two screenshots written");
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        using SKBitmap png = SKBitmap.Decode(shot);
        Assert.Equal(640, png.Width);
        Assert.Equal(360, png.Height);

        var colours = new HashSet<SKColor>();
        int background = 0;
        SKColor sky = new((byte)(Sky.R * 255), (byte)(Sky.G * 255), (byte)(Sky.B * 255));
        for (int y = 0; y < png.Height; y += 2)
        {
            for (int x = 0; x < png.Width; x += 2)
            {
                SKColor c = png.GetPixel(x, y);
                colours.Add(c);
                if (Near(c, sky, 3))
                {
                    background++;
                }
            }
        }
        Assert.True(colours.Count > 3, $"only {colours.Count} colours: the picture is blank");
        Assert.InRange(background / (float)(png.Width / 2 * (png.Height / 2)), 0.5f, 0.97f);

        Assert.True(Near(png.GetPixel(320, 180), new SKColor(224, 64, 48), 6), $"centre sprite missing: {png.GetPixel(320, 180)}");
        Assert.True(Near(png.GetPixel(320 - 36, 180 - 36), new SKColor(32, 80, 224), 6), "the sprite is upside down or misplaced");
        // Mirrored sprite at x = -2.5 (95 px): its blue square is now at its top-right.
        Assert.True(Near(png.GetPixel(95 + 36, 180 - 36), new SKColor(32, 80, 224), 6), "negative scale did not mirror the sprite");
        Assert.True(Near(png.GetPixel(95 - 36, 180 - 36), sky, 6));
        Assert.False(Near(png.GetPixel(545, 180), sky, 20), "the particles were not drawn");
        // The layer's dark panel, with light text on it when a font was found.
        Assert.True(Near(png.GetPixel(12, 340), new SKColor(20, 20, 20), 4), $"screen layer not drawn over the world: {png.GetPixel(12, 340)}");
        if (font != null)
        {
            int light = 0;
            for (int y = 322; y < 358; y++)
            {
                for (int x = 0; x < 300; x++)
                {
                    if (png.GetPixel(x, y).Red > 200)
                    {
                        light++;
                    }
                }
            }
            Assert.True(light > 50, $"no text drawn ({light} light pixels)");
        }
        Assert.Empty(log.Sink.Errors);
        Directory.Delete(dir, recursive: true);

        // Two passes released the big sprites' first textures; neither those frames nor the ones around them (the
        // Present after a release deletes the GL handles) allocated a byte.
        int firstPass = Array.FindIndex(released, n => n > 0);
        int secondPass = Array.FindIndex(released, n => n > SpriteTextureCache.MaxReleasesPerPass);
        Assert.True(firstPass > grownAt + SpriteTextureCache.IdleFramesBeforeRelease, $"first release at frame {firstPass}");
        Assert.Equal(SpriteTextureCache.MaxReleasesPerPass, released[firstPass]);
        Assert.True(secondPass > firstPass, $"the rest released at frame {secondPass}");
        Assert.Equal(bigCount, released[frames]);
        foreach (int pass in new[] { firstPass, secondPass })
        {
            for (int f = pass - 2; f <= pass + 2; f++)
            {
                Assert.True(bytes[f] == 0, $"frame {f} allocated {bytes[f]} B (releases at frames {firstPass}, {secondPass})");
            }
        }
    }

    private static bool Near(SKColor a, SKColor b, int tolerance) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    private sealed class LabelLayer : IScreenLayer
    {
        private readonly StringBuilder text = new("Score 12345");

        public int Draws { get; private set; }

        public void Draw(IScreenDrawer drawer)
        {
            Draws++;
            drawer.FillRect(new RectangleF(0, drawer.Height - 40, 300, 40), new Color4(20 / 255f, 20 / 255f, 20 / 255f));
            drawer.DrawText(text, new RectangleF(8, drawer.Height - 40, 290, 40), 28f, Color4.White, TextAlign.Center, bold: true);
        }
    }
}
