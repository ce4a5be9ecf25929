using System.Xml;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// Decides whether an SVG file may be drawn: it must be whole in itself. The SVG library follows references to
/// files and web addresses (an image, a <c>use</c>, a fill, a style sheet, an entity), which would read outside
/// the game's assets or block a frame for as long as a server waits, and it recurses once per nested element,
/// so a deep enough file overflows the stack. Refused: a DTD, a style-sheet instruction, <c>xml:base</c>, any
/// <c>href</c> or <c>src</c> or CSS <c>url(…)</c> that is not a reference inside the file (<c>#id</c>) or an
/// embedded bitmap (<c>data:image/png</c>, jpeg, gif, webp), a CSS <c>@import</c>, and elements nested deeper
/// than <see cref="MaxDepth"/>. Runs at load, never per frame.
/// </summary>
public static class SvgContentCheck
{
    /// <summary>The deepest element nesting allowed; the game's art nests six deep.</summary>
    public const int MaxDepth = 64;

    private static readonly string[] EmbeddedBitmaps = { "data:image/png", "data:image/jpeg", "data:image/jpg", "data:image/gif", "data:image/webp" };

    /// <summary>The file's bytes, once checked; throws <see cref="InvalidDataException"/> saying why a file is
    /// refused (and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be read).</summary>
    public static byte[] ReadChecked(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        string? problem = Problem(bytes);
        if (problem != null)
        {
            throw new InvalidDataException($"{path}: {problem}; the file is refused");
        }
        return bytes;
    }

    /// <summary>Why the SVG text in <paramref name="bytes"/> may not be drawn, or null when it may.</summary>
    public static string? Problem(byte[] bytes)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        try
        {
            using XmlReader r = XmlReader.Create(new MemoryStream(bytes, writable: false), settings);
            bool inStyle = false;
            while (r.Read())
            {
                switch (r.NodeType)
                {
                    case XmlNodeType.ProcessingInstruction when r.Name.Equals("xml-stylesheet", StringComparison.OrdinalIgnoreCase):
                        return "it names a style sheet";
                    case XmlNodeType.Element:
                        if (r.Depth >= MaxDepth)
                        {
                            return $"its elements nest more than {MaxDepth} deep";
                        }
                        inStyle = r.LocalName == "style" && !r.IsEmptyElement;
                        if (AttributeProblem(r) is string bad)
                        {
                            return bad;
                        }
                        break;
                    case XmlNodeType.EndElement:
                        inStyle = false;
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA when inStyle:
                        if (r.Value.Contains("@import", StringComparison.OrdinalIgnoreCase))
                        {
                            return "its style sheet imports another";
                        }
                        if (UrlProblem(r.Value) is string url)
                        {
                            return url;
                        }
                        break;
                }
            }
            return null;
        }
        catch (XmlException e)
        {
            return e.Message.Contains("DTD", StringComparison.Ordinal) ? "it declares a DTD" : $"it is not well-formed XML ({e.Message})";
        }
    }

    private static string? AttributeProblem(XmlReader r)
    {
        if (!r.MoveToFirstAttribute())
        {
            return null;
        }
        try
        {
            do
            {
                string name = r.LocalName;
                string value = r.Value;
                if (r.Prefix == "xml" && name == "base")
                {
                    return "it sets a base address (xml:base)";
                }
                if ((name == "href" || name == "src") && !InsideTheFile(value))
                {
                    return $"it refers to {Shown(value)}, outside the file";
                }
                if (UrlProblem(value) is string url)
                {
                    return url;
                }
            }
            while (r.MoveToNextAttribute());
            return null;
        }
        finally
        {
            r.MoveToElement();
        }
    }

    /// <summary>Checks every CSS <c>url(…)</c> in the text.</summary>
    private static string? UrlProblem(string text)
    {
        int at = 0;
        while ((at = text.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            at += 4;
            int end = text.IndexOf(')', at);
            string target = (end < 0 ? text[at..] : text[at..end]).Trim().Trim('"', '\'').Trim();
            if (!InsideTheFile(target))
            {
                return $"it refers to {Shown(target)}, outside the file";
            }
        }
        return null;
    }

    private static bool InsideTheFile(string reference)
    {
        string r = reference.Trim();
        if (r.Length == 0 || r[0] == '#')
        {
            return true;
        }
        foreach (string kind in EmbeddedBitmaps)
        {
            if (r.StartsWith(kind, StringComparison.OrdinalIgnoreCase) && r.Length > kind.Length && r[kind.Length] is ';' or ',')
            {
                return true;
            }
        }
        return false;
    }

    private static string Shown(string reference) => reference.Length <= 80 ? $"\"{reference}\"" : $"\"{reference[..80]}…\"";
}
