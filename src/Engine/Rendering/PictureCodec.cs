using SkiaSharp;
using Valtorin.Engine.UI;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// Pictures from outside (downloaded icons and their cached files) decoded with Skia into <see cref="RawImage"/>s,
/// and encoded as JPEG. The size is read from the file's header before any pixel is decoded, so a small file that
/// claims a huge picture is refused without the memory it would take. Never throws for bad input: a refusal is
/// null with the reason. Off the frame thread: decoding takes milliseconds.
/// </summary>
public static class PictureCodec
{
    /// <summary>Neither side of a picture may be longer than this many pixels.</summary>
    public const int MaxSide = 2048;

    /// <summary>The picture in <paramref name="bytes"/>, or null and <paramref name="error"/> when it is not a
    /// picture Skia knows (PNG, JPEG, GIF, WebP, BMP) or its size is not between 1 and <see cref="MaxSide"/>.</summary>
    public static RawImage? Decode(byte[] bytes, string name, out string error)
    {
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using SKCodec? codec = data == null ? null : SKCodec.Create(data);
            if (codec == null)
            {
                error = "not a picture";
                return null;
            }
            int w = codec.Info.Width;
            int h = codec.Info.Height;
            if (w < 1 || h < 1 || w > MaxSide || h > MaxSide)
            {
                error = $"a picture of {w}×{h} pixels, outside 1 to {MaxSide} a side";
                return null;
            }
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var rgba = new byte[w * h * 4];
            unsafe
            {
                fixed (byte* p = rgba)
                {
                    SKCodecResult result = codec.GetPixels(info, (IntPtr)p);
                    if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                    {
                        error = $"the picture does not decode ({result})";
                        return null;
                    }
                }
            }
            error = "";
            return new RawImage(w, h, rgba, name);
        }
        catch (Exception e) // Skia's managed wrapper throws in several ways for malformed data
        {
            error = $"the picture does not decode ({e.GetType().Name}: {e.Message})";
            return null;
        }
    }

    /// <summary>The picture as a JPEG of <paramref name="quality"/> (1 to 100), laid on white where it is
    /// transparent, since JPEG keeps no transparency.</summary>
    public static byte[] EncodeJpeg(RawImage image, int quality = 90)
    {
        var straight = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var source = new SKBitmap(straight);
        image.Rgba.AsSpan().CopyTo(source.GetPixelSpan());
        using var opaque = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var canvas = new SKCanvas(opaque))
        using (SKImage picture = SKImage.FromBitmap(source))
        {
            canvas.Clear(SKColors.White);
            canvas.DrawImage(picture, 0f, 0f, SKSamplingOptions.Default);
        }
        using SKData jpeg = opaque.Encode(SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));
        return jpeg.ToArray();
    }
}
