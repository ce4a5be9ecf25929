/*
 * Checks the start screen: the way from Play through the one-time help into the game and back
 * home, the policy links, and quitting. The tests call PlayButtonScript's handlers on a stepped
 * fixture and read screens, player constraints and settings. The help flag lives in the settings
 * file, so two tests open a second SettingsStore on the same file to prepare or verify it.
 */
using Valtorin.Engine.Physics;

namespace Valtorin.Game.Tests.Ui;

public class StartScreenTests
{
    [Fact]
    public void The_first_play_shows_the_help_once_and_the_second_goes_straight_to_the_game()
    {
        using var g = new GameFixture();
        g.Step(2);
        PlayButtonScript s = g.World.StartScreen;
        Assert.Equal(0, g.Settings.GetInt("StartingHelp"));
        // The value 0 alone would not prove that the key had been written, so its presence is
        // checked too.
        Assert.True(g.Settings.HasKey("StartingHelp"));
        Assert.Equal(RigidBodyConstraints.FreezeAll, g.Player.playerRigidBody.Constraints);

        s.playButtonClicked();
        Assert.True(g.World.Screens.StartingHelp.ActiveSelf);
        Assert.Equal(1, g.Settings.GetInt("StartingHelp"));
        // The first press only opens the help. The game counts as started when the help is closed,
        // which is why the flag and the stored value stay unset here.
        Assert.False(PlayButtonScript.playButtonClick);
        Assert.Equal(0, g.Settings.GetInt("PlayButtonClicked"));
        // The title screen gives way over several frames; by the end the logo has faded to alpha 0
        // and only rotation remains frozen.
        g.Step(20);
        Assert.False(g.World.Screens.MainUI.ActiveSelf);
        Assert.True(g.World.Screens.Hud.ActiveSelf);
        Assert.Equal(0f, g.World.Screens.Logo.GetComponent<Valtorin.Engine.Rendering.SpriteRenderer>()!.Color.A);
        Assert.Equal(RigidBodyConstraints.FreezeRotation, g.Player.playerRigidBody.Constraints);

        g.World.Screens.StartingHelpCloseButton.Click();
        Assert.True(PlayButtonScript.playButtonClick);
        Assert.False(g.World.Screens.StartingHelp.ActiveSelf);

        s.BtnHome();
        Assert.False(PlayButtonScript.playButtonClick);
        Assert.True(g.World.Screens.MainUI.ActiveSelf);
        Assert.Equal(RigidBodyConstraints.FreezePositionY, g.Player.playerRigidBody.Constraints);
        Assert.False(g.Player.SceneObject.GetComponent<Valtorin.Engine.Rendering.SpriteRenderer>()!.Enabled);
        Assert.True(g.Player.polygonCollider.Enabled); // the new run's set-up switches it back on

        // StartingHelp is now 1, so this press skips the help and sets the flag at once.
        s.playButtonClicked();
        Assert.False(g.World.Screens.StartingHelp.ActiveSelf);
        Assert.True(PlayButtonScript.playButtonClick);
        Assert.Equal(1, g.Settings.GetInt("PlayButtonClicked"));
    }

    [Fact]
    public void A_stored_help_flag_is_kept_at_start()
    {
        string dir = Directory.CreateTempSubdirectory("help").FullName;
        var store = new Valtorin.Engine.Settings.SettingsStore(Path.Combine(dir, "settings.json"));
        store.SetInt("StartingHelp", 1);
        // The fixture opens its own store on this folder, so the flag must be on disk before the
        // fixture is built.
        store.Flush();
        using var g = new GameFixture(dir);
        g.Step(2);
        Assert.Equal(1, g.Settings.GetInt("StartingHelp"));
    }

    [Theory]
    [InlineData(1, "/p/terms-and-conditions.html")]
    [InlineData(0, "/p/privacy-this-privacy-policy-governs.html")]
    [InlineData(2, "/p/privacy-this-privacy-policy-governs.html")]
    public void Terms_for_one_privacy_for_anything_else(int n, string path)
    {
        using var g = new GameFixture();
        g.Step();
        g.World.StartScreen.TermsAndPolicy(n);
        // Single fails on none or several, so the call must open exactly one address.
        Assert.EndsWith(path, Assert.Single(g.Urls.Opened));
    }

    [Fact]
    public void Quit_flushes_the_settings_before_ending()
    {
        using var g = new GameFixture();
        g.Step();
        g.Settings.SetInt("CoinsAmount", 9);
        g.World.StartScreen.gameQuit();
        Assert.True(g.Scene.App.IsQuitRequested);
        // A new store knows only what is in the file, so reading 9 proves the flush and not just
        // the value in memory.
        var reread = new Valtorin.Engine.Settings.SettingsStore(Path.Combine(g.DataDir, "settings.json"));
        Assert.Equal(9, reread.GetInt("CoinsAmount"));
    }
}
