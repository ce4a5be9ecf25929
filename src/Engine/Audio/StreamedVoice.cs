using Microsoft.Win32.SafeHandles;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Audio;

/// <summary>
/// A long clip (the music) played from its file: a thread of its own reads it in chunks into a few OpenAL buffers
/// queued on a source of its own, and refills each one as it is played, wrapping to the start when the clip loops,
/// so the samples out are the file's, in order, with no seam. The frame thread only sets what it wants (playing,
/// paused, stopped, the volume) and wakes the thread; nothing allocates after the voice is made. A read or device
/// error is one warning line, and the voice goes silent.
/// </summary>
internal sealed class StreamedVoice : IDisposable
{
    /// <summary>Buffers queued at once and the frames of each: 4 × 8192 frames, ~0.75 s ahead at 44.1 kHz.</summary>
    public const int BufferCount = 4, ChunkFrames = 8192;

    private const int Stopped = 0, Play = 1, Pause = 2;

    private readonly AudioClip clip;
    private readonly uint source;
    private readonly uint[] buffers = new uint[BufferCount];
    private readonly byte[] chunk;
    private readonly int format;
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread thread;
    private int wanted = Stopped;
    private volatile bool loop;
    private volatile float volume = 1f;
    private int restarts; // bumped by each Start: the thread begins again from the first frame
    private volatile bool disposed;
    private volatile bool failed;

    private StreamedVoice(AudioClip clip, uint source)
    {
        this.clip = clip;
        this.source = source;
        format = clip.Channels == 2 ? OpenAl.FormatStereo16 : OpenAl.FormatMono16;
        chunk = new byte[ChunkFrames * clip.Channels * 2];
        OpenAl.GenBuffers(buffers);
        thread = new Thread(Run) { IsBackground = true, Name = $"stream {clip.Name}" };
        thread.Start();
    }

    /// <summary>A voice for a streamed clip, or null (nothing logged) when OpenAL's calls are not to be had here:
    /// the caller then plays the clip decoded whole.</summary>
    public static StreamedVoice? TryCreate(AudioClip clip)
    {
        if (!OpenAl.Bind())
        {
            return null;
        }
        OpenAl.Error();
        uint source = OpenAl.GenSource();
        if (OpenAl.Error() != 0 || source == 0)
        {
            return null;
        }
        return new StreamedVoice(clip, source);
    }

    public AudioClip Clip => clip;

    /// <summary>Whether it sounds, or would but for a pause.</summary>
    public bool Sounding => !failed && Volatile.Read(ref wanted) != Stopped;

    /// <summary>Plays from the first frame (again, if it was playing).</summary>
    public void Start(bool looped, float gain, bool paused)
    {
        loop = looped;
        volume = gain;
        Interlocked.Increment(ref restarts);
        Volatile.Write(ref wanted, paused ? Pause : Play);
        wake.Set();
    }

    public void Stop()
    {
        Volatile.Write(ref wanted, Stopped);
        wake.Set();
    }

    /// <summary>Pauses a playing voice or resumes a paused one; a stopped one stays stopped.</summary>
    public void SetPaused(bool pause)
    {
        if (Volatile.Read(ref wanted) != Stopped)
        {
            Volatile.Write(ref wanted, pause ? Pause : Play);
            wake.Set();
        }
    }

    public void SetVolume(float gain)
    {
        volume = gain;
        wake.Set();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        wake.Set();
        thread.Join();
        wake.Dispose();
    }

    /// <summary>Fills the chunk from frame <paramref name="next"/> on, from the start again at the end when looping;
    /// the bytes filled (0 only at the end of a clip that does not loop, or of an empty one).</summary>
    private int Fill(SafeFileHandle file, ref long next, ref bool ended)
    {
        int frameBytes = clip.Channels * 2;
        int filled = 0;
        while (filled < chunk.Length)
        {
            int frames = clip.ReadFrames(file, next, chunk.AsSpan(filled));
            filled += frames * frameBytes;
            next += frames;
            if (next >= clip.Frames)
            {
                if (!loop || clip.Frames == 0)
                {
                    ended = true;
                    break;
                }
                next = 0;
            }
        }
        return filled;
    }

    private void Run()
    {
        SafeFileHandle? file = null;
        long next = 0; // the next frame to read
        int seenRestarts = 0;
        int queued = 0;
        int nextBuffer = 0; // buffers play in the order queued, so the next free one is the one after the last queued
        bool ended = false; // a clip that does not loop has been read to its end
        float gain = -1f;
        try
        {
            while (!disposed)
            {
                int want = Volatile.Read(ref wanted);
                int restart = Volatile.Read(ref restarts);
                if (restart != seenRestarts || want == Stopped)
                {
                    if (queued > 0 || restart != seenRestarts)
                    {
                        OpenAl.Stop(source);
                        OpenAl.Set(source, OpenAl.Buffer, 0); // takes every queued buffer off
                        queued = 0;
                    }
                    seenRestarts = restart;
                    next = 0;
                    ended = false;
                }
                if (want != Stopped)
                {
                    file ??= clip.OpenData();
                    if (gain != volume)
                    {
                        gain = volume;
                        OpenAl.Set(source, OpenAl.Gain, gain);
                    }
                    for (int processed = OpenAl.Get(source, OpenAl.BuffersProcessed); processed > 0; processed--)
                    {
                        OpenAl.Unqueue(source);
                        queued--;
                    }
                    while (queued < BufferCount && !ended)
                    {
                        int bytes = Fill(file, ref next, ref ended);
                        if (bytes == 0)
                        {
                            break;
                        }
                        uint buffer = buffers[nextBuffer];
                        nextBuffer = (nextBuffer + 1) % BufferCount;
                        OpenAl.BufferData(buffer, format, chunk.AsSpan(0, bytes), clip.SampleRate);
                        OpenAl.Queue(source, buffer);
                        queued++;
                    }
                    int state = OpenAl.Get(source, OpenAl.SourceState);
                    if (want == Play && state != OpenAl.Playing && queued > 0)
                    {
                        OpenAl.Play(source); // the start, a resume, or after running dry
                    }
                    else if (want == Pause && state == OpenAl.Playing)
                    {
                        OpenAl.Pause(source);
                    }
                    if (ended && queued == 0 && Volatile.Read(ref restarts) == seenRestarts)
                    {
                        Interlocked.CompareExchange(ref wanted, Stopped, want); // a one-time clip played out
                    }
                    int error = OpenAl.Error();
                    if (error != 0)
                    {
                        throw new InvalidOperationException($"OpenAL error 0x{error:X}");
                    }
                }
                // A chunk lasts ~190 ms: looking every 20 ms keeps the queue full with room to spare.
                wake.WaitOne(want == Stopped ? Timeout.Infinite : 20);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            failed = true;
            Log.Warning($"Music \"{clip.Name}\" stopped: {e.Message}");
        }
        finally
        {
            // Also when disposed while playing: the source and buffers go back to the device.
            OpenAl.Stop(source);
            OpenAl.Set(source, OpenAl.Buffer, 0);
            OpenAl.DeleteSource(source);
            OpenAl.DeleteBuffers(buffers);
            file?.Dispose();
        }
    }
}
