using System.Diagnostics;
using Valtorin.Autoplay;
using Valtorin.Engine.App;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Hosting;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Settings;
using Valtorin.Platform.Diagnostics;

namespace Valtorin.Platform;

/// <summary>The game without a window: the same scene and frames, as fast as the machine allows; or, with
/// <c>--bench</c> and <c>--soak</c>, measured and checked.</summary>
public static class HeadlessSession
{
    /// <summary>How long a session's end waits for the services' work under way: the remote fetch's own limit.</summary>
    public static readonly TimeSpan ServiceWorkLimit = DesktopRemoteConfig.TimeLimit + TimeSpan.FromSeconds(1);

    /// <summary><paramref name="services"/> serve the game that is played; the bench and the soak build theirs
    /// with the scripted fakes, so that they measure and check the same game every time.</summary>
    public static int Run(CommandLine cl, SettingsStore settings, AssetCatalog assets, Application app, ServiceSet services, Stopwatch startClock)
    {
        HeadlessGame Measured() => HeadlessGame.Build(settings, assets, app, cl.Host.Seed, ServiceSet.Offline());
        if (cl.Bench)
        {
            return BenchRun.Run(cl.Host.Frames, cl.Host.Seed, Measured, Console.Out);
        }
        if (cl.Soak)
        {
            return SoakRun.Run(cl.Host.Frames, cl.Host.Seed, Measured, Console.Out);
        }
        if (cl.CourseReport)
        {
            return CourseReport.Run(cl, settings, assets, app, Console.Out);
        }
        // The first run is rehearsed before the game that counts is built: building seeds settings, and the takes must
        // start from the same settings as that game. (The start-up line below then includes the rehearsal's time.)
        // A bot given press options (a person's timing, or exact presses as zeros) does not rehearse: it plays once.
        PersonTiming timing = Timing(cl);
        JumpScript? rehearsed = cl.Autoplay && !cl.PressTimingGiven ? RehearsedAutoplay.Rehearse(settings, assets, app, cl.Host.Seed, cl.Host.Frames) : null;
        HeadlessGame game = HeadlessGame.Build(settings, assets, app, cl.Host.Seed, services);
        var host = new HeadlessHost(game.Scene);
        double launcherMs = startClock.Elapsed.TotalMilliseconds;
        double processMs = ProcessFacts.MillisecondsSinceStart();
        // With --autoplay the bot plays between frames, as it does in the window.
        // Without --frames an autoplayed session ends with its first run, when the end menu opens.
        IFrameDriver? bot = cl.Autoplay ? FrameDrivers.Bot(game.World, game.Input, rehearsed, timing) : null;
        using AutoplaySummary? summary = cl.Autoplay ? new AutoplaySummary(game.World) : null;
        host.Run(cl.Host.Frames, TestFault.Wrap(bot == null ? null : _ =>
        {
            summary!.RecordFrame();
            if (cl.Host.Frames == 0 && summary.RunEnded)
            {
                return false;
            }
            bot.AfterFrame();
            return true;
        }));
        // Frames here outpace real time (600 pass in a fraction of a second), so work the services started at launch,
        // such as the first remote fetch, gets its time to end and deliver before the session closes, within the limit.
        if (!game.Scene.FinishBackgroundWork(ServiceWorkLimit))
        {
            Log.Info($"headless: service work still under way after {ServiceWorkLimit.TotalSeconds:0} s is left unfinished");
        }
        double first = host.FirstFrameTime.TotalMilliseconds;
        Log.Info($"headless: first frame {processMs + first:F0} ms after the process started, {launcherMs + first:F0} ms after "
            + $"the launcher started (frame itself {first:F1} ms)");
        if (summary != null)
        {
            Console.Out.WriteLine(summary.Line());
        }
        game.Scene.Close();
        return 0;
    }

    /// <summary>The bot's press timing from the options (exact when none is given).</summary>
    public static PersonTiming Timing(CommandLine cl) =>
        cl.PressJitterMs == null && cl.PressLeadMs == null && cl.PressMissRate == null
            ? PersonTiming.Exact
            : new PersonTiming(cl.PressJitterMs ?? 0f, cl.PressLeadMs ?? 0f, cl.PressMissRate ?? 0f, cl.Host.Seed);
}
