/*
 * Checks how contact and trigger callbacks reach components: which objects hear them, on which
 * frames, in what order, and with what data. The tests build a small scene with PhysicsKit, attach
 * ContactLog recorders to one or both sides, step the scene a fixed number of frames, and then
 * read the logs. Recorders go on before the stepping starts, since a begin or enter is reported
 * once and a late recorder would miss it.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Physics;
using static Valtorin.Engine.Tests.Physics.PhysicsKit;

namespace Valtorin.Engine.Tests.Physics;

public class ContactDeliveryTests
{
    [Fact]
    public void A_landing_begins_once_on_both_sides_and_persists_every_step_after()
    {
        var scene = new Scene();
        SceneObject ground = Ground(scene);
        ContactLog groundLog = ground.AddComponent<ContactLog>();
        RigidBody crate = Box(scene, "Crate", new Vector2(0f, 1.5f));
        ContactLog crateLog = crate.SceneObject.AddComponent<ContactLog>();

        Run(scene, 120);

        Assert.Equal(1, crateLog.Begins);
        Assert.Equal(1, groundLog.Begins);
        long began = crateLog.BeginFrames[0];
        Assert.InRange(began, 2, 40);
        // The begin frame carries no stay, and no later frame may be skipped. If the landing came
        // on frame 28, this expects the 92 stays numbered 29 to 120.
        Assert.Equal(Enumerable.Range((int)began + 1, 120 - (int)began).Select(f => (long)f), crateLog.StayFrames);
        Assert.Equal(crateLog.StayFrames, groundLog.StayFrames);

        Contact c = crateLog.LastBegin;
        // Contact data is seen from the receiver: Collider is its own collider and OtherObject the
        // opposite party, which is why the normal flips sign between the two logs.
        Assert.Same(crate.GetComponent<BoxCollider>(), c.Collider);
        Assert.Same(ground, c.OtherObject);
        Assert.Equal(1f, c.Normal.Y, 3); // from the ground toward the crate
        Assert.Equal(-1f, groundLog.LastBegin.Normal.Y, 3);
        Assert.InRange(c.Point.Y, -0.02f, 0.02f);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_body_falling_through_a_trigger_enters_it_once_unless_the_trigger_is_disabled(bool enabled, int enters)
    {
        var scene = new Scene();
        BoxCollider zone = Static<BoxCollider>(scene, "CloudCollide", new Vector2(0f, 0f));
        zone.Size = new Vector2(10f, 0.5f);
        zone.IsTrigger = true;
        zone.Enabled = enabled;
        ContactLog zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        RigidBody ball = Ball(scene, "Player", new Vector2(0f, 2f), 0.25f);
        ContactLog ballLog = ball.SceneObject.AddComponent<ContactLog>();

        Run(scene, 90);

        Assert.Equal(enters, ballLog.Enters);
        Assert.Equal(enters, zoneLog.Enters);
        Assert.Equal(0, ballLog.Begins + ballLog.Stays);
        // The ball starts at y = 2 and the zone spans only -0.25 to 0.25, so a height below -2
        // proves it went all the way through.
        Assert.True(ball.Position2().Y < -2f, "a trigger must not stop the body");
    }

    [Fact]
    public void One_pass_delivers_triggers_entered_then_contacts_begun_then_contacts_persisting()
    {
        var scene = new Scene();
        Ground(scene);
        // The crate starts with its bottom exactly on the ground's top, so the ground contact is
        // already persisting when the zone and the wall appear.
        RigidBody crate = Box(scene, "Crate", new Vector2(0f, 0.5f));
        ContactLog log = crate.SceneObject.AddComponent<ContactLog>();
        Run(scene, 30);
        Assert.Equal("stay:Ground", log.Events[^1]);
        log.Events.Clear();

        // Created after the ground and the crate, so both get higher ids and would come later in a plain id order.
        BoxCollider zone = Static<BoxCollider>(scene, "Zone", new Vector2(0f, 0.5f));
        zone.IsTrigger = true;
        // The wall's left edge is at 0.49 and the crate's right edge at 0.5, so this 0.01 overlap
        // makes a new contact in the very next step.
        Static<BoxCollider>(scene, "Wall", new Vector2(0.99f, 0.5f));
        // A single step puts the three kinds of event into one pass; with more steps the list
        // would also hold later stays.
        scene.Step();

        Assert.Equal(new[] { "enter:Zone", "begin:Wall", "stay:Ground" }, log.Events);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_side_and_the_frame_go_on()
    {
        using var capture = new LogCapture();
        var scene = new Scene();
        SceneObject ground = Ground(scene);
        ContactLog groundLog = ground.AddComponent<ContactLog>();
        RigidBody crate = Box(scene, "Crate", new Vector2(0f, 0.6f));
        crate.SceneObject.AddComponent<ContactLog>().ThrowOnBegin = true;

        Run(scene, 20);

        Assert.Equal(1, groundLog.Begins);
        // Stays after the begin show that the exception ended neither the stepping nor the
        // ground's own callbacks.
        Assert.True(groundLog.Stays > 5);
        Assert.Single(capture.Sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("OnContactBegin of ContactLog on 'Crate'"));
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_the_rigid_body_s_object()
    {
        var scene = new Scene();
        Ground(scene);
        // The body's object has no collider of its own, so whatever bodyLog hears must come
        // through the child's circle.
        RigidBody player = scene.CreateObject("Player").AddComponent<RigidBody>();
        player.Transform.Position = new Vector3(0f, 2f, 0f);
        ContactLog bodyLog = player.SceneObject.AddComponent<ContactLog>();
        SceneObject feet = scene.CreateObject("Feet", player.Transform);
        feet.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        feet.AddComponent<CircleCollider>().Radius = 0.25f;
        ContactLog feetLog = feet.AddComponent<ContactLog>();

        Run(scene, 60);

        Assert.Equal(1, bodyLog.Begins);
        Assert.Equal(1, feetLog.Begins);
        Assert.Same(player, feet.GetComponent<CircleCollider>()!.AttachedBody);
        // The feet hang 0.5 below the player and have radius 0.25, so the player rests at 0 + 0.25
        // + 0.5 = 0.75.
        Assert.InRange(player.Position2().Y, 0.74f, 0.76f);
        Assert.Equal(2, scene.Physics.BodyCount); // the ground's own body and the player's; the feet ride on the latter
    }
}
