using Valtorin.Engine.Assets;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;

namespace Valtorin.Scenes;

/// <summary>How the game's asset files load.</summary>
public static class GameAssets
{
    /// <summary>Where the game's sounds are, the blocks' included.</summary>
    public const string SoundFolder = "Sounds";

    /// <summary>The folders of the game's pictures and sounds (<see cref="AssetCatalog.LoadAhead"/>).</summary>
    public static readonly string[] PictureAndSoundFolders = { "Art", "Swing", SoundFolder };

    /// <summary>The suffixes of the loaders that read nothing but their file.</summary>
    public static readonly string[] PictureAndSoundSuffixes = { ".svg", ".wav" };

    public static void RegisterLoaders(AssetCatalog assets)
    {
        assets.RegisterLoader(PictureAndSoundSuffixes[0], Sprite.FromSvgFile);
        assets.RegisterLoader(PictureAndSoundSuffixes[1], AudioClip.FromWavFile);
    }

    /// <summary>Course blocks load as templates of the scene that copies them.</summary>
    public static void RegisterBlockLoader(Scene scene) =>
        scene.Assets.RegisterLoader(".block.json", path => BlockLoader.Load(scene, scene.Assets, path));
}
