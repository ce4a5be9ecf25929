namespace Valtorin.Platform;

/// <summary>
/// The host activity around the game: it records that the player left with the home button, from the moment
/// "StartHomeButtonListner" is called until "ResetIsHomeButtonPressed" clears it. On the desktop the home button is
/// minimising the window, which the window host reports (<see cref="ReportMinimised"/>). Frame thread.
/// </summary>
public interface IHostActivity
{
    /// <summary>The handle the listener is started with.</summary>
    object CurrentActivity { get; }

    void StartHomeButtonListner(object activity);

    bool GetIsHomeButtonPressed();

    void ResetIsHomeButtonPressed();

    /// <summary>The window was minimised (true) or restored (false).</summary>
    void ReportMinimised(bool minimised);
}
