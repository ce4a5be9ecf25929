using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.Video;

/// <summary>A video kept as drawn frames (SVG sprites) played at a fixed rate: built into the game, so it plays
/// without any decoder. The frames are rasterised at the player's size on its decoding thread.</summary>
public sealed class VideoClip
{
    public VideoClip(string name, IReadOnlyList<Sprite> frames, float frameRate)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (!(frameRate > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frameRate), "A clip needs a positive frame rate.");
        }
        Name = name;
        Frames = frames;
        FrameRate = frameRate;
    }

    public string Name { get; }

    public IReadOnlyList<Sprite> Frames { get; }

    public float FrameRate { get; }

    public override string ToString() => $"{Name} ({Frames.Count} frames at {FrameRate} fps)";
}
