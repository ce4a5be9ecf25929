/*
 * Collects the lines Log hands over in one list that doubles as its own lock, so reads may overlap
 * writes from other threads.
 */
namespace Valtorin.Engine.Logging;

/// <summary>Keeps lines in memory for tests and invariant checks.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Text)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        // A copy, so callers can enumerate it while later writes grow the list.
        get { lock (lines) { return lines.ToArray(); } }
    }

    /// <summary>
    /// Span lines land here too, as new strings, through the interface's default overload.
    /// </summary>
    public void Write(LogLevel level, string text)
    {
        lock (lines)
        {
            lines.Add((level, text));
        }
    }

    public bool Contains(string text)
    {
        lock (lines)
        {
            // Matches the whole text, case-sensitively: "disk" does not find "disk full".
            return lines.Exists(l => l.Text == text);
        }
    }

    public int Count(string text)
    {
        lock (lines)
        {
            return lines.FindAll(l => l.Text == text).Count;
        }
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (lines) { return lines.FindAll(l => l.Level == LogLevel.Error).ConvertAll(l => l.Text); } }
    }

    public void Clear()
    {
        lock (lines)
        {
            lines.Clear();
        }
    }
}
