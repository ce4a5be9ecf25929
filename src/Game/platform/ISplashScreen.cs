namespace Valtorin.Platform;

/// <summary>The start-up splash screen: the game's logo for a moment.</summary>
public interface ISplashScreen
{
    /// <summary>Puts the splash up and starts its moment.</summary>
    void Begin();

    /// <summary>Draws one frame of it; call once a frame until <see cref="IsFinished"/>.</summary>
    void Draw();

    /// <summary>True once the moment is over and the splash is down (true before <see cref="Begin"/>, too).</summary>
    bool IsFinished { get; }
}
