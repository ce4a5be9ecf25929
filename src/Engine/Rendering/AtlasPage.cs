using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// One texture holding many small rasters, packed in shelves. Each raster is stored with a one-pixel rim copied
/// from its own edge, so filtering at its border sees its own pixels (as a texture of its own would), and a gap
/// keeps neighbours from bleeding in.
/// </summary>
internal sealed class AtlasPage : IDisposable
{
    public const int Size = 2048;

    private const int Rim = 1;
    private const int Gap = 1;

    private int shelfY;
    private int shelfHeight;
    private int cursorX;

    public AtlasPage(GraphicsDevice device)
    {
        Texture = new Texture2D(device, Size, Size, false, SurfaceFormat.Color);
    }

    public Texture2D Texture { get; }

    /// <summary>Sets aside room for a raster of this size, whose pixels come later through <see cref="Fill"/>
    /// (before anything drawn from it is submitted); false when the page is full.</summary>
    public bool TryReserve(int width, int height, out XnaRectangle source)
    {
        int w = width + 2 * Rim;
        int h = height + 2 * Rim;
        if (cursorX + w > Size)
        {
            shelfY += shelfHeight + Gap;
            shelfHeight = 0;
            cursorX = 0;
        }
        if (shelfY + h > Size || w > Size)
        {
            source = default;
            return false;
        }
        source = new XnaRectangle(cursorX + Rim, shelfY + Rim, width, height);
        cursorX += w + Gap;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    /// <summary>Uploads the pixels of a raster into the room <see cref="TryReserve"/> gave it.</summary>
    public void Fill(XnaRectangle source, byte[] pixels)
    {
        int w = source.Width + 2 * Rim;
        int h = source.Height + 2 * Rim;
        Texture.SetData(0, new XnaRectangle(source.X - Rim, source.Y - Rim, w, h), WithRim(pixels, source.Width, source.Height), 0, w * h * 4);
    }

    public void Dispose() => Texture.Dispose();

    /// <summary>The raster with its edge rows and columns repeated once outside it.</summary>
    internal static byte[] WithRim(byte[] pixels, int width, int height)
    {
        int w = width + 2 * Rim;
        int h = height + 2 * Rim;
        var result = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - Rim, 0, height - 1);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Clamp(x - Rim, 0, width - 1);
                Buffer.BlockCopy(pixels, (sy * width + sx) * 4, result, (y * w + x) * 4, 4);
            }
        }
        return result;
    }
}
