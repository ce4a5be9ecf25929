/*
 * Exercises RasterAhead, which makes sprite rasters off the calling thread in two ways: Request
 * queues one for a worker whose results are polled with TryTake, and Soon returns a task for a
 * raster a frame needs now. Pixels are compared with those of a plain SvgRasterizer, so neither
 * threads, early parsing nor the disk cache may change them. The Hold event stops the worker at a
 * known point, which makes the ordering tests repeatable. Results taken from the worker use lent
 * buffers that go back through Release.
 */
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.Tests.Drawing;

public class RasterAheadTests
{
    /// <summary>
    /// Polls until the expected number has arrived or 20 seconds have passed. On a timeout it
    /// returns what it has, so callers must check the count.
    /// </summary>
    private static List<RasterAhead.Done> TakeAll(RasterAhead ahead, int expected)
    {
        var got = new List<RasterAhead.Done>();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (got.Count < expected && DateTime.UtcNow < deadline)
        {
            if (ahead.TryTake(out RasterAhead.Done d))
            {
                got.Add(d);
            }
            else
            {
                Thread.Sleep(5);
            }
        }
        return got;
    }

    [Fact]
    public void Asked_rasters_arrive_once_each_at_their_bucket_size_and_an_unreadable_file_arrives_empty()
    {
        using var ahead = new RasterAhead();
        Sprite dot = RenderFixtures.Dot();
        var missing = new Sprite("missing", Path.Combine(RenderFixtures.Folder, "no-such.svg"), 1f, 1f);

        Assert.True(ahead.Request(dot, 24));
        Assert.False(ahead.Request(dot, 24)); // asked before
        Assert.True(ahead.Request(dot, 20));
        Assert.True(ahead.Request(missing, 24));

        List<RasterAhead.Done> done = TakeAll(ahead, 3);
        Assert.Equal(3, done.Count);
        using var rasterizer = new SvgRasterizer();
        foreach (RasterAhead.Done d in done.Where(d => d.Sprite == dot))
        {
            (int w, int h) = RasterBuckets.RasterSize(dot, d.Bucket);
            Assert.Equal((w, h), (d.Width, d.Height));
            Assert.Equal(w * h * 4, d.Pixels!.Length);
            // The same pixels as rasterising on the spot gives.
            Assert.Equal(rasterizer.Rasterize(dot, w, h), d.Pixels);
        }
        // Sorted before comparing, so the test does not depend on which raster finishes first.
        Assert.Equal(new[] { 20, 24 }, done.Where(d => d.Sprite == dot).Select(d => d.Bucket).Order());
        Assert.Null(done.Single(d => d.Sprite == missing).Pixels);
        // The repeated request for bucket 24 must not have produced a fourth result.
        Assert.False(ahead.TryTake(out _));
    }

    /// <summary>A first launch parses the first frame's files before the frame asks: the frame's raster is drawn from
    /// that picture (here the file is gone by then), and what no raster took is let go, so a later raster of it reads
    /// the file again.</summary>
    [Fact]
    public async Task A_picture_parsed_early_serves_the_frames_raster_and_the_untaken_ones_are_let_go()
    {
        string dir = Directory.CreateTempSubdirectory("early").FullName;
        try
        {
            Sprite Copy(string name)
            {
                string file = Path.Combine(dir, name + ".svg");
                File.Copy(Path.Combine(RenderFixtures.Folder, "dot.svg"), file);
                return new Sprite(name, file, 1f, 1f);
            }
            Sprite shown = Copy("shown"), unused = Copy("unused");
            await RasterAhead.ParseEarly(new[] { shown, unused }).WaitAsync(TimeSpan.FromSeconds(60));
            // With the files gone, a raster can come only from a picture parsed earlier.
            File.Delete(shown.SourcePath);
            File.Delete(unused.SourcePath);
            using var log = new LogCapture();
            using var ahead = new RasterAhead();

            RasterAhead.Done made = await ahead.Soon(shown, 24).WaitAsync(TimeSpan.FromSeconds(60));
            // Must come after the first raster and before the second: it drops the parsed picture
            // of the unused sprite, so the next call has to read a file that no longer exists.
            RasterAhead.DropEarly();
            RasterAhead.Done dropped = await ahead.Soon(unused, 24).WaitAsync(TimeSpan.FromSeconds(60));

            using var rasterizer = new SvgRasterizer();
            Assert.Equal(rasterizer.Rasterize(RenderFixtures.Dot(), made.Width, made.Height), made.Pixels);
            Assert.Null(dropped.Pixels);
            // The one error is the failed read of the unused sprite's file; the shown sprite must
            // log none.
            Assert.Single(log.Sink.Errors);
        }
        finally
        {
            // Early pictures are held statically, so a failure halfway must not leave them for
            // other tests.
            RasterAhead.DropEarly();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Rasters_a_frame_needs_are_made_at_once_in_parallel_even_while_the_worker_is_held()
    {
        using var hold = new ManualResetEventSlim(false);
        using var ahead = new RasterAhead { Hold = hold };
        // Sorted by ordinal name before taking 24, so the same files are picked whatever order the
        // file system lists them in.
        string[] files = Directory.GetFiles(GameArt(), "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Take(24).ToArray();
        Sprite[] sprites = files.Select(Sprite.FromSvgFile).ToArray();
        ahead.Request(sprites[0], 20); // the worker takes it and waits on the hold: the frame's rasters must not

        RasterAhead.Done[] soon = await Task.WhenAll(sprites.Select(s => ahead.Soon(s, 22))).WaitAsync(TimeSpan.FromSeconds(60));

        // Parsed side by side (each with its own rasterizer), they match one rasterizer doing them in turn.
        using var rasterizer = new SvgRasterizer();
        for (int i = 0; i < sprites.Length; i++)
        {
            (int w, int h) = RasterBuckets.RasterSize(sprites[i], 22);
            Assert.True(rasterizer.Rasterize(sprites[i], w, h).AsSpan().SequenceEqual(soon[i].Pixels), sprites[i].Name);
        }
        // Rasters from Soon go to their tasks and not into this queue, and the worker's own is
        // still held.
        Assert.False(ahead.TryTake(out _));
        hold.Set();
        Assert.Single(TakeAll(ahead, 1));
    }

    [Fact]
    public async Task Disposing_stops_the_worker_after_the_raster_it_is_making()
    {
        using var hold = new ManualResetEventSlim(false);
        var ahead = new RasterAhead { Hold = hold };
        Sprite dot = RenderFixtures.Dot();
        // The worker takes the first request and waits on the hold.
        for (int bucket = 20; bucket < 30; bucket++)
        {
            ahead.Request(dot, bucket);
        }
        // Gives the worker time to take bucket 20 and reach the hold, so that the other nine are
        // still queued when disposal starts.
        Thread.Sleep(100);
        // Runs on another task because Dispose waits for the worker, which is waiting for the hold
        // that this test sets afterwards.
        Task disposing = Task.Run(ahead.Dispose);
        Thread.Sleep(100);
        hold.Set();
        await disposing.WaitAsync(TimeSpan.FromSeconds(20));
        // A raster finished during disposal can still be taken afterwards.
        Assert.True(ahead.TryTake(out RasterAhead.Done only));
        Assert.Equal(20, only.Bucket);
        Assert.False(ahead.TryTake(out _)); // the other nine were dropped
    }

    [Fact]
    public async Task Rasters_go_to_the_disk_cache_and_a_later_session_reads_them_back()
    {
        string folder = Directory.CreateTempSubdirectory("raster-ahead").FullName;
        try
        {
            Sprite dot = RenderFixtures.Dot();
            var first = new RasterDiskCache(folder);
            using (var ahead = new RasterAhead(first))
            {
                ahead.Request(dot, 20); // by the worker
                await ahead.Soon(dot, 24); // by a frame: stored after it is handed over
                Assert.Single(TakeAll(ahead, 1));
            }
            // Soon hands its raster over before storing it, so the second store may still be under
            // way here and has to be waited for.
            await WaitFor(() => first.Stored == 2);
            Assert.Equal(0, first.Hits);

            var later = new RasterDiskCache(folder);
            using var again = new RasterAhead(later);
            again.Request(dot, 20);
            RasterAhead.Done soon = await again.Soon(dot, 24);
            RasterAhead.Done ahead20 = Assert.Single(TakeAll(again, 1));
            // Both the worker and Soon must look in the cache before rasterising.
            Assert.Equal(2, later.Hits);
            using var rasterizer = new SvgRasterizer();
            foreach (RasterAhead.Done d in new[] { soon, ahead20 })
            {
                Assert.Equal(rasterizer.Rasterize(dot, d.Width, d.Height), d.Pixels);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_worker_lends_pixels_until_they_are_released_and_gives_the_memory_back_once_all_are()
    {
        using var ahead = new RasterAhead();
        Sprite dot = RenderFixtures.Dot();
        ahead.Request(dot, 24);
        ahead.Request(dot, 20);
        List<RasterAhead.Done> done = TakeAll(ahead, 2);
        Assert.All(done, d => Assert.True(d.Pooled));
        // At least, not exactly: a lent buffer may be longer than the raster in it, with 4 bytes
        // per pixel needed.
        Assert.True(ahead.PixelsOut >= done.Sum(d => d.Width * d.Height * 4L));
        await Task.Delay(300);
        Assert.False(ahead.Trimmed); // rasters taken but not uploaded yet: their buffers are still out

        foreach (RasterAhead.Done d in done)
        {
            ahead.Release(d);
        }
        Assert.Equal(0, ahead.PixelsOut);
        // Trimming happens on the worker's side some time after the last release, so it is polled
        // for.
        await WaitFor(() => ahead.Trimmed);

        // A raster asked later still comes, in a buffer that holds at least its pixels.
        ahead.Request(dot, 22);
        RasterAhead.Done again = Assert.Single(TakeAll(ahead, 1));
        using var rasterizer = new SvgRasterizer();
        // Only the start of a lent buffer holds the raster, so the comparison is cut to width
        // times height times 4 bytes.
        Assert.True(rasterizer.Rasterize(dot, again.Width, again.Height).AsSpan().SequenceEqual(again.Pixels.AsSpan(0, again.Width * again.Height * 4)));
    }

    /// <summary>
    /// Checks up to 400 times, 25 ms apart, so about 10 seconds, then asserts the condition once
    /// more so that a timeout fails the test.
    /// </summary>
    private static async Task WaitFor(Func<bool> condition)
    {
        for (int i = 0; i < 400 && !condition(); i++)
        {
            await Task.Delay(25);
        }
        Assert.True(condition());
    }

    /// <summary>
    /// Walks up from the fixtures folder until a parent contains the game's art, so the test does
    /// not depend on how deep the build output lies.
    /// </summary>
    private static string GameArt()
    {
        for (DirectoryInfo? d = new(RenderFixtures.Folder); d != null; d = d.Parent)
        {
            string art = Path.Combine(d.FullName, "src", "Game", "Assets", "Art");
            if (Directory.Exists(art))
            {
                return art;
            }
        }
        throw new DirectoryNotFoundException("the game's art");
    }
}
