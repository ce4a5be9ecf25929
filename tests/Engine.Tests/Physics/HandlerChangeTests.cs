/*
 * Runs one scenario per action string: a crate lands on the ground, and its ContactLog performs
 * the action from inside the begin callback, while that pass is still delivering. The same string
 * then selects the expected outcome after 90 steps. An action added to the first switch therefore
 * needs its InlineData row and its own case in the second switch, or its result goes unchecked.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Physics;
using static Valtorin.Engine.Tests.Physics.PhysicsKit;

namespace Valtorin.Engine.Tests.Physics;

/// <summary>What a contact handler may do to bodies, colliders and the scene while the contacts of the same step
/// are still being delivered.</summary>
public class HandlerChangeTests
{
    [Theory]
    [InlineData("disable own collider")]
    [InlineData("make static")]
    [InlineData("grab a moving rope")]
    [InlineData("hide the ground")]
    [InlineData("destroy the ground")]
    [InlineData("destroy itself")]
    [InlineData("toss up spinning")]
    public void A_contact_handler_may_change_anything(string action)
    {
        using var capture = new LogCapture();
        var scene = new Scene();
        SceneObject ground = Ground(scene);
        ContactLog groundLog = ground.AddComponent<ContactLog>();
        RigidBody crate = Box(scene, "Crate", new Vector2(0f, 1f));
        SceneObject rope = scene.CreateObject("BigRope");
        rope.Transform.Position = new Vector3(0f, 3f, 0f);
        // The mover has no velocity yet, so the rope hangs still until the handler starts it.
        var ropeMover = rope.AddComponent<Mover>();
        ContactLog log = crate.SceneObject.AddComponent<ContactLog>();
        // The lambda runs in the middle of contact delivery, after the log has recorded the begin,
        // so Begins is 1 even for the action that destroys the crate.
        log.OnBegin = _ =>
        {
            switch (action)
            {
                case "disable own collider":
                    crate.GetComponent<BoxCollider>()!.Enabled = false;
                    break;
                case "make static":
                    crate.BodyType = BodyType.Static;
                    break;
                case "grab a moving rope":
                    // The parent is set before the local position, so that the offset is measured
                    // from the rope. Freezing the body leaves the rope's transform as what moves
                    // the crate.
                    crate.Transform.SetParent(rope.Transform);
                    crate.Transform.LocalPosition = new Vector3(0f, -0.834f, 0f);
                    crate.Constraints = RigidBodyConstraints.FreezeAll;
                    ropeMover.Velocity = new Vector3(1f, 0f, 0f);
                    break;
                case "hide the ground":
                    ground.SetActive(false);
                    break;
                case "destroy the ground":
                    scene.Destroy(ground);
                    break;
                case "destroy itself":
                    scene.Destroy(crate.SceneObject);
                    break;
                case "toss up spinning":
                    // With its collider off, the crate can touch nothing on the way down, so the
                    // upward velocity and the spin are left undisturbed.
                    crate.GetComponent<BoxCollider>()!.Enabled = false;
                    crate.Velocity = new Vector2(0f, 4f);
                    crate.Constraints = RigidBodyConstraints.None;
                    crate.AddTorque(5f);
                    break;
            }
        };

        Run(scene, 90);

        // An exception thrown in a handler is logged and does not reach the test, so a failure
        // during delivery has to be looked for in the captured log.
        Assert.DoesNotContain(capture.Sink.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(1, log.Begins);
        switch (action)
        {
            case "disable own collider":
            case "hide the ground":
            case "destroy the ground":
                Assert.True(crate.Position2().Y < -3f, "the crate should fall once nothing holds it");
                // One stay is tolerated, but more would mean the ground still feels a contact that
                // the handler took away.
                Assert.True(groundLog.Stays <= 1);
                break;
            case "make static":
                Assert.InRange(crate.Position2().Y, 0.45f, 0.55f);
                Assert.Equal(Vector2.Zero, crate.Velocity);
                Assert.Equal(0, log.Stays); // static against static: no contact
                break;
            case "grab a moving rope":
                // The grip is computed from where the rope is now, so the check holds whatever
                // frame the crate landed on.
                Vector3 grip = rope.Transform.Position + new Vector3(0f, -0.834f, 0f);
                Assert.Equal(grip.X, crate.Transform.Position.X, 3);
                Assert.Equal(grip.Y, crate.Transform.Position.Y, 3);
                Assert.True(rope.Transform.Position.X > 1f);
                break;
            case "destroy itself":
                Assert.True(crate.IsDestroyed);
                // Only the ground's body is left, so destroying the crate also removed its body
                // from the physics world.
                Assert.Equal(1, scene.Physics.BodyCount);
                Assert.Equal(1, groundLog.Begins); // the ground still heard the begin of the same pass
                break;
            case "toss up spinning":
                Assert.True(crate.Position2().Y < 0f, "tossed up, then falling through everything");
                Assert.True(MathF.Abs(crate.AngularVelocity) > 1f, "the torque should have set it spinning");
                break;
        }
    }
}
