/*
 * Binds methods of the components beside it, and of the player, to delegates once at creation,
 * then adds them to the events on enable and takes them off on disable. An event calls its
 * handlers in the order they were subscribed, so the order of the lines in OnEnable is the order
 * of the effects. Creation has to run before the first enable, which relies on the delegates being
 * set.
 */
using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>
/// Wires the five game events to the spawner, the clouds, the player, the menus and the audio, in the fixed order
/// that decides what a restart, a revive, a game over and a line passage do first.
/// </summary>
public sealed class EventManager : Component
{
    private CloudsControl cloudsControl = null!;
    private ObstaclesControl obControl = null!;
    private PlayerManager? playerManager;
    private MenuManager menuManager = null!;
    private AudioManager audioManager = null!;
    private GameManager gameManager = null!;

    /// <summary>
    /// Kept in fields so that enabling and disabling hand over the same delegates without creating
    /// new ones each time.
    /// </summary>
    private PlayerManager.GameAction? cloudOrder, cloudMove, addBlock, lineMove, menuGameOver, soundGameOver;
    private MenuManager.MenuAction? newCourse, playerSetupRestart, cloudReset, revive, playerSetupRevive;

    protected override void OnCreate()
    {
        cloudsControl = GetComponent<CloudsControl>()!;
        obControl = GetComponent<ObstaclesControl>()!;
        menuManager = GetComponent<MenuManager>()!;
        audioManager = GetComponent<AudioManager>()!;
        gameManager = GetComponent<GameManager>()!;
        // Looked up only here, so GameManager.Player must be set before this component is created.
        // With no player, RunSetup is left out of restart and revive while the other handlers are
        // still wired.
        playerManager = GameManager.Instance.Player?.SceneObject.GetComponent<PlayerManager>();
        cloudOrder = cloudsControl.OrderCloudChange;
        cloudMove = cloudsControl.LineCloudMove;
        addBlock = obControl.AddBlockOnScene;
        lineMove = obControl.LineObstaclesMove;
        menuGameOver = menuManager.MenuGameOver;
        soundGameOver = audioManager.PlayGameOver;
        newCourse = obControl.NewCourse;
        cloudReset = cloudsControl.ResetClouds;
        revive = obControl.Revive;
        if (playerManager != null)
        {
            playerSetupRestart = playerManager.RunSetup;
            playerSetupRevive = playerManager.RunSetup;
        }
    }

    protected override void OnEnable()
    {
        PlayerManager.OnLineCloudCollide.Subscribe(cloudOrder!);
        PlayerManager.OnLineCloudCollide.Subscribe(cloudMove!);
        PlayerManager.OnLineObstaclesCollide.Subscribe(addBlock!);
        PlayerManager.OnLineObstaclesCollide.Subscribe(lineMove!);
        PlayerManager.OnGameOver.Subscribe(menuGameOver!);
        PlayerManager.OnGameOver.Subscribe(soundGameOver!);
        // A restart therefore runs NewCourse, then RunSetup, then ResetClouds. A handler that
        // throws is logged by the raise and does not hold back the ones after it.
        MenuManager.OnRestart.Subscribe(newCourse!);
        if (playerSetupRestart != null)
        {
            MenuManager.OnRestart.Subscribe(playerSetupRestart);
        }
        MenuManager.OnRestart.Subscribe(cloudReset!);
        // A revive runs Revive before RunSetup, so the player is set up after the obstacles have
        // been handled.
        MenuManager.OnRevive.Subscribe(revive!);
        if (playerSetupRevive != null)
        {
            MenuManager.OnRevive.Subscribe(playerSetupRevive);
        }
    }

    protected override void OnDisable()
    {
        // The events do not belong to this object, so a handler left in them would still be called
        // after the disable. Enabling again appends the handlers behind any that were subscribed
        // in the meantime.
        PlayerManager.OnLineCloudCollide.Unsubscribe(cloudOrder!);
        PlayerManager.OnLineCloudCollide.Unsubscribe(cloudMove!);
        PlayerManager.OnLineObstaclesCollide.Unsubscribe(addBlock!);
        PlayerManager.OnLineObstaclesCollide.Unsubscribe(lineMove!);
        PlayerManager.OnGameOver.Unsubscribe(menuGameOver!);
        PlayerManager.OnGameOver.Unsubscribe(soundGameOver!);
        MenuManager.OnRestart.Unsubscribe(newCourse!);
        if (playerSetupRestart != null)
        {
            MenuManager.OnRestart.Unsubscribe(playerSetupRestart);
        }
        MenuManager.OnRestart.Unsubscribe(cloudReset!);
        MenuManager.OnRevive.Unsubscribe(revive!);
        if (playerSetupRevive != null)
        {
            MenuManager.OnRevive.Unsubscribe(playerSetupRevive);
        }
    }
}
