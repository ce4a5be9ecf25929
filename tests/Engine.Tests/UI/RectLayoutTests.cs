/*
 * Checks how anchors, pivot, size and position become screen rectangles. A canvas turns the screen
 * size into one scale factor, a RectTransform is laid out in reference pixels with y up inside its
 * parent, and ScreenRect gives the result in screen pixels with y down. The tests build a small
 * tree, set its values and read the rectangles directly, without running frames. AssertRect
 * compares them with a tolerance, since most expected numbers are rounded.
 */
using System.Drawing;
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.UI;

namespace Valtorin.Engine.Tests.UI;

public class RectLayoutTests
{
    // Expected screen rectangles (top-left origin, y down) worked out by hand from the 1920×1080 reference and
    // the geometric-mean scale sqrt(w/1920 × h/1080).
    [Theory]
    [InlineData("centre 16:9", 1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 0f, 0f, 860f, 490f, 200f, 100f)]
    [InlineData("top-right inset 16:9", 1920, 1080, 1f, 1f, 1f, 1f, 1f, 1f, 100f, 50f, -10f, -10f, 1810f, 10f, 100f, 50f)]
    [InlineData("centre 4:3", 1440, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 0f, 0f, 633.397f, 496.699f, 173.205f, 86.603f)]
    [InlineData("top-right inset 21:9", 2560, 1080, 1f, 1f, 1f, 1f, 1f, 1f, 100f, 50f, -10f, -10f, 2432.983f, 11.547f, 115.47f, 57.735f)]
    [InlineData("bottom-left pivot 4:3 small", 1024, 768, 0f, 0f, 0f, 0f, 0f, 0f, 300f, 120f, 50f, 60f, 30.792f, 657.149f, 184.752f, 73.901f)]
    [InlineData("top strip stretched 4:3", 1440, 1080, 0f, 1f, 1f, 1f, 0.5f, 1f, -100f, 80f, 0f, 0f, 43.301f, 0f, 1353.397f, 69.282f)]
    public void Anchors_pivot_size_and_position_place_the_rect_on_any_screen(string name, int w, int h,
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY, float sdX, float sdY, float posX, float posY,
        float ex, float ey, float ew, float eh)
    {
        using var ui = new UiScene(w, h);
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "canvas");
        // The zeros are placeholders; the lines below set each value from the test case.
        RectTransform rt = UiBuilder.CreateRect(canvas.Transform, name, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.AnchorMin = new Vector2(aminX, aminY);
        rt.AnchorMax = new Vector2(amaxX, amaxY);
        rt.Pivot = new Vector2(pivX, pivY);
        // The size is added to the span between the anchors. The top strip at 1440×1080 spans the
        // full 1440, and -100 × 0.86603 takes it to 1353.397; where the anchors coincide the span
        // is 0 and this is the whole size.
        rt.SizeDelta = new Vector2(sdX, sdY);
        rt.AnchoredPosition = new Vector2(posX, posY);

        AssertRect(new RectangleF(ex, ey, ew, eh), rt.ScreenRect, name);
    }

    [Fact]
    public void Stretch_insets_are_reference_pixels_that_scale_with_the_screen()
    {
        using var ui = new UiScene(2560, 1080);
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "canvas");
        RectTransform rt = UiBuilder.CreatePanel(canvas.Transform, "panel");
        rt.Stretch(left: 10f, bottom: 20f, right: 30f, top: 40f);

        // The scale is sqrt(2560 / 1920) = 1.1547. The left edge is 10 × 1.1547, the top 40 ×
        // 1.1547, and the width 2560 less the scaled 10 + 30.
        AssertRect(new RectangleF(11.547f, 46.188f, 2513.812f, 1010.718f), rt.ScreenRect, "stretch");
        Assert.Equal(new Vector2(10f, 20f), rt.OffsetMin);
        // Measured from the top right corner with y up, so insets on those sides come out
        // negative.
        Assert.Equal(new Vector2(-30f, -40f), rt.OffsetMax);
    }

    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 0.66667f, 1920f, 1080f)]
    [InlineData(1440, 1080, 0.86603f, 1662.77f, 1247.08f)]
    [InlineData(1024, 768, 0.61584f, 1662.77f, 1247.08f)]
    [InlineData(2560, 1080, 1.1547f, 2217.03f, 935.31f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    public void Canvas_scale_is_the_geometric_mean_of_width_and_height_ratios(int w, int h, float scale, float refW, float refH)
    {
        using var ui = new UiScene(w, h);
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "canvas");
        RectTransform square = UiBuilder.CreateRect(canvas.Transform, "square", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));

        RectangleF r = square.ScreenRect;

        Assert.Equal(scale, canvas.ScaleFactor, 0.0001f);
        // The canvas size is the screen divided by the scale: 1440 / 0.86603 = 1662.77. It departs
        // from 1920×1080 when the aspect does, so content should lean on anchors rather than on a
        // fixed width.
        Assert.Equal(refW, canvas.Size.X, 0.01f);
        Assert.Equal(refH, canvas.Size.Y, 0.01f);
        Assert.Equal(r.Width, r.Height, 0.001f); // proportions kept on every aspect
    }

    [Fact]
    public void Children_are_placed_in_their_parents_rect_and_follow_its_scale()
    {
        using var ui = new UiScene();
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "canvas");
        // The panel's centre is 100 right of the screen's, at x 1060.
        RectTransform panel = UiBuilder.CreateRect(canvas.Transform, "panel", new Vector2(0.5f, 0.5f), new Vector2(100f, 0f), new Vector2(800f, 400f));
        // Left half of the panel, 20 px in from its left edge.
        RectTransform child = UiBuilder.CreateRect(panel.Transform, "child", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = new Vector2(0.5f, 1f);
        child.Pivot = new Vector2(0f, 0.5f);
        // The anchors span the panel's left half, 400 wide. Taking off 20 leaves 380, and with the
        // pivot on the left edge the position of 20 moves the start to 680.
        child.SizeDelta = new Vector2(-20f, 0f);
        child.AnchoredPosition = new Vector2(20f, 0f);

        // Panel spans x 660..1460, y (up) 340..740; the child x 680..1060.
        AssertRect(new RectangleF(680f, 340f, 380f, 400f), child.ScreenRect, "child");
        // Rect is relative to the child's own pivot, here the middle of its left edge, so x starts
        // at 0 and y runs from -200 to 200.
        Assert.Equal(new RectangleF(0f, -200f, 380f, 400f), child.Rect);

        // Vertically the panel keeps its centre at 540 and halves its 400, so the child's top goes
        // from 340 to 440.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Scaled about the panel's pivot (1060, 540): the child's left edge moves to 1060 - 380/2... = 870.
        AssertRect(new RectangleF(870f, 440f, 190f, 200f), child.ScreenRect, "scaled child");

        // A clip moving the panel's transform moves the element (reference pixels, y up).
        panel.Transform.LocalPosition = new Vector3(30f, 10f, 0f);
        // The local position comes on top of the anchored position of 100 and does not replace it:
        // x goes from 870 to 900. Ten up in the world is ten less on screen, 440 to 430.
        AssertRect(new RectangleF(900f, 430f, 190f, 200f), child.ScreenRect, "moved child");
    }

    [Fact]
    public void Hit_test_follows_a_turned_rect()
    {
        using var ui = new UiScene();
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "canvas");
        // Anchored to the bottom left, the bar is centred at screen (500, 1080 - 500 = 580).
        // Turned by 90 degrees about that centre it covers x 490 to 510 and y 380 to 780, so a
        // point 100 below the centre is on it.
        RectTransform bar = UiBuilder.CreateRect(canvas.Transform, "bar", Vector2.Zero, new Vector2(500f, 500f), new Vector2(400f, 20f));
        bar.Transform.LocalRotation = Rotation.AboutZ(90f);

        Assert.True(bar.ContainsScreenPoint(new Vector2(500f, 680f)));  // along the turned length
        Assert.False(bar.ContainsScreenPoint(new Vector2(680f, 500f))); // where it lay before turning
    }

    /// <summary>
    /// Expected values carry three decimals at most, so an exact comparison would fail on rounding.
    /// Position and size must each be within 0.01 pixel, and the message shows both rectangles
    /// whole.
    /// </summary>
    private static void AssertRect(RectangleF expected, RectangleF actual, string what)
    {
        const float tol = 0.01f;
        bool ok = MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol
            && MathF.Abs(expected.Width - actual.Width) < tol && MathF.Abs(expected.Height - actual.Height) < tol;
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }
}
