using System.Drawing;
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;

namespace Valtorin.Game.Tests.Ui;

public class TitleLayoutTests
{
    /// <summary>Where a world sprite lands on a screen of this size, in screen pixels (top-left origin).</summary>
    private static RectangleF OnScreen(GameFixture g, SceneObject o, int width, int height)
    {
        SpriteRenderer r = o.GetComponent<SpriteRenderer>()!;
        Vector3 cam = g.World.Camera.Transform.Position;
        Camera camera = g.World.Camera.GetComponent<Camera>()!;
        WorldView view = WorldView.Compute(width, height, cam.X, cam.Y, camera.OrthographicSize);
        Vector3 at = o.Transform.Position;
        Vector3 scale = o.Transform.LocalScale;
        float w = r.Sprite!.Width * scale.X, h = r.Sprite.Height * scale.Y;
        Vector2 topLeft = view.WorldToScreen(new Vector2(at.X - w * r.Sprite.PivotX, at.Y + h * (1f - r.Sprite.PivotY)));
        return new RectangleF(topLeft.X, topLeft.Y, w * view.PixelsPerUnit, h * view.PixelsPerUnit);
    }

    /// <summary>
    /// The title screen from 4:3 to 21:9: the logo card (drawn in the world, so it keeps its share of the view's
    /// height), the title, Play, the corner buttons, the connection notice and the player standing on its ground
    /// never overlap, and all of them are on the screen. Below 16:9 the title once ran into the card.
    /// </summary>
    [Theory]
    [InlineData(1200, 900)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    [InlineData(2100, 900)]
    [InlineData(2520, 1080)]
    public void Nothing_on_the_title_screen_overlaps(int width, int height)
    {
        using var g = new GameFixture();
        g.Step(2);
        g.Scene.Input.ScreenWidth = width;
        g.Scene.Input.ScreenHeight = height;
        var s = g.World.Screens;
        RectTransform Rect(string name) => s.MainUI.Transform.FindChild(name)!.SceneObject.GetComponent<RectTransform>()!;
        var parts = new (string Name, RectangleF At)[]
        {
            ("logo card", OnScreen(g, s.Logo, width, height)),
            ("player", OnScreen(g, g.Player.SceneObject, width, height)),
            ("title", Rect("Title").ScreenRect),
            ("Play", s.PlayButton.SceneObject.GetComponent<RectTransform>()!.ScreenRect),
            ("settings", Rect("BtnSettings").ScreenRect),
            ("quit", s.QuitButton.SceneObject.GetComponent<RectTransform>()!.ScreenRect),
            ("connection notice", Rect("CheckInternetConnection").ScreenRect),
        };
        var screen = new RectangleF(0f, 0f, width, height);
        for (int i = 0; i < parts.Length; i++)
        {
            Assert.True(screen.Contains(parts[i].At), $"{width}x{height}: the {parts[i].Name} {parts[i].At} is not all on the screen");
            for (int j = i + 1; j < parts.Length; j++)
            {
                Assert.False(parts[i].At.IntersectsWith(parts[j].At),
                    $"{width}x{height}: the {parts[i].Name} {parts[i].At} overlaps the {parts[j].Name} {parts[j].At}");
            }
        }
    }
}
