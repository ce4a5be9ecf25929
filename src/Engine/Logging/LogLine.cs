using System.Globalization;

namespace Valtorin.Engine.Logging;

/// <summary>A log line put together in a reusable buffer, for lines with numbers written in play (an ad's paid
/// event): <c>Clear().Append(..)…Info()</c> builds no string. One owner, one thread.</summary>
public sealed class LogLine
{
    private char[] buffer = new char[256];
    private int length;

    public LogLine Clear()
    {
        length = 0;
        return this;
    }

    public LogLine Append(ReadOnlySpan<char> text)
    {
        Room(text.Length);
        text.CopyTo(buffer.AsSpan(length));
        length += text.Length;
        return this;
    }

    public LogLine Append(long value)
    {
        Room(20);
        value.TryFormat(buffer.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
        return this;
    }

    public ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

    public void Info() => Log.Write(LogLevel.Info, Text);

    private void Room(int more)
    {
        if (buffer.Length < length + more)
        {
            Array.Resize(ref buffer, Math.Max(length + more, buffer.Length * 2));
        }
    }
}
