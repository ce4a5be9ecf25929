namespace Valtorin.Engine.Rendering;

/// <summary>One state of a <see cref="SpriteAnimator"/>: the parameter value that selects it and its frames.</summary>
public sealed class AnimatorState
{
    public AnimatorState(int value, IReadOnlyList<Sprite> frames, float framesPerSecond, bool loop = true)
    {
        if (frames.Count == 0)
        {
            throw new ArgumentException("A state needs at least one frame.", nameof(frames));
        }
        if (!(framesPerSecond > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        }
        Value = value;
        Frames = frames.ToArray();
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    /// <summary>The state parameter's value that selects this state.</summary>
    public int Value { get; }

    public IReadOnlyList<Sprite> Frames { get; }

    public float FramesPerSecond { get; }

    /// <summary>Loop, or hold the last frame.</summary>
    public bool Loop { get; }

    /// <summary>The frame index shown <paramref name="seconds"/> after the state was entered.</summary>
    public int FrameAt(float seconds)
    {
        int n = Frames.Count;
        if (!(seconds > 0f))
        {
            return 0;
        }
        long i = (long)(seconds * FramesPerSecond + 1e-4f);
        return Loop ? (int)(i % n) : (int)Math.Min(i, n - 1);
    }
}
