using System.Diagnostics;
using System.Globalization;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.Logging;

namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// The headless benchmark: the game under the bot for N frames, and the same frame loop over an empty scene as
/// the baseline, so that one run gives both sides of a ratio. Per-frame figures count the frames after the first
/// <see cref="WarmupFrames"/> (start-up, the first course and the JIT's tiering are over by then). The baseline
/// runs first, so that its peak working set is not the game's.
/// </summary>
public static class BenchRun
{
    public const long DefaultFrames = 36_000;
    public const int WarmupFrames = 600;

    public static int Run(long requestedFrames, int seed, Func<HeadlessGame> build, TextWriter output)
    {
        long frames = requestedFrames > 0 ? requestedFrames : DefaultFrames;
        using var quiet = new QuietConsole();
        var log = new LogWatch();
        Log.AddSink(log);
        try
        {
            var empty = new Scene(new SceneServices { InputSource = new ScriptedInput() });
            BenchFigures baseline = Measure(empty, null, frames, log, null);
            empty.Close();
            baseline.PeakWorkingSetMb = ProcessFacts.PeakWorkingSetMb();

            double beforeBuildMs = ProcessFacts.MillisecondsSinceStart();
            long buildStart = Stopwatch.GetTimestamp();
            HeadlessGame game = build();
            IFrameDriver driver = FrameDrivers.Bot(game.World, game.Input);
            using var kinds = new BenchFrameKinds(game.World);
            BenchFigures figures = Measure(game.Scene, driver, frames, log, kinds);
            figures.PeakWorkingSetMb = ProcessFacts.PeakWorkingSetMb();
            // What a plain headless start sees: the process up to the bench, then building and the first frame
            // (the baseline's run in between is left out).
            double startToFirstMs = beforeBuildMs + Stopwatch.GetElapsedTime(buildStart, figures.FirstFrameEnd).TotalMilliseconds;
            VideoFigures video = MeasureVideo(game, log, kinds);
            game.Scene.Close();

            BenchFigures.Print(output, "driver", driver.Name);
            BenchFigures.Print(output, "seed", seed);
            BenchFigures.Print(output, "frames", figures.Frames);
            BenchFigures.Print(output, "measured_frames", figures.Times.Count);
            figures.WriteCommon(output, "");
            BenchFigures.Print(output, "start_to_first_frame_ms", startToFirstMs.ToString("F0", CultureInfo.InvariantCulture));
            BenchFigures.Print(output, "run_starts", kinds.RunStarts);
            figures.WriteGameDetails(output);
            video.Write(output);
            baseline.WriteCommon(output, "baseline_");
            output.Flush();
            return 0;
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>After the run: the promotion popup opened on the built-in clip, and frames paced by a short sleep
    /// (outside the measured step) so that its decoding thread keeps up and pictures really are swapped in.</summary>
    private static VideoFigures MeasureVideo(HeadlessGame game, LogWatch log, BenchFrameKinds kinds)
    {
        StreamVideo popup = game.World.Screens.PromoVideo;
        popup.PlayCrossPromotionVideo();
        var wait = Stopwatch.StartNew();
        while (!popup.videoPlayer.IsPrepared && popup.videoPlayer.Failure == null && wait.Elapsed < TimeSpan.FromSeconds(10))
        {
            game.Scene.Step();
            Thread.Sleep(1);
        }
        long shownBefore = popup.videoPlayer.FramesShown;
        BenchFigures f = Measure(game.Scene, null, WarmupFrames + VideoFigures.MeasuredFrames, log, kinds, pace: true);
        var v = new VideoFigures
        {
            Frames = f.KindFrames[(int)BenchFrameKinds.Kind.Video],
            Bytes = f.KindBytes[(int)BenchFrameKinds.Kind.Video],
            PicturesShown = popup.videoPlayer.FramesShown - shownBefore,
        };
        popup.HideCrossPromotionVideoPopupUI(true);
        return v;
    }

    private static BenchFigures Measure(Scene scene, IFrameDriver? driver, long frames, LogWatch log, BenchFrameKinds? kinds, bool pace = false)
    {
        var f = new BenchFigures();
        long allocStart = 0, driverAlloc = 0, wallStart = 0, logStart = 0;
        int gcStart = 0;
        long frame = 0;
        // Pools and lists grow to their working size in the first minutes of play; the second half shows what
        // steady play costs once they have.
        long lateFrom = WarmupFrames + (frames - WarmupFrames) / 2;
        while (frame < frames && !scene.App.IsQuitRequested)
        {
            frame++;
            bool measured = frame > WarmupFrames;
            if (frame == WarmupFrames + 1)
            {
                gcStart = GC.CollectionCount(0);
                logStart = log.Lines;
                wallStart = Stopwatch.GetTimestamp();
                allocStart = GC.GetAllocatedBytesForCurrentThread();
            }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.Step();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (frame == 1)
            {
                f.FirstFrameEnd = t1;
            }
            if (measured)
            {
                f.Times.Add((t1 - t0) * 1_000_000.0 / Stopwatch.Frequency);
            }
            driver?.AfterFrame();
            if (pace)
            {
                Thread.Sleep(1);
            }
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            if (measured)
            {
                driverAlloc += a2 - a1;
                f.DriverTicks += Stopwatch.GetTimestamp() - t1;
            }
            if (kinds != null)
            {
                BenchFrameKinds.Kind kind = kinds.Classify();
                if (measured)
                {
                    f.KindFrames[(int)kind]++;
                    f.KindBytes[(int)kind] += a2 - a0;
                    if (kind == BenchFrameKinds.Kind.Steady && frame > lateFrom)
                    {
                        f.LateSteadyFrames++;
                        f.LateSteadyBytes += a2 - a0;
                    }
                }
            }
        }
        f.Frames = frame;
        if (f.Times.Count > 0)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            f.WallSeconds = Stopwatch.GetElapsedTime(wallStart).TotalSeconds;
            f.AllocBytes = allocated;
            f.DriverAllocBytes = driverAlloc;
            f.GcCount = GC.CollectionCount(0) - gcStart;
            f.LogLines = log.Lines - logStart;
        }
        return f;
    }
}
