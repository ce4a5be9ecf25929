/*
 * Holds the state that the other components read through Instance: the camera and player
 * transforms, the pause and run flags, and the names of the stored settings. Creation seeds the
 * settings when the session count is 0 and swaps the coin burst template for a copy; the start
 * step then measures the camera's height over the player and clears the game-over flag.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Rendering;

namespace Valtorin;

/// <summary>The shared game state: camera and player, the run flags, the settings keys and their first-launch seeding.</summary>
public sealed class GameManager : PersistentSingleton<GameManager>
{
    public enum Pause
    {
        Disable = 0,
        Enable = 1,
    }

    public enum Game
    {
        Start = 0,
        Play = 1,
        GameOver = 2,
    }

    public int characterPrice = 70;
    public List<string> charactersNames = new();

    /// <summary>The coin burst: a template from the scene, replaced by a live copy when created.</summary>
    public ParticleBurst? particleCoins;

    /// <summary>
    /// These texts are the keys of values already saved, so changing one, even its spelling, cuts
    /// the game off from what players have stored under it.
    /// </summary>
    public readonly string COINS_AMOUNT_PREFS = "CoinsAmount";
    public readonly string CHARACTER_SELECT_PREFS = "CharacterSelect";
    public readonly string IS_SOUND_ON__PREFS = "IsSoundOn";
    public readonly string IS_MUSIC_ON__PREFS = "IsMusicOn";
    public readonly string SessionCount_PREFS = "SessionCount";
    public readonly string HIGH_SCORE_PREFS = "HighSore";
    public readonly string IS_TUTORIAL_DONE_PREFS = "isTutorialDone";

    public Dictionary<string, int> coinLimitForCharacters = new();

    public Pause PauseStatus { get; set; } = Pause.Disable;

    public Transform? MainCamera { get; set; }

    /// <summary>
    /// Must be set before AudioManager and EventManager are created, since each looks up the
    /// player's components once, in its creation step.
    /// </summary>
    public Transform? Player { get; set; }

    public List<Sprite> CharactersGamePlay { get; set; } = new();

    public List<Sprite> CharactersWhite { get; set; } = new();

    public List<Sprite> CharactersInColor { get; set; } = new();

    public List<Sprite> Materials4Particles { get; set; } = new();

    public float DeltaInit { get; set; }

    public int Score { get; set; }

    public bool IsGameOver { get; set; }

    public bool IsStart { get; set; }

    /// <summary>
    /// The first limit given for an animal stays: 50 followed by 80 for the same name leaves 50.
    /// </summary>
    public void InitLimit(string animal, int limit) => coinLimitForCharacters.TryAdd(animal, limit);

    protected override void OnCreate()
    {
        if (Settings.GetInt(SessionCount_PREFS) == 0)
        {
            Settings.SetBool(IS_TUTORIAL_DONE_PREFS, false);
            Log.Info("IS_TUTORIAL_DONE_PREFS " + (Settings.GetBool(IS_TUTORIAL_DONE_PREFS) ? "True" : "False"));
            // Raises the count from 0 to 1, which keeps later launches from overwriting the
            // player's choices with these defaults.
            Settings.SetInt(SessionCount_PREFS, Settings.GetInt(SessionCount_PREFS) + 1);
            Settings.SetBool(IS_SOUND_ON__PREFS, true);
            Settings.SetBool(IS_MUSIC_ON__PREFS, true);
        }
        if (particleCoins != null)
        {
            SceneObject copy = Scene.Instantiate(particleCoins.SceneObject, Vector3.Zero, Quaternion.Identity);
            copy.Name = "particlesCoin";
            // From here the field means the live copy, so code that took the reference earlier
            // still holds the template.
            particleCoins = copy.GetComponent<ParticleBurst>();
        }
    }

    protected override void OnStart()
    {
        if (MainCamera != null && Player != null)
        {
            // A camera at y 3 and a player at y 1 give 2; if either is missing, the value is left
            // as it was.
            DeltaInit = MainCamera.Position.Y - Player.Position.Y;
        }
        IsGameOver = false;
    }
}
