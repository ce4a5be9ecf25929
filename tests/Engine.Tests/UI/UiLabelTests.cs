/*
 * Checks how UiLabel turns numbers and text into its content, when its Version stays the same, and
 * that a running hud allocates no memory. The first two tests use a bare label and never step the
 * scene, since text is readable as soon as it is written. The last one steps and draws a whole hud
 * with taps arriving all the time.
 */
using System.Numerics;
using System.Text;
using Valtorin.Engine.Input;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;

namespace Valtorin.Engine.Tests.UI;

public class UiLabelTests
{
    /// <summary>
    /// The rows cover no trailing zeros (7 gives "7m"), a kept leading zero, a sign, and a large
    /// value that must not turn into exponent form.
    /// </summary>
    [Theory]
    [InlineData(7f, "7m")]
    [InlineData(0.12f, "0.12m")]
    [InlineData(0.38f, "0.38m")]
    [InlineData(1234.5f, "1234.5m")]
    [InlineData(-3f, "-3m")]
    [InlineData(123456.7f, "123456.7m")]
    public void Numbers_are_written_in_general_decimal_form(float value, string expected)
    {
        using var ui = new UiScene();
        UiLabel label = ui.Scene.CreateObject("distance").AddComponent<UiLabel>();

        label.SetNumber(value, suffix: "m");

        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Text_writes_through_every_path_agree_and_an_unchanged_text_keeps_its_version()
    {
        using var ui = new UiScene();
        UiLabel label = ui.Scene.CreateObject("coins").AddComponent<UiLabel>();
        label.SetNumber(25, prefix: "+");
        Assert.Equal("+25", label.Text);
        // The number writer has produced "+25"; the span, string and StringBuilder writes below
        // carry the same characters, so none may raise the version.
        int v = label.Version;

        label.SetText("+25".AsSpan());
        label.Text = "+25";
        label.SetText(new StringBuilder("+25"));
        Assert.Equal(v, label.Version);

        label.SetText(new StringBuilder("120"));
        Assert.Equal("120", label.Text);
        label.Text = null!;
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void A_hud_frame_allocates_nothing()
    {
        using var ui = new UiScene();
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "hud");
        UiLabel distance = UiBuilder.CreateLabel(canvas.Transform, "distance", "0m", 48f, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(400f, 80f));
        UiLabel coins = UiBuilder.CreateLabel(canvas.Transform, "coins", "0", 48f, new Vector2(0f, 1f), new Vector2(200f, -60f), new Vector2(300f, 80f));
        int clicks = 0;
        UiButton pause = UiBuilder.CreateButton(canvas.Transform, "pause", new Sprite("pause", "pause.svg", 1f, 1f), new Vector2(1f, 1f),
            new Vector2(-100f, -100f), new Vector2(120f, 120f), () => clicks++);
        RectTransform grid = UiBuilder.CreateRect(canvas.Transform, "grid", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f));
        grid.SceneObject.AddComponent<GridLayout>();
        for (int i = 0; i < 4; i++)
        {
            UiBuilder.CreateImage(grid.Transform, "cell", null, Vector2.Zero, Vector2.Zero, Vector2.One);
        }
        UiBuilder.CreateImage(canvas.Transform, "spinner", null, Vector2.Zero, Vector2.Zero, new Vector2(50f, 50f))
            .SceneObject.AddComponent<LoadingSpinner>();
        // With Record off the drawer only counts, as its own DrawCall objects and strings would
        // otherwise show up in the measurement.
        var drawer = new FakeDrawer(1920, 1080) { Record = false };
        ui.Frames(2);
        Vector2 onPause = ui.CentreOf(pause);
        const int frames = 300;
        // Each tap fills two frames, hence the step of 2: 180 taps for 360 frames. They are queued
        // before measuring because queuing allocates.
        for (int i = 0; i < frames + 60; i += 2)
        {
            ui.Feed.Tap(onPause, onPause, id: 1);
        }

        float x = 0f;
        // Warm-up frames, so that one-time costs such as first-call set-up and growing buffers
        // fall outside the measured span.
        for (int i = 0; i < 60; i++)
        {
            HudFrame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            HudFrame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes over {frames} frames");
        Assert.Equal((60 + frames) / 2, clicks); // the taps were routed and clicked all along
        Assert.NotEqual("0m", distance.Text);

        // Changes the distance text on each call, while the coin text changes only when x passes a
        // whole number: 0.37 and 0.74 give 0, 1.11 gives 1. Both changed and unchanged writes are
        // thus measured.
        void HudFrame()
        {
            x += 0.37f;
            distance.SetNumber(MathF.Round(x * 100f, MidpointRounding.ToEven) / 100f, suffix: "m");
            coins.SetNumber((int)x);
            ui.Scene.Step();
            ui.Ui.Draw(drawer);
            _ = ui.Ui.UiInput.PointerOverUi;
        }
    }
}
