using Rectangle = System.Drawing.Rectangle;
using GameWindow = Microsoft.Xna.Framework.GameWindow;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Valtorin.Engine.Input;
using EngineTouch = Valtorin.Engine.Input.Touch;

namespace Valtorin.Engine.Hosting;

/// <summary>
/// The window's keyboard, mouse and touch screen, sampled once a frame (frame step 1). Every engine key is polled;
/// a key that went down and up between two frames still counts as down for one frame (from the window's key
/// events). The left mouse button is touch 0 (<see cref="MouseTouchTracker"/>); real touches, when MonoGame reports
/// a touch panel, follow with ids from 1. Positions are play-field pixels from the bottom-left, y up, and the
/// input's screen size is the play field's. Sampling allocates nothing.
/// </summary>
public sealed class WindowInputSource : IInputSource
{
    private readonly bool[] wentDown = new bool[(int)Key.Count];
    private readonly bool[] downNow = new bool[(int)Key.Count];
    private readonly MouseTouchTracker mouse = new();
    private GameWindow? window;
    private bool touchPanel;
    private int framesToTouchCheck;

    /// <summary>The play field in window pixels; the window host sets it before each frame.</summary>
    public Rectangle PlayField { get; set; } = new(0, 0, 1280, 720);

    /// <summary>Called by the window host once its window exists.</summary>
    public void Attach(GameWindow gameWindow)
    {
        window = gameWindow;
        window.KeyDown += OnKeyDown;
    }

    public void Detach()
    {
        if (window != null)
        {
            window.KeyDown -= OnKeyDown;
            window = null;
        }
    }

    public void Sample(InputState state)
    {
        Rectangle field = PlayField;
        state.ScreenWidth = field.Width;
        state.ScreenHeight = field.Height;
        if (window == null)
        {
            return;
        }
        KeyboardState keys = Keyboard.GetState();
        for (int k = 1; k < (int)Key.Count; k++)
        {
            downNow[k] = keys.IsKeyDown(WindowKeyMap.Xna((Key)k));
        }
        ApplyKeys(state, downNow);
        MouseState m = Mouse.GetState(window);
        if (mouse.Update(m.LeftButton == ButtonState.Pressed, m.X, m.Y, field, out EngineTouch touch))
        {
            state.AddTouch(touch);
        }
        SampleTouchPanel(state, field);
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

    /// <summary>A key-down event from the window, between two samples.</summary>
    internal void NoteKeyDown(Key key)
    {
        if (key != Key.None)
        {
            wentDown[(int)key] = true;
        }
    }

    /// <summary>Writes the polled keys into the state; a key that went down since the last sample but is already
    /// up again is pulsed so the frame still sees it go down.</summary>
    internal void ApplyKeys(InputState state, bool[] polled)
    {
        for (int k = 1; k < (int)Key.Count; k++)
        {
            bool down = polled[k];
            state.SetKey((Key)k, down);
            if (wentDown[k] && !down)
            {
                state.PulseKey((Key)k);
            }
            wentDown[k] = false;
        }
    }

    private void OnKeyDown(object? sender, Microsoft.Xna.Framework.InputKeyEventArgs e) => NoteKeyDown(WindowKeyMap.Engine(e.Key));
}
