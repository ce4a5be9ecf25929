using System.Globalization;
using System.Text;

namespace Valtorin.Engine.Logging;

/// <summary>Appends timestamped lines to a log file from a writer thread of its own, so that a line logged in play
/// costs the caller a copy into memory and never a write to the disk.
/// <para>A caller copies its text, behind a header with its level and the time, into a ring of
/// <see cref="BufferChars"/> characters made with the sink. The writer looks every <see cref="LookEvery"/> (waking
/// it for each line would cost the caller a system call), or at once when the ring is half full, and takes what is
/// there: puts the stamp in front, encodes the line and writes it to the file, one system call for however many
/// lines came meanwhile. Writing a line allocates nothing. Lines keep their order. When the ring
/// is full (a burst faster than the disk) the caller waits for the writer to make room: no line is dropped, and the
/// file stays the writer's alone. <see cref="Flush"/> waits until every line handed in before it is in the file;
/// disposing drains the ring and closes the file, and so does the process's end (its exit event, an unhandled
/// exception) for a sink not disposed. Only a process killed outright loses the lines of its last moments (at most
/// <see cref="LookEvery"/>'s worth).</para>
/// <para>The file rotates: once it holds <see cref="MaxBytes"/> (found at opening, or reached by a line) it becomes
/// <c>name.1</c>, the older ones move up to <c>name.</c><see cref="Kept"/>, the oldest is deleted, and a fresh file
/// starts, so the logs of a game left running for weeks never fill the disk. A rename the system refuses leaves the
/// lines going to the same file, and rotation is tried again after another <see cref="MaxBytes"/>. Bytes the disk
/// refuses (a full disk) are lost, and the game goes on.</para>
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size at which the file rotates by default: a long session logs a few hundred kilobytes.</summary>
    public const long DefaultMaxBytes = 4L << 20;

    /// <summary>How many rotated files are kept by default beside the current one.</summary>
    public const int DefaultKept = 3;

    /// <summary>The ring's size by default: the start-up's lines, or a crash's stack, fit without a wait.</summary>
    public const int DefaultBufferChars = 32 * 1024;

    private const string StampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    /// <summary>Each text goes into the ring behind its length (two characters, low half first: the writer rotates
    /// only between lines, even those with line breaks of their own, a stack), its level (one) and the time in
    /// ticks (four, lowest first). The stamp is formatted by the writer: formatting it costs more than the rest
    /// of the caller's work together.</summary>
    private const int HeaderChars = 7;

    /// <summary>How often the writer looks for lines when nobody woke it: a line reaches the file within this
    /// time, or at once when the ring is half full, flushed or closed.</summary>
    public static readonly TimeSpan LookEvery = TimeSpan.FromMilliseconds(50);

    private static readonly string NewLine = Environment.NewLine;

    // The callers' side: one line at a time is copied in.
    private readonly object callers = new();
    private bool disposed;

    // The ring, under `ring`'s lock. Both counts only grow; a character's place is its count modulo the length.
    // Callers fill from `handedIn`; the writer reads up to it and moves `written` on once the file has the bytes.
    private readonly char[] ring;
    private long handedIn;
    private long written;
    private bool writerIdle;
    private bool stopping;
    private bool stopped;
    private Exception? writerFault;

    // The writer's own.
    private readonly Thread writer;
    private readonly byte[] bytes = new byte[16 * 1024];
    private readonly Encoder encoder = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetEncoder();
    private FileStream? file;
    private int buffered;
    private long position;
    private long rotateAt;
    private readonly char[] header = new char[HeaderChars];
    private readonly char[] lead = new char[StampFormat.Length + 7];
    private int headerRead;
    private int lineLeft;

    private readonly EventHandler onExit;
    private readonly UnhandledExceptionEventHandler onUnhandled;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int kept = DefaultKept, int bufferChars = DefaultBufferChars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(kept, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferChars, 8);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        FilePath = path;
        MaxBytes = maxBytes;
        Kept = kept;
        if (File.Exists(path) && new FileInfo(path).Length >= maxBytes)
        {
            TryShift();
        }
        // Opened here, so that a folder that refuses the file says so to whoever makes the sink.
        file = Open();
        position = file.Position;
        rotateAt = Math.Max(maxBytes, position + 1);
        ring = new char[bufferChars];
        onExit = (_, _) => Flush();
        onUnhandled = (_, _) => Flush();
        AppDomain.CurrentDomain.ProcessExit += onExit;
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        // A background thread: a sink nobody disposed must not keep the process alive; the exit event drains it.
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "log writer" };
        writer.Start();
    }

    public string FilePath { get; }

    /// <summary>Bytes after which the file rotates.</summary>
    public long MaxBytes { get; }

    /// <summary>Rotated files kept (<c>name.1</c> the newest).</summary>
    public int Kept { get; }

    /// <summary>Characters the ring between the callers and the writer holds (each line takes seven more).</summary>
    public int BufferChars => ring.Length;

    public void Write(LogLevel level, string text) => Write(level, text.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        Span<char> head = stackalloc char[HeaderChars];
        head[0] = (char)(text.Length & 0xFFFF);
        head[1] = (char)(text.Length >>> 16);
        head[2] = (char)level;
        lock (callers)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            // Taken under the lock, so that the stamps in the file never go back.
            long ticks = DateTime.UtcNow.Ticks;
            for (int i = 0; i < 4; i++)
            {
                head[3 + i] = (char)(ticks >>> (16 * i));
            }
            HandIn(head);
            HandIn(text);
        }
    }

    /// <summary>Returns once every line written before the call is in the file (handed to the system, as a write
    /// is: not synced to the disk), or the disk refused it.</summary>
    public void Flush()
    {
        lock (ring)
        {
            long target = handedIn;
            if (written < target)
            {
                Monitor.PulseAll(ring); // the writer need not wait for its next look
            }
            while (written < target && !stopped)
            {
                Monitor.Wait(ring);
            }
        }
    }

    /// <summary>Writes what is left, stops the writer and closes the file. Never throws: it happens on the way out,
    /// where a throw would crash the exit.</summary>
    public void Dispose()
    {
        lock (callers)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
        }
        lock (ring)
        {
            stopping = true;
            Monitor.PulseAll(ring);
        }
        if (Thread.CurrentThread != writer)
        {
            writer.Join();
        }
        AppDomain.CurrentDomain.ProcessExit -= onExit;
        AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
    }

    /// <summary>Copies into the ring, waiting for room as often as it takes. Called under the callers' lock, so a
    /// line's pieces are never split by another line.</summary>
    private void HandIn(ReadOnlySpan<char> chars)
    {
        while (chars.Length > 0)
        {
            int copied;
            lock (ring)
            {
                long room;
                while ((room = ring.Length - (handedIn - written)) == 0 && !stopped)
                {
                    Monitor.Wait(ring);
                }
                if (stopped)
                {
                    // The writer failed (its exception is on its way to the crash guard): say so to the log, which
                    // keeps the line for its other sinks, rather than wait for a writer that will never come.
                    throw new IOException("The log file's writer has stopped.", writerFault);
                }
                int at = (int)(handedIn % ring.Length);
                copied = (int)Math.Min(Math.Min(room, chars.Length), ring.Length - at);
                chars[..copied].CopyTo(ring.AsSpan(at));
                handedIn += copied;
                // Waking the writer is a system call that costs more than the line itself (~20 µs on a busy
                // machine), so a line waits for the writer's next look unless the ring is filling up.
                if (writerIdle && handedIn - written >= ring.Length / 2)
                {
                    // PulseAll: a caller of Flush may be first in the queue, and the writer must wake either way.
                    Monitor.PulseAll(ring);
                }
            }
            chars = chars[copied..];
        }
    }

    private void WriteLoop()
    {
        try
        {
            while (true)
            {
                long from;
                long to;
                lock (ring)
                {
                    while (handedIn == written && !stopping)
                    {
                        writerIdle = true;
                        Monitor.Wait(ring, LookEvery);
                        writerIdle = false;
                    }
                    if (handedIn == written)
                    {
                        break;
                    }
                    from = written;
                    to = handedIn;
                }
                // Outside the lock: callers fill only the free part of the ring, never these characters.
                for (long p = from; p < to;)
                {
                    int at = (int)(p % ring.Length);
                    int count = (int)Math.Min(to - p, ring.Length - at);
                    Take(ring.AsSpan(at, count));
                    p += count;
                }
                WriteOut();
                lock (ring)
                {
                    written = to;
                    Monitor.PulseAll(ring);
                }
            }
            Stop(null);
        }
        catch (Exception e)
        {
            // A fault of the sink's own: callers and flushes must stop waiting before the crash guard logs it.
            Stop(e);
            throw;
        }
    }

    private void Stop(Exception? fault)
    {
        lock (ring)
        {
            writerFault = fault;
            stopped = true;
            Monitor.PulseAll(ring);
        }
        CloseFile();
    }

    /// <summary>Reads lines' headers and text, encodes the lines, and rotates where a line reaches the cap.</summary>
    private void Take(ReadOnlySpan<char> chars)
    {
        int i = 0;
        while (i < chars.Length)
        {
            if (headerRead < HeaderChars)
            {
                header[headerRead++] = chars[i++];
                if (headerRead < HeaderChars)
                {
                    continue;
                }
                lineLeft = header[0] | (header[1] << 16);
                EncodeLead();
            }
            int count = Math.Min(lineLeft, chars.Length - i);
            Encode(chars.Slice(i, count));
            i += count;
            lineLeft -= count;
            if (lineLeft == 0)
            {
                Encode(NewLine);
                headerRead = 0;
                if (position + buffered >= rotateAt)
                {
                    WriteOut();
                    Rotate();
                }
            }
        }
    }

    /// <summary>The stamp, a space, a five-letter tag and a space, from the header just read.</summary>
    private void EncodeLead()
    {
        long ticks = 0;
        for (int i = 0; i < 4; i++)
        {
            ticks |= (long)header[3 + i] << (16 * i);
        }
        Span<char> s = lead;
        new DateTime(ticks, DateTimeKind.Utc).TryFormat(s, out int n, StampFormat, CultureInfo.InvariantCulture);
        s[n++] = ' ';
        string tag = (LogLevel)header[2] switch { LogLevel.Info => "INFO ", LogLevel.Warning => "WARN ", _ => "ERROR" };
        tag.CopyTo(s[n..]);
        n += tag.Length;
        s[n++] = ' ';
        Encode(s[..n]);
    }

    private void Encode(ReadOnlySpan<char> chars)
    {
        while (chars.Length > 0)
        {
            // Room for any one character's bytes, a surrogate pair held back from the last piece included.
            if (bytes.Length - buffered < 16)
            {
                WriteOut();
            }
            encoder.Convert(chars, bytes.AsSpan(buffered), flush: false, out int used, out int made, out _);
            buffered += made;
            chars = chars[used..];
        }
    }

    private void WriteOut()
    {
        if (buffered == 0)
        {
            return;
        }
        try
        {
            // A rotation that could not open the fresh file tries again here.
            file ??= OpenAtEnd();
            file.Write(bytes, 0, buffered);
            position += buffered;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk, or a file that cannot be opened: these lines are lost, as they would be written directly.
        }
        buffered = 0;
    }

    // Unbuffered: each of the writer's writes is one system call, and the bytes are the system's when it returns.
    private FileStream Open() => new(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);

    private FileStream OpenAtEnd()
    {
        FileStream opened = Open();
        position = opened.Position;
        return opened;
    }

    private void CloseFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The stream is closed even so.
        }
        file = null;
    }

    private void Rotate()
    {
        CloseFile();
        bool shifted = TryShift();
        position = 0;
        try
        {
            file = OpenAtEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write tries again.
        }
        // A refused rename keeps appending here; the next try waits for another cap's worth of lines.
        rotateAt = shifted ? MaxBytes : position + MaxBytes;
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
