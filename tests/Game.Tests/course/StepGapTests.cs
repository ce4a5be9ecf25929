using System.Numerics;
using Valtorin.Autoplay;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;

namespace Valtorin.Game.Tests.Course;

/// <summary>
/// A player who comes down in the narrow gap between a stone's end and the face of a higher stone after it is never
/// shut in there: tapping the jump in any steady rhythm, it climbs out onto the higher stone (or meets a hazard, or
/// falls to a clean death) within five seconds. Against a stone's face every jump went straight up and fell back
/// (a face gives no jumps back and stops the jump's push forward); a wall's face gives the jumps back.
/// </summary>
public class StepGapTests
{
    /// <summary>Five seconds.</summary>
    private const int Frames = 300;

    /// <summary>Every Middle and Hard gap narrower than the player (0.6) before a higher stone: local x of the lower
    /// stone's right end, its top, the higher stone's face and that stone's top.</summary>
    private static readonly (string Block, ObstaclesControl.BlockMode Mode, float StoneEnd, float Floor, float FaceX, float Top)[] Gaps =
    {
        ("BlockMiddle1", ObstaclesControl.BlockMode.Middle, 1.4f, -0.2f, 1.85f, 0.7f),
        ("BlockMiddle2", ObstaclesControl.BlockMode.Middle, 1.5f, -0.2f, 1.85f, 0.7f),
        ("BlockMiddle7", ObstaclesControl.BlockMode.Middle, 1.4f, -0.6f, 1.85f, 0.8f),
        ("BlockHard3", ObstaclesControl.BlockMode.Hard, 4.0f, 0.4f, 4.65f, 1.2f),
        ("BlockHard4", ObstaclesControl.BlockMode.Hard, 0.8f, -0.3f, 1.4f, 0.3f),
        ("BlockHard5", ObstaclesControl.BlockMode.Hard, 1.2f, -0.3f, 1.85f, 1.0f),
        ("BlockHard6", ObstaclesControl.BlockMode.Hard, 4.1f, 0.3f, 4.65f, 1.0f),
    };

    public static TheoryData<int, string, int> Cases()
    {
        var data = new TheoryData<int, string, int>();
        // How the player got into the gap, and how often it then taps the jump.
        for (int i = 0; i < Gaps.Length; i++)
        {
            foreach (string way in new[] { "dropped", "late press" })
            {
                foreach (int tapEvery in new[] { 8, 15, 30 })
                {
                    data.Add(i, way, tapEvery);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_player_in_the_gap_before_a_higher_stone_gets_out_or_dies(int gap, string way, int tapEvery)
    {
        (string name, ObstaclesControl.BlockMode mode, float stoneEnd, float floor, float faceX, float top) = Gaps[gap];
        foreach (float baseX in new[] { BlockRig.BaseXForRise(mode == ObstaclesControl.BlockMode.Hard ? 1f : 0f), BlockRig.BaseXForRise(mode == ObstaclesControl.BlockMode.Hard ? 2.5f : 1f) })
        {
            using var g = new GameFixture();
            var bot = new Autoplayer(g.World, g.Input);
            CourseRig.StartRun(g.World, bot);
            Transform block = CourseRig.Lay(g.World, name, mode, baseX, cameraHigh: false);
            Transform player = g.World.Player.Transform;
            Vector3 b = block.Position;
            // A hop sets the player walking (it floats at its start until its first jump).
            g.Input.Press(Key.D);
            g.Step();
            g.Step();
            if (way == "dropped")
            {
                // Straight down into the gap, from a little above the lower stone.
                player.Position = new Vector3(b.X + (stoneEnd + faceX) / 2f, b.Y + floor + 0.8f, 0f);
            }
            else
            {
                // Walking on the lower stone towards its end: the press comes too late, after the feet have left it.
                player.Position = new Vector3(b.X + stoneEnd - 0.6f, b.Y + floor + 0.42f, 0f);
            }
            g.World.PlayerManager.playerRigidBody.Velocity = Vector2.Zero;
            int pressAt = -1;
            string trace = "";
            for (int f = 0; f < Frames; f++)
            {
                Vector3 p = player.Position;
                float lx = p.X - b.X, feet = p.Y - 0.4f - b.Y;
                // Or, pinned at the face before its feet are past the edge, a press once it has stood there a while.
                if (way == "late press" && pressAt < 0 && (lx - 0.22f > stoneEnd || f == 60))
                {
                    pressAt = f + 6;
                }
                if (way == "dropped" && pressAt < 0 && f == 40)
                {
                    pressAt = f;
                }
                if (pressAt >= 0 && (f == pressAt || (f > pressAt && (f - pressAt) % tapEvery == 0)))
                {
                    g.Input.Press(Key.D);
                }
                g.Step();
                if (f % 20 == 0)
                {
                    trace += $" {f}:({lx:F2},{feet:F2})";
                }
                // A hazard or a fall ends it: not shut in.
                if (GameManager.Instance.IsGameOver || g.World.PlayerManager.playerDied)
                {
                    break;
                }
                if (lx > faceX + 0.3f && feet > top - 0.1f)
                {
                    break;
                }
                Assert.True(f < Frames - 1, $"{name}, rise {ObstaclesControl.Rise(baseX - 6f)}: still shut in at local ({lx:F2}, {feet:F2}) after five seconds;{trace}");
            }
        }
    }
}
