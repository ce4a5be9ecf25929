using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Physics;
using Valtorin.Engine.Rendering;

namespace Valtorin.Game.Tests.Platform;

/// <summary>
/// What steady play does over and over allocates nothing once warmed up: jumps, placing and retiring blocks
/// (with the coins that subscribe and unsubscribe as their block shows and hides), and hazards that turn to face
/// their heading. Bytes are counted on this thread only, as the bench counts them on the frame thread.
/// </summary>
public sealed class SteadyPlayAllocationTests
{
    [Fact]
    public void Jumping_allocates_nothing()
    {
        using var g = new GameFixture(beforeBuild: GameFixture.ReturningPlayer);
        g.Audio.MaxRecords = 4; // the silent backend's record of sounds stays at its size
        g.PastStartUp();
        PlayerManager p = g.Player;
        Bytes(() => JumpAndLand(g, p)); // warm-up
        long bytes = Bytes(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                JumpAndLand(g, p);
            }
        });
        Assert.True(bytes == 0, $"five jumps allocated {bytes} bytes");
    }

    [Fact]
    public void Placing_and_retiring_blocks_allocates_nothing()
    {
        using var g = new GameFixture();
        g.Audio.MaxRecords = 4;
        g.Step(5);
        ObstaclesControl s = g.World.Spawner;
        Assert.True(s.blocksMiddle.Count >= 3, "the course has fewer than three Middle blocks");
        Bytes(() => Courses(g, s, 10)); // every block shown once: its creation steps and colliders are made
        // The test's log capture keeps every line, so it would grow; the game's own sinks do not.
        Log.RemoveSink(g.Sink);
        long bytes = Bytes(() => Courses(g, s, 10));
        Log.AddSink(g.Sink);
        Assert.True(bytes == 0, $"ten courses of placements allocated {bytes} bytes");
    }

    [Fact]
    public void A_hazard_turning_to_face_its_heading_allocates_nothing()
    {
        using var g = new GameFixture();
        SceneObject bird = g.Scene.CreateObject("Enemy");
        bird.Transform.Position = new Vector3(50f, 50f, 0f);
        bird.AddComponent<CircleCollider>().IsTrigger = true;
        Quaternion facing = Rotation.Euler(0f, 180f, 0f);
        void Turns(int n)
        {
            for (int i = 0; i < n; i++)
            {
                bird.Transform.LocalRotation = i % 2 == 0 ? facing : Quaternion.Identity;
                g.Step();
            }
        }
        Bytes(() => Turns(10));
        long bytes = Bytes(() => Turns(20));
        Assert.True(bytes == 0, $"twenty turns allocated {bytes} bytes");
    }

    [Fact]
    public void Course_blocks_are_readied_with_their_pools_and_do_nothing_while_hidden()
    {
        using var g = new GameFixture();
        g.Step(5);
        ObstaclesControl s = g.World.Spawner;
        // The pools the course is drawn from (the Light pool never is).
        var pooled = new List<Transform>();
        pooled.AddRange(s.blocksMiddle);
        pooled.AddRange(s.blocksHard);
        int bodies = g.Scene.Physics.BodyCount;
        Assert.DoesNotContain(DrawRegistry.Of(g.Scene).Renderers, r => !r.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(g.Audio.OneShots, o => !o.Source.SceneObject.ActiveInHierarchy);
        Assert.Empty(g.Sink.Errors);

        // Every pooled block shown once, far from the player: its colliders' bodies were made with the pools.
        for (int i = 0; i < pooled.Count; i++)
        {
            Transform block = pooled[i];
            if (block.SceneObject.ActiveSelf)
            {
                continue;
            }
            block.Position = new Vector3(1000f + 20f * i, 1000f, block.Position.Z);
            block.SceneObject.SetActive(true);
            g.Step(2);
            block.SceneObject.SetActive(false);
        }
        Assert.Equal(bodies, g.Scene.Physics.BodyCount);
        Assert.Empty(g.Sink.Errors);
    }

    private static void JumpAndLand(GameFixture g, PlayerManager p)
    {
        p.count = 0;
        p.JumpRight();
        g.Step(70); // past the one-second wait that lets the rope catch the player again
    }

    private static void Courses(GameFixture g, ObstaclesControl s, int n)
    {
        for (int i = 0; i < n; i++)
        {
            s.NewCourse();
            s.AddBlockOnScene();
            s.AddBlockOnScene();
            g.Step(2);
        }
    }

    private static long Bytes(Action a)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
