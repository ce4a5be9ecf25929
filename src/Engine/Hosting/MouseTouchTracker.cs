using System.Drawing;
using System.Numerics;
using Valtorin.Engine.Input;

namespace Valtorin.Engine.Hosting;

/// <summary>
/// Turns the left mouse button into touch 0: began on the frame it goes down, moved or stationary while held,
/// ended on the frame it goes up (at the last position). Positions are pixels of the play field from its
/// bottom-left corner, y up. Pure state, no window, no allocation.
/// </summary>
public sealed class MouseTouchTracker
{
    public const int TouchId = 0;

    private bool wasDown;
    private Vector2 last;

    /// <summary>Play-field position (y up) of a window pixel position (y down).</summary>
    public static Vector2 ToTouchSpace(int windowX, int windowY, Rectangle playField) =>
        new(windowX - playField.X, playField.Height - (windowY - playField.Y));

    /// <summary>One frame's sample; true when there is a touch this frame.</summary>
    public bool Update(bool buttonDown, int windowX, int windowY, Rectangle playField, out Touch touch)
    {
        Vector2 at = ToTouchSpace(windowX, windowY, playField);
        if (buttonDown)
        {
            TouchPhase phase = !wasDown ? TouchPhase.Began : at != last ? TouchPhase.Moved : TouchPhase.Stationary;
            wasDown = true;
            last = at;
            touch = new Touch(TouchId, at, phase);
            return true;
        }
        if (wasDown)
        {
            wasDown = false;
            touch = new Touch(TouchId, last, TouchPhase.Ended);
            return true;
        }
        touch = default;
        return false;
    }
}
