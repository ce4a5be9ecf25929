using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin.Engine.Tests.Physics;

/// <summary>Moves and turns its object by its transform every frame, as the course's hazards are moved.</summary>
internal sealed class Mover : Component
{
    public Vector3 Velocity { get; set; }

    /// <summary>Degrees per second about z.</summary>
    public float Spin { get; set; }

    public long StartFrame { get; set; }

    protected internal override void OnUpdate()
    {
        if (Time.FrameCount < StartFrame)
        {
            return;
        }
        Transform.LocalPosition += Velocity * Time.DeltaTime;
        if (Spin != 0f)
        {
            Transform.LocalRotation = Rotation.AboutZ(Spin * Time.DeltaTime) * Transform.LocalRotation;
        }
    }
}
