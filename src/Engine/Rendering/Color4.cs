namespace Valtorin.Engine.Rendering;

/// <summary>A colour with alpha, each channel 0 to 1.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static Color4 White => new(1f, 1f, 1f, 1f);

    public static Color4 Black => new(0f, 0f, 0f, 1f);

    /// <summary>White, fully transparent.</summary>
    public static Color4 Clear => new(1f, 1f, 1f, 0f);

    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color4 WithAlpha(float a) => new(R, G, B, a);
}
