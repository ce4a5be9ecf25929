using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Tests;

/// <summary>Attaches a memory sink to the engine's log for the life of a test.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Log.AddSink(Sink);
    }

    public MemoryLogSink Sink { get; } = new();

    public void Dispose() => Log.RemoveSink(Sink);
}
