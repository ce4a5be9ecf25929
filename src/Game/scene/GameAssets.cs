using Valtorin.Engine.Assets;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;

namespace Valtorin.Scenes;

/// <summary>How the game's asset files load.</summary>
public static class GameAssets
{
    public static void RegisterLoaders(AssetCatalog assets)
    {
        assets.RegisterLoader(".svg", Sprite.FromSvgFile);
        assets.RegisterLoader(".wav", AudioClip.FromWavFile);
    }

    /// <summary>Course blocks load as templates of the scene that copies them.</summary>
    public static void RegisterBlockLoader(Scene scene) =>
        scene.Assets.RegisterLoader(".block.json", path => BlockLoader.Load(scene, scene.Assets, path));
}
