using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Rendering;
using Valtorin.Platform;

namespace Valtorin.Scenes;

/// <summary>The built scene's main objects, for the launcher, the bot, the checks and the tests.</summary>
public sealed class GameWorld
{
    public GameWorld(Scene scene, ServiceSet services)
    {
        Scene = scene;
        Services = services;
    }

    public Scene Scene { get; }

    /// <summary>The service clients the scene's service components were given.</summary>
    public ServiceSet Services { get; }

    public SceneObject Camera { get; set; } = null!;

    public SceneObject Player { get; set; } = null!;

    public PlayerManager PlayerManager { get; set; } = null!;

    public SceneObject Managers { get; set; } = null!;

    public MenuManager Menu { get; set; } = null!;

    public PlayButtonScript StartScreen { get; set; } = null!;

    public ObstaclesControl Spawner { get; set; } = null!;

    public SceneObject ObstaclesLine { get; set; } = null!;

    public SceneObject BlockReference { get; set; } = null!;

    public MenuScreens Screens { get; set; } = null!;

    /// <summary>The key and pad table (jump keys as the player set them).</summary>
    public ControlBindings Controls { get; set; } = null!;

    public PrivacyPolicy Privacy { get; set; } = null!;

    public GDPRScript Consent { get; set; } = null!;

    public RequestPermissionScript PermissionRequest { get; set; } = null!;

    public FacebookAndTwitter Social { get; set; } = null!;

    public FirebaseController Firebase { get; set; } = null!;

    /// <summary>A sprite asset; a missing one is an error line and a null sprite (nothing drawn), never a crash.</summary>
    public Sprite? Sprite(string path) => Scene.Assets.Load<Sprite>(path);

    public AudioClip? Clip(string path)
    {
        AudioClip? c = Scene.Assets.Load<AudioClip>(path);
        if (c == null)
        {
            Log.Warning($"Sound {path} is missing; that effect stays silent.");
        }
        return c;
    }
}
