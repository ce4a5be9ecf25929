/*
 * Checks how bodies move and how their motion is exchanged with transforms: free fall, landing,
 * spin, frozen axes, and objects that are parented to one another. The tests set up a body, run a
 * known number of steps of PhysicsKit.Dt, and compare with values worked out by hand. Those values
 * depend on the step length and, for free fall, on the integration order, so a change to either
 * breaks them.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;
using static Valtorin.Engine.Tests.Physics.PhysicsKit;

namespace Valtorin.Engine.Tests.Physics;

public class MotionTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_body_falls_as_far_as_the_scaled_scene_gravity_takes_it(float gravityScale)
    {
        var scene = new Scene();
        RigidBody body = Box(scene, "Crate", new Vector2(0f, 10f));
        body.GravityScale = gravityScale;

        Run(scene, 60);

        // The solver integrates velocity first, then position (semi-implicit Euler): after n steps of h,
        // v = g·n·h and the drop is g·h²·n(n+1)/2, which is 0.5·g·t² plus half a step's worth.
        float g = scene.Physics.Gravity.Y * gravityScale;
        // The sign comes from the gravity, so this is added to the starting height. For 60 steps
        // of 1/60 s the factor is 60·61/2/3600, about 0.508, where the continuous formula would
        // give 0.5.
        float expectedDrop = g * Dt * Dt * 60 * 61 / 2f;
        Assert.InRange(body.Position2().Y - (10f + expectedDrop), -1e-3f, 1e-3f);
        Assert.InRange(body.Velocity.Y - g * 60 * Dt, -1e-3f, 1e-3f);
        Assert.Equal(0f, body.Position2().X, 5);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("ball")]
    public void A_body_dropped_on_the_ground_lands_and_rests_where_its_outline_touches(string shape)
    {
        var scene = new Scene();
        Ground(scene, top: 0f);
        RigidBody body = shape == "box" ? Box(scene, "Crate", new Vector2(0f, 3f)) : Ball(scene, "Ball", new Vector2(0f, 3f));

        Run(scene, 240);

        // The box is 1 high and the ball has radius 0.5, so both shapes have their centre at 0.5
        // when they touch the ground.
        Assert.InRange(body.Position2().Y, 0.49f, 0.51f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.01f);
        float rested = body.Position2().Y;
        // A further second of stepping catches a body that creeps or jitters although its speed
        // looked small at one moment.
        Run(scene, 60);
        Assert.InRange(MathF.Abs(body.Position2().Y - rested), 0f, 0.001f);
    }

    [Fact]
    public void A_spinning_body_writes_its_turn_about_z_back_and_keeps_z()
    {
        var scene = new Scene { Physics = { Gravity = Vector2.Zero } };
        RigidBody body = Box(scene, "Wheel", new Vector2(1f, 2f));
        // Box places the object at z = 0, so z is set afterwards to have a value the physics could
        // wrongly overwrite.
        body.Transform.Position = new Vector3(1f, 2f, 5f);
        // Without drag the spin stays at 90 degrees per second, which makes exactly a quarter turn
        // in 60 steps.
        body.AngularDrag = 0f;
        body.AngularVelocity = 90f;

        Run(scene, 60);

        Assert.Equal(90f, body.Transform.EulerAngles.Z, 1);
        Assert.Equal(5f, body.Transform.Position.Z);
        Assert.Equal(1f, body.Position2().X, 4);
    }

    [Fact]
    public void Frozen_axes_keep_their_position_and_frozen_rotation_stops_turning()
    {
        var scene = new Scene();
        RigidBody body = Box(scene, "Slider", new Vector2(0f, 5f));
        body.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        // The free axis must still move: 2 units per second for 30 steps is 1 unit, while gravity
        // and the torque act on frozen axes and must have no effect.
        body.Velocity = new Vector2(2f, 0f);
        body.AddTorque(50f);

        Run(scene, 30);

        Assert.Equal(5f, body.Position2().Y, 4);
        Assert.Equal(1f, body.Position2().X, 2);
        Assert.Equal(0f, body.AngularVelocity);
        Assert.Equal(0f, body.Velocity.Y);
    }

    [Fact]
    public void A_collider_moved_under_a_body_rides_on_it_and_moved_out_again_stands_on_its_own()
    {
        var scene = new Scene();
        RigidBody body = Box(scene, "Body", new Vector2(0f, 5f));
        body.GravityScale = 0f;
        BoxCollider plate = Static<BoxCollider>(scene, "Plate", new Vector2(3f, 5f));
        Run(scene, 3);
        Assert.Null(plate.AttachedBody);

        plate.Transform.SetParent(body.Transform);
        // Attachment is checked after a step in both directions, once the engine has had a chance
        // to notice the new parent.
        scene.Step();
        Assert.Same(body, plate.AttachedBody);

        plate.Transform.SetParent(null);
        scene.Step();
        Assert.Null(plate.AttachedBody);
    }

    [Fact]
    public void A_fully_frozen_body_parented_to_a_moving_object_moves_with_it_and_takes_its_contacts_along()
    {
        var scene = new Scene();
        SceneObject rope = scene.CreateObject("BigRope");
        rope.AddComponent<Mover>().Velocity = new Vector3(3f, 0f, 0f);
        rope.GetComponent<Mover>()!.Spin = 30f;
        RigidBody player = Box(scene, "Player", new Vector2(0f, -0.834f), 0.5f);
        player.Constraints = RigidBodyConstraints.FreezeAll;
        // Parented without keeping the world pose and then given its local offset, so the player
        // hangs 0.834 below the rope's origin and swings as the rope turns.
        player.Transform.SetParent(rope.Transform, keepWorld: false);
        player.Transform.LocalPosition = new Vector3(0f, -0.834f, 0f);
        ContactLog log = player.SceneObject.AddComponent<ContactLog>();
        BoxCollider line = Static<BoxCollider>(scene, "ObstaclesCollide", new Vector2(3f, 0f));
        line.Size = new Vector2(0.2f, 10f);
        line.IsTrigger = true;

        Run(scene, 60);

        // After one second the rope is at x = 3, turned by 30 degrees, so the offset rotates to
        // about (0.417, -0.722) and the player should be near (3.417, -0.722).
        Vector3 expected = rope.Transform.TransformPoint(new Vector3(0f, -0.834f, 0f));
        Assert.Equal(expected.X, player.Transform.Position.X, 4);
        Assert.Equal(expected.Y, player.Transform.Position.Y, 4);
        Assert.True(expected.X > 3f);
        // The player overlaps the line for several frames, yet one enter is all that may be
        // recorded.
        Assert.Equal(new[] { "enter:ObstaclesCollide" }, log.Events);

        // The rope moved after this frame's step; the body catches up at the next one, and stays put there.
        rope.GetComponent<Mover>()!.Enabled = false;
        scene.Step();
        Assert.Equal(expected.X, player.Body!.Position.X, 4);
        Assert.Equal(expected.Y, player.Body.Position.Y, 4);
        Assert.Equal(expected.X, player.Transform.Position.X, 4);
    }
}
