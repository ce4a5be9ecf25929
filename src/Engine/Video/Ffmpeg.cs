namespace Valtorin.Engine.Video;

/// <summary>Where the system's ffmpeg is: looked up once on PATH. Tests may point it elsewhere (or nowhere) with
/// <see cref="Override"/>.</summary>
public static class Ffmpeg
{
    private static readonly Lazy<string?> OnPath = new(FindOnPath);
    private static string? overridePath;
    private static bool overridden;

    /// <summary>The executable's full path, or null when the system has none.</summary>
    public static string? ExecutablePath => overridden ? (overridePath != null && File.Exists(overridePath) ? overridePath : null) : OnPath.Value;

    /// <summary>Uses <paramref name="path"/> (null: no ffmpeg at all) instead of PATH, until <see cref="ClearOverride"/>.</summary>
    public static void Override(string? path)
    {
        overridePath = path;
        overridden = true;
    }

    public static void ClearOverride()
    {
        overridePath = null;
        overridden = false;
    }

    private static string? FindOnPath()
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        string name = OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg";
        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Only absolute entries: a relative one would make the answer depend on the working folder.
            if (!Path.IsPathFullyQualified(dir))
            {
                continue;
            }
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
