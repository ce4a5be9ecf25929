namespace Valtorin.Platform;

/// <summary>The host activity as a test scripts it: the home-button record is set by the test (or by a reported
/// minimise once listening), the listener's start is counted, and <see cref="FailStart"/> makes it throw.</summary>
public sealed class ScriptedHostActivity : IHostActivity
{
    public object CurrentActivity { get; } = new();

    public int ListenerStarts { get; private set; }

    public object? StartedWith { get; private set; }

    public bool HomePressed { get; set; }

    public Exception? FailStart { get; set; }

    public void StartHomeButtonListner(object activity)
    {
        if (FailStart != null)
        {
            throw FailStart;
        }
        ListenerStarts++;
        StartedWith = activity;
    }

    public bool GetIsHomeButtonPressed() => HomePressed;

    public void ResetIsHomeButtonPressed() => HomePressed = false;

    public void ReportMinimised(bool minimised)
    {
        if (minimised && ListenerStarts > 0)
        {
            HomePressed = true;
        }
    }
}
