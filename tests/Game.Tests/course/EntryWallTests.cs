using System.Numerics;
using Valtorin.Autoplay;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;

namespace Valtorin.Game.Tests.Course;

/// <summary>
/// A block's entry catches a player who pressed too late: whatever the rise, with the camera as high as play leaves
/// it (the block far above the exit before it), a player who walked off the last stone before pressing and then taps
/// the jump against the entry wall climbs onto the entry stone instead of falling past or under the wall.
/// </summary>
public class EntryWallTests
{
    /// <summary>Frames between taps: a person tapping at a wall, about five a second.</summary>
    private const int TapEvery = 12;

    [Theory]
    [InlineData(50f)]   // rise 0
    [InlineData(256f)]  // rise 1.0
    [InlineData(456f)]  // rise 2.0
    [InlineData(600f)]  // rise 2.5: the highest the spawner gives, the wall's top 3.7 above the runway's stone
    public void A_press_late_past_the_edge_still_climbs_the_entry_wall(float baseX)
    {
        using var g = new GameFixture();
        var bot = new Autoplayer(g.World, g.Input);
        CourseRig.StartRun(g.World, bot);
        // A calm block behind the entry, so that the entry is all that is tried.
        Transform block = CourseRig.Lay(g.World, "BlockLight2", ObstaclesControl.BlockMode.Light, baseX, cameraHigh: true);
        Transform player = g.World.Player.Transform;
        // The player floats at its start until its first jump: a hop on the runway sets it walking.
        g.Input.Press(Key.D);
        float runwayEdge = block.Position.X - 13f + 5.85f;
        // The press that should have come at the edge lands 160 ms (two standard deviations of a person's timing)
        // after the player's feet have left the stone.
        int lateFrames = 10, sinceEdge = -1;
        float entryTop = block.Position.Y - 0.4f;
        bool onEntry = false;
        for (int f = 0; f < 600 && !onEntry; f++)
        {
            g.Step();
            Assert.False(GameManager.Instance.IsGameOver || g.World.PlayerManager.playerDied,
                $"rise {ObstaclesControl.Rise(baseX - 6f)}: the player fell at local ({player.Position.X - block.Position.X:F2}, {player.Position.Y - block.Position.Y:F2})");
            Vector3 p = player.Position;
            if (sinceEdge < 0 && p.X - 0.22f > runwayEdge)
            {
                sinceEdge = 0;
            }
            if (sinceEdge >= 0 && sinceEdge++ >= lateFrames && (sinceEdge - lateFrames) % TapEvery == 1)
            {
                g.Input.Press(Key.D);
            }
            onEntry = p.X > block.Position.X - 6f && p.Y - 0.4f >= entryTop - 0.05f && g.World.PlayerManager.walk;
        }
        Assert.True(sinceEdge >= 0, "the player never walked off the runway's last stone");
        Assert.True(onEntry, $"rise {ObstaclesControl.Rise(baseX - 6f)}: the player did not get onto the entry stone; it is at local "
            + $"({player.Position.X - block.Position.X:F2}, {player.Position.Y - block.Position.Y:F2})");
    }
}
