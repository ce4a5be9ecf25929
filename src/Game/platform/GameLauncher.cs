using System.Diagnostics;
using System.Globalization;
using Valtorin.Autoplay;
using Valtorin.Engine.App;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;
using Valtorin.Engine.Hosting;
using Valtorin.Engine.Input;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Settings;
using Valtorin.Platform.Diagnostics;
using Valtorin.Scenes;

namespace Valtorin.Platform;

/// <summary>Puts the program together: folders, log, settings, assets, the scene, and the host that runs it.</summary>
public static class GameLauncher
{
    public const string AppFolderName = "valtorin-hop";

    /// <summary>The application's icon, under Assets: the first character's portrait (tools/IconGen makes the package's
    /// icon files from it too).</summary>
    public const string IconArt = "Art/Characters/01_Fox/icon.svg";

    /// <summary>The exit code of a copy of the game turned away because another copy uses its data folder.</summary>
    public const int DataFolderInUseExitCode = 3;

    public static int Run(CommandLine cl)
    {
        if (cl.ShowVersion)
        {
            // Before any folder or log file: asking the version leaves nothing behind.
            var about = new Application();
            Console.Out.WriteLine($"{about.ProductName} {about.Version}");
            return 0;
        }
        if (cl.Host.Headless)
        {
            return RunSession(cl, window: null);
        }
        // The window first: MonoGame's start (SDL and its first, hidden window) needs nothing of the session and is
        // much of an empty window's start, so the session's own start (folders, log, settings, services, the scene's
        // building) runs on a worker beside it. SDL reads the window's class name once, when its video starts.
        WindowHost.UseAppId(AppFolderName);
        return WindowFirst<WindowHost>.Run(() => new WindowHost(unthrottled: cl.Bench && !cl.Paced), window => RunSession(cl, window));
    }

    /// <summary>The session: on this thread headless; on a worker beside the window's making otherwise, the window
    /// itself run on the main thread through <paramref name="window"/>.</summary>
    private static int RunSession(CommandLine cl, WindowFirst<WindowHost>? window)
    {
        var startClock = Stopwatch.StartNew();
        DataFolders folders = DataFolders.Resolve(cl.Host.DataDir, AppFolderName);
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        bool dataFolderUsable = TryCreateDataFolder(folders.DataPath);
        // Taken before the log file opens: the other copy writes that file too.
        using DataFolderLock? folderLock = dataFolderUsable && !cl.ShowVersion ? DataFolderLock.TryTake(folders.DataPath) : null;
        if (dataFolderUsable && !cl.ShowVersion && folderLock == null)
        {
            Log.Error($"Another copy of the game already uses the data folder {folders.DataPath}; close it first, or give this one "
                + "its own folder with --data-dir.");
            Log.RemoveSink(console);
            return DataFolderInUseExitCode;
        }
        // The window's sound device opens beside the rest of the start (a device takes tens of milliseconds to open),
        // as soon as this copy is known to be the only one on its folder; the parser's or the hashing's start-up too
        // (a hundred milliseconds and more for the parser's).
        Task<IAudioBackend>? opening = null;
        if (window != null)
        {
            opening = Task.Run(() => AudioBackends.CreateForWindow(cl.Host.NoAudio));
            cl.Host.RasterCacheDir = Path.Combine(folders.CachePath, "rasters");
            WindowHost.StartEarly(cl.Host.RasterCacheDir);
        }
        FileLogSink? file = null;
        // A log folder inside an unusable data folder cannot work either, and the error line above says why.
        if (dataFolderUsable || !IsInside(folders.LogPath, folders.DataPath))
        {
            try
            {
                file = new FileLogSink(Path.Combine(folders.LogPath, "game.log"));
                Log.AddSink(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"No log file in {folders.LogPath}: {e.Message}");
            }
        }
        var app = new Application(folders.DataPath, cl.Host.Headless ? new RecordingUrlOpener() : new StoreLinkOpener(new SystemUrlOpener(), new DesktopSchemeHandlers(), cl.WebStore),
            statePath: folders.LogPath, cachePath: folders.CachePath);
        Log.Info($"{app.ProductName} {app.Version} starting; data in {folders.DataPath}");
        var settings = new SettingsStore(dataFolderUsable ? Path.Combine(folders.DataPath, "settings.json") : null);
        var assets = new AssetCatalog(Path.Combine(AppContext.BaseDirectory, "Assets"));
        GameAssets.RegisterLoaders(assets);
        if (!cl.Host.Headless)
        {
            // The window's scene is built while MonoGame makes the window; the pictures and sounds it reads are
            // loaded side by side meanwhile, from here on, rather than one by one by the building.
            _ = assets.LoadAhead(GameAssets.PictureAndSoundFolders, GameAssets.PictureAndSoundSuffixes);
        }
        // Whatever happens to the process, what the player did is written out.
        EventHandler flushOnExit = (_, _) => settings.Flush();
        AppDomain.CurrentDomain.ProcessExit += flushOnExit;
        // A logout, a `kill` or Ctrl+C ends the game as its own quit does: the frame loop stops and the settings are
        // flushed on the way out. A second signal is not held back, so a game that hangs can still be stopped.
        using QuitOnSignal quitOnSignal = new(app);
        // The real clients serve real runs only: what is measured or checked runs on the scripted ones, every time alike,
        // and so does a run the bot rehearses first: its takes (scripted too) must meet the start-up (the dialogs, the
        // launch ad) on the very frames the run meets it, or the rehearsed jumps land on another course.
        bool rehearsed = cl.Autoplay && !cl.Bench && (cl.Host.Headless || cl.Host.Frames > 0);
        bool scripted = cl.Bench || cl.Soak || rehearsed;
        using ServiceSet services = scripted
            ? ServiceSet.Offline()
            : ServiceSet.Desktop(cl.RemoteConfigUrl ?? settings.GetString(DesktopRemoteConfig.AddressSetting), folders.DataPath,
                adsHost: cl.AdsHost, stateFolder: folders.LogPath,
                promotionHost: cl.PromoHost ?? settings.GetString(DesktopPromotionClient.HostSetting));
        if (!scripted && dataFolderUsable)
        {
            services.UseDesktopConsent(folders.DataPath, cl.ConsentInsideEea);
        }
        int code;
        // What escapes the frame loop (the engine already catches each component's faults) or ends a worker thread is
        // reported once, with the settings flushed, and ends the game with CrashGuard.ExitCode.
        using var crashes = new CrashGuard(app, settings.Flush, Console.Error);
        try
        {
            code = cl.Host.Headless
                ? HeadlessSession.Run(cl, settings, assets, app, services, startClock)
                : RunWindow(cl, settings, assets, app, services, folders, window!, opening!);
        }
        catch (Exception e)
        {
            code = crashes.Report(e, "frame loop");
        }
        finally
        {
            // The session is over and flushed here; a handler left behind would write into the folder again at exit.
            AppDomain.CurrentDomain.ProcessExit -= flushOnExit;
            settings.Flush();
            Log.RemoveSink(console);
            if (file != null)
            {
                // Off the log first: a line written by another thread meanwhile must not meet a closed file.
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
        return code;
    }

    /// <summary>Creates the data folder; when that is impossible (its parent is a file, no permission) says so
    /// once, and the session keeps its settings in memory.</summary>
    private static bool TryCreateDataFolder(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The data folder {path} cannot be used ({e.Message}); this session keeps its settings in memory and saves nothing.");
            return false;
        }
    }

    private static bool IsInside(string path, string folder)
    {
        string rel = Path.GetRelativePath(folder, path);
        return rel == "." || (!rel.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(rel));
    }

    private static int RunWindow(CommandLine cl, SettingsStore settings, AssetCatalog assets, Application app, ServiceSet services,
        DataFolders folders, WindowFirst<WindowHost> window, Task<IAudioBackend> opening)
    {
        var input = new WindowInputSource();
        // The bot plays through the same input the player has: scripted presses over the real keyboard and mouse.
        var watch = new RealInputWatch { Inner = input };
        var scripted = new ScriptedInput { Inner = watch };
        PersonTiming timing = HeadlessSession.Timing(cl);
        if (cl.Bench && cl.Host.Frames == 0)
        {
            cl.Host.Frames = WindowBench.DefaultFrames;
        }
        if (cl.Bench)
        {
            // A measurement is made at the size it names (or the default), not wherever the player last left the window.
            cl.Host.SizeGiven = true;
            cl.Host.Windowed = !cl.Host.Fullscreen;
        }
        // Read before the building starts: from then on the settings are the building's until the window takes the scene.
        WindowPlacement? placement = WindowPlacement.Load(settings);
        IFrameDriver? bot = null;
        // The game is built on a worker while MonoGame makes the window and its device on the main thread (an empty
        // window's whole start): the sound device, the scene, and what its first frame would otherwise load. The
        // window takes the scene before its first frame; nothing is stepped before that.
        Task<Scene> built = Task.Factory.StartNew(() =>
        {
            // With a frame limit (a recording, a screenshot) the bot rehearses its first run before the game is built,
            // as headless; without one it plays at once, for whoever watches. The bench measures the plain bot.
            JumpScript? rehearsed = cl.Autoplay && !cl.Bench && cl.Host.Frames > 0 && !cl.PressTimingGiven
                ? RehearsedAutoplay.Rehearse(settings, assets, app, cl.Host.Seed, cl.Host.Frames)
                : null;
            IAudioBackend audio = opening.GetAwaiter().GetResult();
            var scene = new Scene(new SceneServices { Settings = settings, Assets = assets, App = app, Seed = cl.Host.Seed, Audio = audio, InputSource = scripted });
            GameWorld world = GameSceneBuilder.Build(scene, services);
            WindowHost.ParseFirstSprites(scene, cl.Host.RasterCacheDir);
            GameSceneBuilder.LoadFirstFrameAssets(world);
            GameSceneBuilder.PrepareSounds(scene);
            TestFault.AfterBuilding();
            AttractMode attract = world.Managers.AddComponent<AttractMode>();
            attract.world = world;
            attract.input = scripted;
            attract.watch = watch;
            attract.Enabled = !cl.Autoplay;
            world.Screens.BackKey.attract = attract;
            if (cl.Autoplay || cl.Bench)
            {
                bot = FrameDrivers.Bot(world, scripted, rehearsed, timing);
            }
            return scene;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            return window.OnWindow(host => RunHost(host, cl, app, input, placement, built, () => bot!));
        }
        finally
        {
            // A window that failed before taking the scene leaves the building running: it ends before the session
            // (its log, its settings) does. Its own fault, if any, comes second to the window's.
            ((IAsyncResult)built).AsyncWaitHandle.WaitOne();
        }
    }

    /// <summary>The window over the scene being built, on the main thread; <paramref name="bot"/> is read once frames run.</summary>
    private static int RunHost(WindowHost host, CommandLine cl, Application app, WindowInputSource input, WindowPlacement? placement,
        Task<Scene> built, Func<IFrameDriver> bot)
    {
        (string? font, string? bold) = WindowFonts.Find(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"));
        host.Open(built, placement, app.ProductName, cl.Host, input, font, bold);
        host.IconPath = Path.Combine(AppContext.BaseDirectory, "Assets", IconArt);
        WindowBench? bench = cl.Bench ? new WindowBench() : null;
        double firstPictureMs = 0;
        host.FirstPicture = () =>
        {
            firstPictureMs = ProcessFacts.MillisecondsSinceStart();
            bench?.FirstPicture(firstPictureMs);
            if (cl.FirstPicture)
            {
                app.Quit();
            }
        };
        if (cl.Autoplay || bench != null)
        {
            // Frames run only once the scene, and with it the bot, is there.
            IFrameDriver? driver = null;
            host.AfterFrame = frame =>
            {
                bench?.AfterFrame(frame, host.LastDrawTime, host.RastersMadeOnDemand);
                (driver ??= bot()).AfterFrame();
                return true;
            };
        }
        host.AfterFrame = TestFault.Wrap(host.AfterFrame);
        int code = host.RunUntilQuit();
        bench?.Print(Console.Out);
        if (cl.FirstPicture)
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first_picture_ms={firstPictureMs:0}"));
        }
        return code;
    }
}
