using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// One texture holding many small rasters, packed along a skyline. Each raster is stored with a one-pixel rim copied
/// from its own edge, so filtering at its border sees its own pixels (as a texture of its own would), and a gap
/// keeps neighbours from bleeding in. Pages are small (2 MB) and made as they fill, so the atlas holds about what
/// the view's rasters need rather than one large texture half empty.
/// </summary>
internal sealed class AtlasPage : IDisposable
{
    public const int Width = 1024;
    public const int Height = 512;

    private const int Rim = 1;
    private const int Gap = 1;

    private readonly SkylinePacker packer = new(Width, Height);

    public AtlasPage(GraphicsDevice device)
    {
        Texture = new Texture2D(device, Width, Height, false, SurfaceFormat.Color);
    }

    public Texture2D Texture { get; }

    /// <summary>The scratch bytes <see cref="Fill"/> needs for a raster of this size.</summary>
    public static int ScratchBytes(int width, int height) => (width + 2 * Rim) * (height + 2 * Rim) * 4;

    /// <summary>Sets aside room for a raster of this size, whose pixels come later through <see cref="Fill"/>
    /// (before anything drawn from it is submitted); false when the page is full.</summary>
    public bool TryReserve(int width, int height, out XnaRectangle source)
    {
        if (!packer.TryPlace(width + 2 * Rim + Gap, height + 2 * Rim + Gap, out int x, out int y))
        {
            source = default;
            return false;
        }
        source = new XnaRectangle(x + Rim, y + Rim, width, height);
        return true;
    }

    /// <summary>Uploads the pixels of a raster into the room <see cref="TryReserve"/> gave it, with its rim put
    /// together in <paramref name="scratch"/> (at least <see cref="ScratchBytes"/> long).</summary>
    public void Fill(XnaRectangle source, byte[] pixels, byte[] scratch)
    {
        int w = source.Width + 2 * Rim;
        int h = source.Height + 2 * Rim;
        WithRim(pixels, source.Width, source.Height, scratch);
        Texture.SetData(0, new XnaRectangle(source.X - Rim, source.Y - Rim, w, h), scratch, 0, w * h * 4);
    }

    public void Dispose() => Texture.Dispose();

    /// <summary>Writes the raster with its edge rows and columns repeated once outside it into
    /// <paramref name="result"/>.</summary>
    internal static void WithRim(byte[] pixels, int width, int height, byte[] result)
    {
        int w = width + 2 * Rim;
        int h = height + 2 * Rim;
        int row = width * 4;
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - Rim, 0, height - 1);
            int to = y * w * 4;
            Buffer.BlockCopy(pixels, sy * row, result, to + Rim * 4, row);
            Buffer.BlockCopy(pixels, sy * row, result, to, 4);
            Buffer.BlockCopy(pixels, sy * row + row - 4, result, to + (w - 1) * 4, 4);
        }
    }
}
