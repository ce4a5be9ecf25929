namespace Valtorin.Platform;

/// <summary>
/// Which schemes the desktop opens, read from its own records, never by running anything: on Linux and the other
/// freedesktop systems the <c>x-scheme-handler/SCHEME</c> entries of the mimeapps.list files and of the
/// applications' .desktop files (the lists xdg-open itself consults); on Windows the scheme's registry class with a
/// "URL Protocol" value. macOS keeps its answer behind an API the game does not reach, so there the answer is no.
/// </summary>
public sealed class DesktopSchemeHandlers : ISchemeHandlers
{
    public bool IsHandled(string scheme)
    {
        if (OperatingSystem.IsWindows())
        {
            using Microsoft.Win32.RegistryKey? key = Microsoft.Win32.Registry.ClassesRoot.OpenSubKey(scheme);
            return key?.GetValue("URL Protocol") != null;
        }
        if (OperatingSystem.IsMacOS())
        {
            return false;
        }
        string mime = "x-scheme-handler/" + scheme.ToLowerInvariant();
        foreach (string folder in FreedesktopFolders())
        {
            if (ListsHandler(Path.Combine(folder, "mimeapps.list"), mime)
                || ListsHandler(Path.Combine(folder, "applications", "mimeapps.list"), mime)
                || AnyDesktopFileHandles(Path.Combine(folder, "applications"), mime))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The configuration folders, then the data folders, as the freedesktop base-directory rules name them.</summary>
    private static IEnumerable<string> FreedesktopFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return Env("XDG_CONFIG_HOME") ?? Path.Combine(home, ".config");
        foreach (string d in (Env("XDG_CONFIG_DIRS") ?? "/etc/xdg").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            yield return d;
        }
        yield return Env("XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share");
        foreach (string d in (Env("XDG_DATA_DIRS") ?? "/usr/local/share:/usr/share").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            yield return d;
        }
    }

    private static string? Env(string name)
    {
        string? v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrEmpty(v) ? null : v;
    }

    /// <summary>A "mime=app.desktop;" line under [Default Applications] or [Added Associations].</summary>
    private static bool ListsHandler(string file, string mime)
    {
        foreach (string line in ReadLines(file))
        {
            int eq = line.IndexOf('=');
            if (eq > 0 && line.AsSpan(0, eq).Trim().Equals(mime, StringComparison.OrdinalIgnoreCase)
                && line.AsSpan(eq + 1).Trim().Length > 0)
            {
                return true;
            }
        }
        return false;
    }

    private static bool AnyDesktopFileHandles(string folder, string mime)
    {
        IEnumerable<string> files;
        try
        {
            if (!Directory.Exists(folder))
            {
                return false;
            }
            files = Directory.EnumerateFiles(folder, "*.desktop", SearchOption.AllDirectories);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        foreach (string f in files)
        {
            foreach (string line in ReadLines(f))
            {
                if (line.StartsWith("MimeType=", StringComparison.Ordinal)
                    && Array.Exists(line[9..].Split(';'), m => string.Equals(m.Trim(), mime, StringComparison.OrdinalIgnoreCase)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static IEnumerable<string> ReadLines(string file)
    {
        string[] lines;
        try
        {
            lines = File.Exists(file) ? File.ReadAllLines(file) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lines = Array.Empty<string>();
        }
        return lines;
    }
}
