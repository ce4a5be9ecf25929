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

    /// <summary>The size was asked for (--size): it wins over the remembered one.</summary>
    public bool SizeGiven { get; set; }

    /// <summary>Start in fullscreen (--fullscreen), over the remembered choice.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Start in a window (--windowed), over the remembered choice.</summary>
    public bool Windowed { get; set; }

    /// <summary>Frames whose pictures are written (window only), in any order; a frame may be named more than once.</summary>
    public List<ScreenshotRequest> Screenshots { get; } = new();

    public bool NoAudio { get; set; }

    /// <summary>Where the window keeps rasters between launches (<see cref="DataFolders.CachePath"/>, set by the
    /// launcher); null keeps none.</summary>
    public string? RasterCacheDir { get; set; }
}
