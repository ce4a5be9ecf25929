namespace Valtorin.Engine.Logging;

/// <summary>Receives log lines. Called under the log's lock, from any thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}
