using Valtorin.Engine.Core;

namespace Valtorin.PhysicsBench;

/// <summary>Turns its object about z every frame by its transform, as the course's hazards are moved.</summary>
internal sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 90f;

    protected override void OnUpdate() =>
        Transform.LocalRotation = Rotation.AboutZ(DegreesPerSecond * Time.DeltaTime) * Transform.LocalRotation;
}
