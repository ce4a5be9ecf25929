using System.Diagnostics;
using Valtorin.Engine.App;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Core;
using Valtorin.Engine.Hosting;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Settings;
using Valtorin.Scenes;

namespace Valtorin.Platform;

/// <summary>The game without a window: the same scene and frames, as fast as the machine allows.</summary>
public static class HeadlessSession
{
    public static int Run(CommandLine cl, SettingsStore settings, AssetCatalog assets, Application app, Stopwatch startClock)
    {
        var scene = new Scene(new SceneServices { Settings = settings, Assets = assets, App = app, Seed = cl.Host.Seed });
        GameSceneBuilder.Build(scene);
        var host = new HeadlessHost(scene);
        host.Run(cl.Host.Frames);
        Log.Info($"headless: first frame {startClock.Elapsed.TotalMilliseconds:F0} ms after start (frame itself {host.FirstFrameTime.TotalMilliseconds:F1} ms)");
        scene.Close();
        return 0;
    }
}
