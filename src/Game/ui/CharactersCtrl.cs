using Valtorin.Engine.Logging;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.Settings;

namespace Valtorin;

/// <summary>
/// Puts the selected animal on the player: its animator states, its swing frames and the coin sparkles' tint. Made
/// by the scene with the player's renderer, animator and controller and one look per animal (the first is the
/// default); the player's run set-up calls <see cref="CharacterChange"/>, so every run, the title screen behind it
/// and the demonstration show the stored choice.
/// <para>One list of looks, each with everything of its animal, where separate arrays of materials and sprites read
/// at one index could run past the shorter. An empty selection stores the default animal's name.</para>
/// </summary>
public sealed class CharactersCtrl
{
    private readonly SettingsStore settings;
    private readonly GameManager gameManager;
    private readonly SpriteRenderer renderer;
    private readonly SpriteAnimator animator;
    private readonly PlayerManager player;
    private readonly IReadOnlyList<CharacterLook> looks;
    private readonly List<Sprite> everyFrame = new();
    private string? missingReported;

    public CharactersCtrl(SettingsStore settings, GameManager gameManager, SpriteRenderer renderer, SpriteAnimator animator, PlayerManager player,
        IReadOnlyList<CharacterLook> looks)
    {
        if (looks.Count == 0)
        {
            throw new ArgumentException("at least one look, the default", nameof(looks));
        }
        this.settings = settings;
        this.gameManager = gameManager;
        this.renderer = renderer;
        this.animator = animator;
        this.player = player;
        this.looks = looks;
        foreach (CharacterLook l in looks)
        {
            everyFrame.AddRange(l.Swing);
            everyFrame.AddRange(l.Idle.Frames);
            everyFrame.AddRange(l.Walk.Frames);
            everyFrame.AddRange(l.Jump.Frames);
        }
        if (settings.GetString(SelectKey) == "")
        {
            settings.SetString(SelectKey, looks[0].Name);
        }
    }

    /// <summary>The look on the player now, null before the first change.</summary>
    public CharacterLook? Current { get; private set; }

    private string SelectKey => gameManager.CHARACTER_SELECT_PREFS;

    /// <summary>Applies the stored selection; nothing changes (and nothing is allocated) while it is the one on the
    /// player. A name of no animal keeps the look as it is, with one warning.</summary>
    public void CharacterChange()
    {
        string selected = settings.GetString(SelectKey);
        if (selected == "")
        {
            selected = looks[0].Name;
        }
        if (Current != null && selected.Contains(Current.Name, StringComparison.Ordinal))
        {
            Apply(Current); // the frames stay; the sparkles' copy may be new
            return;
        }
        for (int i = 0; i < looks.Count; i++)
        {
            if (selected.Contains(looks[i].Name, StringComparison.Ordinal))
            {
                Current = looks[i];
                animator.AddState(Current.Idle);
                animator.AddState(Current.Walk);
                animator.AddState(Current.Jump);
                Apply(Current);
                return;
            }
        }
        if (missingReported != selected)
        {
            missingReported = selected;
            Log.Warning($"No animal is called \"{selected}\"; the player keeps its look.");
        }
    }

    private void Apply(CharacterLook look)
    {
        player.swingSprites = look.Swing;
        // Every animal's frames, so the window rasterises them all ahead and a change shows no first-frame stall.
        renderer.Alternates = everyFrame;
        ParticleBurst? sparkles = gameManager.particleCoins;
        if (sparkles != null)
        {
            sparkles.Color = look.ParticleColor;
        }
    }
}
