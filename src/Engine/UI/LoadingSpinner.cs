using Valtorin.Engine.Core;

namespace Valtorin.Engine.UI;

/// <summary>Turns its object (and so its image) about z at <see cref="DegreesPerSecond"/> of real time, so it keeps
/// turning while the game is paused. Per-frame step; no allocation.</summary>
public sealed class LoadingSpinner : Component
{
    private float angle;

    /// <summary>Negative turns clockwise.</summary>
    public float DegreesPerSecond { get; set; } = -360f;

    protected internal override void OnUpdate()
    {
        angle = Core.Rotation.Wrap360(angle + DegreesPerSecond * Time.UnscaledDeltaTime);
        Transform.LocalRotation = Core.Rotation.AboutZ(angle);
    }
}
