using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.Tests.Drawing;

public class RasterAheadTests
{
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
        using var rasterizer = new SvgRasterizer();
        var gate = new object();
        using var ahead = new RasterAhead(rasterizer, gate);
        Sprite dot = RenderFixtures.Dot();
        var missing = new Sprite("missing", Path.Combine(RenderFixtures.Folder, "no-such.svg"), 1f, 1f);

        Assert.True(ahead.Request(dot, 24));
        Assert.False(ahead.Request(dot, 24)); // asked before
        Assert.True(ahead.Request(dot, 20));
        Assert.True(ahead.Request(missing, 24));

        List<RasterAhead.Done> done = TakeAll(ahead, 3);
        Assert.Equal(3, done.Count);
        foreach (RasterAhead.Done d in done.Where(d => d.Sprite == dot))
        {
            (int w, int h) = RasterBuckets.RasterSize(dot, d.Bucket);
            Assert.Equal((w, h), (d.Width, d.Height));
            Assert.Equal(w * h * 4, d.Pixels!.Length);
            // The same pixels as rasterising in the frame would give.
            lock (gate)
            {
                Assert.Equal(rasterizer.Rasterize(dot, w, h), d.Pixels);
            }
        }
        Assert.Equal(new[] { 20, 24 }, done.Where(d => d.Sprite == dot).Select(d => d.Bucket).Order());
        Assert.Null(done.Single(d => d.Sprite == missing).Pixels);
        Assert.False(ahead.TryTake(out _));
    }

    [Fact]
    public async Task Disposing_stops_the_worker_after_the_raster_it_is_making()
    {
        using var rasterizer = new SvgRasterizer();
        var gate = new object();
        var ahead = new RasterAhead(rasterizer, gate);
        Sprite dot = RenderFixtures.Dot();
        Task disposing;
        lock (gate)
        {
            // The worker takes the first request and waits here for the rasterizer.
            for (int bucket = 20; bucket < 30; bucket++)
            {
                ahead.Request(dot, bucket);
            }
            Thread.Sleep(100);
            disposing = Task.Run(ahead.Dispose);
            Thread.Sleep(100);
        }
        await disposing.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(ahead.TryTake(out RasterAhead.Done only));
        Assert.Equal(20, only.Bucket);
        Assert.False(ahead.TryTake(out _)); // the other nine were dropped
    }
}
