using Valtorin.Engine.App;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Settings;
using Valtorin.Platform;
using Valtorin.Scenes;

namespace Valtorin.Game.Tests;

/// <summary>The real game scene, headless, on a temporary data folder, with scripted input and a log capture.</summary>
public sealed class GameFixture : IDisposable
{
    private readonly bool ownsDir;

    public GameFixture(string? dataDir = null, int seed = 1, Action<Scene>? beforeBuild = null, ServiceSet? services = null,
        Action<GameWorld>? afterBuild = null, string? assetRoot = null)
    {
        Services = services ?? ServiceSet.Offline();
        ownsDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("game-test").FullName;
        Log.AddSink(Sink);
        ResetStatics();
        Settings = new SettingsStore(Path.Combine(DataDir, "settings.json"));
        Audio = new NullAudioBackend();
        Scene = new Scene(new SceneServices
        {
            Settings = Settings,
            Assets = new AssetCatalog(assetRoot ?? Path.Combine(AppContext.BaseDirectory, "Assets")),
            App = new Application(DataDir, Urls),
            Audio = Audio,
            InputSource = Input,
            Seed = seed,
        });
        beforeBuild?.Invoke(Scene);
        World = GameSceneBuilder.Build(Scene, Services);
        afterBuild?.Invoke(World); // before the first frame: scene settings a test changes
    }

    public string DataDir { get; }

    /// <summary>The service clients the scene was built with (scripted fakes unless a test gave others).</summary>
    public ServiceSet Services { get; }

    public Scene Scene { get; }

    public GameWorld World { get; }

    public SettingsStore Settings { get; }

    public NullAudioBackend Audio { get; }

    public ScriptedInput Input { get; } = new();

    public RecordingUrlOpener Urls { get; } = new();

    public MemoryLogSink Sink { get; } = new();

    public PlayerManager Player => World.PlayerManager;

    /// <summary>A settings store of a player who accepted the terms and answered the notification question on an
    /// earlier launch (pass as <c>beforeBuild</c>): the start-up is then the splash alone.</summary>
    public static void ReturningPlayer(Scene scene)
    {
        scene.Settings.SetInt(PrivacyPolicy.PRIVACY_POLICY_PREFS, 1);
        scene.Settings.SetInt(RequestPermissionScript.IS_NOTIFICATION_SHOWN_PREFS, 1);
    }

    /// <summary>Steps until no start-up screen (splash, terms, loading, dialog) covers the title.</summary>
    public void PastStartUp(int maxFrames = 600) =>
        StepUntil(() => World.Screens.CurrentStartUp(out _) == StartUpScreen.None, maxFrames, "the end of the start-up");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Step();
        }
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }
            Scene.Step();
        }
        Assert.Fail($"{what} did not happen within {maxFrames} frames");
    }

    public void Dispose()
    {
        Scene.Close();
        // A save made in play may still be on its way: it must not land in a folder being removed, nor log into the next test.
        Settings.WaitForSaves();
        ResetStatics();
        Log.RemoveSink(Sink);
        if (ownsDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
                // A test's folder may linger; it is under the temp folder.
            }
        }
    }

    /// <summary>Program-wide state a previous test may have left behind.</summary>
    public static void ResetStatics()
    {
        PlayerManager.OnGameOver.Clear();
        PlayerManager.OnLineCloudCollide.Clear();
        PlayerManager.OnLineObstaclesCollide.Clear();
        MenuManager.OnRestart.Clear();
        MenuManager.OnRevive.Clear();
        PlayerManager.swing = false;
        PlayButtonScript.playButtonClick = false;
        FirebaseController.instance = null;
        GameEvents.instance = null;
        CrossPromotionAds.instance = null;
        AppOpenAds.instance = null;
        InterstitialAds.instance = null;
        InternetChecker.internetActive = false;
    }
}
