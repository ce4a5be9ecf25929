/*
 * Carries two stored on/off settings to the volumes of the player's, the buttons' and the camera's
 * audio sources, and plays the gameplay clips on the player's source. Creation looks the sources
 * up once and applies the settings; later the two change methods flip a setting through Toggle and
 * use the volume it returns. A source that was not found stays null and is passed over.
 * PlayMoveObj works on the source its caller hands in, and reads pause, game over and the player's
 * height from GameManager on each call.
 */
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>The sound and music settings, the gameplay effects, and the height fade of hazard sounds.</summary>
public sealed class AudioManager : PersistentSingleton<AudioManager>
{
    public AudioClip? soundJump;
    public AudioClip? soundGameOver;
    public AudioClip? soundCoin;
    public AudioClip? soundSwing;
    public AudioClip? soundLanding;
    public GameManager gameManager = null!;
    public AudioSource? playerAudio;
    public AudioSource? buttonAudioSource;
    public AudioSource? mainCameraAudio;
    public float volumeJump = 1f;
    public float volumeGameOver = 1f;
    public float volumeCoin = 1f;
    public float volumePlayerLanding = 1f;
    public SceneObject? buttonClickAudioSource;

    protected override void OnCreate()
    {
        // Must come first: the player and camera are reached through it, and SoundCtrlVolume takes
        // its settings keys from it.
        gameManager = GameManager.Instance;
        playerAudio = gameManager.Player?.SceneObject.GetComponent<AudioSource>();
        mainCameraAudio = gameManager.MainCamera?.SceneObject.GetComponent<AudioSource>();
        buttonAudioSource = buttonClickAudioSource?.GetComponent<AudioSource>();
        SoundCtrlVolume();
    }

    /// <summary>Applies both stored settings to the three sources.</summary>
    public void SoundCtrlVolume()
    {
        float sound;
        // Only 1 counts as on, and writing the answer back leaves exactly 0 or 1 in the store: a
        // stored 5 becomes 0 and silences the player and button sources.
        if (Settings.GetInt(gameManager.IS_SOUND_ON__PREFS) == 1)
        {
            Settings.SetBool(gameManager.IS_SOUND_ON__PREFS, true);
            sound = 1f;
        }
        else
        {
            Settings.SetBool(gameManager.IS_SOUND_ON__PREFS, false);
            sound = 0f;
        }
        if (playerAudio != null)
        {
            playerAudio.Volume = sound;
        }
        if (buttonAudioSource != null)
        {
            buttonAudioSource.Volume = sound;
        }
        float music;
        if (Settings.GetInt(gameManager.IS_MUSIC_ON__PREFS) == 1)
        {
            Settings.SetBool(gameManager.IS_MUSIC_ON__PREFS, true);
            music = 1f;
        }
        else
        {
            Settings.SetBool(gameManager.IS_MUSIC_ON__PREFS, false);
            music = 0f;
        }
        if (mainCameraAudio != null)
        {
            mainCameraAudio.Volume = music;
        }
    }

    public void SoundChangeVolume()
    {
        // The setting is flipped before the volume is known, so the store and both sources end in
        // the same state.
        float level = Toggle(gameManager.IS_SOUND_ON__PREFS);
        if (playerAudio != null)
        {
            playerAudio.Volume = level;
        }
        if (buttonAudioSource != null)
        {
            buttonAudioSource.Volume = level;
        }
    }

    public void MusicChangeVolume()
    {
        float level = Toggle(gameManager.IS_MUSIC_ON__PREFS);
        if (mainCameraAudio != null)
        {
            mainCameraAudio.Volume = level;
        }
    }

    /// <summary>
    /// Without a player source the call is skipped and nothing sounds; the other one-shots below
    /// behave the same way.
    /// </summary>
    public void PlayJump() => playerAudio?.PlayOneShot(soundJump, volumeJump);

    public void PlayGameOver() => playerAudio?.PlayOneShot(soundGameOver, volumeGameOver);

    public void PlayGoinCollide() => playerAudio?.PlayOneShot(soundCoin, volumeCoin);

    public void PlaySwing() => playerAudio?.PlayOneShot(soundSwing, volumeGameOver);

    public void PlayLanding() => playerAudio?.PlayOneShot(soundLanding, volumePlayerLanding);

    public void PlayGetNewCharacter() { }

    /// <summary>Fades a hazard's sound by its height from the player; silent while paused or after game over.</summary>
    public void PlayMoveObj(AudioSource? objAudio, Transform movingObject)
    {
        if (objAudio == null || gameManager.Player == null)
        {
            return;
        }
        float dy = gameManager.Player.Position.Y - movingObject.Position.Y;
        if (gameManager.PauseStatus == GameManager.Pause.Disable && !gameManager.IsGameOver)
        {
            if (dy > 4.5f)
            {
                objAudio.Volume = 0f;
            }
            if (objAudio.Enabled)
            {
                // Abs makes the fade equal above and below the player: 0.9 units apart gives 1 −
                // 0.9 / 4.5 = 0.8, and 4.5 apart gives 0.
                objAudio.Volume = 1f - MathF.Abs(dy) / 4.5f;
            }
        }
        // Game over and pause only lower the volume and do not stop the source, so the next call
        // during play sets it from the height again.
        if (gameManager.IsGameOver)
        {
            objAudio.Volume = 0f;
        }
        if (gameManager.PauseStatus == GameManager.Pause.Enable)
        {
            objAudio.Volume = 0f;
        }
    }

    private float Toggle(string key)
    {
        // The result is the volume of the state just stored, not of the one read. A stored 1
        // becomes 0 and gives 0f; any other value becomes 1 and gives 1f.
        if (Settings.GetInt(key) == 1)
        {
            Settings.SetBool(key, false);
            return 0f;
        }
        Settings.SetBool(key, true);
        return 1f;
    }
}
