/*
 * Runs SoakChecks against a real GameFixture scene whose block pools are swapped for plain ones.
 * PlainPools prepares the scene, a LogWatch is added as a log sink, and SoakChecks is built on the
 * world and that watch. One theory takes clean steps, applies a single fault through Break and
 * looks for its wording in the report of Check; the other makes a deliberate move and expects
 * null. The log's sinks outlive a test, so each test removes its watch in a finally block.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Platform.Diagnostics;

namespace Valtorin.Game.Tests.Platform;

/// <summary>Each invariant of the soak is broken once, on the real scene, and must be named; the moves a run
/// makes on purpose (a new run, a revive, an expected error line) must pass.</summary>
public sealed class SoakChecksTests
{
    /// <summary>
    /// The first string selects the case in Break, the second is a fragment the report must
    /// contain. A row without a matching case would break nothing, so Check would return null and
    /// the test would fail.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "a fourth block", "at most three blocks" },
        { "a name twice", "no block name twice" },
        { "a shown block not in play", "shown but not listed" },
        { "a listed block hidden", "listed but hidden" },
        { "the camera back without a new run", "never moves left" },
        { "a stale distance text", "HUD distance" },
        { "an error line", "the log says \"Something broke\"" },
        { "a lost player", "finite positions" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_invariant_is_named(string fault, string expected)
    {
        using var g = new GameFixture();
        ObstaclesControl s = PlainPools(g);
        var watch = new LogWatch("Known fault*");
        Log.AddSink(watch);
        try
        {
            using var checks = new SoakChecks(g.World, watch);
            // Five silent checks first show that the prepared scene passes, so a report after
            // Break comes from the fault.
            for (int i = 0; i < 5; i++)
            {
                g.Step();
                Assert.Null(checks.Check());
            }
            Break(g, s, fault);
            // Checked without a step in between, so the game has no frame in which to put the
            // fault right, such as rewriting the distance text.
            string? report = checks.Check();
            Assert.NotNull(report);
            Assert.Contains(expected, report);
        }
        finally
        {
            Log.RemoveSink(watch);
        }
    }

    [Theory]
    [InlineData("a new run")]
    [InlineData("a revive")]
    [InlineData("an expected error line")]
    public void What_a_run_does_on_purpose_passes(string move)
    {
        using var g = new GameFixture();
        PlainPools(g);
        var watch = new LogWatch("Known fault*");
        Log.AddSink(watch);
        try
        {
            using var checks = new SoakChecks(g.World, watch);
            // The camera has to be well to the right first: going from 40 back to 0 is then a
            // leftward move, which is reported as a fault when no restart or revive comes with it.
            SetCamera(g, 40f);
            g.Step();
            Assert.Null(checks.Check());
            switch (move)
            {
                case "a new run":
                    MenuManager.RaiseRestart();
                    SetCamera(g, 0f);
                    break;
                case "a revive":
                    MenuManager.RaiseRevive();
                    SetCamera(g, 0f);
                    break;
                default:
                    Log.Error("Known fault: the test wrote it");
                    break;
            }
            Assert.Null(checks.Check());
            g.Step();
            Assert.Null(checks.Check());
        }
        finally
        {
            Log.RemoveSink(watch);
        }
    }

    private static void Break(GameFixture g, ObstaclesControl s, string fault)
    {
        switch (fault)
        {
            case "a fourth block":
                // One block is in play after PlainPools, so three more make four, one over the
                // limit. Each is both shown and listed, which keeps the rules on hidden and
                // unlisted blocks out of the report.
                for (int i = 0; i < 3; i++)
                {
                    Transform b = s.blocksMiddle.First(t => !s.blocksActive.Contains(t));
                    b.SceneObject.SetActive(true);
                    s.blocksActive.Add(b);
                }
                break;
            case "a name twice":
                // The same transform is listed again, so its name repeats while the shown and
                // listed blocks still agree.
                s.blocksActive.Add(s.blocksActive[0]);
                break;
            case "a shown block not in play":
                s.blocksMiddle.First(t => !s.blocksActive.Contains(t)).SceneObject.SetActive(true);
                break;
            case "a listed block hidden":
                s.blocksActive[0].SceneObject.SetActive(false);
                break;
            case "the camera back without a new run":
                SetCamera(g, g.World.Camera.Transform.Position.X - 1f);
                break;
            case "a stale distance text":
                g.World.Screens.Distance.Text = "123m";
                break;
            case "an error line":
                Log.Error("Something broke");
                break;
            case "a lost player":
                g.World.Player.Transform.Position = new Vector3(float.NaN, 0f, 0f);
                break;
        }
    }

    private static void SetCamera(GameFixture g, float x) =>
        g.World.Camera.Transform.Position = new Vector3(x, -5f, CameraMove.Depth);

    /// <summary>Pools of plain named blocks, so the test does not depend on the course's files; one block in play.
    /// Whatever the first frames logged is left behind.</summary>
    private static ObstaclesControl PlainPools(GameFixture g)
    {
        g.Step(2);
        ObstaclesControl s = g.World.Spawner;
        foreach (List<Transform> pool in new[] { s.blocksLight, s.blocksMiddle, s.blocksHard })
        {
            // Blocks are hidden before their pool is cleared, because afterwards the list no
            // longer leads to them and they would stay shown without being in play.
            foreach (Transform t in pool)
            {
                t.SceneObject.SetActive(false);
            }
            pool.Clear();
        }
        for (int i = 1; i <= 6; i++)
        {
            // The numbers 1 to 6 keep the names distinct, as a repeated name is itself a fault.
            // Six blocks also leave enough spare ones for the fourth-block case.
            SceneObject b = g.Scene.CreateObject("BlockMiddle" + i, s.poolObj!.Transform);
            b.SetActive(false);
            s.blocksMiddle.Add(b.Transform);
        }
        // Entries for the blocks just hidden must go before the new course starts, or they would
        // count as listed but hidden.
        s.blocksActive.Clear();
        s.NewCourse();
        g.Sink.Clear();
        return s;
    }
}
