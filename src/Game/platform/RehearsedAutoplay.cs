using Valtorin.Autoplay;
using Valtorin.Engine.App;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Settings;
using Valtorin.Platform.Diagnostics;

namespace Valtorin.Platform;

/// <summary>
/// Headless autoplay rehearses its first run before playing it: the same game is built afresh for each take, on a
/// copy of the settings in memory (nothing a take does reaches the data folder or the log), and the bot of the run
/// that counts then follows the best take's jumps and plans by itself beyond them.
/// </summary>
public static class RehearsedAutoplay
{
    /// <summary>How far the rehearsal takes the run, in distance (camera x).</summary>
    public const float GoalDistance = 1000f;

    /// <summary>Frames a take may last when no frame limit is given: well past the goal at the walking pace.</summary>
    public const long DefaultMaxFrames = 60_000;

    public static JumpScript Rehearse(SettingsStore settings, AssetCatalog assets, Application app, int seed, long frameLimit)
    {
        Log.Info($"autoplay: rehearsing the first run up to {GoalDistance:F0} m or the frame limit before it starts");
        SettingsSnapshot start = settings.Snapshot();
        RehearsalStage Stage()
        {
            var copy = new SettingsStore(null);
            copy.Restore(start);
            HeadlessGame g = HeadlessGame.Build(copy, assets, new Application(app.DataPath, new RecordingUrlOpener(), statePath: app.StatePath, cachePath: app.CachePath),
                seed, ServiceSet.Offline());
            return new RehearsalStage(g.World, new Autoplayer(g.World, g.Input), g.Scene.Close);
        }
        var rehearsal = new Rehearsal(Stage, w => w.Camera.Transform.Position.X >= GoalDistance,
            frameLimit > 0 ? frameLimit : DefaultMaxFrames);
        RehearsalTake best;
        var silent = new SilentLog();
        using (silent)
        {
            best = rehearsal.Run();
        }
        if (silent.Problems > 0)
        {
            Log.Warning($"autoplay: the rehearsal's takes wrote {silent.Problems} warning or error lines; the first: {silent.FirstProblem}");
        }
        Log.Info($"autoplay: rehearsed in {rehearsal.Takes} takes, {rehearsal.Mended} failures mended; the best take "
            + $"{Describe(best.Outcome)} at frame {best.FailFrame}");
        return Rehearsal.ScriptOf(best);
    }

    private static string Describe(RehearsalOutcome o) => o switch
    {
        RehearsalOutcome.Passed => $"reached {GoalDistance:F0} m",
        RehearsalOutcome.OutOfFrames => "ran to the frame limit",
        RehearsalOutcome.Died => "died",
        _ => "stood still",
    };
}
