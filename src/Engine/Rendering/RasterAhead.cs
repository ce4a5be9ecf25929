using System.Collections.Concurrent;
using SkiaSharp;
using Svg.Skia;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// Makes rasters off the frame thread, from the disk cache when it holds them, else from the SVG (then stored).
/// Two ways in: <see cref="Request"/> queues a raster for the worker thread, made before it is first drawn, so that
/// parsing an SVG (a few milliseconds and a few hundred kilobytes each) does not land in a frame of play;
/// <see cref="Soon"/> starts one at once on the thread pool for a frame that needs it now, beside the frame's other
/// misses and never behind the worker's queue (each user has its own rasterizer, so no one waits on another's
/// parse). Requests and results are taken on the frame thread. A (sprite, bucket) is queued at most once.
/// </summary>
public sealed class RasterAhead : IDisposable
{
    // A shape, a gradient and a text-free group: enough to run the parser's one-time set-up and the drawing path.
    private const string WarmSvg = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><defs><linearGradient id=\"g\">"
        + "<stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#000\"/></linearGradient></defs>"
        + "<g opacity=\"0.5\"><path d=\"M0 0L10 0L10 10Z\" fill=\"url(#g)\" stroke=\"#123\"/><circle cx=\"5\" cy=\"5\" r=\"2\"/></g></svg>";

    private readonly RasterDiskCache? disk;
    private readonly HashSet<(Sprite Sprite, int Bucket)> asked = new();
    private readonly BlockingCollection<(Sprite Sprite, int Bucket)> requests = new();
    private readonly ConcurrentQueue<Done> done = new();
    private Thread? worker;

    /// <param name="disk">Where rasters are kept between launches; null keeps none.</param>
    public RasterAhead(RasterDiskCache? disk = null)
    {
        this.disk = disk;
    }

    /// <summary>When set, the worker waits on it before each raster (tests hold it mid-queue).</summary>
    internal ManualResetEventSlim? Hold { get; set; }

    /// <summary>Asks for a raster; false when it was asked for before. The worker starts at the first request.</summary>
    public bool Request(Sprite sprite, int bucket)
    {
        if (!asked.Add((sprite, bucket)) || requests.IsAddingCompleted)
        {
            return false;
        }
        if (worker == null)
        {
            worker = new Thread(Work) { IsBackground = true, Name = "raster ahead", Priority = ThreadPriority.BelowNormal };
            worker.Start();
        }
        requests.Add((sprite, bucket));
        return true;
    }

    /// <summary>Starts a raster at once on the thread pool; the frame takes its result when it must upload it. A
    /// raster made from the SVG is stored on disk after the result is handed over.</summary>
    public Task<Done> Soon(Sprite sprite, int bucket) => Task.Run(() =>
    {
        (int w, int h) = RasterBuckets.RasterSize(sprite, bucket);
        byte[]? pixels = disk?.TryRead(sprite, w, h);
        if (pixels == null)
        {
            using var rasterizer = new SvgRasterizer();
            pixels = rasterizer.Rasterize(sprite, w, h);
            if (pixels != null && disk != null)
            {
                byte[] made = pixels;
                _ = Task.Run(() => disk.Write(sprite, w, h, made));
            }
        }
        return new Done(sprite, bucket, pixels, w, h);
    });

    /// <summary>Runs the SVG parser's one-time start-up (its tables, the code of parsing and drawing: the first
    /// parse of a process costs well over a hundred milliseconds, the next ones a few) on a worker, so that it
    /// happens while the scene is built and the window made rather than inside the first frame.</summary>
    public static void WarmParser() => Task.Run(static () =>
    {
        using SKSvg svg = SKSvg.CreateFromSvg(WarmSvg);
        if (svg.Picture is { } picture)
        {
            using var bitmap = new SKBitmap(new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bitmap);
            canvas.DrawPicture(picture);
        }
    });

    /// <summary>A finished raster, if one is waiting.</summary>
    public bool TryTake(out Done result) => done.TryDequeue(out result);

    /// <summary>Stops the worker after the raster it is making; what was not made yet is dropped.</summary>
    public void Dispose()
    {
        requests.CompleteAdding();
        worker?.Join();
        requests.Dispose();
    }

    private void Work()
    {
        // One rasterizer per run of the queue: its parsed pictures serve a sprite's other sizes, and are let go
        // (native memory included) once the queue is empty.
        SvgRasterizer? rasterizer = null;
        bool tidied = false;
        while (true)
        {
            if (!requests.TryTake(out (Sprite Sprite, int Bucket) r, rasterizer == null ? Timeout.Infinite : 0))
            {
                if (requests.IsCompleted)
                {
                    break;
                }
                rasterizer?.Dispose();
                rasterizer = null;
                if (!tidied)
                {
                    tidied = true;
                    disk?.Tidy();
                }
                continue;
            }
            if (requests.IsAddingCompleted)
            {
                break;
            }
            Hold?.Wait();
            (int w, int h) = RasterBuckets.RasterSize(r.Sprite, r.Bucket);
            byte[]? pixels = disk?.TryRead(r.Sprite, w, h);
            if (pixels == null)
            {
                rasterizer ??= new SvgRasterizer();
                pixels = rasterizer.Rasterize(r.Sprite, w, h);
                if (pixels != null)
                {
                    disk?.Write(r.Sprite, w, h, pixels);
                }
            }
            done.Enqueue(new Done(r.Sprite, r.Bucket, pixels, w, h));
        }
        rasterizer?.Dispose();
    }

    /// <summary>A raster made ahead: premultiplied RGBA pixels of <see cref="Width"/> × <see cref="Height"/>, or
    /// null pixels when the sprite's file cannot be read.</summary>
    public readonly record struct Done(Sprite Sprite, int Bucket, byte[]? Pixels, int Width, int Height);
}
