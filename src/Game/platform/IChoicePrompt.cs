namespace Valtorin.Platform;

/// <summary>A question in the window with a fixed set of answers (the desktop's stand-in for a system dialog).</summary>
public interface IChoicePrompt
{
    /// <summary>True while the question is on screen.</summary>
    bool IsOpen { get; }

    /// <summary>Puts the question up; <paramref name="answered"/> runs on the frame thread with the index of the
    /// answer pressed, once. Asking while open replaces the pending answer's receiver.</summary>
    void Ask(Action<int> answered);
}
