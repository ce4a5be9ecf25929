using System.Diagnostics;
using System.Runtime;

namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// Tells when a warm-up is over: the process's compiled-method count (read every 100 frames) has not moved for
/// <see cref="BenchRun.SettledFor"/> of wall time, after at least <see cref="BenchRun.WarmupFrames"/> frames, or the
/// limit has passed (the warm-up then says it did not settle). What the warm-up cost goes into the figures.
/// </summary>
internal sealed class BenchWarmup
{
    private readonly TimeSpan limit;
    private readonly long start = Stopwatch.GetTimestamp();
    private readonly long allocStart = GC.GetAllocatedBytesForCurrentThread();
    private readonly long jitAtStart = JitInfo.GetCompiledMethodCount();
    private JitQuiet jit;

    public BenchWarmup(TimeSpan limit)
    {
        this.limit = limit;
        jit = new JitQuiet(start);
    }

    public bool Over { get; private set; }

    /// <summary>Looks at frame <paramref name="frame"/> (from 1, before it is stepped); true at the frame the
    /// warm-up ends, once, with <paramref name="f"/>'s warm-up figures filled in.</summary>
    public bool EndsAt(long frame, BenchFigures f)
    {
        if (Over || frame % 100 != 0)
        {
            return false;
        }
        long now = Stopwatch.GetTimestamp();
        bool settled = jit.QuietFor(now) >= BenchRun.SettledFor && frame >= BenchRun.WarmupFrames;
        if (!settled && Stopwatch.GetElapsedTime(start, now) < limit)
        {
            return false;
        }
        Over = true;
        f.WarmupSettled = settled;
        f.WarmupFrames = frame;
        f.WarmupSeconds = Stopwatch.GetElapsedTime(start, now).TotalSeconds;
        f.WarmupAllocBytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        f.WarmupJitMethods = jit.Count - jitAtStart;
        return true;
    }

    /// <summary>Waits between two frames, the frame thread asleep, until no method has been compiled for
    /// <paramref name="flatFor"/> (or <paramref name="limit"/> has passed): the tiering of what a game's building
    /// and its first minutes called again finishes here rather than in measured frames. Returns the wait.</summary>
    public static TimeSpan WaitForJit(TimeSpan flatFor, TimeSpan limit)
    {
        long start = Stopwatch.GetTimestamp();
        var jit = new JitQuiet(start);
        while (true)
        {
            Thread.Sleep(20);
            long now = Stopwatch.GetTimestamp();
            if (jit.QuietFor(now) >= flatFor || Stopwatch.GetElapsedTime(start, now) >= limit)
            {
                return Stopwatch.GetElapsedTime(start, now);
            }
        }
    }

    /// <summary>The process's compiled-method count, looked at now and then, and since when it has not moved.</summary>
    private struct JitQuiet(long now)
    {
        private long changed = now;

        public long Count { get; private set; } = JitInfo.GetCompiledMethodCount();

        /// <summary>Looks at the count at <paramref name="now"/>: how long it has stayed as it is.</summary>
        public TimeSpan QuietFor(long now)
        {
            long count = JitInfo.GetCompiledMethodCount();
            if (count != Count)
            {
                Count = count;
                changed = now;
            }
            return Stopwatch.GetElapsedTime(changed, now);
        }
    }
}
