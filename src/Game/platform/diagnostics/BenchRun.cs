using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.Logging;

namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// The headless benchmark: the game under the bot, and the same frame loop over an empty scene as the baseline, so
/// that one run gives both sides of a ratio. Each side first warms up until the JIT has settled (no method compiled
/// for <see cref="SettledFor"/> of wall time, and at least <see cref="WarmupFrames"/> frames: start-up, the first
/// course, the tiering of what runs only now and then), then measures N frames of steady play; the warm-up's own
/// cost is printed apart under <c>warmup_</c>. The baseline runs first, so that its peak working set is not the game's.
/// The bot's turns run on a thread of their own between the frames (<see cref="BenchDriverTurns"/>), so that the
/// frame thread does the game's work alone.
/// </summary>
public static class BenchRun
{
    public const long DefaultFrames = 36_000;
    public const int WarmupFrames = 600;

    /// <summary>A driver's turn longer than this (the bot planning) counts as long for the split of the steady
    /// frames that follow (see <see cref="BenchFigures.SteadyAfterLongTurnTimes"/>): the bot's other turns take
    /// about a microsecond, its plans 0.5 to 3 ms.</summary>
    public const double LongDriverTurnMicros = 100;

    /// <summary>How long the compiled-method count must stay flat for the JIT to count as settled.</summary>
    public static readonly TimeSpan SettledFor = TimeSpan.FromSeconds(2);

    /// <summary>A warm-up that has not settled by then stops anyway (and says so).</summary>
    public static readonly TimeSpan DefaultWarmupLimit = TimeSpan.FromMinutes(2);

    /// <summary>The video phase's warm-up: its frames are paced, and the popup's code was compiled in play already.</summary>
    private static readonly TimeSpan VideoWarmupLimit = TimeSpan.FromSeconds(10);

    /// <param name="requestedFrames">Measured frames after the warm-up; 0 for <see cref="DefaultFrames"/>.</param>
    /// <param name="warmupLimit">The longest warm-up of each side; null for <see cref="DefaultWarmupLimit"/>.</param>
    /// <param name="driverInline">The bot's turns on the frame thread, as before they had a thread of their own
    /// (see <see cref="BenchDriverTurns"/>), to show what its cache traffic did to the frames.</param>
    public static int Run(long requestedFrames, int seed, Func<HeadlessGame> build, TextWriter output, TimeSpan? warmupLimit = null,
        bool driverInline = false)
    {
        long frames = requestedFrames > 0 ? requestedFrames : DefaultFrames;
        TimeSpan limit = warmupLimit ?? DefaultWarmupLimit;
        using var quiet = new QuietConsole();
        var log = new LogWatch();
        Log.AddSink(log);
        try
        {
            double beforeBaselineMs = ProcessFacts.MillisecondsSinceStart();
            var empty = new Scene(new SceneServices { InputSource = new ScriptedInput() });
            BenchFigures baseline = Measure(empty, null, frames, limit, log, null);
            empty.Close();
            baseline.PeakWorkingSetMb = ProcessFacts.PeakWorkingSetMb();

            long buildStart = Stopwatch.GetTimestamp();
            HeadlessGame game = build();
            ServedLaunchAd.Serve(game.World.Services);
            IFrameDriver driver = FrameDrivers.Bot(game.World, game.Input);
            using var turns = driverInline ? BenchDriverTurns.Inline(driver) : BenchDriverTurns.OnOwnThread(driver);
            using var kinds = new BenchFrameKinds(game.World);
            BenchFigures figures = Measure(game.Scene, turns, frames, limit, log, kinds);
            figures.PeakWorkingSetMb = ProcessFacts.PeakWorkingSetMb();
            // What a plain headless start sees: the process up to the bench, then building and the first frame
            // (the baseline's run in between is left out).
            double startToFirstMs = beforeBaselineMs + Stopwatch.GetElapsedTime(buildStart, figures.FirstFrameEnd).TotalMilliseconds;
            // Where the play stood when the measuring ended: with the run starts, the same for the same seed and
            // frames wherever the driver's turns ran.
            float endDistance = DistanceText.Distance(game.World.Camera.Transform.Position.X);
            VideoFigures video = MeasureVideo(game, log, kinds);
            game.Scene.Close();

            BenchFigures.Print(output, "driver", driver.Name);
            BenchFigures.Print(output, "driver_thread", turns.OwnThread ? "own" : "frame");
            BenchFigures.Print(output, "seed", seed);
            BenchFigures.Print(output, "frames", figures.Frames);
            BenchFigures.Print(output, "measured_frames", figures.Times.Count);
            figures.WriteCommon(output, "");
            BenchFigures.Print(output, "start_to_first_frame_ms", startToFirstMs.ToString("F0", CultureInfo.InvariantCulture));
            BenchFigures.Print(output, "run_starts", kinds.RunStarts);
            BenchFigures.Print(output, "end_distance_m", endDistance.ToString("G7", CultureInfo.InvariantCulture));
            figures.WriteGameDetails(output);
            video.Write(output);
            baseline.WriteCommon(output, "baseline_");
            BenchFigures.WriteRatios(output, figures, baseline);
            figures.WriteWarmup(output, "");
            baseline.WriteWarmup(output, "baseline_");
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
        BenchFigures f = Measure(game.Scene, null, VideoFigures.MeasuredFrames, VideoWarmupLimit, log, kinds, pace: true);
        var v = new VideoFigures
        {
            Frames = f.KindFrames[(int)BenchFrameKinds.Kind.Video],
            Bytes = f.KindBytes[(int)BenchFrameKinds.Kind.Video],
            PicturesShown = popup.videoPlayer.FramesShown - shownBefore,
        };
        popup.HideCrossPromotionVideoPopupUI(true);
        return v;
    }

    private static BenchFigures Measure(Scene scene, BenchDriverTurns? turns, long frames, TimeSpan warmupLimit, LogWatch log, BenchFrameKinds? kinds,
        bool pace = false)
    {
        var f = new BenchFigures();
        long allocStart = 0, driverAlloc = 0, wallStart = 0, logStart = 0;
        int gcStart = 0;
        long frame = 0;
        long warmupStart = Stopwatch.GetTimestamp();
        long warmupAllocStart = GC.GetAllocatedBytesForCurrentThread();
        long jitCount = JitInfo.GetCompiledMethodCount();
        long jitChanged = warmupStart;
        long jitAtStart = jitCount;
        bool warming = true;
        long measuredFrom = long.MaxValue;
        long lateFrom = long.MaxValue;
        double lastTurnMicros = 0;
        while ((warming || frame < measuredFrom + frames - 1) && !scene.App.IsQuitRequested)
        {
            frame++;
            if (warming && frame % 100 == 0)
            {
                long now = Stopwatch.GetTimestamp();
                long count = JitInfo.GetCompiledMethodCount();
                if (count != jitCount)
                {
                    jitCount = count;
                    jitChanged = now;
                }
                bool settled = frame >= WarmupFrames && Stopwatch.GetElapsedTime(jitChanged, now) >= SettledFor;
                if (settled || Stopwatch.GetElapsedTime(warmupStart, now) >= warmupLimit)
                {
                    warming = false;
                    f.WarmupSettled = settled;
                    f.WarmupFrames = frame;
                    f.WarmupSeconds = Stopwatch.GetElapsedTime(warmupStart, now).TotalSeconds;
                    f.WarmupAllocBytes = GC.GetAllocatedBytesForCurrentThread() - warmupAllocStart;
                    f.WarmupJitMethods = count - jitAtStart;
                    jitAtStart = count;
                    measuredFrom = frame + 1;
                    // Pools and lists grow to their working size in the first minutes of play; the second half
                    // shows what steady play costs once they have.
                    lateFrom = measuredFrom + frames / 2;
                    gcStart = GC.CollectionCount(0);
                    logStart = log.Lines;
                    wallStart = Stopwatch.GetTimestamp();
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                }
            }
            bool measured = frame >= measuredFrom;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.Step();
            long t1 = Stopwatch.GetTimestamp();
            if (frame == 1)
            {
                f.FirstFrameEnd = t1;
            }
            double micros = (t1 - t0) * 1_000_000.0 / Stopwatch.Frequency;
            (measured ? f.Times : f.WarmupTimes).Add(micros);
            long turnTicks = 0, turnBytes = 0;
            if (turns != null)
            {
                turns.Run();
                turnTicks = turns.LastTurnTicks;
                turnBytes = turns.LastTurnBytes;
            }
            long t2 = Stopwatch.GetTimestamp();
            if (pace)
            {
                Thread.Sleep(1);
            }
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            // A frame's bytes by kind hold its driver's turn too, wherever that ran.
            long frameAndTurnBytes = a2 - a0 + (turns is { OwnThread: true } ? turnBytes : 0);
            if (measured)
            {
                driverAlloc += turnBytes;
                f.DriverTicks += turnTicks;
                f.DriverWaitTicks += t2 - t1;
            }
            if (kinds != null)
            {
                BenchFrameKinds.Kind kind = kinds.Classify();
                if (measured)
                {
                    f.KindFrames[(int)kind]++;
                    if (kind == BenchFrameKinds.Kind.Steady)
                    {
                        f.SteadyTimes.Add(micros);
                        (lastTurnMicros > LongDriverTurnMicros ? f.SteadyAfterLongTurnTimes : f.SteadyAfterShortTurnTimes).Add(micros);
                    }
                    f.KindBytes[(int)kind] += frameAndTurnBytes;
                    if (kind == BenchFrameKinds.Kind.Steady && frame >= lateFrom)
                    {
                        f.LateSteadyFrames++;
                        f.LateSteadyBytes += frameAndTurnBytes;
                    }
                }
            }
            lastTurnMicros = turnTicks * 1_000_000.0 / Stopwatch.Frequency;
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
            f.MeasuredJitMethods = JitInfo.GetCompiledMethodCount() - jitAtStart;
        }
        return f;
    }
}
