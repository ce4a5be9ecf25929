/*
 * Covers the course report from a live game to its figures, and the timing options of the bot.
 * CourseTally watches a game and writes tab-separated records; CourseReportTable adds up lines of
 * that kind into failure rates, block rows and run distances. The tests that play step the game
 * first and then call AfterFrame on the tally or the bot, so that it sees the frame just finished.
 * The option tests need no game and go through CommandLine.Parse and HeadlessSession.Timing.
 */
using System.Numerics;
using Valtorin.Autoplay;
using Valtorin.Engine.Core;
using Valtorin.Game.Tests.Course;
using Valtorin.Platform;
using Valtorin.Platform.Diagnostics;

namespace Valtorin.Game.Tests.Platform;

public class CourseReportTests
{
    [Fact]
    public void The_table_counts_failures_per_entry_by_block_and_rise_and_the_distances_of_whole_runs()
    {
        // BlockMiddle2 is entered twice at rise 0.0 with one death, and once at 0.5 with one. The
        // death at none and the plain log line are mixed in and must not disturb these rates.
        var t = new CourseReportTable();
        foreach (string line in new[]
        {
            "entry\tBlockMiddle2\t0.0", "cross\tBlockMiddle2\t0.0",
            "entry\tBlockMiddle2\t0.0", "death\tBlockMiddle2\t0.0\tEnemySaw1",
            "entry\tBlockMiddle2\t0.5", "death\tBlockMiddle2\t0.5\tunder a wall",
            "entry\tBlockHard3\t1.0", "cross\tBlockHard3\t1.0",
            "death\tnone\t0\tfall", "some log line",
            "run\t1\t40", "run\t2\t120.5\thard", "run\t3\t80",
        })
        {
            t.Add(line);
        }
        Assert.Equal(0.5f, t.FailureRate("BlockMiddle2", 0f));
        Assert.Equal(1f, t.FailureRate("BlockMiddle2", 0.5f));
        Assert.Equal(0f, t.FailureRate("BlockHard3", 1f));
        // A block and rise never entered gives NaN, which keeps it apart from one entered without
        // a death, at 0.
        Assert.True(float.IsNaN(t.FailureRate("BlockHard3", 2.5f)));
        Assert.Equal(3, t.Runs);
        var o = new StringWriter();
        t.PrintRuns(o);
        t.PrintBlocks(o);
        string text = o.ToString();
        // Of the runs of 40, 80 and 120.5 m the middle one is 80; one carries the hard mark and
        // one gets past 100 m, each a third.
        Assert.Contains("median 80 m", text);
        Assert.Contains("saw a Hard block 33.3 %", text);
        Assert.Contains("100 m 33.3 %", text);
        // Averaging this row's 50 % with the 100 % at rise 0.5 would give 75 %, so the mean below
        // also proves that the rises are pooled.
        Assert.Contains("| BlockMiddle2 | 0.0 | 2 | 1 | 50.0 % | EnemySaw1 1 |", text);
        // Middle's mean is over its blocks (each with all its rises): 2 deaths in 3 entries.
        Assert.Contains("Middle: mean failure 66.7 %", text);
    }

    [Theory]
    [InlineData(-1.3f, 0.6f, "EnemySpikes1", "BlockMiddle8")]  // dropped onto the spikes
    [InlineData(-6.8f, -1.5f, "under a wall", "BlockLight1")]  // in the chimney (the block before's) against the entry wall
    [InlineData(-3.0f, -2.6f, "fall", "BlockMiddle8")]         // under the entry stone, away from any wall
    public void A_death_is_named_by_the_hazard_met_or_by_how_the_player_fell(float localX, float localY, string cause, string block)
    {
        using var g = new GameFixture();
        var bot = new Autoplayer(g.World, g.Input);
        CourseRig.StartRun(g.World, bot);
        Transform b = BlockRig.Lay(g.World, "BlockMiddle8", ObstaclesControl.BlockMode.Middle, 50f, cameraHigh: false);
        var records = new StringWriter();
        var tally = new CourseTally(g.World, records);
        Transform player = g.World.Player.Transform;
        // The player is set down at an offset from the block, and the loop below doesn't call the
        // bot, so no press steers the fall.
        player.Position = b.Position + new Vector3(localX, localY, 0f) with { Z = 0f };
        g.Player.playerRigidBody.GravityScale = 0.8f;
        // Stops at the first death; after 400 frames without one LastCause is still null and the
        // comparison fails.
        for (int i = 0; i < 400 && tally.LastCause == null; i++)
        {
            g.Step();
            tally.AfterFrame();
        }
        Assert.Equal(cause, tally.LastCause);
        Assert.Contains("death\t" + block + "\t0.0\t" + cause, records.ToString());
    }

    [Theory]
    [InlineData(new[] { "--press-jitter", "80", "--press-lead", "250", "--press-miss", "0.02" }, null)]
    [InlineData(new[] { "--press-jitter", "-1" }, "--press-jitter needs milliseconds from 0 to 10000")]
    [InlineData(new[] { "--press-miss", "1.5" }, "--press-miss needs a share from 0 to 1")]
    [InlineData(new[] { "--jobs", "0" }, "--jobs needs a whole number from 1 to 100000")]
    [InlineData(new[] { "--course-report" }, "--course-report runs without a window; add --headless")]
    [InlineData(new[] { "--headless", "--course-report", "--course-report-part", "3/3" }, "--course-report-part needs K/N with K below N")]
    public void Person_timing_and_report_options_are_checked(string[] args, string? error)
    {
        CommandLine? cl = CommandLine.Parse(args, out string? message);
        Assert.Equal(error, message);
        Assert.Equal(error == null, cl != null);
        if (cl != null)
        {
            // Only the accepted row gets here, so the expected numbers are that row's 80, 250 and
            // 0.02.
            PersonTiming timing = HeadlessSession.Timing(cl);
            Assert.Equal((80f, 250f, 0.02f), (timing.JitterMs, timing.LeadMs, timing.MissRate));
        }
    }

    [Theory]
    [InlineData(new[] { "--headless", "--autoplay" }, false)]
    [InlineData(new[] { "--headless", "--autoplay", "--press-jitter", "0", "--press-lead", "0", "--press-miss", "0" }, true)]
    [InlineData(new[] { "--headless", "--autoplay", "--press-miss", "0" }, true)]
    public void Press_options_given_even_as_zeros_make_the_plain_bot_that_does_not_rehearse(string[] args, bool given)
    {
        CommandLine cl = CommandLine.Parse(args, out _)!;
        // Whether an option was given is kept apart from its value: the timing is exact in all
        // three rows, yet a single --press-miss 0 counts as given.
        Assert.Equal(given, cl.PressTimingGiven);
        Assert.True(HeadlessSession.Timing(cl).IsExact);
    }

    [Fact]
    public void A_bot_whose_presses_are_all_lost_never_jumps_and_one_with_jitter_still_crosses_a_calm_start()
    {
        using (var g = new GameFixture())
        {
            var bot = new Autoplayer(g.World, g.Input) { Timing = new PersonTiming(0f, 0f, 1f, 1), MenuDelayFrames = 2 };
            for (int i = 0; i < 600; i++)
            {
                g.Step();
                bot.AfterFrame();
            }
            Assert.Equal(0, bot.Jumps);
            Assert.Equal(-5f, g.World.Player.Transform.Position.X);
        }
        using (var g = new GameFixture())
        {
            var bot = new Autoplayer(g.World, g.Input) { Timing = new PersonTiming(40f, 150f, 0f, 1), MenuDelayFrames = 2 };
            // Leaves early once the player reaches 12; 900 frames is the limit, after which the
            // position check below fails.
            for (int i = 0; i < 900 && g.World.Player.Transform.Position.X < 12f; i++)
            {
                g.Step();
                bot.AfterFrame();
            }
            Assert.True(bot.Jumps > 0);
            Assert.True(g.World.Player.Transform.Position.X >= 12f, "the bot did not get off the starting ground");
        }
    }
}
