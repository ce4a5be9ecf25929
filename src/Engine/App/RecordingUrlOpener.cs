namespace Valtorin.Engine.App;

/// <summary>Remembers what it was asked to open instead of opening it (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        opened.Add(url);
        Logging.Log.Info("open url: " + url);
        return true;
    }
}
