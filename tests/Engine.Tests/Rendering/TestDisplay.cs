using System.Diagnostics;

namespace Valtorin.Engine.Tests.Drawing;

/// <summary>
/// An X display for the window smoke test: the one in DISPLAY, else an Xvfb this process starts (and ends when it
/// exits). SDL reads DISPLAY from the C environment, so it is set there too.
/// </summary>
internal static class TestDisplay
{
    private static readonly object Gate = new();
    private static Process? xvfb;

    /// <summary>Why the window cannot be shown here, or null when it can.</summary>
    public static string? MissingReason
    {
        get
        {
            if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return null;
            }
            return FindOnPath("Xvfb") != null ? null : "no X display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)";
        }
    }

    /// <summary>Makes sure DISPLAY names a running display; false when none could be started.</summary>
    public static bool Ensure(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return true;
        }
        lock (Gate)
        {
            if (xvfb != null)
            {
                return true;
            }
            string? exe = FindOnPath("Xvfb");
            if (exe == null)
            {
                problem = MissingReason;
                return false;
            }
            var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(a);
            }
            Process p = Process.Start(start)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            Task<string?> line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
            {
                p.Kill();
                problem = "Xvfb did not report a display";
                return false;
            }
            string display = ":" + line.Result.Trim();
            NativeEnvironment.SetDefault("DISPLAY", display);
            xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try
                {
                    xvfb.Kill();
                }
                catch (InvalidOperationException)
                {
                    // already gone
                }
            };
            return true;
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            string full = Path.Combine(dir, name);
            if (File.Exists(full))
            {
                return full;
            }
        }
        return null;
    }
}
