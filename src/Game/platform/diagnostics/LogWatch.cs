using Valtorin.Engine.Logging;

namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// A log sink that counts lines by level and keeps the first error line that is not on the expected list (exact
/// text, or a prefix when the entry ends in "*"). Counting allocates nothing; the kept line is the log's own string.
/// </summary>
public sealed class LogWatch : ILogSink
{
    private readonly string[] expectedErrors;
    private long infos;
    private long warnings;
    private long errors;
    private long expected;
    private string? firstUnexpected;
    private string? firstWarning;

    public LogWatch(params string[] expectedErrors)
    {
        this.expectedErrors = expectedErrors;
    }

    public long Infos => Interlocked.Read(ref infos);

    public long Warnings => Interlocked.Read(ref warnings);

    public long Errors => Interlocked.Read(ref errors);

    /// <summary>Error lines that matched the expected list.</summary>
    public long ExpectedErrors => Interlocked.Read(ref expected);

    public long Lines => Infos + Warnings + Errors;

    /// <summary>The first error line not on the expected list, or null.</summary>
    public string? FirstUnexpectedError => Volatile.Read(ref firstUnexpected);

    public string? FirstWarning => Volatile.Read(ref firstWarning);

    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        if (level == LogLevel.Info)
        {
            Interlocked.Increment(ref infos);
            return;
        }
        Write(level, text.ToString());
    }

    public void Write(LogLevel level, string text)
    {
        switch (level)
        {
            case LogLevel.Info:
                Interlocked.Increment(ref infos);
                break;
            case LogLevel.Warning:
                Interlocked.Increment(ref warnings);
                Interlocked.CompareExchange(ref firstWarning, text, null);
                break;
            default:
                Interlocked.Increment(ref errors);
                if (IsExpected(text))
                {
                    Interlocked.Increment(ref expected);
                }
                else
                {
                    Interlocked.CompareExchange(ref firstUnexpected, text, null);
                }
                break;
        }
    }

    public bool IsExpected(string text)
    {
        foreach (string e in expectedErrors)
        {
            bool match = e.EndsWith('*')
                ? text.AsSpan().StartsWith(e.AsSpan(0, e.Length - 1), StringComparison.Ordinal)
                : text == e;
            if (match)
            {
                return true;
            }
        }
        return false;
    }
}
