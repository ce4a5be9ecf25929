/*
 * Checks that colliders without a rigid body act on bodies when code moves, turns or scales their
 * transforms. A Mover drives a parent block, the collider rides on it as a child, and a ContactLog
 * on the player shows what the physics noticed. The moving tests first let the player settle, so
 * that the later motion is what causes the contacts or has to keep them.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;
using static Valtorin.Engine.Tests.Physics.PhysicsKit;

namespace Valtorin.Engine.Tests.Physics;

/// <summary>Course parts have no rigid body: code moves their blocks every frame, and contacts must follow.</summary>
public class MovingStaticTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hazard_moved_by_its_block_reaches_a_sleeping_body(bool trigger)
    {
        var scene = new Scene();
        RigidBody player = Box(scene, "Player", new Vector2(0f, 0f), 0.5f);
        player.GravityScale = 0f;
        ContactLog log = player.SceneObject.AddComponent<ContactLog>();
        SceneObject block = scene.CreateObject("Block");
        block.Transform.Position = new Vector3(-4f, 0f, 0f);
        block.AddComponent<Mover>().Velocity = new Vector3(3f, 0f, 0f);
        // The mover waits until frame 90, so the 89 steps below pass with the hazard standing
        // still and the player can fall asleep.
        block.GetComponent<Mover>()!.StartFrame = 90;
        BoxCollider bird = Static<BoxCollider>(scene, "Enemy", new Vector2(0f, 0.2f), block.Transform);
        bird.Size = new Vector2(0.5f, 0.3f);
        bird.IsTrigger = trigger;

        Run(scene, 89);
        Assert.True(player.IsSleeping, "the player should have gone to sleep before the hazard comes");
        Assert.Empty(log.Events);
        // The hazard covers 0.05 per frame and touches when its centre reaches x = -0.5, which is
        // 3.5 away or about 70 frames, so 90 are enough.
        Run(scene, 90);

        Assert.Equal(trigger ? "enter:Enemy" : "begin:Enemy", Assert.Single(log.Events, e => !e.StartsWith("stay")));
    }

    [Fact]
    public void A_stone_lifted_every_frame_keeps_carrying_and_touching_the_body_on_it()
    {
        var scene = new Scene();
        SceneObject block = scene.CreateObject("Block");
        Ground(scene, top: 0f, width: 4f, name: "Stone1", parent: block.Transform);
        RigidBody player = Box(scene, "Player", new Vector2(0f, 0.5f), 1f);
        ContactLog log = player.SceneObject.AddComponent<ContactLog>();
        Run(scene, 30);
        Assert.Equal(1, log.Begins);

        // In 120 steps the stone shifts by 1 to the side and 2 up. It is 4 wide, so it stays below
        // the player's starting x even if the player does not follow sideways.
        block.AddComponent<Mover>().Velocity = new Vector3(0.5f, 1f, 0f);
        int staysBefore = log.Stays;
        Run(scene, 120);

        Assert.Equal(1, log.Begins);
        // One stay per step with no second begin shows that the contact never broke while the
        // stone was rising.
        Assert.Equal(staysBefore + 120, log.Stays);
        Assert.InRange(player.Position2().Y - block.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_rotated_scaled_stone_collides_with_its_transformed_outline()
    {
        var scene = new Scene();
        SceneObject stone = scene.CreateObject("Stone2");
        stone.Transform.Position = new Vector3(0f, -1f, 0f);
        stone.Transform.LocalScale = new Vector3(4f, 2f, 1f);
        stone.Transform.Rotation = Rotation.AboutZ(90f); // now 2 wide and 4 tall: top at y = 1
        stone.AddComponent<BoxCollider>();
        RigidBody ball = Ball(scene, "Ball", new Vector2(0f, 3f), 0.5f);

        Run(scene, 180);

        // The turned stone's top is at 1 and the ball's radius is 0.5, giving 1.5. If the rotation
        // were ignored, the top would be at 0 and the ball would rest at 0.5.
        Assert.InRange(ball.Position2().Y, 1.49f, 1.51f);
    }
}
