using System.Globalization;
using System.Xml;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// A picture kept as SVG. Its world size comes from the SVG's view box at 100 SVG units per world unit, its pivot
/// is the view box centre unless set otherwise. The window host rasterises it at the size the screen needs.
/// </summary>
public sealed class Sprite
{
    public const float SvgUnitsPerWorldUnit = 100f;

    public Sprite(string name, string sourcePath, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        Name = name;
        SourcePath = sourcePath;
        Width = width;
        Height = height;
        PivotX = pivotX;
        PivotY = pivotY;
    }

    public string Name { get; }

    /// <summary>The SVG file.</summary>
    public string SourcePath { get; }

    /// <summary>World width.</summary>
    public float Width { get; }

    /// <summary>World height.</summary>
    public float Height { get; }

    /// <summary>Pivot as a fraction of the width from the left.</summary>
    public float PivotX { get; }

    /// <summary>Pivot as a fraction of the height from the bottom.</summary>
    public float PivotY { get; }

    /// <summary>Reads the view box (or width and height) of an SVG file without rasterising it; a file
    /// <see cref="SvgContentCheck"/> refuses throws <see cref="InvalidDataException"/>.</summary>
    public static Sprite FromSvgFile(string path)
    {
        byte[] svg = SvgContentCheck.ReadChecked(path); // a file that reaches outside itself is refused at load
        using XmlReader r = XmlReader.Create(new MemoryStream(svg, writable: false), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        while (r.Read())
        {
            if (r.NodeType == XmlNodeType.Element && r.LocalName == "svg")
            {
                string? viewBox = r.GetAttribute("viewBox");
                float w, h;
                if (viewBox != null)
                {
                    string[] parts = viewBox.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length != 4)
                    {
                        throw new FormatException($"{path}: bad viewBox \"{viewBox}\"");
                    }
                    w = float.Parse(parts[2], CultureInfo.InvariantCulture);
                    h = float.Parse(parts[3], CultureInfo.InvariantCulture);
                }
                else
                {
                    w = ParseLength(r.GetAttribute("width"), path);
                    h = ParseLength(r.GetAttribute("height"), path);
                }
                if (!(w > 0f) || !(h > 0f))
                {
                    throw new FormatException($"{path}: the picture has no size");
                }
                return new Sprite(Path.GetFileNameWithoutExtension(path), path, w / SvgUnitsPerWorldUnit, h / SvgUnitsPerWorldUnit);
            }
        }
        throw new FormatException($"{path}: no svg element");
    }

    private static float ParseLength(string? s, string path)
    {
        if (s == null)
        {
            throw new FormatException($"{path}: no viewBox and no width/height");
        }
        return float.Parse(s.TrimEnd('p', 'x'), CultureInfo.InvariantCulture);
    }

    public override string ToString() => Name;
}
