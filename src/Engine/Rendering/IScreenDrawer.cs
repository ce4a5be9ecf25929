using System.Drawing;
using System.Numerics;
using System.Text;

namespace Valtorin.Engine.Rendering;

/// <summary>Horizontal and vertical placement of text inside its box.</summary>
public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// Drawing in screen pixels, origin at the top-left corner of the window's drawable area, y down. The window host
/// implements it over MonoGame; the interface toolkit draws through it after the world. Calls allocate nothing.
/// </summary>
public interface IScreenDrawer
{
    /// <summary>Drawable width in pixels.</summary>
    int Width { get; }

    /// <summary>Drawable height in pixels.</summary>
    int Height { get; }

    /// <summary>Draws a sprite stretched to <paramref name="dest"/>, turned by <paramref name="rotationDegrees"/>
    /// (counter-clockwise on screen) about the point of <paramref name="dest"/> at <paramref name="pivot01"/>
    /// (fractions of its size from the top-left).</summary>
    void DrawSprite(Sprite sprite, RectangleF dest, float rotationDegrees, Vector2 pivot01, Color4 color, bool flipX = false, bool flipY = false);

    /// <summary>Fills a rectangle with a flat colour (dim overlays, letterbox bars).</summary>
    void FillRect(RectangleF dest, Color4 color);

    /// <summary>Draws text of <paramref name="sizePixels"/> in the game's font inside <paramref name="box"/>.</summary>
    void DrawText(StringBuilder text, RectangleF box, float sizePixels, Color4 color, TextAlign align, bool bold = false);

    /// <summary>The size the text would take, in pixels.</summary>
    Vector2 MeasureText(StringBuilder text, float sizePixels, bool bold = false);
}
