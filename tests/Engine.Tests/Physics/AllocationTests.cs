using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;
using static Valtorin.Engine.Tests.Physics.PhysicsKit;

namespace Valtorin.Engine.Tests.Physics;

public class AllocationTests
{
    [Fact]
    public void A_busy_frame_of_a_fifty_body_world_allocates_nothing()
    {
        var scene = new Scene();
        Ground(scene, top: 0f, width: 30f);
        Static<BoxCollider>(scene, "WallL", new Vector2(-15f, 5f)).Size = new Vector2(1f, 10f);
        Static<BoxCollider>(scene, "WallR", new Vector2(15f, 5f)).Size = new Vector2(1f, 10f);
        for (int i = 0; i < 20; i++)
        {
            Box(scene, "Crate", new Vector2(-12f + (i % 4) * 2f, 0.5f + (i / 4) * 1.05f)).SceneObject.AddComponent<ContactCounter>();
        }
        for (int i = 0; i < 10; i++)
        {
            Ball(scene, "Ball", new Vector2(0.5f + i * 1f, 2f + i * 0.3f), 0.3f).SceneObject.AddComponent<ContactCounter>();
        }
        for (int i = 0; i < 5; i++)
        {
            // Kinematic paddles that never stop stirring the balls.
            RigidBody paddle = Box(scene, "Paddle", new Vector2(1f + i * 2f, 0.6f));
            paddle.GetComponent<BoxCollider>()!.Size = new Vector2(1.6f, 0.15f);
            paddle.BodyType = BodyType.Kinematic;
            paddle.AngularVelocity = i % 2 == 0 ? 240f : -240f;
        }
        for (int i = 0; i < 10; i++)
        {
            // Hazards on blocks that code turns every frame, sweeping through the crate stacks.
            SceneObject block = scene.CreateObject("Block");
            block.Transform.Position = new Vector3(-13f + i * 0.9f, 3.5f, 0f);
            block.AddComponent<Mover>().Spin = 90f;
            Static<BoxCollider>(scene, "Enemy", new Vector2(0.9f, 0f), block.Transform).Size = new Vector2(1.2f, 0.2f);
        }
        for (int i = 0; i < 3; i++)
        {
            BoxCollider zone = Static<BoxCollider>(scene, "Zone", new Vector2(2f + i * 3f, 1.5f));
            zone.Size = new Vector2(1.5f, 2f);
            zone.IsTrigger = true;
            zone.SceneObject.AddComponent<ContactCounter>();
        }

        Run(scene, 600); // warm-up: Aether's pools and our buffers reach their size
        int beginsBefore = ContactCounter.Begins;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(scene, 300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(51, scene.Physics.BodyCount);
        Assert.True(ContactCounter.Begins - beginsBefore > 50, $"the world should keep making new contacts ({ContactCounter.Begins - beginsBefore})");
        Assert.Equal(0, allocated);
    }

    /// <summary>Counts contact calls without allocating.</summary>
    private sealed class ContactCounter : Component
    {
        [ThreadStatic]
        private static int begins;

        public static int Begins => begins;

        protected internal override void OnContactBegin(in Contact contact) => begins++;

        protected internal override void OnTriggerEnter(Collider other) => begins++;
    }
}
