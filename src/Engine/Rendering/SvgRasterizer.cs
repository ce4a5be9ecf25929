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
    /// or null when the sprite's file cannot be read. With <paramref name="bands"/> above 1 the picture is drawn in
    /// that many horizontal bands on as many threads at once: for a large raster something waits for, which one
    /// thread would draw alone. The same picture; Skia antialiases a few edges a band's rim cuts a little
    /// differently (the game's background: 0.03 % of its pixels, by about 2 levels).</summary>
    public byte[]? Rasterize(Sprite sprite, int width, int height, int bands = 1)
    {
        var pixels = new byte[width * height * 4];
        return RasterizeInto(sprite, width, height, pixels, bands) ? pixels : null;
    }

    /// <summary>Bands worth drawing a raster of this size in: one per quarter megapixel or so, at most four.</summary>
    public static int BandsFor(int width, int height) => Math.Clamp((int)((long)width * height / (256 * 1024)), 1, 4);

    /// <summary>As <see cref="Rasterize"/>, drawn straight into the first width × height × 4 bytes of
    /// <paramref name="pixels"/> (no pixel memory of Skia's own); false when the sprite's file cannot be read.</summary>
    public unsafe bool RasterizeInto(Sprite sprite, int width, int height, byte[] pixels, int bands = 1)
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
        bands = Math.Clamp(bands, 1, Math.Max(1, height));
        bool drawn = true;
        fixed (byte* at = pixels)
        {
            byte* start = at;
            if (bands == 1)
            {
                drawn = DrawRows(picture, start, width, height, 0, height);
            }
            else
            {
                // A picture replays on several threads at once; each band is its own bitmap over its rows.
                int rows = (height + bands - 1) / bands;
                Parallel.For(0, bands, band =>
                {
                    int top = band * rows;
                    if (top < height && !DrawRows(picture, start, width, height, top, Math.Min(rows, height - top)))
                    {
                        Volatile.Write(ref drawn, false);
                    }
                });
            }
        }
        return drawn;
    }

    /// <summary>Rows <paramref name="top"/> to top + rows of the whole raster, drawn into their place in it.</summary>
    private static unsafe bool DrawRows(SKPicture picture, byte* pixels, int width, int height, int top, int rows)
    {
        var info = new SKImageInfo(width, rows, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap();
        if (!bitmap.InstallPixels(info, (IntPtr)(pixels + (long)top * info.RowBytes), info.RowBytes))
        {
            return false;
        }
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(0f, -top);
        SKRect box = picture.CullRect;
        if (box.Width > 0f && box.Height > 0f)
        {
            canvas.Scale(width / box.Width, height / box.Height);
            canvas.Translate(-box.Left, -box.Top);
        }
        canvas.DrawPicture(picture);
        canvas.Flush();
        return true;
    }

    /// <summary>Takes a picture parsed elsewhere (<see cref="Parse"/>; null for a file that could not be read) as
    /// this sprite's: it is disposed with this rasterizer.</summary>
    internal void Adopt(Sprite sprite, SKSvg? parsed)
    {
        if (!documents.TryAdd(sprite, parsed))
        {
            parsed?.Dispose();
        }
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
            svg = Parse(sprite);
            documents[sprite] = svg;
        }
        return svg?.Picture;
    }

    /// <summary>The sprite's file parsed, or null (one error line) when it cannot be read.</summary>
    internal static SKSvg? Parse(Sprite sprite)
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
