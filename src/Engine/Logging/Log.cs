namespace Valtorin.Engine.Logging;

/// <summary>
/// The engine's log: info, warning and error lines to every attached sink (console, the log file, a test's
/// memory sink). Safe from any thread. Callers on per-frame paths log only on events, never every frame,
/// since building a line allocates.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = Array.Empty<ILogSink>();
    private static char[] joined = new char[256];

    /// <summary>The sinks attached now (a snapshot; the log never changes it in place).</summary>
    public static IReadOnlyList<ILogSink> Sinks => Volatile.Read(ref sinks);

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            var next = new ILogSink[sinks.Length + 1];
            sinks.CopyTo(next, 0);
            next[^1] = sink;
            sinks = next;
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = Array.FindAll(sinks, s => s != sink);
        }
    }

    /// <summary>Waits until every sink has put down the lines written so far: the log file has them (its writer
    /// works on a thread of its own). For whoever reads the file next, and for the way out.</summary>
    public static void Flush()
    {
        foreach (ILogSink s in Volatile.Read(ref sinks))
        {
            s.Flush();
        }
    }

    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>An info line of <paramref name="text"/> followed by <paramref name="value"/>, put together in the
    /// log's buffer rather than in a new string (for lines written in play, such as at a run start).</summary>
    public static void Info(string text, int value)
    {
        lock (Gate)
        {
            Span<char> number = stackalloc char[11];
            value.TryFormat(number, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            WriteJoined(LogLevel.Info, text, number[..n]);
        }
    }

    /// <summary>An info line of <paramref name="text"/> followed by <paramref name="tail"/>, without a new string.</summary>
    public static void Info(string text, string tail)
    {
        lock (Gate)
        {
            WriteJoined(LogLevel.Info, text, tail);
        }
    }

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>An error line with the exception's stack, naming the component and step it came from.</summary>
    public static void Exception(Exception e, object? source, string step) =>
        Write(LogLevel.Error, $"{step} of {source} failed: {e}");

    /// <summary>Called under the gate.</summary>
    private static void WriteJoined(LogLevel level, ReadOnlySpan<char> head, ReadOnlySpan<char> tail)
    {
        int length = head.Length + tail.Length;
        if (joined.Length < length)
        {
            joined = new char[Math.Max(length, joined.Length * 2)];
        }
        head.CopyTo(joined);
        tail.CopyTo(joined.AsSpan(head.Length));
        WriteSpan(level, joined.AsSpan(0, length));
    }

    /// <summary>Called under the gate.</summary>
    private static void WriteSpan(LogLevel level, ReadOnlySpan<char> line)
    {
        foreach (ILogSink s in sinks)
        {
            try
            {
                s.Write(level, line);
            }
            catch (IOException)
            {
                // As in Write: the other sinks still get the line.
            }
        }
    }

    /// <summary>A line held in a caller's buffer (see <see cref="LogLine"/>), written without a new string.</summary>
    public static void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        lock (Gate)
        {
            WriteSpan(level, line); // already whole: no need to join it in the log's buffer
        }
    }

    public static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            foreach (ILogSink s in sinks)
            {
                try
                {
                    s.Write(level, text);
                }
                catch (IOException)
                {
                    // A full disk or a closed console must not stop the game; the other sinks still get the line.
                }
            }
        }
    }
}
