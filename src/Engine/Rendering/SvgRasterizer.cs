using SkiaSharp;
using Svg.Skia;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// Turns SVG sprites into premultiplied RGBA pixels with Svg.Skia, on the CPU (so it also runs in headless tests).
/// Each file is parsed once and kept as a Skia picture; rasterising again at another size only replays it.
/// A file that cannot be read logs one error and then rasterises to nothing.
/// </summary>
public sealed class SvgRasterizer : IDisposable
{
    private readonly Dictionary<Sprite, SKSvg?> documents = new();

    /// <summary>Parses the sprite's file if not done yet; false when it cannot be read.</summary>
    public bool Prepare(Sprite sprite) => Picture(sprite) != null;

    /// <summary>Premultiplied RGBA bytes (row by row from the top) of the whole view box stretched to the size,
    /// or null when the sprite's file cannot be read.</summary>
    public byte[]? Rasterize(Sprite sprite, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        return RasterizeInto(sprite, width, height, pixels) ? pixels : null;
    }

    /// <summary>As <see cref="Rasterize"/>, drawn straight into the first width × height × 4 bytes of
    /// <paramref name="pixels"/> (no pixel memory of Skia's own); false when the sprite's file cannot be read.</summary>
    public unsafe bool RasterizeInto(Sprite sprite, int width, int height, byte[] pixels)
    {
        SKPicture? picture = Picture(sprite);
        if (picture == null)
        {
            return false;
        }
        if (pixels.Length < width * height * 4)
        {
            throw new ArgumentException($"{pixels.Length} bytes cannot hold {width}x{height}", nameof(pixels));
        }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* at = pixels)
        {
            using var bitmap = new SKBitmap();
            if (!bitmap.InstallPixels(info, (IntPtr)at, info.RowBytes))
            {
                return false;
            }
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            SKRect box = picture.CullRect;
            if (box.Width > 0f && box.Height > 0f)
            {
                canvas.Scale(width / box.Width, height / box.Height);
                canvas.Translate(-box.Left, -box.Top);
            }
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        return true;
    }

    /// <summary>Lets go of the sprite's parsed picture (its native memory too); a later raster parses it again.</summary>
    public void Forget(Sprite sprite)
    {
        if (documents.Remove(sprite, out SKSvg? svg))
        {
            svg?.Dispose();
        }
    }

    public void Dispose()
    {
        foreach (SKSvg? svg in documents.Values)
        {
            svg?.Dispose();
        }
        documents.Clear();
    }

    /// <summary>The sprite's parsed picture (parsed on first use), or null when its file cannot be read.</summary>
    internal SKPicture? Picture(Sprite sprite)
    {
        if (!documents.TryGetValue(sprite, out SKSvg? svg))
        {
            svg = Load(sprite);
            documents[sprite] = svg;
        }
        return svg?.Picture;
    }

    private static SKSvg? Load(Sprite sprite)
    {
        var svg = new SKSvg();
        try
        {
            // Only bytes the check let through reach the library, so it never opens another file or an address.
            using var checkedSvg = new MemoryStream(SvgContentCheck.ReadChecked(sprite.SourcePath), writable: false);
            if (svg.Load(checkedSvg) != null)
            {
                return svg;
            }
            Log.Error($"Sprite \"{sprite.Name}\": {sprite.SourcePath} gave no picture");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Xml.XmlException or FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Sprite \"{sprite.Name}\": {sprite.SourcePath} cannot be read: {e.Message}");
        }
        svg.Dispose();
        return null;
    }
}
