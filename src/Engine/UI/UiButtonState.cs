namespace Valtorin.Engine.UI;

public enum UiButtonState
{
    Normal,
    /// <summary>The pointer is over it (mouse hover).</summary>
    Highlighted,
    /// <summary>A touch that began on it is held on it.</summary>
    Pressed,
    /// <summary>Not interactable, itself or through a canvas group above.</summary>
    Disabled,
}
