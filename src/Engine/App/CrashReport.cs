using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Valtorin.Engine.Settings;

namespace Valtorin.Engine.App;

/// <summary>
/// The text of a crash report and its file. A report holds what a developer needs to find the fault and nothing
/// of the player's: the exception types and their stacks, the game's version, and the machine's facts (system,
/// runtime, processor count, memory). Exception messages are left out, because a message can quote its input
/// (a setting's value, a server's answer); the home folder and the user name are replaced in what is left (the
/// stack's file paths), so no report names its player.
/// </summary>
public static class CrashReport
{
    /// <summary>The report for <paramref name="e"/>, which escaped at <paramref name="where"/> (the frame loop, a worker
    /// thread).</summary>
    public static string Compose(Exception e, string where, string productName, string version, DateTime utc)
    {
        var s = new StringBuilder();
        s.Append(productName).Append(' ').Append(version).Append(" crashed").AppendLine();
        s.Append("time: ").Append(utc.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)).AppendLine();
        s.Append("where: ").Append(where).AppendLine();
        s.Append("os: ").Append(RuntimeInformation.OSDescription).Append(" (").Append(RuntimeInformation.OSArchitecture).Append(')').AppendLine();
        s.Append("runtime: ").Append(RuntimeInformation.FrameworkDescription).Append(' ').Append(RuntimeInformation.RuntimeIdentifier).AppendLine();
        s.Append("processors: ").Append(Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture)).AppendLine();
        GCMemoryInfo memory = GC.GetGCMemoryInfo();
        s.Append("memory: ").Append(Mebibytes(memory.TotalAvailableMemoryBytes)).Append(" MiB available, ")
            .Append(Mebibytes(Environment.WorkingSet)).Append(" MiB in use by the game, ")
            .Append(Mebibytes(GC.GetTotalMemory(false))).Append(" MiB managed").AppendLine();
        using (var self = System.Diagnostics.Process.GetCurrentProcess())
        {
            double seconds = (utc - self.StartTime.ToUniversalTime()).TotalSeconds;
            s.Append("running for: ").Append(seconds.ToString("F0", CultureInfo.InvariantCulture)).Append(" s").AppendLine();
        }
        s.AppendLine();
        AppendException(s, e, 0);
        return Scrub(s.ToString());
    }

    /// <summary>Writes <paramref name="text"/> atomically as <c>crash-&lt;time&gt;.txt</c> in <paramref name="folder"/>
    /// (made if missing) and returns its path. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the folder refuses.</summary>
    public static string Write(string folder, string text, DateTime utc)
    {
        Directory.CreateDirectory(folder);
        string stamp = utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"crash-{stamp}.txt");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"crash-{stamp}-{n}.txt");
        }
        AtomicFileWriter.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
        return path;
    }

    /// <summary>The home folder as "~" and the user's name as "&lt;user&gt;", wherever they appear.</summary>
    public static string Scrub(string text)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1)
        {
            text = text.Replace(home, "~", StringComparison.OrdinalIgnoreCase);
        }
        string user = Environment.UserName;
        if (user.Length > 0)
        {
            text = Regex.Replace(text, @"(?<![\p{L}\p{N}])" + Regex.Escape(user) + @"(?![\p{L}\p{N}])", "<user>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        }
        return text;
    }

    private static void AppendException(StringBuilder s, Exception e, int depth)
    {
        string indent = new(' ', depth * 2);
        s.Append(indent).Append(e.GetType().FullName).AppendLine();
        if (e.StackTrace is { } stack)
        {
            foreach (string line in stack.Split('\n'))
            {
                s.Append(indent).Append(line.TrimEnd('\r')).AppendLine();
            }
        }
        if (depth >= 8)
        {
            return; // a cycle or a pathological chain: enough to find the fault
        }
        if (e is AggregateException all)
        {
            foreach (Exception inner in all.InnerExceptions)
            {
                s.Append(indent).Append("inner:").AppendLine();
                AppendException(s, inner, depth + 1);
            }
        }
        else if (e.InnerException is { } inner)
        {
            s.Append(indent).Append("inner:").AppendLine();
            AppendException(s, inner, depth + 1);
        }
    }

    private static string Mebibytes(long bytes) => (bytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture);
}
