using System.Numerics;
using Valtorin.Autoplay;
using Valtorin.Engine.Core;

namespace Valtorin.Game.Tests.Course;

/// <summary>The bot's choices where its look-ahead ends before the way is decided.</summary>
public class PlannerTests
{
    /// <summary>
    /// BlockMiddle7's last stone stands 1.4 above the stone before it and hangs over the gap, and a higher block
    /// follows. Walking on under the last stone drops the player into the pit and the chimney before the next
    /// block's entry wall. The bot once took that drop: a way that ended leaning on the wall's foot was valued by
    /// its distance alone, as if the climb were done, and a way still falling at the end of the look-ahead lost
    /// only a little, however far below every hold it was. The step up onto the last stone is the way on.
    /// Landing on the middle stone's end at speed leaves only a hurried double jump; that case is in the table.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.9f, 0f)]
    [InlineData(1.5f, 0.9f, 0f)]
    [InlineData(2.5f, 0.9f, 0f)]
    [InlineData(1.0f, 0.6f, 1.9f)]
    [InlineData(2.0f, 0.6f, 1.9f)]
    public void The_bot_steps_up_onto_the_last_stone_rather_than_drop_into_the_chimney(float nextHigher, float landX, float speed)
    {
        using var g = new GameFixture();
        var bot = new Autoplayer(g.World, g.Input);
        CourseRig.StartRun(g.World, bot);
        Transform block = CourseRig.Lay(g.World, "BlockMiddle7", ObstaclesControl.BlockMode.Middle, 50f, cameraHigh: false);
        Vector3 b = block.Position;
        // The next block as the spawner lays it after a camera that has risen by nextHigher.
        Transform cam = g.World.Camera.Transform;
        Vector3 camAt = cam.Position;
        cam.Position = camAt + new Vector3(0f, nextHigher, 0f);
        g.World.Spawner.LastBlockY();
        g.World.Spawner.ObjNeedAdd(ObstaclesControl.BlockMode.Middle, "BlockMiddle5");
        cam.Position = camAt;
        Vector3 next = g.World.Spawner.blocksActive[^1].Position;
        Assert.Equal(b.Y + nextHigher, next.Y, 0.01f);

        // Coming down onto the middle stone (its top at local −0.6, its end at 1.4) from a jump, as a run brings
        // the player there.
        const float middleTop = -0.6f, middleEnd = 1.4f;
        g.Player.playerRigidBody.GravityScale = 0.8f;
        g.Player.playerRigidBody.Velocity = new Vector2(speed, 0f);
        g.World.Player.Transform.Position = new Vector3(b.X + landX, b.Y + middleTop + PlayerSim.Bottom + 0.3f, 0f);
        float lowestFeet = float.MaxValue;
        bool across = false;
        for (int f = 0; f < 900 && !across; f++)
        {
            g.Step();
            bot.AfterFrame();
            Vector3 p = g.World.Player.Transform.Position;
            Assert.False(g.Player.playerDied || GameManager.Instance.IsGameOver, $"the player died at local ({p.X - b.X:F2}, {p.Y - b.Y:F2})");
            if (p.X > b.X + middleEnd)
            {
                lowestFeet = MathF.Min(lowestFeet, p.Y - PlayerSim.Bottom);
            }
            // Walking on the next block's entry stone (its top at local −0.4).
            across = p.X > next.X - 5.5f && p.Y - PlayerSim.Bottom > next.Y - 0.45f && g.Player.walk;
        }
        Assert.True(across, "the bot did not reach the next block's entry stone");
        Assert.True(lowestFeet > b.Y + middleTop, $"the player dropped below the middle stone past its end (feet at local {lowestFeet - b.Y:F2})");
    }
}
