using Valtorin.Autoplay;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.Logging;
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
        // Back to a fresh title, whatever the demonstration was doing (a Play pressed a moment ago included).
        world!.StartScreen.BtnHome();
        world.Screens.StartingHelp.SetActive(false);
        RestoreSettings();
        Log.Info("attract mode: stopped");
    }

    private void RestoreSettings()
    {
        if (before != null)
        {
            Settings.Restore(before);
            Settings.Flush();
            before = null;
        }
        world!.Menu.CoinsShow();
    }
}
