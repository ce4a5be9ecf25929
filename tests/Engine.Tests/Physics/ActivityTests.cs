using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;
using static Valtorin.Engine.Tests.Physics.PhysicsKit;

namespace Valtorin.Engine.Tests.Physics;

public class ActivityTests
{
    [Theory]
    [InlineData("body", 3)]
    [InlineData("ground", 3)]
    [InlineData("ground collider", 3)]
    [InlineData("body", 0)] // hidden and shown again before the next step
    [InlineData("body component", 3)] // its collider stays shown while the body is off
    public void Hiding_takes_contacts_away_and_showing_brings_them_back(string what, int hiddenFrames)
    {
        var scene = new Scene();
        SceneObject ground = Ground(scene);
        RigidBody crate = Box(scene, "Crate", new Vector2(0f, 0.5f));
        ContactLog log = crate.SceneObject.AddComponent<ContactLog>();
        Run(scene, 30);
        Assert.Equal(1, log.Begins);

        void Show(bool on)
        {
            switch (what)
            {
                case "body":
                    crate.SceneObject.SetActive(on);
                    break;
                case "ground":
                    ground.SetActive(on);
                    break;
                case "body component":
                    crate.Enabled = on;
                    break;
                default:
                    ground.GetComponent<BoxCollider>()!.Enabled = on;
                    break;
            }
        }

        Show(false);
        int staysBefore = log.Stays;
        Run(scene, hiddenFrames);
        Assert.Equal(staysBefore, log.Stays);
        Show(true);
        Run(scene, 30);

        Assert.Equal(2, log.Begins);
        Assert.True(log.Stays > staysBefore + 20, "touching again should persist every step");
        Assert.InRange(crate.Position2().Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_collider_shown_by_a_start_step_takes_part_in_that_frames_physics_step()
    {
        var scene = new Scene();
        Ground(scene);
        RigidBody crate = Box(scene, "Crate", new Vector2(0f, 0.5f));
        ContactLog log = crate.SceneObject.AddComponent<ContactLog>();
        BoxCollider zone = Static<BoxCollider>(scene, "Zone", new Vector2(0f, 0.5f));
        zone.IsTrigger = true;
        Run(scene, 5);
        Assert.Equal(1, log.Enters);
        zone.SceneObject.SetActive(false);
        Run(scene, 3);

        // The start step comes after the frame's activation point and before its physics step.
        scene.CreateObject("Shower").AddComponent<ShowOnStart>().Target = zone.SceneObject;
        scene.Step();

        Assert.Equal(new[] { 1L, scene.Time.FrameCount }, log.EnterFrames);
    }

    private sealed class ShowOnStart : Component
    {
        public SceneObject? Target { get; set; }

        protected internal override void OnStart() => Target?.SetActive(true);
    }

    [Fact]
    public void A_collider_on_a_hidden_child_stops_colliding_but_its_body_keeps_its_mass()
    {
        var scene = new Scene();
        Ground(scene);
        RigidBody player = scene.CreateObject("Player").AddComponent<RigidBody>();
        player.Transform.Position = new Vector3(0f, 0.5f, 0f);
        SceneObject hull = scene.CreateObject("Hull", player.Transform);
        hull.AddComponent<BoxCollider>();
        Run(scene, 20);
        Assert.InRange(player.Position2().Y, 0.45f, 0.55f);

        hull.SetActive(false);
        player.AddTorque(1f);
        Run(scene, 30);

        Assert.True(player.Position2().Y < -0.5f);
        Assert.True(player.AngularVelocity > 1f, "a hidden collider still gives the body its inertia");
    }
}
