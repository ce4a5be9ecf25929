/*
 * Tests the moving hazards, the sound that fades with height, and the coin. Add places a component
 * in a fixture's scene and configures it before the first step; the tests then step frames and
 * watch position, angle or direction. The frame counts assume 60 frames a second. The sound and
 * coin tests also use the fixture's player and the shared AudioManager, GameManager and
 * MenuManager.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;
using Valtorin.Engine.Rendering;

namespace Valtorin.Game.Tests.World;

public class MoverTests
{
    /// <summary>
    /// The set callback runs before the next step, so a component's first update already sees the
    /// values given there.
    /// </summary>
    private static T Add<T>(GameFixture g, string name, Vector3 at, Action<T>? set = null) where T : Component, new()
    {
        SceneObject o = g.Scene.CreateObject(name);
        o.Transform.Position = at;
        T c = o.AddComponent<T>();
        set?.Invoke(c);
        return c;
    }

    [Fact]
    public void A_bird_begun_toward_its_start_starts_at_its_end_facing_back_and_turns_near_each_end()
    {
        using var g = new GameFixture();
        Bird b = Add<Bird>(g, "Enemy", Vector3.Zero, x => x.currentDirection = XDirection.ToStart);
        g.Step();
        // Created at 0 but found near 5 after one frame: a bird heading for its start is first
        // moved to its end and has then flown at most 0.1.
        Assert.InRange(b.Transform.Position.X, 4.9f, 5f);
        Assert.Equal(XDirection.ToStart, b.currentDirection);
        Assert.Equal(0f, b.Transform.LocalEulerAngles.Y, 3);
        float minX = float.MaxValue;
        // The limit of 600 frames makes a bird that never turns fail the next check instead of
        // looping forever.
        for (int i = 0; i < 600 && b.currentDirection == XDirection.ToStart; i++)
        {
            g.Step();
            // Recorded after each step, including the one that turns the bird, so minX shows how
            // close to 0 it came without passing it.
            minX = MathF.Min(minX, b.Transform.Position.X);
        }
        Assert.Equal(XDirection.ToEnd, b.currentDirection);
        Assert.True(minX <= 0.1f && minX >= 0f, $"turned at {minX}");
        Assert.Equal(180f, b.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void A_slider_with_no_travel_on_its_tested_axis_reverses_every_frame_and_never_reaches_its_end()
    {
        using var g = new GameFixture();
        // With yLimit at 0 the turning condition is met in every frame, although the travel is
        // along X. The slider therefore flips back and forth and stays below 2.4, well short of
        // its xLimit of 4.
        MoveX m = Add<MoveX>(g, "EnemySaw", Vector3.Zero, x => { x.yLimit = 0f; x.xLimit = 4f; });
        g.Step(60);
        XDirection last = m.currentDirection;
        for (int i = 0; i < 20; i++)
        {
            g.Step();
            Assert.NotEqual(last, m.currentDirection);
            last = m.currentDirection;
            Assert.True(m.Transform.Position.X < 2.4f, $"went to {m.Transform.Position.X}");
        }
    }

    [Fact]
    public void Paths_open_with_one_point_closed_with_three_and_empty()
    {
        using var g = new GameFixture();
        SceneObject p0 = g.Scene.CreateObject("p0");
        p0.Transform.Position = new Vector3(1f, 0f, 0f);
        SceneObject p1 = g.Scene.CreateObject("p1");
        p1.Transform.Position = new Vector3(1f, 1f, 0f);
        SceneObject p2 = g.Scene.CreateObject("p2");
        p2.Transform.Position = new Vector3(0f, 1f, 0f);
        MoveByPath single = Add<MoveByPath>(g, "EnemyA", Vector3.Zero, m => m.points1List = new List<SceneObject> { p0 });
        MoveByPath loop = Add<MoveByPath>(g, "EnemyB", Vector3.Zero, m => { m.isClosedLoop = true; m.points1List = new List<SceneObject> { p0, p1, p2 }; });
        // No points are given, so this one must stay where it was placed.
        MoveByPath none = Add<MoveByPath>(g, "EnemyC", new Vector3(3f, 3f, 0f));
        var visited = new List<int>();
        for (int i = 0; i < 240; i++)
        {
            g.Step();
            // An index is noted only when it changes, which reduces 240 frames to the order of
            // visits: 0, 1, 2 and round again.
            if (visited.Count == 0 || visited[^1] != loop.currentWayPoint)
            {
                visited.Add(loop.currentWayPoint);
            }
        }
        // Exact equality: the mover ends on the point itself, not merely near it.
        Assert.Equal(new Vector3(1f, 0f, 0f), single.Transform.Position);
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2 }, visited.Take(6));
        Assert.Equal(new Vector3(3f, 3f, 0f), none.Transform.Position);
        Assert.Contains("MoveClosedLoop", g.Sink.Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_pendulum_swings_between_its_angles_and_with_no_speed_stays_at_its_end()
    {
        using var g = new GameFixture();
        MovePendulum swinging = Add<MovePendulum>(g, "Pivot", Vector3.Zero);
        MovePendulum still = Add<MovePendulum>(g, "Pivot2", Vector3.Zero, p => p.speed = 0f);
        // Both start outside the range of -180 to 180, so the first frame replaces them.
        float min = 360f, max = -360f;
        for (int i = 0; i < 240; i++)
        {
            g.Step();
            float z = swinging.Transform.EulerAngles.Z;
            // Turns 315 into -45, so that both sides of the swing can be compared around 0.
            z = z > 180f ? z - 360f : z;
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
        }
        // The swing must come within one degree of 45 on each side and may pass it by half a
        // degree at most.
        Assert.InRange(min, -45.5f, -44f);
        Assert.InRange(max, 44f, 45.5f);
        // Without speed the pendulum rests at -45, which the engine reports as 315.
        Assert.Equal(315f, still.Transform.EulerAngles.Z, 1);
    }

    [Fact]
    public void A_circler_turns_once_every_four_seconds()
    {
        using var g = new GameFixture();
        SceneObject centre = g.Scene.CreateObject("Centre");
        MoveAroundItSelf m = Add<MoveAroundItSelf>(g, "EnemyFire", new Vector3(1f, 0f, 0f), x => x.moveAround = centre);
        // Two seconds are half of a four-second turn, so the object goes from (1, 0) to (-1, 0)
        // around the centre at the origin, whichever way it circles.
        g.Step(121); // first frame activates, then 2 s of turning
        Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), m.Transform.Position) < 0.05f, $"{m.Transform.Position}");
    }

    [Theory]
    [InlineData(2.25f, 0.5f)]
    [InlineData(-2.25f, 0.5f)]
    [InlineData(4.5f, 0f)]
    [InlineData(-6f, 0f)]
    [InlineData(0f, 1f)]
    public void Hazard_sounds_fade_with_height(float above, float volume)
    {
        using var g = new GameFixture();
        g.Step(2);
        SceneObject hazard = g.Scene.CreateObject("Enemy");
        var src = hazard.AddComponent<Valtorin.Engine.Audio.AudioSource>();
        // The 3 units sideways must not count: at height 0 the volume is still 1.
        hazard.Transform.Position = g.Player.Transform.Position + new Vector3(3f, above, 0f);
        g.Step();
        AudioManager.Instance.PlayMoveObj(src, hazard.Transform);
        Assert.Equal(volume, src.Volume, 3);
        // A pause silences the hazard at any height, even where the volume was just 1.
        GameManager.Instance.PauseStatus = GameManager.Pause.Enable;
        AudioManager.Instance.PlayMoveObj(src, hazard.Transform);
        Assert.Equal(0f, src.Volume);
    }

    [Fact]
    public void A_coin_collects_once_and_re_arms_only_when_the_player_is_well_above_it_or_on_restart()
    {
        using var g = new GameFixture();
        g.Step(2);
        SceneObject o = g.Scene.CreateObject("Coin");
        o.Transform.Position = new Vector3(20f, 0f, 0f);
        o.AddComponent<SpriteRenderer>();
        CircleCollider cc = o.AddComponent<CircleCollider>();
        cc.Radius = 0.2f;
        cc.IsTrigger = true;
        Coin coin = o.AddComponent<Coin>();
        g.Step();
        // Read first, so the test checks the gain of one and does not depend on the starting
        // balance.
        int before = g.Settings.GetInt("CoinsAmount");

        var other = g.Scene.CreateObject("NotThePlayerButPlayerNamed").AddComponent<BoxCollider>();
        // The trigger is called by hand, so no physical contact is needed. The collider belongs to
        // a separate object that merely has Player in its name, and the coin is still collected.
        InvokeTrigger(coin, other);
        Assert.Equal(before + 1, g.Settings.GetInt("CoinsAmount"));
        // The coin stays in the scene after being taken: alpha 0 hides it, and the disabled
        // collider stops it from being collected again.
        Assert.False(cc.Enabled);
        Assert.Equal(0f, o.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal((before + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), g.World.Screens.Coins.Text);
        Assert.Contains(g.Audio.OneShots, s => s.Clip.Name == "coin");

        float delta = GameManager.Instance.DeltaInit;
        // Puts the player exactly five DeltaInit above the coin. The limit itself does not count;
        // 0.01 more does.
        o.Transform.Position = g.Player.Transform.Position - new Vector3(0f, delta * 5f, 0f);
        g.Step();
        Assert.False(cc.Enabled); // exactly five DeltaInit above does not re-arm
        o.Transform.Position -= new Vector3(0f, 0.01f, 0f);
        g.Step();
        Assert.True(cc.Enabled);

        // Switched off by hand to look like a collected coin. The restart event must re-arm it at
        // once, with no frame in between.
        cc.Enabled = false;
        MenuManager.RaiseRestart();
        Assert.True(cc.Enabled);
    }

    /// <summary>
    /// OnTriggerEnter is not public, so it is found by name with the NonPublic and Instance flags.
    /// If it is renamed, this fails only when the test runs.
    /// </summary>
    private static void InvokeTrigger(Coin coin, Collider other) =>
        typeof(Coin).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(coin, new object[] { other });
}
