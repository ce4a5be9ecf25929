/*
 * Feeds PictureCodec bytes made in memory and checks both outcomes of Decode: an image with an
 * empty error, or null with a reason in the out parameter. The Png helper supplies valid pictures
 * of a chosen size, which the refusal test then cuts short or makes too wide.
 */
using SkiaSharp;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;

namespace Valtorin.Engine.Tests.Drawing;

public class PictureCodecTests
{
    private static byte[] Png(int w, int h)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(200, 40, 90, 255));
        using SKData data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the encoded bytes out before the SKData that owns them is disposed.
        return data.ToArray();
    }

    [Fact]
    public void A_picture_decodes_to_straight_rgba_and_comes_back_from_jpeg_close_to_itself()
    {
        RawImage? image = PictureCodec.Decode(Png(20, 10), "x", out string error);
        Assert.NotNull(image);
        Assert.Equal("", error);
        Assert.Equal((20, 10), (image.Width, image.Height));
        Assert.Equal(new byte[] { 200, 40, 90, 255 }, image.Rgba[..4]);

        RawImage? again = PictureCodec.Decode(PictureCodec.EncodeJpeg(image), "y", out _);
        Assert.NotNull(again);
        Assert.Equal((20, 10), (again.Width, again.Height));
        // JPEG is lossy, so the red of 200 may drift by up to 10.
        Assert.InRange(again.Rgba[0], 190, 210);
    }

    [Fact]
    public void What_is_not_a_picture_of_sane_size_is_refused_with_a_reason()
    {
        byte[] png = Png(16, 16);
        Assert.Null(PictureCodec.Decode("hello, this is text"u8.ToArray(), "t", out string text));
        Assert.Contains("not a picture", text);
        Assert.Null(PictureCodec.Decode(Array.Empty<byte>(), "e", out _));
        Assert.Null(PictureCodec.Decode(png[..(png.Length / 2)], "cut", out string cut));
        Assert.NotEqual("", cut);
        // One pixel past the limit in width only, so a check of the height alone would miss it.
        Assert.Null(PictureCodec.Decode(Png(PictureCodec.MaxSide + 1, 2), "wide", out string wide));
        Assert.Contains("outside 1 to", wide);
    }
}
