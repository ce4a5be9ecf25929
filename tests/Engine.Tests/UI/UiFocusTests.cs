/*
 * Checks which canvas owns the keyboard and pad focus, how the focus moves between buttons, and
 * when a key presses one. KeyScene feeds scripted keys and pad buttons into a real Scene, and the
 * tests read the outcome from its UiFocus, from click callbacks that log names, or from recorded
 * drawing calls. Input is queued or held first and takes effect in the next stepped frame, so an
 * assertion only makes sense after Frames or Tap. A canvas takes the focus when it blocks clicks
 * below or is marked Navigable; the Menu helper sets the first of these.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;

namespace Valtorin.Engine.Tests.UI;

public class UiFocusTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Buttons are placed by offsets from the screen centre with y pointing up, so a button at y
    /// 200 lies above one at y 0.
    /// </summary>
    private static readonly Vector2 Size = new(200f, 100f);

    /// <summary>A scene whose input is scripted keys and pad buttons over a touch feed, with the usual bindings.</summary>
    internal sealed class KeyScene : IDisposable
    {
        /// <summary>
        /// Feed is ready here because property initialisers run before the constructor body. Scene
        /// has to be set before the first Bind, since Focus is looked up through it. A second Bind
        /// for a command adds to the first: Space and A both press.
        /// </summary>
        public KeyScene()
        {
            Keys = new ScriptedInput { Inner = Feed };
            Scene = new Scene(new SceneServices { InputSource = Keys });
            Focus.Bind(UiCommand.Up, Key.Up);
            Focus.Bind(UiCommand.Down, Key.Down);
            Focus.Bind(UiCommand.Left, PadButton.DPadLeft);
            Focus.Bind(UiCommand.Right, PadButton.DPadRight);
            Focus.Bind(UiCommand.Next, Key.Tab);
            Focus.Bind(UiCommand.Press, Key.Space);
            Focus.Bind(UiCommand.Press, PadButton.A);
            Focus.Bind(UiCommand.PressDefault, Key.Enter);
            Focus.Bind(UiCommand.PressDefault, PadButton.Start);
        }

        public TouchFeed Feed { get; } = new();

        public ScriptedInput Keys { get; }

        public Scene Scene { get; }

        public UiFocus Focus => UiSystem.Of(Scene).Focus;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Scene.Step();
            }
        }

        /// <summary>Presses the key and steps two frames (down, then up).</summary>
        public void Tap(Key key)
        {
            Keys.Press(key);
            // The second frame carries the release, so that tapping the same key again counts as a
            // new press rather than a held key.
            Frames(2);
        }

        public void Tap(PadButton button)
        {
            Keys.Press(button);
            Frames(2);
        }

        public void Dispose() => Scene.Close();
    }

    /// <summary>
    /// With blocks left true the canvas takes the focus; passing false makes one that does not,
    /// unless the test also sets Navigable.
    /// </summary>
    private static Canvas Menu(Scene scene, string name, int order, bool blocks = true)
    {
        Canvas c = UiBuilder.CreateCanvas(scene, name, order);
        c.BlocksClicksBelow = blocks;
        return c;
    }

    /// <summary>
    /// The click callback adds the button's name to the list, so a test sees both which buttons
    /// were pressed and how often. Without a list a click does nothing.
    /// </summary>
    private static UiButton Button(Canvas c, string name, float x, float y, List<string>? pressed = null) =>
        UiBuilder.CreateButton(c.Transform, name, null, Centre, new Vector2(x, y), Size, () => pressed?.Add(name));

    [Fact]
    public void The_topmost_canvas_that_takes_the_focus_owns_it_and_a_canvas_that_takes_none_neither_owns_nor_stops_it()
    {
        using var k = new KeyScene();
        Canvas title = Menu(k.Scene, "title", 10, blocks: false);
        title.Navigable = true;
        UiButton play = Button(title, "play", 0f, 0f);
        Canvas hud = Menu(k.Scene, "hud", 20, blocks: false);
        Button(hud, "pause", 800f, 400f);
        k.Frames(1);
        // The hud has the higher order (20 against 10) and a button, yet it is passed over because
        // it neither blocks clicks nor is Navigable.
        Assert.Same(title, k.Focus.Owner);
        Assert.Same(play, k.Focus.Focused);

        Canvas dialog = Menu(k.Scene, "dialog", 30);
        UiButton yes = Button(dialog, "yes", 0f, -200f);
        k.Frames(1);
        Assert.Same(dialog, k.Focus.Owner);
        Assert.Same(yes, k.Focus.Focused);

        // A modal layer without buttons (a loading cover) owns the focus with nothing in it: keys reach nothing below.
        var pressed = new List<string>();
        // Gives the button underneath a visible effect, so that a Space leaking through the empty
        // dialog would be caught.
        play.OnClick.Add(() => pressed.Add("play"));
        yes.SceneObject.SetActive(false);
        k.Tap(Key.Space);
        Assert.Same(dialog, k.Focus.Owner);
        Assert.Null(k.Focus.Focused);
        Assert.Empty(pressed);

        // The hud and its button are still active; with both focus-taking canvases gone, that is
        // not enough to give the focus an owner.
        dialog.SceneObject.SetActive(false);
        title.SceneObject.SetActive(false);
        k.Frames(1);
        Assert.Null(k.Focus.Owner);
        Assert.False(k.Focus.TakesKeys);
    }

    [Fact]
    public void Keys_walk_by_place_and_by_order_the_first_step_only_shows_the_ring_and_hidden_or_inert_buttons_are_skipped()
    {
        using var k = new KeyScene();
        Canvas menu = Menu(k.Scene, "menu", 10);
        UiButton top = Button(menu, "top", 0f, 200f);
        UiButton left = Button(menu, "left", -300f, 0f);
        UiButton right = Button(menu, "right", 300f, 0f);
        UiButton inert = Button(menu, "inert", 0f, 0f);
        inert.Interactable = false;
        UiButton hidden = Button(menu, "hidden", 0f, -100f);
        hidden.SceneObject.SetActive(false);
        UiButton bottom = Button(menu, "bottom", 0f, -250f);
        // Without a default the first button in tree order would be the natural start; choosing
        // the second one makes the default's effect visible.
        menu.DefaultButton = left;
        k.Frames(1);
        Assert.Same(left, k.Focus.Focused);
        Assert.False(k.Focus.RingShown);

        k.Tap(Key.Down);
        Assert.True(k.Focus.RingShown);
        Assert.Same(left, k.Focus.Focused); // shown where it is, not moved

        // The steps are a chain: each starts on the button where the one before it ended, so
        // inserting or reordering one changes what the later ones must expect. Tree order is top,
        // left, right, bottom once the inert and hidden buttons are left out. The fourth step
        // starts on left at (-300, 0): right lies 600 away but level, and wins over top and
        // bottom, which are nearer but off the line.
        var steps = new (Action Input, UiButton Expected, string What)[]
        {
            (() => k.Tap(Key.Down), bottom, "Down from left: the nearest below"),
            (() => k.Tap(Key.Up), top, "Up from bottom: straight above beats nearer ones off to the side"),
            (() => k.Tap(PadButton.DPadLeft), left, "d-pad left"),
            (() => k.Tap(PadButton.DPadRight), right, "d-pad right: the one in line"),
            (() => k.Tap(Key.Up), top, "Up from right"),
            (() => k.Tap(Key.Up), bottom, "Up from the top: nothing above, so back in order, wrapping round"),
            (() => k.Tap(Key.Tab), top, "Tab wraps to the first"),
            (() => k.Tap(Key.Tab), left, "Tab: tree order"),
        };
        foreach ((Action input, UiButton expected, string what) in steps)
        {
            input();
            // The step's text goes into the failure message, since one loop covers all steps and
            // the line alone would not tell which one failed.
            Assert.True(expected == k.Focus.Focused, $"{what}: focus on {k.Focus.Focused?.SceneObject.Name}, expected {expected.SceneObject.Name}");
        }
        // Hold keeps Shift down across frames, unlike Press, so it is still down when Tab arrives.
        // Tab then walks backwards, from left to top.
        k.Keys.Hold(Key.LeftShift);
        k.Tap(Key.Tab);
        Assert.Same(top, k.Focus.Focused);
        k.Keys.Release(Key.LeftShift);

        // A touch hides the ring; the focus stays.
        k.Feed.Next(new Touch(1, new Vector2(5f, 5f), TouchPhase.Began));
        k.Frames(1);
        Assert.False(k.Focus.RingShown);
        Assert.Same(top, k.Focus.Focused);

        // The focused button hidden: the focus goes back to the default.
        top.SceneObject.SetActive(false);
        k.Frames(1);
        Assert.Same(left, k.Focus.Focused);
    }

    [Fact]
    public void A_press_is_delivered_at_the_per_frame_step_like_a_click_and_the_frame_keeps_its_owner_after_the_press_hides_it()
    {
        using var k = new KeyScene();
        Canvas menu = Menu(k.Scene, "pause", 10);
        var log = new List<string>();
        UiButton resume = UiBuilder.CreateButton(menu.Transform, "resume", null, Centre, Vector2.Zero, Size, () =>
        {
            // The callback notes the frame it runs in and then hides its own menu, which takes
            // away the focus's owner in the middle of the frame.
            log.Add("resume at " + k.Scene.Time.FrameCount);
            menu.SceneObject.SetActive(false);
        });
        // A game component that asks after the interface's step, in the same frame, whether the keys were the menu's.
        var watcher = k.Scene.CreateObject("game").AddComponent<KeyWatcher>();
        watcher.Key = Key.Space;
        watcher.Log = log;
        k.Frames(1);

        k.Keys.Press(Key.Space);
        k.Frames(1);
        // Read after the step, the counter still has the value the callback saw, so equality means
        // the press was delivered in the very frame the key went down.
        long frame = k.Scene.Time.FrameCount;
        Assert.Equal(new[] { "resume at " + frame }, log);
        k.Frames(2);
        // Both the button and the watcher write to this list. Had TakesKeys turned false as soon
        // as the menu was hidden, the watcher would have added a second entry.
        Assert.Single(log); // the game never took that Space for itself
        Assert.False(resume.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Logs when its key goes down in a frame whose keys are not the interface's.</summary>
    private sealed class KeyWatcher : Component
    {
        public Key Key;
        public List<string> Log = new();

        protected internal override void OnUpdate()
        {
            // GetKeyDown is true only in the frame the key goes down, so the answer of TakesKeys
            // in that one frame decides whether the game gets the key.
            if (Input.GetKeyDown(Key) && !UiSystem.Of(Scene).Focus.TakesKeys)
            {
                Log.Add("game took " + Key);
            }
        }
    }

    /// <summary>
    /// The first argument both selects the input in the switch below and names the case in the
    /// failure message. An empty expected value means that no button was pressed, as joining an
    /// empty list gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("Enter presses the default", "pause")]
    [InlineData("the pad's Start presses the default", "pause")]
    [InlineData("Space is the game's", "")]
    [InlineData("the pad's A is the game's", "")]
    [InlineData("directions move nothing", "")]
    [InlineData("Alt+Enter is the window's", "")]
    public void While_no_canvas_owns_the_focus_only_the_default_press_reaches_a_button(string what, string expected)
    {
        using var k = new KeyScene();
        Canvas hud = Menu(k.Scene, "hud", 5, blocks: false);
        var pressed = new List<string>();
        hud.DefaultButton = Button(hud, "pause", 800f, 400f, pressed);
        // A second button in the middle of the screen, so that a press landing on the wrong button
        // shows up by name.
        Button(hud, "other", 0f, 0f, pressed);
        k.Frames(1);

        switch (what)
        {
            case "Enter presses the default": k.Tap(Key.Enter); break;
            case "the pad's Start presses the default": k.Tap(PadButton.Start); break;
            case "Space is the game's": k.Tap(Key.Space); break;
            case "the pad's A is the game's": k.Tap(PadButton.A); break;
            case "directions move nothing": k.Tap(Key.Down); k.Tap(Key.Tab); break;
            // Alt+Enter is reached through the default branch, so a new data row whose text
            // matches no case would run this input too.
            default: k.Keys.Hold(Key.LeftAlt); k.Tap(Key.Enter); break;
        }

        Assert.True(string.Join(",", pressed) == expected, $"{what}: pressed [{string.Join(", ", pressed)}]");
        Assert.Null(k.Focus.Owner);
    }

    [Fact]
    public void Alt_Enter_does_not_press_a_focused_button_and_Space_Enter_A_and_Start_do()
    {
        using var k = new KeyScene();
        Canvas menu = Menu(k.Scene, "menu", 10);
        var pressed = new List<string>();
        Button(menu, "ok", 0f, 0f, pressed);
        k.Frames(1);
        k.Keys.Hold(Key.RightAlt);
        k.Tap(Key.Enter);
        k.Keys.Release(Key.RightAlt);
        // Lets the release of Alt reach the scene before Enter is tapped again; otherwise the two
        // would fall into the same frame.
        k.Frames(1);
        Assert.Empty(pressed);

        k.Tap(Key.Enter);
        k.Tap(Key.Space);
        k.Tap(PadButton.A);
        k.Tap(PadButton.Start);
        // Four taps make four presses: each bound key works, and a tap that spans two frames
        // presses only once.
        Assert.Equal(4, pressed.Count);
        Assert.True(k.Focus.RingShown);
    }

    [Fact]
    public void A_key_capture_takes_the_next_key_whatever_it_is_and_a_pad_button_ends_it_with_none()
    {
        using var k = new KeyScene();
        Canvas menu = Menu(k.Scene, "menu", 10);
        var pressed = new List<string>();
        Button(menu, "ok", 0f, 0f, pressed);
        Button(menu, "other", 0f, -300f, pressed);
        k.Frames(1);
        var got = new List<Key>();
        // A capture is good for one key and then ends, so it is started anew before each tap.
        k.Focus.BeginKeyCapture(got.Add);
        k.Tap(Key.Space); // a press key: captured, not pressed
        k.Focus.BeginKeyCapture(got.Add);
        k.Tap(Key.Down);
        k.Focus.BeginKeyCapture(got.Add);
        k.Tap(PadButton.B); // delivered as Escape too, yet it is a pad button: the capture ends empty
        // Key.None in third place shows that the callback is also called when the capture ends
        // without a key.
        Assert.Equal(new[] { Key.Space, Key.Down, Key.None }, got);
        Assert.Empty(pressed);
        Assert.False(k.Focus.IsCapturing);
        // Down would have moved the focus to the button at y -300; it is still on the first one,
        // so captured keys do not navigate either.
        Assert.Equal("ok", k.Focus.Focused!.SceneObject.Name);
    }

    [Fact]
    public void The_ring_is_drawn_round_the_focused_button_right_after_its_canvas_and_not_before_a_key_worked_the_interface()
    {
        using var k = new KeyScene();
        Canvas menu = Menu(k.Scene, "menu", 10);
        UiButton ok = Button(menu, "ok", 0f, 0f);
        Canvas above = Menu(k.Scene, "toast", 20, blocks: false);
        UiBuilder.CreateImage(above.Transform, "toast", null, Centre, Vector2.Zero, new Vector2(50f, 50f));
        // A colour nothing else here uses, because the ring's calls are picked out of the drawing
        // by colour alone.
        k.Focus.RingColor = new Color4(1f, 0.8f, 0.2f, 1f);
        k.Frames(1);
        var drawer = new FakeDrawer(1920, 1080);
        UiSystem.Of(k.Scene).Draw(drawer);
        Assert.DoesNotContain(drawer.Calls, c => c.Color == k.Focus.RingColor);

        // With a single button there is nowhere to go; the key only makes the ring appear.
        k.Tap(Key.Down);
        drawer.Calls.Clear();
        UiSystem.Of(k.Scene).Draw(drawer);
        List<DrawCall> ring = drawer.Calls.FindAll(c => c.Kind == "fill" && c.Color == k.Focus.RingColor);
        // The ring is drawn as four filled rectangles, so the check on its extent takes the
        // smallest left and the largest right edge among them.
        Assert.Equal(4, ring.Count);
        System.Drawing.RectangleF button = ok.GetComponent<RectTransform>()!.ScreenRect;
        float left = ring.Min(c => c.Dest.Left), right = ring.Max(c => c.Dest.Right);
        Assert.True(left < button.Left && right > button.Right, "the ring goes round the button");
        int lastRing = drawer.Calls.FindLastIndex(c => c.Color == k.Focus.RingColor);
        // The toast is recognised by its width of 50. If it were not drawn, the index would be -1
        // and the comparison below would fail, so a missing toast cannot pass.
        int toast = drawer.Calls.FindIndex(c => c.Dest.Width == 50f);
        Assert.True(lastRing < toast, "a canvas above the owner is drawn over its ring");
    }

    [Fact]
    public void The_pads_B_is_the_Back_key_and_pad_buttons_have_their_own_edges()
    {
        using var k = new KeyScene();
        k.Frames(1);
        k.Keys.Press(PadButton.B);
        k.Frames(1);
        Assert.True(k.Scene.Input.GetKeyDown(Key.Escape));
        Assert.True(k.Scene.Input.GetPadButtonDown(PadButton.B));
        Assert.True(k.Scene.Input.AnyPadButtonDown);
        // Escape counts as down here, yet AnyKeyDown stays false: a key that comes from a pad
        // button is not reported as a keyboard press.
        Assert.False(k.Scene.Input.AnyKeyDown);
        Assert.True(k.Scene.Input.PadConnected);
        k.Frames(1);
        Assert.True(k.Scene.Input.GetKeyUp(Key.Escape));
        Assert.True(k.Scene.Input.GetPadButtonUp(PadButton.B));

        // Escape held on the keyboard while B is let go stays held.
        k.Keys.Hold(Key.Escape);
        k.Keys.Hold(PadButton.B);
        k.Frames(1);
        k.Keys.Release(PadButton.B);
        k.Frames(1);
        Assert.True(k.Scene.Input.GetKey(Key.Escape));
        // Escape has two sources, the key and B, and goes up only when neither holds it. Letting
        // go of B alone must therefore give no release edge.
        Assert.False(k.Scene.Input.GetKeyUp(Key.Escape));
    }
}
