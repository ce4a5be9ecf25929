namespace Valtorin.Engine.Tests.Drawing;

/// <summary>A test that needs a real window: skipped, saying why, where no X display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (TestDisplay.MissingReason is { } reason)
        {
            Skip = reason;
        }
    }
}
