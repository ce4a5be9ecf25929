using System.Globalization;

namespace Valtorin.Engine.Logging;

/// <summary>Appends timestamped lines to a log file; flushed per line so a crash keeps what came before it.
/// A line is put together in a buffer the sink owns, so writing one allocates nothing once the buffer has grown
/// to the longest line (rotating allocates, once per <see cref="MaxBytes"/> of log).
/// <para>The file rotates: once it holds <see cref="MaxBytes"/> (found at opening, or reached by a line) it becomes
/// <c>name.1</c>, the older ones move up to <c>name.</c><see cref="Kept"/>, the oldest is deleted, and a fresh file
/// starts, so the logs of a game left running for weeks never fill the disk. A rename the system refuses leaves the
/// lines going to the same file, and rotation is tried again after another <see cref="MaxBytes"/>.</para>
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size at which the file rotates by default: a long session logs a few hundred kilobytes.</summary>
    public const long DefaultMaxBytes = 4L << 20;

    /// <summary>How many rotated files are kept by default beside the current one.</summary>
    public const int DefaultKept = 3;

    private const string StampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    private StreamWriter writer;
    private char[] line = new char[256];
    private long rotateAt;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int kept = DefaultKept)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(kept, 1);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        FilePath = path;
        MaxBytes = maxBytes;
        Kept = kept;
        if (File.Exists(path) && new FileInfo(path).Length >= maxBytes)
        {
            TryShift();
        }
        writer = Open();
        rotateAt = Math.Max(maxBytes, writer.BaseStream.Position + 1);
    }

    public string FilePath { get; }

    /// <summary>Bytes after which the file rotates.</summary>
    public long MaxBytes { get; }

    /// <summary>Rotated files kept (<c>name.1</c> the newest).</summary>
    public int Kept { get; }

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
        if (writer.BaseStream.Position >= rotateAt)
        {
            Rotate();
        }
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

    private StreamWriter Open() =>
        new(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };

    private void Rotate()
    {
        Dispose();
        bool shifted = TryShift();
        writer = Open();
        // A refused rename keeps appending here; the next try waits for another cap's worth of lines.
        rotateAt = shifted ? MaxBytes : writer.BaseStream.Position + MaxBytes;
    }

    /// <summary>name.(kept-1) → name.kept, …, name → name.1; false when the system refused a rename.</summary>
    private bool TryShift()
    {
        try
        {
            for (int i = Kept - 1; i >= 1; i--)
            {
                string from = $"{FilePath}.{i}";
                if (File.Exists(from))
                {
                    File.Move(from, $"{FilePath}.{i + 1}", overwrite: true);
                }
            }
            File.Move(FilePath, FilePath + ".1", overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
