/*
 * Checks how the spawner places, retires and redraws course blocks, and what a revive leaves
 * standing. Most tests build a fixture through Make, which swaps the scene's own pools for
 * numbered plain blocks, then set the camera and sometimes the player by hand and call the spawner
 * directly. No frame is stepped after Make, so positions change only through those calls. The
 * expected x values follow one rule: a course's first block goes 15 right of the camera, and the
 * next ones 13 right of the block before. Make hands the fixture to its caller, which must dispose
 * it.
 */
using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin.Game.Tests.World;

public class SpawnerTests
{
    /// <summary>The real scene with the spawner's pools swapped for plain named blocks, so placements are exact.</summary>
    private static (GameFixture G, ObstaclesControl S) Make(int middle = 4, int hard = 4)
    {
        var g = new GameFixture();
        // The swap comes after these frames, so blocks pooled or placed while they run are
        // replaced too.
        g.Step(2);
        ObstaclesControl s = g.World.Spawner;
        Replace(g, s.blocksMiddle, "BlockMiddle", middle);
        Replace(g, s.blocksHard, "BlockHard", hard);
        // Blocks left in this list would count towards the limit of three in play and shift the
        // indexes the tests read.
        s.blocksActive.Clear();
        return (g, s);
    }

    /// <summary>
    /// Switches the scene's own blocks off without destroying them, then fills the pool with
    /// inactive ones. Numbers start at 1 and follow list order, so a name tells a block's place in
    /// its pool: of eight hard blocks, BlockHard1 to BlockHard4 are the first half.
    /// </summary>
    private static void Replace(GameFixture g, List<Transform> pool, string prefix, int count)
    {
        foreach (Transform t in pool)
        {
            t.SceneObject.SetActive(false);
        }
        pool.Clear();
        for (int i = 1; i <= count; i++)
        {
            SceneObject b = g.Scene.CreateObject(prefix + i, g.World.Spawner.poolObj!.Transform);
            b.SetActive(false);
            pool.Add(b.Transform);
        }
    }

    /// <summary>
    /// Moves the camera at its usual depth. The spawner goes by the camera's x for the pool and the
    /// rise, so this is how a test picks a distance without playing up to it.
    /// </summary>
    private static void Camera(GameFixture g, float x, float y) =>
        g.World.Camera.Transform.Position = new Vector3(x, y, CameraMove.Depth);

    [Fact]
    public void The_first_block_goes_15_right_of_the_camera_and_the_next_13_right_of_it()
    {
        (GameFixture g, ObstaclesControl s) = Make();
        using (g)
        {
            Camera(g, 0f, -5f);
            s.NewCourse();
            Transform first = Assert.Single(s.blocksActive);
            Assert.Equal(new Vector2(15f, -4f), new Vector2(first.Position.X, first.Position.Y));
            Assert.Equal(new Vector2(15f, -1f), new Vector2(s.lineObstaclesCollide!.Position.X, s.lineObstaclesCollide.Position.Y));

            // The camera is moved far from the first block to show what each coordinate hangs on:
            // x is still 15 + 13 = 28, taken from the last block, while y follows the camera up to
            // 12.5.
            Camera(g, 150f, 10f); // rise 0.5 from x 100 on
            s.AddBlockOnScene();
            Transform second = s.blocksActive[1];
            Assert.Equal(new Vector2(28f, 12.5f), new Vector2(second.Position.X, second.Position.Y));
            Assert.Contains("object getting active in if condition..............................", g.Sink.Lines.Select(l => l.Text));
        }
    }

    /// <summary>
    /// Pins the edges of the steps: 100 already belongs to the higher step, but 200 and 500 still
    /// belong to the lower one, so 200 gives 0.5 and 200.1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(99.9f, 0f)]
    [InlineData(100f, 0.5f)]
    [InlineData(200f, 0.5f)]
    [InlineData(200.1f, 1f)]
    [InlineData(300f, 1f)]
    [InlineData(400f, 1.5f)]
    [InlineData(500f, 2f)]
    [InlineData(500.1f, 2.5f)]
    public void Rise_by_distance(float x, float rise) => Assert.Equal(rise, ObstaclesControl.Rise(x));

    [Fact]
    public void Pools_by_distance_middle_up_to_200_hard_above_300()
    {
        (GameFixture g, ObstaclesControl s) = Make();
        using (g)
        {
            Camera(g, 200f, -5f);
            // The pool is drawn at random, so one middle block would prove little; twenty starts
            // at the very edge of the middle zone must all agree.
            for (int i = 0; i < 20; i++)
            {
                s.NewCourse();
                Assert.StartsWith("BlockMiddle", s.blocksActive[0].SceneObject.Name);
            }
            Camera(g, 300.5f, -5f);
            s.NewCourse();
            Assert.StartsWith("BlockHard", s.blocksActive[0].SceneObject.Name);
            Assert.Equal(ObstaclesControl.BlockMode.Hard, s.currentBlockMode);
        }
    }

    /// <summary>
    /// Collects names over many random draws and compares the sets. A name outside the allowed
    /// group fails the test, and so does an allowed one that never turns up, so the round counts
    /// must stay high enough for every block to be drawn.
    /// </summary>
    [Fact]
    public void A_course_begins_with_a_gentle_block_and_hard_blocks_grow_harder_past_the_mixing_zone()
    {
        (GameFixture g, ObstaclesControl s) = Make(middle: 8, hard: 8);
        using (g)
        {
            var first = new HashSet<string>();
            var later = new HashSet<string>();
            Camera(g, 0f, -5f);
            for (int i = 0; i < 200; i++)
            {
                s.NewCourse();
                first.Add(s.blocksActive[0].SceneObject.Name);
                s.AddBlockOnScene();
                later.Add(s.blocksActive[1].SceneObject.Name);
            }
            // A set has no order to rely on, hence the sort. The opening block comes from the
            // first three of eight, while the block after it may be any of the eight.
            Assert.Equal(new[] { "BlockMiddle1", "BlockMiddle2", "BlockMiddle3" }, first.Order(StringComparer.Ordinal));
            Assert.Equal(8, later.Count);

            // Hard blocks met before 300 come from the gentler half; from 300 on from the whole pool.
            var mixing = new HashSet<string>();
            var beyond = new HashSet<string>();
            for (int i = 0; i < 400; i++)
            {
                // Emptied by hand each round, since three blocks in play with none to retire would
                // stop further placement.
                s.blocksActive.Clear();
                Camera(g, 299f, -5f);
                s.AddBlockOnScene();
                s.AddBlockOnScene();
                foreach (Transform b in s.blocksActive)
                {
                    // At 299 middle blocks can be drawn as well, so only the hard ones are
                    // collected.
                    if (b.SceneObject.Name.StartsWith("BlockHard", StringComparison.Ordinal))
                    {
                        mixing.Add(b.SceneObject.Name);
                    }
                }
                s.blocksActive.Clear();
                Camera(g, 300.5f, -5f);
                // Placed with AddBlockOnScene, not NewCourse, because a course's opening block is
                // held to the gentle ones and would not show the whole pool.
                s.AddBlockOnScene();
                beyond.Add(s.blocksActive[0].SceneObject.Name);
            }
            Assert.Equal(new[] { "BlockHard1", "BlockHard2", "BlockHard3", "BlockHard4" }, mixing.Order(StringComparer.Ordinal));
            Assert.Equal(8, beyond.Count);
        }
    }

    [Fact]
    public void Three_in_play_with_none_to_retire_places_nothing_and_leaves_the_line()
    {
        (GameFixture g, ObstaclesControl s) = Make();
        using (g)
        {
            Camera(g, 0f, -5f);
            s.NewCourse();
            // Puts the player left of the blocks at 15, 28 and 41, so none counts as left behind
            // and the fourth call has nothing to retire.
            g.Player.Transform.Position = new Vector3(-5f, -5.64f, 0f);
            s.AddBlockOnScene();
            s.AddBlockOnScene();
            Assert.Equal(3, s.blocksActive.Count);
            Vector3 line = s.lineObstaclesCollide!.Position;
            s.AddBlockOnScene();
            Assert.Equal(3, s.blocksActive.Count);
            // The line must stay with the last block placed; moved on without a new block, it
            // would stand where the course has none.
            Assert.Equal(line, s.lineObstaclesCollide.Position);
        }
    }

    [Fact]
    public void Only_the_first_block_left_behind_is_retired_per_event()
    {
        (GameFixture g, ObstaclesControl s) = Make();
        using (g)
        {
            Camera(g, 0f, -5f);
            s.NewCourse();
            s.AddBlockOnScene();
            s.AddBlockOnScene();
            // Read before the next call, which takes this block out of the list and moves the
            // others down.
            string firstName = s.blocksActive[0].SceneObject.Name;
            g.Player.Transform.Position = new Vector3(100f, -5f, 0f); // past all three
            s.AddBlockOnScene();
            Assert.DoesNotContain(s.blocksActive, b => b.SceneObject.Name == firstName);
            Assert.Equal(3, s.blocksActive.Count); // one retired, one placed
            // The blocks at 28 and 41 stay although the player is past them too, and the new one
            // goes to 41 + 13 = 54. With four names in the pool, it must be the one not yet used.
            Assert.Equal(new[] { 28f, 41f, 54f }, s.blocksActive.Select(b => b.Position.X).ToArray());
        }
    }

    /// <summary>
    /// With three names and two in play, the third placement has a single free block to find. If
    /// the draws are even, a round passes without a clash only 2/3 × 1/3 = 2/9 of the time, so ten
    /// rounds make the redraw's log line all but certain.
    /// </summary>
    [Fact]
    public void A_drawn_name_in_play_is_redrawn_and_a_pool_of_three_always_finds_a_free_one()
    {
        (GameFixture g, ObstaclesControl s) = Make(middle: 3);
        using (g)
        {
            Camera(g, 0f, -5f);
            for (int round = 0; round < 10; round++)
            {
                s.NewCourse();
                s.AddBlockOnScene();
                s.AddBlockOnScene();
                Assert.Equal(3, s.blocksActive.Select(b => b.SceneObject.Name).Distinct().Count());
            }
            Assert.Contains("object getting active in else condition..............................", g.Sink.Lines.Select(l => l.Text));
        }
    }

    /// <summary>Draws that always give the pool's first name: every redraw finds it in play.</summary>
    private sealed class StuckDraws : Random
    {
        /// <summary>
        /// Only this overload and NextDouble are fixed. A spawner that drew through Next(int) would
        /// get random values again and the test would lose its grip.
        /// </summary>
        public override int Next(int minValue, int maxValue) => minValue;

        public override double NextDouble() => 0.0;
    }

    [Fact]
    public void When_the_redraws_run_out_a_free_block_is_placed_never_one_already_in_play()
    {
        (GameFixture g, ObstaclesControl s) = Make();
        using (g)
        {
            Camera(g, 0f, -5f);
            // Set before NewCourse so that the opening draw is fixed too and gives BlockMiddle1,
            // the name each later draw then runs into.
            s.draws = new StuckDraws();
            s.NewCourse();
            Transform first = Assert.Single(s.blocksActive);
            Assert.Equal("BlockMiddle1", first.SceneObject.Name);
            Vector3 firstAt = first.Position;

            s.AddBlockOnScene();
            s.AddBlockOnScene();

            Assert.Equal(3, s.blocksActive.Count);
            Assert.Equal(3, s.blocksActive.Select(b => b.SceneObject.Name).Distinct().Count());
            // Placing the same block again would move it from 15 to 28, under a player who may be
            // standing on it.
            Assert.Equal(firstAt, first.Position);
            Assert.Equal(new[] { 15f, 28f, 41f }, s.blocksActive.Select(b => b.Position.X).ToArray());
            Assert.Contains("object getting active in else condition..............................", g.Sink.Lines.Select(l => l.Text));
        }
    }

    [Fact]
    public void An_empty_or_exhausted_pool_is_an_error_line_not_a_crash_or_an_endless_redraw()
    {
        (GameFixture g, ObstaclesControl s) = Make(middle: 0);
        using (g)
        {
            Camera(g, 0f, -5f);
            s.NewCourse();
            Assert.Empty(s.blocksActive);
            Assert.Contains(g.Sink.Errors, e => e.Contains("Middle pool has no block", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_name_missing_from_its_pool_places_a_free_block_with_an_error_line()
    {
        (GameFixture g, ObstaclesControl s) = Make();
        using (g)
        {
            Camera(g, 0f, -5f);
            s.NewCourse();
            // Called directly with a name that no draw could give. The count of two below is the
            // opening block plus the free one placed instead.
            s.ObjNeedAdd(ObstaclesControl.BlockMode.Middle, "BlockMiddle99");
            Assert.Equal(2, s.blocksActive.Count);
            Assert.Contains(g.Sink.Errors, e => e.Contains("\"BlockMiddle99\" is not in the Middle pool", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_restart_with_blocks_in_play_starts_from_an_empty_list()
    {
        (GameFixture g, ObstaclesControl s) = Make();
        using (g)
        {
            Camera(g, 0f, -5f);
            s.NewCourse();
            s.AddBlockOnScene();
            s.AddBlockOnScene();
            s.NewCourse();
            Assert.Single(s.blocksActive);
            // Counts active objects as well as list entries: a restart that only cleared the list
            // would leave the old blocks showing in the scene.
            Assert.Equal(1, s.blocksMiddle.Count(b => b.SceneObject.ActiveSelf));
        }
    }

    [Fact]
    public void A_revive_near_the_start_keeps_the_blocks_above_and_reanchors_the_camera()
    {
        (GameFixture g, ObstaclesControl s) = Make();
        using (g)
        {
            Camera(g, 0f, -5f);
            s.NewCourse();
            Transform first = s.blocksActive[0];
            g.Player.Transform.Position = new Vector3(3f, -8f, 0f); // fell below the first block
            s.Revive();
            Assert.Same(first, Assert.Single(s.blocksActive));
            // The camera returns to x 0 and to 3 below the kept block, whose y is -4, so to -7.
            Assert.Equal(new Vector2(0f, -4f - 3f), new Vector2(g.World.Camera.Transform.Position.X, g.World.Camera.Transform.Position.Y));
        }
    }

    [Fact]
    public void A_revive_far_into_a_run_leaves_the_player_in_view_with_the_course_in_reach()
    {
        (GameFixture g, ObstaclesControl s) = Make();
        using (g)
        {
            Camera(g, 420f, 30f);
            s.NewCourse();
            s.AddBlockOnScene();
            g.Player.Transform.Position = new Vector3(440f, 20f, 0f); // died below the blocks, far along
            // Raised as an event rather than by calling the spawner, because the test also checks
            // the player's return to its starting place and the end of the game-over state.
            MenuManager.RaiseRevive();

            Vector3 cam = g.World.Camera.Transform.Position;
            Vector3 p = g.Player.Transform.Position;
            Assert.Equal(new Vector3(-5f, -5.64f, 0f), p);
            Assert.True(MathF.Abs(p.Y - cam.Y) < 4.5f, $"player at {p.Y} out of the view around {cam.Y}");
            Transform nearest = s.blocksActive.OrderBy(b => b.Position.X).First();
            // Positions are block centres, so half the width of 13 is taken off to get the left
            // edge. The blocks stood near 435 and 448 before the revive, far out of reach of a
            // player back at -5.
            Assert.True(nearest.Position.X - 6.5f <= 9.5f, $"nearest block starts at {nearest.Position.X - 6.5f}");
            Assert.False(GameManager.Instance.IsGameOver);
        }
    }
}
