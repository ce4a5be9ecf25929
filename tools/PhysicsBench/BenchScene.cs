/*
 * Builds the fixed scene that the benchmark program steps and times. Build adds each group in its
 * own loop, at positions worked out from the loop index with no random values, so the starting
 * layout is the same on each run. Dynamic makes the crates, balls, paddles and lifts and gives
 * each a ContactTally, which the two zones also get; the walls and blocks carry none. Spinner and
 * Lift components then move their objects as the scene is stepped.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;

namespace Valtorin.PhysicsBench;

/// <summary>A box of 50 bodies: 3 static walls, 20 stacked crates, 10 balls, 7 kinematic bodies (spinning
/// paddles and lifts), 8 static hazards turned by code every frame, and 2 trigger zones; two crates carry a
/// trigger of their own on a child.</summary>
internal static class BenchScene
{
    /// <summary>
    /// Used for the printed report and not derived from the scene: 3 + 20 + 10 + 5 + 2 + 8 + 2. It
    /// must be changed by hand when a loop count in Build changes.
    /// </summary>
    public const int BodyCount = 50;

    public static Scene Build()
    {
        var scene = new Scene();
        Solid(scene, "Ground", new Vector2(0f, -0.5f), new Vector2(30f, 1f));
        Solid(scene, "WallL", new Vector2(-15f, 5f), new Vector2(1f, 10f));
        Solid(scene, "WallR", new Vector2(15f, 5f), new Vector2(1f, 10f));
        for (int i = 0; i < 20; i++)
        {
            // Four columns 2 apart and five rows 1.05 apart: crate 0 starts at (-12, 0.5) and
            // crate 19 at (-6, 4.7).
            RigidBody crate = Dynamic(scene, "Crate", new Vector2(-12f + (i % 4) * 2f, 0.5f + (i / 4) * 1.05f));
            crate.SceneObject.AddComponent<BoxCollider>();
            if (i % 10 == 0)
            {
                // Reached for crates 0 and 10; as a child, the sensor follows its crate.
                SceneObject sensor = scene.CreateObject("CrateSensor", crate.Transform);
                CircleCollider c = sensor.AddComponent<CircleCollider>();
                c.Radius = 0.8f;
                c.IsTrigger = true;
            }
        }
        for (int i = 0; i < 10; i++)
        {
            RigidBody ball = Dynamic(scene, "Ball", new Vector2(0.5f + i, 2f + i * 0.3f));
            ball.SceneObject.AddComponent<CircleCollider>().Radius = 0.3f;
        }
        for (int i = 0; i < 5; i++)
        {
            RigidBody paddle = Dynamic(scene, "Paddle", new Vector2(1f + i * 2f, 0.6f));
            paddle.SceneObject.AddComponent<BoxCollider>().Size = new Vector2(1.6f, 0.15f);
            // Dynamic leaves BodyType alone, so kinematic bodies set it themselves.
            paddle.BodyType = BodyType.Kinematic;
            paddle.AngularVelocity = i % 2 == 0 ? 240f : -240f;
        }
        for (int i = 0; i < 2; i++)
        {
            RigidBody lift = Dynamic(scene, "Lift", new Vector2(12f + i * 1.5f, 1f));
            var poly = lift.SceneObject.AddComponent<PolygonCollider>();
            poly.Points = new List<Vector2> { new(-0.6f, 0f), new(0.6f, 0f), new(0.6f, 0.2f), new(0f, 0.5f), new(-0.6f, 0.2f) };
            lift.BodyType = BodyType.Kinematic;
            // Lift fetches the RigidBody from its own object in OnStart and sets it rising, so the
            // body must be there before the scene runs.
            Lift l = lift.SceneObject.AddComponent<Lift>();
            l.Low = 1f;
            l.High = 6f;
        }
        for (int i = 0; i < 8; i++)
        {
            SceneObject block = scene.CreateObject("Block");
            block.Transform.Position = new Vector3(-13f + i * 1.1f, 3.5f, 0f);
            block.AddComponent<Spinner>().DegreesPerSecond = i % 2 == 0 ? 90f : -120f;
            // The collider sits on a child 0.9 from the spin axis, so turning the block sweeps the
            // arm around it.
            SceneObject arm = scene.CreateObject("Enemy", block.Transform);
            arm.Transform.LocalPosition = new Vector3(0.9f, 0f, 0f);
            arm.AddComponent<BoxCollider>().Size = new Vector2(1.2f, 0.2f);
        }
        for (int i = 0; i < 2; i++)
        {
            SceneObject zone = scene.CreateObject("CloudCollide");
            zone.Transform.Position = new Vector3(3f + i * 4f, 1.5f, 0f);
            BoxCollider c = zone.AddComponent<BoxCollider>();
            c.Size = new Vector2(1.5f, 2f);
            c.IsTrigger = true;
            zone.AddComponent<ContactTally>();
        }
        return scene;
    }

    private static void Solid(Scene scene, string name, Vector2 position, Vector2 size)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.Position = new Vector3(position, 0f);
        o.AddComponent<BoxCollider>().Size = size;
    }

    private static RigidBody Dynamic(Scene scene, string name, Vector2 position)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.Position = new Vector3(position, 0f);
        o.AddComponent<ContactTally>();
        return o.AddComponent<RigidBody>();
    }
}
