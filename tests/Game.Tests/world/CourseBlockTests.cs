/*
 * Checks the course blocks that the spawner keeps in its light, middle and hard pools: their
 * number and names, the parts they are made of, and how dangerous they are. The tests only build
 * the game, step once and inspect the pooled objects, so no block has to be played. Parts are
 * recognised by object name, through HasPart and CountNamed, which search a block's whole tree.
 */
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;

namespace Valtorin.Game.Tests.World;

public class CourseBlockTests
{
    [Theory]
    [InlineData("blocksLight", "BlockLight", 3)]
    [InlineData("blocksMiddle", "BlockMiddle", 8)]
    [InlineData("blocksHard", "BlockHard", 8)]
    public void Pools_hold_enough_blocks_named_without_gaps(string pool, string prefix, int atLeast)
    {
        using var g = new GameFixture();
        g.Step();
        // The pool is looked up by its field name, and GetField without flags finds public fields
        // only. Renaming a pool or making it private breaks this line at run time, not at compile
        // time.
        var list = (List<Transform>)typeof(ObstaclesControl).GetField(pool)!.GetValue(g.World.Spawner)!;
        Assert.True(list.Count >= atLeast, $"{pool} holds {list.Count}");
        // Sorting by length first puts BlockHard2 before BlockHard10, which a plain ordinal sort
        // would reverse. The names must then equal prefix1 to prefixN, so a gap or a duplicate
        // fails.
        var names = list.Select(t => t.SceneObject.Name).OrderBy(n => n.Length).ThenBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(Enumerable.Range(1, list.Count).Select(i => prefix + i), names);
        Assert.All(list, t => Assert.Same(g.World.Spawner.poolObj!.Transform, t.Parent));
        Assert.Empty(g.Sink.Errors);
    }

    [Fact]
    public void Every_block_is_built_from_the_parts_the_player_knows_and_fits_its_size()
    {
        using var g = new GameFixture();
        g.Step();
        ObstaclesControl s = g.World.Spawner;
        foreach (Transform block in s.blocksMiddle.Concat(s.blocksHard).Concat(s.blocksLight))
        {
            var colliders = new List<Collider>();
            // Inactive parts are included, so a switched-off part of a pooled block is checked as
            // well.
            block.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
            Assert.True(colliders.Count > 0, block.SceneObject.Name + " has nothing to stand on");
            Assert.Contains(colliders, c => c.SceneObject.Name is "Stone1" or "Stone2" or "Stone3");
            foreach (Collider c in colliders.Where(c => c.SceneObject.Name.StartsWith("Stone", StringComparison.Ordinal)))
            {
                // Any collider whose name starts with Stone must be one of the three known stones;
                // a Stone4 would fail here.
                Assert.Matches("^Stone[123]$", c.SceneObject.Name);
                // Measured from the block's own position, because the blocks may stand anywhere.
                // It is the stone's position that must lie within half the block width, not its
                // edges.
                float localX = c.Transform.Position.X - block.Position.X;
                Assert.InRange(localX, -s.blockWidth / 2f - 0.01f, s.blockWidth / 2f + 0.01f);
            }
        }
        Assert.Contains(s.blocksHard, b => HasPart(b, "Enemy"));
        Assert.Contains(s.blocksMiddle.Concat(s.blocksHard), b => HasPart(b, "BigRope") || HasPart(b, "SmallRope"));
        Assert.Contains(s.blocksMiddle, b => b.SceneObject.GetComponentInChildren<Coin>(includeInactive: true) != null);
    }

    [Fact]
    public void Hard_blocks_carry_more_hazards_than_middle_ones()
    {
        using var g = new GameFixture();
        g.Step();
        // An average per block makes pools of different sizes comparable.
        double Hazards(List<Transform> pool) => pool.Average(b => CountNamed(b, "Enemy"));
        Assert.True(Hazards(g.World.Spawner.blocksHard) > Hazards(g.World.Spawner.blocksMiddle),
            $"hard {Hazards(g.World.Spawner.blocksHard)} vs middle {Hazards(g.World.Spawner.blocksMiddle)}");
    }

    private static bool HasPart(Transform t, string part) => CountNamed(t, part) > 0;

    /// <summary>
    /// Counts the object itself and then all its descendants. The match is on part of the name, so
    /// EnemySaw counts as an Enemy, and an Enemy nested in another adds a second one.
    /// </summary>
    private static int CountNamed(Transform t, string part)
    {
        int n = t.SceneObject.Name.Contains(part, StringComparison.Ordinal) ? 1 : 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            n += CountNamed(t.GetChild(i), part);
        }
        return n;
    }
}
