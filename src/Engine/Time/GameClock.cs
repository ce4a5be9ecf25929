namespace Valtorin.Engine.Time;

/// <summary>
/// The engine's clock. It advances by one fixed frame duration per frame, so the same inputs give the same run
/// whether frames are drawn in a window or stepped headless as fast as the machine allows.
/// </summary>
public sealed class GameClock
{
    private float timeScale = 1f;

    public GameClock(float frameDuration)
    {
        if (!(frameDuration > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frameDuration));
        }
        FrameDuration = frameDuration;
    }

    /// <summary>Seconds per frame, unscaled.</summary>
    public float FrameDuration { get; }

    /// <summary>Game seconds this frame: frame duration × time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds this frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start; stands still at time scale 0.</summary>
    public float Time => (float)GameTimeExact;

    public double GameTimeExact { get; private set; }

    /// <summary>Real seconds since start, counted in frames.</summary>
    public float RealTimeSinceStartup => (float)RealTimeExact;

    public double RealTimeExact { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplies game time. 0 pauses the game: physics stops and game-time waits stall.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            }
            timeScale = value;
        }
    }

    internal void Advance()
    {
        FrameCount++;
        UnscaledDeltaTime = FrameDuration;
        DeltaTime = FrameDuration * timeScale;
        RealTimeExact += FrameDuration;
        GameTimeExact += DeltaTime;
    }
}
