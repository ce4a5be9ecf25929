using System.Globalization;

namespace Valtorin.Engine.Logging;

/// <summary>Appends timestamped lines to a log file; flushed per line so a crash keeps what came before it.
/// A line is put together in a buffer the sink owns, so writing one allocates nothing once the buffer has grown
/// to the longest line.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const string StampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    private readonly StreamWriter writer;
    private char[] line = new char[256];

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string text) => Write(level, text.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        // Stamp, a space, a five-letter tag, a space, the text.
        int length = StampFormat.Length + 7 + text.Length;
        if (line.Length < length)
        {
            line = new char[Math.Max(length, line.Length * 2)];
        }
        Span<char> s = line;
        DateTime.UtcNow.TryFormat(s, out int n, StampFormat, CultureInfo.InvariantCulture);
        s[n++] = ' ';
        string tag = level switch { LogLevel.Info => "INFO ", LogLevel.Warning => "WARN ", _ => "ERROR" };
        tag.CopyTo(s[n..]);
        n += tag.Length;
        s[n++] = ' ';
        text.CopyTo(s[n..]);
        n += text.Length;
        writer.WriteLine(line, 0, n);
    }

    /// <summary>Closes the file. Bytes the disk refuses now (a full disk) are lost, but closing never throws: it
    /// happens on the way out, where a throw would crash the exit.</summary>
    public void Dispose()
    {
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The stream is closed even so; the last lines had nowhere to go.
        }
    }
}
