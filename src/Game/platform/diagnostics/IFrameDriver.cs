namespace Valtorin.Platform.Diagnostics;

/// <summary>Plays the game from outside, between two frames: the bot, or the random driver. Runs on the frame
/// thread after each frame; in steady play it must not allocate, since the bench counts its bytes too.</summary>
public interface IFrameDriver
{
    /// <summary>"bot" or "random", for the reports.</summary>
    string Name { get; }

    void AfterFrame();

    /// <summary>Lets go of anything held (keys, a pause), so that another driver can take over.</summary>
    void Release();
}
