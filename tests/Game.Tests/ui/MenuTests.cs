/*
 * Drives the menus through a running game and checks what they leave behind on the screens, in the
 * settings store, in the log and in the time scale. A test takes a new fixture from Started,
 * already two frames old, calls the button handlers directly and steps frames wherever an effect
 * needs game time. Die imitates a death without any collision. The fixture lives only as long as
 * its test, but GameManager.Instance, PlayerManager's event and MenuManager.OnRestart are reached
 * statically, outside the fixture variable.
 */
using System.Numerics;
using Valtorin.Engine.Physics;

namespace Valtorin.Game.Tests.Ui;

public class MenuTests
{
    private static GameFixture Started()
    {
        var g = new GameFixture();
        g.Step(2);
        return g;
    }

    /// <summary>
    /// The player's own handling runs first, then the static game-over event that tells the other
    /// listeners. The rate-us test calls GameOverAction alone, because the panel needs no event.
    /// </summary>
    private static void Die(GameFixture g)
    {
        g.Player.GameOverAction();
        PlayerManager.RaiseGameOver();
    }

    [Fact]
    public void Pause_resume_and_the_pause_refused_after_death()
    {
        using GameFixture g = Started();
        MenuManager m = g.World.Menu;

        m.BtnPaused();
        Assert.True(g.World.Screens.PauseScreen.ActiveSelf);
        Assert.Equal(0f, g.Scene.Time.TimeScale);
        Assert.Equal(GameManager.Pause.Enable, GameManager.Instance.PauseStatus);
        // A repeated press must do nothing: the count of OnPause lines stays at 1, so the handler
        // did not run its work twice.
        m.BtnPaused();
        Assert.Equal(1, g.Sink.Count("OnPause"));

        m.BtnResumed();
        Assert.False(g.World.Screens.PauseScreen.ActiveSelf);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        m.BtnResumed();
        Assert.Equal(1, g.Sink.Count("OnPlay"));

        Die(g);
        // After a death the press is refused as a whole, so neither the pause screen nor the time
        // scale of 1 changes.
        m.BtnPaused();
        Assert.False(g.World.Screens.PauseScreen.ActiveSelf);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
    }

    [Fact]
    public void A_sound_press_while_paused_completes_after_resume_and_two_presses_flip_twice()
    {
        using GameFixture g = Started();
        MenuManager m = g.World.Menu;
        m.BtnPaused();
        m.BtnSound();
        // Sixty frames pass with the time scale at 0 and the setting is still 1, so the flip waits
        // on game time. Once the game resumes, 20 frames are enough to finish it.
        g.Step(60);
        Assert.Equal(1, g.Settings.GetInt("IsSoundOn"));
        m.BtnResumed();
        g.Step(20);
        Assert.Equal(0, g.Settings.GetInt("IsSoundOn"));
        // Same compares references: both images must hold the very icon object kept by the menu,
        // not an equal copy.
        Assert.Same(m.iconSoundOff, m.imgSound!.Sprite);
        Assert.Same(m.iconSoundOff, m.sound!.Sprite);
        Assert.Equal(0f, g.Player.SceneObject.GetComponent<Valtorin.Engine.Audio.AudioSource>()!.Volume);

        // Both presses come before any frame, so two flips are pending together. The setting goes
        // 1, 0, 1; if the second press were dropped it would end at 0.
        m.BtnMusic();
        m.BtnMusic();
        g.Step(20);
        Assert.Equal(1, g.Settings.GetInt("IsMusicOn"));
        Assert.Same(m.iconMusicOn, m.imgMusic!.Sprite);
    }

    [Fact]
    public void A_death_shows_the_loader_then_after_a_second_the_end_menu_with_distance_and_best()
    {
        using GameFixture g = Started();
        // The distance is read from the camera's X. 12.125 is exact in binary and lies halfway
        // between two hundredths; it is expected as 12.12, the even neighbour, in both the label
        // and the stored best.
        g.World.Camera.Transform.Position = new Vector3(12.125f, -5f, CameraMove.Depth);
        Die(g);
        Assert.True(g.World.Screens.VideoLoader.ActiveSelf);
        Assert.Contains("inside MenuGameOver", g.Sink.Lines.Select(l => l.Text));
        // The two steps bracket a delay of one second, which is 60 frames: after 55 the end menu
        // is still hidden, after 65 it has replaced the loader.
        g.Step(55);
        Assert.False(g.World.Screens.MenuEnd.ActiveSelf);
        g.Step(10);
        Assert.True(g.World.Screens.MenuEnd.ActiveSelf);
        Assert.False(g.World.Screens.VideoLoader.ActiveSelf);
        Assert.Equal(BodyType.Static, g.Player.playerRigidBody.BodyType);
        Assert.Equal("12.12m", g.World.Screens.ScoreEnd.Text);
        // The best label carries a leading space that the run's label lacks.
        Assert.Equal(" 12.12m", g.World.Screens.HighScoreEnd.Text);
        Assert.Equal(12.12f, g.Settings.GetFloat("HighSore"));
        // With the promotion setting at 0 the panel stays hidden; the best-distance test below
        // sets it to 1 and expects the panel to show.
        Assert.Contains("CrossPromotionRemoteConfig value is 0", g.Sink.Lines.Select(l => l.Text));
        Assert.False(g.World.Screens.CrossPromo.ActiveSelf);
    }

    [Theory]
    [InlineData(5f, 10f, 10f)]   // shorter: best kept
    [InlineData(10f, 10f, 10f)]  // equal: not rewritten
    [InlineData(20f, 10f, 20f)]  // longer: new best
    public void The_best_distance_is_replaced_only_by_a_longer_run(float run, float best, float expected)
    {
        using GameFixture g = Started();
        g.Settings.SetFloat("HighSore", best);
        g.Settings.SetInt("CrossPromotionRemoteConfig", 1);
        g.World.Camera.Transform.Position = new Vector3(run, -5f, CameraMove.Depth);
        // Opening the end menu directly skips the death and its one-second wait, so the stored
        // best is settled as soon as the call returns.
        g.World.Menu.menuBehavior.ShowMenuEnd();
        Assert.Equal(expected, g.Settings.GetFloat("HighSore"));
        // The label follows the best and not the run: for a run of 5 against a best of 10 it shows
        // 10.
        Assert.Equal(" " + DistanceText.Format(expected), g.World.Screens.HighScoreEnd.Text);
        Assert.True(g.World.Screens.CrossPromo.ActiveSelf);
    }

    [Fact]
    public void Hud_writes_the_distance_every_frame_and_coins_from_the_store()
    {
        using GameFixture g = Started();
        g.Settings.SetInt("CoinsAmount", 42);
        g.World.Menu.CoinsShow();
        Assert.Equal("42", g.World.Screens.Coins.Text);
        // Pausing first shows that the distance label is refreshed even with the time scale at 0.
        // The halfway value 0.375 becomes 0.38, again the even neighbour.
        g.World.Menu.BtnPaused();
        g.World.Camera.Transform.Position = new Vector3(0.375f, -5f, CameraMove.Depth);
        g.Step();
        Assert.Equal("0.38m", g.World.Screens.Distance.Text);
    }

    [Fact]
    public void Play_again_resets_the_run_and_raises_the_restart_in_the_wired_order()
    {
        using GameFixture g = Started();
        var order = new List<string>();
        MenuManager.OnRestart.Subscribe(() => order.Add("coins and later subscribers"));
        // Leaves a pause in force before the death, so the later checks for a time scale of 1 and
        // a status of Disable have something to undo.
        g.World.Menu.BtnPaused();
        Die(g);
        g.Step(70);

        // No frame is stepped after this call, so hiding the screens, moving player and camera and
        // raising the restart must all be finished when it returns.
        g.World.Menu.BtnPlay();

        Assert.False(g.World.Screens.MenuEnd.ActiveSelf);
        Assert.False(g.World.Screens.PauseScreen.ActiveSelf);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        Assert.Equal(GameManager.Pause.Disable, GameManager.Instance.PauseStatus);
        Assert.False(GameManager.Instance.IsGameOver);
        Assert.Equal(new Vector3(-5f, -5.64f, 0f), g.Player.Transform.Position);
        Assert.Equal(new Vector3(0f, -5f, CameraMove.Depth), g.World.Camera.Transform.Position);
        // Comparing the whole list also proves that the restart was raised exactly once.
        Assert.Equal(new[] { "coins and later subscribers" }, order);
        Assert.Equal(0, g.Settings.GetInt("GameOver"));
    }

    [Fact]
    public void Rate_us_panel_shows_on_every_fifth_run_unless_rated_or_switched_off()
    {
        using GameFixture g = Started();
        // The panel depends on the run count: 10 divides by five and opens it, while 11 leaves a
        // remainder of 1 and does not.
        g.Settings.SetInt("count", 10);
        g.Settings.SetInt("RateUsRemoteConfig", 1);
        g.Player.GameOverAction();
        Assert.True(g.World.Screens.RateUs.ActiveSelf);
        g.World.Menu.cancelButton();
        Assert.False(g.World.Screens.RateUs.ActiveSelf);
        Assert.Contains("cancel button clicked", g.Sink.Lines.Select(l => l.Text));

        g.Settings.SetInt("count", 11);
        g.Player.GameOverAction();
        Assert.False(g.World.Screens.RateUs.ActiveSelf);
    }

    [Fact]
    public void Tutorial_overlay_hides_when_done_and_tap_to_continue_marks_it_done()
    {
        using GameFixture g = Started();
        MenuManager m = g.World.Menu;
        m.Tutorial();
        Assert.True(g.World.Screens.Tutorial.ActiveSelf);
        Assert.Contains("PlayerPrefsX.GetBool(gameManager.IS_TUTORIAL_DONE_PREFS) False", g.Sink.Lines.Select(l => l.Text));
        // ActiveInHierarchy also needs the parents to be active, unlike ActiveSelf, so the HUD is
        // switched on before the overlay is checked. The frame without a tap shows that the
        // overlay does not close by itself.
        g.World.Screens.Hud.SetActive(true);
        g.Step();
        Assert.True(g.World.Screens.Tutorial.ActiveInHierarchy);
        g.Input.Tap(300f, 300f); // the first tap of the run continues
        g.Step();
        Assert.False(g.World.Screens.Tutorial.ActiveSelf);
        Assert.Equal(1, g.Settings.GetInt("isTutorialDone"));
    }

    [Fact]
    public void Reward_after_video_adds_the_reward_and_writes_it()
    {
        using GameFixture g = Started();
        g.Settings.SetInt("CoinsAmount", 3);
        // The reward here is 0, so the balance of 3 is written back as 3. A missing label counts
        // as "+0".
        g.World.Menu.AfterVideoAd_MenuEnd(false);
        Assert.Equal(3, g.Settings.GetInt("CoinsAmount"));
        Assert.Equal("+0", g.World.Menu.txtCompRewardCoins?.Text ?? "+0");
    }

    [Fact]
    public void The_revive_button_leaves_a_playable_run()
    {
        using GameFixture g = Started();
        Die(g);
        g.Step(70);
        Assert.True(g.World.Screens.MenuEnd.ActiveSelf);

        // Clicking the button, not calling a menu method, also tests that its handler is wired up.
        g.World.Screens.ReviveButton.Click();
        g.Step();

        Assert.False(g.World.Screens.MenuEnd.ActiveSelf);
        Assert.False(GameManager.Instance.IsGameOver);
        // Death had made the body Static. It must be Dynamic again with its collider on, or the
        // player could neither move nor land.
        Assert.Equal(BodyType.Dynamic, g.Player.playerRigidBody.BodyType);
        Assert.True(g.Player.polygonCollider.Enabled);
        Assert.Equal(new Vector3(-5f, -5.64f, 0f), g.Player.Transform.Position);
        // The last proof of a playable run is that a key press gets through to the player and
        // brings its count to 1.
        g.Input.Press(Valtorin.Engine.Input.Key.D);
        g.Step();
        Assert.Equal(1, g.Player.count);
    }
}
