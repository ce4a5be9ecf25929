using Valtorin.Engine.Logging;

namespace Valtorin.Platform.Diagnostics;

/// <summary>While alive, the console shows only warnings and errors; info lines still reach the log file.
/// The bench and the soak print their own few lines, not the game's thousands of event lines.</summary>
public sealed class QuietConsole : IDisposable
{
    private readonly List<(ConsoleLogSink Sink, LogLevel Level)> saved = new();

    public QuietConsole()
    {
        foreach (ILogSink s in Log.Sinks)
        {
            if (s is ConsoleLogSink console)
            {
                saved.Add((console, console.MinimumLevel));
                console.MinimumLevel = LogLevel.Warning;
            }
        }
    }

    public void Dispose()
    {
        foreach ((ConsoleLogSink sink, LogLevel level) in saved)
        {
            sink.MinimumLevel = level;
        }
        saved.Clear();
    }
}
