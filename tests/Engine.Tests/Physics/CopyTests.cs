/*
 * Checks that physics state belongs to live objects and is not shared through copying. A template
 * with a body, a polygon, a trigger child and a ContactLog is stepped, instantiated twice, and one
 * of the live copies is then copied again. BodyCount after each stage shows how many bodies really
 * exist.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;
using static Valtorin.Engine.Tests.Physics.PhysicsKit;

namespace Valtorin.Engine.Tests.Physics;

public class PhysicsCopyTests
{
    [Fact]
    public void Templates_make_no_bodies_and_each_copy_gets_its_own()
    {
        var scene = new Scene();
        Ground(scene);
        SceneObject template = scene.CreateTemplate("Crate");
        template.AddComponent<RigidBody>();
        template.AddComponent<PolygonCollider>().Points = new List<Vector2> { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };
        SceneObject sensor = scene.CreateTemplate("Sensor", template.Transform);
        sensor.AddComponent<CircleCollider>().IsTrigger = true;
        template.AddComponent<ContactLog>();
        Run(scene, 5);
        // Only the ground counts here: five steps have passed and the template still has no body.
        Assert.Equal(1, scene.Physics.BodyCount);

        SceneObject a = scene.Instantiate(template, new Vector3(-2f, 2f, 0f), Quaternion.Identity);
        SceneObject b = scene.Instantiate(template, new Vector3(2f, 4f, 0f), Quaternion.Identity);
        // Changes one corner in place, so a point list shared with the template would show the new
        // value in the check on the template below.
        a.GetComponent<PolygonCollider>()!.Points[0] = new Vector2(-0.6f, -0.5f);
        Run(scene, 180);

        Assert.Equal(3, scene.Physics.BodyCount); // the ground and one per copy; the sensors ride on their copy
        // The outline reaches 0.5 below the centre, so both copies rest near y = 0.5 although they
        // fell from different heights.
        Assert.InRange(a.GetComponent<RigidBody>()!.Position2().Y, 0.45f, 0.55f);
        Assert.InRange(b.GetComponent<RigidBody>()!.Position2().Y, 0.45f, 0.55f);
        Assert.Equal(1, a.GetComponent<ContactLog>()!.Begins);
        Assert.Equal(1, b.GetComponent<ContactLog>()!.Begins);
        Assert.Equal(new Vector2(-0.5f, -0.5f), template.GetComponent<PolygonCollider>()!.Points[0]);
        Assert.Null(template.GetComponent<RigidBody>()!.Body);

        // The source is now a live object that already has a body; the copy must get a new one,
        // with its fixture attached to that and not to the source's.
        SceneObject c = scene.Instantiate(a, new Vector3(5f, 0.5f, 0f), Quaternion.Identity);
        scene.Step();
        Assert.NotSame(a.GetComponent<RigidBody>()!.Body, c.GetComponent<RigidBody>()!.Body);
        Assert.Same(c.GetComponent<RigidBody>()!.Body, c.GetComponent<PolygonCollider>()!.Fixtures[0].Body);
        Assert.Equal(4, scene.Physics.BodyCount);
    }
}
