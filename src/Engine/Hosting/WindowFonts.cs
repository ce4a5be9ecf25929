namespace Valtorin.Engine.Hosting;

/// <summary>Finds the font files for the window: the game's own folder first, then the system's fonts.</summary>
public static class WindowFonts
{
    private static readonly string[] SystemFolders =
    {
        "/usr/share/fonts", "/usr/local/share/fonts", "/Library/Fonts", "/System/Library/Fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"),
    };

    /// <summary>The regular and bold font files: in <paramref name="folder"/> a file whose name says "Bold" is the
    /// bold one and any other the regular one; with no font there, a common system sans (DejaVu, Liberation, Arial).
    /// Either may be null when nothing is found.</summary>
    public static (string? Regular, string? Bold) Find(string? folder)
    {
        (string? regular, string? bold) = InFolder(folder, SearchOption.TopDirectoryOnly);
        if (regular != null || bold != null)
        {
            return (regular ?? bold, bold ?? regular);
        }
        foreach (string family in new[] { "DejaVuSans", "LiberationSans", "Arial", "Quicksand" })
        {
            foreach (string dir in SystemFolders)
            {
                (string? r, string? b) = InFolder(dir, SearchOption.AllDirectories, family);
                if (r != null)
                {
                    return (r, b ?? r);
                }
            }
        }
        return (null, null);
    }

    private static (string? Regular, string? Bold) InFolder(string? folder, SearchOption depth, string? family = null)
    {
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return (null, null);
        }
        string? regular = null, bold = null;
        try
        {
            var files = new List<string>(Directory.EnumerateFiles(folder, "*.ttf", depth));
            files.AddRange(Directory.EnumerateFiles(folder, "*.otf", depth));
            files.Sort(StringComparer.Ordinal);
            foreach (string f in files)
            {
                string name = Path.GetFileNameWithoutExtension(f);
                if (family != null && !name.StartsWith(family, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }
                string rest = family == null ? name : name[family.Length..];
                if (rest.Contains("Bold", StringComparison.OrdinalIgnoreCase))
                {
                    if (bold == null && !rest.Contains("Oblique", StringComparison.OrdinalIgnoreCase) && !rest.Contains("Italic", StringComparison.OrdinalIgnoreCase))
                    {
                        bold = f;
                    }
                }
                else if (family == null || rest.Length == 0 || rest.Equals("-Regular", StringComparison.OrdinalIgnoreCase))
                {
                    regular ??= f;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, null);
        }
        return (regular, bold);
    }
}
