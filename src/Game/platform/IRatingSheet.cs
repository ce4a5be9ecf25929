namespace Valtorin.Platform;

/// <summary>The rating sheet in the window: stars and a submit, or closed without rating.</summary>
public interface IRatingSheet
{
    bool IsOpen { get; }

    /// <summary>Shows the sheet; <paramref name="onDone"/> gets the stars given (1 to 5), or 0 when it was closed
    /// without rating. Frame thread.</summary>
    void Ask(Action<int> onDone);
}
