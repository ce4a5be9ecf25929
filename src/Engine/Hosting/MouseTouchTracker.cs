using System.Drawing;
using System.Numerics;
using Valtorin.Engine.Input;

namespace Valtorin.Engine.Hosting;

/// <summary>
/// Turns the left mouse button into touch 0: began on the frame its press is handed on (where it was pressed),
/// moved or stationary while held, ended on the frame its release is handed on (where it was released). Presses
/// and releases are counted as they happen (<see cref="EdgeQueue"/>), so a click shorter than a frame begins on
/// one frame and ends on the next, and two quick clicks are two touches. Positions are pixels of the play field
/// from its bottom-left corner, y up. Pure state, no window, no allocation.
/// </summary>
public sealed class MouseTouchTracker
{
    public const int TouchId = 0;

    private readonly EdgeQueue button = new();
    private Vector2 pointer;
    private Vector2 last;

    /// <summary>Play-field position (y up) of a window pixel position (y down).</summary>
    public static Vector2 ToTouchSpace(int windowX, int windowY, Rectangle playField) =>
        new(windowX - playField.X, playField.Height - (windowY - playField.Y));

    /// <summary>The button went down or up at this window position (y down): from the window's events, or from a
    /// poll where there are none.</summary>
    public void NoteButton(bool down, int windowX, int windowY)
    {
        pointer = new Vector2(windowX, windowY);
        button.Note(down, pointer);
    }

    /// <summary>Where the pointer is now, in window pixels (y down).</summary>
    public void NotePointer(int windowX, int windowY) => pointer = new Vector2(windowX, windowY);

    /// <summary>One frame's touch; true when there is one this frame.</summary>
    public bool Update(Rectangle playField, out Touch touch)
    {
        if (button.Step(out Vector2 at))
        {
            Vector2 edge = ToTouchSpace((int)at.X, (int)at.Y, playField);
            last = edge;
            touch = new Touch(TouchId, edge, button.Down ? TouchPhase.Began : TouchPhase.Ended);
            return true;
        }
        if (button.Down)
        {
            Vector2 now = ToTouchSpace((int)pointer.X, (int)pointer.Y, playField);
            touch = new Touch(TouchId, now, now != last ? TouchPhase.Moved : TouchPhase.Stationary);
            last = now;
            return true;
        }
        touch = default;
        return false;
    }
}
