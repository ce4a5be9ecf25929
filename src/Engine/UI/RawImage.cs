namespace Valtorin.Engine.UI;

/// <summary>
/// A decoded picture in memory: <see cref="Width"/>×<see cref="Height"/> pixels of 8-bit RGBA, rows from the top,
/// straight (not premultiplied) alpha. <see cref="Version"/> goes up at every change so the window host knows when
/// to upload it again.
/// </summary>
public sealed class RawImage
{
    public RawImage(int width, int height, byte[] rgba, string name = "")
    {
        Name = name;
        Rgba = Array.Empty<byte>();
        SetPixels(width, height, rgba);
    }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Width × height × 4 bytes. Call <see cref="MarkChanged"/> after writing into it.</summary>
    public byte[] Rgba { get; private set; }

    public int Version { get; private set; }

    /// <summary>Replaces the picture.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a size; got {width}×{height}.");
        }
        if (rgba.Length != (long)width * height * 4)
        {
            throw new ArgumentException($"{width}×{height} RGBA needs {(long)width * height * 4} bytes; got {rgba.Length}.", nameof(rgba));
        }
        Width = width;
        Height = height;
        Rgba = rgba;
        Version++;
    }

    /// <summary>The pixels were changed in place.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => $"{Name} {Width}×{Height}";
}
