using Valtorin.SoundGen.Music;

namespace Valtorin.SoundGen.Effects;

/// <summary>Every sound the game ships, in the order they are generated.</summary>
public static class SoundCatalog
{
    public static IReadOnlyList<ISoundRecipe> All { get; } =
    [
        new JumpSound(),
        new LandingSound(),
        new SwingSound(),
        new CoinSound(),
        new GameOverSound(),
        new ClickSound(),
        new BirdCall(),
        new WaspCall(),
        new SawLoop(),
        new FireLoop(),
        new MusicLoop(),
    ];
}
