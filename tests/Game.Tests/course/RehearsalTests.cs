using Valtorin.Autoplay;

namespace Valtorin.Game.Tests.Course;

public class RehearsalTests
{
    private const float Goal = 200f;
    // A seed on which the bot on its own dies before the goal.
    private const int Seed = 40;

    private static RehearsalStage Stage(int seed)
    {
        var g = new GameFixture(seed: seed, beforeBuild: GameFixture.ReturningPlayer);
        return new RehearsalStage(g.World, new Autoplayer(g.World, g.Input), g.Dispose);
    }

    [Fact]
    public void A_death_in_a_take_is_mended_and_the_mended_take_plays_again_frame_for_frame()
    {
        // On this seed the bot on its own, trusting its model of the player, dies before the goal.
        var rehearsal = new Rehearsal(() => Stage(Seed), w => w.Camera.Transform.Position.X >= Goal, 20_000) { MaxTakes = 120 };
        RehearsalTake best = rehearsal.Run();

        Assert.Equal(RehearsalOutcome.Passed, best.Outcome);
        Assert.True(rehearsal.Mended >= 1, "the first take already reached the goal: this seed no longer shows a mend");

        // The run that counts: a fresh game whose bot follows the take's jumps gets exactly where the take got.
        RehearsalStage replay = Stage(Seed);
        try
        {
            var presses = new List<long>();
            replay.Bot.PressLog = presses;
            replay.Bot.Follow(Rehearsal.ScriptOf(best));
            while (replay.Bot.Frame < best.EndFrame)
            {
                replay.World.Scene.Step();
                replay.Bot.AfterFrame();
                Assert.False(GameManager.Instance.IsGameOver, $"the replay died at frame {replay.Bot.Frame}");
            }
            Assert.Equal(best.Presses, presses);
            Assert.True(replay.World.Camera.Transform.Position.X >= Goal);
        }
        finally
        {
            replay.Close();
        }
    }
}
