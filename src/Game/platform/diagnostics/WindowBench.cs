using System.Diagnostics;
using System.Globalization;

namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// The window's share of <c>--bench</c>: with the bot playing and frames unthrottled, the drawing cost per frame
/// (world and interface, CPU side), the whole frame (update, draw, present), bytes allocated per frame, the
/// rasters a measured frame had to make because none was made ahead, and the time from process start to the
/// first picture (the first drawn frame's buffer swap). Per-frame figures skip the first
/// <see cref="BenchRun.WarmupFrames"/> frames.
/// </summary>
public sealed class WindowBench
{
    public const long DefaultFrames = 3_600;

    private readonly FrameTimes draw = new();
    private readonly FrameTimes whole = new();
    private long lastStamp;
    private long allocStart;
    private long allocEnd;
    private int gcStart, gcEnd;
    private long measured;
    private double firstPictureMs;
    private int rastersAtStart, rastersNow;

    /// <summary>After every drawn frame, with that frame's drawing time and the rasters made on demand so far.</summary>
    public void AfterFrame(long frame, TimeSpan drawTime, int rastersOnDemand)
    {
        rastersNow = rastersOnDemand;
        long now = Stopwatch.GetTimestamp();
        if (frame == BenchRun.WarmupFrames)
        {
            allocStart = GC.GetAllocatedBytesForCurrentThread();
            gcStart = GC.CollectionCount(0);
            rastersAtStart = rastersOnDemand;
        }
        else if (frame > BenchRun.WarmupFrames)
        {
            // Taken at every frame so that closing the window (after the last one) is not counted.
            allocEnd = GC.GetAllocatedBytesForCurrentThread();
            gcEnd = GC.CollectionCount(0);
            draw.Add(drawTime.TotalMicroseconds);
            whole.Add(Stopwatch.GetElapsedTime(lastStamp, now).TotalMicroseconds);
            measured++;
        }
        lastStamp = now;
    }

    /// <summary>When the first drawn frame was presented, in milliseconds from the process start.</summary>
    public void FirstPicture(double msSinceStart) => firstPictureMs = msSinceStart;

    public void Print(TextWriter output)
    {
        long alloc = allocEnd - allocStart;
        Line(output, "window_frames_measured", measured);
        Line(output, "start_to_first_picture_ms", firstPictureMs);
        Line(output, "draw_us_per_frame_p50", draw.Percentile(50));
        Line(output, "draw_us_per_frame_p99", draw.Percentile(99));
        Line(output, "window_frame_us_p50", whole.Percentile(50));
        Line(output, "window_frame_us_p99", whole.Percentile(99));
        Line(output, "window_alloc_bytes_per_frame", measured == 0 ? 0 : (double)alloc / measured);
        Line(output, "window_rasters_on_demand", rastersNow - rastersAtStart);
        Line(output, "window_gc_count", gcEnd - gcStart);
        Line(output, "window_peak_working_set_mb", ProcessFacts.PeakWorkingSetMb());
    }

    private static void Line(TextWriter output, string name, double value) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: {name}={value:0.###}"));
}
