namespace Valtorin.Engine.Logging;

/// <summary>Receives log lines. Called under the log's lock, from any thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);

    /// <summary>A line put together by the log in its own buffer (<see cref="Log.Info(string, int)"/> and the
    /// like), valid only during the call. A sink that can use the characters as they are overrides this, so
    /// that such a line makes no string; the default makes one.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> text) => Write(level, text.ToString());

    /// <summary>Returns once every line handed in before the call is where the sink puts it (a file's writer has
    /// written it). Not called under the log's lock. The default has nothing to wait for.</summary>
    void Flush()
    {
    }
}
