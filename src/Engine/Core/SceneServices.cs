using Valtorin.Engine.App;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Input;
using Valtorin.Engine.Settings;

namespace Valtorin.Engine.Core;

/// <summary>What a scene is built with. Everything left empty gets a harmless default (memory-only settings,
/// no assets, silent audio), which is what tests want.</summary>
public sealed class SceneServices
{
    public SettingsStore? Settings { get; init; }

    public AssetCatalog? Assets { get; init; }

    public Application? App { get; init; }

    public IAudioBackend? Audio { get; init; }

    public IInputSource? InputSource { get; init; }

    public int Seed { get; init; }

    /// <summary>Seconds per frame: the game runs fixed 60 Hz frames.</summary>
    public float FrameDuration { get; init; } = 1f / 60f;
}
