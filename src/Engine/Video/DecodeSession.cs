namespace Valtorin.Engine.Video;

/// <summary>
/// One playback's decoding thread: it opens the source, writes frames into the ring's free buffers as fast as the
/// frame thread frees them, starts the source again at its end when looping, and records why it stopped. Stopping
/// closes the ring and aborts the source (killing its process), so the thread ends promptly.
/// </summary>
internal sealed class DecodeSession
{
    private readonly IVideoFrameSource source;
    private readonly FrameRing ring;
    private readonly bool loop;
    private readonly Thread thread;
    private volatile bool stopping;
    private volatile string? failure;
    private volatile bool ended;
    private int framesWritten;

    public DecodeSession(IVideoFrameSource source, FrameRing ring, bool loop, string name)
    {
        this.source = source;
        this.ring = ring;
        this.loop = loop;
        thread = new Thread(Run) { IsBackground = true, Name = "video " + name };
    }

    public IVideoFrameSource Source => source;

    /// <summary>Why decoding failed, or null. Any thread.</summary>
    public string? Failure => failure;

    /// <summary>The thread has finished (stopped, ended or failed). Any thread.</summary>
    public bool Ended => ended;

    public int FramesWritten => Volatile.Read(ref framesWritten);

    public void Start() => thread.Start();

    /// <summary>Any thread; returns at once. The decoding thread then ends on its own.</summary>
    public void Stop()
    {
        stopping = true;
        ring.Close();
        source.Abort();
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the thread to end (tests, shutdown).</summary>
    public bool Join(TimeSpan timeout) => thread.Join(timeout);

    private void Run()
    {
        try
        {
            string? problem = source.Open();
            if (problem != null)
            {
                Fail(problem);
                return;
            }
            int sinceRewind = 0;
            while (!stopping)
            {
                int index = ring.RentFree();
                if (index < 0)
                {
                    break;
                }
                if (source.Read(ring.Buffer(index)))
                {
                    sinceRewind++;
                    Interlocked.Increment(ref framesWritten);
                    ring.Publish(index);
                    continue;
                }
                ring.Return(index);
                if (stopping)
                {
                    break;
                }
                if (source.Problem != null || sinceRewind == 0)
                {
                    Fail(source.Problem ?? "no frame could be decoded");
                    break;
                }
                if (!loop)
                {
                    break;
                }
                sinceRewind = 0;
                problem = source.Rewind();
                if (problem != null)
                {
                    Fail(problem);
                    break;
                }
            }
        }
        catch (Exception e)
        {
            Fail(e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            source.Dispose();
            ended = true;
        }
    }

    private void Fail(string problem)
    {
        if (!stopping)
        {
            failure = problem;
        }
    }
}
