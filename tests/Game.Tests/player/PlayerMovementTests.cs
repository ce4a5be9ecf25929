/*
 * Checks the player's own movement: the set-up of a run, the budget of two jumps, the keys and
 * touches that start a jump, and the choice of a swing frame. Started gives a fixture two steps
 * into its first run, where the player floats until it jumps. The tests then call PlayerManager
 * directly or feed input and step, and read its count, velocity and flags. Pause, game over and
 * the Play flag are set by hand where a test needs them.
 */
using System.Numerics;
using Valtorin.Engine.Input;
using Valtorin.Engine.Physics;

namespace Valtorin.Game.Tests.Player;

public class PlayerMovementTests
{
    private static GameFixture Started()
    {
        var g = new GameFixture();
        g.Step(2);
        return g;
    }

    [Fact]
    public void Run_set_up_places_the_player_without_gravity_and_counts_the_run()
    {
        using GameFixture g = Started();
        PlayerManager p = g.Player;
        Assert.Equal(new Vector3(-5f, -5.64f, 0f), p.Transform.Position);
        Assert.Equal(0f, p.playerRigidBody.GravityScale);
        Assert.Contains(g.Sink.Lines, l => l.Text == "count1");
        g.Step(60);
        Assert.Equal(-5.64f, p.Transform.Position.Y, 3); // no gravity before the first jump

        // The fixture already counted run 1 when it started, so this second call must store and
        // log 2.
        p.RunSetup();
        Assert.Equal(2, g.Settings.GetInt("count"));
        Assert.Equal("False", g.Settings.GetString("Paused"));
        Assert.Equal(0, g.Settings.GetInt("GameOver"));
        Assert.Contains(g.Sink.Lines, l => l.Text == "count2");
    }

    [Fact]
    public void Two_jumps_between_landings_and_a_third_is_refused()
    {
        using GameFixture g = Started();
        PlayerManager p = g.Player;
        p.JumpRight();
        // A jump gives the body this fixed velocity, and the first one also switches on the
        // gravity that was 0 until then.
        Assert.Equal(new Vector2(1.9f, 3.3f), p.playerRigidBody.Velocity);
        Assert.Equal(0.8f, p.playerRigidBody.GravityScale);
        g.Step(10);
        p.JumpRight();
        Assert.Equal(2, p.count);
        g.Step(5);
        Vector2 before = p.playerRigidBody.Velocity;
        p.JumpRight();
        Assert.Equal(2, p.count);
        Assert.NotEqual(new Vector2(1.9f, 3.3f), before);
        Assert.True(p.anim.Enabled); // a refused jump still re-enables the animator

        // Landing on the starting ground restores the budget and starts the walk.
        g.StepUntil(() => p.walk, 300, "landing");
        Assert.Equal(0, p.count);
        float x = p.Transform.Position.X;
        g.Step();
        // Walking covers at least 0.04 units a step; the small allowance is for float rounding.
        Assert.True(p.Transform.Position.X - x >= 0.04f - 1e-4f);
    }

    [Fact]
    public void Jumps_are_refused_while_paused_or_over()
    {
        using GameFixture g = Started();
        GameManager.Instance.PauseStatus = GameManager.Pause.Enable;
        g.Player.JumpRight();
        Assert.Equal(0, g.Player.count);
        // The pause is lifted first, so the second refusal can come from the game over state
        // alone.
        GameManager.Instance.PauseStatus = GameManager.Pause.Disable;
        GameManager.Instance.IsGameOver = true;
        g.Player.JumpRight();
        Assert.Equal(0, g.Player.count);
    }

    [Theory]
    [InlineData(Key.A)]
    [InlineData(Key.D)]
    [InlineData(Key.Left)]
    [InlineData(Key.Right)]
    public void Keys_jump_even_before_play(Key key)
    {
        using GameFixture g = Started();
        // Keys do not wait for Play, unlike touches, which the next test shows being ignored until
        // it was pressed.
        Assert.False(PlayButtonScript.playButtonClick);
        g.Input.Press(key);
        g.Step();
        Assert.Equal(1, g.Player.count);
    }

    /// <summary>
    /// The rows sit on the edges of the rule: x = 960 belongs to neither half, and y counts
    /// upwards, so 900 is already in the barred top sixth while 899 still jumps.
    /// </summary>
    [Theory]
    [InlineData(480f, 300f, false, 0)]  // before Play touches do nothing
    [InlineData(480f, 300f, true, 1)]   // left half
    [InlineData(1440f, 300f, true, 1)]  // right half
    [InlineData(960f, 300f, true, 0)]   // exactly at the middle does nothing
    [InlineData(480f, 900f, true, 0)]   // the top sixth never jumps (1080 / 1.2 = 900)
    [InlineData(480f, 899f, true, 1)]
    public void Touches_jump_below_the_top_sixth_once_play_was_pressed(float x, float y, bool played, int jumps)
    {
        using GameFixture g = Started();
        PlayButtonScript.playButtonClick = played;
        g.Input.Tap(x, y);
        g.Step();
        Assert.Equal(jumps, g.Player.count);
    }

    [Fact]
    public void Swing_frames_follow_the_rope_angle()
    {
        using GameFixture g = Started();
        PlayerManager p = g.Player;
        Assert.Equal(23, p.swingSprites.Count);
        var rope = g.Scene.CreateObject("BigRope");
        // The rope is turned by hand and the animation called without a step, so the angle is
        // exactly 49.95 when the frame is chosen. That gives index 10 of the 23 frames, 0 to 22,
        // and the backward direction.
        rope.Transform.Rotation = Valtorin.Engine.Core.Rotation.AboutZ(49.95f);
        p.Transform.SetParent(rope.Transform);
        p.largeSwing = true;
        p.LargeSwingAnimation();
        Assert.Same(p.swingSprites[10], p.SceneObject.GetComponent<Valtorin.Engine.Rendering.SpriteRenderer>()!.Sprite);
        Assert.False(p.forward);
        Assert.True(p.backward);
        // The swing picks its sprite itself and leaves the animator off; a jump turns it on again.
        Assert.False(p.anim.Enabled);
    }
}
