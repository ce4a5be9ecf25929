using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.UI;

/// <summary>
/// Something an interface element shows: an image, a label, a raw picture. Needs a <see cref="RectTransform"/>
/// on its object (without one it is not drawn). Drawn at the interface pass with its colour × the tint of a button
/// that targets it × the alpha of the canvas groups above.
/// </summary>
public abstract class UiGraphic : Component, IAlphaTarget
{
    // The button whose look tints this graphic. A component field, so copying a button remaps it to the copy.
    private UiButton? tintSource;

    /// <summary>Tint and transparency (straight alpha).</summary>
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Whether the graphic catches touches: the topmost graphic under a touch takes it (and its nearest
    /// button above or on its object gets the click), so nothing beneath sees it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour's alpha, for clips that fade the graphic.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    internal UiButton? TintSource
    {
        get => tintSource;
        set => tintSource = value;
    }

    /// <summary>Draws through the screen drawer in screen pixels. <paramref name="color"/> already carries tint and alpha.</summary>
    internal abstract void Paint(IScreenDrawer drawer, RectTransform rect, in UiDrawContext context, Color4 color);

    /// <summary>Paints every look the graphic can take (for rasterising ahead): by default its look now.</summary>
    internal virtual void PaintEveryLook(IScreenDrawer drawer, RectTransform rect, in UiDrawContext context) =>
        Paint(drawer, rect, context, Color4.White);
}
