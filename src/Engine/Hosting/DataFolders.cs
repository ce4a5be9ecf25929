namespace Valtorin.Engine.Hosting;

/// <summary>Where the game keeps its data and its logs. With an explicit data folder everything goes under it,
/// so a test or a second profile touches nothing else.</summary>
public sealed record DataFolders(string DataPath, string LogPath)
{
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
            return new DataFolders(data, Path.Combine(data, "logs"));
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            string data = Path.Combine(home, "Library", "Application Support", appFolderName);
            return new DataFolders(data, Path.Combine(data, "logs"));
        }
        string xdgData = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } d ? d : Path.Combine(home, ".local", "share");
        string xdgState = Environment.GetEnvironmentVariable("XDG_STATE_HOME") is { Length: > 0 } s ? s : Path.Combine(home, ".local", "state");
        return new DataFolders(Path.Combine(xdgData, appFolderName), Path.Combine(xdgState, appFolderName));
    }
}
