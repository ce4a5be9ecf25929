using SkiaSharp;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Rendering;

/// <summary>An SVG as an application icon: square, straight (not premultiplied) alpha, as window systems and icon
/// themes take it. For the window's icon and for the icon files of the packages (tools/IconGen).</summary>
public static class IconImage
{
    /// <summary>RGBA bytes, row by row from the top, of the SVG's view box at <paramref name="size"/>², or null with an
    /// error line when the file cannot be read or is refused. With a raster cache the raster is read from it when it
    /// holds it, else made and stored: on a later launch the window's icon then never loads the SVG parser.</summary>
    public static byte[]? StraightRgba(string svgPath, int size, RasterDiskCache? disk = null)
    {
        Sprite sprite;
        try
        {
            sprite = Sprite.FromSvgFile(svgPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or System.Xml.XmlException)
        {
            Log.Error($"Icon {svgPath} cannot be read: {e.Message}");
            return null;
        }
        byte[]? rgba = disk?.TryRead(sprite, size, size) ?? Rasterize(sprite, size, disk);
        if (rgba == null)
        {
            return null;
        }
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a is > 0 and < 255)
            {
                rgba[i] = (byte)Math.Min(255, (rgba[i] * 255 + a / 2) / a);
                rgba[i + 1] = (byte)Math.Min(255, (rgba[i + 1] * 255 + a / 2) / a);
                rgba[i + 2] = (byte)Math.Min(255, (rgba[i + 2] * 255 + a / 2) / a);
            }
        }
        return rgba;
    }

    // Premultiplied, as the cache keeps every raster; kept apart so the parser's types are met only on this path.
    private static byte[]? Rasterize(Sprite sprite, int size, RasterDiskCache? disk)
    {
        using var rasterizer = new SvgRasterizer();
        byte[]? rgba = rasterizer.Rasterize(sprite, size, size);
        if (rgba != null)
        {
            disk?.Write(sprite, size, size, rgba);
        }
        return rgba;
    }

    /// <summary>Writes the SVG as a PNG of <paramref name="size"/>² to <paramref name="pngPath"/>; false with an error line
    /// when the SVG cannot be read.</summary>
    public static bool WritePng(string svgPath, int size, string pngPath)
    {
        byte[]? rgba = StraightRgba(svgPath, size);
        if (rgba == null)
        {
            return false;
        }
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        Settings.AtomicFileWriter.WriteAllBytes(pngPath, png.Span);
        return true;
    }
}
