/*
 * Checks what the interface asks a drawer to draw: the order, colours, sizes and rotation of the
 * calls. A test builds canvases in a UiScene through UiBuilder, steps the scene, then draws into a
 * FakeDrawer and compares its recorded Calls. Drawing goes either through the UiSystem directly or
 * through the one screen layer registered for the scene. Siblings are drawn in the order they were
 * created, so the indexes into Calls depend on the order of the set-up lines. At 1920 by 1080 one
 * canvas unit is one pixel; the scale test uses a narrower screen on purpose.
 */
using System.Drawing;
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;

namespace Valtorin.Engine.Tests.UI;

public class UiDrawingTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The canvases are created out of sort order (10, 0, 5), so drawing them in creation order
    /// would put the dialog first and fail.
    /// </summary>
    [Fact]
    public void Canvases_draw_in_sort_order_and_trees_parent_first_skipping_hidden_ones()
    {
        using var ui = new UiScene();
        Canvas dialog = UiBuilder.CreateCanvas(ui.Scene, "dialog", 10);
        Image(dialog.Transform, "dialog.panel");
        Canvas hud = UiBuilder.CreateCanvas(ui.Scene, "hud", 0);
        UiImage bar = Image(hud.Transform, "hud.bar");
        Image(bar.Transform, "hud.bar.icon");
        Image(hud.Transform, "hud.pause");
        UiImage hidden = Image(hud.Transform, "hud.hidden");
        Image(hidden.Transform, "hud.hidden.child");
        // Only the parent is switched off. Its child stays active itself, so its absence from the
        // calls shows that a hidden element takes its whole subtree with it.
        hidden.SceneObject.SetActive(false);
        Canvas off = UiBuilder.CreateCanvas(ui.Scene, "off", 5);
        Image(off.Transform, "off.panel");
        ui.Frames(1);
        // Switched off after the last step, so the draw itself has to notice it; no further frame
        // runs to refresh anything.
        off.Enabled = false;

        var drawer = new FakeDrawer(1920, 1080);
        IScreenLayer layer = Assert.Single(DrawRegistry.Of(ui.Scene).ScreenLayers); // the window draws it after the world
        layer.Draw(drawer);

        Assert.Equal(new[] { "hud.bar", "hud.bar.icon", "hud.pause", "dialog.panel" }, drawer.Calls.Select(c => c.What));
    }

    [Fact]
    public void Alpha_of_nested_groups_and_button_tints_multiply_the_colour()
    {
        using var ui = new UiScene();
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "menu");
        canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // The panel adds no call of its own, which is why the faded image is Calls[0] and the two
        // buttons follow at 1 and 2.
        RectTransform panel = UiBuilder.CreatePanel(canvas.Transform, "panel");
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UiImage faded = Image(panel.Transform, "faded");
        faded.Color = new Color4(1f, 0.5f, 1f, 0.8f);
        UiButton off = UiBuilder.CreateButton(canvas.Transform, "off", null, Centre, Vector2.Zero, new Vector2(10f, 10f));
        off.Interactable = false;
        UiButton pressed = UiBuilder.CreateButton(canvas.Transform, "pressed", null, Centre, new Vector2(500f, 0f), new Vector2(100f, 100f));
        ui.Frames(1);
        // The touch begins and no end is queued, so the button is still held down when the frame
        // is drawn. The 500 unit offset keeps it clear of the disabled button at the centre.
        ui.Feed.Next(new Touch(1, ui.CentreOf(pressed), TouchPhase.Began));
        ui.Frames(1);

        var drawer = new FakeDrawer(1920, 1080);
        ui.Ui.Draw(drawer);

        // Only alpha is touched by groups: 0.8 of the image × 0.5 of the panel × 0.5 of the canvas
        // = 0.2, while red, green and blue pass through.
        Assert.Equal(new Color4(1f, 0.5f, 1f, 0.2f), drawer.Calls[0].Color);
        // The disabled tint brings an alpha of 0.5 itself, giving 0.5 × 0.5 = 0.25; the pressed
        // tint below is opaque, so only the canvas's 0.5 remains.
        Assert.Equal(new Color4(0.78f, 0.78f, 0.78f, 0.25f), drawer.Calls[1].Color); // disabled tint × canvas alpha
        Assert.Equal(new Color4(0.78f, 0.78f, 0.78f, 0.5f), drawer.Calls[2].Color);  // pressed tint × canvas alpha
        Assert.Equal(new Color4(1f, 1f, 1f, 1f), pressed.GetComponent<UiImage>()!.Color); // the image's own colour is untouched
    }

    [Fact]
    public void Labels_images_and_raw_pictures_draw_at_the_canvas_scale()
    {
        using var ui = new UiScene(1440, 1080);
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "canvas");
        UiLabel label = UiBuilder.CreateLabel(canvas.Transform, "score", "12m", 40f, Centre, Vector2.Zero, new Vector2(400f, 100f));
        label.Bold = true;
        var wide = new Sprite("wide", "wide.svg", 2f, 1f);
        UiImage icon = UiBuilder.CreateImage(canvas.Transform, "icon", wide, Centre, Vector2.Zero, new Vector2(200f, 200f));
        icon.PreserveAspect = true;
        UiRawImage picture = UiBuilder.CreateRect(canvas.Transform, "picture", Centre, Vector2.Zero, new Vector2(100f, 100f))
            .SceneObject.AddComponent<UiRawImage>();
        // Sixteen bytes are four for each of the 2 by 2 pixels.
        picture.Image = new RawImage(2, 2, new byte[16], "promo-icon");
        ui.Frames(1);

        var drawer = new FakeDrawer(1440, 1080);
        ui.Ui.Draw(drawer);

        // The width is 1440 / 1920 = 0.75 of the full-scale screen and the height is unchanged;
        // the scale is the geometric mean of the two ratios, √(0.75 × 1) ≈ 0.866. The 40 unit text
        // thus comes out at about 34.6 pixels.
        float s = MathF.Sqrt(0.75f);
        DrawCall text = drawer.Calls[0];
        Assert.Equal(("text", "12m"), (text.Kind, text.What));
        Assert.Equal(40f * s, text.TextSize, 0.001f);
        Assert.Equal(400f * s, text.Dest.Width, 0.01f);
        DrawCall sprite = drawer.Calls[1];
        Assert.Equal("sprite", sprite.Kind);
        Assert.Equal(new SizeF(200f * s, 100f * s), sprite.Dest.Size); // fitted at 2:1 inside the 200 square
        // The fitted picture is 100 × s high and stays centred on the screen's middle at 540, so
        // its top edge is half of that higher, at about 496.7.
        Assert.Equal(540f - 50f * s, sprite.Dest.Y, 0.01f);
        DrawCall raw = drawer.Calls[2];
        Assert.Equal(("raw", "promo-icon"), (raw.Kind, raw.What));

        var plain = new SpriteOnlyDrawer(1440, 1080);
        ui.Ui.Draw(plain);
        Assert.Equal(2, plain.Calls); // a drawer without raw support skips the picture, nothing else
    }

    [Fact]
    public void A_spinner_turns_in_real_time_while_the_game_is_paused()
    {
        using var ui = new UiScene();
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "loading");
        UiImage wheel = UiBuilder.CreateImage(canvas.Transform, "wheel", new Sprite("wheel", "wheel.svg", 1f, 1f), Centre, Vector2.Zero, new Vector2(100f, 100f));
        wheel.SceneObject.AddComponent<LoadingSpinner>().DegreesPerSecond = 90f;
        // With the time scale at zero, scaled time stands still; a spinner driven by it would be
        // drawn at 0 degrees instead of 90.
        ui.Scene.Time.TimeScale = 0f;

        ui.Frames(60); // one real second

        var drawer = new FakeDrawer(1920, 1080);
        ui.Ui.Draw(drawer);
        DrawCall call = Assert.Single(drawer.Calls);
        Assert.Equal(90f, call.Rotation, 0.01f);
        Assert.Equal(new Vector2(0.5f, 0.5f), call.Pivot);
        Assert.Equal(new RectangleF(910f, 490f, 100f, 100f), call.Dest); // turns about its centre
    }

    [Fact]
    public void Drawing_everything_reaches_hidden_canvases_hidden_panels_faded_groups_and_every_button_look()
    {
        using var ui = new UiScene();
        Canvas shown = UiBuilder.CreateCanvas(ui.Scene, "hud", 0);
        Image(shown.Transform, "hud.bar");
        Canvas menu = UiBuilder.CreateCanvas(ui.Scene, "menu", 10);
        menu.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        UiImage panel = Image(menu.Transform, "menu.panel");
        UiImage tip = Image(panel.Transform, "menu.panel.tip");
        tip.SceneObject.SetActive(false);
        UiButton again = UiBuilder.CreateButton(panel.Transform, "menu.again", new Sprite("up", "up.svg", 1f, 1f), Centre, Vector2.Zero, new Vector2(200f, 100f));
        again.Transition = ButtonTransition.SpriteSwap;
        again.PressedSprite = new Sprite("down", "down.svg", 1f, 1f);
        again.DisabledSprite = new Sprite("off", "off.svg", 1f, 1f);
        // The menu is hidden in several ways at once: inactive object, zero group alpha and an
        // inactive tip inside. The frame stepped afterwards must still leave its elements with
        // usable sizes, which the size check below relies on.
        menu.SceneObject.SetActive(false);
        ui.Frames(1);

        var ahead = new FakeDrawer(1920, 1080);
        IScreenLayer layer = Assert.Single(DrawRegistry.Of(ui.Scene).ScreenLayers);
        layer.DrawEverything(ahead);

        // The one button yields three calls, its normal, pressed and disabled sprites, at the
        // button's own 200 by 100 size.
        Assert.Equal(new[] { "hud.bar", "menu.panel", "menu.panel.tip", "up", "down", "off" }, ahead.Calls.Select(c => c.What));
        Assert.All(ahead.Calls, c => Assert.Equal(new SizeF(c.What == "up" || c.What == "down" || c.What == "off" ? 200f : 100f, 100f), c.Dest.Size));
        // What is shown is drawn as before.
        var drawer = new FakeDrawer(1920, 1080);
        // Drawing again through the normal path shows that DrawEverything left nothing switched on
        // behind it.
        layer.Draw(drawer);
        Assert.Equal(new[] { "hud.bar" }, drawer.Calls.Select(c => c.What));
    }

    /// <summary>
    /// The sprite carries the element's name because FakeDrawer records the sprite's name as What,
    /// which lets tests compare plain lists of names.
    /// </summary>
    private static UiImage Image(Transform parent, string name) =>
        UiBuilder.CreateImage(parent, name, new Sprite(name, name + ".svg", 1f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
}
