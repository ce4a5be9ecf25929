using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Settings;

namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// The headless benchmark: the game, and the same frame loop over an empty scene as the baseline, so that one run
/// gives both sides of a ratio. The baseline warms up until the JIT has settled (no method compiled for
/// <see cref="SettledFor"/> of wall time, and at least <see cref="WarmupFrames"/> frames), then measures N frames.
/// The game goes in two games of the same seed and settings. The first is played by the live bot and recorded
/// (<see cref="BenchRecording"/>): a lead-in and then N frames, and on until the JIT has settled if that comes later
/// (start-up, the first course, the tiering of what runs only now and then; those frames' cost is printed apart
/// under <c>warmup_</c>). The second, fresh, is fed that recording frame for frame: the lead-in unmeasured, then a
/// wait between two frames for the JIT to finish what the second building woke, then the N measured frames. The bot
/// is a harness: a player's frames never follow a planner's search, and the recording makes every run of a build
/// measure the same play, the same frames of the same runs. The replay must match the recording frame for frame;
/// the bench fails when it does not. The baseline runs first, so that its peak working set is not the game's.
/// </summary>
public static class BenchRun
{
    public const long DefaultFrames = 36_000;
    public const int WarmupFrames = 600;

    /// <summary>Frames of the recorded play before the measured ones: ten minutes of game time, so that the
    /// measured stretch is play well under way (past the start-up, the pools grown, most blocks shown once), as
    /// measuring after the warm-up of one game was.</summary>
    public const long DefaultLeadIn = 36_000;

    /// <summary>A live bot's turn longer than this is a plan (its other turns take about a microsecond, its plans
    /// 0.5 to 3 ms); the replay's steady frames are split by whether the recorded bot planned before them (see
    /// <see cref="BenchFigures.SteadyAfterLongTurnTimes"/>).</summary>
    public const double LongDriverTurnMicros = 100;

    /// <summary>How long the compiled-method count must stay flat for the JIT to count as settled.</summary>
    public static readonly TimeSpan SettledFor = TimeSpan.FromSeconds(2);

    /// <summary>A warm-up that has not settled by then stops anyway (and says so).</summary>
    public static readonly TimeSpan DefaultWarmupLimit = TimeSpan.FromMinutes(2);

    /// <summary>After the lead-in, the wait for the JIT (see <see cref="BenchWarmup.WaitForJit"/>).</summary>
    private static readonly TimeSpan JitFlatBeforeMeasuring = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan JitWaitLimit = TimeSpan.FromSeconds(10);

    /// <summary>The video phase's warm-up: its frames are paced, and the popup's code was compiled in play already.</summary>
    private static readonly TimeSpan VideoWarmupLimit = TimeSpan.FromSeconds(10);

    /// <param name="requestedFrames">Measured frames after the warm-up; 0 for <see cref="DefaultFrames"/>.</param>
    /// <param name="build">Builds a fresh game; every game it builds must read the same settings store (or its
    /// file), which the bench puts back to one set of values before the recorded and the replayed game.</param>
    /// <param name="warmupLimit">The longest warm-up of each side; null for <see cref="DefaultWarmupLimit"/>.</param>
    /// <param name="leadIn">Frames replayed before the measured ones; null for <see cref="DefaultLeadIn"/>.</param>
    public static int Run(long requestedFrames, int seed, Func<HeadlessGame> build, TextWriter output, TimeSpan? warmupLimit = null,
        long? leadIn = null)
    {
        long frames = requestedFrames > 0 ? requestedFrames : DefaultFrames;
        long lead = leadIn ?? DefaultLeadIn;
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

            // The recorded and the replayed game start from the same settings: those of the data folder now, read
            // before the first frame (building writes none; the first frame's creation steps are the first to).
            long buildStart = Stopwatch.GetTimestamp();
            HeadlessGame played = Fresh(build);
            SettingsStore settings = played.Scene.Settings;
            SettingsSnapshot start = settings.Snapshot();
            var warmup = new BenchFigures();
            BenchRecording recording = BenchRecording.Record(played, lead + frames, lead + 1, limit, warmup);
            played.Scene.Close();
            // What a plain headless start sees: the process up to the bench, then building and the first frame
            // (the baseline's run in between is left out).
            double startToFirstMs = beforeBaselineMs + Stopwatch.GetElapsedTime(buildStart, warmup.FirstFrameEnd).TotalMilliseconds;

            HeadlessGame game = FromSettings(build, settings, start);
            // The recorded game is garbage now: collected here, not in a measured frame.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            BenchRecording.Replay replay = recording.NewReplay();
            IFrameDriver driver = FrameDrivers.Bot(game.World, game.Input, recording.Script, pressLog: replay.Presses);
            BenchFigures figures;
            float endDistance;
            VideoFigures video;
            using (var kinds = new BenchFrameKinds(game.World))
            {
                figures = Measure(game.Scene, driver, frames, null, log, kinds, leadIn: lead,
                    jitWaitLimit: limit < JitWaitLimit ? limit : JitWaitLimit, replay: (recording, replay, game.World));
                figures.RunStarts = kinds.RunStarts;
                figures.Deaths = kinds.Deaths;
                figures.PeakWorkingSetMb = ProcessFacts.PeakWorkingSetMb();
                // Where the play stood when the measuring ended, before the video phase plays on.
                endDistance = DistanceText.Distance(game.World.Camera.Transform.Position.X);
                video = MeasureVideo(game, log, kinds);
            }
            figures.CopyWarmup(warmup);
            long mismatch = replay.FirstMismatch(figures.Frames);
            game.Scene.Close();

            BenchFigures.Print(output, "driver", driver.Name);
            // The replay's turns are the frame thread's, as in the game's own loop: they plan nothing and read little.
            BenchFigures.Print(output, "driver_thread", "frame");
            BenchFigures.Print(output, "seed", seed);
            BenchFigures.Print(output, "frames", figures.Frames);
            BenchFigures.Print(output, "measured_frames", figures.Times.Count);
            BenchFigures.Print(output, "lead_in_frames", lead);
            figures.WriteCommon(output, "");
            BenchFigures.Print(output, "start_to_first_frame_ms", startToFirstMs.ToString("F0", CultureInfo.InvariantCulture));
            BenchFigures.Print(output, "run_starts", figures.RunStarts);
            BenchFigures.Print(output, "deaths", figures.Deaths);
            BenchFigures.Print(output, "end_distance_m", Metres(endDistance));
            BenchFigures.Print(output, "recorded_run_starts", recording.RunStarts);
            BenchFigures.Print(output, "recorded_deaths", recording.Deaths);
            BenchFigures.Print(output, "recorded_end_distance_m", Metres(recording.EndDistance));
            BenchFigures.Print(output, "replay_matches", mismatch == 0 ? 1 : 0);
            BenchFigures.Print(output, "replay_first_mismatch_frame", mismatch);
            // The same frames of play timed in the recording, the live bot's turns between them: against the
            // replay's, what the bot's planning costs the frames that follow it.
            BenchFigures.Print(output, "recorded_steady_us_per_frame_p50", BenchFigures.F1(recording.SteadyTimes.Percentile(50)));
            BenchFigures.Print(output, "recorded_steady_us_per_frame_p99", BenchFigures.F1(recording.SteadyTimes.Percentile(99)));
            BenchFigures.Print(output, "recording_seconds", BenchFigures.F1(recording.Seconds));
            BenchFigures.Print(output, "recording_driver_us_per_frame_mean",
                BenchFigures.F1(recording.DriverTicks * 1_000_000.0 / Stopwatch.Frequency / Math.Max(1, recording.Frames)));
            figures.WriteGameDetails(output);
            video.Write(output);
            baseline.WriteCommon(output, "baseline_");
            BenchFigures.WriteRatios(output, figures, baseline);
            figures.WriteWarmup(output, "");
            baseline.WriteWarmup(output, "baseline_");
            output.Flush();
            if (mismatch != 0)
            {
                Console.Error.WriteLine($"bench: the replay left the recorded play at frame {mismatch}: the figures are not of the recorded play");
                return 1;
            }
            return 0;
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    private static string Metres(float distance) => distance.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>A fresh game meeting the ads a player meets.</summary>
    private static HeadlessGame Fresh(Func<HeadlessGame> build)
    {
        HeadlessGame game = build();
        ServedLaunchAd.Serve(game.World.Services);
        return game;
    }

    /// <summary>A fresh game on <paramref name="start"/>'s settings, put back in the store and its file first (a
    /// builder may read either).</summary>
    private static HeadlessGame FromSettings(Func<HeadlessGame> build, SettingsStore settings, SettingsSnapshot start)
    {
        settings.Restore(start);
        settings.Flush();
        return Fresh(build);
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

    /// <summary>The frame loop: with <paramref name="warmupLimit"/>, frames until the JIT settles first, otherwise
    /// <paramref name="leadIn"/> frames first; then <paramref name="frames"/> measured frames. Only
    /// <see cref="Scene.Step"/> is timed. With <paramref name="replay"/>, the player's place after each frame is kept
    /// for the comparison with the recording, and the steady frames are split by the recording.</summary>
    private static BenchFigures Measure(Scene scene, IFrameDriver? driver, long frames, TimeSpan? warmupLimit, LogWatch log,
        BenchFrameKinds? kinds, bool pace = false, long leadIn = 0, TimeSpan jitWaitLimit = default,
        (BenchRecording Of, BenchRecording.Replay Seen, Scenes.GameWorld World)? replay = null)
    {
        var f = new BenchFigures();
        long allocStart = 0, driverAlloc = 0, wallStart = 0, logStart = 0, jitStart = 0;
        int gcStart = 0;
        long frame = 0;
        long lastStepEnd = 0;
        BenchWarmup? warmup = warmupLimit is { } limit ? new BenchWarmup(limit) : null;
        long measuredFrom = warmup == null ? leadIn + 1 : long.MaxValue;
        long lateFrom = long.MaxValue;
        while ((warmup is { Over: false } || frame < measuredFrom + frames - 1) && !scene.App.IsQuitRequested)
        {
            frame++;
            if (warmup != null && warmup.EndsAt(frame, f))
            {
                measuredFrom = frame + 1;
            }
            if (frame == measuredFrom)
            {
                if (warmup == null && leadIn > 0)
                {
                    f.JitWaitSeconds = BenchWarmup.WaitForJit(JitFlatBeforeMeasuring, jitWaitLimit).TotalSeconds;
                }
                // Pools and lists grow to their working size in the first minutes of play; the second half
                // shows what steady play costs once they have.
                lateFrom = measuredFrom + frames / 2;
                gcStart = GC.CollectionCount(0);
                logStart = log.Lines;
                jitStart = JitInfo.GetCompiledMethodCount();
                wallStart = Stopwatch.GetTimestamp();
                allocStart = GC.GetAllocatedBytesForCurrentThread();
            }
            bool measured = frame >= measuredFrom;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            if (measured && frame > measuredFrom)
            {
                f.BetweenFramesTicks += t0 - lastStepEnd;
            }
            scene.Step();
            long t1 = Stopwatch.GetTimestamp();
            lastStepEnd = t1;
            if (frame == 1)
            {
                f.FirstFrameEnd = t1;
            }
            double micros = (t1 - t0) * 1_000_000.0 / Stopwatch.Frequency;
            if (measured)
            {
                f.Times.Add(micros);
            }
            else if (warmup != null)
            {
                f.WarmupTimes.Add(micros);
            }
            replay?.Seen.AfterFrame(frame - 1, replay.Value.World);
            long turnTicks = 0, turnBytes = 0;
            if (driver != null)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long d0 = Stopwatch.GetTimestamp();
                driver.AfterFrame();
                turnTicks = Stopwatch.GetTimestamp() - d0;
                turnBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            if (pace)
            {
                Thread.Sleep(1);
            }
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            // A frame's bytes by kind hold its driver's turn too.
            long frameAndTurnBytes = a2 - a0;
            if (measured)
            {
                driverAlloc += turnBytes;
                f.DriverTicks += turnTicks;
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
                        if (replay != null)
                        {
                            (replay.Value.Of.AfterPlan(frame - 1) ? f.SteadyAfterLongTurnTimes : f.SteadyAfterShortTurnTimes).Add(micros);
                        }
                    }
                    f.KindBytes[(int)kind] += frameAndTurnBytes;
                    if (kind == BenchFrameKinds.Kind.Steady && frame >= lateFrom)
                    {
                        f.LateSteadyFrames++;
                        f.LateSteadyBytes += frameAndTurnBytes;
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
            f.MeasuredJitMethods = JitInfo.GetCompiledMethodCount() - jitStart;
        }
        return f;
    }
}
