using System.Numerics;
using Valtorin.Autoplay;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;

namespace Valtorin.Game.Tests.World;

public class ReviveTests
{
    private const int Seed = 1;

    /// <summary>
    /// Real play in the real scene: the bot plays into block <paramref name="block"/> of the course, then the player
    /// stops jumping (but at a wall) and falls; Revive is pressed on the end menu and the bot plays on. The course
    /// must grow as in a new run: the player gets past five blocks placed after the revive. A fall early in the
    /// second block keeps all three blocks in play and within reach, which once left the obstacles line where no
    /// block could be placed, and the course ended two blocks on.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void After_a_fall_in_an_early_block_and_a_revive_the_course_goes_on_growing(int block)
    {
        using var g = new GameFixture(seed: Seed);
        ObstaclesControl sp = g.World.Spawner;
        Transform player = g.Player.Transform;
        var bot = new Autoplayer(g.World, g.Input);

        g.StepUntil(() =>
        {
            bot.AfterFrame();
            return bot.Playing;
        }, 600, "the bot starting a run");
        float firstLeft = sp.blocksActive[0].Position.X - sp.blockWidth * 0.5f;
        float blockLeft = firstLeft + sp.blockWidth * (block - 1);
        g.StepUntil(() =>
        {
            bot.AfterFrame();
            return player.Position.X > blockLeft + 0.5f;
        }, 60 * 90, $"the bot reaching block {block}");

        float fellAt = FallWithoutJumping(g);
        Assert.InRange(fellAt, blockLeft, blockLeft + sp.blockWidth);

        var inPlayAtRevive = new HashSet<(Transform, float)>();
        foreach (Transform b in sp.blocksActive)
        {
            inPlayAtRevive.Add((b, b.Position.X));
        }
        Revive(g);

        // Blocks placed after the revive (a pooled block placed again counts again), and those the player got past.
        var placed = new HashSet<(Transform Block, float X)>();
        var passed = new HashSet<(Transform, float)>();
        int revives = 1;
        for (int f = 0; f < 60 * 180 && passed.Count < 5; f++)
        {
            g.Step();
            if (g.World.Screens.MenuEnd.ActiveInHierarchy)
            {
                // A later death: revive again, as a player would who wants to go on.
                Revive(g);
                revives++;
                continue;
            }
            bot.AfterFrame();
            foreach (Transform b in sp.blocksActive)
            {
                if (!inPlayAtRevive.Contains((b, b.Position.X)))
                {
                    placed.Add((b, b.Position.X));
                }
            }
            foreach ((Transform b, float x) in placed)
            {
                if (player.Position.X > x + sp.blockWidth * 0.5f)
                {
                    passed.Add((b, x));
                }
            }
        }
        Assert.True(passed.Count >= 5,
            $"after a fall at x {fellAt:F1} and {revives} revive(s) the player got past only {passed.Count} new blocks " +
            $"({placed.Count} placed); it stands at {player.Position.X:F1}, the newest block at {sp.lastBlockX:F1}");
    }

    /// <summary>The player stops jumping, except once whenever it is held at a wall, until it dies; returns its x then.</summary>
    private static float FallWithoutJumping(GameFixture g)
    {
        Transform player = g.Player.Transform;
        float stillX = player.Position.X;
        int still = 0;
        for (int f = 0; f < 60 * 60; f++)
        {
            g.Step();
            if (g.Player.playerDied || GameManager.Instance.IsGameOver)
            {
                float x = player.Position.X;
                g.StepUntil(() => g.World.Screens.MenuEnd.ActiveInHierarchy, 200, "the end menu");
                return x;
            }
            still = MathF.Abs(player.Position.X - stillX) < 0.01f ? still + 1 : 0;
            stillX = player.Position.X;
            if (still == 60)
            {
                g.Input.Press(Key.D);
                still = 0;
            }
        }
        Assert.Fail("the player did not fall");
        return 0f;
    }

    private static void Revive(GameFixture g)
    {
        g.World.Screens.ReviveButton.Click();
        Assert.False(g.World.Screens.MenuEnd.ActiveInHierarchy);
        // A fall leaves the player's fall check disarmed for the rest of the run (the limit under the view still
        // ends it), and the bot reads that flag as "the run is over"; a person simply plays on, so the bot is let to.
        g.Player.playerDied = false;
    }
}
