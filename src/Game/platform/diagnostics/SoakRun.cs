using System.Diagnostics;
using System.Globalization;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;

namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// The soak: one long game, played in turns by the bot and by the random driver in its chaos style (segments of
/// one to ten minutes of game time, drawn from the seed), with <see cref="SoakChecks"/> after every frame. It stops
/// at the first broken invariant with a report (frame, seed, driver, invariant, values) and exit code 1; otherwise
/// it prints one summary line and returns 0. Every ten minutes of game time it takes a checkpoint (managed heap
/// after a full collection, objects, components, running sequences); the heap and those counts must not grow.
/// </summary>
public static class SoakRun
{
    public const long DefaultFrames = 648_000;
    public const int CheckpointFrames = 36_000;

    /// <summary>Growth of the managed heap from the first checkpoint to the last that counts as a leak.</summary>
    public const long HeapGrowthLimitBytes = 4L * 1024 * 1024;

    /// <summary>Error lines the soak accepts: only the app-open ad's two outcomes a player meets when the window is
    /// restored at a bad moment (the end menu's interstitial released the held ad during the second before it
    /// shows, or is itself still on screen). Every other error line means a fault.</summary>
    public static readonly string[] ExpectedErrors =
    {
        "App open ad is not ready yet.",
        "App open ad failed to open full screen content with error : *",
    };

    /// <summary>Runs the soak. A turn of one driver lasts from <paramref name="minTurn"/> to <paramref name="maxTurn"/>
    /// frames (one to ten minutes of game time unless a test asks for shorter).</summary>
    public static int Run(long requestedFrames, int seed, Func<HeadlessGame> build, TextWriter output, int minTurn = 3_600, int maxTurn = 36_000)
    {
        long frames = requestedFrames > 0 ? requestedFrames : DefaultFrames;
        using var quiet = new QuietConsole();
        var log = new LogWatch(ExpectedErrors);
        Log.AddSink(log);
        try
        {
            var clock = Stopwatch.StartNew();
            HeadlessGame game = build();
            ServedLaunchAd.Serve(game.World.Services);
            using var checks = new SoakChecks(game.World, log);
            var chaos = new RandomDriver(game.World, game.Input, seed, RandomDriver.Style.Chaos);
            IFrameDriver bot = FrameDrivers.Bot(game.World, game.Input);
            var turns = new Random(seed);
            IFrameDriver driver = bot;
            long botFrames = 0, chaosFrames = 0;
            long turnEnds = NextTurn(turns, 0, minTurn, maxTurn);
            var memory = new SoakMemory();
            memory.Start(game.Scene);
            string? broken = null;
            long frame = 0;
            while (frame < frames && broken == null)
            {
                frame++;
                try
                {
                    game.Scene.Step();
                    broken = checks.Check();
                    if (broken == null)
                    {
                        driver.AfterFrame();
                    }
                }
                catch (Exception e)
                {
                    broken = "no exception: " + e;
                }
                if (driver == bot)
                {
                    botFrames++;
                }
                else
                {
                    chaosFrames++;
                }
                if (frame == turnEnds)
                {
                    driver.Release();
                    driver = driver == bot ? chaos : bot;
                    turnEnds = NextTurn(turns, frame, minTurn, maxTurn);
                }
                if (frame % CheckpointFrames == 0 && broken == null)
                {
                    broken = memory.Checkpoint(game.Scene);
                }
                if (broken == null && game.Scene.App.IsQuitRequested)
                {
                    broken = "the game keeps running: it asked to quit";
                }
            }
            if (broken != null)
            {
                output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "soak: FAILED at frame {0} (game clock {1}), seed {2}, driver {3}: {4}",
                    frame, Clock(frame), seed, driver.Name, broken));
                output.Flush();
                game.Scene.Close();
                return 1;
            }
            memory.End(game.Scene);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "soak: ok: {0} frames ({1} of game time), seed {2}, {3:F1} s wall; {4} {5} frames, random-chaos {6} frames; "
                + "{7} run starts, {8} revives, farthest {9}; chaos: {10} taps, {11} keys, {12} presses, {13} notifications, {19} minimises; "
                + "log: {14} info, {15} warnings, {16} errors ({17} expected); {18}",
                frame, Clock(frame), seed, clock.Elapsed.TotalSeconds, bot.Name, botFrames, chaosFrames,
                checks.Restarts, checks.Revives, DistanceText.Format(DistanceText.Distance(checks.FarthestX)),
                chaos.Taps, chaos.Keys, chaos.Presses, chaos.Notifications,
                log.Infos, log.Warnings, log.Errors, log.ExpectedErrors, memory.Summary(), chaos.Minimises));
            output.Flush();
            game.Scene.Close();
            return 0;
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    private static long NextTurn(Random turns, long frame, int min, int max) => frame + turns.Next(min, max);

    private static string Clock(long frame)
    {
        var t = TimeSpan.FromSeconds(frame / 60.0);
        return ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + t.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture);
    }
}
