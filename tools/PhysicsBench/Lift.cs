using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;

namespace Valtorin.PhysicsBench;

/// <summary>Drives a kinematic body up and down by its velocity, turning at the ends.</summary>
internal sealed class Lift : Component
{
    private RigidBody body = null!;

    public float Low { get; set; }

    public float High { get; set; }

    protected override void OnStart()
    {
        body = GetComponent<RigidBody>()!;
        body.Velocity = new Vector2(0f, 1.5f);
    }

    protected override void OnUpdate()
    {
        float y = Transform.Position.Y;
        if ((y > High && body.Velocity.Y > 0f) || (y < Low && body.Velocity.Y < 0f))
        {
            body.Velocity = -body.Velocity;
        }
    }
}
