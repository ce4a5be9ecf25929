/*
 * Pins down how SpriteAnimator chooses the sprite shown by the SpriteRenderer on the same object
 * from an integer parameter. Each test builds a fresh scene through Player, sets CharacterState,
 * advances time only with scene.Step and then reads the renderer. A step is 1/60 s, so a state at
 * 10 frames a second changes picture every six steps.
 */
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;

// Not ".Rendering": that would hide the engine's Rendering namespace from tests that name it partly.
namespace Valtorin.Engine.Tests.Drawing;

public class SpriteAnimatorTests
{
    /// <summary>
    /// These sprites all draw the same file, so tests tell them apart by name or by reference; a
    /// test must compare with these instances, not with new ones.
    /// </summary>
    private static readonly Sprite[] Walk = { RenderFixtures.Named("w0"), RenderFixtures.Named("w1"), RenderFixtures.Named("w2") };
    private static readonly Sprite Idle = RenderFixtures.Named("idle");
    private static readonly Sprite Jump = RenderFixtures.Named("jump");

    private static (Scene Scene, SpriteAnimator Animator, SpriteRenderer Renderer) Player()
    {
        var scene = new Scene();
        SceneObject o = scene.CreateObject("Player");
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        SpriteAnimator a = o.AddComponent<SpriteAnimator>();
        a.StateParameter = "CharacterState";
        // A parameter that was never set reads as 0, so this state plays from the first step
        // without any SetInteger.
        a.AddState(0, new[] { Idle }, 2f);
        a.AddState(1, Walk, 10f);
        a.AddState(2, new[] { Jump, Walk[0] }, 10f, loop: false);
        return (scene, a, r);
    }

    [Theory]
    [InlineData(1, "w0")]   // 1/60 s in
    [InlineData(5, "w0")]
    [InlineData(6, "w1")]   // 0.1 s: second frame at 10 fps
    [InlineData(12, "w2")]
    [InlineData(18, "w0")]  // loops
    [InlineData(25, "w1")]
    public void A_looping_state_shows_its_frames_at_its_rate(int frames, string expected)
    {
        (Scene scene, SpriteAnimator a, SpriteRenderer r) = Player();
        a.SetInteger("CharacterState", 1);
        for (int i = 0; i < frames; i++)
        {
            scene.Step();
        }
        Assert.Equal(expected, r.Sprite?.Name);
    }

    [Fact]
    public void A_state_without_loop_holds_its_last_frame()
    {
        (Scene scene, SpriteAnimator a, SpriteRenderer r) = Player();
        a.SetInteger("CharacterState", 2);
        // Two frames at 10 fps last 12 steps. After 120 steps a looping state would be on frame
        // 20, an even one, and show Jump again, so Walk[0] proves the hold.
        for (int i = 0; i < 120; i++)
        {
            scene.Step();
        }
        Assert.Same(Walk[0], r.Sprite);
    }

    [Fact]
    public void Changing_the_state_shows_its_first_frame_at_once_and_restarts_it()
    {
        (Scene scene, SpriteAnimator a, SpriteRenderer r) = Player();
        a.SetInteger("CharacterState", 1);
        for (int i = 0; i < 8; i++)
        {
            scene.Step();
        }
        Assert.Same(Walk[1], r.Sprite);

        a.SetInteger("CharacterState", 2);
        // No step runs between setting the value and this check, so SetInteger itself must put the
        // new state's first frame on the renderer.
        Assert.Same(Jump, r.Sprite);
        a.SetInteger("CharacterState", 1);
        Assert.Same(Walk[0], r.Sprite);
        a.SetInteger("CharacterState", 1); // the same value again does not restart
        // Counted from the return to state 1: six steps reach w1. Had the earlier eight steps been
        // carried over, 14 would show w2.
        for (int i = 0; i < 6; i++)
        {
            scene.Step();
        }
        Assert.Same(Walk[1], r.Sprite);
        Assert.Equal(1, a.GetInteger("CharacterState"));
        Assert.Equal(0, a.GetInteger("Unknown"));
    }

    [Fact]
    public void A_disabled_animator_leaves_the_sprite_to_the_game_and_resumes_when_enabled()
    {
        (Scene scene, SpriteAnimator a, SpriteRenderer r) = Player();
        scene.Step();
        Assert.Same(Idle, r.Sprite);

        a.Enabled = false;
        // This sprite belongs to no state, so finding it after ten steps shows that the disabled
        // animator wrote nothing.
        Sprite swing = RenderFixtures.Named("swing_05");
        r.Sprite = swing;
        a.SetInteger("CharacterState", 1);
        for (int i = 0; i < 10; i++)
        {
            scene.Step();
        }
        Assert.Same(swing, r.Sprite);

        a.Enabled = true;
        scene.Step();
        Assert.Contains(r.Sprite, Walk); // walking, and the parameter set while disabled holds
    }

    [Fact]
    public void An_unmatched_value_leaves_the_sprite_alone()
    {
        (Scene scene, SpriteAnimator a, SpriteRenderer r) = Player();
        scene.Step();
        a.SetInteger("CharacterState", 7);
        Assert.Null(a.CurrentState);
        scene.Step();
        Assert.Same(Idle, r.Sprite);
    }

    [Fact]
    public void A_copy_has_its_own_parameters()
    {
        (Scene scene, SpriteAnimator a, SpriteRenderer r) = Player();
        a.SetInteger("CharacterState", 1);
        // Copied after the value is set, so both animators start out in state 1 and only the later
        // change can set them apart.
        SceneObject copy = scene.Instantiate(a.SceneObject, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        SpriteAnimator b = copy.GetComponent<SpriteAnimator>()!;
        scene.Step();

        b.SetInteger("CharacterState", 2);
        Assert.Equal(1, a.GetInteger("CharacterState"));
        Assert.Same(Jump, copy.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Contains(r.Sprite, Walk);
    }
}
