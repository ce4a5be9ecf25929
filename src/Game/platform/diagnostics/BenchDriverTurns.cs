using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// Runs the bench's driver between two frames, by default on a thread of its own. The driver is a harness a player
/// never runs: the bot's planning walks a table of some 2 MB, and on the frame thread that leaves the next frame to
/// find the game's data out of its core's caches, which is the bot's cost, not the game's. Handed to a thread made
/// once, the turn still runs at the same moment, between the same two frames, with the frame thread waiting for it,
/// so the game plays exactly as with the driver inline. What the turn posts to the scene's dispatcher is run by
/// the frame thread at its next frame step, as it would be otherwise.
/// <para>A turn allocates nothing here: the signal is made once, and waits without a time limit take no object.
/// A driver's exception is thrown again on the frame thread.</para>
/// </summary>
public sealed class BenchDriverTurns : IDisposable
{
    private readonly IFrameDriver driver;
    private readonly Thread? thread;
    // The worker waits for a turn spinning (one comes every few microseconds in play), and asleep on this after
    // WorkerSpin without one.
    private readonly ManualResetEventSlim go = new(false, spinCount: 0);
    private static readonly long WorkerSpin = Stopwatch.Frequency / 1000;
    private long turnsAsked;
    private long turnsDone;
    private volatile bool stopping;
    private ExceptionDispatchInfo? failure;

    private BenchDriverTurns(IFrameDriver driver, bool ownThread)
    {
        this.driver = driver;
        if (ownThread)
        {
            thread = new Thread(Loop) { IsBackground = true, Name = "bench driver" };
            thread.Start();
        }
    }

    /// <summary>The driver's turns on a thread of their own.</summary>
    public static BenchDriverTurns OnOwnThread(IFrameDriver driver) => new(driver, ownThread: true);

    /// <summary>The driver's turns on the calling thread, as the game's own loop runs a driver.</summary>
    public static BenchDriverTurns Inline(IFrameDriver driver) => new(driver, ownThread: false);

    public IFrameDriver Driver => driver;

    /// <summary>True when turns run on their own thread, so the caller's byte count does not hold them.</summary>
    public bool OwnThread => thread != null;

    /// <summary>Bytes the last turn allocated, counted on the thread that ran it.</summary>
    public long LastTurnBytes { get; private set; }

    /// <summary>How long the last turn took where it ran, without the hand-over.</summary>
    public long LastTurnTicks { get; private set; }

    /// <summary>Runs one turn and returns when it has ended.</summary>
    public void Run()
    {
        if (thread == null)
        {
            Turn();
            return;
        }
        long asked = turnsAsked + 1;
        Volatile.Write(ref turnsAsked, asked);
        go.Set();
        // The frame thread waits on its core, spinning, and never yields it: asleep, it would come back to a core
        // that ran something else meanwhile (or to another core), and the next frame would pay for that instead.
        while (Volatile.Read(ref turnsDone) != asked)
        {
            Thread.SpinWait(8);
        }
        if (failure != null)
        {
            ExceptionDispatchInfo f = failure;
            failure = null;
            f.Throw();
        }
    }

    private void Turn()
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        try
        {
            driver.AfterFrame();
        }
        finally
        {
            LastTurnTicks = Stopwatch.GetTimestamp() - t0;
            LastTurnBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        }
    }

    private void Loop()
    {
        long taken = 0;
        while (true)
        {
            long spinStart = Stopwatch.GetTimestamp();
            while (Volatile.Read(ref turnsAsked) == taken && !stopping)
            {
                if (Stopwatch.GetTimestamp() - spinStart < WorkerSpin)
                {
                    Thread.SpinWait(8);
                    continue;
                }
                // Reset before looking again, so that a turn asked in between is seen here or sets the event.
                go.Reset();
                if (Volatile.Read(ref turnsAsked) == taken && !stopping)
                {
                    go.Wait();
                }
            }
            if (stopping)
            {
                return;
            }
            taken++;
            try
            {
                Turn();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            // A volatile write after the turn: what the turn wrote is seen by the frame thread once it reads this.
            Volatile.Write(ref turnsDone, taken);
        }
    }

    public void Dispose()
    {
        if (thread != null)
        {
            stopping = true;
            go.Set();
            thread.Join();
        }
        go.Dispose();
    }
}
