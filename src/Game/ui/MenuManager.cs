/*
 * Runs the screens around a run from one persistent object. OnCreate caches the HUD labels and
 * builds menuBehavior, FirstFrameSetup resets the HUD at start-up and again in BtnPlay, and
 * OnUpdate rewrites the distance from the camera's x. A death goes through MenuGameOver to
 * menuBehavior's timed routine, which comes back through PanelsActivity to open the end menu.
 * Pausing is held in two places, Time.TimeScale and GameManager's PauseStatus, which the pause,
 * resume and play buttons change together. Coins, sound, music and tutorial state live in
 * Settings, so the labels and icons are redrawn from there.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Physics;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.Sequences;
using Valtorin.Engine.UI;

namespace Valtorin;

/// <summary>
/// The screens around a run: HUD distance and coins, pause, sound and music toggles, the end menu's visibility,
/// the character menu's entry and exit, the rate-us cancel, the tutorial overlay, and the new-run and revive signals.
/// </summary>
public sealed class MenuManager : PersistentSingleton<MenuManager>
{
    public delegate void MenuAction();

    public static readonly GameEvent<MenuAction> OnRestart = new();
    public static readonly GameEvent<MenuAction> OnRevive = new();

    private static readonly Action<MenuAction> Invoke = static a => a();

    /// <summary>
    /// Coins to pay out for a reward video; set it before AfterVideoAd_MenuEnd(false) is called,
    /// which adds it to the stored balance.
    /// </summary>
    public int AddedScore { get; set; }

    public Color4 selectedColor = new(1f, 0.68235296f, 0f, 1f);
    public SceneObject? textScore;
    public SceneObject? textCoins;
    public SceneObject? tutorial;
    public SceneObject? scoreEnd;
    public SceneObject? highScoreEnd;
    public SceneObject? menuInGamePlay;
    public SceneObject? menuEnd;
    public Sprite? iconSoundOn;
    public Sprite? iconSoundOff;
    public Sprite? iconMusicOn;
    public Sprite? iconMusicOff;
    public UiLabel? txtCompCharacterName;

    /// <summary>The character buttons, in menu order; set by the scene.</summary>
    public List<Character> characterSripts = new();
    public SceneObject? btnPause;
    public UiLabel? txtCompScore;
    public UiLabel? txtCompCoins;
    public UiLabel? txtCompRewardCoins;
    public UiImage? imgSound;
    public UiImage? imgMusic;
    public GameManager gameManager = null!;
    public SceneObject? pauseScreen;
    public SceneObject? gameCamera;
    public SceneObject? crosspromo;
    public UiImage? sound;
    public UiImage? music;
    public SceneObject? playButton;
    public GameOverMenuBehavior menuBehavior = null!;
    public SceneObject? player;
    public SceneObject? rateUsPanel;
    public SceneObject? videoLoader;

    private readonly WaitSeconds toggleDelay = new(0.3f);
    /// <summary>
    /// Reused by OnUpdate each frame, so the distance needs no new builder; 16 is only the starting
    /// capacity.
    /// </summary>
    private readonly StringBuilder distanceText = new(16);

    public static void RaiseRestart() => OnRestart.Raise(Invoke);

    public static void RaiseRevive() => OnRevive.Raise(Invoke);

    protected override void OnCreate()
    {
        txtCompScore = textScore?.GetComponent<UiLabel>();
        txtCompCoins = textCoins?.GetComponent<UiLabel>();
        if (menuInGamePlay != null)
        {
            // Looks at direct children only. With no child of that name btnPause keeps whatever it
            // already held, and with several the last one wins.
            Transform hud = menuInGamePlay.Transform;
            for (int i = 0; i < hud.ChildCount; i++)
            {
                if (hud.GetChild(i).SceneObject.Name == "BtnPause")
                {
                    btnPause = hud.GetChild(i).SceneObject;
                }
            }
        }
        // The constructor reads MenuManager.Instance and takes its labels from scoreEnd and
        // highScoreEnd once, so both objects must be assigned before this point; later changes to
        // them do not reach menuBehavior.
        menuBehavior = new GameOverMenuBehavior();
    }

    protected override void OnStart() => FirstFrameSetup();

    /// <summary>Resets the HUD and run flags; also the start of every new run.</summary>
    public void FirstFrameSetup()
    {
        PlayerManager? pm = player?.GetComponent<PlayerManager>();
        if (pm != null)
        {
            pm.playerDied = false;
        }
        playButton?.GetComponent<ClipPlayer>()?.Play("PlayButton");
        gameManager = GameManager.Instance;
        gameManager.Score = 0;
        txtCompScore?.SetText("0");
        btnPause?.SetActive(true);
        menuEnd?.SetActive(false);
        CoinsShow();
        soundSettingForStarting();
    }

    protected override void OnUpdate()
    {
        // Without a camera or a label there is nothing to measure or write, so the HUD keeps its
        // last text.
        if (gameCamera == null || txtCompScore == null)
        {
            return;
        }
        // Distance comes from the camera's position, not from gameManager.Score. The end menu
        // passes the same x through DistanceText.Distance, which keeps the two figures in step.
        DistanceText.Write(distanceText, DistanceText.Distance(gameCamera.Transform.Position.X));
        txtCompScore.SetText(distanceText);
    }

    public void CoinsShow()
    {
        txtCompCoins?.SetNumber(Settings.GetInt(GameManager.Instance.COINS_AMOUNT_PREFS));
    }

    public void ScoreUp() { }

    /// <summary>Shows or hides the end menu; the other panels are left as they are.</summary>
    public void PanelsActivity(bool isMenuGamePlayOn, bool isMenuReviveOn, bool isMenuEndOn, bool isMenuCharactersOn)
    {
        // Only the third argument has an effect: ShowMenuEnd passes (false, false, true, false),
        // which opens the end menu.
        menuEnd?.SetActive(isMenuEndOn);
    }

    public void MenuGameOver()
    {
        Log.Info("inside MenuGameOver");
        videoLoader?.SetActive(true);
        PlayerManager? pm = player?.GetComponent<PlayerManager>();
        if (pm != null)
        {
            pm.playerDied = false;
        }
        // After one second the routine makes the player's body static and calls ShowMenuEnd, which
        // switches off the videoLoader turned on above. The 1f equals the wait menuBehavior
        // prepared in its constructor, so the prepared routine can be reused; another value would
        // build a new one.
        StartSequence(menuBehavior.WaitAndShowMenuEnd(1f), nameof(GameOverMenuBehavior.WaitAndShowMenuEnd));
    }

    /// <summary>A new run: camera back to the start, the restart event, the game running.</summary>
    public void BtnPlay()
    {
        // The camera goes back before the restart event is raised, so the distance is already
        // measured from the starting x when the handlers are called.
        if (gameCamera != null)
        {
            gameCamera.Transform.Position = new Vector3(0f, -5f, CameraMove.Depth);
        }
        RigidBody? body = player?.GetComponent<RigidBody>();
        if (body != null)
        {
            // Assigning replaces the whole set of constraints, so any position freeze is lifted
            // here. A caller that wants the player held, as BtnHome does, must set its own
            // constraint after BtnPlay returns.
            body.Constraints = RigidBodyConstraints.FreezeRotation;
        }
        pauseScreen?.SetActive(false);
        FirstFrameSetup();
        RaiseRestart();
        Time.TimeScale = 1f;
        GameManager.Instance.PauseStatus = GameManager.Pause.Disable;
    }

    public void BtnPaused()
    {
        // A stored GameOver of 1 makes the pause button do nothing, so the pause screen cannot
        // open over a finished run.
        if (Settings.GetInt("GameOver") == 1)
        {
            return;
        }
        // Shown before the status test, so pressing pause while already paused brings the screen
        // back without stopping time again.
        pauseScreen?.SetActive(true);
        if (GameManager.Instance.PauseStatus == GameManager.Pause.Enable)
        {
            return;
        }
        Time.TimeScale = 0f;
        Log.Info("OnPause");
        GameManager.Instance.PauseStatus = GameManager.Pause.Enable;
    }

    public void BtnResumed()
    {
        pauseScreen?.SetActive(false);
        // Time restarts only if the game was really paused; otherwise the call just hides the
        // screen and leaves the time scale alone.
        if (GameManager.Instance.PauseStatus == GameManager.Pause.Enable)
        {
            Log.Info("OnPlay");
            Time.TimeScale = 1f;
            GameManager.Instance.PauseStatus = GameManager.Pause.Disable;
        }
    }

    public void BtnSound() => StartSequence(SoundToggle());

    public void BtnMusic() => StartSequence(MusicToggle());

    private IEnumerator SoundToggle()
    {
        yield return toggleDelay;
        // The flag is read before SoundChangeVolume is called, so the icon is picked for the state
        // being switched to: a stored true gives iconSoundOff. soundSettingForStarting maps the
        // same flag the other way round because it shows the current state.
        Sprite? icon = Settings.GetBool(GameManager.Instance.IS_SOUND_ON__PREFS) ? iconSoundOff : iconSoundOn;
        SetIcon(imgSound, sound, icon);
        AudioManager.Instance.SoundChangeVolume();
    }

    private IEnumerator MusicToggle()
    {
        yield return toggleDelay;
        // Same order as in SoundToggle: the icon is the opposite of the stored flag, chosen before
        // the volume call.
        Sprite? icon = Settings.GetBool(GameManager.Instance.IS_MUSIC_ON__PREFS) ? iconMusicOff : iconMusicOn;
        SetIcon(imgMusic, music, icon);
        AudioManager.Instance.MusicChangeVolume();
    }

    public void BtnCharacter()
    {
        menuEnd?.SetActive(false);
        txtCompCharacterName?.SetText(Settings.GetString(GameManager.Instance.CHARACTER_SELECT_PREFS));
        // Each button is rechecked on every opening, as the selection or the coin balance may have
        // changed since the last one.
        for (int i = 0; i < characterSripts.Count; i++)
        {
            characterSripts[i].CheckForBtnActive();
            characterSripts[i].CheckForBtnImgColor();
        }
    }

    public void BtnCloseMenuCharacters() => menuEnd?.SetActive(true);

    public void BtnNewCharacter() => menuBehavior.NewCharacterSelected();

    public void BtnCloseMenuRevive()
    {
        Log.Info("inside BtnCloseMenuRevive");
        menuEnd?.SetActive(true);
        StopSequence("ReviveMenu");
        // Called directly, so unlike the path through MenuGameOver there is no one-second wait and
        // the player's body is not made static.
        menuBehavior.ShowMenuEnd();
    }

    public void OnReviveCall() => RaiseRevive();

    public void AfterVideoAd_MenuEnd(bool isReviveMenu)
    {
        // A revive video pays no coins; it only raises the revive event.
        if (isReviveMenu)
        {
            OnReviveCall();
            return;
        }
        string key = GameManager.Instance.COINS_AMOUNT_PREFS;
        // The balance is stored before CoinsShow reads it back. With 120 stored and AddedScore 30,
        // the store becomes 150, the reward label reads "+30" and the HUD shows 150.
        Settings.SetInt(key, Settings.GetInt(key) + AddedScore);
        txtCompRewardCoins?.SetText("+" + AddedScore);
        CoinsShow();
    }

    public void cancelButton()
    {
        Log.Info("cancel button clicked");
        rateUsPanel?.SetActive(false);
    }

    public void TextTapToContinueHide()
    {
        tutorial?.SetActive(false);
        string key = GameManager.Instance.IS_TUTORIAL_DONE_PREFS;
        // TapToContinue can call this on many taps in a run; the test limits the write to the
        // first one.
        if (!Settings.GetBool(key))
        {
            Settings.SetBool(key, true);
        }
    }

    public void Tutorial()
    {
        bool done = Settings.GetBool(GameManager.Instance.IS_TUTORIAL_DONE_PREFS);
        Log.Info("PlayerPrefsX.GetBool(gameManager.IS_TUTORIAL_DONE_PREFS) " + (done ? "True" : "False"));
        // Only hides the overlay for a player who has finished the tutorial; otherwise its
        // visibility is left as it was.
        if (done)
        {
            tutorial?.SetActive(false);
        }
    }

    public void soundSettingForStarting()
    {
        GameManager gm = GameManager.Instance;
        SetIcon(imgSound, sound, Settings.GetBool(gm.IS_SOUND_ON__PREFS) ? iconSoundOn : iconSoundOff);
        SetIcon(imgMusic, music, Settings.GetBool(gm.IS_MUSIC_ON__PREFS) ? iconMusicOn : iconMusicOff);
    }

    /// <summary>
    /// Gives two images the same icon, so the pair for one setting cannot disagree; either may be
    /// missing from the scene.
    /// </summary>
    private static void SetIcon(UiImage? a, UiImage? b, Sprite? icon)
    {
        if (a != null)
        {
            a.Sprite = icon;
        }
        if (b != null)
        {
            b.Sprite = icon;
        }
    }
}
