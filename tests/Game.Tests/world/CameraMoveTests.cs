/*
 * Tests how the camera follows its target: when it climbs, advances or descends, and by which
 * thresholds. Make swaps the player for an empty object, so each test places the target by hand,
 * steps, and reads the camera's position.
 */
using System.Numerics;

namespace Valtorin.Game.Tests.World;

public class CameraMoveTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose of it. The camera is put at the
    /// origin, so the target's coordinates are also its offsets from the camera.
    /// </summary>
    private static (GameFixture, CameraMove) Make()
    {
        var g = new GameFixture();
        g.Step(2);
        CameraMove cam = g.World.Camera.GetComponent<CameraMove>()!;
        // Hand the camera a free-floating target so the follow can be driven exactly.
        cam.player = g.Scene.CreateObject("Target").Transform;
        cam.Transform.Position = new Vector3(0f, 0f, CameraMove.Depth);
        return (g, cam);
    }

    [Fact]
    public void Climbs_only_when_the_player_is_more_than_three_above()
    {
        (GameFixture g, CameraMove cam) = Make();
        using (g)
        {
            // Exactly 3 above is still inside the limit, even over five frames; 3.01 is outside
            // it.
            cam.player!.Position = new Vector3(-1f, 3f, 0f);
            g.Step(5);
            Assert.Equal(0f, cam.Transform.Position.Y);

            cam.player.Position = new Vector3(-1f, 3.01f, 0f);
            g.Step();
            Assert.True(cam.Transform.Position.Y > 0f);
            Assert.Equal(CameraMove.Depth, cam.Transform.Position.Z);
        }
    }

    [Fact]
    public void Advances_at_once_never_moves_left_and_descends_only_while_swinging()
    {
        (GameFixture g, CameraMove cam) = Make();
        using (g)
        {
            cam.player!.Position = new Vector3(7.5f, 0f, 0f);
            g.Step();
            // Sideways the camera closes the whole gap in a single frame.
            Assert.Equal(7.5f, cam.Transform.Position.X);

            // The target is now behind and 5 below, yet without a swing the camera holds both
            // axes.
            cam.player.Position = new Vector3(2f, -5f, 0f);
            g.Step(30);
            Assert.Equal(new Vector3(7.5f, 0f, CameraMove.Depth), cam.Transform.Position);

            PlayerManager.swing = true;
            cam.player.Position = new Vector3(2f, -1.99f, 0f);
            g.Step();
            Assert.Equal(0f, cam.Transform.Position.Y);
            // Downwards the limit is inclusive: -1.99 keeps the camera still, while exactly -2
            // moves it.
            cam.player.Position = new Vector3(2f, -2f, 0f);
            g.Step();
            Assert.True(cam.Transform.Position.Y < 0f);
        }
    }
}
