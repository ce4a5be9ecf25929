/*
 * Lets the autoplayer play one seeded run to its death and checks that the summary line has the
 * right shape, counts one death and gives the same best distance as the settings store.
 */
using System.Text.RegularExpressions;
using Valtorin.Autoplay;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.AutoplayRuns;

public class AutoplaySummaryTests
{
    [Fact]
    public void An_autoplayed_run_ends_at_the_end_menu_with_one_summary_line()
    {
        // A seed on which the bot on its own dies early, so that its run ends.
        using var g = new GameFixture(seed: 40);
        var bot = new Autoplayer(g.World, g.Input);
        using var summary = new AutoplaySummary(g.World);
        // At 60 steps a second, five minutes is 18,000 frames, a bound that ends the loop even if
        // the bot survives.
        for (int i = 0; i < 60 * 60 * 5 && !summary.RunEnded; i++)
        {
            g.Step();
            summary.RecordFrame();
            bot.AfterFrame();
        }
        Assert.True(summary.RunEnded, "the bot's run did not end within five minutes");
        string line = summary.Line();
        Match m = Regex.Match(line, @"^summary: frames=(\d+) distance=([0-9.]+)m best=([0-9.]+)m coins=(\d+) deaths=1$");
        Assert.True(m.Success, line);
        Assert.Equal(DistanceText.Format(g.Settings.GetFloat("HighSore")), m.Groups[3].Value + "m");
        Assert.True(float.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 10f, line);
    }
}
