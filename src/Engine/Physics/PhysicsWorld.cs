using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin.Engine.Physics;

/// <summary>The scene's one 2D physics world.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>The scene's gravity in world units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Frame step 4: push moved transforms, step, pull bodies back, deliver buffered contacts.</summary>
    internal void Step(float dt)
    {
    }
}
