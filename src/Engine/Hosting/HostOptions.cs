namespace Valtorin.Engine.Hosting;

/// <summary>What the program was asked for on its command line, as far as the hosts care.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }

    /// <summary>Quit after this many frames; 0 runs until the game quits.</summary>
    public long Frames { get; set; }

    public string? DataDir { get; set; }

    public int Seed { get; set; }

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Fullscreen { get; set; }

    /// <summary>Frame whose picture is written to <see cref="ScreenshotFile"/>; 0 for none.</summary>
    public long ScreenshotFrame { get; set; }

    public string? ScreenshotFile { get; set; }

    public bool NoAudio { get; set; }

    /// <summary>Where the window keeps rasters between launches (<see cref="DataFolders.CachePath"/>, set by the
    /// launcher); null keeps none.</summary>
    public string? RasterCacheDir { get; set; }
}
