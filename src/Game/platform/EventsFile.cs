using System.Collections.Concurrent;
using System.Text.Json;
using Valtorin.Engine.Logging;

namespace Valtorin.Platform;

/// <summary>
/// What the analytics and app-events clients record, one JSON object a line in <c>events.jsonl</c> in the state
/// folder, so whoever plays can read it: <c>{"time":"…","source":"…","event":"…","data":{…}}</c>. Lines are queued
/// and written on a worker, in order. The file is capped: a line that would take it past <see cref="MaxBytes"/> first
/// moves it to <c>events.1.jsonl</c> (replacing the older one), so at most twice the cap is kept. A line longer than
/// <see cref="MaxLineBytes"/> is dropped with a warning. Any thread; after <see cref="Dispose"/> (which writes what is
/// queued first) nothing more is recorded.
/// </summary>
public sealed class EventsFile : IDisposable
{
    public const long DefaultMaxBytes = 256 * 1024;

    public const int MaxLineBytes = 8 * 1024;

    private readonly ConcurrentQueue<byte[]> queue = new();
    private readonly object writing = new();
    private readonly TimeProvider clock;
    private int draining;
    private volatile bool disposed;
    private bool failureReported;

    public EventsFile(string folder, long maxBytes = DefaultMaxBytes, TimeProvider? clock = null)
    {
        FilePath = Path.Combine(folder, "events.jsonl");
        RotatedPath = Path.Combine(folder, "events.1.jsonl");
        MaxBytes = maxBytes;
        this.clock = clock ?? TimeProvider.System;
    }

    public string FilePath { get; }

    public string RotatedPath { get; }

    public long MaxBytes { get; }

    /// <summary>Queues one line: <paramref name="source"/> (the client), <paramref name="name"/> (the event) and
    /// its data, if any.</summary>
    public void Append(string source, string name, IEnumerable<KeyValuePair<string, string>>? data = null)
    {
        if (disposed)
        {
            return; // the game is ending: its folders may already be gone
        }
        byte[] line = Line(source, name, data);
        if (line.Length > MaxLineBytes)
        {
            Log.Warning($"events: a \"{name}\" event of {line.Length} bytes is over {MaxLineBytes}; it is not recorded");
            return;
        }
        queue.Enqueue(line);
        if (Interlocked.CompareExchange(ref draining, 1, 0) == 0)
        {
            ThreadPool.QueueUserWorkItem(_ => Drain());
        }
    }

    /// <summary>Waits until every line queued so far is written (tests, and the end of the game).</summary>
    public bool WaitUntilWritten(TimeSpan timeout) =>
        SpinWait.SpinUntil(() => queue.IsEmpty && Volatile.Read(ref draining) == 0, timeout);

    public void Dispose()
    {
        WaitUntilWritten(TimeSpan.FromSeconds(2));
        lock (writing)
        {
            disposed = true;
        }
    }

    private byte[] Line(string source, string name, IEnumerable<KeyValuePair<string, string>>? data)
    {
        var buffer = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", clock.GetUtcNow().UtcDateTime);
            w.WriteString("source", source);
            w.WriteString("event", name);
            if (data != null)
            {
                w.WriteStartObject("data");
                foreach (KeyValuePair<string, string> kv in data)
                {
                    w.WriteString(kv.Key, kv.Value);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Drain()
    {
        while (true)
        {
            lock (writing)
            {
                while (queue.TryDequeue(out byte[]? line))
                {
                    if (!disposed)
                    {
                        Write(line);
                    }
                }
            }
            Volatile.Write(ref draining, 0);
            // A line queued after the loop looked, but before the flag went down, would otherwise wait for the next.
            if (queue.IsEmpty || Interlocked.CompareExchange(ref draining, 1, 0) != 0)
            {
                return;
            }
        }
    }

    private void Write(byte[] line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length > 0 && info.Length + line.Length > MaxBytes)
            {
                File.Move(FilePath, RotatedPath, overwrite: true);
            }
            using var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            f.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failureReported)
            {
                failureReported = true;
                Log.Warning($"events: {FilePath} cannot be written ({e.Message}); events are only logged");
            }
        }
    }
}
