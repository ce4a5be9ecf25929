using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>A loading spinner turning 180 degrees a second of game time clockwise; its first frame gets one extra
/// step.</summary>
public sealed class LoadingRotate : Component
{
    public const float DegreesPerSecond = -180f;

    protected override void OnStart() => Spin.AboutZ(Transform, Time.DeltaTime * DegreesPerSecond);

    protected override void OnUpdate() => Spin.AboutZ(Transform, Time.DeltaTime * DegreesPerSecond);
}
