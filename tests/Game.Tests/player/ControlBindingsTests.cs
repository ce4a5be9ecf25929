/*
 * Checks the control table from both ends: what each default binding does in a running game, and
 * how the list of jump keys is changed, stored and read back. Rows turns the table into test
 * cases, and each case starts from InPlay, presses one key or pad button and looks for the effect
 * of its action. The rebinding tests work on ControlBindings with a SettingsStore alone, and the
 * last one goes through the settings panel. In Toggle a null result means the change was made, and
 * a text is the reason it was refused.
 */
using Valtorin.Engine.Input;
using Valtorin.Engine.Settings;
using Valtorin.Engine.UI;
using Valtorin.Scenes;

namespace Valtorin.Game.Tests.Player;

/// <summary>The key and pad table: every binding does its action in the game, keys and pad together, and the
/// rebinding of the jump keys with its refusals.</summary>
public class ControlBindingsTests
{
    /// <summary>A returning player in the game view (help seen), past the start-up.</summary>
    private static GameFixture InPlay()
    {
        // The settings are written before the scene is built, so the start-up already finds a
        // returning player whose help has been seen.
        var g = new GameFixture(beforeBuild: scene =>
        {
            GameFixture.ReturningPlayer(scene);
            scene.Settings.SetInt("StartingHelp", 1);
        });
        g.PastStartUp();
        g.World.Screens.PlayButton.Click();
        // Play does not show the game view at once, so the steps go on until the main menu is
        // hidden, for at most 60.
        g.StepUntil(() => !g.World.Screens.MainUI.ActiveInHierarchy, 60, "the game view");
        g.Step();
        return g;
    }

    public static TheoryData<string> Rows()
    {
        var data = new TheoryData<string>();
        foreach (ControlBinding b in new ControlBindings(null).Table())
        {
            // A row is named by its action and its key, or by its pad button when the key is None.
            // The test finds its binding by building the same text again, so the two expressions
            // must stay alike.
            data.Add(b.Action + " " + (b.Key != Key.None ? "key " + b.Key : "pad " + b.Pad));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_binding_of_the_table_does_its_action(string row)
    {
        ControlBinding b = new ControlBindings(null).Table().Find(r => r.Action + " " + (r.Key != Key.None ? "key " + r.Key : "pad " + r.Pad) == row);
        using GameFixture g = InPlay();
        MenuScreens s = g.World.Screens;
        // One step follows the press, so the game handles the input before the asserts look at the
        // result.
        void Press()
        {
            if (b.Key != Key.None)
            {
                g.Input.Press(b.Key);
            }
            else
            {
                g.Input.Press(b.Pad);
            }
            g.Step();
        }
        switch (b.Action)
        {
            case ControlAction.Jump:
                Press();
                Assert.True(g.Player.jump, $"{row}: no jump");
                Assert.False(s.PauseScreen.ActiveInHierarchy);
                break;
            case ControlAction.Pause:
                Press();
                Assert.True(s.PauseScreen.ActiveInHierarchy, $"{row}: no pause");
                Assert.False(g.Player.jump);
                break;
            case ControlAction.Back:
                Press();
                Assert.True(g.Scene.Input.GetKeyDown(Key.Escape), $"{row}: not the Back key");
                break;
            case ControlAction.Fullscreen:
                // The window's own keys: the game leaves them alone (no jump, no pause).
                g.Input.Hold(Key.LeftAlt);
                // This shows only that the game does not react; whether the window changes is not
                // checked here.
                Press();
                Assert.False(s.PauseScreen.ActiveInHierarchy || g.Player.jump, $"{row}: the game took it");
                break;
            default:
                // The interface's rows work the pause screen's focus and are bound to the command the table names.
                UiFocus focus = UiSystem.Of(g.Scene).Focus;
                Assert.Equal(b.Command, b.Key != Key.None ? focus.CommandOf(b.Key) : focus.CommandOf(b.Pad));
                // The pause screen opens with Resume focused, which gives the rows a known start:
                // the Press action must close the screen, and the others must at least make the
                // focus ring show.
                s.PauseButton.Click();
                g.Step(2);
                Assert.Same(s.ResumeButton, focus.Focused);
                Press();
                g.Step();
                if (b.Action == ControlAction.Press)
                {
                    Assert.False(s.PauseScreen.ActiveInHierarchy, $"{row}: Resume not pressed");
                }
                else
                {
                    Assert.True(focus.RingShown, $"{row}: the focus did not answer");
                }
                Assert.False(g.Player.jump, $"{row}: jumped through the pause screen");
                break;
        }
    }

    [Fact]
    public void On_a_menu_the_interface_keys_and_the_pads_A_do_not_jump_while_A_D_Left_Right_still_do()
    {
        using GameFixture g = InPlay();
        UiFocus focus = UiSystem.Of(g.Scene).Focus;
        g.World.Screens.PauseButton.Click();
        g.Step(2);
        ControlBindings c = g.World.Controls;
        Assert.True(focus.TakesKeys);
        // Space and Up serve the interface while it takes keys, so they are held back from
        // jumping. W is in the second list, as it still jumps there.
        foreach (Key k in new[] { Key.Space, Key.Up })
        {
            Assert.False(c.Jumps(k, focus), $"{k} jumps on a menu");
        }
        foreach (Key k in new[] { Key.A, Key.D, Key.Left, Key.Right, Key.W })
        {
            Assert.True(c.Jumps(k, focus), $"{k} does not jump on a menu");
        }
        Assert.False(ControlBindings.Jumps(PadButton.A, focus));
    }

    [Fact]
    public void Jump_keys_are_rebound_stored_and_read_back_and_a_binding_that_leaves_no_jump_key_or_takes_a_reserved_one_is_refused()
    {
        string dir = Directory.CreateTempSubdirectory("bindings").FullName;
        try
        {
            var store = new SettingsStore(Path.Combine(dir, "settings.json"));
            var c = new ControlBindings(store);
            Assert.Equal(ControlBindings.DefaultJumpKeys, c.JumpKeys);

            // The defaults are seven keys, so J is the eighth and fills the list. That is why K is
            // refused further down, although it is not a reserved key.
            Assert.Null(c.Toggle(Key.J));
            Assert.True(c.IsJumpKey(Key.J));
            Assert.NotNull(c.Toggle(Key.Escape)); // Back
            Assert.NotNull(c.Toggle(Key.Enter)); // press and pause
            Assert.NotNull(c.Toggle(Key.Tab));
            Assert.NotNull(c.Toggle(Key.F11));
            Assert.NotNull(c.Toggle(Key.K)); // an eighth key is the most
            // Toggling a bound key removes it. J is already in the list, so the defaults can go
            // one by one without it ever becoming empty.
            foreach (Key k in ControlBindings.DefaultJumpKeys)
            {
                Assert.Null(c.Toggle(k));
            }
            Assert.Equal(new[] { Key.J }, c.JumpKeys);
            Assert.Equal("At least one key must jump", c.Toggle(Key.J));
            // A refused removal must leave the list as it was, so J still jumps.
            Assert.True(c.IsJumpKey(Key.J));

            // A second store on the same path shows that the change reached the file and not just
            // the first store's memory. The reset is checked in the same way.
            var read = new ControlBindings(new SettingsStore(Path.Combine(dir, "settings.json")));
            Assert.Equal(new[] { Key.J }, read.JumpKeys);
            read.Reset();
            Assert.Equal(ControlBindings.DefaultJumpKeys, new ControlBindings(new SettingsStore(Path.Combine(dir, "settings.json"))).JumpKeys);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The bad lists hold an unknown name, a repeated key, a reserved key, no key and a number. One
    /// bad entry spoils the whole list: Space is valid in the first row, but the result is still
    /// the full defaults.
    /// </summary>
    [Theory]
    [InlineData("Space,Nope")]
    [InlineData("Space,Space")]
    [InlineData("Escape")]
    [InlineData("None")]
    [InlineData("12")]
    public void A_stored_list_that_is_no_list_of_jump_keys_is_one_error_line_and_the_defaults(string stored)
    {
        var log = new Valtorin.Engine.Logging.MemoryLogSink();
        Valtorin.Engine.Logging.Log.AddSink(log);
        try
        {
            var store = new SettingsStore(null);
            store.SetString(ControlBindings.JUMP_KEYS_PREFS, stored);
            var c = new ControlBindings(store);
            Assert.Equal(ControlBindings.DefaultJumpKeys, c.JumpKeys);
            // Exactly one line may name the setting, so a bad list is reported once and not once
            // per entry.
            Assert.Single(log.Lines, l => l.Text.Contains(ControlBindings.JUMP_KEYS_PREFS));
        }
        finally
        {
            Valtorin.Engine.Logging.Log.RemoveSink(log);
        }
    }

    [Fact]
    public void The_settings_panel_rebinds_with_the_next_key_and_shows_the_refusal()
    {
        using GameFixture g = InPlay();
        MenuScreens s = g.World.Screens;
        g.World.StartScreen.OpenSetting();
        g.Step(2);
        var panel = s.SettingPanel.GetComponent<ControlsPanel>()!;
        panel.BtnChangeJumpKeys();
        g.Input.Press(Key.Escape);
        g.Step(2);
        Assert.Contains("taken", panel.statusLabel!.Text);
        // The change is started again for the second try, after Escape was refused as taken.
        panel.BtnChangeJumpKeys();
        g.Input.Press(Key.J);
        g.Step(2);
        Assert.True(g.World.Controls.IsJumpKey(Key.J));
        Assert.Contains("J", panel.keyLabels[0].Text);
        // The stored text keeps the order of the list, with a new key added after the seven
        // defaults.
        Assert.Equal("A,D,Left,Right,Space,W,Up,J", g.Settings.GetString(ControlBindings.JUMP_KEYS_PREFS));
    }
}
