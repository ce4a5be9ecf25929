namespace Valtorin.Engine.Rendering;

/// <summary>
/// Pixel buffers lent to the raster worker and given back once uploaded, so that the start's hundred-odd rasters
/// (most of them large-object arrays) reuse a few megabytes instead of leaving tens of them as garbage that no
/// collection takes back while play allocates nothing. A buffer may be longer than asked. Renters that may wait
/// are held while <see cref="Limit"/> bytes are out, which keeps the rasters waiting for upload bounded too.
/// </summary>
internal sealed class PixelPool
{
    private readonly object gate = new();
    private readonly List<byte[]> free = new();
    private long outstanding;
    private bool waitingEnds;

    public PixelPool(long limit)
    {
        Limit = limit;
    }

    public long Limit { get; }

    /// <summary>Bytes lent and not given back.</summary>
    public long Outstanding
    {
        get
        {
            lock (gate)
            {
                return outstanding;
            }
        }
    }

    /// <summary>Bytes kept for reuse.</summary>
    public long Free
    {
        get
        {
            lock (gate)
            {
                long sum = 0;
                foreach (byte[] b in free)
                {
                    sum += b.Length;
                }
                return sum;
            }
        }
    }

    /// <summary>The shortest kept buffer of at least <paramref name="bytes"/>, or a new one. With
    /// <paramref name="wait"/>, first waits while the limit is out (never when nothing is, so any size goes).</summary>
    public byte[] Rent(int bytes, bool wait)
    {
        lock (gate)
        {
            while (wait && !waitingEnds && outstanding > 0 && outstanding + bytes > Limit)
            {
                Monitor.Wait(gate);
            }
            int best = -1;
            for (int i = 0; i < free.Count; i++)
            {
                if (free[i].Length >= bytes && (best < 0 || free[i].Length < free[best].Length))
                {
                    best = i;
                }
            }
            byte[] buffer;
            if (best >= 0)
            {
                buffer = free[best];
                free.RemoveAt(best);
            }
            else
            {
                buffer = GC.AllocateUninitializedArray<byte>(bytes);
            }
            outstanding += buffer.Length;
            return buffer;
        }
    }

    /// <summary>Takes a rented buffer back; kept while the pool holds less than its limit.</summary>
    public void Return(byte[] buffer)
    {
        lock (gate)
        {
            outstanding -= buffer.Length;
            long kept = 0;
            foreach (byte[] b in free)
            {
                kept += b.Length;
            }
            if (kept + buffer.Length <= Limit)
            {
                free.Add(buffer);
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Lets go of every kept buffer (once the rasters are made, for the collector to take).</summary>
    public void Trim()
    {
        lock (gate)
        {
            free.Clear();
        }
    }

    /// <summary>Wakes waiting renters for good (at shutdown).</summary>
    public void EndWaiting()
    {
        lock (gate)
        {
            waitingEnds = true;
            Monitor.PulseAll(gate);
        }
    }
}
