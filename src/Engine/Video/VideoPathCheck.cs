namespace Valtorin.Engine.Video;

/// <summary>Which files the player may hand to a decoder: existing files inside one of the allowed folders, also
/// after following links, so a name from outside can never make the decoder read elsewhere.</summary>
public static class VideoPathCheck
{
    /// <summary>Null when <paramref name="path"/> may be played (its full path in <paramref name="fullPath"/>),
    /// else why not.</summary>
    public static string? Problem(string path, IReadOnlyList<string> allowedFolders, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            return "no file given";
        }
        try
        {
            fullPath = Path.GetFullPath(path);
            if (!Inside(fullPath, allowedFolders))
            {
                return $"{path} is outside the video folders";
            }
            var info = new FileInfo(fullPath);
            if (!info.Exists)
            {
                return $"{path} does not exist";
            }
            FileSystemInfo? target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target != null && !Inside(Path.GetFullPath(target.FullName), allowedFolders))
            {
                return $"{path} links outside the video folders";
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{path} cannot be used: {e.Message}";
        }
    }

    private static bool Inside(string fullPath, IReadOnlyList<string> folders)
    {
        for (int i = 0; i < folders.Count; i++)
        {
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folders[i])) + Path.DirectorySeparatorChar;
            if (fullPath.StartsWith(root, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}
