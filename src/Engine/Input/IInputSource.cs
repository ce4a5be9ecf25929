namespace Valtorin.Engine.Input;

/// <summary>Fills the input state once per frame, at frame step 1 (the window's keyboard and mouse, a test script, the bot).</summary>
public interface IInputSource
{
    void Sample(InputState state);
}
