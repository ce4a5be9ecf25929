using System.Numerics;
using Valtorin.Engine.Input;
using Valtorin.Engine.Physics;
using Valtorin.Engine.Rendering;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Ui;

public class AttractModeTests
{
    /// <summary>What the title screen shows: its screens, the logo, the camera, and the player on its ground.</summary>
    private sealed record TitleLook(
        bool MainUI, bool Hud, bool Help, bool EndMenu, bool Loader, bool RateUs, bool Pause,
        float LogoAlpha, Vector3 Camera, Vector3 Player, bool PlayerShown, bool PlayerCollides,
        RigidBodyConstraints Constraints, BodyType BodyType, float Gravity, bool TouchJumps);

    private static TitleLook Look(GameFixture g)
    {
        var s = g.World.Screens;
        PlayerManager p = g.Player;
        return new TitleLook(
            s.MainUI.ActiveInHierarchy, s.Hud.ActiveInHierarchy, s.StartingHelp.ActiveInHierarchy, s.MenuEnd.ActiveInHierarchy,
            s.VideoLoader.ActiveInHierarchy, s.RateUs.ActiveInHierarchy, s.PauseScreen.ActiveInHierarchy,
            s.Logo.GetComponent<SpriteRenderer>()!.Color.A, g.World.Camera.Transform.Position, p.Transform.Position,
            p.SceneObject.GetComponent<SpriteRenderer>()!.Enabled, p.polygonCollider.Enabled,
            p.playerRigidBody.Constraints, p.playerRigidBody.BodyType, p.playerRigidBody.GravityScale,
            PlayButtonScript.playButtonClick);
    }

    private static (GameFixture G, AttractMode A, ScriptedInput Person) Make()
    {
        var g = new GameFixture(beforeBuild: GameFixture.ReturningPlayer);
        var person = new ScriptedInput();
        var watch = new RealInputWatch { Inner = person };
        g.Input.Inner = watch;
        AttractMode attract = g.World.Managers.AddComponent<AttractMode>();
        attract.world = g.World;
        attract.input = g.Input;
        attract.watch = watch;
        g.World.Screens.BackKey.attract = attract;
        g.PastStartUp();
        g.Step(2);
        return (g, attract, person);
    }

    [Fact]
    public void Twenty_idle_seconds_on_the_title_start_the_demo_and_a_key_ends_it_with_the_settings_untouched()
    {
        (GameFixture g, AttractMode attract, ScriptedInput person) = Make();
        using (g)
        {
            g.Settings.SetInt("CoinsAmount", 7);
            int runs = g.Settings.GetInt("count");

            g.Step(60 * 19);
            Assert.False(attract.Attracting);
            g.Step(60 * 2);
            Assert.True(attract.Attracting);
            g.StepUntil(() => g.World.Screens.Hud.ActiveInHierarchy, 600, "the demo pressing Play");
            g.Step(60 * 20);
            // What a save while it plays writes (a crash flushes the store, a run start saves it) is the player's, not the demo's.
            g.StepUntil(() => g.Settings.GetInt("CoinsAmount") != 7, 60 * 60, "the demo collecting a coin");
            Assert.True(g.Settings.Flush());
            var onDisk = new Engine.Settings.SettingsStore(g.Settings.FilePath);
            Assert.Equal(runs, onDisk.GetInt("count"));
            Assert.Equal(7, onDisk.GetInt("CoinsAmount"));

            person.Press(Key.Space);
            g.Step(2);

            Assert.False(attract.Attracting);
            Assert.True(g.World.Screens.MainUI.ActiveInHierarchy);
            Assert.False(g.World.Screens.Hud.ActiveInHierarchy);
            Assert.Equal(7, g.Settings.GetInt("CoinsAmount"));
            Assert.Equal(runs, g.Settings.GetInt("count"));
            Assert.Equal("7", g.World.Screens.Coins.Text);
        }
    }

    /// <summary>
    /// However the demonstration is ended (a key, a pad button or a click) and whatever it was doing (pressing Play a moment ago,
    /// playing, or dying, with the end menu a second away), the title afterwards looks as it did before it: the
    /// player stands on its ground, and nothing the demonstration set going lands on the title later.
    /// </summary>
    [Theory]
    [InlineData("key", "pressing Play")]
    [InlineData("key", "playing")]
    [InlineData("key", "dying")]
    [InlineData("click", "pressing Play")]
    [InlineData("click", "playing")]
    [InlineData("click", "dying")]
    [InlineData("enter", "playing")]
    [InlineData("pad start", "playing")]
    [InlineData("pad start", "pressing Play")]
    [InlineData("Back key", "playing")]
    [InlineData("Back key", "pressing Play")]
    public void When_the_demo_ends_the_title_looks_as_it_did_before(string ending, string moment)
    {
        (GameFixture g, AttractMode attract, ScriptedInput person) = Make();
        using (g)
        {
            TitleLook before = Look(g);
            Assert.True(before.PlayerShown, "the title shows the player at launch");
            if (ending == "Back key")
            {
                // Past the first-run help, so the demonstration's Play leaves the title up for a moment.
                g.Settings.SetInt("StartingHelp", 1);
            }

            g.StepUntil(() => attract.Attracting, 60 * 21, "the demo starting");
            switch (moment)
            {
                case "pressing Play":
                    g.StepUntil(() => PlayButtonScript.playButtonClick || g.World.Screens.StartingHelp.ActiveInHierarchy, 600, "the demo pressing Play");
                    break;
                case "playing":
                    g.StepUntil(() => g.World.Screens.Hud.ActiveInHierarchy, 600, "the demo's run");
                    g.Step(60 * 5);
                    break;
                default:
                    g.StepUntil(() => g.World.Screens.Hud.ActiveInHierarchy, 600, "the demo's run");
                    g.Step(60 * 3);
                    g.Player.GameOverAction();
                    PlayerManager.RaiseGameOver();
                    g.Step(10);
                    Assert.True(g.World.Screens.VideoLoader.ActiveInHierarchy);
                    break;
            }

            if (ending is "key" or "Back key")
            {
                // The Back key only stops the demonstration: no pause, no Home, no quit dialog.
                person.Press(ending == "key" ? Key.Space : Key.Escape);
            }
            else if (ending == "enter")
            {
                // Enter, which in play presses pause, ends the demonstration and pauses nothing.
                person.Press(Key.Enter);
            }
            else if (ending == "pad start")
            {
                person.Press(PadButton.Start);
            }
            else
            {
                // An empty stretch of sky, away from every control.
                person.Tap(g.Scene.Input.ScreenWidth * 0.15f, g.Scene.Input.ScreenHeight * 0.6f);
            }
            g.Step(2);
            Assert.False(attract.Attracting);
            Assert.Equal(before, Look(g));
            Assert.False(g.World.Screens.QuitDialog.SceneObject.ActiveSelf);

            g.Step(60 * 3);
            Assert.Equal(before, Look(g));
        }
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
