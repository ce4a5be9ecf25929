using System.Diagnostics;
using System.Globalization;

namespace Valtorin.Platform.Diagnostics;

/// <summary>What one measured loop of the bench found, and how it is printed ("bench: name=value", one a line).</summary>
public sealed class BenchFigures
{
    private static readonly string[] KindNames = { "steady", "run_event", "menu", "first_appearance", "video" };

    public FrameTimes Times { get; } = new();

    /// <summary>The measured frames of steady play alone (no run event, menu or first appearance).</summary>
    public FrameTimes SteadyTimes { get; } = new();

    /// <summary>The replay's steady frames split by the recorded bot's turn just before the same frame: a turn longer
    /// than <see cref="BenchRun.LongDriverTurnMicros"/> was a plan, and the bot plans when the course has just
    /// changed. The replay plans nothing, so what the first set costs more is those frames' own work. Both sets are
    /// in the steady figures.</summary>
    public FrameTimes SteadyAfterLongTurnTimes { get; } = new();
    public FrameTimes SteadyAfterShortTurnTimes { get; } = new();

    /// <summary>The frames before the JIT settled.</summary>
    public FrameTimes WarmupTimes { get; private set; } = new();
    public long WarmupFrames { get; set; }
    public double WarmupSeconds { get; set; }
    public long WarmupAllocBytes { get; set; }
    public long WarmupJitMethods { get; set; }
    public bool WarmupSettled { get; set; }

    /// <summary>Methods compiled during the measured frames (a few at most when the warm-up settled).</summary>
    public long MeasuredJitMethods { get; set; }
    public long Frames { get; set; }
    public long FirstFrameEnd { get; set; }
    public double WallSeconds { get; set; }
    public long AllocBytes { get; set; }
    public long DriverAllocBytes { get; set; }
    /// <summary>The driver's turns where they ran.</summary>
    public long DriverTicks { get; set; }

    /// <summary>The frame thread's time between the measured steps: the driver's turns and the bench's own
    /// bookkeeping (sorting the frame, keeping the player's place for the comparison).</summary>
    public long BetweenFramesTicks { get; set; }
    public int GcCount { get; set; }
    public long LogLines { get; set; }
    public double PeakWorkingSetMb { get; set; }

    /// <summary>Frames and bytes by <see cref="BenchFrameKinds.Kind"/>.</summary>
    public long[] KindFrames { get; } = new long[KindNames.Length];
    public long[] KindBytes { get; } = new long[KindNames.Length];

    /// <summary>The wait for the JIT between the lead-in and the measured frames.</summary>
    public double JitWaitSeconds { get; set; }

    public long RunStarts { get; set; }
    public long Deaths { get; set; }

    /// <summary>Steady frames of the second half of the measured frames, when pools have grown to their size.</summary>
    public long LateSteadyFrames { get; set; }
    public long LateSteadyBytes { get; set; }

    /// <summary>The figures both the game and the baseline have, the baseline's under the "baseline_" prefix.</summary>
    public void WriteCommon(TextWriter o, string prefix)
    {
        long n = Math.Max(1, Times.Count);
        Print(o, prefix + "frames_per_s", F0(Times.Count / Math.Max(WallSeconds, 1e-9)));
        // The frame alone, without the driver's turn between frames.
        Print(o, prefix + "frame_only_frames_per_s", F0(Times.Count / Math.Max(Times.TotalMicros / 1e6, 1e-9)));
        Print(o, prefix + "us_per_frame_mean", F1(Times.MeanMicros));
        Print(o, prefix + "us_per_frame_p50", F1(Times.Percentile(50)));
        Print(o, prefix + "us_per_frame_p99", F1(Times.Percentile(99)));
        Print(o, prefix + "us_per_frame_max", F1(Times.MaxMicros));
        Print(o, prefix + "alloc_bytes_per_frame", Bytes((double)AllocBytes / n));
        Print(o, prefix + "alloc_bytes_total", AllocBytes);
        Print(o, prefix + "gc_count", GcCount);
        Print(o, prefix + "peak_working_set_mb", F1(PeakWorkingSetMb));
    }

    /// <summary>The warm-up's own figures: how long until the JIT settled and what those frames cost.</summary>
    public void WriteWarmup(TextWriter o, string prefix)
    {
        Print(o, prefix + "warmup_settled", WarmupSettled ? 1 : 0);
        Print(o, prefix + "warmup_frames", WarmupFrames);
        Print(o, prefix + "warmup_seconds", F1(WarmupSeconds));
        Print(o, prefix + "warmup_us_per_frame_p50", F1(WarmupTimes.Percentile(50)));
        Print(o, prefix + "warmup_us_per_frame_p99", F1(WarmupTimes.Percentile(99)));
        Print(o, prefix + "warmup_us_per_frame_max", F1(WarmupTimes.MaxMicros));
        Print(o, prefix + "warmup_alloc_bytes_total", WarmupAllocBytes);
        Print(o, prefix + "warmup_jit_methods", WarmupJitMethods);
        Print(o, prefix + "measured_jit_methods", MeasuredJitMethods);
        if (prefix.Length == 0)
        {
            Print(o, "jit_wait_seconds", F1(JitWaitSeconds));
        }
    }

    /// <summary>Takes the warm-up's figures of the loop that warmed up (the recording's game).</summary>
    public void CopyWarmup(BenchFigures w)
    {
        WarmupTimes = w.WarmupTimes;
        WarmupFrames = w.WarmupFrames;
        WarmupSeconds = w.WarmupSeconds;
        WarmupAllocBytes = w.WarmupAllocBytes;
        WarmupJitMethods = w.WarmupJitMethods;
        WarmupSettled = w.WarmupSettled;
    }

    /// <summary>The game's steady frame against the baseline's, measured in the same run.</summary>
    public static void WriteRatios(TextWriter o, BenchFigures game, BenchFigures baseline)
    {
        Print(o, "p50_ratio_to_baseline", F1(game.Times.Percentile(50) / Math.Max(baseline.Times.Percentile(50), 1e-9)));
        Print(o, "p99_ratio_to_baseline", F1(game.Times.Percentile(99) / Math.Max(baseline.Times.Percentile(99), 1e-9)));
    }

    /// <summary>The game's own extras: the driver's share and the bytes by kind of frame.</summary>
    public void WriteGameDetails(TextWriter o)
    {
        long n = Math.Max(1, Times.Count);
        Print(o, "driver_us_per_frame_mean", F1(DriverTicks * 1_000_000.0 / Stopwatch.Frequency / n));
        Print(o, "driver_handover_us_per_frame_mean", F1((BetweenFramesTicks - DriverTicks) * 1_000_000.0 / Stopwatch.Frequency / n));
        Print(o, "driver_alloc_bytes_total", DriverAllocBytes);
        Print(o, "log_lines", LogLines);
        for (int k = 0; k < KindNames.Length; k++)
        {
            Print(o, "frames_" + KindNames[k], KindFrames[k]);
            Print(o, "alloc_bytes_" + KindNames[k] + "_total", KindBytes[k]);
        }
        Print(o, "alloc_bytes_per_steady_frame", Bytes((double)KindBytes[0] / Math.Max(1, KindFrames[0])));
        Print(o, "steady_us_per_frame_p50", F1(SteadyTimes.Percentile(50)));
        Print(o, "steady_us_per_frame_p99", F1(SteadyTimes.Percentile(99)));
        Print(o, "steady_frames_after_long_driver_turn", SteadyAfterLongTurnTimes.Count);
        Print(o, "steady_us_per_frame_p50_after_long_driver_turn", F1(SteadyAfterLongTurnTimes.Percentile(50)));
        Print(o, "steady_us_per_frame_p99_after_long_driver_turn", F1(SteadyAfterLongTurnTimes.Percentile(99)));
        Print(o, "steady_us_per_frame_p50_after_short_driver_turn", F1(SteadyAfterShortTurnTimes.Percentile(50)));
        Print(o, "steady_us_per_frame_p99_after_short_driver_turn", F1(SteadyAfterShortTurnTimes.Percentile(99)));
        Print(o, "frames_steady_second_half", LateSteadyFrames);
        Print(o, "alloc_bytes_per_steady_frame_second_half", Bytes((double)LateSteadyBytes / Math.Max(1, LateSteadyFrames)));
    }

    public static void Print(TextWriter o, string name, string value) => o.WriteLine("bench: " + name + "=" + value);

    public static void Print(TextWriter o, string name, long value) => Print(o, name, value.ToString(CultureInfo.InvariantCulture));

    private static string F0(double v) => v.ToString("F0", CultureInfo.InvariantCulture);

    internal static string F1(double v) => v.ToString("F1", CultureInfo.InvariantCulture);

    private static string Bytes(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
