namespace Valtorin.Engine.Video;

/// <summary>How a video's picture is fitted into the player's frame.</summary>
public enum VideoAspectRatio
{
    /// <summary>Stretched over the whole frame.</summary>
    Stretch = 0,

    /// <summary>As large as fits inside the frame at its own aspect, centred; the rest is transparent.</summary>
    FitInside = 1,
}
