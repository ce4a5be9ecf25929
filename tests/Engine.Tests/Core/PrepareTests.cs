using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.Tests.Physics;
using static Valtorin.Engine.Tests.Physics.PhysicsKit;

namespace Valtorin.Engine.Tests.Core;

/// <summary>
/// <see cref="Scene.Prepare"/> readies a hidden block (a pooled course block, say) so that its first showing costs
/// what a later one does, and changes nothing that play can see: no enable or start step, nothing drawn, no
/// contact while hidden, and once shown it behaves exactly as a block that was never readied.
/// </summary>
public class PrepareTests
{
    [Fact]
    public void A_prepared_block_only_has_its_creation_steps_and_its_first_showing_makes_nothing()
    {
        var scene = new Scene();
        Ground(scene);
        RigidBody crate = Box(scene, "Crate", new Vector2(0f, 0.5f));
        Tally tally = crate.SceneObject.AddComponent<Tally>();
        var events = new List<string>(64);
        // Both blocks sit on the crate while hidden: readied colliders must not touch it.
        SceneObject first = Block(scene, "First", events);
        SceneObject second = Block(scene, "Second", null);
        Run(scene, 1);
        int before = scene.Physics.BodyCount;
        scene.Prepare(first);
        scene.Prepare(second);
        int bodies = scene.Physics.BodyCount;
        Run(scene, 30);

        Assert.Equal(new[] { "First:create", "FirstPost:create" }, events);
        Assert.Equal((1, 0), (tally.Begins, tally.Enters)); // the ground only
        Assert.Equal((before + 4, bodies), (bodies, scene.Physics.BodyCount)); // made at once, two a block
        Assert.DoesNotContain(DrawRegistry.Of(scene).Renderers, r => !r.SceneObject.ActiveInHierarchy);

        // The first one shown and hidden again takes the first-time code paths; the second's first showing then
        // allocates nothing and makes no body.
        first.SetActive(true);
        Run(scene, 2);
        Assert.Equal(new[] { "First:enable", "FirstPost:enable", "First:start", "FirstPost:start" }, events.Skip(2).Where(e => !e.EndsWith(":update", StringComparison.Ordinal)));
        first.SetActive(false);
        Run(scene, 2);
        (int begins, int enters) = (tally.Begins, tally.Enters);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        second.SetActive(true);
        Run(scene, 2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(0, allocated);
        Assert.Equal(bodies, scene.Physics.BodyCount);
        Assert.Equal((begins + 1, enters + 1), (tally.Begins, tally.Enters));
    }

    public static TheoryData<string> Cases => new() { "static", "on a body", "disabled at showing" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_prepared_block_once_shown_plays_exactly_as_one_never_prepared(string shape)
    {
        // The same course run twice, with and without readying: the crate that falls onto the block must take the
        // same path to the last bit, and hear the same contacts in the same order.
        (List<Vector2> Path, List<string> Contacts) Play(bool prepare)
        {
            var scene = new Scene();
            Ground(scene, top: -5f);
            RigidBody crate = Box(scene, "Crate", new Vector2(0.3f, 4f));
            ContactLog log = crate.SceneObject.AddComponent<ContactLog>();
            SceneObject earlier = Block(scene, "Earlier", null);
            SceneObject block = Block(scene, "Block", null);
            if (shape == "on a body")
            {
                RigidBody body = block.AddComponent<RigidBody>();
                body.BodyType = BodyType.Kinematic;
                body.AngularVelocity = 30f;
            }
            if (prepare)
            {
                scene.Prepare(block);
                scene.Prepare(earlier);
            }
            var path = new List<Vector2>();
            for (int frame = 0; frame < 240; frame++)
            {
                if (frame == 5)
                {
                    // Shown after the other block was readied and before it is shown, where the crate lands on both
                    // at once: the order their contacts come in follows the order of showing.
                    earlier.Transform.Position = new Vector3(1.6f, 1f, 0f);
                    earlier.SetActive(true);
                }
                if (frame == 10)
                {
                    block.Transform.Position = new Vector3(0f, 1f, 0f);
                    if (shape == "disabled at showing")
                    {
                        block.GetComponent<BoxCollider>()!.Enabled = false;
                    }
                    block.SetActive(true);
                }
                if (frame == 40 && shape == "disabled at showing")
                {
                    block.GetComponent<BoxCollider>()!.Enabled = true;
                }
                scene.Step();
                path.Add(crate.Position2());
            }
            return (path, log.Events);
        }

        (List<Vector2> readiedPath, List<string> readiedContacts) = Play(prepare: true);
        (List<Vector2> plainPath, List<string> plainContacts) = Play(prepare: false);
        Assert.Equal(plainContacts, readiedContacts);
        Assert.Equal(plainPath, readiedPath);
        Assert.Contains("begin:Block", plainContacts);
        if (shape == "static")
        {
            // Both blocks are met in one step, the one shown first (lower ids) first.
            Assert.Equal(1, plainContacts.IndexOf("begin:Block") - plainContacts.IndexOf("begin:Earlier"));
        }
    }

    /// <summary>Counts contact calls without allocating.</summary>
    private sealed class Tally : Component
    {
        public int Begins { get; private set; }

        public int Enters { get; private set; }

        protected internal override void OnContactBegin(in Contact contact) => Begins++;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>A hidden block: a box with a sprite, and a trigger post above it, where a crate at the origin would
    /// touch both.</summary>
    private static SceneObject Block(Scene scene, string name, List<string>? events)
    {
        SceneObject block = scene.CreateObject(name);
        block.Transform.Position = new Vector3(0f, 0.5f, 0f);
        block.SetActive(false);
        block.AddComponent<BoxCollider>().Size = new Vector2(2f, 0.5f);
        block.AddComponent<SpriteRenderer>();
        SceneObject post = scene.CreateObject(name + "Post", block.Transform);
        post.Transform.LocalPosition = new Vector3(0.5f, 0.5f, 0f);
        CircleCollider trigger = post.AddComponent<CircleCollider>();
        trigger.Radius = 0.4f;
        trigger.IsTrigger = true;
        if (events != null)
        {
            block.AddComponent<Recorder>().Events = events;
            post.AddComponent<Recorder>().Events = events;
        }
        return block;
    }
}
