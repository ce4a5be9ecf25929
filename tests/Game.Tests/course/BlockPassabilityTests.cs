namespace Valtorin.Game.Tests.Course;

/// <summary>
/// Every Middle and Hard block is crossed by the bot wherever the spawner can put it: with no rise and with the
/// greatest (2.5), after a camera that did not climb (the block as low as it comes) and after one that followed a
/// double jump from the block before (as high as it comes). The spawner lays the next block as usual, so the way
/// out of the block is tried too.
/// </summary>
public class BlockPassabilityTests
{
    /// <summary>Frames the movers run before the player sets off: a fixed point of their cycles, so the runs repeat.
    /// (Other points are measured by the course check in docs/course.md.)</summary>
    private const int Phase = 135;

    public static TheoryData<string> Blocks()
    {
        var data = new TheoryData<string>();
        for (int i = 1; i <= 8; i++)
        {
            data.Add("BlockMiddle" + i);
        }
        for (int i = 1; i <= 8; i++)
        {
            data.Add("BlockHard" + i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Blocks))]
    public void The_bot_crosses_the_block_at_every_height_the_spawner_can_give_it(string block)
    {
        ObstaclesControl.BlockMode mode = block.StartsWith("BlockHard", StringComparison.Ordinal)
            ? ObstaclesControl.BlockMode.Hard
            : ObstaclesControl.BlockMode.Middle;
        var failures = new List<string>();
        foreach (float baseX in new[] { 50f, 600f })
        {
            foreach (bool cameraHigh in new[] { false, true })
            {
                using var g = new GameFixture();
                CourseRig.Result r = CourseRig.CrossBlock(g.World, g.Input, block, mode, baseX, cameraHigh, Phase);
                if (!r.Passed)
                {
                    failures.Add($"rise {ObstaclesControl.Rise(baseX - 6f)}, camera {(cameraHigh ? "high" : "low")}: {r.Detail}");
                }
            }
        }
        Assert.True(failures.Count == 0, block + " was not crossed: " + string.Join("; ", failures));
    }
}
