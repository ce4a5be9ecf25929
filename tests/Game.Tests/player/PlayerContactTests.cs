/*
 * Covers how the player reacts to what it touches, by object name, and to falling too low. Started
 * moves the player to a lonely spot and records game over events; Touch then creates a named box
 * on the player and steps the physics so that the contact is reported. Stones land the player,
 * hazards and the field limit end the game, ropes take hold of it and walls stop its walk. A fall
 * raises the same event as a hazard but does not set the game over state.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;

namespace Valtorin.Game.Tests.Player;

/// <summary>What touching things does, through the real physics: a box is put where the player floats (before its
/// first jump it has no gravity), far from the course, and the next step reports the contact.</summary>
public class PlayerContactTests
{
    private static readonly Vector3 Spot = new(-40f, 20f, 0f);

    /// <summary>
    /// The list handed out is the one the handler adds to, so deaths during the test show up in it.
    /// It is subscribed after the first steps and so holds nothing from the start-up.
    /// </summary>
    private static GameFixture Started(out List<string> deaths)
    {
        var g = new GameFixture();
        g.Step(2);
        g.Player.Transform.Position = Spot;
        var list = new List<string>();
        PlayerManager.OnGameOver.Subscribe(() => list.Add("game over"));
        deaths = list;
        return g;
    }

    private static SceneObject Touch(GameFixture g, string name, bool trigger = false)
    {
        SceneObject o = g.Scene.CreateObject(name);
        // The box sits exactly on the player, so they overlap from the start and neither has to
        // move for a contact.
        o.Transform.Position = g.Player.Transform.Position;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(1f, 1f);
        box.IsTrigger = trigger;
        g.Step(2);
        return o;
    }

    /// <summary>
    /// The name must match in full and in case: a small first letter, an added suffix or a longer
    /// word gives no landing.
    /// </summary>
    [Theory]
    [InlineData("Stone1", true)]
    [InlineData("Stone2", true)]
    [InlineData("Stone3", true)]
    [InlineData("Stone4", false)]
    [InlineData("stone1", false)]
    [InlineData("Stone1 (1)", false)]
    [InlineData("BigStone2", false)]
    public void Only_the_three_stone_names_are_surfaces(string name, bool lands)
    {
        using GameFixture g = Started(out _);
        // Both jumps are marked as used, so a landing shows as a drop from 2 to 0, and a box that
        // is no surface leaves 2.
        g.Player.count = 2;
        Touch(g, name);
        Assert.Equal(lands, g.Player.walk);
        Assert.Equal(lands ? 0 : 2, g.Player.count);
    }

    /// <summary>
    /// Enemy may stand anywhere in the name but is matched by case, and it kills as a solid box or
    /// a trigger. The field limit with a 2 added does nothing.
    /// </summary>
    [Theory]
    [InlineData("SawEnemyBig", false, true)]
    [InlineData("EnemyFireball2", true, true)]
    [InlineData("GameDownFieldLimit", true, true)]
    [InlineData("GameDownFieldLimit2", true, false)]
    [InlineData("enemy", false, false)]
    public void Hazards_kill_by_a_name_that_contains_Enemy_and_the_field_limit_by_its_exact_name(string name, bool trigger, bool dies)
    {
        using GameFixture g = Started(out List<string> deaths);
        Touch(g, name, trigger);
        Assert.Equal(dies, GameManager.Instance.IsGameOver);
        Assert.Equal(dies ? 1 : 0, deaths.Count);
        if (dies)
        {
            Assert.False(g.Player.polygonCollider.Enabled);
            Assert.Equal("True", g.Settings.GetString("Paused"));
        }
    }

    [Fact]
    public void A_name_matching_several_rows_gets_every_reaction_in_order()
    {
        using GameFixture g = Started(out List<string> deaths);
        // This name contains both Enemy and BigRope, so a single contact sets off the death and
        // the grab.
        SceneObject rope = Touch(g, "EnemyBigRope");
        // The death comes first (it detaches and clears the swing), the rope grab after it (it attaches again).
        Assert.True(GameManager.Instance.IsGameOver);
        Assert.Single(deaths);
        Assert.Same(rope.Transform, g.Player.Transform.Parent);
        Assert.True(PlayerManager.swing);
        Assert.True(g.Player.largeSwing);
        Assert.Equal(RigidBodyConstraints.FreezeAll, g.Player.playerRigidBody.Constraints);
    }

    /// <summary>
    /// The second value is the player's height relative to the rope it now hangs from: 0.834 below
    /// the origin of a big rope, level with that of a small one.
    /// </summary>
    [Theory]
    [InlineData("BigRope", -0.834f)]
    [InlineData("SmallRope", 0f)]
    public void A_rope_grab_after_two_jumps_gives_two_more(string rope, float hang)
    {
        using GameFixture g = Started(out _);
        g.Player.JumpRight();
        g.Player.JumpRight();
        Assert.Equal(2, g.Player.count);
        SceneObject r = Touch(g, rope);
        Assert.Same(r.Transform, g.Player.Transform.Parent);
        Assert.Equal(0, g.Player.count);
        Assert.Equal(new Vector3(0f, hang, 0f), g.Player.Transform.LocalPosition);
        Assert.True(g.Player.largeSwing == (rope == "BigRope") && g.Player.smallSwing == (rope == "SmallRope"));

        // The first jump off the rope lets go of it and counts as one of the two new jumps, so
        // four jumps are made without a landing.
        g.Player.JumpRight();
        Assert.Null(g.Player.Transform.Parent);
        g.Player.JumpRight();
        Assert.Equal(2, g.Player.count);
    }

    [Fact]
    public void After_game_over_hazards_do_nothing_but_a_wall_still_stops_the_walk_and_gives_the_jumps_back()
    {
        using GameFixture g = Started(out List<string> deaths);
        // Called directly, this ends the run without raising the game over event, so the list is
        // still empty when the hazard is touched.
        g.Player.GameOverAction();
        g.Player.polygonCollider.Enabled = true; // keep touching things while dead
        Touch(g, "Enemy");
        Assert.Empty(deaths);

        g.Player.count = 2;
        g.Player.walk = true;
        Touch(g, "Wall");
        g.Step(2); // the wall acts on a contact that persists
        Assert.Equal(0, g.Player.count);
        Assert.False(g.Player.walk);
    }

    /// <summary>A player that falls while walking stays where it fell: walking on behind the end menu moved the camera
    /// and the distance, and could carry it into the field limit, ending the run a second time.</summary>
    [Fact]
    public void A_player_that_falls_while_walking_stays_where_it_fell()
    {
        using GameFixture g = Started(out List<string> deaths);
        // A height of -7.5 is low enough for the fall check, while the starting height of -5.64 is
        // not.
        g.Player.Transform.Position = new Vector3(-40f, -7.5f, 0f);
        g.Player.walk = true;
        g.Step(2);
        float fellAt = g.Player.Transform.Position.X;
        // A walking player moves about 0.04 a step, so 120 steps would carry it almost 5 units if
        // the walk went on. The positions can therefore be compared exactly.
        g.Step(120);
        Assert.Single(deaths);
        Assert.False(g.Player.walk);
        Assert.Equal(fellAt, g.Player.Transform.Position.X);
    }

    [Fact]
    public void The_fall_check_fires_once_freezes_the_player_and_does_not_end_the_game()
    {
        using GameFixture g = Started(out List<string> deaths);
        g.Player.Transform.Position = new Vector3(-40f, -7.5f, 0f);
        // The player stays below the limit for many steps, so a check that fired on each of them
        // would fill the list.
        g.Step(30);
        Assert.Single(deaths);
        Assert.True(g.Player.playerDied);
        Assert.Equal(BodyType.Static, g.Player.playerRigidBody.BodyType);
        Assert.False(GameManager.Instance.IsGameOver);
        Assert.NotEqual("True", g.Settings.GetString("Paused"));
    }
}
