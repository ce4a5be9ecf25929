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
        SKPicture? picture = Picture(sprite);
        if (picture == null)
        {
            return null;
        }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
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
        return bitmap.Bytes;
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
