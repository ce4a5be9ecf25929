using System.Collections;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Physics;
using Valtorin.Engine.Sequences;
using Valtorin.Engine.Settings;
using Valtorin.Engine.UI;

namespace Valtorin;

/// <summary>The end menu's logic: one second after a death it freezes the player, asks for an interstitial (shown, and the next loaded),
/// opens the end menu, switches the cross-promotion and writes the distance and the best distance.</summary>
public sealed class GameOverMenuBehavior
{
    public MenuManager menuManager;
    public GameManager gameManager;
    public string strNextCharacter = "";
    public UiLabel? txtCompScoreEnd;
    public UiLabel? txtCompHighScoreEnd;

    /// <summary>End-menu openings; counted, but no cadence reads it.</summary>
    public int gamesCount;

    public GameOverMenuBehavior()
    {
        menuManager = MenuManager.Instance;
        gameManager = GameManager.Instance;
        if (menuManager.highScoreEnd != null)
        {
            txtCompHighScoreEnd = menuManager.highScoreEnd.GetComponent<UiLabel>();
        }
        if (menuManager.scoreEnd != null)
        {
            txtCompScoreEnd = menuManager.scoreEnd.GetComponent<UiLabel>();
        }
        // The menu manager's one second, made before the first death.
        showRoutine = NewShowRoutine(1f);
    }

    private SettingsStore Settings => menuManager.Settings;

    private WaitThen showRoutine;
    private float showWait;

    /// <summary>Waits <paramref name="waitTime"/> seconds, freezes the player and opens the end menu. The routine
    /// object is reused from one death to the next (a death makes no garbage); one still running, as when a fall
    /// follows a death before the menu opened, is left to finish and a new one serves.</summary>
    public IEnumerator WaitAndShowMenuEnd(float waitTime)
    {
        if (showRoutine.Running || showWait != waitTime)
        {
            showRoutine = NewShowRoutine(waitTime);
        }
        showRoutine.Reset();
        return showRoutine;
    }

    private WaitThen NewShowRoutine(float waitTime)
    {
        showWait = waitTime;
        return new WaitThen(new WaitSeconds(waitTime), FreezePlayerAndShowMenuEnd);
    }

    private void FreezePlayerAndShowMenuEnd()
    {
        RigidBody? body = menuManager.player?.GetComponent<RigidBody>() ?? PlayerManager.Instance.playerRigidBody;
        if (body != null)
        {
            body.BodyType = BodyType.Static;
        }
        ShowMenuEnd();
    }

    public void ShowMenuEnd()
    {
        Log.Info("inside ShowMenuEnd ");
        gamesCount++;
        menuManager.videoLoader?.SetActive(false);
        // The interstitial controller exists once the launch-ad sequence has ended; until then there is none.
        InterstitialAds? interstitials = InterstitialAds.instance;
        if (interstitials != null)
        {
            interstitials.ShowInterstitialAd();
            interstitials.RequestInterstitial();
        }
        menuManager.PanelsActivity(false, false, true, false);
        if (Settings.GetInt("CrossPromotionRemoteConfig") == 1)
        {
            Log.Info("CrossPromotionRemoteConfig value is 1");
            menuManager.crosspromo?.SetActive(true);
        }
        else
        {
            Log.Info("CrossPromotionRemoteConfig value is 0");
            menuManager.crosspromo?.SetActive(false);
        }
        float cameraX = menuManager.gameCamera?.Transform.Position.X ?? 0f;
        float d = DistanceText.Distance(cameraX);
        if (d > Settings.GetFloat(gameManager.HIGH_SCORE_PREFS))
        {
            Settings.SetFloat(gameManager.HIGH_SCORE_PREFS, d);
        }
        // The same text as DistanceText.Format, written without building strings.
        txtCompScoreEnd?.SetNumber(d, suffix: "m");
        txtCompHighScoreEnd?.SetNumber(Settings.GetFloat(gameManager.HIGH_SCORE_PREFS), " ", "m");
        strNextCharacter = "";
    }

    /// <summary>Stores the next character as the selection. While the end menu is open the next character is
    /// still unknown (""), and storing that would wipe the player's choice, so an empty name changes nothing.</summary>
    public void NewCharacterSelected()
    {
        if (strNextCharacter.Length == 0)
        {
            return;
        }
        Settings.SetString(gameManager.CHARACTER_SELECT_PREFS, strNextCharacter);
    }
}
