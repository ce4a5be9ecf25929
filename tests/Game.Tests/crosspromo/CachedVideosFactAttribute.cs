using Valtorin.Engine.Tests.Video;
using Valtorin.Engine.Video;

namespace Valtorin.Game.Tests.CrossPromo;

/// <summary>A test of offers from cached videos: it needs the promotion service's cache lookup (and, with
/// <see cref="NeedsFfmpeg"/>, the system's ffmpeg); skipped, saying why, where either is missing.</summary>
public sealed class CachedVideosFactAttribute : FactAttribute
{
    public CachedVideosFactAttribute(bool NeedsFfmpeg = false)
    {
        if (typeof(CrossPromotionAds).GetField("videoPromotionPath") == null)
        {
            Skip = "this build's promotion service does not look up cached videos";
        }
        else if (NeedsFfmpeg && Ffmpeg.ExecutablePath == null)
        {
            Skip = "ffmpeg is not installed (.ci/run installs it with apt-get)";
        }
    }
}
