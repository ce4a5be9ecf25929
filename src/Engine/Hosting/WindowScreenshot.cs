using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Valtorin.Engine.Hosting;

/// <summary>Writes the back buffer of the frame just drawn as a PNG (window pixels, bars included), through a
/// temporary file renamed over the target.</summary>
internal static class WindowScreenshot
{
    public static void Write(GraphicsDevice device, string file)
    {
        int w = device.PresentationParameters.BackBufferWidth;
        int h = device.PresentationParameters.BackBufferHeight;
        var pixels = new XnaColor[w * h];
        device.GetBackBufferData(pixels);
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i].A = 255; // the back buffer's alpha is whatever blending left there, not coverage
        }
        string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).CopyTo(bitmap.GetPixelSpan());
        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        // Written beside and renamed over, so a reader never finds half a picture.
        string temporary = file + ".tmp";
        using (FileStream stream = File.Create(temporary))
        {
            png.SaveTo(stream);
        }
        File.Move(temporary, file, overwrite: true);
    }
}
