namespace Valtorin.Engine.Logging;

/// <summary>Info lines to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lines below this level are not shown (long measured runs keep info lines to the log file).</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string text) => Write(level, text.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        if (level == LogLevel.Info)
        {
            Console.Out.WriteLine(text);
        }
        else
        {
            Console.Error.WriteLine(string.Concat(level == LogLevel.Warning ? "warning: " : "error: ", text));
        }
    }
}
