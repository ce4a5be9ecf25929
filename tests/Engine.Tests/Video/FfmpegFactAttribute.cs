using Valtorin.Engine.Video;

namespace Valtorin.Engine.Tests.Video;

/// <summary>A test that decodes through the system's ffmpeg: skipped, saying why, where there is none.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (Ffmpeg.ExecutablePath == null)
        {
            Skip = "ffmpeg is not installed (.ci/run installs it with apt-get)";
        }
    }
}
