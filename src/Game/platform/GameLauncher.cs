using System.Diagnostics;
using Valtorin.Engine.App;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;
using Valtorin.Engine.Hosting;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Settings;
using Valtorin.Scenes;

namespace Valtorin.Platform;

/// <summary>Puts the program together: folders, log, settings, assets, the scene, and the host that runs it.</summary>
public static class GameLauncher
{
    public const string AppFolderName = "valtorin-hop";

    public static int Run(CommandLine cl)
    {
        var startClock = Stopwatch.StartNew();
        DataFolders folders = DataFolders.Resolve(cl.Host.DataDir, AppFolderName);
        Directory.CreateDirectory(folders.DataPath);
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            file = new FileLogSink(Path.Combine(folders.LogPath, "game.log"));
            Log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file in {folders.LogPath}: {e.Message}");
        }
        var app = new Application(folders.DataPath, cl.Host.Headless ? new RecordingUrlOpener() : new SystemUrlOpener());
        if (cl.ShowVersion)
        {
            Console.Out.WriteLine($"{app.ProductName} {app.Version}");
            return 0;
        }
        Log.Info($"{app.ProductName} {app.Version} starting; data in {folders.DataPath}");
        var settings = new SettingsStore(Path.Combine(folders.DataPath, "settings.json"));
        var assets = new AssetCatalog(Path.Combine(AppContext.BaseDirectory, "Assets"));
        GameAssets.RegisterLoaders(assets);
        // Whatever happens to the process, what the player did is written out.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => settings.Flush();
        int code;
        try
        {
            code = cl.Host.Headless ? HeadlessSession.Run(cl, settings, assets, app, startClock) : RunWindow(cl, settings, assets, app);
        }
        finally
        {
            settings.Flush();
            file?.Dispose();
            Log.RemoveSink(console);
            if (file != null)
            {
                Log.RemoveSink(file);
            }
        }
        return code;
    }

    private static int RunWindow(CommandLine cl, SettingsStore settings, AssetCatalog assets, Application app)
    {
        var input = new WindowInputSource();
        IAudioBackend audio = AudioBackends.CreateForWindow(cl.Host.NoAudio);
        var scene = new Scene(new SceneServices { Settings = settings, Assets = assets, App = app, Seed = cl.Host.Seed, Audio = audio, InputSource = input });
        GameSceneBuilder.Build(scene);
        (string? font, string? bold) = WindowFonts.Find(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"));
        using var host = new WindowHost(scene, cl.Host, input, font, bold);
        return host.RunUntilQuit();
    }
}
