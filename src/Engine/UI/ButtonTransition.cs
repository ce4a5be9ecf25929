namespace Valtorin.Engine.UI;

/// <summary>How a button shows its state on its target graphic.</summary>
public enum ButtonTransition
{
    None,
    /// <summary>Multiply the graphic's colour by the state's colour.</summary>
    ColorTint,
    /// <summary>Show the state's sprite on the target image, when it has one.</summary>
    SpriteSwap,
}
