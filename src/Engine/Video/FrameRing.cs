namespace Valtorin.Engine.Video;

/// <summary>
/// The bounded queue between a decoding thread and the frame thread: a fixed set of frame buffers, made once, that
/// pass from free to written to shown and back. The decoder waits for a free buffer (so it never runs more than the
/// ring ahead); the frame thread takes written ones without waiting. Nothing allocates after construction.
/// </summary>
internal sealed class FrameRing
{
    private readonly object gate = new();
    private readonly byte[][] buffers;
    private readonly int[] free;
    private readonly int[] ready;
    private int freeCount;
    private int readyHead;
    private int readyCount;
    private bool closed;

    public FrameRing(int count, int frameBytes)
    {
        buffers = new byte[count][];
        free = new int[count];
        ready = new int[count];
        for (int i = 0; i < count; i++)
        {
            buffers[i] = new byte[frameBytes];
            free[i] = i;
        }
        freeCount = count;
    }

    public int Count => buffers.Length;

    public int FrameBytes => buffers[0].Length;

    public byte[] Buffer(int index) => buffers[index];

    /// <summary>Decoder: a free buffer to write, waiting for one; -1 once the ring is closed.</summary>
    public int RentFree()
    {
        lock (gate)
        {
            while (freeCount == 0 && !closed)
            {
                Monitor.Wait(gate);
            }
            return closed ? -1 : free[--freeCount];
        }
    }

    /// <summary>Decoder: the buffer is written; the frame thread may take it.</summary>
    public void Publish(int index)
    {
        lock (gate)
        {
            ready[(readyHead + readyCount) % ready.Length] = index;
            readyCount++;
        }
    }

    /// <summary>Frame thread: the oldest written buffer, if any. Never waits.</summary>
    public bool TryTakeReady(out int index)
    {
        lock (gate)
        {
            if (readyCount == 0)
            {
                index = -1;
                return false;
            }
            index = ready[readyHead];
            readyHead = (readyHead + 1) % ready.Length;
            readyCount--;
            return true;
        }
    }

    /// <summary>Any thread: the buffer may be written again.</summary>
    public void Return(int index)
    {
        lock (gate)
        {
            free[freeCount++] = index;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Every buffer free again, nothing written, open: for the next playback, once the last decoder has
    /// ended.</summary>
    public void Reset()
    {
        lock (gate)
        {
            for (int i = 0; i < buffers.Length; i++)
            {
                free[i] = i;
            }
            freeCount = buffers.Length;
            readyHead = 0;
            readyCount = 0;
            closed = false;
        }
    }

    /// <summary>Wakes a waiting decoder for good: it gets no more buffers.</summary>
    public void Close()
    {
        lock (gate)
        {
            closed = true;
            Monitor.PulseAll(gate);
        }
    }
}
