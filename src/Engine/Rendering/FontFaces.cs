using FontStashSharp;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// The window's two font faces, read and parsed. Nothing here touches the graphics device (glyph pages are made
/// when text is first drawn), so the window loads them on a worker while its device is being made.
/// </summary>
internal sealed class FontFaces : IDisposable
{
    // Large enough for a glyph of any text size the interface draws on a 4K display.
    private const int GlyphPageSide = 512;

    // Measured once with each face as it loads: any line of letters and digits runs the fonts' code once.
    private const string WarmLine = "Ag 0123";

    private FontFaces(FontSystem? regular, FontSystem? bold)
    {
        Regular = regular;
        Bold = bold;
    }

    /// <summary>Null when its file is missing or unreadable.</summary>
    public FontSystem? Regular { get; }

    /// <summary>Null when it is the regular face's file, missing or unreadable.</summary>
    public FontSystem? Bold { get; }

    /// <summary>Reads both faces (a bold path equal to the regular one loads one face) and measures a line with
    /// each, so that the first drawing finds the fonts' metrics read and their code run once. A face that cannot
    /// be loaded is one error line; with neither, one warning says text is not drawn.</summary>
    public static FontFaces Load(string? regularPath, string? boldPath)
    {
        FontSystem? regular = LoadFace(regularPath);
        FontSystem? bold = boldPath == regularPath ? null : LoadFace(boldPath);
        if (regular == null && bold == null)
        {
            Log.Warning("No font file could be loaded; text is not drawn.");
        }
        regular?.GetFont(32).MeasureString(WarmLine);
        bold?.GetFont(32).MeasureString(WarmLine);
        return new FontFaces(regular, bold);
    }

    private static FontSystem? LoadFace(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        try
        {
            // Glyph pages of 1 MB, more made as they fill: the game's sizes take one page of the regular face and four
            // of the bold one, where a single 1024² page each (the default) held 4 MB, the regular one 13 % full.
            var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = GlyphPageSide, TextureHeight = GlyphPageSide });
            system.AddFont(File.ReadAllBytes(path));
            return system;
        }
        catch (Exception e) // a bad font file fails in many ways inside the TTF reader; the game goes on without text
        {
            Log.Error($"Font {path} cannot be loaded: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        Regular?.Dispose();
        Bold?.Dispose();
    }
}
