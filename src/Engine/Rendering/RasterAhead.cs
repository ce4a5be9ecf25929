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
/// The worker makes its rasters in buffers lent by a pool (<see cref="Release"/> gives one back after its upload)
/// and lets go of a sprite's parsed picture once no request of it is queued. When its queue has run dry and every
/// raster is taken and uploaded, it gives the start-up's garbage back to the system once
/// (<see cref="MemoryTrim"/>): the rasters' buffers, the parser's models and the C heap's free pages.
/// </summary>
public sealed class RasterAhead : IDisposable
{
    // A shape, a gradient and a text-free group: enough to run the parser's one-time set-up and the drawing path.
    private const string WarmSvg = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><defs><linearGradient id=\"g\">"
        + "<stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#000\"/></linearGradient></defs>"
        + "<g opacity=\"0.5\"><path d=\"M0 0L10 0L10 10Z\" fill=\"url(#g)\" stroke=\"#123\"/><circle cx=\"5\" cy=\"5\" r=\"2\"/></g></svg>";

    // Pixels lent out at once: past this the worker waits for the frame thread's uploads to give some back.
    private const long PoolBytes = 8L * 1024 * 1024;

    // Pictures parsed before the first frame (ParseEarly), by sprite; one process's, whichever window draws them.
    private static readonly Dictionary<Sprite, EarlyPicture> Early = new();

    private readonly RasterDiskCache? disk;
    private readonly PixelPool pool = new(PoolBytes);
    private readonly Dictionary<Sprite, int> queuedOf = new();
    private readonly HashSet<(Sprite Sprite, int Bucket)> asked = new();
    private readonly BlockingCollection<(Sprite Sprite, int Bucket)> requests = new();
    private readonly ConcurrentQueue<Done> done = new();
    private Thread? worker;
    private bool trimmed;

    /// <param name="disk">Where rasters are kept between launches; null keeps none.</param>
    public RasterAhead(RasterDiskCache? disk = null)
    {
        this.disk = disk;
    }

    /// <summary>When set, the worker waits on it before each raster (tests hold it mid-queue).</summary>
    internal ManualResetEventSlim? Hold { get; set; }

    /// <summary>Whether the worker has given the start-up's memory back (see <see cref="MemoryTrim"/>).</summary>
    internal bool Trimmed => Volatile.Read(ref trimmed);

    /// <summary>Bytes of pixels lent out and not given back through <see cref="Release"/>.</summary>
    internal long PixelsOut => pool.Outstanding;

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
        lock (queuedOf)
        {
            queuedOf[sprite] = queuedOf.GetValueOrDefault(sprite) + 1;
        }
        requests.Add((sprite, bucket));
        return true;
    }

    /// <summary>Gives a taken raster's pixels back to the pool once they are uploaded (nothing for the frame's own
    /// rasters, whose buffers are their own).</summary>
    public void Release(in Done raster)
    {
        if (raster.Pooled && raster.Pixels != null)
        {
            pool.Return(raster.Pixels);
        }
    }

    /// <summary>Scratch bytes for the frame thread (an atlas raster's rim), given back with <see cref="GiveBack"/>.</summary>
    internal byte[] Borrow(int bytes) => pool.Rent(bytes, wait: false);

    internal void GiveBack(byte[] buffer) => pool.Return(buffer);

    /// <summary>Starts a raster at once on the thread pool; the frame takes its result when it must upload it. A
    /// raster made from the SVG is stored on disk after the result is handed over.</summary>
    public Task<Done> Soon(Sprite sprite, int bucket) => Task.Run(() =>
    {
        (int w, int h) = RasterBuckets.RasterSize(sprite, bucket);
        byte[]? pixels = disk?.TryRead(sprite, w, h);
        if (pixels == null)
        {
            using var rasterizer = new SvgRasterizer();
            if (TakeEarly(sprite) is { } parsed)
            {
                rasterizer.Adopt(sprite, parsed.Value);
            }
            // The frame waits for this one: a large raster is drawn by several threads.
            pixels = rasterizer.Rasterize(sprite, w, h, SvgRasterizer.BandsFor(w, h));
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

    /// <summary>Parses these sprites' files on one worker, in order, before the first frame asks for their rasters: a
    /// first launch's first frame makes every raster it shows, and parsing a dozen files at once from the frame's
    /// misses took several times as long as parsing them one by one beforehand. A raster made on demand takes its
    /// sprite's picture from here (waiting for it if under way); <see cref="DropEarly"/> lets go of the rest. The task
    /// ends when the worker has.</summary>
    public static Task ParseEarly(IEnumerable<Sprite> sprites)
    {
        var queued = new List<EarlyPicture>();
        lock (Early)
        {
            foreach (Sprite sprite in sprites)
            {
                if (!Early.ContainsKey(sprite))
                {
                    var early = new EarlyPicture(new Lazy<SKSvg?>(() => SvgRasterizer.Parse(sprite), LazyThreadSafetyMode.ExecutionAndPublication));
                    Early[sprite] = early;
                    queued.Add(early);
                }
            }
        }
        if (queued.Count == 0)
        {
            return Task.CompletedTask;
        }
        return Task.Run(() =>
        {
            foreach (EarlyPicture early in queued)
            {
                lock (Early)
                {
                    if (early.Taken || early.Dropped)
                    {
                        continue; // its taker parses it, or nobody needs it
                    }
                }
                _ = early.Parse.Value;
                lock (Early)
                {
                    if (early.Dropped)
                    {
                        early.DisposeOnce(); // dropped while it was parsed: nobody will take it
                    }
                }
            }
        });
    }

    /// <summary>Lets go of the pictures parsed early that no raster has taken (after the first drawn frame).</summary>
    public static void DropEarly()
    {
        lock (Early)
        {
            foreach (EarlyPicture early in Early.Values)
            {
                early.Dropped = true;
                // One under way is disposed by the parsing worker when it ends.
                if (early.Parse.IsValueCreated)
                {
                    early.DisposeOnce();
                }
            }
            Early.Clear();
        }
    }

    private static Lazy<SKSvg?>? TakeEarly(Sprite sprite)
    {
        lock (Early)
        {
            if (!Early.Remove(sprite, out EarlyPicture? early))
            {
                return null;
            }
            early.Taken = true;
            return early.Parse;
        }
    }

    /// <summary>A sprite's picture parsed before the first frame; its flags are read and written under the lock.</summary>
    private sealed class EarlyPicture(Lazy<SKSvg?> parse)
    {
        public Lazy<SKSvg?> Parse { get; } = parse;

        public bool Taken { get; set; }

        public bool Dropped { get; set; }

        private bool disposed;

        public void DisposeOnce()
        {
            if (!disposed)
            {
                disposed = true;
                Parse.Value?.Dispose();
            }
        }
    }

    /// <summary>A finished raster, if one is waiting.</summary>
    public bool TryTake(out Done result) => done.TryDequeue(out result);

    /// <summary>Stops the worker after the raster it is making; what was not made yet is dropped.</summary>
    public void Dispose()
    {
        requests.CompleteAdding();
        pool.EndWaiting();
        worker?.Join();
        requests.Dispose();
    }

    private void Work()
    {
        // One rasterizer per run of the queue: a sprite's parsed picture serves its other sizes, and is let go
        // (native memory included) once none of them is queued any more.
        SvgRasterizer? rasterizer = null;
        bool tidied = false;
        MemoryTrim.Now();
        while (true)
        {
            // Idle with the start-up's memory not yet given back: look again shortly, for the uploads to finish.
            int wait = rasterizer != null ? 0 : trimmed ? Timeout.Infinite : 50;
            if (!requests.TryTake(out (Sprite Sprite, int Bucket) r, wait))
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
                if (!trimmed && done.IsEmpty && pool.Outstanding == 0)
                {
                    pool.Trim();
                    MemoryTrim.Now();
                    Volatile.Write(ref trimmed, true);
                }
                continue;
            }
            if (requests.IsAddingCompleted)
            {
                break;
            }
            Hold?.Wait();
            (int w, int h) = RasterBuckets.RasterSize(r.Sprite, r.Bucket);
            byte[]? pixels = pool.Rent(w * h * 4, wait: true);
            if (disk?.TryReadInto(r.Sprite, w, h, pixels) != true)
            {
                rasterizer ??= new SvgRasterizer();
                if (rasterizer.RasterizeInto(r.Sprite, w, h, pixels))
                {
                    disk?.Write(r.Sprite, w, h, pixels.AsSpan(0, w * h * 4));
                }
                else
                {
                    pool.Return(pixels);
                    pixels = null;
                }
            }
            lock (queuedOf)
            {
                int left = queuedOf[r.Sprite] - 1;
                if (left == 0)
                {
                    queuedOf.Remove(r.Sprite);
                    rasterizer?.Forget(r.Sprite);
                }
                else
                {
                    queuedOf[r.Sprite] = left;
                }
            }
            done.Enqueue(new Done(r.Sprite, r.Bucket, pixels, w, h, Pooled: pixels != null));
        }
        rasterizer?.Dispose();
    }

    /// <summary>A raster made ahead: premultiplied RGBA pixels of <see cref="Width"/> × <see cref="Height"/> (the
    /// first Width × Height × 4 bytes: a pooled buffer may be longer), or null pixels when the sprite's file cannot
    /// be read. <see cref="Pooled"/> pixels go back through <see cref="Release"/> once uploaded.</summary>
    public readonly record struct Done(Sprite Sprite, int Bucket, byte[]? Pixels, int Width, int Height, bool Pooled = false);
}
