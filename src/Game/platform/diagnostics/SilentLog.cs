using Valtorin.Engine.Logging;

namespace Valtorin.Platform.Diagnostics;

/// <summary>While alive, no line reaches the log's sinks: the lines of games played only to look ahead are noise.
/// Warnings and errors are still counted, and the first is kept, so that a fault in them is not hidden.</summary>
public sealed class SilentLog : IDisposable, ILogSink
{
    private readonly ILogSink[] saved;

    public SilentLog()
    {
        saved = Log.Sinks.ToArray();
        foreach (ILogSink s in saved)
        {
            Log.RemoveSink(s);
        }
        Log.AddSink(this);
    }

    public int Problems { get; private set; }

    public string? FirstProblem { get; private set; }

    public void Write(LogLevel level, string text)
    {
        if (level >= LogLevel.Warning)
        {
            Problems++;
            FirstProblem ??= $"{level}: {text}";
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        foreach (ILogSink s in saved)
        {
            Log.AddSink(s);
        }
    }
}
