using Valtorin.Engine.Input;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Ui;

public class AttractModeTests
{
    [Fact]
    public void Twenty_idle_seconds_on_the_title_start_the_demo_and_a_key_ends_it_with_the_settings_untouched()
    {
        using var g = new GameFixture(beforeBuild: GameFixture.ReturningPlayer);
        var person = new ScriptedInput();
        var watch = new RealInputWatch { Inner = person };
        g.Input.Inner = watch;
        AttractMode attract = g.World.Managers.AddComponent<AttractMode>();
        attract.world = g.World;
        attract.input = g.Input;
        attract.watch = watch;
        g.PastStartUp();
        g.Settings.SetInt("CoinsAmount", 7);
        int runs = g.Settings.GetInt("count");

        g.Step(60 * 19);
        Assert.False(attract.Attracting);
        g.Step(60 * 2);
        Assert.True(attract.Attracting);
        g.StepUntil(() => g.World.Screens.Hud.ActiveInHierarchy, 600, "the demo pressing Play");
        g.Step(60 * 20);

        person.Press(Key.Space);
        g.Step(2);

        Assert.False(attract.Attracting);
        Assert.True(g.World.Screens.MainUI.ActiveInHierarchy);
        Assert.False(g.World.Screens.Hud.ActiveInHierarchy);
        Assert.Equal(7, g.Settings.GetInt("CoinsAmount"));
        Assert.Equal(runs, g.Settings.GetInt("count"));
        Assert.Equal("7", g.World.Screens.Coins.Text);
    }

    [Fact]
    public void The_terms_and_the_start_up_questions_are_never_answered_by_the_demo()
    {
        using var g = new GameFixture();
        var watch = new RealInputWatch { Inner = new ScriptedInput() };
        g.Input.Inner = watch;
        AttractMode attract = g.World.Managers.AddComponent<AttractMode>();
        attract.world = g.World;
        attract.input = g.Input;
        attract.watch = watch;
        g.Step(60 * 40);
        Assert.False(attract.Attracting);
        Assert.NotNull(g.World.Screens.TopDialog()); // the notification question waits for the person
        Assert.True(g.World.Screens.PrivacyPolicyPanel.ActiveSelf);
        Assert.Equal(0, g.Settings.GetInt("PrivacyPolicy"));
    }
}
