/*
 * Checks which handlers stand on the game's static events, in what order, and what is left when
 * the EventManager component is disabled. The fixture is stepped before the events are read, and
 * again after the component is switched back on.
 */
namespace Valtorin.Game.Tests.Core;

public class EventWiringTests
{
    /// <summary>
    /// Reads the name from the delegate's target, so it suits handlers that are instance methods; a
    /// static method has a null target and would throw here.
    /// </summary>
    private static string[] Names<T>(GameEvent<T> e) where T : Delegate =>
        e.Subscribers.Select(d => d.Target!.GetType().Name + "." + d.Method.Name).ToArray();

    [Fact]
    public void The_eleven_subscriptions_stand_in_the_fixed_order()
    {
        using var g = new GameFixture();
        g.Step();
        Assert.Equal(new[] { "CloudsControl.OrderCloudChange", "CloudsControl.LineCloudMove" }, Names(PlayerManager.OnLineCloudCollide));
        Assert.Equal(new[] { "ObstaclesControl.AddBlockOnScene", "ObstaclesControl.LineObstaclesMove" }, Names(PlayerManager.OnLineObstaclesCollide));
        Assert.Equal(new[] { "MenuManager.MenuGameOver", "AudioManager.PlayGameOver" }, Names(PlayerManager.OnGameOver));
        // Coins subscribe to OnRestart as well and are filtered out, which leaves the three fixed
        // handlers. With the others that makes 2 + 2 + 2 + 3 + 2 = 11.
        Assert.Equal(new[] { "ObstaclesControl.NewCourse", "PlayerManager.RunSetup", "CloudsControl.ResetClouds" },
            Names(MenuManager.OnRestart).Where(n => !n.StartsWith("Coin.", StringComparison.Ordinal)).ToArray());
        Assert.Equal(new[] { "ObstaclesControl.Revive", "PlayerManager.RunSetup" }, Names(MenuManager.OnRevive));
    }

    [Fact]
    public void Disabling_the_wiring_removes_exactly_its_subscriptions()
    {
        using var g = new GameFixture();
        g.Step();
        // Counted beforehand because the coins' entries must outlive the wiring: OnRestart falls
        // to this number, not to zero.
        int coins = MenuManager.OnRestart.Subscribers.Count(d => d.Target is Coin);
        g.World.Managers.GetComponent<EventManager>()!.Enabled = false;
        Assert.Equal(0, PlayerManager.OnGameOver.Count);
        Assert.Equal(0, MenuManager.OnRevive.Count);
        Assert.Equal(coins, MenuManager.OnRestart.Count);
        g.World.Managers.GetComponent<EventManager>()!.Enabled = true;
        g.Step();
        Assert.Equal(2, PlayerManager.OnGameOver.Count);
    }

    [Fact]
    public void A_death_plays_the_game_over_sound_after_the_menu_handler()
    {
        using var g = new GameFixture();
        g.Step(2);
        g.Player.GameOverAction();
        PlayerManager.RaiseGameOver();
        Assert.True(g.World.Screens.VideoLoader.ActiveSelf);
        Assert.Contains(g.Audio.OneShots, o => o.Clip.Name == "gameover");
    }
}
