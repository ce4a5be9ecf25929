using System.Numerics;
using Valtorin.Autoplay;

namespace Valtorin.Game.Tests.Course;

/// <summary>The bot's model of the player against the real physics, where the two have parted before.</summary>
public class PlayerSimTests
{
    /// <summary>
    /// Walking off the end of a stone: the bevelled feet slide off its corner where they are. The model once pushed
    /// the player out to its full half width there, two walking steps ahead of the real one, so a jump from the end
    /// of a stone looked longer to the bot than it was.
    /// </summary>
    [Theory]
    [InlineData(50f)]
    [InlineData(600f)]
    public void The_model_walks_off_a_stones_end_where_the_physics_does(float baseX)
    {
        using var g = new GameFixture();
        var bot = new Autoplayer(g.World, g.Input);
        CourseRig.StartRun(g.World, bot);
        CourseRig.Lay(g.World, "BlockMiddle1", ObstaclesControl.BlockMode.Middle, baseX, cameraHigh: false);
        // As after a jump that brought the player here (the run's start floats it until its first jump): it comes
        // down onto the runway's last stone, which it sinks into a little, and walks on.
        g.Player.playerRigidBody.GravityScale = 0.8f;
        g.World.Player.Transform.Position += new Vector3(0f, 0.5f, 0f);
        for (int i = 0; i < 30; i++)
        {
            g.Step();
        }
        Assert.True(g.Player.walk, "the player is not walking on the runway's last stone");

        var view = new CourseView { PlayerFriction = g.Player.polygonCollider.Friction };
        var sim = new PlayerSim(view);
        Vector3 at = g.World.Player.Transform.Position;
        view.Build(g.Scene, g.World.Spawner, at.X);
        SimState s = BotState.Read(g.World, view, sim, 0);
        float standY = at.Y;
        // The runway's last stone ends 2.85 on from the start (local 5.85) and the next block's entry wall stands
        // 0.65 beyond it: the walk-off is the stretch between.
        float stoneEnd = baseX + 5.85f;
        int fell = -1;
        float worst = 0f;
        for (int f = 0; f < 200; f++)
        {
            g.Step();
            sim.Step(ref s, false);
            Vector3 p = g.World.Player.Transform.Position;
            if (fell < 0 && p.Y < standY - 0.002f)
            {
                fell = f;
            }
            worst = MathF.Max(worst, MathF.Max(MathF.Abs(s.X - p.X), MathF.Abs(s.Y - p.Y)));
            if (fell >= 0 && (f - fell > 20 || p.X > stoneEnd + 0.65f - PlayerSim.HalfWidth - 0.02f))
            {
                break;
            }
        }
        Assert.True(fell >= 0, "the player never walked off the stone");
        Assert.True(worst < 0.02f, $"the model was {worst:F3} away from the player through the walk-off");
    }

    /// <summary>
    /// The planner prices a climb and judges whether a fall can still be caught by how high one jump lifts the
    /// player and how long it rises; both must be the physics' own.
    /// </summary>
    [Fact]
    public void One_jump_lifts_the_player_as_high_and_as_long_as_the_model_says()
    {
        using var g = new GameFixture();
        var bot = new Autoplayer(g.World, g.Input);
        CourseRig.StartRun(g.World, bot);
        CourseRig.Lay(g.World, "BlockMiddle1", ObstaclesControl.BlockMode.Middle, 50f, cameraHigh: false);
        g.Player.playerRigidBody.GravityScale = 0.8f;
        for (int i = 0; i < 30; i++)
        {
            g.Step();
        }
        Assert.True(g.Player.walk, "the player is not standing on the runway's last stone");
        var view = new CourseView();
        var sim = new PlayerSim(view);
        BotState.Read(g.World, view, sim, 0);
        float startY = g.World.Player.Transform.Position.Y;
        g.Input.Press(Valtorin.Engine.Input.Key.D);
        float top = startY;
        int topFrame = 0;
        for (int f = 1; f <= 90; f++)
        {
            g.Step();
            float y = g.World.Player.Transform.Position.Y;
            if (y > top)
            {
                top = y;
                topFrame = f;
            }
        }
        Assert.Equal(sim.JumpRise, top - startY, 0.05f);
        Assert.Equal(sim.JumpRiseTime / view.FrameTime, topFrame, 2.5f);
    }
}
