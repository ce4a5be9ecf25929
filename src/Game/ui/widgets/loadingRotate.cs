using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>A loading spinner turning a fixed 3 degrees clockwise every frame, so its speed follows the frame rate.
/// Its name differs from <see cref="LoadingRotate"/> only in the first letter's case; it lives in a folder of its
/// own so that the two files never clash on a file system that ignores case.</summary>
#pragma warning disable IDE1006 // the scene names this component so
public sealed class loadingRotate : Component
#pragma warning restore IDE1006
{
    public const float DegreesPerFrame = -3f;

    protected override void OnUpdate() => Spin.AboutZ(Transform, DegreesPerFrame);
}
