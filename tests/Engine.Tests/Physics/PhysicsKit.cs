/*
 * Builds the scenes of the physics tests and steps them. The builders create an object, place it
 * and add its collider; Box and Ball then add a rigid body, while Ground and Static leave it out,
 * so those colliders stay put unless a transform moves them.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;

namespace Valtorin.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes: a ground whose top is at a given height, boxes, balls.</summary>
internal static class PhysicsKit
{
    /// <summary>
    /// Expected distances and speeds are computed with this value. It is not passed to Scene.Step,
    /// so it has to match the step the scene really uses.
    /// </summary>
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The slab is 1 thick, so its centre lies 0.5 below the requested top. With a parent, the top
    /// is measured in the parent's space.
    /// </summary>
    public static SceneObject Ground(Scene scene, float top = 0f, float width = 40f, string name = "Ground", Transform? parent = null)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0f, top - 0.5f, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector2(width, 1f);
        return o;
    }

    public static RigidBody Box(Scene scene, string name, Vector2 position, float size = 1f)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.Position = new Vector3(position, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector2(size, size);
        return o.AddComponent<RigidBody>();
    }

    public static RigidBody Ball(Scene scene, string name, Vector2 position, float radius = 0.5f)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.Position = new Vector3(position, 0f);
        o.AddComponent<CircleCollider>().Radius = radius;
        return o.AddComponent<RigidBody>();
    }

    /// <summary>
    /// The position is local, so under a parent it is an offset from it; Box and Ball take world
    /// positions instead.
    /// </summary>
    public static T Static<T>(Scene scene, string name, Vector2 position, Transform? parent = null) where T : Collider, new()
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(position, 0f);
        return o.AddComponent<T>();
    }

    public static void Run(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Step();
        }
    }

    public static Vector2 Position2(this Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);
}
