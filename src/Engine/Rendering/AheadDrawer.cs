using System.Drawing;
using System.Numerics;
using System.Text;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// A screen drawer that draws nothing: the sprites asked of it are rasterised ahead at the size asked, and the
/// font sizes of its text are made ready (with the text's own character pairs), so that a panel shown later in
/// play finds both waiting. Measuring is real, so that layouts come out as they will.
/// </summary>
internal sealed class AheadDrawer : IScreenDrawer
{
    private readonly SpriteTextureCache textures;
    private readonly ScreenDrawer screen;

    public AheadDrawer(SpriteTextureCache textures, ScreenDrawer screen)
    {
        this.textures = textures;
        this.screen = screen;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public void DrawSprite(Sprite sprite, RectangleF dest, float rotationDegrees, Vector2 pivot01, Color4 color, bool flipX = false, bool flipY = false)
    {
        if (dest.Width != 0f && dest.Height != 0f)
        {
            textures.Ahead(sprite, RasterBuckets.NeededLongSide(sprite, dest.Width, dest.Height));
        }
    }

    public void FillRect(RectangleF dest, Color4 color) { }

    public void DrawText(StringBuilder text, RectangleF box, float sizePixels, Color4 color, TextAlign align, bool bold = false)
    {
        screen.WarmFont(sizePixels, bold);
        // Measuring meets the text's character pairs, so their spacing is known before the text is first shown.
        screen.MeasureText(text, sizePixels, bold);
    }

    public Vector2 MeasureText(StringBuilder text, float sizePixels, bool bold = false) => screen.MeasureText(text, sizePixels, bold);
}
