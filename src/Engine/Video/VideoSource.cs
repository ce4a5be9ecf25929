namespace Valtorin.Engine.Video;

/// <summary>What a <see cref="VideoPlayer"/> plays.</summary>
public enum VideoSource
{
    /// <summary>Its <see cref="VideoPlayer.Clip"/>, drawn frames built into the game.</summary>
    VideoClip = 0,

    /// <summary>The file at its <see cref="VideoPlayer.Url"/>, decoded by the system's ffmpeg.</summary>
    Url = 1,
}
