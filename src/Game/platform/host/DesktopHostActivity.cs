namespace Valtorin.Platform;

/// <summary>The desktop's host activity: minimising the window, once the listener is started, is a departure
/// through the home button.</summary>
public sealed class DesktopHostActivity : IHostActivity
{
    private bool listening;
    private bool homePressed;

    public object CurrentActivity => this;

    public void StartHomeButtonListner(object activity)
    {
        ArgumentNullException.ThrowIfNull(activity);
        listening = true;
    }

    public bool GetIsHomeButtonPressed() => homePressed;

    public void ResetIsHomeButtonPressed() => homePressed = false;

    public void ReportMinimised(bool minimised)
    {
        if (minimised && listening)
        {
            homePressed = true;
        }
    }
}
