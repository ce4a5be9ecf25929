/*
 * Loads the block files as the game does and checks their names, sizes and components. One test
 * compares the files in a pool's folder with the blocks loaded from it. The other takes the blocks
 * in the spawner's three pools, gathers their parts with Walk and puts each through the rules in
 * Check. Check adds a line to a shared list instead of asserting, so a single run reports the
 * problems of all blocks together.
 */
using System.Numerics;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;
using Valtorin.Engine.Rendering;

namespace Valtorin.Game.Tests.Course;

/// <summary>The block files as the game loads them: every file makes a block of its own name, and every part is
/// one the player and the movers know how to treat.</summary>
public class BlockFileTests
{
    /// <summary>
    /// The allowed stones with the box size each must have; a part whose name starts with Stone but
    /// is not listed here counts as a problem.
    /// </summary>
    private static readonly (string Name, Vector2 Size)[] Stones = { ("Stone1", new(1.2f, 0.5f)), ("Stone2", new(2.4f, 0.5f)), ("Stone3", new(4f, 0.5f)) };

    [Theory]
    [InlineData("Light", "BlockLight")]
    [InlineData("Middle", "BlockMiddle")]
    [InlineData("Hard", "BlockHard")]
    public void Every_file_of_a_pool_loads_as_the_block_its_file_names(string folder, string prefix)
    {
        using var g = new GameFixture();
        string dir = Path.Combine(AppContext.BaseDirectory, "Assets", "Prefabs", "BlocksPref", folder);
        string[] files = Directory.GetFiles(dir, "*.block.json");
        IReadOnlyList<SceneObject> loaded = g.Scene.Assets.LoadAll<SceneObject>("Prefabs/BlocksPref/" + folder);
        // One side counts files on disk and the other what the loader made of them, so a file that
        // yields no block shows up here.
        Assert.Equal(files.Length, loaded.Count);
        var names = new HashSet<string>(loaded.Select(b => b.Name));
        foreach (string f in files)
        {
            // The suffix has two parts, so it is cut by its whole length; taking off the last
            // extension alone would leave ".block" in the name.
            string name = Path.GetFileName(f)[..^".block.json".Length];
            Assert.StartsWith(prefix, name, StringComparison.Ordinal);
            Assert.True(names.Contains(name), $"{Path.GetFileName(f)} does not make a block named {name}");
        }
        Assert.Empty(g.Sink.Errors);
    }

    [Fact]
    public void Every_part_is_one_the_game_knows_and_stays_inside_the_block()
    {
        using var g = new GameFixture();
        g.Step();
        ObstaclesControl s = g.World.Spawner;
        var problems = new List<string>();
        foreach (Transform block in s.blocksLight.Concat(s.blocksMiddle).Concat(s.blocksHard))
        {
            Check(block.SceneObject, s.blockWidth, s.blockHeight, problems);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The rules are independent of each other, so one part can be reported more than once, for
    /// example when its name contains both Wall and Enemy.
    /// </summary>
    private static void Check(SceneObject block, float width, float height, List<string> problems)
    {
        string b = block.Name;
        var parts = new List<Transform>();
        Walk(block.Transform, parts);
        Vector3 origin = block.Transform.Position;
        foreach (Transform t in parts)
        {
            SceneObject o = t.SceneObject;
            string n = o.Name;
            Vector3 local = t.Position - origin;
            Collider? c = o.GetComponent<Collider>();
            // Only parts with a collider are held to the bounds. The part's position is measured,
            // not its edges, from the block's origin: half the width or height either way, with
            // 0.01 to spare.
            if (c != null && (MathF.Abs(local.X) > width / 2f + 0.01f || MathF.Abs(local.Y) > height / 2f + 0.01f))
            {
                problems.Add($"{b}: {n} at ({local.X:F2}, {local.Y:F2}) is outside the {width}×{height} block");
            }
            if (n.StartsWith("Stone", StringComparison.Ordinal))
            {
                // Gives -1 for a name not in the table, and the condition below tests that first,
                // so Stones[k] is read only with a valid index.
                int k = Array.FindIndex(Stones, x => x.Name == n);
                BoxCollider? box = o.GetComponent<BoxCollider>();
                if (k < 0 || box == null || box.IsTrigger || Vector2.Distance(box.Size, Stones[k].Size) > 1e-3f)
                {
                    problems.Add($"{b}: {n} is not a Stone1/2/3 with a solid box the size of its art");
                }
                else if (o.GetComponent<SpriteRenderer>()?.Sprite?.Name != "stone" + n[^1])
                {
                    // The last character of the name picks the art, so Stone2 must show the sprite
                    // stone2. A missing renderer or sprite gives null and is reported here too.
                    problems.Add($"{b}: {n} does not show its own stone art");
                }
            }
            // A part without a box is reported straight away; otherwise the two sizes may differ
            // by up to 0.001, which lets float rounding pass.
            if (n.Contains("Wall", StringComparison.Ordinal)
                && (o.GetComponent<BoxCollider>() is not BoxCollider wall || Vector2.Distance(wall.Size, new Vector2(0.5f, 2.5f)) > 1e-3f))
            {
                problems.Add($"{b}: {n} is not a 0.5×2.5 solid wall");
            }
            if (n.Contains("BigRope", StringComparison.Ordinal) || n.Contains("SmallRope", StringComparison.Ordinal))
            {
                if (o.GetComponent<PolygonCollider>() is not PolygonCollider grip || grip.IsTrigger)
                {
                    problems.Add($"{b}: {n} has no solid polygon to grab");
                }
                // The pivot must be the direct parent: a MovePendulum higher up does not count,
                // and a part with no parent is reported as well.
                if (t.Parent?.SceneObject.GetComponent<MovePendulum>() == null)
                {
                    problems.Add($"{b}: {n} does not hang from a swinging pivot");
                }
            }
            // This is an exact match, so only a part named just Enemy needs a call and a flight.
            // The looser test further down asks a collider of any name that contains Enemy.
            if (n == "Enemy")
            {
                ButtonSound? call = o.GetComponent<ButtonSound>();
                if (call?.sound == null || o.GetComponent<AudioSource>() == null)
                {
                    problems.Add($"{b}: an animal Enemy has no call to play");
                }
                if (o.GetComponent<Bird>() == null && o.GetComponent<MoveByPath>() == null)
                {
                    problems.Add($"{b}: an animal Enemy has no flight");
                }
            }
            if (n.Contains("Enemy", StringComparison.Ordinal) && c == null)
            {
                problems.Add($"{b}: {n} has nothing to hurt with");
            }
            // The brackets keep the three faults under the Coin test, so a part without a Coin is
            // never reported here.
            if (o.GetComponent<Coin>() != null && (o.GetComponent<CircleCollider>() is not CircleCollider pick || !pick.IsTrigger
                || o.GetComponent<SpriteRenderer>() == null))
            {
                problems.Add($"{b}: a coin needs a circle trigger and a picture");
            }
            // The movers turn on the tested coordinate and look 5 units from the start whatever the limit.
            if (o.GetComponent<MoveX>() is MoveX mx && (mx.yLimit <= 0.1f || mx.yLimit > 5f || MathF.Abs(mx.xLimit) > 5f))
            {
                // A yLimit of 0.1 is reported, while 0.2 and 5 pass. The xLimit may be zero or
                // negative, as long as it is no more than 5 either way.
                problems.Add($"{b}: {n} slides with limits ({mx.xLimit}, {mx.yLimit}): it would jitter in place");
            }
            if (o.GetComponent<MoveY>() is MoveY my && (my.yLimit <= 0.1f || my.yLimit > 5f))
            {
                problems.Add($"{b}: {n} rises by {my.yLimit}: it would jitter in place");
            }
            if (o.GetComponent<Bird>() is Bird bird && (bird.xLimit <= 0.1f || bird.xLimit > 5f))
            {
                problems.Add($"{b}: {n} flies {bird.xLimit}: it would jitter in place");
            }
            // A path takes at least two points, and all must lie under this same block, so that
            // they move along with it when the block is placed.
            if (o.GetComponent<MoveByPath>() is MoveByPath path && (path.points1List.Count < 2 || path.points1List.Any(p => !p.Transform.IsChildOf(block.Transform))))
            {
                problems.Add($"{b}: {n} has no path of its own block to fly");
            }
            // Comparing with true also catches a missing moveAround, since the null-conditional
            // call then gives null.
            if (o.GetComponent<MoveAroundItSelf>() is MoveAroundItSelf around && around.moveAround?.Transform.IsChildOf(block.Transform) != true)
            {
                problems.Add($"{b}: {n} circles nothing of its block");
            }
        }
    }

    /// <summary>
    /// Adds each child before going down into it, so the list holds all descendants, parents first.
    /// The starting transform is left out, so Check does not apply its part rules to the block's
    /// own root.
    /// </summary>
    private static void Walk(Transform t, List<Transform> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            into.Add(t.GetChild(i));
            Walk(t.GetChild(i), into);
        }
    }
}
