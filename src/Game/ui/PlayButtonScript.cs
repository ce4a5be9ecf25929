/*
 * Moves the player between the title screen and a run. OnStart freezes the body, playButtonClicked
 * sets the touch flag and starts PlaySequence, which after a short delay swaps the title for the
 * HUD and releases the player, and BtnHome undoes this and resets the run through
 * MenuManager.BtnPlay. The touch flag is kept both in the static playButtonClick and in Settings,
 * and both are written together. The remaining methods open and close panels, open the policy
 * pages or quit.
 */
using System.Collections;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.Sequences;

namespace Valtorin;

/// <summary>The title screen: Play (with the one-time help panel), Home, settings, the policy pages and Quit;
/// owns the flag that lets touches make the player jump.</summary>
public sealed class PlayButtonScript : PersistentSingleton<PlayButtonScript>
{
    /// <summary>True while touches may make the player jump.</summary>
    public static bool playButtonClick;

    public SceneObject? mainUI;
    public SceneObject? logo;
    public SceneObject? menuInGamePlay;
    public SceneObject? player;
    public SceneObject? pauseScreen;
    public SceneObject? settingPanel;
    public SceneObject? checkInternetConnection;
    public SceneObject? startingHelp;

    /// <summary>The maker's site; the two page paths below are fixed.</summary>
    public string siteAddress = "https://valtorin.example.com";
    public string termsPath = "/p/terms-and-conditions.html";
    public string privacyPath = "/p/privacy-this-privacy-policy-governs.html";

    private readonly WaitSeconds playDelay = new(0.3f);

    protected override void OnStart()
    {
        RigidBody? body = player?.GetComponent<RigidBody>();
        if (body != null)
        {
            // Holds the player completely still behind the title until PlaySequence swaps this for
            // FreezeRotation.
            body.Constraints = RigidBodyConstraints.FreezeAll;
        }
        if (!Settings.HasKey("StartingHelp"))
        {
            Settings.SetInt("StartingHelp", 0);
        }
    }

    /// <summary>
    /// Writes the static flag and its stored copy (1 or 0) together; change the flag through here,
    /// or the two will differ.
    /// </summary>
    private void SetPlayButtonClick(bool value)
    {
        playButtonClick = value;
        Settings.SetInt("PlayButtonClicked", value ? 1 : 0);
    }

    public void activatingGame() => SetPlayButtonClick(true);

    public void playButtonClicked()
    {
        SetPlayButtonClick(true);
        checkInternetConnection?.SetActive(false);
        // On the first play the stored value is 0, so the help panel opens, 1 is stored, and the
        // flag set above is cleared again to keep touches from making the player jump behind the
        // panel. activatingGame turns it back on. Later plays skip this block.
        if (Settings.GetInt("StartingHelp") == 0)
        {
            startingHelp?.SetActive(true);
            Settings.SetInt("StartingHelp", 1);
            SetPlayButtonClick(false);
        }
        // Runs in both cases, so the HUD and the player are made ready even while the help panel
        // is up.
        StartSequence(PlaySequence());
    }

    private IEnumerator PlaySequence()
    {
        yield return playDelay;
        mainUI?.SetActive(false);
        SpriteRenderer? logoSprite = logo?.GetComponent<SpriteRenderer>();
        if (logoSprite != null)
        {
            // The logo is made transparent rather than switched off, so its object stays active;
            // BtnHome brings it back with white.
            logoSprite.Color = Color4.Clear;
        }
        menuInGamePlay?.SetActive(true);
        if (player != null)
        {
            SpriteRenderer? sr = player.GetComponent<SpriteRenderer>();
            if (sr != null)
            {
                sr.Enabled = true;
            }
            PolygonCollider? pc = player.GetComponent<PolygonCollider>();
            if (pc != null)
            {
                pc.Enabled = true;
            }
            RigidBody? body = player.GetComponent<RigidBody>();
            if (body != null)
            {
                // Lifts the freeze from OnStart or BtnHome, leaving only rotation locked.
                body.Constraints = RigidBodyConstraints.FreezeRotation;
            }
        }
    }

    /// <summary>
    /// Marks the help as seen, so the next press of Play goes straight into the run.
    /// </summary>
    public void helpButtonClicked() => Settings.SetInt("StartingHelp", 1);

    public void OpenSetting() => settingPanel?.SetActive(true);

    public void CloseSetting() => settingPanel?.SetActive(false);

    /// <summary>
    /// Only 1 opens the terms; any other number opens the privacy page.
    /// </summary>
    public void TermsAndPolicy(int n) => Scene.App.OpenUrl(siteAddress + (n == 1 ? termsPath : privacyPath));

    public void showPanel(SceneObject obj) => obj.SetActive(true);

    public void hidePanel(SceneObject obj) => obj.SetActive(false);

    public void BtnHome()
    {
        SetPlayButtonClick(false);
        mainUI?.SetActive(true);
        SpriteRenderer? logoSprite = logo?.GetComponent<SpriteRenderer>();
        if (logoSprite != null)
        {
            logoSprite.Color = Color4.White;
        }
        menuInGamePlay?.SetActive(false);
        pauseScreen?.SetActive(false);
        // Fetched outside the block below because it is needed again after BtnPlay.
        RigidBody? body = player?.GetComponent<RigidBody>();
        if (player != null)
        {
            SpriteRenderer? sr = player.GetComponent<SpriteRenderer>();
            if (sr != null)
            {
                sr.Enabled = false;
            }
            PolygonCollider? pc = player.GetComponent<PolygonCollider>();
            if (pc != null)
            {
                pc.Enabled = false;
            }
            if (body != null)
            {
                body.GravityScale = 0f;
            }
        }
        // Looks for the MenuManager on this same object; without one the run is not reset. BtnPlay
        // also sets the time scale back to 1, so going home from a pause does not leave the game
        // stopped.
        GetComponent<MenuManager>()?.BtnPlay();
        if (body != null)
        {
            // Must follow BtnPlay, which sets the constraints to FreezeRotation and would
            // overwrite this one.
            body.Constraints = RigidBodyConstraints.FreezePositionY;
        }
    }

    /// <summary>Quits. The store is flushed first: ending the process at once would drop every write since the
    /// last flush (the coins of the last run, a new best distance).</summary>
    public void gameQuit()
    {
        Settings.Flush();
        Scene.App.Quit();
    }
}
