namespace Valtorin.Engine.UI;

/// <summary>What a key or pad button does to the interface's focus (<see cref="UiFocus"/>).</summary>
public enum UiCommand
{
    None = 0,
    Up,
    Down,
    Left,
    Right,
    /// <summary>The next button in the canvas's order (with Shift held: the one before), wrapping round.</summary>
    Next,
    /// <summary>The button before in the canvas's order, wrapping round.</summary>
    Previous,
    /// <summary>Presses the focused button.</summary>
    Press,
    /// <summary>While no canvas holds the focus, presses the <see cref="Canvas.DefaultButton"/> of the topmost canvas
    /// that has one (the pause button during play). While one does, presses the focused button.</summary>
    PressDefault,
    Count,
}
