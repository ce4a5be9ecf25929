using System.Globalization;

namespace Valtorin.Platform.Diagnostics;

/// <summary>The bench's figures for frames with the promotion video playing (the built-in clip, after the run).</summary>
public sealed class VideoFigures
{
    public const int MeasuredFrames = 1200;

    public long Frames { get; init; }

    public long Bytes { get; init; }

    /// <summary>Decoded pictures swapped into the popup during the measured frames.</summary>
    public long PicturesShown { get; init; }

    public void Write(TextWriter o)
    {
        BenchFigures.Print(o, "frames_video_phase", Frames);
        BenchFigures.Print(o, "video_pictures_shown", PicturesShown);
        BenchFigures.Print(o, "alloc_bytes_video_phase_total", Bytes);
        BenchFigures.Print(o, "alloc_bytes_per_video_frame",
            (Frames == 0 ? 0.0 : (double)Bytes / Frames).ToString("0.###", CultureInfo.InvariantCulture));
    }
}
