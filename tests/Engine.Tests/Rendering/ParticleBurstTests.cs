/*
 * Plays a ParticleBurst in a scene and follows its particles by stepping the scene, or by calling
 * Simulate directly where only the burst's own work is measured. The Burst helper builds the
 * shared starting point: one object at (3, -2) with a known capacity, count and lifetime, already
 * stepped once. The tests cover motion and expiry, the fixed pool, scaled and unscaled time, and
 * copies made from a template.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;

// Not ".Rendering": that would hide the engine's Rendering namespace from tests that name it partly.
namespace Valtorin.Engine.Tests.Drawing;

public class ParticleBurstTests
{
    /// <summary>
    /// The lifetime of 0.5 s with a jitter of 0.2 gives 0.4 to 0.6 s per particle, and the step
    /// counts in the tests depend on that range.
    /// </summary>
    private static (Scene Scene, ParticleBurst Burst) Burst(int count = 10, int capacity = 32)
    {
        var scene = new Scene();
        SceneObject o = scene.CreateObject("particlesCoin");
        o.Transform.Position = new Vector3(3f, -2f, 0f);
        ParticleBurst b = o.AddComponent<ParticleBurst>();
        b.Capacity = capacity;
        b.Count = count;
        b.Lifetime = 0.5f;
        b.LifetimeJitter = 0.2f;
        b.Sprite = RenderFixtures.Named("sparkle");
        scene.Step();
        return (scene, b);
    }

    [Fact]
    public void A_play_throws_its_particles_from_the_object_and_they_fall_and_expire()
    {
        (Scene scene, ParticleBurst b) = Burst();
        b.Play();
        Assert.Equal(10, b.AliveCount);
        foreach (Particle p in b.Particles)
        {
            Assert.Equal(new Vector2(3f, -2f), p.Position);
            Assert.InRange(p.Velocity.Length(), b.SpeedMin - 1e-4f, b.SpeedMax + 1e-4f);
        }
        // Taken before any step, as the reference for the downward pull checked later.
        float meanVy = MeanVy(b);

        b.Transform.Position = new Vector3(50f, 50f, 0f); // particles live in world space
        for (int i = 0; i < 12; i++)
        {
            scene.Step();
        }
        Assert.Equal(10, b.AliveCount); // 0.2 s is inside every lifetime (0.4 to 0.6 s)
        Assert.True(MeanVy(b) < meanVy - 1f, "gravity pulls the particles down");
        foreach (Particle p in b.Particles)
        {
            Assert.True(Vector2.Distance(p.Position, new Vector2(3f, -2f)) < 2f, "moving the object dragged its particles");
            Assert.True(b.SizeOf(p) < b.StartSize && b.AlphaOf(p) < 1f, "shrinks and fades with age");
        }

        // With the 12 steps before, this makes 37, about 0.62 s at 60 steps a second, just past
        // the longest lifetime of 0.6 s.
        for (int i = 0; i < 25; i++)
        {
            scene.Step();
        }
        Assert.Equal(0, b.AliveCount);
        Assert.False(b.IsPlaying);
    }

    [Fact]
    public void The_pool_never_grows_and_plays_allocate_nothing()
    {
        (Scene scene, ParticleBurst b) = Burst(count: 12, capacity: 30);
        b.Play();
        // One round before measuring, so that first-run allocations are not counted.
        b.Simulate(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            b.Play();
            b.Simulate(1f / 60f);
            Assert.True(b.AliveCount <= 30);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Even the shortest lifetime spans about 24 rounds of 12 particles, far more than 30, so
        // the pool must be full here.
        Assert.Equal(30, b.AliveCount); // a full pool replaced its oldest particles
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Particles_stand_still_at_time_scale_zero_unless_unscaled()
    {
        (Scene scene, ParticleBurst b) = Burst();
        b.Play();
        scene.Time.TimeScale = 0f;
        // 120 steps would be 2 s of scaled time, long past every lifetime, so survivors prove that
        // age follows the time scale.
        for (int i = 0; i < 120; i++)
        {
            scene.Step();
        }
        Assert.Equal(10, b.AliveCount);
        Assert.All(b.Particles.ToArray(), p => Assert.Equal(0f, p.Age));

        // The time scale is still zero, so only unscaled time can expire the particles now.
        b.UseUnscaledTime = true;
        for (int i = 0; i < 60; i++)
        {
            scene.Step();
        }
        Assert.Equal(0, b.AliveCount);
    }

    [Fact]
    public void A_copy_of_the_template_has_its_own_pool_and_draws_in_the_registry()
    {
        (Scene scene, ParticleBurst template) = Burst();
        SceneObject copyObject = scene.Instantiate(template.SceneObject, Vector3.Zero, Quaternion.Identity);
        ParticleBurst copy = copyObject.GetComponent<ParticleBurst>()!;
        // Lets the scene take in the new object before its burst is played and looked up in the
        // registry.
        scene.Step();

        copy.Play();
        Assert.Equal(10, copy.AliveCount);
        Assert.Equal(0, template.AliveCount);
        Assert.Contains(copy, DrawRegistry.Of(scene).Bursts);

        copyObject.SetActive(false);
        // Checked without a step: deactivating the object must take the burst out of the registry
        // at once.
        Assert.DoesNotContain(copy, DrawRegistry.Of(scene).Bursts);
    }

    /// <summary>
    /// Needs at least one live particle, since dividing by an AliveCount of zero gives NaN.
    /// Velocity is y up, so falling lowers the mean.
    /// </summary>
    private static float MeanVy(ParticleBurst b)
    {
        float sum = 0f;
        foreach (Particle p in b.Particles)
        {
            sum += p.Velocity.Y;
        }
        return sum / b.AliveCount;
    }
}
