using Valtorin.Engine.Assets;
using Valtorin.Engine.Audio;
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
}
