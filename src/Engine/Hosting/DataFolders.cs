namespace Valtorin.Engine.Hosting;

/// <summary>Where the game keeps its data, its logs and its caches (what can be made again, such as rasters).
/// With an explicit data folder everything goes under it, so a test or a second profile touches nothing else.</summary>
public sealed record DataFolders(string DataPath, string LogPath)
{
    /// <summary>The cache folder: under the data folder when one was given, else the platform's cache folder
    /// (<c>$XDG_CACHE_HOME</c> or <c>~/.cache</c> on Linux) in a folder named after the game.</summary>
    public string CachePath { get; init; } = Path.Combine(DataPath, "cache");

    public static DataFolders Resolve(string? dataDir, string appFolderName)
    {
        if (!string.IsNullOrEmpty(dataDir))
        {
            string full = Path.GetFullPath(dataDir);
            return new DataFolders(full, Path.Combine(full, "logs"));
        }
        if (OperatingSystem.IsWindows())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            string data = Path.Combine(local, appFolderName);
            return new DataFolders(data, Path.Combine(data, "logs")) { CachePath = Path.Combine(data, "cache") };
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            string data = Path.Combine(home, "Library", "Application Support", appFolderName);
            return new DataFolders(data, Path.Combine(data, "logs")) { CachePath = Path.Combine(home, "Library", "Caches", appFolderName) };
        }
        string xdgData = XdgHome("XDG_DATA_HOME", Path.Combine(home, ".local", "share"));
        string xdgState = XdgHome("XDG_STATE_HOME", Path.Combine(home, ".local", "state"));
        string xdgCache = XdgHome("XDG_CACHE_HOME", Path.Combine(home, ".cache"));
        return new DataFolders(Path.Combine(xdgData, appFolderName), Path.Combine(xdgState, appFolderName)) { CachePath = Path.Combine(xdgCache, appFolderName) };
    }

    /// <summary>An XDG base folder from its variable; unset, empty or relative (which the XDG rules say to ignore,
    /// since it would depend on the folder the game was started from) gives the default.</summary>
    private static string XdgHome(string variable, string fallback) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value && Path.IsPathFullyQualified(value) ? value : fallback;
}
