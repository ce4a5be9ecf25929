using System.Diagnostics.CodeAnalysis;
using System.Drawing;
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.UI;

/// <summary>
/// The interface walked with keys and a gamepad. The topmost shown canvas that takes the focus
/// (<see cref="Canvas.TakesFocus"/>: it blocks touches below, or is <see cref="Canvas.Navigable"/>) owns it; canvases
/// that take no focus (a HUD) neither own it nor stop it. Inside the owner one button is focused: its
/// <see cref="Canvas.DefaultButton"/> first, else its first focusable button in tree order; the bound keys and pad
/// buttons move it (directions by place on the screen, stepping back or on in tree order where nothing lies that way;
/// Tab in tree order) and press it. While no canvas owns the focus,
/// <see cref="UiCommand.PressDefault"/> presses the default button of the topmost shown canvas that has one, and the
/// other commands do nothing, so keys meant for the game (jumps) never press a button.
/// <para>Frame: decided once a frame, the first time anything asks (at the latest at <see cref="UiSystem"/>'s
/// per-frame step), from the canvases shown then, so a press that hides a menu this frame does not hand the same key
/// to the game as well. Presses are delivered at that step, like clicks. The ring shows once a key or pad button has
/// worked the interface and hides at the next touch; <see cref="UiSystem"/> draws it over the owner. Nothing here
/// allocates, except beginning a key capture.</para>
/// </summary>
public sealed class UiFocus
{
    private readonly UiSystem system;
    private readonly UiCommand[] keyCommands = new UiCommand[(int)Key.Count];
    private readonly UiCommand[] padCommands = new UiCommand[(int)PadButton.Count];
    private long routedFrame = -1;
    private Canvas? owner;
    private UiButton? focused;
    private UiButton? pressNow;
    private Action<Key>? capture;
    private Key captured;
    private bool captureEnded;

    internal UiFocus(UiSystem system)
    {
        this.system = system;
    }

    /// <summary>The ring's colour, its edge's colour, and their widths and gap round the button, in reference pixels.</summary>
    public Color4 RingColor { get; set; } = Color4.White;

    public Color4 RingEdgeColor { get; set; } = Color4.Black;

    public float RingWidth { get; set; } = 8f;

    public float RingEdgeWidth { get; set; } = 3f;

    public float RingGap { get; set; } = 8f;

    /// <summary>The canvas that owns the focus this frame, or null (during play).</summary>
    public Canvas? Owner
    {
        get
        {
            Route();
            return owner;
        }
    }

    /// <summary>The focused button this frame, or null.</summary>
    public UiButton? Focused
    {
        get
        {
            Route();
            return focused;
        }
    }

    /// <summary>Keys and pad buttons work the interface this frame (a canvas owns the focus or a key is being
    /// captured): what the interface binds is then not the game's.</summary>
    public bool TakesKeys
    {
        get
        {
            Route();
            return owner != null || capture != null;
        }
    }

    /// <summary>The ring is drawn (a key or pad button worked the interface since the last touch).</summary>
    public bool RingShown { get; private set; }

    public bool IsCapturing => capture != null;

    /// <summary>Binds a key to a command (one command a key; <see cref="UiCommand.None"/> unbinds). Set-up time.</summary>
    public void Bind(UiCommand command, Key key) => keyCommands[(int)key] = command;

    public void Bind(UiCommand command, PadButton button) => padCommands[(int)button] = command;

    public UiCommand CommandOf(Key key) => keyCommands[(int)key];

    public UiCommand CommandOf(PadButton button) => padCommands[(int)button];

    /// <summary>The next key that goes down (any key) is handed to <paramref name="onKey"/> at the per-frame step and
    /// does nothing else; a pad button or a touch ends the capture with <see cref="Key.None"/>.</summary>
    public void BeginKeyCapture(Action<Key> onKey)
    {
        capture = onKey;
        captureEnded = false;
        // From the next frame: the key that asked for the capture is still down this one.
        routedFrame = system.Scene.Time.FrameCount;
    }

    /// <summary>Focuses a button of the owner (ignored when it is not focusable there).</summary>
    public void Focus(UiButton button)
    {
        Route();
        if (owner != null && IsFocusableIn(button, owner))
        {
            focused = button;
        }
    }

    /// <summary>Per-frame step: the press or the captured key of this frame.</summary>
    internal void Deliver()
    {
        Route();
        if (captureEnded)
        {
            captureEnded = false;
            Action<Key>? c = capture;
            capture = null;
            c?.Invoke(captured);
        }
        UiButton? b = pressNow;
        pressNow = null;
        if (b != null && IsFocusable(b))
        {
            b.Click();
        }
    }

    /// <summary>The owner as last decided, without deciding again (for drawing).</summary>
    internal Canvas? LastOwner => owner;

    /// <summary>Draws the ring round the focused button, in the drawer's pixels (drawing step, right after the
    /// owner's canvas).</summary>
    internal void DrawRing(IScreenDrawer drawer)
    {
        if (!RingShown || owner == null || !IsFocusableIn(focused, owner))
        {
            return;
        }
        RectTransform? rt = focused.GetComponent<RectTransform>();
        if (rt == null)
        {
            return;
        }
        float scale = owner.ScaleFactor;
        RectangleF box = UiGeometry.ScreenBounds(rt.ToCanvas, rt.LocalRect, scale, drawer.Height);
        float edge = MathF.Max(1f, RingEdgeWidth * scale);
        float band = MathF.Max(1f, RingWidth * scale);
        box.Inflate(RingGap * scale, RingGap * scale);
        Frame(drawer, box, edge, RingEdgeColor);
        box.Inflate(-edge, -edge);
        Frame(drawer, box, band, RingColor);
        box.Inflate(-band, -band);
        Frame(drawer, box, edge, RingEdgeColor);
    }

    private static void Frame(IScreenDrawer drawer, RectangleF r, float w, Color4 color)
    {
        drawer.FillRect(new RectangleF(r.X, r.Y, r.Width, w), color);
        drawer.FillRect(new RectangleF(r.X, r.Bottom - w, r.Width, w), color);
        drawer.FillRect(new RectangleF(r.X, r.Y + w, w, r.Height - 2f * w), color);
        drawer.FillRect(new RectangleF(r.Right - w, r.Y + w, w, r.Height - 2f * w), color);
    }

    private void Route()
    {
        long frame = system.Scene.Time.FrameCount;
        if (routedFrame == frame)
        {
            return;
        }
        routedFrame = frame;
        pressNow = null;
        InputState input = system.Scene.Input;
        bool touched = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            touched |= input.GetTouch(i).Phase == TouchPhase.Began;
        }
        if (touched)
        {
            RingShown = false;
        }
        if (capture != null)
        {
            RouteCapture(input, touched);
            return;
        }
        Canvas? top = TopOwner();
        if (top != owner)
        {
            owner = top;
            focused = null;
        }
        if (owner != null && !IsFocusableIn(focused, owner))
        {
            UiButton? d = owner.DefaultButton;
            focused = IsFocusableIn(d, owner) ? d : First(owner.SceneObject);
        }
        UiCommand command = CommandThisFrame(input);
        if (command == UiCommand.None)
        {
            return;
        }
        if (owner == null)
        {
            if (command == UiCommand.PressDefault)
            {
                pressNow = TopDefault();
            }
            return;
        }
        if (focused == null)
        {
            return;
        }
        if (command is UiCommand.Press or UiCommand.PressDefault)
        {
            RingShown = true;
            pressNow = focused;
            return;
        }
        if (!RingShown)
        {
            RingShown = true; // the first step shows where the focus is
            return;
        }
        if (command is UiCommand.Next or UiCommand.Previous)
        {
            focused = Step(owner.SceneObject, focused, (command == UiCommand.Previous) != Shift(input) ? -1 : 1);
            return;
        }
        // With nothing that way (a row of answers and only Up and Down), the step goes back or on in order.
        focused = Nearest(owner.SceneObject, focused, command)
            ?? Step(owner.SceneObject, focused, command is UiCommand.Up or UiCommand.Left ? -1 : 1);
    }

    private void RouteCapture(InputState input, bool touched)
    {
        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (input.GetKeyDown((Key)k) && !(k == (int)Key.Escape && input.GetPadButtonDown(PadButton.B)))
            {
                captured = (Key)k;
                captureEnded = true;
                return;
            }
        }
        if (input.AnyPadButtonDown || touched)
        {
            captured = Key.None;
            captureEnded = true;
        }
    }

    private UiCommand CommandThisFrame(InputState input)
    {
        for (int k = 1; k < (int)Key.Count; k++)
        {
            UiCommand c = keyCommands[k];
            if (c != UiCommand.None && input.GetKeyDown((Key)k))
            {
                // Alt+Enter is the window's fullscreen switch, not a press.
                if (k == (int)Key.Enter && (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)))
                {
                    continue;
                }
                return c;
            }
        }
        for (int b = 1; b < (int)PadButton.Count; b++)
        {
            UiCommand c = padCommands[b];
            if (c != UiCommand.None && input.GetPadButtonDown((PadButton)b))
            {
                return c;
            }
        }
        return UiCommand.None;
    }

    private static bool Shift(InputState input) => input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);

    private Canvas? TopOwner()
    {
        IReadOnlyList<Canvas> canvases = system.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = canvases[i];
            if (c.IsRoot && c.IsActiveAndEnabled && c.TakesFocus)
            {
                return c;
            }
        }
        return null;
    }

    private UiButton? TopDefault()
    {
        IReadOnlyList<Canvas> canvases = system.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = canvases[i];
            UiButton? d = c.DefaultButton;
            if (c.IsRoot && c.IsActiveAndEnabled && IsFocusableIn(d, c))
            {
                return d;
            }
        }
        return null;
    }

    /// <summary>Shown, enabled, interactable, focusable, and not under a group that lets touches through or is
    /// invisible.</summary>
    internal static bool IsFocusable(UiButton b)
    {
        if (b.IsDestroyed || !b.Focusable || !b.IsActiveAndEnabled || !b.SceneObject.ActiveInHierarchy || !b.IsInteractableInHierarchy)
        {
            return false;
        }
        for (Transform? t = b.Transform; t != null; t = t.Parent)
        {
            CanvasGroup? g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && (!g.BlocksRaycasts || g.Alpha <= 0f))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsFocusableIn([NotNullWhen(true)] UiButton? b, Canvas canvas) =>
        b != null && IsFocusable(b) && IsUnder(b, canvas);

    private static bool IsUnder(UiButton b, Canvas canvas)
    {
        for (Transform? t = b.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == canvas.SceneObject)
            {
                return true;
            }
        }
        return false;
    }

    private static UiButton? First(SceneObject root)
    {
        UiButton? first = null;
        Walk(root, ref first, null, 0, out _);
        return first;
    }

    /// <summary>The focusable button <paramref name="direction"/> places after (or before) <paramref name="from"/> in
    /// tree order, wrapping round.</summary>
    private static UiButton Step(SceneObject root, UiButton from, int direction)
    {
        UiButton? first = null;
        int count = Walk(root, ref first, from, 0, out int at);
        if (count == 0 || at < 0)
        {
            return from;
        }
        int target = ((at + direction) % count + count) % count;
        return Nth(root, target) ?? from;
    }

    private static UiButton? Nth(SceneObject root, int n)
    {
        UiButton? found = null;
        NthWalk(root, ref n, ref found);
        return found;
    }

    private static void NthWalk(SceneObject o, ref int n, ref UiButton? found)
    {
        if (found != null)
        {
            return;
        }
        UiButton? b = o.GetComponent<UiButton>();
        if (b != null && IsFocusable(b))
        {
            if (n == 0)
            {
                found = b;
                return;
            }
            n--;
        }
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount && found == null; i++)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                NthWalk(child, ref n, ref found);
            }
        }
    }

    /// <summary>Counts the focusable buttons under <paramref name="o"/> from <paramref name="index"/> on, noting the
    /// first and the index of <paramref name="find"/> (or -1).</summary>
    private static int Walk(SceneObject o, ref UiButton? first, UiButton? find, int index, out int foundAt)
    {
        foundAt = -1;
        UiButton? b = o.GetComponent<UiButton>();
        if (b != null && IsFocusable(b))
        {
            first ??= b;
            if (b == find)
            {
                foundAt = index;
            }
            index++;
        }
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                index = Walk(child, ref first, find, index, out int at);
                if (at >= 0)
                {
                    foundAt = at;
                }
            }
        }
        return index;
    }

    /// <summary>The focusable button nearest to <paramref name="from"/> in the command's direction on the canvas,
    /// or null: distance along the direction, with sideways distance counting double.</summary>
    private static UiButton? Nearest(SceneObject root, UiButton from, UiCommand command)
    {
        Vector2 dir = command switch
        {
            UiCommand.Up => new Vector2(0f, 1f),
            UiCommand.Down => new Vector2(0f, -1f),
            UiCommand.Left => new Vector2(-1f, 0f),
            UiCommand.Right => new Vector2(1f, 0f),
            _ => Vector2.Zero,
        };
        if (dir == Vector2.Zero)
        {
            return null;
        }
        Vector2 at = Centre(from);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        NearestWalk(root, from, at, dir, ref best, ref bestScore);
        return best;
    }

    private static void NearestWalk(SceneObject o, UiButton from, Vector2 at, Vector2 dir, ref UiButton? best, ref float bestScore)
    {
        UiButton? b = o.GetComponent<UiButton>();
        if (b != null && b != from && IsFocusable(b))
        {
            Vector2 d = Centre(b) - at;
            float along = Vector2.Dot(d, dir);
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (along > 1f)
            {
                float score = along + 2f * side;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = b;
                }
            }
        }
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                NearestWalk(child, from, at, dir, ref best, ref bestScore);
            }
        }
    }

    private static Vector2 Centre(UiButton b)
    {
        RectTransform? rt = b.GetComponent<RectTransform>();
        if (rt == null)
        {
            return Vector2.Zero;
        }
        RectangleF r = rt.CanvasRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }
}
