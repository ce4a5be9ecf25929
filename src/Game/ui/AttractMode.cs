using Valtorin.Autoplay;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Physics;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.Settings;
using Valtorin.Platform;
using Valtorin.Scenes;

namespace Valtorin;

/// <summary>
/// After <see cref="idleSeconds"/> of real time on the title screen with nobody at the keys, the game plays
/// itself (the bot, going Home after each run) until a key or a click, which returns to the title. What the
/// demonstration does to the settings (coins, best distance, run count) is put back when it stops.
/// </summary>
public sealed class AttractMode : Component
{
    public float idleSeconds = 20f;
    public GameWorld? world;
    public ScriptedInput? input;
    public RealInputWatch? watch;

    private float idle;
    private Autoplayer? bot;
    private SettingsSnapshot? before;

    // How the title showed the player and its overlays when the demonstration began: Home (which the stop goes
    // through for a fresh run) hides the player, while the title at launch shows it standing on its ground.
    private bool playerShown, playerCollides;
    private RigidBodyConstraints playerConstraints;
    private BodyType playerBodyType;
    private float playerGravity;
    private readonly bool[] overlaysShown = new bool[6];

    public bool Attracting => bot != null;

    protected override void OnUpdate()
    {
        if (world == null || input == null)
        {
            return;
        }
        bool person = watch?.ActiveThisFrame ?? false;
        // The start-up's questions (terms, consent, permission) are the person's to answer, never the demonstration's.
        bool startUp = world.Screens.CurrentStartUp(out _) != StartUpScreen.None;
        if (bot != null)
        {
            if (person || startUp)
            {
                Stop();
            }
            else
            {
                bot.AfterFrame();
            }
            return;
        }
        // The title behind a launch ad is not idle: the player is waiting for the ad.
        MenuScreens screens = world.Screens;
        bool titleUp = screens.MainUI.ActiveInHierarchy && !screens.LoadingCanvas.ActiveInHierarchy
            && !screens.ResumeLoadingCanvas.ActiveInHierarchy && !screens.HouseAd.ActiveInHierarchy;
        idle = person || startUp || !titleUp ? 0f : idle + Time.UnscaledDeltaTime;
        if (idle >= idleSeconds)
        {
            Log.Info("attract mode: the game plays itself until a key or a click");
            before = Settings.Snapshot();
            // Whatever is saved while it plays (its run starts, a crash) keeps the player's own values on disk.
            Settings.SaveInstead(before);
            KeepTitleLook();
            bot = new Autoplayer(world, input) { HomeAfterRun = true };
        }
    }

    protected override void OnDestroy()
    {
        if (bot != null)
        {
            RestoreSettings();
        }
    }

    private void Stop()
    {
        bot = null;
        idle = 0f;
        // Back to a fresh title, whatever the demonstration was doing: a Play pressed a moment ago would still
        // open the game view, and a death would still open the end menu, so their waits are stopped first.
        world!.StartScreen.StopAllSequences();
        world.Menu.StopSequence(nameof(GameOverMenuBehavior.WaitAndShowMenuEnd));
        world.StartScreen.BtnHome();
        RestoreTitleLook();
        RestoreSettings();
        Log.Info("attract mode: stopped");
    }

    private SceneObject[] Overlays()
    {
        MenuScreens s = world!.Screens;
        return new[] { s.StartingHelp, s.SettingPanel, s.PauseScreen, s.VideoLoader, s.MenuEnd, s.RateUs };
    }

    private void KeepTitleLook()
    {
        PlayerManager p = world!.PlayerManager;
        SpriteRenderer? sprite = p.SceneObject.GetComponent<SpriteRenderer>();
        playerShown = sprite != null && sprite.Enabled;
        playerCollides = p.polygonCollider.Enabled;
        playerConstraints = p.playerRigidBody.Constraints;
        playerBodyType = p.playerRigidBody.BodyType;
        playerGravity = p.playerRigidBody.GravityScale;
        SceneObject[] overlays = Overlays();
        for (int i = 0; i < overlays.Length; i++)
        {
            overlaysShown[i] = overlays[i].ActiveSelf;
        }
    }

    private void RestoreTitleLook()
    {
        PlayerManager p = world!.PlayerManager;
        SpriteRenderer? sprite = p.SceneObject.GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.Enabled = playerShown;
        }
        p.polygonCollider.Enabled = playerCollides;
        RigidBody body = p.playerRigidBody;
        body.BodyType = playerBodyType;
        body.GravityScale = playerGravity;
        body.Constraints = playerConstraints;
        body.Velocity = System.Numerics.Vector2.Zero;
        body.AngularVelocity = 0f;
        SceneObject[] overlays = Overlays();
        for (int i = 0; i < overlays.Length; i++)
        {
            overlays[i].SetActive(overlaysShown[i]);
        }
    }

    private void RestoreSettings()
    {
        if (before != null)
        {
            Settings.SaveInstead(null);
            Settings.Restore(before);
            Settings.SaveSoon();
            before = null;
        }
        world!.Menu.CoinsShow();
    }
}
