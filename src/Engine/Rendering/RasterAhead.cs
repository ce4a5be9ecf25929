using System.Collections.Concurrent;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// Rasterises sprites on a worker thread before they are first drawn, so that parsing an SVG (a few
/// milliseconds and a few hundred kilobytes each) does not land in a frame of play. Requests and results are
/// taken on the frame thread; the worker shares the rasterizer with the frame thread's own misses through a lock.
/// A (sprite, bucket) is asked for at most once.
/// </summary>
public sealed class RasterAhead : IDisposable
{
    private readonly SvgRasterizer rasterizer;
    private readonly object gate;
    private readonly HashSet<(Sprite Sprite, int Bucket)> asked = new();
    private readonly BlockingCollection<(Sprite Sprite, int Bucket)> requests = new();
    private readonly ConcurrentQueue<Done> done = new();
    private Thread? worker;

    /// <param name="rasterizer">The rasterizer, also used under <paramref name="gate"/> by its other users.</param>
    /// <param name="gate">The lock every use of the rasterizer takes.</param>
    public RasterAhead(SvgRasterizer rasterizer, object gate)
    {
        this.rasterizer = rasterizer;
        this.gate = gate;
    }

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

    /// <summary>Rasterises at once on the calling thread (a frame that cannot wait), taking turns with the worker.</summary>
    public Done RasterizeNow(Sprite sprite, int bucket)
    {
        (int w, int h) = RasterBuckets.RasterSize(sprite, bucket);
        byte[]? pixels;
        lock (gate)
        {
            pixels = rasterizer.Rasterize(sprite, w, h);
        }
        return new Done(sprite, bucket, pixels, w, h);
    }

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
        foreach ((Sprite sprite, int bucket) in requests.GetConsumingEnumerable())
        {
            if (requests.IsAddingCompleted)
            {
                return;
            }
            done.Enqueue(RasterizeNow(sprite, bucket));
        }
    }

    /// <summary>A raster made ahead: premultiplied RGBA pixels of <see cref="Width"/> × <see cref="Height"/>, or
    /// null pixels when the sprite's file cannot be read.</summary>
    public readonly record struct Done(Sprite Sprite, int Bucket, byte[]? Pixels, int Width, int Height);
}
