namespace Valtorin;

/// <summary>What a key or a pad button is for (the rows of <see cref="ControlBindings.Table"/>).</summary>
public enum ControlAction
{
    Jump,
    Pause,
    Back,
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
    NextButton,
    Press,
    Fullscreen,
}
