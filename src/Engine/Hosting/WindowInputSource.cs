using Rectangle = System.Drawing.Rectangle;
using GameWindow = Microsoft.Xna.Framework.GameWindow;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Valtorin.Engine.Input;
using EngineTouch = Valtorin.Engine.Input.Touch;

namespace Valtorin.Engine.Hosting;

/// <summary>
/// The window's keyboard, mouse and touch screen, handed to the frame once a frame (frame step 1). Keys and the left
/// mouse button are counted from the window's events as they happen (<see cref="EdgeQueue"/>), so a press that goes
/// down and up between two frames is down for one frame and up the next, and two quick presses are two; a poll
/// of the keyboard each frame catches a release the window never reported. The left mouse button is touch 0
/// (<see cref="MouseTouchTracker"/>), its presses from an SDL event watch (<see cref="SdlMouseButtonWatch"/>), or
/// sampled once a frame where SDL cannot be reached; real touches, when MonoGame reports a touch panel, follow with
/// ids from 1. Positions are play-field pixels from the bottom-left, y up, and the input's screen size is the play
/// field's. Gamepads (any SDL knows, through MonoGame's GamePad) are polled once a frame, every connected one
/// merged into one pad's buttons (<see cref="WindowPadMap"/>). Sampling allocates nothing.
/// </summary>
public sealed class WindowInputSource : IInputSource
{
    private readonly EdgeQueue[] keys = new EdgeQueue[(int)Key.Count];
    private readonly MouseTouchTracker mouse = new();
    private readonly Lock mouseLock = new();
    private GameWindow? window;
    private SdlMouseButtonWatch? buttonWatch;
    private bool touchPanel;
    private int framesToTouchCheck;

    public WindowInputSource()
    {
        for (int k = 0; k < keys.Length; k++)
        {
            keys[k] = new EdgeQueue();
        }
    }

    /// <summary>The play field in window pixels; the window host sets it before each frame.</summary>
    public Rectangle PlayField { get; set; } = new(0, 0, 1280, 720);

    /// <summary>Called by the window host once its window exists.</summary>
    public void Attach(GameWindow gameWindow)
    {
        window = gameWindow;
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
        buttonWatch = SdlMouseButtonWatch.Start(this);
    }

    public void Detach()
    {
        buttonWatch?.Dispose();
        buttonWatch = null;
        if (window != null)
        {
            window.KeyDown -= OnKeyDown;
            window.KeyUp -= OnKeyUp;
            window = null;
        }
    }

    public void Sample(InputState state)
    {
        Rectangle field = PlayField;
        state.ScreenWidth = field.Width;
        state.ScreenHeight = field.Height;
        if (window != null)
        {
            Poll(window);
        }
        for (int k = 1; k < keys.Length; k++)
        {
            keys[k].Step(out _);
            state.SetKey((Key)k, keys[k].Down);
        }
        bool touched;
        EngineTouch touch;
        lock (mouseLock)
        {
            touched = mouse.Update(field, out touch);
        }
        if (touched)
        {
            state.AddTouch(touch);
        }
        if (window != null)
        {
            SampleTouchPanel(state, field);
            SamplePads(state);
        }
    }

    private static void SamplePads(InputState state)
    {
        bool connected = false;
        for (int b = 1; b < (int)PadButton.Count; b++)
        {
            state.SetPadButton((PadButton)b, false);
        }
        for (int i = 0; i < WindowPadMap.PadsPolled; i++)
        {
            // GamePadState is a struct: polling allocates nothing.
            GamePadState pad = GamePad.GetState(i);
            if (!pad.IsConnected)
            {
                continue;
            }
            connected = true;
            for (int b = 1; b < (int)PadButton.Count; b++)
            {
                if (pad.IsButtonDown(WindowPadMap.Xna((PadButton)b)))
                {
                    state.SetPadButton((PadButton)b, true);
                }
            }
        }
        state.PadConnected = connected;
    }

    /// <summary>A key went down or up (the window's key events; a key that repeats reports down again).</summary>
    internal void NoteKey(Key key, bool down)
    {
        if (key != Key.None)
        {
            keys[(int)key].Note(down);
        }
    }

    /// <summary>The left mouse button went down or up at this window position (y down).</summary>
    internal void NoteMouseButton(bool down, int windowX, int windowY)
    {
        lock (mouseLock)
        {
            mouse.NoteButton(down, windowX, windowY);
        }
    }

    private void Poll(GameWindow gameWindow)
    {
        // The keyboard state MonoGame keeps agrees with its key events, so this adds an edge only for a key whose
        // release was never reported (the window lost the focus while it was held).
        KeyboardState held = Keyboard.GetState();
        for (int k = 1; k < keys.Length; k++)
        {
            NoteKey((Key)k, held.IsKeyDown(WindowKeyMap.Xna((Key)k)));
        }
        MouseState m = Mouse.GetState(gameWindow);
        lock (mouseLock)
        {
            if (buttonWatch == null)
            {
                mouse.NoteButton(m.LeftButton == ButtonState.Pressed, m.X, m.Y);
            }
            mouse.NotePointer(m.X, m.Y);
        }
    }

    private void SampleTouchPanel(InputState state, Rectangle field)
    {
        if (--framesToTouchCheck <= 0)
        {
            // A touch screen may be plugged in later; asking every frame is not needed.
            touchPanel = TouchPanel.GetCapabilities().IsConnected;
            framesToTouchCheck = 300;
        }
        if (!touchPanel)
        {
            return;
        }
        TouchCollection touches = TouchPanel.GetState();
        for (int i = 0; i < touches.Count; i++)
        {
            TouchLocation t = touches[i];
            TouchPhase phase;
            switch (t.State)
            {
                case TouchLocationState.Pressed: phase = TouchPhase.Began; break;
                case TouchLocationState.Moved:
                    phase = t.TryGetPreviousLocation(out TouchLocation before) && before.Position == t.Position ? TouchPhase.Stationary : TouchPhase.Moved;
                    break;
                case TouchLocationState.Released: phase = TouchPhase.Ended; break;
                default: continue;
            }
            var at = MouseTouchTracker.ToTouchSpace((int)t.Position.X, (int)t.Position.Y, field);
            state.AddTouch(new EngineTouch(1 + (t.Id & 0xffff), at, phase));
        }
    }

    private void OnKeyDown(object? sender, Microsoft.Xna.Framework.InputKeyEventArgs e) => NoteKey(WindowKeyMap.Engine(e.Key), true);

    private void OnKeyUp(object? sender, Microsoft.Xna.Framework.InputKeyEventArgs e) => NoteKey(WindowKeyMap.Engine(e.Key), false);
}
