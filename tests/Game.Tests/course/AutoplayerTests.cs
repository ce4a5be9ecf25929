/*
 * Lets the autoplayer work the menus and run a seeded course, and checks that it gets past the
 * title, carries on after a death and covers enough distance. Each frame is a game step followed
 * by AfterFrame, so the bot acts on the state that the step has left.
 */
using Valtorin.Autoplay;

namespace Valtorin.Game.Tests.Course;

public class AutoplayerTests
{
    private static void Play(GameFixture g, Autoplayer bot, int frames, Func<bool>? until = null)
    {
        // The condition is asked before each frame, so one that already holds costs no step.
        // Running out of frames raises no error, which is why callers assert the result themselves
        // afterwards.
        for (int i = 0; i < frames && (until == null || !until()); i++)
        {
            g.Step();
            bot.AfterFrame();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bot_works_the_menus_like_a_player_and_starts_over_after_a_death(bool homeAfterRun)
    {
        using var g = new GameFixture();
        var bot = new Autoplayer(g.World, g.Input) { HomeAfterRun = homeAfterRun };
        Play(g, bot, 400, () => bot.Playing);
        Assert.True(bot.Playing, "the bot did not get past the title and the first-run help");
        Assert.False(g.World.Screens.MainUI.ActiveInHierarchy);
        Assert.Equal(1, g.Settings.GetInt("StartingHelp"));
        // Read once the first run is under way, so that Play again must raise it by exactly one.
        int runs = g.Settings.GetInt("count");

        // Forces the death instead of waiting for the bot to fail; the raise on the next line is
        // what runs the subscribed game-over handlers.
        g.Player.GameOverAction();
        PlayerManager.RaiseGameOver();
        Play(g, bot, 200, () => g.World.Screens.MenuEnd.ActiveInHierarchy);
        Assert.True(g.World.Screens.MenuEnd.ActiveInHierarchy, "the end menu did not open");
        if (homeAfterRun)
        {
            Play(g, bot, 100, () => g.World.Screens.MainUI.ActiveInHierarchy);
            Assert.True(g.World.Screens.MainUI.ActiveInHierarchy, "Home did not bring the title back");
        }
        else
        {
            Play(g, bot, 100, () => bot.Playing);
            Assert.True(bot.Playing, "Play again did not start a new run");
            Assert.Equal(runs + 1, g.Settings.GetInt("count"));
            Assert.False(GameManager.Instance.IsGameOver);
        }
    }

    [Fact]
    public void A_seeded_run_played_by_the_bot_gets_well_into_the_course()
    {
        using var g = new GameFixture(seed: 3);
        var bot = new Autoplayer(g.World, g.Input);
        int deaths = 0;
        PlayerManager.GameAction count = () => deaths++;
        g.Step();
        PlayerManager.OnGameOver.Subscribe(count);
        float best = 0f;
        for (int i = 0; i < 3000; i++)
        {
            g.Step();
            bot.AfterFrame();
            // Keeps the furthest camera position, so a restart after a death cannot lower the
            // result.
            best = MathF.Max(best, g.World.Camera.Transform.Position.X);
        }
        // 50 seconds of play from the title: the first blocks are about 13 apart, so this is five or six of them.
        Assert.True(best >= 75f, $"the bot got only to {best:F1} ({deaths} deaths, {bot.Jumps} jumps)");
        Assert.True(deaths <= 1, $"{deaths} deaths in 3000 frames");
        Assert.True(bot.Jumps > 20, "the bot hardly jumped: it cannot have played");
    }
}
