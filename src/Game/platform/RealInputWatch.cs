using Valtorin.Engine.Input;

namespace Valtorin.Platform;

/// <summary>Sits between the window's input and the scripted input, and tells whether a person pressed a key
/// pressed a pad button or touched the screen this frame (the bot's own presses come after it and are not seen).</summary>
public sealed class RealInputWatch : IInputSource
{
    public IInputSource? Inner { get; set; }

    public bool ActiveThisFrame { get; private set; }

    public void Sample(InputState state)
    {
        Inner?.Sample(state);
        bool touched = false;
        for (int i = 0; i < state.TouchCount; i++)
        {
            touched |= state.GetTouch(i).Phase == TouchPhase.Began;
        }
        ActiveThisFrame = touched || state.AnyKeyDown || state.AnyPadButtonDown;
    }
}
