namespace Valtorin.Engine.Settings;

/// <summary>
/// Saves a file's newest bytes on a thread of its own, so that a save and its sync to disk (milliseconds on a fast
/// disk, far more on a slow one) stay off the frame thread. The bytes are copied when queued; bytes queued while an
/// earlier save is under way replace whatever was still waiting, so the newest bytes are always saved last and an
/// old copy never lands after a new one. Queuing allocates nothing once the buffers have grown to the file's size.
/// The thread starts at the first queue and is a background thread: whoever must know the bytes are on disk (the
/// way out) calls <see cref="DropQueuedAndWait"/> and then saves itself.
/// </summary>
public sealed class BackgroundSaver
{
    private readonly string threadName;
    private readonly Action<ReadOnlyMemory<byte>, int> save;
    private readonly object gate = new();
    private byte[] queued = new byte[4096];
    private byte[] saving = new byte[4096];
    private int queuedLength;
    private int queuedTag;
    private bool hasQueued;
    private bool busy;
    private Thread? thread;

    /// <param name="threadName">The saving thread's name, as a debugger or a crash report shows it.</param>
    /// <param name="save">Saves the bytes, on the saving thread, and reports its own refusals; the tag is the one
    /// given with the bytes.</param>
    public BackgroundSaver(string threadName, Action<ReadOnlyMemory<byte>, int> save)
    {
        this.threadName = threadName;
        this.save = save;
    }

    /// <summary>Takes a copy of <paramref name="bytes"/> to save on the saving thread, with a tag of the
    /// caller's own (what the bytes are a copy of).</summary>
    public void Queue(ReadOnlySpan<byte> bytes, int tag)
    {
        lock (gate)
        {
            if (queued.Length < bytes.Length)
            {
                queued = new byte[Math.Max(bytes.Length, queued.Length * 2)];
            }
            bytes.CopyTo(queued);
            queuedLength = bytes.Length;
            queuedTag = tag;
            hasQueued = true;
            if (thread == null)
            {
                thread = new Thread(SaveLoop) { IsBackground = true, Name = threadName };
                thread.Start();
            }
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Forgets bytes not yet being saved and waits for a save under way to end, so that the caller's own
    /// save, made next, is the last.</summary>
    public void DropQueuedAndWait()
    {
        lock (gate)
        {
            hasQueued = false;
            while (busy)
            {
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>Waits until every queued save has been made (for tests and tools that read the file next).</summary>
    public void WaitUntilSaved()
    {
        lock (gate)
        {
            while (hasQueued || busy)
            {
                Monitor.Wait(gate);
            }
        }
    }

    private void SaveLoop()
    {
        while (true)
        {
            int length, tag;
            lock (gate)
            {
                while (!hasQueued)
                {
                    Monitor.Wait(gate);
                }
                (queued, saving) = (saving, queued);
                length = queuedLength;
                tag = queuedTag;
                hasQueued = false;
                busy = true;
            }
            try
            {
                save(saving.AsMemory(0, length), tag);
            }
            finally
            {
                lock (gate)
                {
                    busy = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }
}
