namespace Valtorin.Engine.Settings;

/// <summary>
/// Saves a file's newest bytes off the caller's thread, so that a save and its sync to disk (milliseconds on a fast
/// disk, far more on a slow one) stay off the frame thread. The bytes are copied when queued; bytes queued while an
/// earlier save is under way replace whatever was still waiting, so the newest bytes are always saved last and an
/// old copy never lands after a new one. Queuing allocates nothing once the buffers have grown to the file's size.
/// One thread saves for every saver of the process (a game has one store, a test run makes hundreds): a background
/// thread, started at the first queue. Whoever must know the bytes are on disk (the way out) calls
/// <see cref="DropQueuedAndWait"/> and then saves itself.
/// </summary>
public sealed class BackgroundSaver
{
    private static readonly object Gate = new();
    // Savers with bytes queued, in the order they asked; room for more than are ever queued at once.
    private static readonly Queue<BackgroundSaver> Waiting = new(16);
    private static Thread? thread;

    private readonly Action<ReadOnlyMemory<byte>, int> save;
    private byte[] queued = new byte[4096];
    private byte[] saving = new byte[4096];
    private int queuedLength;
    private int queuedTag;
    private bool hasQueued;
    private bool inWaiting;
    private bool busy;

    /// <param name="save">Saves the bytes, on the saving thread, and reports its own refusals; the tag is the one
    /// given with the bytes.</param>
    public BackgroundSaver(Action<ReadOnlyMemory<byte>, int> save)
    {
        this.save = save;
    }

    /// <summary>Takes a copy of <paramref name="bytes"/> to save on the saving thread, with a tag of the
    /// caller's own (what the bytes are a copy of).</summary>
    public void Queue(ReadOnlySpan<byte> bytes, int tag)
    {
        lock (Gate)
        {
            if (queued.Length < bytes.Length)
            {
                queued = new byte[Math.Max(bytes.Length, queued.Length * 2)];
            }
            bytes.CopyTo(queued);
            queuedLength = bytes.Length;
            queuedTag = tag;
            hasQueued = true;
            if (!inWaiting)
            {
                inWaiting = true;
                Waiting.Enqueue(this);
            }
            if (thread == null)
            {
                thread = new Thread(SaveLoop) { IsBackground = true, Name = "background saver" };
                thread.Start();
            }
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Forgets bytes not yet being saved and waits for a save under way to end, so that the caller's own
    /// save, made next, is the last.</summary>
    public void DropQueuedAndWait()
    {
        lock (Gate)
        {
            hasQueued = false;
            while (busy)
            {
                Monitor.Wait(Gate);
            }
        }
    }

    /// <summary>Waits until every queued save has been made (for tests and tools that read the file next).</summary>
    public void WaitUntilSaved()
    {
        lock (Gate)
        {
            while (hasQueued || busy)
            {
                Monitor.Wait(Gate);
            }
        }
    }

    private static void SaveLoop()
    {
        while (true)
        {
            BackgroundSaver? next = null;
            int length = 0, tag = 0;
            lock (Gate)
            {
                while (Waiting.Count == 0)
                {
                    Monitor.Wait(Gate);
                }
                BackgroundSaver s = Waiting.Dequeue();
                s.inWaiting = false;
                if (s.hasQueued) // else dropped meanwhile
                {
                    (s.queued, s.saving) = (s.saving, s.queued);
                    length = s.queuedLength;
                    tag = s.queuedTag;
                    s.hasQueued = false;
                    s.busy = true;
                    next = s;
                }
            }
            if (next == null)
            {
                continue;
            }
            try
            {
                next.save(next.saving.AsMemory(0, length), tag);
            }
            finally
            {
                lock (Gate)
                {
                    next.busy = false;
                    Monitor.PulseAll(Gate);
                }
            }
        }
    }
}
