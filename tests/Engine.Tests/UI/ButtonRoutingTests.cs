/*
 * Drives buttons through scripted touches and checks which clicks arrive. UiScene supplies a
 * scene, its interface and a touch feed: a test builds canvases with UiBuilder, runs one frame,
 * queues touches with Feed.Next or Feed.Tap, then runs frames that use them up. Feed.Next fills
 * one frame, and a tap takes one frame to begin and one to end. Click actions count in local
 * variables, which the test reads after the frames.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.UI;

namespace Valtorin.Engine.Tests.UI;

public class ButtonRoutingTests
{
    /// <summary>
    /// Used as the anchor, this puts an element at (960, 540) on the 1920×1080 screen. A 200×100
    /// button there covers x 860 to 1060 and y 490 to 590.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Fact]
    public void A_touch_that_begins_and_ends_on_the_button_clicks_once_in_the_frame_it_ends()
    {
        using var ui = new UiScene();
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "hud");
        var clickFrames = new List<long>();
        UiBuilder.CreateButton(canvas.Transform, "pause", null, Centre, Vector2.Zero, new Vector2(200f, 100f),
            () => clickFrames.Add(ui.Scene.Time.FrameCount));
        ui.Frames(1);

        ui.Feed.Tap(new Vector2(960f, 540f), new Vector2(1000f, 560f)); // moved a little, still on it
        // Frame 1 has already run, so the touch begins in frame 2 and ends in frame 3, where the
        // click belongs. The frame after it would show a second click.
        ui.Frames(3);

        Assert.Equal(new long[] { 3 }, clickFrames);
    }

    [Fact]
    public void A_touch_that_ends_off_the_button_or_begins_off_it_does_not_click()
    {
        using var ui = new UiScene();
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "hud");
        int clicks = 0;
        UiBuilder.CreateButton(canvas.Transform, "play", null, Centre, Vector2.Zero, new Vector2(200f, 100f), () => clicks++);
        ui.Frames(1);

        // The x of 1200 is beyond the button's right edge at 1060. The first tap ends there and
        // the second begins there.
        ui.Feed.Tap(new Vector2(960f, 540f), new Vector2(1200f, 540f));
        ui.Feed.Tap(new Vector2(1200f, 540f), new Vector2(960f, 540f));
        // Two taps of two frames each, and one frame to spare for a late click.
        ui.Frames(5);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Pressed_look_shows_while_held_on_the_button_and_leaves_when_the_touch_slides_off_and_hover_highlights()
    {
        using var ui = new UiScene();
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "hud");
        UiButton button = UiBuilder.CreateButton(canvas.Transform, "b", null, Centre, Vector2.Zero, new Vector2(200f, 100f));
        ui.Frames(1);

        ui.Feed.Next(new Touch(1, new Vector2(960f, 540f), TouchPhase.Began));
        // Queued for the following frame, so the state can be checked once with the touch on the
        // button and once after it has slid off.
        ui.Feed.Next(new Touch(1, new Vector2(1300f, 540f), TouchPhase.Moved));
        ui.Frames(1);
        Assert.Equal(UiButtonState.Pressed, button.State);
        ui.Frames(1);
        Assert.Equal(UiButtonState.Normal, button.State);

        // No touch is down now; the pointer position alone brings the highlight.
        ui.Ui.UiInput.PointerPosition = new Vector2(960f, 540f);
        ui.Frames(1);
        Assert.Equal(UiButtonState.Highlighted, button.State);
        button.Interactable = false;
        // No frame runs in between, so the state must follow Interactable at once.
        Assert.Equal(UiButtonState.Disabled, button.State);
    }

    /// <summary>
    /// Each entry pairs a label for the failure message with an action that blocks the target
    /// button. The button's parent is a panel on a canvas of order 0. The 50×50 covers are centred,
    /// spanning x 935 to 985 and y 515 to 565, so they lie over the tap at (960, 540) although the
    /// button sticks out around them. The cover image has no action of its own and must still stop
    /// the touch.
    /// </summary>
    public static TheoryData<string, Action<UiButton, Canvas>> Blockers => new()
    {
        { "not interactable", (b, c) => b.Interactable = false },
        { "hidden", (b, c) => b.SceneObject.SetActive(false) },
        { "hidden parent", (b, c) => b.Transform.Parent!.SceneObject.SetActive(false) },
        { "button component disabled", (b, c) => b.Enabled = false },
        { "group not interactable", (b, c) => b.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>().Interactable = false },
        { "modal canvas above with a backdrop", (b, c) => Modal(c.Scene, blocksWithBackdrop: true) },
        { "modal canvas above blocking everywhere", (b, c) => Modal(c.Scene, blocksWithBackdrop: false) },
        { "button of a higher canvas on top", (b, c) => UiBuilder.CreateButton(UiBuilder.CreateCanvas(c.Scene, "top", 10).Transform, "other", null, Centre, Vector2.Zero, new Vector2(50f, 50f)) },
        { "later sibling on top", (b, c) => UiBuilder.CreateImage(b.Transform.Parent!, "cover", null, Centre, Vector2.Zero, new Vector2(50f, 50f)) },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void No_click_reaches_a_button_that_is_blocked(string why, Action<UiButton, Canvas> block)
    {
        using var ui = new UiScene();
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "game", 0);
        RectTransform panel = UiBuilder.CreatePanel(canvas.Transform, "panel");
        int clicks = 0;
        UiButton button = UiBuilder.CreateButton(panel.Transform, "target", null, Centre, Vector2.Zero, new Vector2(200f, 100f), () => clicks++);
        // Applied before the first frame, so the button is blocked from the start and not in the
        // middle of a touch.
        block(button, canvas);
        ui.Frames(1);

        ui.Feed.Tap(new Vector2(960f, 540f), new Vector2(960f, 540f));
        ui.Frames(3);

        Assert.True(clicks == 0, $"{why}: the button was clicked");
    }

    [Fact]
    public void A_group_that_lets_touches_through_gives_the_click_to_the_button_beneath()
    {
        using var ui = new UiScene();
        Canvas game = UiBuilder.CreateCanvas(ui.Scene, "game", 0);
        int lower = 0;
        int upper = 0;
        UiBuilder.CreateButton(game.Transform, "lower", null, Centre, Vector2.Zero, new Vector2(200f, 100f), () => lower++);
        Canvas overlay = UiBuilder.CreateCanvas(ui.Scene, "overlay", 5);
        UiBuilder.CreateButton(overlay.Transform, "upper", null, Centre, Vector2.Zero, new Vector2(200f, 100f), () => upper++);
        // The group sits on the overlay canvas's own object, so it governs the upper button
        // beneath it.
        CanvasGroup group = overlay.SceneObject.AddComponent<CanvasGroup>();
        ui.Frames(1);

        ui.Feed.Tap(new Vector2(960f, 540f), new Vector2(960f, 540f));
        ui.Frames(3);
        // Both buttons cover the same spot; the canvas of order 5 wins over the one of order 0,
        // and the touch goes no further.
        Assert.Equal((0, 1), (lower, upper));

        group.BlocksRaycasts = false;
        ui.Feed.Tap(new Vector2(960f, 540f), new Vector2(960f, 540f));
        ui.Frames(3);
        // The upper count stays at 1 from the first tap, so the second click went to the lower
        // button alone.
        Assert.Equal((1, 1), (lower, upper));
    }

    [Fact]
    public void Touches_on_the_interface_are_reported_so_the_game_can_ignore_them()
    {
        using var ui = new UiScene();
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "hud");
        UiButton pause = UiBuilder.CreateButton(canvas.Transform, "pause", null, new Vector2(1f, 1f), new Vector2(-100f, -100f), new Vector2(120f, 120f));
        UiLabel score = UiBuilder.CreateLabel(canvas.Transform, "score", "0m", 48f, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(400f, 80f));
        ui.Frames(1);

        // Anchored to the top right corner and moved in by 100 both ways, the pause button is
        // centred at (1820, 100). The second touch lies on nothing.
        ui.Feed.Next(new Touch(1, ui.CentreOf(pause), TouchPhase.Began), new Touch(2, new Vector2(400f, 300f), TouchPhase.Began));
        ui.Frames(1);
        UiInput input = ui.Ui.UiInput;
        Assert.True(input.PointerOverUi);
        Assert.True(input.ConsumedThisFrame);
        // The argument is the touch's place in this frame's list, not its id: 0 is the touch with
        // id 1, and 1 the one with id 2.
        Assert.True(input.IsTouchOverUi(0));
        Assert.False(input.IsTouchOverUi(1));

        // A label does not catch touches, so a tap on the score text is the game's.
        ui.Feed.Next(new Touch(3, ui.CentreOf(score), TouchPhase.Began));
        ui.Frames(1);
        // True in the frame before, so this also shows that the flag is worked out anew for the
        // frame.
        Assert.False(input.ConsumedThisFrame);
        Assert.False(input.IsOverUi(ui.CentreOf(score)));
    }

    [Fact]
    public void A_click_action_that_hides_its_canvas_stops_a_second_click_of_the_same_frame()
    {
        using var ui = new UiScene();
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "menu");
        int clicks = 0;
        UiBuilder.CreateButton(canvas.Transform, "close", null, Centre, Vector2.Zero, new Vector2(200f, 100f), () =>
        {
            clicks++;
            canvas.SceneObject.SetActive(false);
        });
        ui.Frames(1);

        // Both fingers begin in one frame and end together in the next. The first release hides
        // the canvas, so the second must be checked against the state as it is then, not as it was
        // when the frame began.
        ui.Feed.Next(new Touch(1, new Vector2(950f, 540f), TouchPhase.Began), new Touch(2, new Vector2(970f, 540f), TouchPhase.Began));
        ui.Feed.Next(new Touch(1, new Vector2(950f, 540f), TouchPhase.Ended), new Touch(2, new Vector2(970f, 540f), TouchPhase.Ended));
        ui.Frames(3);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_copied_button_has_its_own_click_list_and_tints_its_own_image()
    {
        using var ui = new UiScene();
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "promo");
        int templateClicks = 0;
        UiButton template = UiBuilder.CreateButton(canvas.Transform, "icon", null, Centre, Vector2.Zero, new Vector2(200f, 200f), () => templateClicks++);
        // The template stays hidden, so the tap at the shared position can reach only the copy.
        template.SceneObject.SetActive(false);
        ui.Frames(1);

        // The copy comes from a hidden template and is switched on by the next statement.
        SceneObject copy = ui.Scene.Instantiate(template.SceneObject, Vector3.Zero, Quaternion.Identity, canvas.Transform);
        copy.SetActive(true);
        UiButton copied = copy.GetComponent<UiButton>()!;
        int copyClicks = 0;
        copied.OnClick.Add(() => copyClicks++);

        // The action added to the copy must not show up here, as it would if both buttons shared
        // one list.
        Assert.Single(template.OnClick);
        // The reference to the image has to be moved to the copy's own; otherwise pressing the
        // copy would tint the template.
        Assert.Same(copy.GetComponent<UiImage>(), copied.TargetGraphic);
        ui.Frames(1);
        ui.Feed.Tap(new Vector2(960f, 540f), new Vector2(960f, 540f));
        ui.Frames(3);
        Assert.Equal((1, 1), (templateClicks, copyClicks)); // the copy keeps the template's action and adds its own
    }

    /// <summary>
    /// Puts a canvas of order 100 over the others and blocks clicks in one of two ways: with a
    /// half-transparent image across the canvas, which catches touches itself, or with
    /// BlocksClicksBelow and nothing drawn.
    /// </summary>
    private static void Modal(Scene scene, bool blocksWithBackdrop)
    {
        Canvas modal = UiBuilder.CreateCanvas(scene, "dialog", 100);
        if (blocksWithBackdrop)
        {
            UiImage backdrop = UiBuilder.CreatePanel(modal.Transform, "dim").SceneObject.AddComponent<UiImage>();
            backdrop.Color = new global::Valtorin.Engine.Rendering.Color4(0f, 0f, 0f, 0.5f);
        }
        else
        {
            modal.BlocksClicksBelow = true;
        }
    }
}
